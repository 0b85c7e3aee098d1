using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.Interaction;

/// <summary>A block that comes to rest on the board's ledge, clear of the tower, counts as down.</summary>
public class LedgeRestTests : IDisposable
{
    private readonly PlayWorld world = new();
    private readonly TowerRig rig;
    private readonly WCollisionCheck check;
    private readonly SceneObject ledge;

    public LedgeRestTests()
    {
        WState.ResetForLaunch();
        WState.playMode = WState.EPlayMode.e1PvsCom;
        rig = new TowerRig(world, 4);
        var floor = world.Runtime.CreateObject("FloorTrigger");
        check = floor.AddComponent<WCollisionCheck>();
        floor.AddComponent<WLedgeRest>(r => r.tower = rig.Tower);
        // A strip of board beside the tower, wide enough for a block to lie on clear of it.
        ledge = world.Runtime.CreateObject("Ledge");
        ledge.Tag = "Board";
        ledge.Transform.Position = new Vector3(5f, -0.25f, 0f);
        ledge.AddComponent<BoxCollider>(c => c.Size = new Vector3(3f, 0.5f, 4f));
    }

    public void Dispose()
    {
        world.Dispose();
        WState.ResetForLaunch();
    }

    private SceneObject Loose(string name, Vector3 at)
    {
        var block = world.Runtime.CreateObject(name, rig.Tower.Transform);
        block.Tag = "Draggable";
        block.Layer = 8;
        block.Transform.Position = at;
        block.AddComponent<BoxCollider>(c => c.Size = WTowerLayout.BlockSize);
        block.AddComponent<Rigidbody>(r => r.Mass = WTowerLayout.BlockMass);
        block.AddComponent<MeshRenderer>(r => r.Mesh = Mesh.BevelBox);
        return block;
    }

    [Fact]
    public void A_lone_block_still_on_the_ledge_for_a_second_is_counted_and_one_on_another_block_is_not()
    {
        var lower = Loose("Lower", new Vector3(5f, 0.3f, 0f));
        var upper = Loose("Upper", new Vector3(5f, 0.9f, 0f));
        world.StepSeconds(3f);
        // Stacked: each touches another block, so neither is down; the tower's blocks stay too.
        Assert.True(lower.IsAlive && upper.IsAlive);
        Assert.Equal(0, check.cntCheck);

        world.Runtime.Destroy(upper);
        world.StepSeconds(0.6f);
        Assert.True(lower.IsAlive, "counted before it had been still for a second");
        world.StepSeconds(0.8f);
        Assert.False(lower.IsAlive);
        Assert.Equal(1, check.cntCheck);
        Assert.All(Enumerable.Range(1, 12), n => Assert.True(rig.Block(n).IsAlive));
    }

    [Fact]
    public void A_held_block_on_the_ledge_is_not_counted_until_it_is_let_go_and_still()
    {
        var block = Loose("Held", new Vector3(5f, 0.3f, 0f));
        var drag = world.Runtime.CreateObject("Player1").AddComponent<WBlockDrag>(d => d.topPanel = rig.Panel);
        world.Step();
        Assert.True(drag.TryPick(block));
        Assert.True(drag.Grab(block.Transform.Position));
        for (var i = 0; i < 150; i++)
        {
            drag.DragTo(block.Transform.Position);
            world.Step();
        }
        Assert.True(block.IsAlive);
        drag.Release();
        Assert.True(world.Host.RunUntil(() => !block.IsAlive, 120));
        Assert.Equal(1, check.cntCheck);
    }
}
