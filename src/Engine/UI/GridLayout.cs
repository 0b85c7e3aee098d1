using System.Numerics;

namespace Engine.UI;

public enum GridConstraint
{
    /// <summary>As many columns as fit the width; rows wrap.</summary>
    Flexible,
    FixedColumnCount,

    /// <summary>With a count of 1: all children in one row.</summary>
    FixedRowCount,
}

/// <summary>
/// Places the active children in a grid of equal cells, left to right, then top to bottom. The UI system lays it
/// out before pointer events and drawing whenever its settings, its rectangle or its children changed.
/// </summary>
public sealed class GridLayout : Component
{
    private List<RectTransform> laidOut = new();
    private Vector2 cellSize = new(100, 100);
    private Vector2 spacing;
    private RectOffset padding;
    private GridConstraint constraint;
    private int constraintCount = 2;
    private TextAnchor childAlignment = TextAnchor.UpperLeft;
    private bool fitContent;

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        laidOut = new List<RectTransform>();
    }

    public Vector2 CellSize
    {
        get => cellSize;
        set => Set(ref cellSize, value);
    }

    public Vector2 Spacing
    {
        get => spacing;
        set => Set(ref spacing, value);
    }

    /// <summary>Inner margins.</summary>
    public RectOffset Padding
    {
        get => padding;
        set => Set(ref padding, value);
    }

    public GridConstraint Constraint
    {
        get => constraint;
        set => Set(ref constraint, value);
    }

    public int ConstraintCount
    {
        get => constraintCount;
        set => Set(ref constraintCount, value);
    }

    /// <summary>Where the block of cells sits when it is smaller than the rectangle.</summary>
    public TextAnchor ChildAlignment
    {
        get => childAlignment;
        set => Set(ref childAlignment, value);
    }

    /// <summary>Resizes the rectangle to the cells (along axes whose anchors meet); for content in a scroll view.</summary>
    public bool FitContent
    {
        get => fitContent;
        set => Set(ref fitContent, value);
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    protected internal override void OnEnable() => Placing(true);

    protected internal override void OnDisable() => Placing(false);

    protected internal override void OnDestroy() => Placing(false);

    // The transform learns whether a grid places its children, so a child moved by code is put back at the next layout.
    private void Placing(bool on)
    {
        Transform.PlacesChildren = on;
        LayoutMarks.Changed(Transform);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        // A grid not yet enabled is laid out when it is.
        if (IsActiveAndEnabled)
            LayoutMarks.Changed(Transform);
    }

    /// <summary>The columns and rows the current children take.</summary>
    public (int Columns, int Rows) GetGridSize()
    {
        var n = LaidOutChildren().Count;
        return GridSize(n, RectTransform.Rect.Width);
    }

    /// <summary>Places the children now.</summary>
    public void LayoutNow()
    {
        var rect = RectTransform;
        var children = LaidOutChildren();
        var (cols, rows) = GridSize(children.Count, rect.Rect.Width);
        var used = new Vector2(
            cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X,
            rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
        if (FitContent)
        {
            if (rect.AnchorMin.X == rect.AnchorMax.X)
                rect.SetSizeWithCurrentAnchors(0, used.X + Padding.Horizontal);
            if (rect.AnchorMin.Y == rect.AnchorMax.Y)
                rect.SetSizeWithCurrentAnchors(1, used.Y + Padding.Vertical);
        }
        var r = rect.Rect;
        var x0 = Padding.Left + (r.Width - Padding.Horizontal - used.X) * TextAnchorMath.X(ChildAlignment);
        var y0 = Padding.Top + (r.Height - Padding.Vertical - used.Y) * (1 - TextAnchorMath.Y(ChildAlignment));
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var col = i % cols;
            var row = i / cols;
            var left = x0 + col * (CellSize.X + Spacing.X);
            var top = y0 + row * (CellSize.Y + Spacing.Y);
            var pivot = child.Pivot;
            // Measured from the parent's top-left corner: x to the right, y downward.
            child.Set(new Vector2(0, 1), new Vector2(0, 1), pivot, new Vector2(left + pivot.X * CellSize.X, -(top + (1 - pivot.Y) * CellSize.Y)), CellSize);
        }
    }

    private (int Columns, int Rows) GridSize(int n, float width)
    {
        if (n == 0)
            return (0, 0);
        int cols;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, ConstraintCount);
                break;
            case GridConstraint.FixedRowCount:
                var rowsWanted = Math.Max(1, ConstraintCount);
                cols = (n + rowsWanted - 1) / rowsWanted;
                break;
            default:
                var pitch = CellSize.X + Spacing.X;
                cols = pitch <= 0 ? n : (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / pitch);
                cols = Math.Clamp(cols, 1, n);
                break;
        }
        return (cols, (n + cols - 1) / cols);
    }

    /// <summary>The active children with a rectangle, in sibling order; the list is reused.</summary>
    private List<RectTransform> LaidOutChildren()
    {
        laidOut.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.ActiveSelf && children[i].SceneObject.GetComponent<RectTransform>() is { } rt)
                laidOut.Add(rt);
        }
        return laidOut;
    }
}
