using System.Numerics;
using Engine;
using Engine.Net;
using Game.Tests.Match;

namespace Game.Tests.Sound;

/// <summary>
/// An online match sounds on each machine as a local one does. The guest draws the host's tower by position (its
/// bodies never move by physics) and still hears the host's pick and grab, a slide as loud as the drawn block is
/// fast, knocks, floor knocks and the crash; the host hears the guest's hand, which intents move. Each machine hears
/// the win sting when its own seat won.
/// </summary>
public sealed class OnlineMatchSoundTests : IDisposable
{
    private readonly MatchWorld world = new();
    private readonly RecordingAudio audio = new();

    public OnlineMatchSoundTests()
    {
        world.Runtime.Audio.AttachBackend(audio);
    }

    public void Dispose() => world.Dispose();

    private WGameManager Manager => world.Manager;

    /// <summary>A two-player match on this world, settled, with a session for the side that plays <paramref name="localSeat"/>.</summary>
    private WOnlineSession OnlineSide(int localSeat)
    {
        world.StartMatch(WState.EPlayMode.e1Pvs2P, 1);
        // A development start leaves the sound switch off; the device's volumes are read here.
        world.Runtime.Audio.MasterVolume = 1f;
        world.StepSeconds(1.5f);
        Manager.LocalSeat = localSeat;
        return world.Runtime.CreateObject("OnlineSession").AddComponent<WOnlineSession>();
    }

    /// <summary>A guest's side on this world's match, fed the host's messages by the test.</summary>
    private WOnlineGuest Guest()
    {
        var session = OnlineSide(localSeat: 1);
        var guest = Manager.SceneObject.AddComponent<WOnlineGuest>(g =>
        {
            g.session = session;
            g.manager = Manager;
            g.player1 = Manager.player1;
            g.player2 = Manager.player2;
            g.floor = world.Floor;
        });
        Assert.True(world.RunUntil(() => guest.IsReady, 2f));
        return guest;
    }

    /// <summary>The host's states, one a physics step, from the tower as it stands here with the given changes.</summary>
    private sealed class HostStates(WOnlineGuest guest, MatchWorld world)
    {
        private readonly TowerSnapshot start = guest.Blocks!.Capture(0);
        private readonly BlockState[] now = guest.Blocks!.Capture(0).Blocks.ToArray();
        private uint tick;

        public void Move(int id, Vector3 by) => now[id] = now[id] with
        {
            X = now[id].X + (int)MathF.Round(by.X * BlockState.PositionScale),
            Y = now[id].Y + (int)MathF.Round(by.Y * BlockState.PositionScale),
            Z = now[id].Z + (int)MathF.Round(by.Z * BlockState.PositionScale),
        };

        public void Remove(int id) => now[id] = now[id] with { Present = false };

        public Vector3 Where(int id) => new Vector3(now[id].X, now[id].Y, now[id].Z) / BlockState.PositionScale;

        /// <summary>Runs the guest for <paramref name="seconds"/>, sending a state each physics step; <paramref name="each"/> changes the tower before each.</summary>
        public void Run(float seconds, Action? each = null)
        {
            var steps = (int)MathF.Round(seconds / Clock.FixedDeltaTime);
            var sent = 0;
            var time = 0f;
            while (sent < steps)
            {
                time += world.Host.FrameTime;
                while (sent < steps && (sent + 1) * Clock.FixedDeltaTime <= time + 1e-5f)
                {
                    each?.Invoke();
                    tick++;
                    sent++;
                    var state = new TowerSnapshot(tick, [.. now]);
                    Assert.Null(guest.Handle(new MatchMessage(MatchMessageKind.Snapshot, Payload: SnapshotCodec.Encode(state, null)), NetDelivery.Sequenced));
                }
                world.Step();
            }
        }

        public TowerSnapshot Start => start;
    }

    private int IdOf(string name) =>
        guestBlocks!.IdOf(Manager.pTovik!.Transform.Children.Select(c => c.SceneObject).Single(o => o.Name == name));

    private SnapshotBlocks? guestBlocks;

    /// <summary>The volumes the playing slide was given while <paramref name="run"/> ran.</summary>
    private List<float> SlideVolumes(Action run)
    {
        var before = audio.Voices.Where(v => v.Clip == WSounds.Slide).ToDictionary(v => v, v => v.Volumes.Count);
        run();
        return audio.Voices.Where(v => v.Clip == WSounds.Slide).SelectMany(v => v.Volumes.Skip(before.GetValueOrDefault(v))).ToList();
    }

    [Fact]
    public void The_guest_hears_the_hosts_pick_grab_slide_as_fast_as_drawn_knocks_floor_knocks_and_the_crash()
    {
        var guest = Guest();
        guestBlocks = guest.Blocks;
        var host = new HostStates(guest, world);
        var pushed = IdOf("TovikBlock10");
        host.Run(0.5f);
        Assert.Equal(0, audio.StartsOf(WSounds.Pick) + audio.StartsOf(WSounds.Grab) + audio.StartsOf(WSounds.Knock));

        Assert.Null(guest.Handle(new MatchMessage(MatchMessageKind.Picked, Seat: 0, Block: pushed), NetDelivery.Reliable));
        host.Run(0.2f);
        Assert.Equal(1, audio.StartsOf(WSounds.Pick));
        Assert.Null(guest.Handle(new MatchMessage(MatchMessageKind.Held, Seat: 0, Holding: true), NetDelivery.Reliable));
        host.Run(0.2f);
        Assert.Equal(1, audio.StartsOf(WSounds.Grab));

        // The host pushes slowly, then fast: the slide is heard, louder for the faster push; the block slides
        // past its still neighbours without a knock.
        var step = Vector3.UnitX * Clock.FixedDeltaTime;
        var slow = SlideVolumes(() => host.Run(1f, () => host.Move(pushed, step * 0.4f)));
        var fast = SlideVolumes(() => host.Run(0.6f, () => host.Move(pushed, step * 2f)));
        Assert.NotEmpty(slow);
        Assert.NotEmpty(fast);
        Assert.True(slow.Skip(slow.Count / 2).Average() > 0.15f, $"the slow push slid at {string.Join(", ", slow.Select(v => v.ToString("0.00")))}");
        var slowLevel = slow.Skip(slow.Count / 2).Average();
        var fastLevel = fast.Skip(fast.Count * 3 / 4).Average();
        Assert.True(fastLevel > slowLevel + 0.3f, $"the fast push slid at {fastLevel:0.00}, the slow one at {slowLevel:0.00}");
        Assert.Equal(0, audio.StartsOf(WSounds.Knock));

        // The hand lets go and the slide stops; a neighbour jolted by the host knocks.
        Assert.Null(guest.Handle(new MatchMessage(MatchMessageKind.Held, Seat: 0, Holding: false), NetDelivery.Reliable));
        host.Run(0.3f);
        Assert.DoesNotContain(audio.Voices, v => v.Clip == WSounds.Slide && v.IsPlaying);
        var neighbour = IdOf("TovikBlock11");
        var jolted = 0;
        host.Run(0.3f, () =>
        {
            if (jolted++ < 3)
                host.Move(neighbour, new Vector3(0f, 0f, 0.06f));
        });
        Assert.True(audio.StartsOf(WSounds.Knock) >= 1, "the jolted neighbour did not knock");

        // Two blocks reach the host's floor this turn: two floor knocks and the crash.
        var knocks = audio.StartsOf(WSounds.Knock);
        host.Remove(pushed);
        host.Run(0.3f);
        Assert.Equal(0, audio.StartsOf(WSounds.Crash));
        host.Remove(IdOf("TovikBlock5"));
        host.Run(0.3f);
        Assert.True(audio.StartsOf(WSounds.Knock) - knocks >= 2);
        Assert.Equal(1, audio.StartsOf(WSounds.Crash));
    }

    [Fact]
    public void The_guest_hears_its_own_pick_and_grab_as_it_sends_them_and_its_slide_as_the_host_draws_it()
    {
        var guest = Guest();
        guestBlocks = guest.Blocks;
        var host = new HostStates(guest, world);
        Assert.Null(guest.Handle(new MatchMessage(MatchMessageKind.Turn, Seat: 1), NetDelivery.Reliable));
        world.Step();
        var own = (IHandIntents)guest;
        var block = IdOf("TovikBlock10");
        own.Pick(block);
        world.Step(3);
        Assert.Equal(1, audio.StartsOf(WSounds.Pick));
        // The host's word on that pick plays nothing twice.
        Assert.Null(guest.Handle(new MatchMessage(MatchMessageKind.Picked, Seat: 1, Block: block), NetDelivery.Reliable));
        own.Grab(block);
        world.Step(3);
        Assert.Equal(1, audio.StartsOf(WSounds.Pick));
        Assert.Equal(1, audio.StartsOf(WSounds.Grab));
        var slide = SlideVolumes(() => host.Run(0.6f, () => host.Move(block, Vector3.UnitX * Clock.FixedDeltaTime * 1.5f)));
        Assert.True(slide.Count > 0 && slide.Max() > 0.4f, "the guest's own push was not heard sliding");
        own.Release();
        world.Step(2);
        Assert.DoesNotContain(audio.Voices, v => v.Clip == WSounds.Slide && v.IsPlaying);
    }

    [Fact]
    public void The_guest_hears_the_last_ten_seconds_of_the_hosts_turn_tick()
    {
        Guest();
        world.StepSeconds(WTopPanel.TurnSeconds - 13f);
        Assert.Equal(0, audio.StartsOf(WSounds.Tick));
        // The host decides the time-out; here the countdown only runs out.
        world.StepSeconds(12f);
        Assert.Equal(WMatchSounds.TickFrom, audio.StartsOf(WSounds.Tick));
        Assert.False(Manager.IsOver);
    }

    [Theory]
    [InlineData(WGameManager.Player1WinsText, "1p", WSounds.Lose)]
    [InlineData(WGameManager.Player2WinsText, "1p", WSounds.Win)]
    [InlineData(WGameManager.TimeOverText, "1p", WSounds.Win)]
    [InlineData(WGameManager.TimeOverText, "2p", WSounds.Lose)]
    public void The_guest_hears_the_win_sting_only_when_its_own_seat_won(string result, string holder, string sting)
    {
        var guest = Guest();
        if (holder == "2p")
            Assert.Null(guest.Handle(new MatchMessage(MatchMessageKind.Turn, Seat: 1), NetDelivery.Reliable));
        world.Step();
        Assert.Null(guest.Handle(new MatchMessage(MatchMessageKind.Result, Text: result), NetDelivery.Reliable));
        world.StepSeconds(0.3f);
        Assert.Equal(1, audio.StartsOf(sting));
        Assert.Equal(0, audio.StartsOf(sting == WSounds.Win ? WSounds.Lose : WSounds.Win));
    }

    [Fact]
    public void The_host_hears_the_guests_pick_grab_and_slide_and_the_win_sting_when_the_guest_brings_the_tower_down()
    {
        var session = OnlineSide(localSeat: 0);
        var host = Manager.SceneObject.AddComponent<WOnlineHost>(h =>
        {
            h.session = session;
            h.manager = Manager;
            h.player1 = Manager.player1;
            h.player2 = Manager.player2;
        });
        Assert.True(world.RunUntil(() => host.IsReady, 2f));
        WState.playerAutority = WState.PlayerAutority.eShot_2p;
        Manager.ChangePlayer(WState.EPlayMode.e1Pvs2P, WState.PlayerAutority.eShot_2p);
        world.StepSeconds(0.5f);

        var hand = Manager.player2!.GetComponent<WIntentHand>()!;
        var block = Manager.pTovik!.Transform.Children.Select(c => c.SceneObject).Single(o => o.Name == "TovikBlock10");
        var id = hand.Blocks!.IdOf(block);
        Assert.Null(hand.TryPick(id));
        world.StepSeconds(0.2f);
        Assert.Equal(1, audio.StartsOf(WSounds.Pick));
        Assert.Null(hand.TryGrab(id));
        world.StepSeconds(0.2f);
        Assert.Equal(1, audio.StartsOf(WSounds.Grab));
        var outward = Vector3.Normalize(block.Transform.Position with { Y = 0f });
        var slide = SlideVolumes(() =>
        {
            for (var i = 0; i < 40; i++)
            {
                Assert.Null(hand.TryDrag(block.Transform.Position + (outward * 3f)));
                world.Step();
            }
        });
        Assert.NotEmpty(slide);
        Assert.True(slide.Max() > 0.3f, $"the guest's push slid at most at {slide.Max():0.00}");
        Assert.Null(hand.TryRelease());

        // The guest's seat brings the tower down: it lost, and this machine's seat won.
        var tower = Manager.pTovik.Transform;
        tower.GetChild(3).Position = new Vector3(6f, 1.5f, 0f);
        tower.GetChild(4).Position = new Vector3(-6f, 1.5f, 0f);
        Assert.True(world.RunUntil(() => Manager.IsOver, 6f));
        world.StepSeconds(0.2f);
        Assert.Equal(1, Manager.LoserSeat);
        Assert.Equal(1, audio.StartsOf(WSounds.Win));
        Assert.Equal(0, audio.StartsOf(WSounds.Lose));
    }
}
