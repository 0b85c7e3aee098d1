using Engine;
using Engine.Physics;
using Velkor.Sound;

/// <summary>
/// The match's sounds, through the sound service, from what the match does: a pick and a grab by either hand, a slide
/// whose loudness and pitch follow the held block's speed, a knock for every hit between blocks as loud as the hit,
/// a knock for each block that reaches the floor and a crash when the second one comes down in a turn (the tower
/// falls), a tick for each of the last ten seconds of a countdown, and a sting for the result: the win sting when a
/// player beat the computer or in a two-player match, the lose sting when the computer won or in free mode; online,
/// the win sting when this machine's seat won. A block the physics moves has its speed from its body; a block
/// moved by position (an online guest draws the host's tower) has it from where it was drawn, frame to frame.
/// </summary>
public class WMatchSounds : Component
{
    /// <summary>A change of a block's speed within one frame above this (m/s) is a hit worth a knock.</summary>
    public const float KnockThreshold = 0.6f;

    /// <summary>A change of speed at or above this knocks at full loudness.</summary>
    public const float FullKnock = 4f;

    /// <summary>At most one knock per block in this time, and at most <see cref="MaxKnocksPerFrame"/> a frame: a tower coming down is a crash, not a wall of knocks.</summary>
    public const float KnockGap = 0.12f;

    public const int MaxKnocksPerFrame = 3;

    /// <summary>The countdown ticks from this many seconds left.</summary>
    public const int TickFrom = 10;

    /// <summary>The held block's speed (m/s) at which the slide is at full loudness.</summary>
    public const float FullSlideSpeed = 2.5f;

    public WGameManager? manager;
    public WCollisionCheck? collCheck;

    private readonly List<(Rigidbody Body, SpeedTrack Track)> bodies = new();
    private readonly Random pitches = new(17);
    private IHandView[] hands = [];
    private SceneObject?[] lastPicked = [];
    private bool[] lastHolding = [];
    private int[] lastSeconds = [];
    private SoundHandle slide = SoundHandle.None;
    private Rigidbody? slideBody;
    private int lastDown;
    private bool crashed;
    private bool ended;
    private SceneObject? gathered;

    protected override void Start()
    {
        if (hands.Length == 0)
            HearHands(Runtime.FindObjectsOfType<WBlockDrag>().ToArray());
        lastSeconds = new int[manager?.panel_Player.Length ?? 0];
        for (var i = 0; i < lastSeconds.Length; i++)
            lastSeconds[i] = WTopPanel.TurnSeconds;
    }

    /// <summary>The hands heard from now on, one a seat (an online match's: hands moved by intents or seen from messages).</summary>
    public void HearHands(params IHandView[] views)
    {
        hands = views;
        lastPicked = new SceneObject?[views.Length];
        lastHolding = new bool[views.Length];
    }

    protected override void Update()
    {
        GatherTower();
        Measure();
        Hands();
        Knocks();
        Floor();
        Countdown();
        Result();
    }

    protected override void OnDisable() => StopSlide();

    private void GatherTower()
    {
        var tower = manager?.pTovik;
        if (!Alive(tower) || tower == gathered || tower.Transform.ChildCount == 0)
            return;
        gathered = tower;
        bodies.Clear();
        foreach (var body in tower.GetComponentsInChildren<Rigidbody>())
            bodies.Add((body, new SpeedTrack()));
    }

    private void Hands()
    {
        Rigidbody? held = null;
        for (var i = 0; i < hands.Length; i++)
        {
            var hand = hands[i];
            if (hand is EngineObject o && !Alive(o))
                continue;
            var picked = hand.Picked;
            var holding = hand.IsHolding && picked is not null;
            if (picked is not null && picked != lastPicked[i] && !holding)
                WSounds.Play(WSounds.Pick, 0.8f);
            if (holding && !lastHolding[i])
                WSounds.Play(WSounds.Grab, 0.9f);
            lastPicked[i] = picked;
            lastHolding[i] = holding;
            if (holding)
                held = picked!.GetComponent<Rigidbody>();
        }
        if (held is null)
        {
            StopSlide();
            return;
        }
        if (held != slideBody || !slide.IsPlaying)
        {
            StopSlide();
            slideBody = held;
            slide = WSounds.PlayHandled(WSounds.Slide, 0f, 1f, loop: true);
        }
        var speed = SpeedOf(held);
        var share = Math.Clamp(speed / FullSlideSpeed, 0f, 1f);
        // Below a crawl the slide is silent: a block held still makes no sound.
        slide.Volume = share < 0.04f ? 0f : 0.15f + (0.85f * share);
        slide.Pitch = 0.8f + (0.5f * share);
    }

    private void StopSlide()
    {
        slide.Stop();
        slide = SoundHandle.None;
        slideBody = null;
    }

    /// <summary>Every block's velocity this frame, and how much it changed since the last.</summary>
    private void Measure()
    {
        var step = Time.DeltaTime;
        for (var i = 0; i < bodies.Count; i++)
        {
            var (body, track) = bodies[i];
            if (Alive(body))
                track.Step(body, step);
        }
    }

    private float SpeedOf(Rigidbody body)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].Body == body)
                return bodies[i].Track.Velocity.Length();
        }
        return body.IsKinematic ? 0f : body.Velocity.Length();
    }

    private void Knocks()
    {
        var now = Time.Time;
        var played = 0;
        for (var i = 0; i < bodies.Count; i++)
        {
            var (body, track) = bodies[i];
            // The held block's own speed changes are the hand's pull; what it hits knocks on the neighbour's side.
            if (!Alive(body) || body == slideBody)
                continue;
            var change = track.Change;
            if (change < KnockThreshold || played >= MaxKnocksPerFrame || now - track.LastKnock < KnockGap)
                continue;
            track.LastKnock = now;
            played++;
            var loudness = Math.Clamp((change - KnockThreshold) / (FullKnock - KnockThreshold), 0f, 1f);
            if (SoundPlayer.Instance is { } player && player.GetSoundClip(WSounds.Knock) is { } clip)
                player.PlayHandled(clip, 0.15f + (0.85f * loudness), 0.9f + (0.25f * (float)pitches.NextDouble()));
        }
    }

    private void Floor()
    {
        if (collCheck is null)
            return;
        var down = collCheck.cntCheck;
        if (down > lastDown)
        {
            WSounds.Play(WSounds.Knock, 0.8f);
            if (down >= 2 && !crashed)
            {
                crashed = true;
                WSounds.Play(WSounds.Crash, 1f);
                Log.Info($"The tower falls: {down} blocks down this turn");
            }
        }
        else if (down == 0)
        {
            crashed = false;
        }
        lastDown = down;
    }

    private void Countdown()
    {
        if (manager is null)
            return;
        for (var i = 0; i < lastSeconds.Length; i++)
        {
            if (manager.Panel(i) is not { } panel)
                continue;
            var left = panel.SecondsLeft;
            if (left < lastSeconds[i] && left is > 0 and <= TickFrom && panel.IsCounting)
                WSounds.Play(WSounds.Tick, left <= 3 ? 1f : 0.7f);
            lastSeconds[i] = left;
        }
    }

    private void Result()
    {
        if (ended || manager is not { IsOver: true })
            return;
        ended = true;
        StopSlide();
        var playerWon = manager.LocalSeat is { } seat ? manager.LoserSeat is { } loser && loser != seat : WState.playMode switch
        {
            WState.EPlayMode.e1PvsCom => WState.playerAutority == WState.PlayerAutority.eShot_Com,
            WState.EPlayMode.e1Pvs2P => true,
            _ => false,
        };
        WSounds.Play(playerWon ? WSounds.Win : WSounds.Lose, 1f);
    }

    /// <summary>A block's velocity as last seen, how much it changed, and when it last knocked.</summary>
    private sealed class SpeedTrack
    {
        private System.Numerics.Vector3 lastPosition;
        private bool seen;

        public double LastKnock { get; set; } = double.NegativeInfinity;

        public System.Numerics.Vector3 Velocity { get; private set; }

        /// <summary>How much the velocity changed in the last frame (0 the first time).</summary>
        public float Change { get; private set; }

        /// <summary>
        /// Takes this frame's velocity: the body's own while the physics moves it, or the distance it was moved
        /// over the frame's time when it is moved by position. A frame without time (paused) changes nothing.
        /// </summary>
        public void Step(Rigidbody body, float deltaTime)
        {
            var position = body.Transform.Position;
            if (deltaTime <= 0f)
            {
                lastPosition = position;
                Change = 0f;
                return;
            }
            var velocity = body.IsKinematic ? (seen ? (position - lastPosition) / deltaTime : System.Numerics.Vector3.Zero) : body.Velocity;
            Change = seen ? (velocity - Velocity).Length() : 0f;
            Velocity = velocity;
            lastPosition = position;
            seen = true;
        }
    }
}
