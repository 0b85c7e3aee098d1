using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Match.Online;

/// <summary>The hand a remote seat's intents move keeps the pointer hand's weight: bounded, through the physics.</summary>
public sealed class IntentHandTests : IDisposable
{
    private readonly MatchWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_block_pushed_by_intents_into_its_neighbour_never_passes_through_it_and_leaves_no_faster_than_the_cap()
    {
        world.StartMatch(WState.EPlayMode.e1Pvs2P);
        world.StepSeconds(1.5f); // the tower settles
        var manager = world.Manager;
        var blocks = new SnapshotBlocks(manager.pTovik!.Transform);
        var hand = manager.player1!.AddComponent<WIntentHand>(h =>
        {
            h.seat = 0;
            h.manager = manager;
            h.drag = manager.player1.GetComponent<WBlockDrag>();
            h.Blocks = blocks;
        });
        var edge = Block(manager, "TovikBlock10");
        var middle = Block(manager, "TovikBlock11");
        var id = blocks.IdOf(edge);
        Assert.Null(hand.TryPick(id));
        Assert.Null(hand.TryGrab(id));

        // Far beyond the middle and back blocks: a hand that placed the block would carry it through both.
        var inward = Vector3.Normalize(middle.Transform.Position - edge.Transform.Position);
        var closest = float.MaxValue;
        for (var i = 0; i < 120; i++)
        {
            Assert.Null(hand.TryDrag(edge.Transform.Position + (inward * 4f)));
            world.Step();
            // Side by side on their floor (a shove may lift the held block over its neighbour instead).
            if (MathF.Abs(edge.Transform.Position.Y - middle.Transform.Position.Y) < 0.3f)
                closest = MathF.Min(closest, Vector3.Dot(middle.Transform.Position - edge.Transform.Position, inward));
        }
        // Blocks are 1 wide: side by side, their centres can come no nearer than that, less the solver's overlap.
        Assert.True(closest > 0.95f, $"the held block went {1f - closest:0.00} into its neighbour");

        Assert.Null(hand.TryRelease());
        var body = edge.GetComponent<Rigidbody>()!;
        Assert.Null(body.Drive);
        Assert.True(body.Velocity.Length() <= WBlockDrag.MaxSpeed + 0.05f, $"released at {body.Velocity.Length():0.00} units/s");
    }

    private static SceneObject Block(WGameManager manager, string name) =>
        manager.pTovik!.Transform.Children.Select(c => c.SceneObject).Single(o => o.Name == name);
}
