using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Places a UI element inside its parent's rectangle. The element's <see cref="Transform"/> keeps its local
/// position, rotation and scale; this component derives the local position from the anchors, the pivot and
/// the anchored position, so a parent that changes size (a window resize) moves and stretches its children.
/// Units are the canvas's reference units, Y up.
/// </summary>
public sealed class RectTransform : Component, Engine.Tweening.IAnchored
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100, 100);
    private Vector3 anchored;
    private bool tracking;
    private Vector3 lastLocal;
    private Vector2 lastReference;
    private Transform? lastParent;
    private bool awaitingFirstLayout;
    private Vector3 localAtClone;
    private int syncedInPass;

    /// <summary>The copy keeps the original's anchored placement and places itself anew under its own parent.</summary>
    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        // The copy lays out from the template's anchored position in its own parent at its first sync, unless code
        // places it before that (a pool spawn does): then the place it was given becomes its anchored position.
        tracking = false;
        lastParent = null;
        localAtClone = Transform.LocalPosition;
        awaitingFirstLayout = true;
    }

    protected internal override void Awake() => LayoutMarks.Changed(Transform);

    protected internal override void OnDestroy() => LayoutMarks.ChangedInParent(Transform);

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            Sync();
            anchorMin = value;
            Apply();
            Reshaped();
        }
    }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            Sync();
            anchorMax = value;
            Apply();
            Reshaped();
        }
    }

    /// <summary>The point the element is placed, scaled and rotated about, as a fraction of its own rectangle.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            Sync();
            pivot = value;
            Apply();
            Reshaped();
        }
    }

    /// <summary>Size beyond the span of the anchors (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            Sync();
            sizeDelta = value;
            Apply();
            Reshaped();
        }
    }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var a = AnchoredPosition3D;
            return new Vector2(a.X, a.Y);
        }
        set => AnchoredPosition3D = new Vector3(value, AnchoredPosition3D.Z);
    }

    /// <summary>The anchored position with the local depth as its third component.</summary>
    public Vector3 AnchoredPosition3D
    {
        get
        {
            Sync();
            return anchored;
        }
        set
        {
            Sync();
            anchored = value;
            Apply();
            LayoutMarks.ChangedInParent(Transform);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * pivot;
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - pivot);
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    /// <summary>The rectangle in the element's own local space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            Sync();
            var size = ComputeSize();
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle transform of the parent object, if it has one.</summary>
    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>Sets anchors, pivot and offsets in one go: the common way to build a layout in code.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        Sync();
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.sizeDelta = sizeDelta;
        anchored = new Vector3(anchoredPosition, anchored.Z);
        Apply();
        Reshaped();
    }

    /// <summary>Stretches over the whole parent with the given inner margins.</summary>
    public void Stretch(float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
    }

    /// <summary>Changes the width or height while keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentSize();
        var d = SizeDelta;
        if (axis == 0)
            d.X = size - parent.X * (anchorMax.X - anchorMin.X);
        else
            d.Y = size - parent.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Corners in local space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    public Vector3[] GetLocalCorners()
    {
        var c = new Vector3[4];
        GetLocalCorners(c);
        return c;
    }

    /// <summary>Corners in world space (screen pixels for an overlay canvas), in the order of <see cref="GetLocalCorners(Span{Vector3})"/>.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = Transform.LocalToWorld;
        for (var i = 0; i < 4; i++)
            corners[i] = Vector3.Transform(corners[i], m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>The smallest screen-aligned rectangle holding the world corners.</summary>
    public Rect GetWorldBounds()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in c)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.MinMax(min, max);
    }

    /// <summary>Brings the local position up to date with the parent's rectangle; the UI's layout pass calls it where something changed.</summary>
    public void Refresh()
    {
        Sync();
    }

    /// <summary>
    /// Reconciles with the transform: a local position written from outside (a drag, a tween of the transform)
    /// becomes the new anchored position; then the local position is placed for the parent's current rectangle.
    /// </summary>
    private void Sync()
    {
        if (!IsAlive)
            return;
        // Within one layout pass nothing but the pass itself moves a rectangle, and the pass's own changes go
        // through the setters, which place the element at once: a second sync would change nothing. Without this,
        // each element synced its parent twice over (once for the anchor point, once for the size), every frame.
        var pass = Runtime.UI.LayoutPass;
        if (pass != 0 && syncedInPass == pass)
            return;
        syncedInPass = pass;
        GetComponent<Canvas>()?.DriveRoot(this);
        if (tracking)
        {
            var local = Transform.LocalPosition;
            if (Transform.Parent != lastParent)
                anchored = local - new Vector3(AnchorReference(), 0);
            else if (local != lastLocal)
                anchored = local - new Vector3(lastReference, 0);
        }
        else if (awaitingFirstLayout && Transform.LocalPosition != localAtClone)
        {
            anchored = Transform.LocalPosition - new Vector3(AnchorReference(), 0);
        }
        Apply();
    }

    /// <summary>Lets a root canvas size and place its rectangle from the screen without a round trip through the setters.</summary>
    internal void SetDrivenByCanvas(Vector2 size, Vector2 center)
    {
        anchorMin = anchorMax = pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = size;
        anchored = new Vector3(center, 0);
    }

    private void Apply()
    {
        tracking = true;
        awaitingFirstLayout = false;
        var reference = AnchorReference();
        var want = new Vector3(reference + new Vector2(anchored.X, anchored.Y), anchored.Z);
        lastReference = reference;
        lastParent = Transform.Parent;
        lastLocal = want;
        if (Transform.LocalPosition != want)
            Transform.LocalPosition = want;
    }

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        Sync();
        sizeDelta = offsetMax - offsetMin;
        var pos = offsetMin + sizeDelta * pivot;
        anchored = new Vector3(pos, anchored.Z);
        Apply();
        Reshaped();
    }

    /// <summary>The rectangle's shape may have changed: what lies in it is laid out again at the next pass.</summary>
    private void Reshaped()
    {
        LayoutMarks.Changed(Transform);
        LayoutMarks.ChangedInParent(Transform);
    }

    private Vector2 ComputeSize() => ParentSize() * (anchorMax - anchorMin) + sizeDelta;

    private Vector2 ParentSize()
    {
        var parent = ParentRect;
        return parent is null ? Vector2.Zero : parent.Rect.Size;
    }

    /// <summary>The point in the parent's local space the anchored position is measured from.</summary>
    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent is null)
            return Vector2.Zero;
        var pr = parent.Rect;
        var anchorAtPivot = anchorMin + (anchorMax - anchorMin) * pivot;
        return pr.Min + pr.Size * anchorAtPivot;
    }
}
