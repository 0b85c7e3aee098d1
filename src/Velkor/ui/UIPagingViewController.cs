using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Velkor.UI;

/// <summary>
/// Turns a horizontal scroll view into a paged one. The pages are the cells of the content's grid layout in one
/// row, one pitch (cell width + spacing) apart; page k is in view when the content's anchored x is -pitch * k.
/// When a drag ends the view picks a page (the nearest one, or the next one for a flick of at least 4 pixels that
/// did not cross half a page) and glides the content to it along a two-key curve. Add it after the scroll view,
/// so that its glide is the last word on the content's position each frame.
/// </summary>
public class UIPagingViewController : Component, IBeginDragHandler, IEndDragHandler
{
    /// <summary>A last drag movement of this many screen pixels or more counts as a flick.</summary>
    public const float FlickPixels = 4f;

    /// <summary>The object whose children are counted as pages for the dots.</summary>
    public SceneObject? gbj_ContentRoot;

    public UIPageControl? pageControl;

    /// <summary>Seconds of the glide after a drag.</summary>
    public float animationDuration = 0.3f;

    // Fixed slopes of the glide curve, in curve units per second: it leaves and arrives at 0.3 of a linear glide's speed.
    public readonly float key1InTangent = 0f;
    public readonly float key1OutTangent = 1f;
    public readonly float key2InTangent = 1f;
    public readonly float key2OutTangent = 0f;

    public bool isAnimating;
    public Vector2 destPosition;
    public Vector2 initialPosition;
    public AnimationCurve? animationCurve;
    public int prevPageIndex;
    public Rect currentViewRect;
    public Action<int>? onPageMoved;
    public int pageIndex;

    public RectTransform CachedRectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    public ScrollRect CachedScrollRect => GetComponent<ScrollRect>() ?? SceneObject.AddComponent<ScrollRect>();

    /// <summary>Sets the page listener, replacing any earlier one.</summary>
    public void AddListener(Action<int> action) => onPageMoved = action;

    public void RemoveListener() => onPageMoved = null;

    /// <summary>Puts the content on <paramref name="pageIndex"/> at the next glide step without a visible glide.</summary>
    public void OnInitialize(int pageIndex) => movePage(pageIndex, 0f);

    /// <summary>
    /// Glides the content to <paramref name="pageIndex"/> over <paramref name="moveSpeed"/> seconds from where it is
    /// now. The page index, the dots and the listener are left alone.
    /// </summary>
    public void movePage(int pageIndex, float moveSpeed)
    {
        var content = Content;
        if (content is null)
            return;
        var now = (float)Time.Time;
        destPosition = new Vector2(-Pitch * pageIndex, content.AnchoredPosition.Y);
        initialPosition = content.AnchoredPosition;
        animationCurve = new AnimationCurve(new Keyframe(now, 0f, 0f, 1f), new Keyframe(now + moveSpeed, 1f, 0f, 0f));
        isAnimating = true;
    }

    public virtual void OnBeginDrag(PointerEventData eventData) => isAnimating = false;

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        var content = Content;
        if (content is null)
            return;
        var scroll = CachedScrollRect;
        scroll.StopMovement();

        var position = content.AnchoredPosition;
        var pitch = Pitch;
        var k = pitch == 0 ? 0 : (int)MathF.Round(position.X / -pitch, MidpointRounding.ToEven);
        pageIndex = k;
        var dx = eventData.Delta.X;
        if (k == prevPageIndex && MathF.Abs(dx) >= FlickPixels)
        {
            position.X += dx;
            content.AnchoredPosition = position;
            // A leftward flick brings the next page.
            pageIndex += dx < 0 ? 1 : -1;
        }
        if (pageIndex < 0)
            pageIndex = 0;
        var last = content.Transform.ChildCount - 1;
        // No pages at all: stay on page 0 rather than go to -1.
        if (pageIndex > last)
            pageIndex = Math.Max(0, last);
        prevPageIndex = pageIndex;

        destPosition = new Vector2(-pitch * pageIndex, position.Y);
        initialPosition = position;
        var now = (float)Time.Time;
        animationCurve = new AnimationCurve(
            new Keyframe(now, 0f, key1InTangent, key1OutTangent),
            new Keyframe(now + animationDuration, 1f, key2InTangent, key2OutTangent));
        isAnimating = true;

        if (Alive(pageControl))
            pageControl!.SetCurrentPage(pageIndex);
        onPageMoved?.Invoke(pageIndex);
    }

    protected override void RequireComponents(RequiredComponents required)
    {
        required.Add<RectTransform>();
        required.Add<ScrollRect>();
    }

    /// <summary>A copy starts idle, without a listener.</summary>
    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        gbj_ContentRoot = map.Map(gbj_ContentRoot);
        pageControl = map.Map(pageControl);
        onPageMoved = null;
        isAnimating = false;
        animationCurve = null;
    }

    public const string OrderFault = "comes before its scroll view";

    protected override void Awake()
    {
        // Both move the content after all per-frame work, so the later one has the last word; and a scroll view added
        // after this one is a second one (this one brought its own), which this one never drives.
        var components = SceneObject.GetComponents<Component>();
        var mine = components.IndexOf(this);
        if (components.OfType<ScrollRect>().Any(scroll => components.IndexOf(scroll) > mine))
            Log.Error($"UIPagingViewController on '{Name}' {OrderFault}: add it after the ScrollRect (it brings one of its own when there is none), or it pages a scroll view without content while the one set up moves freely");
        UpdateView();
        if (Alive(pageControl) && Alive(gbj_ContentRoot))
            pageControl!.SetNumberOfPages(gbj_ContentRoot!.Transform.ChildCount);
    }

    protected override void Update()
    {
        var size = CachedRectTransform.Rect;
        if (size.Width != currentViewRect.Width || size.Height != currentViewRect.Height)
            UpdateView();
    }

    protected override void LateUpdate()
    {
        if (!isAnimating || animationCurve is null)
            return;
        var content = Content;
        if (content is null)
            return;
        var t = (float)Time.Time;
        // The glide owns the content: a scroll view pulled past its edge would otherwise build up spring speed
        // under the glide and carry the content off the page once the glide ends.
        CachedScrollRect.StopMovement();
        if (t >= animationCurve.Keys[^1].Time)
        {
            content.AnchoredPosition = destPosition;
            isAnimating = false;
            return;
        }
        content.AnchoredPosition = initialPosition + (destPosition - initialPosition) * animationCurve.Evaluate(t);
    }

    /// <summary>Centres each page cell in the view by the grid's inner margins.</summary>
    private void UpdateView()
    {
        var view = CachedRectTransform.Rect;
        currentViewRect = view;
        var grid = Grid;
        if (grid is null)
            return;
        var cell = grid.CellSize;
        var horizontal = (int)MathF.Round((view.Width - cell.X) * 0.5f, MidpointRounding.ToEven);
        var vertical = (int)MathF.Round((view.Height - cell.Y) * 0.5f, MidpointRounding.ToEven);
        grid.Padding = new RectOffset(horizontal, horizontal, vertical, vertical);
    }

    private RectTransform? Content => Alive(CachedScrollRect.Content) ? CachedScrollRect.Content : null;

    private GridLayout? Grid => Content?.GetComponent<GridLayout>();

    private float Pitch
    {
        get
        {
            var grid = Grid;
            return grid is null ? 0f : grid.CellSize.X + grid.Spacing.X;
        }
    }
}
