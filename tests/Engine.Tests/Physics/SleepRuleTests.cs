using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>When bodies fall asleep: only when truly still, and soon after a push has left the tower quiet.</summary>
public class SleepRuleTests
{
    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.08f)]
    public void A_slow_slide_keeps_going_instead_of_freezing(float speed)
    {
        using var w = new TestWorld();
        var ice = new PhysicsMaterial(0f, 0f);
        var floor = w.Runtime.CreateObject("Ice");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(40, 1, 40);
            c.Material = ice;
        });
        var puck = w.Runtime.CreateObject("Puck");
        puck.Transform.Position = new Vector3(0, 0.3f, 0);
        puck.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(1, 0.6f, 1);
            c.Material = ice;
        });
        var rigid = puck.AddComponent<Rigidbody>();
        w.RunPhysicsSteps(1);
        rigid.Velocity = new Vector3(speed, 0, 0);

        w.RunPhysicsSeconds(3f);

        Assert.False(rigid.IsSleeping, "a sliding body fell asleep");
        Assert.True(puck.Transform.Position.X > speed * 2.5f, $"the body slid only {puck.Transform.Position.X:F3} in 3 s at {speed} m/s");
    }

    [Fact]
    public void A_pushed_tower_sleeps_half_a_second_after_the_block_has_left()
    {
        using var w = new TestWorld();
        w.Runtime.Physics.MultiThreaded = false;
        var tower = new TowerFixture(w.Runtime, 18);
        w.RunPhysicsSeconds(3f);
        var block = tower.Block(9, 1);
        var rest = tower.Blocks.Where(b => b != block).Select(b => b.GetComponent<Rigidbody>()!).ToArray();
        Assert.All(rest, r => Assert.True(r.IsSleeping));
        var start = PhysicsSteps.Positions(tower.Blocks);

        block.GetComponent<Rigidbody>()!.AddForce(block.Transform.Forward * 5000f);
        var steps = 0;
        do
        {
            w.RunPhysicsSteps(1);
            steps++;
        }
        while (!rest.All(r => r.IsSleeping) && steps < 500);

        // The block is out within a few steps and the rest never moves faster than 0.03: 0.5 s of stillness
        // (25 steps) after that, where Jitter2's own rule waits a whole second from the push.
        Assert.InRange(steps, 25, 40);
        Assert.True(Vector3.Distance(block.Transform.Position, start[tower.Blocks.IndexOf(block)]) > 2f, "the push did not get the block out");
        Assert.All(tower.Blocks.Where(b => b != block), b =>
            Assert.True(Vector3.Distance(b.Transform.Position, start[tower.Blocks.IndexOf(b)]) < 0.01f, $"{b.Name} moved"));
    }

    [Fact]
    public void A_tower_settled_at_once_sleeps_where_the_frames_would_have_left_it_and_a_push_still_gets_a_block_out()
    {
        using var framed = new TestWorld();
        framed.Runtime.Physics.MultiThreaded = false;
        var byFrames = new TowerFixture(framed.Runtime, 18);
        using var w = new TestWorld();
        w.Runtime.Physics.MultiThreaded = false;
        var tower = new TowerFixture(w.Runtime, 18);
        var time = w.Runtime.Time.Time;

        var steps = w.Runtime.Physics.Settle(250);

        Assert.InRange(steps, 20, 100);
        Assert.Equal(time, w.Runtime.Time.Time);
        Assert.All(tower.Blocks, b => Assert.True(b.GetComponent<Rigidbody>()!.IsSleeping, $"{b.Name} is awake"));
        framed.RunPhysicsSteps(steps);
        Assert.All(byFrames.Blocks, b => Assert.True(b.GetComponent<Rigidbody>()!.IsSleeping, $"{b.Name} is awake after as many frames"));
        for (var i = 0; i < tower.Blocks.Count; i++)
            Assert.Equal(byFrames.Blocks[i].Transform.Position, tower.Blocks[i].Transform.Position);

        var block = tower.Block(9, 1);
        var start = block.Transform.Position;
        block.GetComponent<Rigidbody>()!.AddForce(block.Transform.Forward * 5000f);
        w.RunPhysicsSeconds(1f);
        Assert.True(Vector3.Distance(block.Transform.Position, start) > 2f, "the push did not get the block out");
    }

    [Fact]
    public void Settling_runs_no_step_while_sleeping_is_off()
    {
        using var w = new TestWorld();
        w.Runtime.Physics.AllowSleeping = false;
        _ = new TowerFixture(w.Runtime, 4);

        Assert.Equal(0, w.Runtime.Physics.Settle(250));
        Assert.Equal(0, w.Runtime.Physics.StepCount);
    }
}
