/*
 * Fills the records screen from the record store and carries out its buttons' actions. Start finds
 * the store and calls Reload, which awaits the list and passes it to Show; Show replaces the list,
 * finds the selection again and derives the summary and the chart from one RecordStats. The scene
 * may be left during an await, so Alive is checked before a reloaded list is shown or another
 * scene is loaded. Watch must set ReplayRequest before loading the replay scene, which takes the
 * replay from there.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Velkor.Popup;
using Velkor.SceneManageMent;

/// <summary>
/// The records screen's behaviour: reads the kept matches from the record store (on the store's thread; the
/// screen fills in on the frame loop when they arrive), shows the record, the chart and the table, and acts on the
/// selected match. Its actions are called on the frame loop (the buttons' clicks), and their awaits continue there.
/// </summary>
public class RecordsScreen : Component
{
    public Text? summary;
    public Text? status;
    public Text? empty;
    public Transform? chart;
    public MatchTable? table;

    private IRecordStore? store;
    private IReadOnlyList<MatchRecord> matches = [];
    /// <summary>
    /// Holds the bars and the labels under them as last drawn. DrawChart destroys them before
    /// drawing again, so reloads don't pile up objects.
    /// </summary>
    private readonly List<SceneObject> bars = new();

    /// <summary>
    /// Null while nothing is chosen. Show looks it up again by id in each new list, so it becomes
    /// null once its match is gone.
    /// </summary>
    public MatchRecord? Selected { get; private set; }

    /// <summary>The matches shown, newest first.</summary>
    public IReadOnlyList<MatchRecord> Matches => matches;

    /// <summary>The list has been read from the store at least once.</summary>
    public bool Loaded { get; private set; }

    /// <summary>
    /// Built from an empty list, so the levels have their zero entries even before the first load.
    /// </summary>
    public RecordStats Stats { get; private set; } = RecordStats.From([]);

    private bool Korean => Device.SystemLanguage == WBlockSet.KoreanLanguage;

    protected override void Start()
    {
        store = RecordBook.Find(Runtime);
        Reload();
        if (store?.Access is RecordStoreAccess.ReadOnly or RecordStoreAccess.SecondInstance)
            Say("Records are shown read-only: nothing new is kept.", "기록은 읽기 전용입니다: 새 경기는 저장되지 않습니다.");
    }

    protected override void Update()
    {
        // An open popup (the reset question) takes Escape for itself.
        if (Input.GetKeyUp(Engine.Input.Key.Escape, SceneObject.Scene) && !WCard.EscapeTaken(Runtime))
            Back();
    }

    /// <summary>
    /// Returns to its caller at the first unfinished await, so Start can set the status message
    /// before the list has arrived.
    /// </summary>
    public async void Reload()
    {
        if (store is null)
        {
            // Without a store the screen still passes through Show, so it counts as loaded and
            // displays zeros and the empty message.
            Show([]);
            return;
        }
        // The store's thread reads; this continues on the frame loop.
        var list = await store.ListAsync();
        // The screen may have been destroyed while the store was reading, and its texts and chart
        // must then be left alone.
        if (Alive(this))
            Show(list);
    }

    public void Select(int index)
    {
        // An index outside the list, such as -1, clears the selection instead of throwing.
        Selected = index >= 0 && index < matches.Count ? matches[index] : null;
        table?.Show(matches);
    }

    public void Back() => SceneLoader.Instance?.LoadScene(nameof(SceneType.Robby));

    public async void Watch()
    {
        if (store is null || Selected is not { } chosen)
        {
            Say("Choose a match first.", "먼저 경기를 고르세요.");
            return;
        }
        // Fetches the match by id to get its replay bytes. A null match and a match without those
        // bytes both end in the message below.
        var match = await store.ReadAsync(chosen.Id);
        if (!Alive(this))
            return;
        if (match?.Replay is null)
        {
            Say("This match has no replay kept.", "이 경기는 리플레이가 없습니다.");
            return;
        }
        try
        {
            // Read runs the whole set of format checks before Show is called, so a refused replay
            // leaves the earlier request and the current scene as they were.
            ReplayRequest.Show(ReplayFile.Read(match.Replay), RecordsScene.Name);
        }
        catch (ReplayFormatException ex)
        {
            Say($"This replay cannot be shown: {ex.Message}.", $"이 리플레이는 보여 줄 수 없습니다: {ex.Message}.");
            return;
        }
        SceneLoader.Instance?.LoadScene(ReplayScene.Name);
    }

    public async void DeleteReplay()
    {
        // The pattern also fails when nothing is selected, so one message serves both cases.
        if (store is null || Selected is not { HasReplay: true } chosen)
        {
            Say("Choose a match with a replay first.", "먼저 리플레이가 있는 경기를 고르세요.");
            return;
        }
        await store.DeleteReplayAsync(chosen.Id);
        Say("Replay deleted.", "리플레이를 삭제했습니다.");
        // The list is read again so that the rows and Selected come from what the store holds
        // after the deletion.
        if (Alive(this))
            Reload();
    }

    /// <summary>Asks through the popup service before wiping every record.</summary>
    public void AskReset()
    {
        var popups = PopupManager.Instance;
        if (popups is null || store is null)
            return;
        var info = new PopupInfo.Builder()
            .SetTitle(Korean ? "기록 초기화" : "Reset records")
            .SetContent(Korean ? "모든 경기 기록과 리플레이를 지울까요?" : "Delete every match and replay kept?")
            .SetButtons([PopupButtonType.Yes, PopupButtonType.No])
            .SetListener(async button =>
            {
                // Any button but Yes leaves the records alone. The store is tested again because
                // this runs later than the check in AskReset.
                if (button != PopupButtonType.Yes || store is null)
                    return;
                await store.ResetAsync();
                if (!Alive(this))
                    return;
                // Cleared before the reload, so the actions have no old match to work on while the
                // list is being read.
                Selected = null;
                Say("Records reset.", "기록을 초기화했습니다.");
                Reload();
            })
            .Build();
        popups.ShowPopup(info);
    }

    public string RowText(MatchRecord m)
    {
        // The invariant culture keeps the colon as the time separator; in a custom format it would
        // otherwise follow the system's culture.
        var when = m.BeganUtc.ToLocalTime().ToString("MM-dd HH:mm", CultureInfo.InvariantCulture);
        var mode = ModeName(m.Mode) + (m.ComputerLevel is { } level ? " " + LevelName(level) : "");
        var outcome = m.LeftEarly ? (Korean ? "나감" : "left")
            : m.WinnerSeat is null ? (Korean ? "끝" : "over")
            : m.WinnerSeat == MatchSeats.First ? (Korean ? "승" : "won") : (Korean ? "패" : "lost");
        var how = m.End switch
        {
            MatchEnd.TimeRanOut => Korean ? " (시간)" : " (time)",
            _ => "",
        };
        var replay = m.HasReplay ? "  ▶" : "";
        return $"{when}  {mode}  ·  {m.TowerTitle(Device.SystemLanguage)}  ·  {outcome}{how}  ·  {Duration(m.GameSeconds)}{replay}";
    }

    private void Show(IReadOnlyList<MatchRecord> list)
    {
        Loaded = true;
        matches = list;
        // Compares ids because a new read may bring new objects for the same matches. Done before
        // the table is shown the list, so that the selection is already current then.
        if (Selected is { } s)
            Selected = list.FirstOrDefault(m => m.Id == s.Id);
        Stats = RecordStats.From(list);
        table?.Show(list);
        if (empty is not null)
            empty.Value = list.Count == 0 ? (Korean ? "아직 기록된 경기가 없습니다" : "No matches kept yet") : "";
        if (summary is not null)
            summary.Value = SummaryText(Stats);
        DrawChart(Stats);
    }

    private string SummaryText(RecordStats s)
    {
        var lines = new List<string>();
        foreach (var mode in new[] { MatchMode.VsComputer, MatchMode.TwoPlayers, MatchMode.Online, MatchMode.Free })
        {
            // ByMode has entries only for modes that occur in the list; a missing one gives (0, 0,
            // 0) here.
            var (w, l, left) = s.ByMode.GetValueOrDefault(mode);
            // Wins and losses are counted from the local seat, the first player in this mode, so
            // the losses are the second player's wins.
            if (mode == MatchMode.TwoPlayers)
                lines.Add(Korean ? $"{ModeName(mode)}: 1P {w}승 · 2P {l}승 · 나감 {left}" : $"{ModeName(mode)}: P1 {w} · P2 {l} · left {left}");
            else if (mode == MatchMode.Free)
                lines.Add(Korean ? $"{ModeName(mode)}: {w + l + left}판" : $"{ModeName(mode)}: {w + l + left} played");
            else
                lines.Add(Korean ? $"{ModeName(mode)}: {w}승 {l}패 · 나감 {left}" : $"{ModeName(mode)}: {w} won · {l} lost · {left} left");
        }
        foreach (var level in RecordStats.Levels)
        {
            // RecordStats.From enters these levels before counting, so the index finds them even
            // with no matches.
            var (w, l, _) = s.ByLevel[level];
            lines.Add(Korean ? $"  {LevelName(level)}: {w}승 {l}패" : $"  {LevelName(level)}: {w} won · {l} lost");
        }
        lines.Add(Korean ? $"연승: 지금 {s.CurrentStreak} · 최고 {s.BestStreak}" : $"Winning streak: {s.CurrentStreak} now · best {s.BestStreak}");
        lines.Add(Korean ? $"평균 경기 시간: {Duration(s.AverageSeconds)}" : $"Average match: {Duration(s.AverageSeconds)}");
        lines.Add(Korean ? $"끝까지 한 가장 높은 탑: {s.TallestFinished}층" : $"Tallest tower finished: {s.TallestFinished} floors");
        return string.Join("\n", lines);
    }

    /// <summary>Per level, a green bar for wins and a red one for losses, to one scale.</summary>
    private void DrawChart(RecordStats s)
    {
        // Comes before the chart check, so old bars go even if there is no chart to draw on.
        foreach (var bar in bars)
            Destroy(bar);
        bars.Clear();
        if (chart is null)
            return;
        // The largest single count sets the scale: wins of 6, 3, 0 and losses of 2, 4, 1 give 6,
        // so a count of 3 is half the chart's height. At least 1, so that Bar doesn't divide by
        // zero when nothing was played.
        var most = Math.Max(1, RecordStats.Levels.Max(l => Math.Max(s.ByLevel[l].Wins, s.ByLevel[l].Losses)));
        for (var i = 0; i < RecordStats.Levels.Length; i++)
        {
            var level = RecordStats.Levels[i];
            var (w, l, _) = s.ByLevel[level];
            // Centres three levels: i = 0, 1, 2 gives -160, 0, 160. The bars' positions are 48
            // apart and the bars 40 wide, which leaves a gap of 8. A fourth level would need
            // another offset than 1.
            var x = (i - 1) * 160f;
            Bar($"Bar_{level}_Won", x - 24, w, most, RecordsScene.Win);
            Bar($"Bar_{level}_Lost", x + 24, l, most, RecordsScene.Loss);
            var label = ScreenKit.Label(chart, $"BarLabel_{level}", $"{LevelName(level)} {w}/{l}", 18f, ScreenKit.Ink, ScreenKit.Anchor.Bottom, new Vector2(x, -16), new Vector2(150, 26));
            bars.Add(label.SceneObject);
        }
    }

    private void Bar(string name, float x, int count, int most, Color color)
    {
        // The cast keeps this from being a whole-number division. A count of 0 still gets a height
        // of 4, so its place in the chart stays visible.
        var height = MathF.Max(4f, count / (float)most * RecordsScene.ChartHeight);
        // The offset of half the height grows with the bar, so that bars of different heights
        // stand on the same base line.
        var bar = ScreenKit.Picture(chart!, name, null, color, ScreenKit.Anchor.Bottom, new Vector2(x, height / 2), new Vector2(40, height));
        bar.CornerRadius = 4f;
        bars.Add(bar.SceneObject);
    }

    private string ModeName(MatchMode mode) => mode switch
    {
        MatchMode.VsComputer => Korean ? "컴퓨터 대전" : "VS Computer",
        MatchMode.TwoPlayers => Korean ? "2인 대전" : "2 Players",
        MatchMode.Free => Korean ? "자유 모드" : "Free Mode",
        _ => Korean ? "온라인" : "Online",
    };

    /// <summary>
    /// English shows the stored name as it is. In Korean, "Normal" and any name not listed take the
    /// last arm.
    /// </summary>
    private string LevelName(string level) => !Korean ? level : level switch
    {
        "Easy" => "쉬움",
        "Hard" => "어려움",
        _ => "보통",
    };

    private void Say(string english, string korean)
    {
        if (status is not null)
            status.Value = Korean ? korean : english;
    }

    private static string Duration(float seconds)
    {
        // Rounds before splitting into minutes, so 59.6 seconds becomes 60 and reads 1:00, not
        // 0:60; 187.4 reads 3:07.
        var s = (int)MathF.Round(seconds);
        return $"{s / 60}:{s % 60:00}";
    }
}
