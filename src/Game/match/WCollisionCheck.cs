using System.Collections;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Physics;

/// <summary>
/// The floor trigger under the tower. Every block that reaches it is counted, removed with an effect, and a few
/// seconds later the turn is judged: two or more blocks down ends the match, one block hands the turn on once
/// the top of the tower has stopped moving.
/// </summary>
public class WCollisionCheck : Component
{
    public const string TagDraggable = "Draggable";
    public const string TagFixBlock = "FixBlock";
    public const string MsgWait = "Wait";

    /// <summary>Top blocks moving more than this in one second keep the turn open.</summary>
    public const float StillDistance = 0.15f;

    public const float EndCheckSeconds = 3.5f;

    /// <summary>Blocks removed nearer than this to the world origin get the near effect (index 1).</summary>
    public const float NearEffectDistance = 35f;

    /// <summary>Where a fallen block's overlay is parked.</summary>
    public static readonly Vector3 OverlayParking = new(1000f, 1000f, 1000f);

    public int cntCheck;

    /// <summary>The object carrying the match controller.</summary>
    public SceneObject? gManager;

    public SceneObject?[] panel_Player = new SceneObject?[3];

    public SceneObject?[] topBlock = new SceneObject?[3];

    public Vector3[] topBlockPos = new Vector3[3];

    public int iteratorNum;

    public bool isWaiting;

    public bool isOver;

    /// <summary>Effect templates: 0 far, 1 near.</summary>
    public Template?[] effectParticle = new Template?[2];

    public void SetTopBlock(SceneObject? o1, SceneObject? o2, SceneObject? o3)
    {
        topBlock[0] = o1;
        topBlock[1] = o2;
        topBlock[2] = o3;
        for (var i = 0; i < 3; i++)
        {
            if (Alive(topBlock[i]))
                topBlockPos[i] = topBlock[i]!.Transform.Position;
        }
    }

    protected override void Awake()
    {
        isOver = false;
        topBlock = new SceneObject?[3];
        topBlockPos = new Vector3[3];
    }

    protected override void OnTriggerEnter(Collider other) => BlockDown(other.SceneObject);

    /// <summary>
    /// Counts <paramref name="block"/> as down, as if it had entered the floor trigger: a tagged block is counted,
    /// removed with its effect and the turn judged; anything else is left alone.
    /// </summary>
    public void BlockDown(SceneObject block)
    {
        if (!block.CompareTag(TagDraggable) && !block.CompareTag(TagFixBlock))
            return;
        // Already counted: it is removed at the end of this frame.
        if (block.IsDestroyRequested)
            return;

        iteratorNum = 0;
        cntCheck++;
        if (Manager() is { IsOver: true })
            isOver = true;
        // The turn's block is down: whatever follows is judged, not timed, so the holder's countdown stops.
        HolderPanel()?.StopCountdown();
        if (!isOver)
        {
            StartTask(TopBlockCheck());
            StartTask(EndCheck());
        }

        var position = block.Transform.Position;
        var effect = position.Length() < NearEffectDistance ? EffectAt(1) : EffectAt(0);
        var burst = Instantiate(effect);
        if (burst is not null)
            burst.Transform.Position = position;

        if (block.Transform.ChildCount > 0)
        {
            var overlay = block.Transform.GetChild(0);
            overlay.Position = OverlayParking;
            overlay.SetParent(null);
        }

        Destroy(block);

        switch (WState.playerAutority)
        {
            case WState.PlayerAutority.eShot_1p:
                SetPanelMessage(0, MsgWait);
                break;
            case WState.PlayerAutority.eShot_2p:
                SetPanelMessage(1, MsgWait);
                break;
        }
    }

    protected virtual IEnumerator TopBlockCheck()
    {
        while (true)
        {
            for (var i = 0; i < 3; i++)
            {
                if (TopAlive(i))
                    topBlockPos[i] = topBlock[i]!.Transform.Position;
            }

            yield return new WaitSeconds(1f);

            // Judged by the top blocks still standing: with the countdown stopped once a block is down, a verdict
            // kept from before a top block went could otherwise hold the turn open for ever.
            var moved = false;
            var judged = 0;
            for (var i = 0; i < 3; i++)
            {
                if (!TopAlive(i))
                    continue;
                judged++;
                if (Vector3.Distance(topBlockPos[i], topBlock[i]!.Transform.Position) > StillDistance)
                    moved = true;
            }
            isWaiting = judged > 0 && moved;

            iteratorNum++;
            if (iteratorNum > 2)
            {
                iteratorNum = 0;
                yield break;
            }
        }
    }

    protected virtual IEnumerator EndCheck()
    {
        yield return new WaitSeconds(EndCheckSeconds);

        // A result (a time-out during the wait) already ended the match: nothing is judged or handed on.
        if (Manager() is { IsOver: true })
        {
            isOver = true;
            yield break;
        }

        if (cntCheck > 1)
        {
            if (!isOver)
                Manager()?.GameOver();
            isOver = true;
            yield break;
        }

        if (isWaiting)
        {
            StartTask(TopBlockCheck());
            StartTask(EndCheck());
            yield break;
        }

        var mode = WState.playMode;
        var holder = WState.playerAutority;
        if (mode != WState.EPlayMode.eFreeMode)
        {
            var panel = holder switch
            {
                WState.PlayerAutority.eShot_1p => 0,
                WState.PlayerAutority.eShot_2p => 1,
                WState.PlayerAutority.eShot_Com => 2,
                _ => -1,
            };
            if (panel >= 0)
                Panel(panel)?.Close();
        }

        var manager = Manager();
        switch (mode)
        {
            case WState.EPlayMode.e1PvsCom when holder == WState.PlayerAutority.eShot_1p:
                manager?.ChangePlayer(mode, WState.PlayerAutority.eShot_Com);
                WState.playerAutority = WState.PlayerAutority.eShot_Com;
                break;
            case WState.EPlayMode.e1PvsCom when holder == WState.PlayerAutority.eShot_Com:
                manager?.ChangePlayer(mode, WState.PlayerAutority.eShot_1p);
                WState.playerAutority = WState.PlayerAutority.eShot_1p;
                break;
            case WState.EPlayMode.e1Pvs2P when holder == WState.PlayerAutority.eShot_1p:
                manager?.ChangePlayer(mode, WState.PlayerAutority.eShot_2p);
                WState.playerAutority = WState.PlayerAutority.eShot_2p;
                break;
            case WState.EPlayMode.e1Pvs2P when holder == WState.PlayerAutority.eShot_2p:
                manager?.ChangePlayer(mode, WState.PlayerAutority.eShot_1p);
                WState.playerAutority = WState.PlayerAutority.eShot_1p;
                break;
            case WState.EPlayMode.eFreeMode:
                manager?.ChangePlayer(mode, WState.PlayerAutority.eShot_1p);
                break;
        }

        cntCheck = 0;
    }

    private WTopPanel? HolderPanel()
    {
        if (WState.playMode == WState.EPlayMode.eFreeMode)
            return null;
        return WState.playerAutority switch
        {
            WState.PlayerAutority.eShot_1p => Panel(0),
            WState.PlayerAutority.eShot_2p => Panel(1),
            WState.PlayerAutority.eShot_Com => Panel(2),
            _ => null,
        };
    }

    private bool TopAlive(int i) => Alive(topBlock[i]) && !topBlock[i]!.IsDestroyRequested;

    private Template? EffectAt(int i) => i < effectParticle.Length ? effectParticle[i] : null;

    private WGameManager? Manager() => Alive(gManager) ? gManager.GetComponent<WGameManager>() : null;

    private WTopPanel? Panel(int i) =>
        i < panel_Player.Length && Alive(panel_Player[i]) ? panel_Player[i]!.GetComponent<WTopPanel>() : null;

    private void SetPanelMessage(int i, string text)
    {
        var panel = Panel(i);
        if (panel?.text_Message is not null)
            panel.text_Message.Value = text;
    }
}
