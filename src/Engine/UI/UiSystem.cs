using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One graphic in drawing order, with the alpha of its groups and the clip of its masks applied, and the nearest
/// canvas at or above it (its ray camera and scale factor).
/// </summary>
public readonly record struct UiDrawItem(Graphic Graphic, float GroupAlpha, Rect? Clip, bool BlocksPointer, Canvas Canvas);

/// <summary>
/// Runs the UI once a frame, right after input: lays out what changed in every canvas (<see cref="LayoutMarks"/>), ray-casts the pointer to the topmost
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
    private readonly List<SceneObject> chain = new();
    private readonly List<SceneObject> left = new();
    private readonly List<Component> handlers = new();

    // Every canvas in creation order, gathered again only when one wakes or goes; the root canvases to draw are
    // picked from these each pass instead of from a scan of every component.
    private readonly List<Canvas> allCanvases = new();
    private readonly List<Canvas> canvases = new();
    private bool canvasesChanged = true;
    private int passes;
    private SceneObject? selected;
    private Vector2 lastPosition;
    private bool hasLastPosition;
    private double lastClickTime = double.NegativeInfinity;

    internal UiSystem(Runtime runtime)
    {
        this.runtime = runtime;
        Navigation = new UiNavigation(runtime, this);
    }

    /// <summary>
    /// Fired with the control a click, Enter or the pad's A used (a button, a toggle, any selectable with a click or
    /// submit handler), after its own handlers ran: one place to give every control its sound.
    /// </summary>
    public EngineEvent<Selectable> Activated { get; } = new();

    /// <summary>Focus moved by keys and the gamepad, run after the pointer's events each frame.</summary>
    public UiNavigation Navigation { get; }

    /// <summary>Glyph advances for text layout; the window backend replaces the approximation with its font's metrics.</summary>
    public IGlyphMetrics GlyphMetrics { get; set; } = ApproximateGlyphMetrics.Instance;

    /// <summary>Screen pixels the pointer must travel while pressed before a drag begins.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>The selected control's object, or none.</summary>
    public SceneObject? CurrentSelected => EngineObject.Alive(selected) ? selected : null;

    /// <summary>
    /// The pointer is over a graphic that catches it (a ray-cast target not blocked by group-alpha), as of this
    /// frame's UI pass. World picking and camera input leave such a pointer to the UI.
    /// </summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The press of button 0 that is held now, or was released this frame, began over UI that catches the pointer.</summary>
    public bool IsPressOverUi { get; private set; }

    /// <summary>
    /// This frame's pointer belongs to the UI: it is over UI that catches it, or its press began there. A press or
    /// release that does reach the UI must not also pick or turn anything behind it.
    /// </summary>
    public bool PointerCaughtByUi => IsPointerOverUi || IsPressOverUi;

    /// <summary>The pointer state as last processed.</summary>
    public PointerEventData Pointer => pointer;

    /// <summary>Selects an object (none clears the selection).</summary>
    public void SetSelected(SceneObject? obj) => selected = obj;

    /// <summary>Every root canvas, in drawing order (sort order, then creation).</summary>
    public List<Canvas> GetCanvases() => new(RootCanvases());

    /// <summary>
    /// Brings every canvas's rectangles and grid layouts up to date with the screen and with what changed since the
    /// last pass; parts where nothing changed are not visited.
    /// </summary>
    public void UpdateLayout()
    {
        var roots = MarkedRootCanvases();
        using var pass = BeginPass();
        for (var i = 0; i < roots.Count; i++)
            LayoutTree(roots[i].Transform, force: false);
    }

    /// <summary>The next pass lays out every canvas whole, as if everything in it had changed.</summary>
    public void InvalidateLayout()
    {
        var roots = RootCanvases();
        for (var i = 0; i < roots.Count; i++)
            LayoutMarks.Changed(roots[i].Transform);
    }

    /// <summary>Objects the last layout pass laid out (those where something changed, and what lies below them).</summary>
    public int LastLayoutCount { get; private set; }

    /// <summary>The layout pass running now (0 outside one): each rectangle syncs with its parent once per pass.</summary>
    internal int LayoutPass { get; private set; }

    private PassScope BeginPass()
    {
        passes = passes == int.MaxValue ? 1 : passes + 1;
        LayoutPass = passes;
        LastLayoutCount = 0;
        return new PassScope(this);
    }

    /// <summary>The graphics of every canvas in drawing order (later entries on top). The list is reused.</summary>
    public IReadOnlyList<UiDrawItem> CollectDrawList()
    {
        drawList.Clear();
        var roots = RootCanvases();
        for (var i = 0; i < roots.Count; i++)
            Collect(roots[i].Transform, roots[i], 1f, null, true, drawList, layout: false, force: false);
        return drawList;
    }

    /// <summary>
    /// <see cref="UpdateLayout"/> and <see cref="CollectDrawList"/> in one walk of each canvas: every node is laid out
    /// before its graphics are collected and before its children are visited, as the two passes would. The list is reused.
    /// </summary>
    public IReadOnlyList<UiDrawItem> LayoutAndCollect()
    {
        drawList.Clear();
        var roots = MarkedRootCanvases();
        using (BeginPass())
        {
            for (var i = 0; i < roots.Count; i++)
                Collect(roots[i].Transform, roots[i], 1f, null, true, drawList, layout: true, force: false);
        }
        return drawList;
    }

    /// <summary>The topmost graphic under a screen point that is a ray-cast target and not blocked, or none.</summary>
    public Graphic? Raycast(Vector2 screenPoint) => Raycast(CollectDrawList(), screenPoint);

    /// <summary>A canvas woke or was destroyed: the next pass gathers the canvases again.</summary>
    internal void CanvasesChanged() => canvasesChanged = true;

    internal Graphic? Raycast(IReadOnlyList<UiDrawItem> items, Vector2 screenPoint)
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            var g = item.Graphic;
            if (!item.BlocksPointer || !g.RaycastTarget)
                continue;
            if (item.Clip is { } clip && !clip.Contains(screenPoint))
                continue;
            var camera = item.Canvas.WorldCamera;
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
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                    return t.SceneObject;
            }
        }
        return null;
    }

    internal void Process()
    {
        var items = LayoutAndCollect();
        var input = runtime.Input;
        var position = input.MousePosition;
        pointer.Delta = hasLastPosition ? position - lastPosition : Vector2.Zero;
        lastPosition = position;
        hasLastPosition = true;
        pointer.Position = position;
        pointer.Button = 0;
        pointer.ScrollDelta = new Vector2(0, input.MouseWheel);

        var hit = Raycast(items, position);
        pointer.CurrentRaycast = hit;
        var over = hit?.SceneObject;
        IsPointerOverUi = hit is not null;
        if (input.GetMouseButtonDown(0))
            IsPressOverUi = hit is not null;
        else if (!input.GetMouseButton(0) && !input.GetMouseButtonUp(0))
            IsPressOverUi = false;
        UpdateHover(over);

        if (input.GetMouseButtonDown(0))
            Press(over, hit);
        if (input.GetMouseButton(0) || input.GetMouseButtonUp(0))
            Drag();
        if (input.GetMouseButtonUp(0))
            Release(over);
        if (pointer.ScrollDelta != Vector2.Zero)
            Execute<IScrollHandler>(FindHandler<IScrollHandler>(over), h => h.OnScroll(pointer));
        Navigation.Process(items);
    }

    private void LayoutTree(Transform t, bool force)
    {
        if (!t.SceneObject.ActiveSelf)
            return;
        var mark = t.LayoutMark;
        t.LayoutMark = LayoutMarks.Mark.None;
        if (force || (mark & LayoutMarks.Mark.Self) != 0)
        {
            force = true;
            LastLayoutCount++;
            t.SceneObject.GetComponent<RectTransform>()?.Refresh();
            var grid = t.SceneObject.GetComponent<GridLayout>();
            if (grid is { IsActiveAndEnabled: true })
                grid.LayoutNow();
        }
        else if ((mark & LayoutMarks.Mark.Below) == 0)
        {
            return;
        }
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
            LayoutTree(children[i], force);
    }

    /// <summary>The root canvases, each marked for layout when the screen or its scaling changed under it.</summary>
    private List<Canvas> MarkedRootCanvases()
    {
        var roots = RootCanvases();
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].ScreenChanged())
                roots[i].Transform.LayoutMark |= LayoutMarks.Mark.Self;
        }
        return roots;
    }

    /// <summary>Root canvases that are active, in sort order then creation; the list is reused.</summary>
    private List<Canvas> RootCanvases()
    {
        if (canvasesChanged)
        {
            canvasesChanged = false;
            allCanvases.Clear();
            var all = runtime.AllComponents;
            for (var i = 0; i < all.Count; i++)
            {
                if (all[i] is Canvas { IsAlive: true } c)
                    allCanvases.Add(c);
            }
        }
        canvases.Clear();
        for (var i = 0; i < allCanvases.Count; i++)
        {
            var c = allCanvases[i];
            if (!c.IsAlive || !c.IsActiveAndEnabled || !c.IsRootCanvas)
                continue;
            // Stable insertion: after every canvas of the same or a lower order.
            var at = canvases.Count;
            while (at > 0 && canvases[at - 1].SortOrder > c.SortOrder)
                at--;
            canvases.Insert(at, c);
        }
        return canvases;
    }

    private void Collect(Transform t, Canvas canvas, float alpha, Rect? clip, bool blocks, List<UiDrawItem> output, bool layout, bool force)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy)
            return;
        if (layout)
        {
            force |= (t.LayoutMark & LayoutMarks.Mark.Self) != 0;
            t.LayoutMark = LayoutMarks.Mark.None;
        }
        // One look at the node's components finds what the pass needs (the first live one of each kind, as
        // GetComponent would) and applies its alpha groups; its graphics are added once the alpha is known.
        var components = obj.ComponentList;
        Canvas? nearest = null;
        RectTransform? rect = null;
        GridLayout? grid = null;
        RectMask? mask = null;
        var graphics = false;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RectTransform r:
                    if (rect is null && r.IsAlive)
                        rect = r;
                    break;
                case Graphic:
                    graphics = true;
                    break;
                case AlphaGroup { Enabled: true } group:
                    if (group.IgnoreParentGroups)
                    {
                        alpha = 1;
                        blocks = true;
                    }
                    alpha *= group.Alpha;
                    blocks &= group.BlocksPointer;
                    break;
                case Canvas c:
                    if (nearest is null && c.IsAlive)
                        nearest = c;
                    break;
                case GridLayout g:
                    if (grid is null && g.IsAlive)
                        grid = g;
                    break;
                case RectMask m:
                    if (mask is null && m.IsAlive)
                        mask = m;
                    break;
            }
        }
        if (nearest is not null)
            canvas = nearest;
        if (layout && force)
        {
            LastLayoutCount++;
            rect?.Refresh();
            if (grid is { IsActiveAndEnabled: true })
                grid.LayoutNow();
        }
        if (graphics)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { IsActiveAndEnabled: true } g)
                    output.Add(new UiDrawItem(g, alpha, clip, blocks, canvas));
            }
        }
        if (mask is { Enabled: true } && rect is not null)
        {
            var bounds = rect.GetWorldBounds();
            clip = clip is { } outer ? outer.Intersect(bounds) : bounds;
        }
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
            Collect(children[i], canvas, alpha, clip, blocks, output, layout, force);
    }

    private void UpdateHover(SceneObject? over)
    {
        chain.Clear();
        for (var t = over?.Transform; t is not null; t = t.Parent)
            chain.Add(t.SceneObject);
        pointer.PointerEnter = over;
        // Leave from the innermost outward, enter from the outermost inward. The exits run over a copy: a handler
        // may hover or destroy things.
        left.Clear();
        left.AddRange(hovered);
        for (var i = 0; i < left.Count; i++)
        {
            var old = left[i];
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
        left.Clear();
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
            // Judged before the click: a button that closes its own panel is no longer interactable after it.
            var used = clickUnder!.GetComponent<Selectable>() is { } s && s.IsInteractable() ? s : null;
            Execute<IPointerClickHandler>(clickUnder, h => h.OnPointerClick(pointer));
            if (used is not null)
                Activated.Invoke(used);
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

    // Ends a layout pass however it ends.
    private readonly struct PassScope(UiSystem ui) : IDisposable
    {
        public void Dispose() => ui.LayoutPass = 0;
    }
}
