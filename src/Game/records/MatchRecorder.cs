using System.Numerics;
using Engine;

/// <summary>
/// Keeps the match it sits beside: each turn (whose, the block it moved first, how long, how it ended), the
/// result, and the replay, written at the physics rate with only the blocks that moved. At the result, or when
/// the match is left early, it hands everything to the record store, which writes it on its own thread.
/// </summary>
public class MatchRecorder : Component
{
    /// <summary>A block that moved less than this since it was last written is not written again (0.1 mm).</summary>
    public const float PositionTolerance = 1e-4f;

    /// <summary>Nor one that turned less than about 0.03 degrees (1 - cos(θ/2) for θ of that size).</summary>
    public const float RotationTolerance = 4e-8f;

    /// <summary>How far a block must move from its place at the turn's start to count as the turn's block.</summary>
    public const float TurnBlockDistance = 0.05f;

    public WGameManager? gManager;

    private readonly List<TurnRecord> turns = new();
    private SceneObject[] blocks = [];
    private BlockPose[] written = [];
    private Vector3[] turnStart = [];
    private ReplayFrames? frames;
    private IRecordStore? store;
    private long startStep;
    private double startTime;
    private DateTime beganUtc;
    private int? seat;
    private int turnStep;
    private double turnTime;
    private int turnBlock = -1;
    private bool started;
    private bool finished;

    /// <summary>Where the match goes; found in the manager scene when not given.</summary>
    public IRecordStore? Store
    {
        get => store;
        set => store = value;
    }

    /// <summary>The physics step the replay's step 0 is (the runtime's count when the match began).</summary>
    public long StartStep => startStep;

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
        startTime = Time.Time;
        startStep = Physics.StepCount;
        var list = new List<SceneObject>();
        foreach (var child in manager.pTovik!.Transform.Children)
        {
            if (child.SceneObject.GetComponent<WBlock>() is not null)
                list.Add(child.SceneObject);
        }
        blocks = [.. list];
        written = new BlockPose[blocks.Length];
        turnStart = new Vector3[blocks.Length];
        // About two seconds of every block moving: most matches never grow the buffer.
        frames = new ReplayFrames(blocks.Length * ReplayFrames.MovedEntryBytes * 100);
        for (var i = 0; i < blocks.Length; i++)
        {
            var t = blocks[i].Transform;
            written[i] = new BlockPose { Position = t.Position, Rotation = t.Rotation };
            frames.AddMoved(0, i, t.Position, t.Rotation);
        }
        Physics.Stepped += OnStepped;
        OpenTurn(MatchSeats.Of(WState.playerAutority));
    }

    // The frame loop, after each physics step that moved anything.
    private void OnStepped()
    {
        var step = (int)(Physics.StepCount - startStep);
        if (finished || frames is null || step <= 0)
            return;
        for (var i = 0; i < blocks.Length; i++)
        {
            ref var last = ref written[i];
            if (last.Removed)
                continue;
            var block = blocks[i];
            if (!Alive(block) || block.IsDestroyRequested)
            {
                last.Removed = true;
                frames.AddRemoved(step, i);
                continue;
            }
            var t = block.Transform;
            var position = t.Position;
            var rotation = t.Rotation;
            if (Vector3.DistanceSquared(position, last.Position) > PositionTolerance * PositionTolerance
                || 1f - MathF.Abs(Quaternion.Dot(rotation, last.Rotation)) > RotationTolerance)
            {
                last.Position = position;
                last.Rotation = rotation;
                frames.AddMoved(step, i, position, rotation);
            }
            if (turnBlock < 0 && Vector3.DistanceSquared(position, turnStart[i]) > TurnBlockDistance * TurnBlockDistance)
                turnBlock = i;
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
        for (var i = 0; i < blocks.Length; i++)
            turnStart[i] = written[i].Position;
    }

    private void CloseTurn(TurnEnd end)
    {
        if (seat is not { } s)
            return;
        var block = turnBlock >= 0 ? blocks[turnBlock].Name : null;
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
        var steps = Math.Max(1, (int)(Physics.StepCount - startStep));
        steps = Math.Max(steps, frames!.LastStep);
        // The last frame puts every block exactly where the match left it, below the tolerance too.
        var height = 0f;
        var baseY = manager is not null && Alive(manager.pTovik) ? manager.pTovik.Transform.Position.Y : 0f;
        for (var i = 0; i < blocks.Length; i++)
        {
            ref var last = ref written[i];
            if (last.Removed)
                continue;
            var block = blocks[i];
            if (!Alive(block) || block.IsDestroyRequested)
            {
                last.Removed = true;
                frames.AddRemoved(steps, i);
                continue;
            }
            var t = block.Transform;
            if (t.Position != last.Position || t.Rotation != last.Rotation)
            {
                last.Position = t.Position;
                last.Rotation = t.Rotation;
                frames.AddMoved(steps, i, t.Position, t.Rotation);
            }
            height = MathF.Max(height, t.Position.Y + t.LossyScale.Y * 0.5f - baseY);
        }

        var mode = MatchModes.Of(WState.playMode);
        var set = manager?.BlockSet;
        var record = new MatchRecord
        {
            BeganUtc = beganUtc,
            EndedUtc = DateTime.UtcNow,
            GameSeconds = (float)(Time.Time - startTime),
            Mode = mode,
            ComputerLevel = mode == MatchMode.VsComputer ? manager?.player_com?.GetComponent<WComputer>()?.level.ToString() : null,
            Tower = Prefs.GetInt(WPrefKeys.CurBlockNum),
            TowerTitleEn = set?.m_strTitle_En ?? "",
            TowerTitleKr = set?.m_strTitle_Kr ?? "",
            Floors = set?.m_nFloorNum ?? 0,
            BlockType = Prefs.GetInt(WPrefKeys.TovikMat),
            Seats = MatchModes.Seats(mode),
            Turns = [.. turns],
            ResultKey = end == MatchEnd.LeftEarly ? null : manager?.Result,
            WinnerSeat = end == MatchEnd.LeftEarly ? null : MatchModes.Winner(mode, manager?.LoserSeat),
            End = end,
            FinalHeight = height,
        };
        Kept = record;
        KeptReplay = new Replay(record, [.. blocks.Select(b => b.Name)], frames, steps);
        store?.Keep(record, KeptReplay);
    }
}
