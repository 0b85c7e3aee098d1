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

    /// <summary>Builds the cells for the current data, or refreshes the live ones from the first cell's row on.</summary>
    protected void InitializeTableView()
    {
        UpdateScrollViewSize();
        UpdateVisibleRect();
        if (cells.Count == 0)
        {
            var cursor = new Vector2(0, -padding.Top);
            for (var index = 0; index < tableData.Count; index++)
            {
                var bottom = cursor.Y - GetCellHeightAtIndex(index);
                if (IsVisible(cursor.Y) || IsVisible(bottom))
                {
                    var cell = CreateCellForIndex(index);
                    cell.Top = cursor;
                    break;
                }
                // Rows only run downward: once a top lies below the window no later row can touch it.
                if (cursor.Y < WindowBottom)
                    break;
                cursor.Y = bottom - spacingHeight;
            }
        }
        else
        {
            var node = cells.First!;
            UpdateCellForIndex(node.Value, node.Value.Index);
            for (var next = node.Next; next is not null; node = next, next = next.Next)
            {
                UpdateCellForIndex(next.Value, node.Value.Index + 1);
                next.Value.Top = node.Value.Bottom - new Vector2(0, spacingHeight);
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
        double height = padding.Top + padding.Bottom;
        for (var i = 0; i < tableData.Count; i++)
        {
            height += GetCellHeightAtIndex(i);
            if (i > 0)
                height += spacingHeight;
        }
        content!.SetSizeWithCurrentAnchors(1, (float)height);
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

    private bool IsVisible(float edge) => WindowBottom <= edge && edge <= WindowTop;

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
            var nextTop = cell.Bottom - new Vector2(0, spacingHeight);
            if (cell.Index + 1 >= tableData.Count || nextTop.Y < WindowBottom)
                break;
            var created = CreateCellForIndex(cell.Index + 1);
            created.Top = nextTop;
            cell = created;
        }
    }

    /// <summary>Moves cells that left the window at one end to the other end, as list nodes: nothing is created or destroyed.</summary>
    private void UpdateCells(int scrollDirection)
    {
        if (cells.Count == 0)
            return;
        if (scrollDirection > 0)
        {
            while (cells.First!.Value.Bottom.Y > WindowTop)
            {
                var node = cells.First;
                var last = cells.Last!.Value;
                UpdateCellForIndex(node.Value, last.Index + 1);
                node.Value.Top = last.Bottom - new Vector2(0, spacingHeight);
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
                node.Value.Bottom = first.Top + new Vector2(0, spacingHeight);
                cells.RemoveLast();
                cells.AddFirst(node);
            }
        }
    }
}
