using System.Numerics;
using Engine.Physics;
using Xunit.Abstractions;

namespace Engine.Tests.Physics;

/// <summary>
/// Sleeping must not change what a push does: the pushed block's wake request wakes everything it touches (and
/// what that touches, its island) before the step the push acts in, so the neighbours resist as awake ones do.
/// </summary>
public class SleepingPushTests(SleepingPushTests.AwakeReference reference, ITestOutputHelper output) : IClassFixture<SleepingPushTests.AwakeReference>
{
    /// <summary>Floor and place (0 to 2) of the pushed block and the game's push for an 18-floor tower there.</summary>
    public static readonly (int Floor, int Index, float Force)[] Pushes = [(3, 0, 3700f), (9, 1, 3100f), (15, 2, 2500f)];

    /// <summary>Steps after the push at which the block's travel is compared (it is still sliding in its floor).</summary>
    public const int CompareAfterSteps = 10;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_push_on_a_settled_tower_does_the_same_with_sleeping_allowed_as_without(bool allowSleeping)
    {
        for (var i = 0; i < Pushes.Length; i++)
        {
            var result = Run(Pushes[i], allowSleeping, out var sleptBefore, out var sleepersAfterPush);
            var awake = reference.Results[i];
            output.WriteLine($"floor {Pushes[i].Floor} block {Pushes[i].Index}, sleeping {(allowSleeping ? "on" : "off")}: travel after {CompareAfterSteps} steps {result.Travel:F3} (awake tower {awake.Travel:F3}), left its floor {result.Left} ({awake.Left})");
            Assert.Equal(allowSleeping, sleptBefore);
            Assert.Equal(0, sleepersAfterPush);
            Assert.True(awake.Left, "the push on the awake tower should get the block out");
            Assert.Equal(awake.Left, result.Left);
            Assert.InRange(result.Travel, awake.Travel * 0.95f, awake.Travel * 1.05f);
        }
    }

    /// <summary>Settles an 18-floor tower for 3 s (long enough to fall asleep), pushes once and follows the block.</summary>
    internal static (float Travel, bool Left) Run((int Floor, int Index, float Force) push, bool allowSleeping, out bool sleptBefore, out int sleepersAfterPush)
    {
        using var w = new TestWorld();
        w.Runtime.Physics.AllowSleeping = allowSleeping;
        w.Runtime.Physics.MultiThreaded = false; // the two runs must not differ by thread scheduling
        var tower = new TowerFixture(w.Runtime, 18);
        w.RunPhysicsSeconds(3f);
        var rigids = tower.Blocks.Select(b => b.GetComponent<Rigidbody>()!).ToArray();
        sleptBefore = rigids.All(r => r.IsSleeping);
        var block = tower.Block(push.Floor, push.Index);
        var start = block.Transform.Position;
        var forward = block.Transform.Forward;

        block.GetComponent<Rigidbody>()!.AddForce(forward * push.Force);
        w.Runtime.Step(Clock.FixedDeltaTime);
        sleepersAfterPush = rigids.Count(r => r.IsSleeping);
        w.RunPhysicsSteps(CompareAfterSteps - 1);
        var travel = Vector3.Dot(block.Transform.Position - start, forward);
        w.RunPhysicsSeconds(3f);
        return (travel, block.Transform.Position.Y < start.Y - 0.5f);
    }

    /// <summary>The pushes on a tower that never sleeps, run once for both rows.</summary>
    public sealed class AwakeReference
    {
        public AwakeReference()
        {
            Results = Pushes.Select(p => Run(p, allowSleeping: false, out _, out _)).ToArray();
        }

        public (float Travel, bool Left)[] Results { get; }
    }
}
