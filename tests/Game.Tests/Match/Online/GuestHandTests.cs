using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.Match.Online;

/// <summary>
/// An online guest's hand is the local hand with its acts sent as intents: the same pointer gestures and the same
/// keys pick, grab, drag and let go, and the block itself is left to the host (nothing here pulls it or turns its
/// gravity off). The other machine's seat gets neither the pointer nor the keys; the view still turns by keys on its turn.
/// </summary>
public sealed class GuestHandTests : IDisposable
{
    private readonly MatchWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("pointer")]
    [InlineData("keys")]
    public void The_local_hands_gestures_send_pick_grab_drag_and_release_and_leave_the_block_to_the_host(string input)
    {
        world.StartMatch(WState.EPlayMode.e1Pvs2P, 1);
        Assert.True(world.RunUntil(() => world.Message(0) == WGameManager.MsgSelect, 5f));
        world.StepSeconds(1.5f); // the tower settles; the camera frames it
        var manager = world.Manager;
        var hand = manager.player1!.GetComponent<WBlockDrag>()!;
        var intents = new RecordedIntents(new SnapshotBlocks(manager.pTovik!.Transform));
        hand.Drive = new IntentHandDrive(intents);
        var keys = world.Runtime.FindObjectOfType<WBlockKeys>()!;

        SceneObject block;
        if (input == "pointer")
        {
            block = manager.pTovik.Transform.Children.Select(c => c.SceneObject).Single(o => o.Name == "TovikBlock10");
            Click(Screen(block));
            world.StepSeconds(0.8f); // the camera glides onto it
            world.Input.MovePointer(Screen(block));
            world.Input.PressButton();
            world.Step();
            Assert.True(hand.IsHolding);
        }
        else
        {
            Tap(Key.Up);
            block = keys.Highlighted!;
            Assert.NotNull(block);
            Tap(Key.Return);
            world.StepSeconds(0.8f);
            Tap(Key.Return);
            Assert.True(hand.IsHolding);
        }
        Assert.Same(block, hand.Picked);
        var body = block.GetComponent<Rigidbody>()!;
        var start = block.Transform.Position;
        var id = intents.Blocks.IdOf(block);
        Assert.Equal([$"pick {id}", $"grab {id}"], intents.Acts.Take(2));

        // A drag: the pointer to the right, or the right arrow held.
        for (var i = 0; i < 30; i++)
        {
            if (input == "pointer")
                world.Input.MovePointer(world.Input.PointerPosition + new Vector2(4f, 0f));
            else
                world.Input.PressKey(Key.Right);
            world.Step();
            Assert.Null(body.Drive);
            Assert.True(body.UseGravity);
        }
        world.Input.ReleaseKey(Key.Right);
        if (input == "pointer")
        {
            world.Input.ReleaseButton();
            world.Step();
        }
        else
            Tap(Key.Return);
        Assert.False(hand.IsHolding);

        var drags = intents.Targets;
        Assert.InRange(drags.Count, 5, 40);
        Assert.Equal("release", intents.Acts[^1]);
        // The targets are for the block's centre at its own height, and they went the way the hand moved.
        Assert.All(drags, t => Assert.Equal(start.Y, t.Y, 2));
        var right = Camera.GetMain(world.Runtime)!.Transform.Right with { Y = 0f };
        Assert.True(Vector3.Dot(drags[^1] - start, Vector3.Normalize(right)) > 0.2f, $"the last target {drags[^1]} is not to the right of {start}");
        // Nothing here moved the block: only the host's state may.
        Assert.True(Vector3.Distance(start, block.Transform.Position) < 0.02f, $"the block moved from {start} to {block.Transform.Position}");
    }

    [Fact]
    public void The_other_machines_seat_gets_neither_the_pointer_nor_the_keys_here_even_on_its_turn()
    {
        world.StartMatch(WState.EPlayMode.e1Pvs2P, 1);
        world.StepSeconds(0.5f);
        var manager = world.Manager;
        var local = manager.player1!.GetComponent<WBlockDrag>()!;
        var remote = manager.player2!.GetComponent<WBlockDrag>()!;
        var session = world.Runtime.CreateObject("OnlineSession").AddComponent<WOnlineSession>();
        var drive = new BodyHandDrive();
        Assert.Same(local, OnlineSeats.Give(manager.SceneObject, local: manager.player1, remote: manager.player2, session, manager, seat: 0, drive, null));
        Assert.Same(drive, local.Drive);
        Assert.Equal([local], world.Runtime.FindObjectOfType<WBlockKeys>()!.hands);

        // The second seat's turn: the seat switch would hand a local match's pointer to that seat; here it stays off.
        WState.playerAutority = WState.PlayerAutority.eShot_2p;
        manager.ChangePlayer(WState.EPlayMode.e1Pvs2P, WState.PlayerAutority.eShot_2p);
        world.StepSeconds(0.5f);
        Assert.False(remote.Enabled);
        Assert.False(local.Enabled);
        // Waiting for the other player, the keys still orbit the view.
        var nav = Camera.GetMain(world.Runtime)!.SceneObject.GetComponent<CameraNav>()!;
        var yaw = nav.x;
        world.Input.PressKey(Key.D);
        world.StepSeconds(0.5f);
        world.Input.ReleaseKey(Key.D);
        Assert.True(nav.x > yaw + 10f, $"the view turned only from {yaw} to {nav.x}");
        WState.playerAutority = WState.PlayerAutority.eShot_1p;
        manager.ChangePlayer(WState.EPlayMode.e1Pvs2P, WState.PlayerAutority.eShot_1p);
        world.StepSeconds(0.5f);
        Assert.True(local.Enabled);
        Assert.False(remote.Enabled);
    }

    private Vector2 Screen(SceneObject block)
    {
        var p = Camera.GetMain(world.Runtime)!.WorldToScreenPoint(block.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    private void Click(Vector2 at)
    {
        world.Input.MovePointer(at);
        world.Input.PressButton();
        world.Step();
        world.Input.ReleaseButton();
        world.Step();
    }

    private void Tap(Key key)
    {
        world.Input.PressKey(key);
        world.Step();
        world.Input.ReleaseKey(key);
        world.Step();
    }

    private sealed class RecordedIntents(SnapshotBlocks blocks) : IHandIntents
    {
        public List<string> Acts { get; } = [];

        public List<Vector3> Targets { get; } = [];

        public SnapshotBlocks Blocks => blocks;

        SnapshotBlocks? IHandIntents.Blocks => blocks;

        public void Pick(int block) => Acts.Add($"pick {block}");

        public void Grab(int block) => Acts.Add($"grab {block}");

        public void Drag(Vector3 target)
        {
            Assert.True(float.IsFinite(target.X) && float.IsFinite(target.Y) && float.IsFinite(target.Z));
            if (Acts[^1] != "drag")
                Acts.Add("drag");
            Targets.Add(target);
        }

        public void Release() => Acts.Add("release");
    }
}
