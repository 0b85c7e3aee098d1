using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// The computer's seat. One endless driver runs a state task at a time: it waits while the human plays; given the
/// turn it searches a block, shows it (camera swing, red overlay), pushes it once along its forward axis and goes
/// back to waiting. The fallen block, seen by the fall detector, hands the turn back; this seat never does.
/// Its level decides how it plays: <see cref="ComputerLevel.Normal"/> as described; <see cref="ComputerLevel.Easy"/>
/// now and then pushes off-centre or too hard, as a person does; <see cref="ComputerLevel.Hard"/> tries every block
/// it may push, from either end, in copies of the physics world while it shows its choice, and takes the push that
/// leaves the tower most settled. Its pauses vary a little from turn to turn.
/// </summary>
public class WComputer : Component
{
    public const float OverlayScale = 1.02f;

    /// <summary>The computer's current state; class-wide, so the match controller can write it and the next match resets it.</summary>
    public static ComputerState comState;

    public SceneObject? selectedBlock;
    public SceneObject? pBlock;
    public SceneObject? redBlock;
    public Mesh[] selectedBlockMesh = Array.Empty<Mesh>();
    public int floorNum;
    public WTopPanel? topPanel;
    public bool _isNewState;
    public int _shotPower;
    public Color redColor = WSelectionOverlay.Red;
    public int selectedFloor;

    private WBlockChooser? chooser;
    private bool reportedNoTower;
    private bool stopped;
    private WPushLookahead? lookahead;
    private PushPlan plan;
    // The hard computer's chosen push (its block is the selected block), until it is made.
    private Vector3? chosenForce;
    private readonly List<TimeSpan> thinkTimes = new();

    /// <summary>How the chosen block is pushed: the force, and where on the block it acts (its centre when none).</summary>
    public readonly record struct PushPlan(Vector3 Force, Vector3? Point, string Kind);

    /// <summary>Share of the easy computer's pushes that go wrong.</summary>
    public const float EasyErrorRate = 0.4f;

    /// <summary>Pushes the hard computer tries for each block it may push: along the block's forward axis and from its other end.</summary>
    public const int HardPushesPerBlock = 2;

    /// <summary>How long each of the hard computer's looks ahead took this match (wall time, from the world's copies to the last try's end).</summary>
    public IReadOnlyList<TimeSpan> ThinkTimes => thinkTimes;

    /// <summary>How the computer plays; the match sets it from the lobby's choice.</summary>
    public ComputerLevel level = ComputerLevel.Normal;

    /// <summary>The computer's latest push: what kind it was ("push", "off-centre", "too hard", "looked ahead").</summary>
    public string LastPushKind => plan.Kind ?? "";

    /// <summary>Pushes made this match.</summary>
    public int Pushes { get; private set; }

    /// <summary>The stored level name ("Easy", "Normal", "Hard"); anything else, and nothing, is Normal.</summary>
    public static ComputerLevel LevelFromName(string? name) => name switch
    {
        "Easy" => ComputerLevel.Easy,
        "Hard" => ComputerLevel.Hard,
        _ => ComputerLevel.Normal,
    };

    public enum ComputerLevel
    {
        Easy = 0,
        Normal = 1,
        Hard = 2,
    }

    public enum ComputerState
    {
        Wait = 0,
        Search = 1,
        Select = 2,
        Push = 3,
        End = 4,
    }

    /// <summary>Source of the search's random draws; tests give it a seed.</summary>
    public Random Random { get; set; } = new();

    public void SetBlockInfo(SceneObject? parents, int _floorNum)
    {
        pBlock = parents;
        floorNum = _floorNum;
        SetShotPower();
    }

    public void SetShotPower() => _shotPower = WShotPower.ForFloors(floorNum);

    public void SetState(ComputerState newState)
    {
        _isNewState = true;
        comState = newState;
    }

    /// <summary>The match is over: whatever the computer was doing ends here and it only waits from now on.</summary>
    public void StopPlaying()
    {
        stopped = true;
        StopAllTasks();
        DropLookahead();
        SetState(ComputerState.Wait);
        if (IsActiveAndEnabled)
            StartTask(Drive());
    }

    /// <summary>The computer has put its hand down for the rest of the match.</summary>
    public bool IsStopped => stopped;

    protected override void Awake()
    {
        // The seat carries its own game-state holder; give it one if the scene left it out.
        var state = GetComponent<WState>() ?? SceneObject.AddComponent<WState>();
        floorNum = state.TovikFloorTotalNum;
        _isNewState = true;
        comState = ComputerState.Wait;
    }

    protected override void OnEnable() => StartTask(Drive());

    protected override void OnDisable() => DropLookahead();

    private IEnumerator Drive()
    {
        while (true)
        {
            _isNewState = false;
            if (stopped)
                comState = ComputerState.Wait;
            yield return StartTask(StateTask(comState));
        }
    }

    private IEnumerator StateTask(ComputerState state) => state switch
    {
        ComputerState.Search => Search(),
        ComputerState.Select => Select(),
        ComputerState.Push => Push(),
        ComputerState.End => End(),
        _ => Wait(),
    };

    private IEnumerator Wait()
    {
        topPanel?.SetMessage("Wait");
        do
        {
            yield return null;
        }
        while (!_isNewState);
    }

    private IEnumerator Search()
    {
        WState.playerAutority = WState.PlayerAutority.eShot_Com;
        topPanel?.SetMessage("Search");
        yield return null;
        while (!TryChoose())
            yield return null;
        if (level == ComputerLevel.Hard)
            StartLookahead();
        SetState(ComputerState.Select);
    }

    private bool TryChoose()
    {
        if (!EngineObject.Alive(pBlock))
        {
            if (!reportedNoTower)
                Log.Info($"WComputer on '{Name}': no tower to search; SetBlockInfo has not been given one.");
            reportedNoTower = true;
            return false;
        }
        chooser ??= new WBlockChooser(Random);
        var attempt = chooser.TryChoose(pBlock.Transform, floorNum, selectedFloor, b => b.GetComponent<WBlock>()?.floor);
        selectedFloor = attempt.Floor;
        if (attempt.Block is not null)
            selectedBlock = attempt.Block;
        return attempt.Succeeded;
    }

    private IEnumerator Select()
    {
        topPanel?.SetMessage("Select");
        yield return new WaitSeconds(Vary(1f));
        // The hard computer's tries have had this second on worker threads; its choice is known from here on.
        if (lookahead is not null)
            TakeLookahead();
        var block = EngineObject.Alive(selectedBlock) ? selectedBlock : null;
        var nav = Camera.GetMain(Runtime)?.SceneObject.GetComponent<CameraNav>();
        if (block is not null && nav is not null)
        {
            var view = WCameraViews.BlockView(block, nav.distance, nav.minDistance, nav.maxDistance);
            nav.Cam_event(view.Distance, view.Yaw, view.Pitch, block.Transform.Position, true, 0f, 0f, 2f);
        }
        yield return null;
        block = EngineObject.Alive(selectedBlock) ? selectedBlock : null;
        if (block is not null && EngineObject.Alive(redBlock))
            WSelectionOverlay.Lay(redBlock, block, selectedBlockMesh, OverlayScale, redColor);
        yield return new WaitSeconds(Vary(3f));
        SetState(ComputerState.Push);
    }

    private IEnumerator Push()
    {
        topPanel?.SetMessage("Push");
        yield return null;
        if (EngineObject.Alive(selectedBlock))
        {
            var push = PlanPush(selectedBlock);
            var body = selectedBlock.GetComponent<Rigidbody>();
            if (push.Point is { } point)
                body?.AddForceAtPosition(push.Force, point, ForceMode.Force);
            else
                body?.AddForce(push.Force, ForceMode.Force);
            plan = push;
            Pushes++;
            Log.Info($"Computer ({level}) pushes {selectedBlock.Name}: {push.Kind}");
        }
        yield return new WaitSeconds(Vary(1f));
        SetState(ComputerState.End);
    }

    /// <summary>
    /// The push for the chosen block: the base force along its forward axis; on the easy level, now and then, near
    /// its edge (it twists and drags its neighbours) or much too hard and a little askew.
    /// </summary>
    private PushPlan PlanPush(SceneObject block)
    {
        var floor = block.GetComponent<WBlock>()?.floor ?? 0;
        var force = block.Transform.Forward * WShotPower.PushForce(_shotPower, floor);
        if (level == ComputerLevel.Hard && chosenForce is { } chosen)
        {
            chosenForce = null;
            return new PushPlan(chosen, null, "looked ahead");
        }
        if (level != ComputerLevel.Easy || Random.NextDouble() >= EasyErrorRate)
            return new PushPlan(force, null, level == ComputerLevel.Hard ? "looked ahead" : "push");
        if (Random.Next(2) == 0)
        {
            // Near the block's edge: it twists as it goes and drags the floor above with it.
            var side = (Random.Next(2) == 0 ? -1f : 1f) * (0.4f + 0.1f * (float)Random.NextDouble());
            var point = block.Transform.Position + block.Transform.Right * side * block.Transform.LossyScale.X;
            return new PushPlan(force * (1.6f + 0.4f * (float)Random.NextDouble()), point, "off-centre");
        }
        // A jab: far too strong and a little off the block's axis, so it shoves its neighbours too.
        var twist = (Random.Next(2) == 0 ? -1f : 1f) * (12f + 13f * (float)Random.NextDouble()) * MathF.PI / 180f;
        var jab = Vector3.Transform(force * (2.5f + (float)Random.NextDouble()), Quaternion.CreateFromAxisAngle(Vector3.UnitY, twist));
        return new PushPlan(jab, null, "too hard");
    }

    /// <summary>The hard level's candidates: blocks the search could have chosen, the search's own first.</summary>
    private void StartLookahead()
    {
        DropLookahead();
        chosenForce = null;
        if (!EngineObject.Alive(pBlock) || !EngineObject.Alive(selectedBlock))
            return;
        var tower = pBlock.Transform;
        var full = WBlockChooser.AnyFullMiddleFloor(tower, floorNum);
        var pool = new List<SceneObject>();
        foreach (var child in tower.Children)
        {
            var block = child.SceneObject;
            if (block == selectedBlock || !WBlockChooser.IsPresent(child) || block.GetComponent<WBlock>() is not { } info)
                continue;
            if (info.floor <= 1 || info.floor >= floorNum)
                continue;
            if (full && WBlockChooser.CountOnFloor(tower, info.floor) < 3)
                continue;
            pool.Add(block);
        }
        // Every block it may push, the search's own first, each from both ends: the choice depends on the tower alone.
        var candidates = new List<WPushLookahead.Candidate>();
        foreach (var block in pool.Prepend(selectedBlock))
        {
            var force = Candidate(block).Force;
            candidates.Add(new WPushLookahead.Candidate(block, force));
            candidates.Add(new WPushLookahead.Candidate(block, -force));
        }
        lookahead = new WPushLookahead(Physics, candidates);
    }

    private WPushLookahead.Candidate Candidate(SceneObject block)
    {
        var floor = block.GetComponent<WBlock>()?.floor ?? 0;
        return new WPushLookahead.Candidate(block, block.Transform.Forward * WShotPower.PushForce(_shotPower, floor));
    }

    private void TakeLookahead()
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        WPushLookahead.Candidate? best;
        try
        {
            best = lookahead!.Best();
        }
        catch (Exception ex)
        {
            // The search's own block is still a fair choice.
            Log.Warning($"WComputer on '{Name}': looking ahead failed ({ex.GetType().Name}: {ex.Message}); pushing the block it searched.");
            best = null;
        }
        waited.Stop();
        thinkTimes.Add(lookahead!.ThinkTime);
        if (best is { } choice && EngineObject.Alive(choice.Block) && WBlockChooser.IsPresent(choice.Block.Transform))
        {
            selectedBlock = choice.Block;
            chosenForce = choice.Force;
            selectedFloor = choice.Block.GetComponent<WBlock>()?.floor ?? selectedFloor;
            Log.Info($"Computer (Hard) tried {lookahead!.Candidates.Count} pushes and takes {choice.Block.Name} (the choice waited {waited.Elapsed.TotalMilliseconds:0} ms for the tries)");
        }
        DropLookahead();
    }

    private void DropLookahead()
    {
        lookahead?.Dispose();
        lookahead = null;
    }

    /// <summary>A pause of about <paramref name="seconds"/>: between 85% and 125% of it, so turns do not tick like a clock.</summary>
    private float Vary(float seconds) => seconds * (0.85f + 0.4f * (float)Random.NextDouble());

    private IEnumerator End()
    {
        yield return null;
        yield return new WaitSeconds(Vary(1f));
        SetState(ComputerState.Wait);
    }
}
