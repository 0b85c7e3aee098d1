using System.Numerics;
using Engine;

namespace Game.Tests.Match;

/// <summary>
/// Every committed tower, built by the match on its board, stands perfectly still until someone touches it:
/// the match sleeps its physics, so a tower that crept would also be one that wakes and slides.
/// </summary>
public class TowerRestTests : IDisposable
{
    private readonly MatchWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_tower_stands_still_on_its_board(int blockSet)
    {
        world.StartMatch(WState.EPlayMode.eFreeMode, blockSet);
        var tower = world.Manager.BlockSet!;
        world.StepSeconds(1f); // the spawn overlap settles
        var top = tower.m_objTopBlocks.Select(b => b!).ToArray();
        var settled = top.Select(b => b.Transform.Position).ToArray();

        world.StepSeconds(30f);

        var moved = top.Select((b, i) => Vector3.Distance(b.Transform.Position, settled[i])).Sum();
        Assert.All(top, b => Assert.True(EngineObject.Alive(b)));
        Assert.True(moved < 0.01f, $"set {blockSet}: the top blocks moved {moved} in 30 s at rest");
        Assert.Empty(world.Errors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Each_tower_starts_the_match_settled_and_asleep(int blockSet)
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, blockSet);
        var blocks = world.Manager.BlockSet!.Transform.Children.Select(c => c.SceneObject.GetComponent<Engine.Physics.Rigidbody>())
            .Where(r => r is { IsKinematic: false }).Select(r => r!).ToArray();

        Assert.NotEmpty(blocks);
        Assert.All(blocks, r => Assert.True(r.IsSleeping, $"set {blockSet}: {r.SceneObject.Name} is awake at the start"));
        var line = Assert.Single(world.Runtime.Log.Lines, l => l.Text.StartsWith("Tower settled in ", StringComparison.Ordinal));
        var steps = int.Parse(line.Text.Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(steps, 1, WGameManager.SettleSteps - 1);
        var top = world.Manager.BlockSet!.m_objTopBlocks.Select(b => b!.Transform.Position).ToArray();
        world.StepSeconds(2f);
        Assert.Equal(top, world.Manager.BlockSet!.m_objTopBlocks.Select(b => b!.Transform.Position).ToArray());
    }
}
