using System.Globalization;
using Engine;
using Engine.Assets;
using Engine.Audio;
using Engine.Input;

/// <summary>
/// Runs one match: builds the chosen tower, hands it to the computer and the fall detector, opens the first
/// player's turn, opens the pause panel on the back key, and offers the turn change and the two endings.
/// </summary>
public class WGameManager : Component
{
    public const string TemplatePathPrefix = "TovikBlockSet/TovikBlockSet_";

    public const string MsgSelect = "Select";

    /// <summary>Before the tower is built: its parent. Afterwards: the tower itself.</summary>
    public SceneObject? pTovik;

    public SceneObject? player1;

    public SceneObject? player2;

    public SceneObject? player_com;

    /// <summary>Turn panels: 0 first player, 1 second player, 2 computer.</summary>
    public SceneObject?[] panel_Player = new SceneObject?[3];

    public WCollisionCheck? collCheck;

    public WPannel_Winner? pWinner;

    public WPannel_Option? pOption;

    public bool isOptionShow;

    /// <summary>Says whose turn begins; optional.</summary>
    public WTurnBanner? turnBanner;

    /// <summary>The controls card a first match shows; optional.</summary>
    public WControlsCard? controlsCard;

    /// <summary>The key that brings the camera back to the whole tower.</summary>
    public const Key ResetViewKey = Key.R;

    // The first player's view when the computer's turn began: it comes back when the player's turn does.
    private CameraNav.View? playerView;

    /// <summary>The first player's view kept over the computer's turn, if one began.</summary>
    public CameraNav.View? PlayerView => playerView;

    public AudioClip? aC;

    public AudioSource? aS;

    private WBlockSet? blockSet;
    private bool isOver;

    /// <summary>The tower's block set, once built.</summary>
    public WBlockSet? BlockSet => blockSet;

    /// <summary>
    /// A result is showing: the match is over. No turn starts, no countdown runs, the computer stops and no later
    /// result replaces the first.
    /// </summary>
    public bool IsOver => isOver;

    /// <summary>The result shown, once the match is over.</summary>
    public string? Result { get; private set; }

    /// <summary>
    /// This side shows a match another machine runs (an online guest): the tower falling or a countdown running out
    /// here decides nothing; the result comes from the host through <see cref="EndOnline"/>.
    /// </summary>
    public bool FollowsHost { get; set; }

    /// <summary>The seat this machine plays in an online match (0 the host's, 1 the guest's); none in a local match.</summary>
    public int? LocalSeat { get; set; }

    /// <summary>Ends the match with a result decided elsewhere: the host's verdict, a forfeit or a lost connection.</summary>
    /// <param name="end">How it ended and who lost, when this side knows (a forfeit or a player who left).</param>
    public void EndOnline(string text, (MatchEnd How, int LoserSeat)? end = null)
    {
        if (end is { } e && !isOver)
        {
            EndedBy = e.How;
            LoserSeat = e.LoserSeat;
        }
        else if (!isOver)
        {
            // The host's verdict: its words name the winner, or it is the holder's time that ran out.
            EndedBy = text == TimeOverText ? MatchEnd.TimeRanOut : MatchEnd.TowerFell;
            LoserSeat = text switch
            {
                Player1WinsText => MatchSeats.Second,
                Player2WinsText => MatchSeats.First,
                _ => MatchSeats.Of(WState.playerAutority),
            };
        }
        EndWith(text, null);
    }

    /// <summary>The number of the tower template being played (the stored choice, or 0 when that names none).</summary>
    public int TowerNumber { get; private set; }

    /// <summary>A tower to build in place of the stored block set's template: an online host's, received and checked (set before the first frame).</summary>
    public Template? towerTemplate;

    /// <summary>How the match ended, once it is over: the tower fell or a turn's time ran out.</summary>
    public MatchEnd? EndedBy { get; private set; }

    /// <summary>The seat whose turn it was when the match ended (<see cref="MatchSeats"/>): the one who lost.</summary>
    public int? LoserSeat { get; private set; }

    /// <summary>The two-player results' words (keys of the localisation table).</summary>
    public const string Player1WinsText = "Winner : Player1";

    public const string Player2WinsText = "Winner : Player2";

    public const string TimeOverText = "TimeOver! You lose";

    public static string TemplatePath(int number) => TemplatePathPrefix + number.ToString(CultureInfo.InvariantCulture);

    public void ChangePlayer(WState.EPlayMode pMode, WState.PlayerAutority pAutority)
    {
        if (isOver)
            return;
        Log.Info($"Turn: {pAutority}");
        SayTurn(pMode, pAutority);
        switch (pMode)
        {
            case WState.EPlayMode.e1PvsCom when pAutority == WState.PlayerAutority.eShot_1p:
                // The computer left the camera on the block it pushed: the player's own view comes back (the
                // whole tower if there is none yet).
                if (WState.playerAutority == WState.PlayerAutority.eShot_Com)
                    RestorePlayerView();
                OpenSelection(player1);
                OpenTurn(0);
                break;
            case WState.EPlayMode.e1Pvs2P when pAutority == WState.PlayerAutority.eShot_1p:
                OpenSelection(player1);
                OpenTurn(0);
                break;
            case WState.EPlayMode.e1PvsCom:
                playerView = Nav()?.Current;
                var computer = player_com?.GetComponent<WComputer>();
                if (computer is not null)
                {
                    computer._isNewState = true;
                    WComputer.comState = WComputer.ComputerState.Search;
                }
                Panel(2)?.Show();
                break;
            case WState.EPlayMode.e1Pvs2P:
                OpenSelection(player2);
                OpenTurn(1);
                break;
            default:
                OpenSelection(player1);
                break;
        }
    }

    /// <summary>The tower fell during the current holder's turn: the holder loses.</summary>
    public void GameOver()
    {
        if (FollowsHost)
            return;
        NoteEnd(MatchEnd.TowerFell);
        var first = WState.playerAutority == WState.PlayerAutority.eShot_1p;
        switch (WState.playMode)
        {
            case WState.EPlayMode.e1PvsCom:
                EndWith(first ? "Winner : Computer" : "Winner : Player", first ? 0 : 2);
                break;
            case WState.EPlayMode.e1Pvs2P:
                EndWith(first ? Player2WinsText : Player1WinsText, first ? 0 : 1);
                break;
            default:
                EndWith("You lose the game", null);
                break;
        }
    }

    /// <summary>The current holder's turn timer ran out.</summary>
    public void TimeOver()
    {
        if (FollowsHost)
            return;
        NoteEnd(MatchEnd.TimeRanOut);
        var first = WState.playerAutority == WState.PlayerAutority.eShot_1p;
        switch (WState.playMode)
        {
            case WState.EPlayMode.e1Pvs2P:
                EndWith(TimeOverText, first ? 0 : 1);
                break;
            case WState.EPlayMode.e1PvsCom:
                EndWith(first ? "TimeOver! Com Win" : "TimeOver! Com lose", first ? 0 : 2);
                break;
        }
    }

    /// <summary>The turn panel of a seat (0 first player, 1 second player, 2 computer), if the scene gave one.</summary>
    public WTopPanel? Panel(int index) =>
        index >= 0 && index < panel_Player.Length && panel_Player[index] is { } obj && Alive(obj) ? obj.GetComponent<WTopPanel>() : null;

    protected override void Awake()
    {
        WState.playerAutority = WState.PlayerAutority.eShot_1p;
    }

    protected override void Start()
    {
        BuildTower();
        if (WState.playMode != WState.EPlayMode.eFreeMode)
            Panel(0)?.Show();
        SayTurn(WState.playMode, WState.PlayerAutority.eShot_1p);
        OfferControlsCard();
        Prefs.SetInt(WPrefKeys.GameCnt, Prefs.GetInt(WPrefKeys.GameCnt) + 1);
        var soundOn = GetComponent<WState>() is { SoundOn: true };
        WSoundSwitch.Apply(Runtime, soundOn);
        if (soundOn && aS is not null)
        {
            aS.Clip = aC;
            aS.Play();
        }
    }

    protected override void Update()
    {
        // The reset key frames the whole tower, unless the computer is showing its move or a block is held.
        if (Input.GetKeyDown(ResetViewKey) && !isOver && Nav() is { isComputerUse: false, isPossible: true })
            FrameTower();
        // An open card (the controls) takes Escape for itself.
        if (!Input.GetKeyUp(Key.Escape, SceneObject.Scene) || WCard.EscapeTaken(Runtime))
            return;
        // Over a result the back key does what the result's own button does.
        if (isOver)
        {
            pWinner?.GoCreateScene();
            return;
        }
        if (isOptionShow)
        {
            pOption?.Close();
            return;
        }
        pOption?.Show();
        isOptionShow = true;
    }

    protected override void OnApplicationQuit() => Prefs.SetInt(WPrefKeys.GameCnt, 0);

    private void BuildTower()
    {
        var template = LoadTemplate();
        if (template is null)
            return;
        var tower = Instantiate(template, pTovik?.Transform);
        if (tower is null)
            return;
        pTovik = tower;
        WFixedLook.Apply(tower);
        blockSet = tower.GetComponent<WBlockSet>();
        if (blockSet is null)
        {
            Log.Error($"Block set template '{template.Name}' has no WBlockSet on its root; the computer and the fall detector get no tower.");
            return;
        }
        if (WState.playMode == WState.EPlayMode.e1PvsCom && player_com?.GetComponent<WComputer>() is { } computer)
        {
            computer.SetBlockInfo(pTovik, blockSet.m_nFloorNum);
            computer.level = WComputer.LevelFromName(Prefs.GetString(WPrefKeys.ComLevel));
            Log.Info($"Computer level: {computer.level}");
        }
        var top = blockSet.m_objTopBlocks;
        collCheck?.SetTopBlock(TopAt(top, 0), TopAt(top, 1), TopAt(top, 2));
        // A spawned tower settles into its contacts and sleeps within about half a second: do that now, before the
        // first frame shows it, with the very steps the frames would have run, so that the match starts from a
        // sleeping tower. The bound only guards against a template that never comes to rest.
        var settled = Physics.Settle(SettleSteps);
        Log.Info($"Tower settled in {settled} steps");
    }

    /// <summary>At most this many physics steps (5 s) settle a spawned tower before the match starts.</summary>
    public const int SettleSteps = 250;

    /// <summary>The stored block set, or block set 0 with a log line when the stored number names no template or a refused one.</summary>
    private Template? LoadTemplate()
    {
        var n = Prefs.GetInt(WPrefKeys.CurBlockNum);
        if (towerTemplate is not null)
        {
            TowerNumber = n;
            return towerTemplate;
        }
        var template = Assets.Load<Template>(TemplatePath(n));
        TowerNumber = template is null ? 0 : n;
        if (template is not null || n == 0)
        {
            if (template is null)
                Log.Error($"Block set '{TemplatePath(0)}' cannot be loaded; the match has no tower.");
            return template;
        }
        // The asset store has logged why; say whether the template is missing or was there and refused.
        Log.Warning(Assets.Exists<Template>(TemplatePath(n))
            ? $"Block set {n} (\"{WPrefKeys.CurBlockNum}\"): template '{TemplatePath(n)}' was refused (see above); playing block set 0 instead."
            : $"Block set {n} (\"{WPrefKeys.CurBlockNum}\") names no template '{TemplatePath(n)}'; playing block set 0 instead.");
        template = Assets.Load<Template>(TemplatePath(0));
        if (template is null)
            Log.Error($"Block set '{TemplatePath(0)}' cannot be loaded either; the match has no tower.");
        return template;
    }

    private void SayTurn(WState.EPlayMode mode, WState.PlayerAutority holder)
    {
        if (WTurnBanner.TextFor(mode, holder, LocalSeat) is { } text)
            turnBanner?.Say(text);
    }

    /// <summary>
    /// The first match of a player explains its controls in a card: never again once dismissed. It stops no timer
    /// (the countdown runs under it, and a result closes it).
    /// </summary>
    private void OfferControlsCard()
    {
        if (!WState.offerControlsCard || controlsCard is null || Prefs.GetInt(WPrefKeys.ControlsSeen) != 0)
            return;
        // Dismissed by the player, not closed by a result that came first: then it is offered again next time.
        controlsCard.Closed += () =>
        {
            if (!isOver)
                Prefs.SetInt(WPrefKeys.ControlsSeen, 1);
        };
        controlsCard.Show();
    }

    private CameraNav? Nav() => Engine.Rendering.Camera.GetMain(Runtime)?.SceneObject.GetComponent<CameraNav>();

    private void RestorePlayerView()
    {
        if (playerView is { } view && Nav() is { } nav)
            nav.GlideTo(view, TowerViewSeconds);
        else
            FrameTower();
    }

    /// <summary>Glides the orbit camera to a clear, lit view of the whole standing tower.</summary>
    public void FrameTower()
    {
        var nav = Nav();
        if (nav is null || !Alive(pTovik))
            return;
        var blocks = new List<Transform>();
        foreach (var child in pTovik.Transform.Children)
        {
            if (WBlockChooser.IsPresent(child) && child.SceneObject.GetComponent<WBlock>() is not null)
                blocks.Add(child);
        }
        var fov = nav.GetComponent<Engine.Rendering.Camera>()?.FieldOfView ?? 50f;
        if (WCameraViews.TowerView(Runtime, blocks, nav.x, fov, nav.minDistance, nav.maxDistance) is { } framed)
            nav.Cam_event(framed.View.Distance, framed.View.Yaw, framed.View.Pitch, framed.Target, true, 0f, 0f, TowerViewSeconds);
    }

    /// <summary>How long the camera takes to glide back to the tower for the player's turn.</summary>
    public const float TowerViewSeconds = 1.2f;

    private static SceneObject? TopAt(SceneObject?[] top, int i) => i < top.Length ? top[i] : null;

    private static void OpenSelection(SceneObject? seat)
    {
        var drag = seat?.GetComponent<WBlockDrag>();
        if (drag is not null)
            drag.isSelectPossible = true;
    }

    private void OpenTurn(int index)
    {
        var panel = Panel(index);
        if (panel is null)
            return;
        panel.Show();
        panel.SetMessage(MsgSelect);
    }

    private void NoteEnd(MatchEnd end)
    {
        if (isOver)
            return;
        EndedBy = end;
        LoserSeat = MatchSeats.Of(WState.playerAutority);
    }

    private void EndWith(string text, int? panelToClose)
    {
        if (isOver)
            return;
        isOver = true;
        Result = text;
        Log.Info($"Match over: {text}");
        // The result comes to the front: the menu and any card over the match close.
        if (isOptionShow)
            pOption?.Close();
        foreach (var card in Runtime.FindObjectsOfType<WCard>())
            card.Close();
        turnBanner?.Hide();
        pWinner?.Transform.SetAsLastSibling();
        pWinner?.Show(text);
        if (panelToClose is { } i)
            Panel(i)?.Close();
        // Every other countdown stops too, and the computer puts its hand down.
        for (var p = 0; p < panel_Player.Length; p++)
        {
            if (Panel(p) is { IsClosed: false } open)
                open.Close();
        }
        player_com?.GetComponent<WComputer>()?.StopPlaying();
    }
}
