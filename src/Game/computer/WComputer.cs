using System.Collections;
using Engine;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// The computer's seat. One endless driver runs a state task at a time: it waits while the human plays; given the
/// turn it searches a block, shows it (camera swing, red overlay), pushes it once along its forward axis and goes
/// back to waiting. The fallen block, seen by the fall detector, hands the turn back; this seat never does.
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
    public Color redColor = new(1f, 0f, 0f, 0.7f);
    public int selectedFloor;

    private WBlockChooser? chooser;
    private bool reportedNoTower;
    private bool stopped;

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
        yield return new WaitSeconds(1f);
        var block = EngineObject.Alive(selectedBlock) ? selectedBlock : null;
        var nav = Camera.GetMain(Runtime)?.SceneObject.GetComponent<CameraNav>();
        if (block is not null && nav is not null)
            nav.Cam_event(nav.distance, block.Transform.LocalEulerAngles.Y, 0f, block.Transform.Position, true, 0f, 0f, 2f);
        yield return null;
        block = EngineObject.Alive(selectedBlock) ? selectedBlock : null;
        if (block is not null && EngineObject.Alive(redBlock))
            WSelectionOverlay.Lay(redBlock, block, selectedBlockMesh, OverlayScale, redColor);
        yield return new WaitSeconds(3f);
        SetState(ComputerState.Push);
    }

    private IEnumerator Push()
    {
        topPanel?.SetMessage("Push");
        yield return null;
        if (EngineObject.Alive(selectedBlock))
        {
            var floor = selectedBlock.GetComponent<WBlock>()?.floor ?? 0;
            var force = WShotPower.PushForce(_shotPower, floor);
            selectedBlock.GetComponent<Rigidbody>()?.AddForce(selectedBlock.Transform.Forward * force, ForceMode.Force);
        }
        yield return new WaitSeconds(1f);
        SetState(ComputerState.End);
    }

    private IEnumerator End()
    {
        yield return null;
        yield return new WaitSeconds(1f);
        SetState(ComputerState.Wait);
    }
}
