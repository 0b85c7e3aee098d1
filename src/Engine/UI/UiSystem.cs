using System.Numerics;

namespace Engine.UI;

/// <summary>One graphic in drawing order, with the alpha of its groups and the clip of its masks applied.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, float GroupAlpha, Rect? Clip, bool BlocksPointer);

/// <summary>
/// Runs the UI once a frame, right after input: lays out every canvas, ray-casts the pointer to the topmost
/// graphic that is a ray-cast target and not blocked by group-alpha, and delivers pointer events (enter, exit,
/// down, up, click, begin drag, drag, end drag, scroll) to the nearest object at or above the hit that handles them.
/// It also holds the current selection.
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime runtime;
    private readonly PointerEventData pointer = new();
    private readonly List<SceneObject> hovered = new();
    private readonly List<UiDrawItem> drawList = new();
    private SceneObject? selected;
    private Vector2 lastPosition;
    private bool hasLastPosition;
    private double lastClickTime = double.NegativeInfinity;

    internal UiSystem(Runtime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>Glyph advances for text layout; the window backend replaces the approximation with its font's metrics.</summary>
    public IGlyphMetrics GlyphMetrics { get; set; } = ApproximateGlyphMetrics.Instance;

    /// <summary>Screen pixels the pointer must travel while pressed before a drag begins.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>The selected control's object, or none.</summary>
    public SceneObject? CurrentSelected => EngineObject.Alive(selected) ? selected : null;

    /// <summary>The pointer state as last processed.</summary>
    public PointerEventData Pointer => pointer;

    /// <summary>Selects an object (none clears the selection).</summary>
    public void SetSelected(SceneObject? obj) => selected = obj;

    /// <summary>Every root canvas, in drawing order (sort order, then creation).</summary>
    public List<Canvas> GetCanvases()
    {
        var list = runtime.FindObjectsOfType<Canvas>().Where(c => c.IsActiveAndEnabled && c.IsRootCanvas).ToList();
        return list.OrderBy(c => c.SortOrder).ToList();
    }

    /// <summary>Brings every canvas's rectangles and grid layouts up to date with the screen.</summary>
    public void UpdateLayout()
    {
        foreach (var canvas in GetCanvases())
            LayoutTree(canvas.Transform);
    }

    /// <summary>The graphics of every canvas in drawing order (later entries on top). The list is reused.</summary>
    public IReadOnlyList<UiDrawItem> CollectDrawList()
    {
        drawList.Clear();
        foreach (var canvas in GetCanvases())
            Collect(canvas.Transform, 1f, null, true, drawList);
        return drawList;
    }

    /// <summary>The topmost graphic under a screen point that is a ray-cast target and not blocked, or none.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var items = CollectDrawList();
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            var g = item.Graphic;
            if (!item.BlocksPointer || !g.RaycastTarget)
                continue;
            if (item.Clip is { } clip && !clip.Contains(screenPoint))
                continue;
            var camera = g.GetComponentInParent<Canvas>()?.WorldCamera;
            if (RectUtility.ScreenPointToLocalPointInRectangle(g.RectTransform, screenPoint, camera, out var local) && g.HitTest(local))
                return g;
        }
        return null;
    }

    /// <summary>The nearest object at or above <paramref name="start"/> with an enabled component of type T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start)
        where T : class
    {
        for (var t = EngineObject.Alive(start) ? start!.Transform : null; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is T && c.IsActiveAndEnabled)
                    return t.SceneObject;
            }
        }
        return null;
    }

    internal void Process()
    {
        UpdateLayout();
        var input = runtime.Input;
        var position = input.MousePosition;
        pointer.Delta = hasLastPosition ? position - lastPosition : Vector2.Zero;
        lastPosition = position;
        hasLastPosition = true;
        pointer.Position = position;
        pointer.Button = 0;
        pointer.ScrollDelta = new Vector2(0, input.MouseWheel);

        var hit = Raycast(position);
        pointer.CurrentRaycast = hit;
        var over = hit?.SceneObject;
        UpdateHover(over);

        if (input.GetMouseButtonDown(0))
            Press(over, hit);
        if (input.GetMouseButton(0) || input.GetMouseButtonUp(0))
            Drag();
        if (input.GetMouseButtonUp(0))
            Release(over);
        if (pointer.ScrollDelta != Vector2.Zero)
            Execute<IScrollHandler>(FindHandler<IScrollHandler>(over), h => h.OnScroll(pointer));
    }

    private void LayoutTree(Transform t)
    {
        if (!t.SceneObject.ActiveSelf)
            return;
        t.SceneObject.GetComponent<RectTransform>()?.Refresh();
        var grid = t.SceneObject.GetComponent<GridLayout>();
        if (grid is { IsActiveAndEnabled: true })
            grid.LayoutNow();
        foreach (var child in t.Children)
            LayoutTree(child);
    }

    private static void Collect(Transform t, float alpha, Rect? clip, bool blocks, List<UiDrawItem> output)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy)
            return;
        foreach (var c in obj.Components)
        {
            if (c is AlphaGroup { Enabled: true } group)
            {
                if (group.IgnoreParentGroups)
                {
                    alpha = 1;
                    blocks = true;
                }
                alpha *= group.Alpha;
                blocks &= group.BlocksPointer;
            }
        }
        foreach (var c in obj.Components)
        {
            if (c is Graphic { IsActiveAndEnabled: true } g)
                output.Add(new UiDrawItem(g, alpha, clip, blocks));
        }
        if (obj.GetComponent<RectMask>() is { Enabled: true } && obj.GetComponent<RectTransform>() is { } maskRect)
        {
            var bounds = maskRect.GetWorldBounds();
            clip = clip is { } outer ? outer.Intersect(bounds) : bounds;
        }
        foreach (var child in t.Children)
            Collect(child, alpha, clip, blocks, output);
    }

    private void UpdateHover(SceneObject? over)
    {
        var chain = new List<SceneObject>();
        for (var t = over?.Transform; t is not null; t = t.Parent)
            chain.Add(t.SceneObject);
        pointer.PointerEnter = over;
        // Leave from the innermost outward, enter from the outermost inward.
        foreach (var old in hovered.ToArray())
        {
            if (!chain.Contains(old) && EngineObject.Alive(old))
                Execute<IPointerExitHandler>(old, h => h.OnPointerExit(pointer));
        }
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            if (!hovered.Contains(chain[i]))
                Execute<IPointerEnterHandler>(chain[i], h => h.OnPointerEnter(pointer));
        }
        hovered.Clear();
        hovered.AddRange(chain);
    }

    private void Press(SceneObject? over, Graphic? hit)
    {
        pointer.PressPosition = pointer.Position;
        pointer.PressEventCamera = hit?.GetComponentInParent<Canvas>()?.WorldCamera;
        pointer.EligibleForClick = true;
        pointer.UseDragThreshold = true;
        pointer.IsDragging = false;
        pointer.RawPointerPress = over;

        var selectable = FindHandler<Selectable>(over)?.GetComponent<Selectable>();
        SetSelected(selectable is not null && selectable.IsInteractable() ? selectable.SceneObject : null);

        var press = FindHandler<IPointerDownHandler>(over);
        Execute<IPointerDownHandler>(press, h => h.OnPointerDown(pointer));
        var click = FindHandler<IPointerClickHandler>(over);
        pointer.PointerPress = press ?? click;
        pointer.PointerClick = click;
        pointer.PointerDrag = FindHandler<IDragHandler>(over);
        Execute<IInitializePotentialDragHandler>(pointer.PointerDrag, h => h.OnInitializePotentialDrag(pointer));
    }

    private void Drag()
    {
        var target = pointer.PointerDrag;
        if (!EngineObject.Alive(target))
            return;
        if (!pointer.IsDragging)
        {
            var travelled = (pointer.Position - pointer.PressPosition).Length();
            if (pointer.UseDragThreshold && travelled < DragThreshold)
                return;
            if (!pointer.UseDragThreshold && !pointer.IsPointerMoving)
                return;
            pointer.IsDragging = true;
            Execute<IBeginDragHandler>(target, h => h.OnBeginDrag(pointer));
            // A drag that belongs to another object (a scroll view around a button) takes the press away.
            if (pointer.PointerPress != target)
            {
                Execute<IPointerUpHandler>(pointer.PointerPress, h => h.OnPointerUp(pointer));
                pointer.EligibleForClick = false;
                pointer.PointerPress = null;
                pointer.RawPointerPress = null;
            }
        }
        if (pointer.IsPointerMoving)
            Execute<IDragHandler>(target, h => h.OnDrag(pointer));
    }

    private void Release(SceneObject? over)
    {
        Execute<IPointerUpHandler>(pointer.PointerPress, h => h.OnPointerUp(pointer));
        var clickUnder = FindHandler<IPointerClickHandler>(over);
        if (pointer.EligibleForClick && pointer.PointerClick is not null && pointer.PointerClick == clickUnder)
        {
            var now = runtime.Time.UnscaledTime;
            pointer.ClickCount = now - lastClickTime < 0.3f ? pointer.ClickCount + 1 : 1;
            lastClickTime = now;
            Execute<IPointerClickHandler>(clickUnder, h => h.OnPointerClick(pointer));
        }
        if (pointer.IsDragging)
            Execute<IEndDragHandler>(pointer.PointerDrag, h => h.OnEndDrag(pointer));
        pointer.IsDragging = false;
        pointer.PointerPress = null;
        pointer.RawPointerPress = null;
        pointer.PointerDrag = null;
        pointer.PointerClick = null;
    }

    /// <summary>Calls every enabled handler of type T on the object; a failing handler is logged and the others still run.</summary>
    private bool Execute<T>(SceneObject? target, Action<T> call)
        where T : class
    {
        if (!EngineObject.Alive(target))
            return false;
        var any = false;
        foreach (var c in target!.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled)
                continue;
            any = true;
            try
            {
                call(handler);
            }
            catch (Exception ex)
            {
                runtime.Log.Error($"{typeof(T).Name} of {c} failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
        return any;
    }
}
