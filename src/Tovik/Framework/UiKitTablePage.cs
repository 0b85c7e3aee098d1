/*
 * Shows a table of 10,000 generated rows in two heights through a small set of reused cells. Build
 * creates the masked view, the scrolling content and one template cell, and gives them to
 * UiKitTableView. In Start the table fills its data and initialises the base controller, which
 * asks GetCellHeightAtIndex for heights; UiKitRowCell writes a row into a cell. LateUpdate then
 * keeps the state label in step with the live cells.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tovik.Widgets;
using Velkor.UI;
using Image = Engine.UI.Image;

namespace Tovik.Framework;

/// <summary>One row of the demonstration table.</summary>
internal sealed record UiKitRow(int Number, bool Tall);

/// <summary>A row cell: its background, its title and its detail line.</summary>
internal sealed class UiKitRowCell : UITableViewCell<UiKitRow>
{
    public Image? Background;
    public Text? TitleLabel;
    public Text? DetailLabel;

    /// <summary>
    /// Cells are reused for different rows, so colour, title and detail are set again in both the
    /// tall and the normal case; a value set in just one would linger from the previous row. Tall
    /// wins over the stripes: row 10 is even but gets RowTall.
    /// </summary>
    public override void UpdateContent(UiKitRow itemData)
    {
        if (Background is not null)
            Background.Color = itemData.Tall ? UiKitLook.RowTall : itemData.Number % 2 == 0 ? UiKitLook.RowEven : UiKitLook.RowOdd;
        if (TitleLabel is not null)
            TitleLabel.Value = $"Row {itemData.Number:N0}";
        if (DetailLabel is not null)
            DetailLabel.Value = itemData.Tall ? $"A tall row: every seventh  ·  {itemData.Number}번째 줄" : $"{itemData.Number}번째 줄";
    }

    /// <summary>
    /// The fields are wired on the template cell. Mapping them points a clone at its own background
    /// and labels; otherwise it would write into the template's.
    /// </summary>
    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        Background = map.Map(Background);
        TitleLabel = map.Map(TitleLabel);
        DetailLabel = map.Map(DetailLabel);
    }
}

/// <summary>The demonstration table: rows of two heights, built on its first frame.</summary>
internal sealed class UiKitTableView : UITableViewController<UiKitRow>
{
    public const float RowHeight = 64;
    public const float TallHeight = 110;

    /// <summary>
    /// Read in Start only, so a different count has to be set before the first frame.
    /// </summary>
    public int RowCount = 10_000;
    public Text? StateLabel;
    /// <summary>
    /// No cell count equals -1, so the first LateUpdate with a label set passes the change check
    /// and fills it, even when the table has no cells.
    /// </summary>
    private int lastFirst = -1;
    private int lastCount = -1;

    public int CellsAlive => cells.Count;

    /// <summary>
    /// Index of the first cell in the list, or -1 when no cell is alive.
    /// </summary>
    public int FirstRow => cells.First?.Value.Index ?? -1;

    /// <summary>
    /// Rows 3, 10, 17 and so on are tall. GetCellHeightAtIndex repeats this test, and the two must
    /// agree, or a row's colour and text would not match its height.
    /// </summary>
    public static UiKitRow RowAt(int index) => new(index, index % 7 == 3);

    protected override void Start()
    {
        base.Start();
        tableData = new List<UiKitRow>(RowCount);
        for (var i = 0; i < RowCount; i++)
            tableData.Add(RowAt(i));
        // Comes after the data is filled, since the table is laid out from it.
        InitializeTableView();
    }

    protected override float GetCellHeightAtIndex(int index) => index % 7 == 3 ? TallHeight : RowHeight;

    protected override void LateUpdate()
    {
        var first = FirstRow;
        // Runs each frame, so it leaves early unless the first row or the cell count changed; this
        // keeps the log and the label from being rewritten while the table rests.
        if (StateLabel is null || (first == lastFirst && cells.Count == lastCount))
            return;
        lastFirst = first;
        lastCount = cells.Count;
        Log.Info($"{FrameworkBoard.LogPrefix}table at row {first}, cells alive {cells.Count}");
        StateLabel.Value = $"{tableData.Count:N0} rows   ·   cells alive {cells.Count}   ·   first live row {first}";
    }
}

/// <summary>A table view of 10,000 rows of two heights, scrolled by the wheel or by dragging.</summary>
public static class UiKitTablePage
{
    public const string Title = "Table view";
    /// <summary>
    /// The buttons start at 180 + 620 + 20 = 820 and are 160 wide, ending at the page's width of
    /// 980.
    /// </summary>
    public const float ViewX = 180, ViewY = 36, ViewW = 620, ViewH = 370;

    internal static void Build(WidgetKit kit, RectTransform area, Action<string> report)
    {
        var t = area.Transform;
        UiKitLook.KitLabel(kit, "Intro", t, 0, 0, 980, 30, "Wheel or drag: a handful of cells show 10,000 rows  ·  휠이나 끌기로 스크롤", 19, Theme.Muted);
        var view = kit.Box("TableView", t, ViewX, ViewY, ViewW, ViewH, Theme.Inset, radius: 16);
        view.SceneObject.AddComponent<RectMask>();
        var content = kit.Node("Rows", view.Transform, 0, 0, ViewW, ViewH);
        // Anchored and pivoted at the view's top edge, so added height extends downwards and row 0
        // stays at the top.
        content.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, ViewH));
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;

        var cellBase = kit.Node("RowCell", content.Transform, 0, 0, ViewW, UiKitTableView.RowHeight);
        cellBase.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(-24, UiKitTableView.RowHeight));
        var background = cellBase.SceneObject.AddComponent<Image>();
        background.CornerRadius = 10;
        var title = kit.Label("Title", cellBase.Transform, 18, 0, 300, 40, "", 21, bold: true);
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(18, -6), new Vector2(300, 32));
        var detail = kit.Label("Detail", cellBase.Transform, 18, 0, 560, 30, "", 17, color: Theme.Muted);
        // The title covers 6 to 38 from the cell's top and the detail 36 to 60, so both fit a
        // 64-high row. In a tall row they stay at the top.
        detail.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(18, -36), new Vector2(560, 24));
        var cell = cellBase.SceneObject.AddComponent<UiKitRowCell>();
        cell.Background = background;
        cell.TitleLabel = title;
        cell.DetailLabel = detail;

        var table = view.SceneObject.AddComponent<UiKitTableView>();
        table.cellBase = cellBase.SceneObject;
        table.padding = new RectOffset(0, 0, 12, 12);
        table.spacingHeight = 6;
        // Each cell is 12 in from the view's sides.
        cellBase.AnchoredPosition = new Vector2(0, 0);
        table.StateLabel = UiKitLook.KitLabel(kit, "TableState", t, ViewX, ViewY + ViewH + 14, ViewW, 30, "", 19, Theme.Text, TextAnchor.MiddleCenter);

        var toEnd = UiKitLook.KitButton(kit, "TableToEnd", t, ViewX + ViewW + 20, ViewY, 160, 56, "To the end", Theme.Blue);
        toEnd.AddClickListener(() =>
        {
            // The normalised position runs from 1 at the top to 0 at the bottom.
            scroll.VerticalNormalizedPosition = 0;
            report("table scrolled to the end by code");
        });
        var toTop = UiKitLook.KitButton(kit, "TableToTop", t, ViewX + ViewW + 20, ViewY + 70, 160, 56, "To the top", Theme.Blue);
        toTop.AddClickListener(() =>
        {
            scroll.VerticalNormalizedPosition = 1;
            report("table scrolled to the top by code");
        });
    }
}
