/*
 * Builds the scores screen and fills it once from the saved rounds. Build reads the list from
 * ScoreBook, lays out a clipped vertical scroll view with one template row in it, and hands the
 * row and the scores to a ScoreTable. When the table starts, it pairs each score with its index,
 * and ScoreCell turns each pair into a shaded, numbered line. Rounds added after Build has read
 * the list do not appear until the screen is built again.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Velkor.UI;
using Image = Engine.UI.Image;

namespace Pairs;

/// <summary>The best rounds in a table view: only the rows in sight have cells, reused as the list scrolls.</summary>
public static class ScoresScreen
{
    public const string Name = "Scores";
    public const float ViewX = 290, ViewY = 130, ViewW = 700, ViewH = 500;
    /// <summary>
    /// Sizes the template row and is also the height the table reports for each index, so the two
    /// agree.
    /// </summary>
    public const float RowHeight = 64;

    public static void Build(Runtime runtime)
    {
        var ui = new Ui(runtime);
        var canvas = ui.Screen("ScoresCanvas");
        var root = canvas.Transform;
        ui.Box("Header", root, 0, 0, 1280, 96, Look.FeltDark);
        ui.Translated("Title", root, 40, 18, 600, 60, PairsTexts.ScoresTitle, 40, bold: true, color: Look.Gold);
        ui.Button("Back", root, 1104, 22, 140, 52, PairsTexts.Back, Look.CardFace, () => PairsGame.Go(BoardScreen.Name));

        var scores = new ScoreBook(runtime.Prefs).All();
        if (scores.Count == 0)
            ui.Translated("Empty", root, ViewX, ViewY, ViewW, 60, PairsTexts.NoScores, 26, TextAnchor.MiddleCenter, color: Look.Muted);

        // The view clips and scrolls; its content is anchored to the view's top, as the table view needs.
        var view = ui.Box("ScoreView", root, ViewX, ViewY, ViewW, ViewH, Look.FeltDark, radius: 18);
        view.SceneObject.AddComponent<RectMask>();
        var content = ui.Node("Rows", view.Transform, 0, 0, ViewW, ViewH);
        // The anchors span the view's width, so a size X of 0 means as wide as the view.
        content.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, ViewH));
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;

        var cellBase = ui.Node("ScoreCell", content.Transform, 0, 0, ViewW, RowHeight);
        // Width is relative to the content here: 700 - 24 = 676, which the centred pivot splits
        // into 12 units free on either side.
        cellBase.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(-24, RowHeight));
        var background = cellBase.SceneObject.AddComponent<Image>();
        background.CornerRadius = 12;
        var rank = ui.Label("Rank", cellBase.Transform, 18, 0, 80, RowHeight, "", 26, bold: true, color: Look.Gold);
        var line = ui.Label("Line", cellBase.Transform, 110, 0, 500, RowHeight, "", 24);
        var cell = cellBase.SceneObject.AddComponent<ScoreCell>();
        cell.Background = background;
        cell.RankLabel = rank;
        cell.LineLabel = line;

        var table = view.SceneObject.AddComponent<ScoreTable>();
        table.cellBase = cellBase.SceneObject;
        table.padding = new RectOffset(0, 0, 12, 12);
        table.spacingHeight = 8;
        table.Scores = scores;
    }
}

/// <summary>One row: its place, its moves and seconds.</summary>
public sealed class ScoreCell : UITableViewCell<(int Place, Score Score)>
{
    public Image? Background;
    public Text? RankLabel;
    public Text? LineLabel;

    public override void UpdateContent((int Place, Score Score) itemData)
    {
        if (Background is not null)
            Background.Color = itemData.Place % 2 == 0 ? Look.Row : Look.RowAlt;
        if (RankLabel is not null)
            RankLabel.Value = (itemData.Place + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (LineLabel is not null)
            LineLabel.Value = PairsTexts.Format(PairsTexts.ScoreRow, itemData.Score.Moves, itemData.Score.Seconds);
    }

    /// <summary>
    /// Points the three references at the clone's own parts, so that UpdateContent writes to this
    /// row and not to the one it was copied from.
    /// </summary>
    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        Background = map.Map(Background);
        RankLabel = map.Map(RankLabel);
        LineLabel = map.Map(LineLabel);
    }
}

/// <summary>The table of scores, filled on its first frame.</summary>
public sealed class ScoreTable : UITableViewController<(int Place, Score Score)>
{
    /// <summary>
    /// Set before the first frame: Start reads it once, and a later assignment changes no rows.
    /// </summary>
    public IReadOnlyList<Score> Scores = [];

    public int CellsAlive => cells.Count;

    protected override void Start()
    {
        base.Start();
        // The index becomes the place, so the scores must arrive best first. The data has to be
        // set before the table view is initialised from it.
        tableData = Scores.Select((s, i) => (i, s)).ToList();
        InitializeTableView();
    }

    protected override float GetCellHeightAtIndex(int index) => ScoresScreen.RowHeight;
}
