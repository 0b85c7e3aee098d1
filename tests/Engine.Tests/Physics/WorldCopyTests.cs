using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A copy of the physics world to try a push in, without touching the scene.</summary>
public class WorldCopyTests
{
    private static (TestWorld World, TowerFixture Tower) SettledTower(int floors = 8)
    {
        var w = new TestWorld();
        w.Runtime.Physics.MultiThreaded = false;
        var tower = new TowerFixture(w.Runtime, floors);
        w.RunPhysicsSeconds(1f);
        return (w, tower);
    }

    [Fact]
    public void A_push_tried_in_the_copy_moves_its_block_as_the_same_push_does_in_the_world_and_leaves_the_scene_alone()
    {
        var (w, tower) = SettledTower();
        using var _ = w;
        var block = tower.Block(4, 1);
        var force = block.Transform.Forward * 4000f;
        var before = PhysicsSteps.Positions(tower.Blocks);

        using var copy = w.Runtime.Physics.Copy();
        var tried = copy.Find(block)!;
        Assert.Equal(block.Transform.Position, tried.Position);
        tried.AddForce(force);
        copy.Step(40);
        Assert.Equal(40, copy.StepCount);
        Assert.True(tried.Travel > 1.5f, $"the copy's block moved only {tried.Travel}");
        Assert.Equal(0f, PhysicsSteps.TotalMovement(tower.Blocks, before), 4);

        // The same push in the world itself ends where the copy said (contacts are solved in another order in the
        // copy, so a long slide drifts apart by a few hundredths; 0.8 s is well within that).
        block.GetComponent<Rigidbody>()!.AddForce(force);
        w.RunPhysicsSteps(40);
        Assert.True(Vector3.Distance(block.Transform.Position, tried.Position) < 0.05f, $"world {block.Transform.Position}, copy {tried.Position}");
        foreach (var other in tower.Blocks.Where(b => b != block))
            Assert.True(Vector3.Distance(other.Transform.Position, copy.Find(other)!.Position) < 0.05f, $"{other.Name} differs");
    }

    [Fact]
    public void The_copy_takes_solid_bodies_as_they_are_now_and_leaves_trigger_volumes_out()
    {
        var (w, tower) = SettledTower(floors: 4);
        using var _ = w;
        var trigger = w.Runtime.CreateObject("Trigger");
        trigger.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(30, 1, 30);
            c.IsTrigger = true;
        });
        // Moved by code since the last step: the copy sees it where the scene has it.
        var moved = tower.Block(4, 0);
        moved.Transform.Position += new Vector3(0, 0.5f, 0);
        moved.GetComponent<Rigidbody>()!.UseGravity = false;

        using var copy = w.Runtime.Physics.Copy();
        Assert.Null(copy.Find(trigger));
        Assert.True(copy.Find(tower.Board)!.IsStatic);
        Assert.Equal(tower.Blocks.Count + 1, copy.Bodies.Count);
        var lifted = copy.Find(moved)!;
        Assert.Equal(moved.Transform.Position, lifted.Position);
        copy.Step(50);
        Assert.True(Vector3.Distance(lifted.StartPosition, lifted.Position) < 0.01f, "gravity switched off in the scene acts in the copy");
    }

    [Fact]
    public void A_copy_of_a_sleeping_tower_stands_as_still_as_the_tower_and_a_push_moves_it()
    {
        var (w, tower) = SettledTower(floors: 6);
        using var _ = w;
        w.RunPhysicsSeconds(3f);
        Assert.True(tower.Block(3, 1).GetComponent<Rigidbody>()!.IsSleeping);

        using var copy = w.Runtime.Physics.Copy();
        copy.Step(100);
        Assert.All(tower.Blocks, b => Assert.True(copy.Find(b)!.Travel < 0.01f, $"{b.Name} moved {copy.Find(b)!.Travel} in the copy"));
        var block = copy.Find(tower.Block(3, 1))!;
        block.AddForce(tower.Block(3, 1).Transform.Forward * 4000f);
        copy.Step(30);
        Assert.True(block.Travel > 0.5f);
    }

    [Fact]
    public void An_off_centre_push_turns_the_block_in_the_world_and_in_the_copy_alike()
    {
        var (w, tower) = SettledTower(floors: 4);
        using var _ = w;
        var block = tower.Block(2, 0);
        var point = block.Transform.Position + block.Transform.Right * 0.4f;
        var force = block.Transform.Forward * 3000f;

        using var copy = w.Runtime.Physics.Copy();
        var tried = copy.Find(block)!;
        tried.AddForceAtPosition(force, point);
        copy.Step(2);
        block.GetComponent<Rigidbody>()!.AddForceAtPosition(force, point);
        w.RunPhysicsSteps(2);

        var spin = block.GetComponent<Rigidbody>()!.AngularVelocity;
        Assert.True(MathF.Abs(spin.Y) > 1f, $"the off-centre push did not turn the block: {spin}");
        // The settled tower sleeps; the world's woken contacts start from the impulses they slept with and the
        // copy's from none, which leaves the two spins up to 1% apart.
        Assert.True(Vector3.Distance(spin, tried.AngularVelocity) < 0.02f, $"world {spin}, copy {tried.AngularVelocity}");
        // A push in the floor's plane turns the block about the vertical only; an unconverged solver also rolls it.
        var roll = MathF.Abs(Vector3.Dot(spin, block.Transform.Forward));
        Assert.True(roll < 0.02f, $"the block rolls about its long axis at {roll} rad/s");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_falling_in_the_copy_keeps_pace_with_the_same_fall_in_the_world_step_for_step(bool lightSolver)
    {
        // Free fall meets no contact, so the two differ only if the copy steps with other substeps or gravity than
        // the world (8 substeps in place of the light solver's 6 move a falling body 0.0001 further each step).
        using var w = new TestWorld();
        w.Runtime.Physics.MultiThreaded = false;
        w.Runtime.Physics.LightSolver = lightSolver;
        var block = w.Runtime.CreateObject("Block");
        block.Transform.Position = new Vector3(0, 50, 0);
        block.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 0.6f, 3));
        block.AddComponent<Rigidbody>(r => r.Mass = 10f);
        // Past the full solver's steps after the block was placed by code (the copy does not keep them).
        w.RunPhysicsSteps(15);

        using var copy = w.Runtime.Physics.Copy();
        var falling = copy.Find(block)!;
        for (var step = 1; step <= 20; step++)
        {
            copy.Step();
            w.RunPhysicsSteps(1);
            Assert.True(Vector3.Distance(block.Transform.Position, falling.Position) < 1e-5f, $"step {step}: world {block.Transform.Position}, copy {falling.Position}");
            Assert.True(Vector3.Distance(block.GetComponent<Rigidbody>()!.Velocity, falling.Velocity) < 1e-4f, $"step {step}: world {block.GetComponent<Rigidbody>()!.Velocity}, copy {falling.Velocity}");
        }
        Assert.True(block.Transform.Position.Y < 48f, $"the block did not fall: {block.Transform.Position}");
    }

    [Fact]
    public void A_disposed_copy_cannot_be_stepped()
    {
        var (w, _) = SettledTower(floors: 2);
        using var __ = w;
        var copy = w.Runtime.Physics.Copy();
        copy.Dispose();
        copy.Dispose();
        Assert.Throws<ObjectDisposedException>(() => copy.Step());
    }
}
