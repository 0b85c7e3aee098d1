using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Match;

/// <summary>The edges of the end-of-turn judgement: the stillness boundary and a top block that is gone.</summary>
public class FallEdgeTests : IDisposable
{
    private readonly MatchWorld world = new();

    public void Dispose() => world.Dispose();

    private Transform Tower => world.Manager.pTovik!.Transform;

    /// <summary>0.15 exactly, and the next distance a float can hold above it.</summary>
    public static TheoryData<float, bool> Boundary => new()
    {
        { 0.15f, true },
        { MathF.BitIncrement(0.4f) - 0.25f, false },
    };

    [Theory]
    [MemberData(nameof(Boundary))]
    public void A_top_block_moving_exactly_0_15_in_a_pass_counts_as_still_and_any_more_keeps_the_turn(float move, bool still)
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, 1);
        // Lift one top block clear of the tower and hold it there, so that only this test moves it, to exact
        // positions: 0.25 and 0.25 + move are both floats, so the distance the check sees is exactly move.
        var top = world.Floor.topBlock[1]!;
        top.GetComponent<Rigidbody>()!.IsKinematic = true;
        var at = new Vector3(0.25f, 8f, 0f);
        var away = new Vector3(0.25f + move, 8f, 0f);
        Assert.Equal(move, Vector3.Distance(at, away));
        top.Transform.Position = at;
        world.Step();

        Drop(Tower.GetChild(4).SceneObject, new Vector3(6f, 1.5f, 0f));
        Assert.True(world.RunUntil(() => world.Floor.cntCheck == 1, 2f));
        // One move in the middle of each of the three one-second passes.
        foreach (var target in new[] { away, at, away })
        {
            world.StepSeconds(0.5f);
            top.Transform.Position = target;
            world.StepSeconds(0.5f);
        }
        world.StepSeconds(0.6f); // past the end check at 3.5 s
        Assert.Equal(!still, world.Floor.isWaiting);
        Assert.Equal(still ? WState.PlayerAutority.eShot_Com : WState.PlayerAutority.eShot_1p, WState.playerAutority);
        Assert.Equal(still ? 0 : 1, world.Floor.cntCheck);
        Assert.Equal("", world.ResultText);
    }

    [Fact]
    public void A_pushed_top_block_ends_the_turn_like_any_other_when_the_tower_was_still()
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, 1);
        var top = world.Floor.topBlock[0]!;
        Drop(top, new Vector3(6f, 1.5f, 0f));
        Assert.True(world.RunUntil(() => !top.IsAlive, 2f));
        Assert.Equal(1, world.Floor.cntCheck);

        // The stillness test cannot run without it; the last verdict (still) stands and the turn goes on.
        Assert.True(world.RunUntil(() => WState.playerAutority == WState.PlayerAutority.eShot_Com, 4f));
        Assert.Equal(0, world.Floor.cntCheck);
        Assert.False(world.Floor.isWaiting);
        Assert.Equal("", world.ResultText);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void With_a_top_block_gone_the_verdict_comes_from_the_top_blocks_still_standing()
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, 1);
        world.Floor.isWaiting = true; // an earlier pass saw the top moving
        var top = world.Floor.topBlock[2]!;
        Drop(top, new Vector3(6f, 1.5f, 0f));
        Assert.True(world.RunUntil(() => !top.IsAlive, 2f));

        // The two left standing are still: the old verdict does not hold the turn open, it goes on.
        Assert.True(world.RunUntil(() => WState.playerAutority == WState.PlayerAutority.eShot_Com, 4f));
        Assert.False(world.Floor.isWaiting);
        Assert.Equal(0, world.Floor.cntCheck);
        Assert.Equal("", world.ResultText);
        Assert.Empty(world.Errors);
    }

    private static void Drop(SceneObject block, Vector3 at)
    {
        block.Transform.Position = at;
        block.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
    }
}
