using System.Numerics;
using Engine;

/// <summary>
/// Keeps the match it sits beside: each turn (whose, the block it moved first, how long, how it ended), the
/// result, and the replay: the tower's state in the snapshot format after every physics step that moved anything,
/// each written against the one before, so only what moved is kept. At the result, or when the match is left
/// early, it hands everything to the record store, which compresses and writes it on its own thread.
/// </summary>
public class MatchRecorder : Component
{
    /// <summary>How far a block must move from its place at the turn's start to count as the turn's block.</summary>
    public const float TurnBlockDistance = 0.05f;

    public WGameManager? gManager;

    private readonly List<TurnRecord> turns = new();
    private SnapshotBlocks? blocks;
    private Engine.Physics.Rigidbody?[] bodies = [];
    private BlockState[] states = [];
    private string[] names = [];
    private TowerSnapshot? turnStart;
    private ReplayFrames? frames;
    private IRecordStore? store;
    private long startStep;
    private double startTime;
    private DateTime beganUtc;
    private int? seat;
    private int turnStep;
    private double turnTime;
    private int turnBlock = -1;
    private long recordingTicks;
    private bool started;
    private MatchMode mode;
    private int localSeat;
    private bool finished;

    /// <summary>Where the match goes; found in the manager scene when not given.</summary>
    public IRecordStore? Store
    {
        get => store;
        set => store = value;
    }

    /// <summary>The physics step the replay's step 0 is (the runtime's count when the match began).</summary>
    public long StartStep => startStep;

    /// <summary>Wall time spent recording after physics steps so far (for the benchmark).</summary>
    public TimeSpan RecordingTime => System.Diagnostics.Stopwatch.GetElapsedTime(0, recordingTicks);

    /// <summary>The match has been handed to the store.</summary>
    public bool IsFinished => finished;

    /// <summary>The record handed over at the end (for tests and the replay that follows).</summary>
    public MatchRecord? Kept { get; private set; }

    public Replay? KeptReplay { get; private set; }

    protected override void Start()
    {
        store ??= RecordBook.Find(Runtime);
    }

    protected override void Update()
    {
        if (finished)
            return;
        var manager = gManager;
        if (!started)
        {
            if (manager is null || manager.BlockSet is null || !Alive(manager.pTovik))
                return;
            Begin(manager);
        }
        if (manager is null)
            return;
        if (manager.IsOver)
        {
            Finish(manager.EndedBy ?? MatchEnd.TowerFell);
            return;
        }
        var holder = MatchSeats.Of(WState.playerAutority);
        if (holder != seat)
        {
            CloseTurn(TurnEnd.HandedOn);
            OpenTurn(holder);
        }
    }

    protected override void OnDestroy() => LeaveEarly();

    protected override void OnApplicationQuit() => LeaveEarly();

    private void LeaveEarly()
    {
        if (started && !finished)
            Finish(MatchEnd.LeftEarly);
    }

    private void Begin(WGameManager manager)
    {
        started = true;
        beganUtc = DateTime.UtcNow;
        // An online match runs the two-player rules; the session says it is online and which seat is this side's.
        mode = MatchModes.Of(WState.playMode);
        localSeat = MatchSeats.First;
        if (WOnlineSession.Find(Runtime) is { State: OnlineState.Playing } session)
        {
            mode = MatchMode.Online;
            localSeat = session.Role == OnlineRole.Host ? MatchSeats.First : MatchSeats.Second;
        }
        startTime = Time.Time;
        startStep = Physics.StepCount;
        blocks = new SnapshotBlocks(manager.pTovik!.Transform);
        names = new string[blocks.Count];
        bodies = new Engine.Physics.Rigidbody?[blocks.Count];
        for (var i = 0; i < blocks.Count; i++)
        {
            names[i] = blocks[i]?.Name ?? "";
            bodies[i] = blocks[i]?.GetComponent<Engine.Physics.Rigidbody>();
        }
        frames = new ReplayFrames(256 * 1024);
        var first = blocks.Capture(0);
        states = (BlockState[])first.Blocks.Clone();
        frames.Add(first);
        Physics.Stepped += OnStepped;
        OpenTurn(MatchSeats.Of(WState.playerAutority));
    }

    // The frame loop, after each physics step that moved anything.
    private void OnStepped()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        Capture();
        recordingTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
    }

    private void Capture()
    {
        var step = (int)(Physics.StepCount - startStep);
        if (finished || frames is null || blocks is null || step <= frames.LastStep)
            return;
        // A sleeping body has not moved: only awake blocks (a handful, most steps) are read and quantised.
        var changed = false;
        for (var i = 0; i < states.Length; i++)
        {
            ref var now = ref states[i];
            if (!now.Present)
                continue;
            var block = blocks[i];
            var next = block is null ? now with { Present = false }
                : bodies[i] is { IsSleeping: true } ? now
                : BlockState.From(block.Transform.Position, block.Transform.Rotation);
            if (next == now)
                continue;
            now = next;
            changed = true;
        }
        if (!changed)
            return;
        var state = new TowerSnapshot((uint)step, (BlockState[])states.Clone());
        if (!frames.Add(state) || turnBlock >= 0 || turnStart is null)
            return;
        for (var i = 0; i < state.Count; i++)
        {
            if (Vector3.DistanceSquared(state.Blocks[i].Position, turnStart.Blocks[i].Position) > TurnBlockDistance * TurnBlockDistance
                || state.Blocks[i].Present != turnStart.Blocks[i].Present)
            {
                turnBlock = i;
                break;
            }
        }
    }

    private void OpenTurn(int? holder)
    {
        seat = holder;
        if (holder is null)
            return;
        turnStep = (int)(Physics.StepCount - startStep);
        turnTime = Time.Time;
        turnBlock = -1;
        turnStart = frames?.Last;
    }

    private void CloseTurn(TurnEnd end)
    {
        if (seat is not { } s)
            return;
        var block = turnBlock >= 0 ? names[turnBlock] : null;
        turns.Add(new TurnRecord(s, block, (float)(Time.Time - turnTime), end, turnStep));
        seat = null;
    }

    private void Finish(MatchEnd end)
    {
        finished = true;
        Physics.Stepped -= OnStepped;
        var manager = gManager;
        CloseTurn(end switch
        {
            MatchEnd.TowerFell => TurnEnd.TowerFell,
            MatchEnd.TimeRanOut => TurnEnd.TimeRanOut,
            _ => TurnEnd.LeftEarly,
        });
        // The last state puts every block where the match left it (a fallen block marked gone).
        var steps = Math.Max(frames!.LastStep + 1, (int)(Physics.StepCount - startStep));
        var tower = blocks!;
        frames.Add(tower.Capture((uint)steps, frames.Last));
        var height = 0f;
        var baseY = manager is not null && Alive(manager.pTovik) ? manager.pTovik.Transform.Position.Y : 0f;
        for (var i = 0; i < tower.Count; i++)
        {
            if (tower[i] is { } block)
                height = MathF.Max(height, block.Transform.Position.Y + block.Transform.LossyScale.Y * 0.5f - baseY);
        }

        var set = manager?.BlockSet;
        var record = new MatchRecord
        {
            BeganUtc = beganUtc,
            EndedUtc = DateTime.UtcNow,
            GameSeconds = (float)(Time.Time - startTime),
            Mode = mode,
            ComputerLevel = mode == MatchMode.VsComputer ? manager?.player_com?.GetComponent<WComputer>()?.level.ToString() : null,
            Tower = manager?.TowerNumber ?? 0,
            TowerTitleEn = set?.m_strTitle_En ?? "",
            TowerTitleKr = set?.m_strTitle_Kr ?? "",
            Floors = set?.m_nFloorNum ?? 0,
            BlockType = Prefs.GetInt(WPrefKeys.TovikMat),
            Seats = MatchModes.Seats(mode),
            Turns = [.. turns],
            ResultKey = end == MatchEnd.LeftEarly ? null : manager?.Result,
            WinnerSeat = end == MatchEnd.LeftEarly ? null : MatchModes.Winner(mode, manager?.LoserSeat),
            LocalSeat = localSeat,
            End = end,
            FinalHeight = height,
        };
        Kept = record;
        KeptReplay = new Replay(record, names, frames, steps);
        store?.Keep(record, KeptReplay);
    }
}
