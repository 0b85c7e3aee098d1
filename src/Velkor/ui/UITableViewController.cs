using System.Numerics;
using Engine;
using Engine.UI;

namespace Velkor.UI;

/// <summary>
/// A long vertical list in a scroll view with only as many cell objects alive as cover the visible window. Cells
/// are clones of <see cref="cellBase"/>; a cell that scrolls out at one end moves to the other end, takes the next
/// row and refills itself. Cells are never destroyed. A screen derives its own controller, fills
/// <see cref="tableData"/> and calls <see cref="InitializeTableView"/>.
/// </summary>
/// <remarks>
/// The scene lays out the content anchored to the view's top edge (so its anchored y is the scroll offset) and the
/// template cell anchored to the content's top edge (so a cell's anchored y is measured from the content's top).
/// Each cell is placed from its own row's offset, the rows above it summed once in double precision: placing a cell
/// from its neighbour in single precision drifts by a row's height every few thousand rows and, a million rows
/// down, shows rows that are not under the window. A jump past every live cell (a scroll bar dragged far, a
/// position set) takes the live cells straight to the rows under the window.
/// </remarks>
public abstract class UITableViewController<T> : Component
{
    public const string CreateLine = "Create : ";

    /// <summary>One entry per row; the row index is the list index.</summary>
    public List<T> tableData = new();

    /// <summary>The template cell, carrying a <see cref="UITableViewCell{T}"/>; hidden on the first frame.</summary>
    public SceneObject? cellBase;

    /// <summary>Top: space above the first row; bottom: space below the last. Left and right play no part.</summary>
    public RectOffset padding;

    /// <summary>Vertical gap between neighbouring rows.</summary>
    public float spacingHeight = 4f;

    /// <summary>Widens the visible window beyond the view on each side.</summary>
    public RectOffset visibleRectPadding;

    /// <summary>The live cells, top to bottom: consecutive rows, each top <see cref="spacingHeight"/> below the previous bottom.</summary>
    public LinkedList<UITableViewCell<T>> cells = new();

    /// <summary>The visible window in the content's space: X and Y are its left and top edges, Y − Height its bottom.</summary>
    public Rect visibleRect;

    /// <summary>The normalised scroll position of the previous change.</summary>
    public Vector2 prevScrollPos;

    private RectTransform? cellBaseRect;

    // Offset of each row's top below the content's top (padding and gaps included), and the offset past the last
    // row; summed in double precision when the content is sized.
    private double[] rowTops = [];

    public RectTransform CachedRectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    public ScrollRect CachedScrollRect => GetComponent<ScrollRect>() ?? SceneObject.AddComponent<ScrollRect>();

    private float WindowTop => visibleRect.Y;

    private float WindowBottom => visibleRect.Y - visibleRect.Height;

    /// <summary>The scroll listener: recycles cells toward the end when the position moved toward it, toward the start otherwise.</summary>
    public void OnScrollPosChanged(Vector2 scrollPos)
    {
        UpdateVisibleRect();
        var direction = scrollPos.Y < prevScrollPos.Y ? 1 : -1;
        UpdateCells(direction);
        prevScrollPos = scrollPos;
    }

    protected override void RequireComponents(RequiredComponents required)
    {
        required.Add<ScrollRect>();
        required.Add<RectTransform>();
    }

    /// <summary>A copy has its own data and no cells yet; a template inside the copied tree maps to its copy.</summary>
    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        tableData = new List<T>(tableData);
        cells = new LinkedList<UITableViewCell<T>>();
        cellBase = map.Map(cellBase);
        cellBaseRect = null;
        prevScrollPos = Vector2.Zero;
    }

    protected override void Start()
    {
        if (Alive(cellBase))
            cellBase!.SetActive(false);
        CachedScrollRect.OnValueChanged.AddListener(OnScrollPosChanged);
    }

    public const string TopAnchorFault = "is not anchored to the top edge";
    public const string NoCellFault = "has no cell component";

    /// <summary>
    /// Builds the cells for the current data, or refreshes the live ones from the first cell's row on. A template
    /// without a <see cref="UITableViewCell{T}"/> is reported and no cell is made; content or a template that hangs
    /// from anything but the top edge is reported, and the rows then show out of place.
    /// </summary>
    protected void InitializeTableView()
    {
        if (!CheckContracts())
            return;
        UpdateScrollViewSize();
        UpdateVisibleRect();
        if (cells.Count == 0)
        {
            for (var index = 0; index < tableData.Count; index++)
            {
                var top = RowTopY(index);
                var bottom = top - GetCellHeightAtIndex(index);
                if (IsVisible(top) || IsVisible(bottom))
                {
                    var cell = CreateCellForIndex(index);
                    Place(cell, null);
                    break;
                }
                // Rows only run downward: once a top lies below the window no later row can touch it.
                if (top < WindowBottom)
                    break;
            }
        }
        else
        {
            var node = cells.First!;
            UpdateCellForIndex(node.Value, node.Value.Index);
            Place(node.Value, null);
            for (var next = node.Next; next is not null; node = next, next = next.Next)
            {
                UpdateCellForIndex(next.Value, node.Value.Index + 1);
                Place(next.Value, node.Value);
            }
        }
        SetFillVisibleRectWithCells();
    }

    /// <summary>The height of row <paramref name="index"/>: the template cell's height unless overridden.</summary>
    protected virtual float GetCellHeightAtIndex(int index)
    {
        var rt = CellBaseRect;
        return rt is null ? 0f : rt.Rect.Height;
    }

    /// <summary>Sets the content's height to every row, the gaps between them and the top and bottom padding.</summary>
    protected void UpdateScrollViewSize()
    {
        var content = CachedScrollRect.Content;
        if (!Alive(content))
            return;
        var count = tableData.Count;
        if (rowTops.Length != count + 1)
            rowTops = new double[count + 1];
        double offset = padding.Top;
        for (var i = 0; i < count; i++)
        {
            rowTops[i] = offset;
            offset += GetCellHeightAtIndex(i) + (double)spacingHeight;
        }
        rowTops[count] = offset;
        var rows = count == 0 ? 0 : offset - spacingHeight - padding.Top;
        content!.SetSizeWithCurrentAnchors(1, (float)(padding.Top + rows + padding.Bottom));
    }

    private RectTransform? CellBaseRect
    {
        get
        {
            if (!Alive(cellBaseRect) && Alive(cellBase))
                cellBaseRect = cellBase!.GetComponent<RectTransform>();
            return Alive(cellBaseRect) ? cellBaseRect : null;
        }
    }

    private bool reported;

    /// <summary>What the table view needs of its scene; false (after saying what is wrong, once) when no cell can be made.</summary>
    private bool CheckContracts()
    {
        var faults = new List<string>();
        var content = CachedScrollRect.Content;
        if (!Alive(content))
            faults.Add($"the scroll view on '{Name}' has no content");
        else if (!HangsFromTop(content!))
            faults.Add($"the content '{content!.Name}' {TopAnchorFault} of the view (anchors and pivot y 1): its anchored y must be the scroll offset");
        var template = cellBase;
        var cellMissing = !Alive(template) || template!.GetComponent<UITableViewCell<T>>() is null;
        if (!Alive(template))
            faults.Add($"no template cell (cellBase) is set on '{Name}'");
        else if (cellMissing)
            faults.Add($"the template cell '{template!.Name}' {NoCellFault} ({typeof(UITableViewCell<T>).Name}): no cells are made");
        else if (template!.GetComponent<RectTransform>() is { } cellRect && (cellRect.AnchorMin.Y != 1f || cellRect.AnchorMax.Y != 1f))
            faults.Add($"the template cell '{template.Name}' {TopAnchorFault} of the content (anchors y 1): rows would be placed from another edge");
        if (faults.Count > 0 && !reported)
        {
            reported = true;
            foreach (var fault in faults)
                Log.Error($"Table view '{Name}': {fault}");
        }
        return Alive(content) && !cellMissing;
    }

    private static bool HangsFromTop(RectTransform rt) => rt.AnchorMin.Y == 1f && rt.AnchorMax.Y == 1f && rt.Pivot.Y == 1f;

    private bool IsVisible(float edge) => WindowBottom <= edge && edge <= WindowTop;

    private bool HasRow(int index) => index >= 0 && index < tableData.Count && index < rowTops.Length - 1;

    /// <summary>The content-space y of a row's top edge.</summary>
    private float RowTopY(int index) => (float)-rowTops[index];

    /// <summary>
    /// Puts a cell at its row's offset; a cell past either end (hidden) goes next to <paramref name="neighbour"/>, the
    /// live cell above it (or below it when it is above the first row).
    /// </summary>
    private void Place(UITableViewCell<T> cell, UITableViewCell<T>? neighbour, bool above = false)
    {
        if (HasRow(cell.Index))
            cell.Top = new Vector2(0, RowTopY(cell.Index));
        else if (neighbour is not null && above)
            cell.Bottom = neighbour.Top + new Vector2(0, spacingHeight);
        else if (neighbour is not null)
            cell.Top = neighbour.Bottom - new Vector2(0, spacingHeight);
    }

    /// <summary>The first row whose bottom edge is at or below <paramref name="y"/> (content space); the row count when none.</summary>
    private int FirstRowEndingBelow(float y)
    {
        int lo = 0, hi = tableData.Count;
        while (lo < hi)
        {
            var mid = lo + ((hi - lo) / 2);
            var bottom = -(rowTops[mid + 1] - spacingHeight);
            if (bottom <= y)
                hi = mid;
            else
                lo = mid + 1;
        }
        return lo;
    }

    /// <summary>The last row whose top edge is at or above <paramref name="y"/>; -1 when none.</summary>
    private int LastRowStartingAbove(float y)
    {
        int lo = 0, hi = tableData.Count;
        while (lo < hi)
        {
            var mid = lo + ((hi - lo) / 2);
            if (-rowTops[mid] >= y)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo - 1;
    }

    /// <summary>Gives the live cells consecutive rows from <paramref name="first"/> on, in list order, each at its row.</summary>
    private void Reassign(int first)
    {
        var index = first;
        foreach (var cell in cells)
            UpdateCellForIndex(cell, index++);
        var anchor = cells.First;
        while (anchor is not null && !HasRow(anchor.Value.Index))
            anchor = anchor.Next;
        if (anchor is null)
            return;
        for (var node = anchor; node is not null; node = node.Next)
            Place(node.Value, node.Previous?.Value);
        // Cells before the first row (hidden) stack upward from it.
        for (var node = anchor.Previous; node is not null; node = node.Previous)
            Place(node.Value, node.Next!.Value, above: true);
    }

    private UITableViewCell<T> CreateCellForIndex(int index)
    {
        Log.Info(CreateLine + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var template = cellBase!;
        var copy = Instantiate(template, template.Transform.Parent)!;
        copy.SetActive(true);
        var cell = copy.GetComponent<UITableViewCell<T>>()
            ?? throw new InvalidOperationException($"The template cell '{template.Name}' has no {typeof(UITableViewCell<T>).Name}.");
        // Clones arrive with the template's placement; keep its scale, size and edge offsets exactly.
        var rt = cell.CachedRectTransform;
        var scale = rt.Transform.LocalScale;
        var size = rt.SizeDelta;
        var offsetMin = rt.OffsetMin;
        var offsetMax = rt.OffsetMax;
        rt.Transform.SetParent(template.Transform.Parent, worldPositionStays: true);
        rt.Transform.LocalScale = scale;
        rt.SizeDelta = size;
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
        UpdateCellForIndex(cell, index);
        cells.AddLast(cell);
        return cell;
    }

    private void UpdateCellForIndex(UITableViewCell<T> cell, int index)
    {
        cell.Index = index;
        if (index >= 0 && index <= tableData.Count - 1)
        {
            cell.SceneObject.SetActive(true);
            cell.UpdateContent(tableData[index]);
            cell.Height = GetCellHeightAtIndex(index);
        }
        else
        {
            // Past either end: hidden, keeping its content, height and place in the list for the way back.
            cell.SceneObject.SetActive(false);
        }
    }

    private void UpdateVisibleRect()
    {
        var content = CachedScrollRect.Content;
        var c = Alive(content) ? content!.AnchoredPosition : Vector2.Zero;
        var view = CachedRectTransform.Rect;
        var m = visibleRectPadding;
        visibleRect = new Rect(c.X + m.Left, m.Top - c.Y, view.Width + m.Left + m.Right, view.Height + m.Top + m.Bottom);
    }

    private void SetFillVisibleRectWithCells()
    {
        if (cells.Count == 0)
            return;
        var cell = cells.Last!.Value;
        while (true)
        {
            if (!HasRow(cell.Index + 1) || RowTopY(cell.Index + 1) < WindowBottom)
                break;
            var created = CreateCellForIndex(cell.Index + 1);
            Place(created, cell);
            cell = created;
        }
    }

    /// <summary>Moves cells that left the window at one end to the other end, as list nodes: nothing is created or destroyed.</summary>
    private void UpdateCells(int scrollDirection)
    {
        if (cells.Count == 0)
            return;
        // A window past every live cell (a jump): the cells go straight to the rows under it, whichever way the
        // position was reported to move, which is where the one-by-one moves below would have taken them.
        if (tableData.Count > 0 && cells.Last!.Value.Bottom.Y > WindowTop)
        {
            Reassign(Math.Max(Math.Min(FirstRowEndingBelow(WindowTop), tableData.Count - 1), cells.First!.Value.Index + 1));
            scrollDirection = 1;
        }
        else if (tableData.Count > 0 && cells.First!.Value.Top.Y < WindowBottom)
        {
            Reassign(Math.Min(Math.Max(LastRowStartingAbove(WindowBottom), 0), cells.Last!.Value.Index - 1) - cells.Count + 1);
            scrollDirection = -1;
        }
        if (scrollDirection > 0)
        {
            while (cells.First!.Value.Bottom.Y > WindowTop)
            {
                var node = cells.First;
                var last = cells.Last!.Value;
                UpdateCellForIndex(node.Value, last.Index + 1);
                Place(node.Value, last);
                cells.RemoveFirst();
                cells.AddLast(node);
            }
            SetFillVisibleRectWithCells();
        }
        else
        {
            while (cells.Last!.Value.Top.Y < WindowBottom)
            {
                var node = cells.Last;
                var first = cells.First!.Value;
                UpdateCellForIndex(node.Value, first.Index - 1);
                Place(node.Value, first, above: true);
                cells.RemoveLast();
                cells.AddFirst(node);
            }
        }
    }
}
