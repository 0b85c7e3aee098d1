using System.Numerics;
using Engine;
using Engine.UI;

namespace Velkor.UI;

public enum DropZoneType
{
    /// <summary>A newcomer pushes the held item out (it slides home).</summary>
    Replaceable = 0,

    /// <summary>The held item is locked in and the zone refuses newcomers.</summary>
    NotReplaceable = 1,
}

public enum DropCheckType
{
    /// <summary>The item's centre lies within <see cref="UIDropzone.fCheckDistance"/> of the zone's (x and y only).</summary>
    Distance = 0,

    /// <summary>The rectangles overlap (strictly: sharing an edge is not enough).</summary>
    Overlap = 1,
}

/// <summary>A target slot for <see cref="UIDragBehaviour"/> items: decides whether it accepts an item and holds at most one.</summary>
public class UIDropzone : Component
{
    public DropZoneType obj_DropZoneType = DropZoneType.Replaceable;

    public DropCheckType obj_checkType = DropCheckType.Distance;

    /// <summary>
    /// Acceptance radius in world units for <see cref="DropCheckType.Distance"/>. Meant for 1 to 10; an overlay
    /// canvas's world units are screen pixels, so a board there sets a radius of its own.
    /// </summary>
    public float fCheckDistance = 1f;

    /// <summary>Raised when an item is placed in the zone.</summary>
    public EngineEvent? obj_dropped = new();

    public RectTransform? rTfm_this;

    /// <summary>The item the zone holds; none when empty.</summary>
    public RectTransform? rTfm_fill;

    /// <summary>Free for the owner; the kit never reads it.</summary>
    public int Index { get; set; }

    /// <summary>Holds an item that still exists.</summary>
    public bool IsFill => Alive(rTfm_fill);

    public RectTransform? FillRect => IsFill ? rTfm_fill : null;

    /// <summary>The held item's drag behaviour, or none when empty or when the held item has none.</summary>
    public UIDragBehaviour? DragBehaviour => FillRect?.GetComponent<UIDragBehaviour>();

    /// <summary>Whether the zone takes <paramref name="itemRect"/> now.</summary>
    public virtual bool CheckDrop(RectTransform? itemRect)
    {
        if (!Alive(itemRect) || !Alive(rTfm_this))
            return false;
        bool passed;
        switch (obj_checkType)
        {
            case DropCheckType.Distance:
                var a = itemRect!.Transform.Position;
                var b = rTfm_this!.Transform.Position;
                passed = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) < fCheckDistance;
                break;
            case DropCheckType.Overlap:
                passed = IsOverlaps(rTfm_this!, itemRect!);
                break;
            default:
                return false;
        }
        if (!passed)
            return false;
        return !(IsFill && obj_DropZoneType == DropZoneType.NotReplaceable);
    }

    /// <summary>Places the item in the zone; in a locked zone the item can no longer be picked up.</summary>
    public void DropObject(RectTransform itemRect)
    {
        rTfm_fill = itemRect;
        if (obj_DropZoneType == DropZoneType.NotReplaceable && itemRect.GetComponent<UIDragBehaviour>() is { } drag)
            drag.SetDragEnable(false);
        obj_dropped?.Invoke();
    }

    /// <summary>Empties the zone; the held item is not told.</summary>
    public void UnsetObject() => rTfm_fill = null;

    public void AddDropListener(Action dropped)
    {
        obj_dropped ??= new EngineEvent();
        obj_dropped.AddListener(dropped);
    }

    /// <summary>
    /// Rectangles built from each one's local position (taken as its minimum corner whatever the pivot) and size;
    /// they overlap when each one's maximum exceeds the other's minimum on both axes. Only meaningful for
    /// rectangles under one parent.
    /// </summary>
    protected bool IsOverlaps(RectTransform rectTrans1, RectTransform rectTrans2)
    {
        var r1 = LocalBox(rectTrans1);
        var r2 = LocalBox(rectTrans2);
        return r1.XMax > r2.XMin && r2.XMax > r1.XMin && r1.YMax > r2.YMin && r2.YMax > r1.YMin;
    }

    /// <summary>A copy starts empty with its own event.</summary>
    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        rTfm_fill = null;
        obj_dropped = new EngineEvent();
    }

    protected override void Awake()
    {
        rTfm_this = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
    }

    private static Rect LocalBox(RectTransform rt)
    {
        var p = rt.Transform.LocalPosition;
        var size = rt.Rect.Size;
        return new Rect(p.X, p.Y, size.X, size.Y);
    }
}
