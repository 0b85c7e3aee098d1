using System.Numerics;
using Engine.Physics;
using Xunit.Abstractions;

namespace Engine.Tests.Physics;

public class TowerStabilityTests(ITestOutputHelper output)
{
    // 18 and 21 floors (54 and 63 bodies) step with the light solver; 100 floors with the full one, which it needs.
    [Theory]
    [InlineData(18, true, true, 120f, 0.01f)]
    [InlineData(18, false, false, 120f, 0.01f)]
    [InlineData(21, false, true, 120f, 0.01f)]
    [InlineData(100, false, true, 10f, 0.1f)]
    public void Tower_stands_still_with_sleeping_on_or_off(int floors, bool allowSleeping, bool scaledUnitBoxes, float seconds, float limit)
    {
        using var w = new TestWorld();
        w.Runtime.Physics.AllowSleeping = allowSleeping;
        w.Runtime.Physics.MultiThreaded = false;
        var tower = new TowerFixture(w.Runtime, floors, scaledUnitBoxes);
        var top = tower.TopBlocks;
        var start = PhysicsSteps.Positions(top);

        w.RunPhysicsSeconds(seconds);

        var total = PhysicsSteps.TotalMovement(top, start);
        output.WriteLine($"{floors} floors, sleeping {(allowSleeping ? "on" : "off")}: top blocks moved {total:F5} in total over {seconds} s");
        Assert.True(total < limit, $"top blocks moved {total} in total");
    }

    [Fact]
    public void Push_of_one_step_slides_a_middle_block_out_and_the_tower_stays_up()
    {
        using var w = new TestWorld();
        var tower = new TowerFixture(w.Runtime, 18);
        w.RunPhysicsSeconds(2f);
        var top = tower.TopBlocks;
        var settled = PhysicsSteps.Positions(top);
        var block = tower.Block(9, 1);
        var rigid = block.GetComponent<Rigidbody>()!;
        var startPos = block.Transform.Position;
        var forward = block.Transform.Forward;

        rigid.AddForce(forward * 4800f);
        w.Runtime.Step(Clock.FixedDeltaTime);
        var speed = Vector3.Dot(rigid.Velocity, forward);
        w.RunPhysicsSeconds(6f);

        var travelled = Vector3.Dot(block.Transform.Position - startPos, forward);
        var topMoved = top.Select((o, i) => Vector3.Distance(o.Transform.Position, settled[i])).Max();
        output.WriteLine($"push 4800 on floor 9: speed after the step {speed:F3}, block travelled {travelled:F2}, block height {block.Transform.Position.Y:F2}, top blocks moved at most {topMoved:F4}");
        var expected = 4800f / TowerFixture.BlockMass * Clock.FixedDeltaTime;
        Assert.InRange(speed, expected * 0.8f, expected * 1.03f);
        Assert.True(travelled > (TowerFixture.Length / 2) + 0.5f, $"block travelled only {travelled}");
        Assert.True(block.Transform.Position.Y < startPos.Y - 1f, "the pushed block should have dropped off its floor");
        Assert.True(topMoved < 0.15f, $"top moved {topMoved}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Tower_falls_when_its_support_is_taken_away_even_after_falling_asleep(bool allowSleeping)
    {
        using var w = new TestWorld();
        w.Runtime.Physics.AllowSleeping = allowSleeping;
        var tower = new TowerFixture(w.Runtime, 4);
        w.RunPhysicsSeconds(3f);
        var resting = tower.Block(3, 1);
        Assert.Equal(allowSleeping, resting.GetComponent<Rigidbody>()!.IsSleeping);
        var height = resting.Transform.Position.Y;

        // Floor 2 keeps only one side block: the floors above overhang it and topple.
        tower.Block(2, 1).Transform.Position = new Vector3(0, 0.3f, 8);
        tower.Block(2, 2).Transform.Position = new Vector3(0, 0.3f, -8);
        w.RunPhysicsSeconds(3f);

        Assert.True(resting.Transform.Position.Y < height - 0.4f, $"floor 3 stayed at {resting.Transform.Position.Y}");
    }
}
