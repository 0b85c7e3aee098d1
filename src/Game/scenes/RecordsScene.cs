/*
 * Lays out the records screen and supplies the table that lists past matches. Build creates a
 * RecordsScreen component, binds the buttons to it and gives it the summary label, chart area,
 * table and status line to fill. The table works from a single template row: MatchTable holds the
 * matches, and a MatchRowCell draws one of them, asking the screen for its wording and for the
 * current selection. A click travels the other way, from the row to the screen as an index.
 */
using System.Numerics;
using Engine;
using Engine.Scenes;
using Engine.UI;
using Velkor.UI;
using static ScreenKit;

/// <summary>
/// The records screen "Records": the player's record (wins and losses per mode and per computer level, streaks,
/// average length, tallest tower finished), a bar chart of results per level, the recent matches in a table view,
/// and the buttons to watch or delete a replay, reset the records and go back.
/// </summary>
public static class RecordsScene
{
    public const string Name = "Records";

    /// <summary>
    /// Used both for the template row and for the height MatchTable reports, so the drawn rows and
    /// the table's layout agree.
    /// </summary>
    public const float RowHeight = 52f;
    public const float TableWidth = 640f;
    public const float TableHeight = 440f;
    public const float ChartHeight = 150f;

    public static readonly Color Win = new(0.3f, 0.72f, 0.38f);
    public static readonly Color Loss = new(0.85f, 0.3f, 0.28f);
    public static readonly Color RowEven = new(1f, 0.98f, 0.94f);
    public static readonly Color RowOdd = new(0.93f, 0.9f, 0.84f);
    public static readonly Color RowSelected = new(1f, 0.85f, 0.45f);

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, scene => Build(runtime, scene));

    public static void Build(Runtime runtime, Scene scene)
    {
        _ = scene;
        var canvas = Canvas(runtime);
        var root = canvas.Transform;
        Backdrop(root, "Backdrop", LobbySprites + "theme_3", Color.White);
        Picture(root, "Shade", null, new Color(0.05f, 0.06f, 0.12f, 0.55f), Anchor.Centre, Vector2.Zero, new Vector2(4000, 4000));
        Title(root, "Title", "기록", "Records", 64f, Paper, Anchor.Top, new Vector2(0, -56), new Vector2(600, 80));

        var screen = runtime.CreateObject("RecordsScreen").AddComponent<RecordsScreen>();

        // Left: the record and the chart.
        var card = Panel(root, "RecordCard", Paper, Anchor.Left, new Vector2(330, -10), new Vector2(560, 500)).SceneObject;
        screen.summary = Label(card.Transform, "Summary", "", 22f, Ink, Anchor.Top, new Vector2(0, -150), new Vector2(520, 270), TextAnchor.UpperLeft);
        Label(card.Transform, "ChartTitle", "단계별 결과", "Results per level", 22f, Ink, Anchor.Bottom, new Vector2(0, 200), new Vector2(520, 30));
        // Left empty here; the screen receives only the transform to draw under. At 150 high and
        // centred 100 above the card's foot, it spans 25 to 175, just below the chart's title.
        screen.chart = Node(card.Transform, "Chart", Anchor.Bottom, new Vector2(0, 100), new Vector2(480, ChartHeight)).Transform;

        // Right: the recent matches.
        var view = Panel(root, "TableView", new Color(0.2f, 0.2f, 0.26f, 0.9f), Anchor.Right, new Vector2(-360, 10), new Vector2(TableWidth, TableHeight), radius: 16f, shadow: 6f).SceneObject;
        // Clips the rows to the view, since the scrolled content can be taller than the frame.
        view.AddComponent<RectMask>();
        var content = Node(view.Transform, "Rows", Anchor.Top, Vector2.Zero, new Vector2(TableWidth, TableHeight));
        // Stretched across the view's width and pinned to its top edge with a top pivot, so added
        // height extends downwards and the first row stays at the top. The zero width means no
        // difference from the parent.
        content.GetComponent<RectTransform>()!.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, TableHeight));
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content.GetComponent<RectTransform>();
        scroll.Horizontal = false;
        var cellBase = Node(content.Transform, "MatchRow", Anchor.Top, Vector2.Zero, new Vector2(TableWidth, RowHeight));
        // A width of -20 is relative to the stretched parent: 640 - 20 = 620, a margin of 10 on
        // each side. The label below fits inside it, from 10 to 610.
        cellBase.GetComponent<RectTransform>()!.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(-20, RowHeight));
        var background = Picture(cellBase, null, RowEven, raycast: true);
        background.CornerRadius = 8f;
        var text = Label(cellBase.Transform, "Text", "", 19f, Ink, Anchor.Left, new Vector2(310, 0), new Vector2(600, RowHeight), TextAnchor.MiddleLeft);
        var cell = cellBase.AddComponent<MatchRowCell>();
        cell.Background = background;
        cell.Line = text;
        cell.Screen = screen;
        var table = view.AddComponent<MatchTable>();
        // The row is handed over once its background, label and screen are set, because the
        // table's rows are copies of it.
        table.cellBase = cellBase;
        // Rows start 10 below the top and repeat every 52 + 4 = 56 units. Ten rows need 520 + 36 +
        // 20 = 576, more than the view's 440, so the list scrolls.
        table.padding = new RectOffset(0, 0, 10, 10);
        table.spacingHeight = 4f;
        screen.table = table;
        screen.empty = Label(view.Transform, "Empty", "아직 기록된 경기가 없습니다", "No matches kept yet", 24f, Paper, Anchor.Centre, Vector2.Zero, new Vector2(600, 40));

        CaptionButton(root, "Btn_RecordsBack", "뒤로", "Back", new Color(0.85f, 0.9f, 1f), Anchor.BottomLeft, new Vector2(140, 60), new Vector2(200, 64), screen.Back, fontSize: 26f);
        CaptionButton(root, "Btn_RecordsReset", "초기화", "Reset", Loss, Anchor.BottomLeft, new Vector2(360, 60), new Vector2(200, 64), screen.AskReset, fontSize: 26f);
        CaptionButton(root, "Btn_WatchReplay", "리플레이 보기", "Watch replay", Accent, Anchor.BottomRight, new Vector2(-470, 60), new Vector2(260, 64), screen.Watch, fontSize: 26f);
        CaptionButton(root, "Btn_DeleteReplay", "리플레이 삭제", "Delete replay", new Color(0.85f, 0.9f, 1f), Anchor.BottomRight, new Vector2(-180, 60), new Vector2(280, 64), screen.DeleteReplay, fontSize: 26f);
        screen.status = Label(root, "RecordsStatus", "", 20f, Paper, Anchor.Bottom, new Vector2(0, 110), new Vector2(1200, 30));
    }
}

/// <summary>The recent matches' table: one row per kept match, newest first.</summary>
public class MatchTable : UITableViewController<MatchRecord>
{
    /// <summary>
    /// Copies the matches in the order given, so later changes to the caller's list appear only
    /// after another call. Sorting is the caller's job.
    /// </summary>
    public void Show(IReadOnlyList<MatchRecord> matches)
    {
        tableData = [.. matches];
        InitializeTableView();
    }

    protected override float GetCellHeightAtIndex(int index) => RecordsScene.RowHeight;
}

/// <summary>One row: when, what and how it ended; a click selects it.</summary>
public class MatchRowCell : UITableViewCell<MatchRecord>, IPointerClickHandler
{
    public Image? Background;
    public Text? Line;
    public RecordsScreen? Screen;

    /// <summary>
    /// The selected match, recognised by its Id, takes precedence over the striping; otherwise rows
    /// 0, 2, 4 get the even colour and the rest the odd one. A change of selection therefore shows
    /// only when the row's content is updated again.
    /// </summary>
    public override void UpdateContent(MatchRecord itemData)
    {
        if (Line is not null)
            Line.Value = Screen?.RowText(itemData) ?? "";
        if (Background is not null)
            Background.Color = Screen?.Selected?.Id == itemData.Id ? RecordsScene.RowSelected : Index % 2 == 0 ? RecordsScene.RowEven : RecordsScene.RowOdd;
    }

    /// <summary>
    /// Passes the row's position, not its record, so the screen's list must be in the same order as
    /// the one given to the table.
    /// </summary>
    public void OnPointerClick(PointerEventData eventData) => Screen?.Select(Index);

    /// <summary>
    /// Points the copy at its own image and label; without this, a cloned row would write into the
    /// template's. Screen is not remapped because it lives outside the row and is shared.
    /// </summary>
    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        Background = map.Map(Background);
        Line = map.Map(Line);
    }
}
