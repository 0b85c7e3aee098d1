using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Match;

/// <summary>The floor trigger in the real match scene: what it counts, what it leaves, and when it hands the turn on.</summary>
public class FallDetectionTests : IDisposable
{
    private readonly MatchWorld world = new();

    public void Dispose() => world.Dispose();

    private Transform Tower => world.Manager.pTovik!.Transform;

    [Theory]
    [InlineData(6f, "NearBurst")]
    [InlineData(40f, "FarBurst")]
    public void A_fallen_block_is_counted_removed_and_marked_by_the_effect_for_its_distance(float x, string effect)
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, 1);
        var block = Tower.GetChild(4).SceneObject;
        Drop(block, new Vector3(x, 1.5f, 0f));

        Assert.True(world.RunUntil(() => !block.IsAlive, 2f));
        Assert.Equal(1, world.Floor.cntCheck);
        Assert.Equal("Wait", world.Message(0));
        var made = Objects(effect);
        Assert.Single(made);
        Assert.InRange(Vector3.Distance(made[0].Transform.Position, new Vector3(x, 0.5f, 0f)), 0f, 1.2f);
        Assert.Empty(Objects(effect == "NearBurst" ? "FarBurst" : "NearBurst"));

        world.StepSeconds(3.2f);
        Assert.Empty(Objects(effect));
    }

    [Fact]
    public void The_overlay_of_a_fallen_block_is_parked_far_away_and_survives_it()
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, 1);
        var block = Tower.GetChild(7).SceneObject;
        var overlay = world.Manager.player1!.GetComponent<WBlockDrag>()!.selectedBlock!;
        overlay.Transform.Position = block.Transform.Position;
        overlay.Transform.SetParent(block.Transform, worldPositionStays: true);
        overlay.Transform.SetAsFirstSibling();

        Drop(block, new Vector3(6f, 1.5f, 0f));
        Assert.True(world.RunUntil(() => !block.IsAlive, 2f));
        Assert.True(overlay.IsAlive);
        Assert.Null(overlay.Transform.Parent);
        Assert.InRange(Vector3.Distance(WCollisionCheck.OverlayParking, overlay.Transform.Position), 0f, 1e-3f);
    }

    [Fact]
    public void Objects_with_other_tags_are_left_where_they_fall_and_not_counted()
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, 1);
        var crate = world.Runtime.CreateObject("Crate");
        crate.Transform.Position = new Vector3(6f, 1.5f, 0f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>(r => r.Mass = 5f);
        world.StepSeconds(5f);
        Assert.True(crate.IsAlive);
        Assert.InRange(crate.Transform.Position.Y, 0f, 1.2f);
        Assert.Equal(0, world.Floor.cntCheck);
        Assert.Equal(WState.PlayerAutority.eShot_1p, WState.playerAutority);
    }

    [Fact]
    public void A_tower_top_still_moving_keeps_the_turn_open_until_it_is_still()
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, 1);
        var top = world.Floor.topBlock[1]!;
        Drop(Tower.GetChild(4).SceneObject, new Vector3(6f, 1.5f, 0f));
        Assert.True(world.RunUntil(() => world.Floor.cntCheck == 1, 2f));

        // Nudge the middle top block 0.1 along its length every half second for five seconds: 0.2 in every second.
        for (var i = 0; i < 10; i++)
        {
            world.StepSeconds(0.5f);
            top.Transform.Position += top.Transform.Forward * 0.1f;
        }
        Assert.Equal(WState.PlayerAutority.eShot_1p, WState.playerAutority);
        Assert.Equal(1, world.Floor.cntCheck);

        Assert.True(world.RunUntil(() => WState.playerAutority == WState.PlayerAutority.eShot_Com, 5f));
        Assert.Equal(0, world.Floor.cntCheck);
        Assert.Equal("", world.ResultText);
    }

    private List<SceneObject> Objects(string name) =>
        world.Runtime.Scenes.LoadedScenes.SelectMany(s => s.RootObjects).Where(o => o.IsAlive && o.Name == name).ToList();

    private static void Drop(SceneObject block, Vector3 at)
    {
        block.Transform.Position = at;
        block.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
    }
}
