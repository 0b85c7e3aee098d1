using Engine;
using Engine.Physics;
using Velkor.Sound;

/// <summary>
/// The match's sounds, through the sound service, from what the match does: a pick and a grab by either hand, a slide
/// whose loudness and pitch follow the held block's speed, a knock for every hit between blocks as loud as the hit,
/// a knock for each block that reaches the floor and a crash when the second one comes down in a turn (the tower
/// falls), a tick for each of the last ten seconds of a countdown, and a sting for the result: the win sting when a
/// player beat the computer or in a two-player match, the lose sting when the computer won or in free mode.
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
    private WBlockDrag[] hands = [];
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
        hands = Runtime.FindObjectsOfType<WBlockDrag>().ToArray();
        lastPicked = new SceneObject?[hands.Length];
        lastHolding = new bool[hands.Length];
        lastSeconds = new int[manager?.panel_Player.Length ?? 0];
        for (var i = 0; i < lastSeconds.Length; i++)
            lastSeconds[i] = WTopPanel.TurnSeconds;
    }

    protected override void Update()
    {
        GatherTower();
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
            if (!Alive(hand))
                continue;
            var picked = Alive(hand._pickOBJ) ? hand._pickOBJ : null;
            var holding = hand.dragable && picked is not null;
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
        var speed = held.Velocity.Length();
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
            var change = track.Step(body.Velocity);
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
        var playerWon = WState.playMode switch
        {
            WState.EPlayMode.e1PvsCom => WState.playerAutority == WState.PlayerAutority.eShot_Com,
            WState.EPlayMode.e1Pvs2P => true,
            _ => false,
        };
        WSounds.Play(playerWon ? WSounds.Win : WSounds.Lose, 1f);
    }

    /// <summary>A block's speed as last seen, and when it last knocked.</summary>
    private sealed class SpeedTrack
    {
        private System.Numerics.Vector3 last;
        private bool seen;

        public double LastKnock { get; set; } = double.NegativeInfinity;

        /// <summary>How much the velocity changed since the last frame (0 the first time).</summary>
        public float Step(System.Numerics.Vector3 velocity)
        {
            var change = seen ? (velocity - last).Length() : 0f;
            last = velocity;
            seen = true;
            return change;
        }
    }
}
