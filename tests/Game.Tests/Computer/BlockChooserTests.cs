using Engine;
using Game.Tests.Interaction;

namespace Game.Tests.Computer;

public class BlockChooserTests : IDisposable
{
    private readonly PlayWorld world = new();
    private readonly Dictionary<SceneObject, int> floors = new();

    public void Dispose() => world.Dispose();

    /// <summary>A tower root whose children are named blocks floor by floor, block 1 first; <paramref name="missing"/> are left out.</summary>
    private Transform Tower(int floorCount, params int[] missing)
    {
        var root = world.Runtime.CreateObject("Tower");
        for (var n = 1; n <= floorCount * 3; n++)
        {
            if (missing.Contains(n))
                continue;
            var block = world.Runtime.CreateObject(WBlockChooser.BlockName(n), root.Transform);
            floors[block] = (n + 2) / 3;
        }
        return root.Transform;
    }

    private int? FloorOf(SceneObject o) => floors.TryGetValue(o, out var f) ? f : null;

    private WBlockChooser.Attempt Search(Transform tower, int floorCount, WBlockChooser chooser)
    {
        for (var i = 0; i < 10_000; i++)
        {
            var attempt = chooser.TryChoose(tower, floorCount, 0, FloorOf);
            if (attempt.Succeeded)
                return attempt;
        }
        throw new InvalidOperationException("search never succeeded");
    }

    [Fact]
    public void Counts_blocks_by_name_and_sees_complete_middle_floors()
    {
        var tower = Tower(4, 4, 8);
        Assert.Equal(3, WBlockChooser.CountOnFloor(tower, 1));
        Assert.Equal(2, WBlockChooser.CountOnFloor(tower, 2));
        Assert.Equal(2, WBlockChooser.CountOnFloor(tower, 3));
        Assert.False(WBlockChooser.AnyFullMiddleFloor(tower, 4));
        Assert.True(WBlockChooser.AnyFullMiddleFloor(Tower(4, 4), 4));
    }

    [Fact]
    public void Takes_only_from_complete_middle_floors_while_one_exists()
    {
        // Floors 2, 4 and 5 are short a block; 3 and 6 are complete middle floors; 1 and 7 are bottom and top.
        var tower = Tower(7, 5, 11, 14);
        var chooser = new WBlockChooser(new Random(7));
        var seen = new HashSet<int>();
        for (var i = 0; i < 300; i++)
        {
            var pick = Search(tower, 7, chooser);
            var floor = FloorOf(pick.Block!)!.Value;
            Assert.Contains(floor, new[] { 3, 6 });
            Assert.Equal(floor, pick.Floor);
            seen.Add(int.Parse(pick.Block!.Name["TovikBlock".Length..]));
        }
        // Every block of both complete floors gets drawn over many searches.
        Assert.Equal(new[] { 7, 8, 9, 16, 17, 18 }, seen.Order());
    }

    [Fact]
    public void Without_complete_middle_floors_takes_any_block_off_the_bottom_and_top()
    {
        var tower = Tower(4, 5, 8);
        var chooser = new WBlockChooser(new Random(3));
        var seen = new HashSet<int>();
        for (var i = 0; i < 300; i++)
        {
            var pick = Search(tower, 4, chooser);
            var floor = FloorOf(pick.Block!)!.Value;
            Assert.InRange(floor, 2, 3);
            Assert.Equal(floor, pick.Floor);
            seen.Add(int.Parse(pick.Block!.Name["TovikBlock".Length..]));
        }
        Assert.Equal(new[] { 4, 6, 7, 9 }, seen.Order());
    }

    [Fact]
    public void A_failed_fallback_draw_keeps_the_rejected_block()
    {
        // Only bottom and top floors remain: every attempt fails, but each draws a block.
        var tower = Tower(3, 4, 5, 6);
        var chooser = new WBlockChooser(new Random(1));
        for (var i = 0; i < 50; i++)
        {
            var attempt = chooser.TryChoose(tower, 3, 0, FloorOf);
            Assert.False(attempt.Succeeded);
            Assert.NotNull(attempt.Block);
            Assert.NotEqual("TovikBlock1", attempt.Block!.Name); // child index 0 is never drawn
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Towers_without_middle_floors_fail_every_attempt(int floorCount)
    {
        var tower = Tower(Math.Max(floorCount, 1));
        var chooser = new WBlockChooser(new Random(5));
        var attempt = chooser.TryChoose(tower, floorCount, 9, FloorOf);
        Assert.False(attempt.Succeeded);
        Assert.Equal(9, attempt.Floor);
    }

    [Fact]
    public void Blocks_waiting_for_destruction_no_longer_count()
    {
        var tower = Tower(3);
        world.Runtime.Destroy(tower.Find("TovikBlock5")!.SceneObject);
        Assert.Equal(2, WBlockChooser.CountOnFloor(tower, 2));
        Assert.False(WBlockChooser.AnyFullMiddleFloor(tower, 3));
    }
}
