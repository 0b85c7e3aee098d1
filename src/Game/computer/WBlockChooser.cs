using System.Globalization;
using Engine;

/// <summary>
/// The computer's block search, one attempt at a time. While some middle floor still has all three blocks it
/// only takes from such a floor; after that it takes any block off neither the bottom nor the top floor.
/// </summary>
public sealed class WBlockChooser
{
    private readonly Random random;

    public WBlockChooser(Random random)
    {
        this.random = random;
    }

    /// <summary>The outcome of one attempt: the floor to record and the block drawn (kept even when rejected, none when nothing was drawn).</summary>
    public readonly record struct Attempt(bool Succeeded, int Floor, SceneObject? Block);

    public static string BlockName(int number) => "TovikBlock" + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>A block still standing in the tower: a live direct child of the tower root, not about to be destroyed.</summary>
    public static bool IsPresent(Transform? block) =>
        block is not null && block.SceneObject.IsAlive && !block.SceneObject.IsDestroyRequested;

    /// <summary>The direct child of <paramref name="tower"/> named for block <paramref name="number"/>, if it is still there.</summary>
    public static SceneObject? FindBlock(Transform tower, int number)
    {
        var name = BlockName(number);
        foreach (var child in tower.Children)
        {
            if (child.SceneObject.Name == name && IsPresent(child))
                return child.SceneObject;
        }
        return null;
    }

    /// <summary>How many of floor <paramref name="floor"/>'s three blocks are still in the tower.</summary>
    public static int CountOnFloor(Transform tower, int floor)
    {
        var count = 0;
        for (var n = 3 * floor - 2; n <= 3 * floor; n++)
        {
            if (FindBlock(tower, n) is not null)
                count++;
        }
        return count;
    }

    /// <summary>Whether any floor from 2 to <paramref name="floorNum"/> − 1 still has all three blocks.</summary>
    public static bool AnyFullMiddleFloor(Transform tower, int floorNum)
    {
        for (var f = 2; f <= floorNum - 1; f++)
        {
            if (CountOnFloor(tower, f) == 3)
                return true;
        }
        return false;
    }

    /// <summary>
    /// One search attempt on <paramref name="tower"/>; <paramref name="floorOf"/> gives a block's floor number.
    /// <paramref name="previousFloor"/> is kept when no floor can be drawn. A draw over an empty range
    /// (a tower under three floors, or a root with at most one child) fails the attempt.
    /// </summary>
    public Attempt TryChoose(Transform tower, int floorNum, int previousFloor, Func<SceneObject, int?> floorOf)
    {
        var anyFull = AnyFullMiddleFloor(tower, floorNum);
        if (floorNum <= 2)
            return new Attempt(false, previousFloor, null);
        var f = random.Next(2, floorNum);
        if (anyFull)
        {
            if (CountOnFloor(tower, f) < 3)
                return new Attempt(false, f, null);
            var n = random.Next(3 * f - 2, 3 * f + 1);
            return new Attempt(true, f, FindBlock(tower, n));
        }

        if (tower.ChildCount <= 1)
            return new Attempt(false, f, null);
        var drawnTransform = tower.GetChild(random.Next(1, tower.ChildCount));
        var drawn = drawnTransform.SceneObject;
        var blockFloor = IsPresent(drawnTransform) ? floorOf(drawn) : null;
        if (blockFloor is { } bf && bf != 1 && bf != floorNum)
            return new Attempt(true, bf, drawn);
        return new Attempt(false, f, drawn);
    }
}
