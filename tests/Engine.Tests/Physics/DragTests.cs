using System.Numerics;
using Engine.Physics;
using Xunit.Abstractions;

namespace Engine.Tests.Physics;

/// <summary>Holding a block the way the picking code does: gravity off, its position written every frame.</summary>
public class DragTests(ITestOutputHelper output)
{
    /// <summary>Moves <paramref name="block"/> by <paramref name="offset"/> over <paramref name="frames"/> frames at its current height.</summary>
    private static float Drag(TestWorld w, SceneObject block, Vector3 offset, int frames)
    {
        var start = block.Transform.Position;
        var maxDrift = 0f;
        for (var i = 1; i <= frames; i++)
        {
            var target = start + (offset * i / frames);
            var y = block.Transform.Position.Y;
            block.Transform.Position = new Vector3(target.X, y, target.Z);
            w.Step();
            maxDrift = MathF.Max(maxDrift, MathF.Abs(block.Transform.Position.Y - start.Y));
        }
        return maxDrift;
    }

    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f));

    [Fact]
    public void Held_block_slides_in_its_plane_pushes_its_neighbours_and_keeps_its_orientation()
    {
        using var w = new TestWorld();
        var tower = new TowerFixture(w.Runtime, 2);
        w.Step(60);
        var held = tower.Block(2, 0);
        var middle = tower.Block(2, 1);
        var far = tower.Block(2, 2);
        var rigid = held.GetComponent<Rigidbody>()!;
        var middleStart = middle.Transform.Position;
        var farStart = far.Transform.Position;
        var orientation = held.Transform.Rotation;

        rigid.UseGravity = false;
        rigid.FreezeRotation = true;
        var drift = Drag(w, held, new Vector3(0.3f, 0, 0.6f), 40);
        drift = MathF.Max(drift, Drag(w, held, Vector3.Zero, 30)); // still held: contacts finish pushing the neighbours apart

        var overlap = 1f - (middle.Transform.Position.Z - held.Transform.Position.Z);
        var turned = AngleBetween(orientation, held.Transform.Rotation);
        output.WriteLine($"held block height drift {drift:F4}, turned {turned:F5} rad; middle moved {middle.Transform.Position.Z - middleStart.Z:F3}, far {far.Transform.Position.Z - farStart.Z:F3}, overlap left {overlap:F3}");
        // Contacts lift a weightless block out of its small resting overlap; reading its height every frame keeps that.
        Assert.True(drift < 0.05f, $"height drifted {drift}");
        Assert.True(turned < 1e-3f, $"turned by {turned} rad");
        Assert.True(middle.Transform.Position.Z - middleStart.Z > 0.45f, "the middle block is pushed along");
        Assert.True(far.Transform.Position.Z - farStart.Z > 0.4f, "and pushes the far one in turn");
        Assert.True(overlap < 0.1f, $"held and middle block still overlap by {overlap}");
    }

    [Fact]
    public void Middle_block_dragged_out_along_its_axis_leaves_the_tower_standing()
    {
        using var w = new TestWorld();
        var tower = new TowerFixture(w.Runtime, 9);
        w.Step(120);
        var top = tower.TopBlocks;
        var settled = PhysicsSteps.Positions(top);
        var held = tower.Block(5, 1);
        var rigid = held.GetComponent<Rigidbody>()!;
        var forward = held.Transform.Forward;

        rigid.UseGravity = false;
        var drift = Drag(w, held, forward * 3.5f, 120);
        rigid.UseGravity = true;
        w.Step(180);

        var topMoved = top.Select((o, i) => Vector3.Distance(o.Transform.Position, settled[i])).Max();
        output.WriteLine($"dragged out of floor 5: height drift while held {drift:F4}, top moved at most {topMoved:F4}");
        Assert.True(drift < 0.05f, $"height drifted {drift}");
        Assert.True(held.Transform.Position.Y < TowerFixture.FloorY(5) - 1f, "released outside the tower, it falls");
        Assert.True(topMoved < 0.15f, $"top moved {topMoved}");
    }
}
