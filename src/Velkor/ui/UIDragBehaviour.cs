using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Velkor.UI;

/// <summary>
/// A UI item the player drags onto <see cref="UIDropzone"/> slots. On release the first success zone that accepts
/// it pulls it in (the magnet motion); otherwise it slides back to where it was created and the fail zone it was
/// dropped on, if any, is reported. The item keeps its parent: only its position moves.
/// </summary>
/// <remarks>
/// The zone is the item's from the release: a second item released on it during the pull finds it full (a locked
/// zone refuses it; a replaceable one sends the first home, its pull stopped). While the item slides home it cannot
/// be picked up, whether it was dropped on nothing or pushed out of a zone.
/// </remarks>
public class UIDragBehaviour : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? rTfm_this;

    /// <summary>Anchored position at creation: home.</summary>
    public Vector2 v2_originPos;

    /// <summary>Parent at creation.</summary>
    public Transform? tfm_originParent;

    /// <summary>Zones that accept the item, in priority order.</summary>
    public UIDropzone[] arr_successZones = [];

    /// <summary>Zones reported on a rejected drop, in priority order.</summary>
    public UIDropzone[] arr_failZones = [];

    /// <summary>The zone the item sits in; none when home or dragged.</summary>
    public UIDropzone? obj_curDropZone;

    public EngineEvent? obj_beginDrag = new();

    public DropEvent? obj_success = new();

    public DropEvent? obj_fail = new();

    /// <summary>Seconds of the slide home (0.1 to 1).</summary>
    public float fMoveReturnTime = 0.4f;

    /// <summary>Seconds of the pull into a zone (0.1 to 1).</summary>
    public float fMoveMagnetTime = 0.2f;

    /// <summary>Easing of both motions.</summary>
    public Ease obj_MotionType = Ease.InOutSine;

    private AlphaGroup? group;
    private Tween? magnet;
    // The zone reserved at release while the pull runs (the item is its zone's from then on).
    private UIDropzone? pulledInto;

    /// <summary>Free for the owner; the kit never reads it.</summary>
    public int Index { get; set; }

    /// <summary>Whether the item takes pointer events (and so can be picked up).</summary>
    protected bool DragPossible => Group.BlocksPointer;

    private AlphaGroup Group => Alive(group) ? group! : (group = GetComponent<AlphaGroup>() ?? SceneObject.AddComponent<AlphaGroup>());

    /// <summary>Replaces the three events with new ones holding only the given listeners; editor-bound listeners go.</summary>
    public void SetListener(Action onBeginDrag, Action<UIDropzone?> onSuccess, Action<UIDropzone?> onFail)
    {
        obj_beginDrag = new EngineEvent();
        obj_beginDrag.AddListener(onBeginDrag);
        obj_success = new DropEvent();
        obj_success.AddListener(onSuccess);
        obj_fail = new DropEvent();
        obj_fail.AddListener(onFail);
    }

    public void AddSuccessDropZone(UIDropzone zone) => arr_successZones = [.. arr_successZones, zone];

    /// <summary>The success zone at <paramref name="index"/>, or none past the end.</summary>
    public UIDropzone? GetSuccessDropZone(int index) => index < arr_successZones.Length ? arr_successZones[index] : null;

    /// <summary>Switches the item's pointer handling: while off it cannot be picked up and the pointer reaches what lies below.</summary>
    public void SetDragEnable(bool enable) => Group.BlocksPointer = enable;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        obj_beginDrag?.Invoke();
        SetDragEnable(false);
        Transform.SetAsLastSibling();
        if (Alive(obj_curDropZone))
            obj_curDropZone!.UnsetObject();
        obj_curDropZone = null;
        UpdateDragPosition(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData) => UpdateDragPosition(eventData);

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        var item = rTfm_this!;
        foreach (var zone in arr_successZones)
        {
            if (!Alive(zone) || !zone.CheckDrop(item))
                continue;
            if (zone.IsFill)
            {
                var held = zone.DragBehaviour;
                if (held is not null)
                    held.MoveToOrinPosition(true);
                else
                    zone.UnsetObject();
            }
            // Reserved now, not when the pull ends.
            zone.rTfm_fill = item;
            pulledInto = zone;
            magnet = Tweens.Move(Transform, zone.Transform.Position, fMoveMagnetTime)
                .SetEase(obj_MotionType)
                .OnComplete(() => Settle(zone));
            return;
        }

        MoveToOrinPosition(true);
        // The return has only just started and the re-parenting kept the world position: the drop position decides.
        UIDropzone? failed = null;
        foreach (var zone in arr_failZones)
        {
            if (Alive(zone) && zone.CheckDrop(item))
            {
                failed = zone;
                break;
            }
        }
        obj_fail?.Invoke(failed);
    }

    /// <summary>Sends the item home (emptying its zone), sliding when <paramref name="isMotion"/>, at once otherwise.</summary>
    public virtual void MoveToOrinPosition(bool isMotion)
    {
        magnet?.Kill();
        magnet = null;
        foreach (var zone in new[] { obj_curDropZone, pulledInto })
        {
            if (Alive(zone) && ReferenceEquals(zone!.rTfm_fill, rTfm_this))
                zone.UnsetObject();
        }
        obj_curDropZone = null;
        pulledInto = null;
        var item = rTfm_this!;
        item.Transform.SetParent(tfm_originParent, worldPositionStays: true);
        if (isMotion)
        {
            SetDragEnable(false);
            Tweens.AnchorPos(item, v2_originPos, fMoveReturnTime).SetEase(obj_MotionType).OnComplete(OnReturn);
        }
        else
        {
            item.AnchoredPosition = v2_originPos;
            OnReturn();
        }
    }

    protected override void RequireComponents(RequiredComponents required)
    {
        required.Add<Image>();
        required.Add<AlphaGroup>();
    }

    /// <summary>A copy starts home in no zone, with its own events and lists (zones inside the copied tree map to their copies).</summary>
    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        group = null;
        magnet = null;
        pulledInto = null;
        obj_curDropZone = null;
        arr_successZones = map.MapAll(arr_successZones).OfType<UIDropzone>().ToArray();
        arr_failZones = map.MapAll(arr_failZones).OfType<UIDropzone>().ToArray();
        obj_beginDrag = new EngineEvent();
        obj_success = new DropEvent();
        obj_fail = new DropEvent();
    }

    protected override void Awake()
    {
        rTfm_this = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        v2_originPos = rTfm_this.AnchoredPosition;
        tfm_originParent = Transform.Parent;
        _ = Group;
    }

    /// <summary>Puts the item's pivot under the pointer on its own plane; a failed conversion leaves it where it is.</summary>
    protected virtual void UpdateDragPosition(PointerEventData data)
    {
        if (RectUtility.ScreenPointToWorldPointInRectangle(rTfm_this!, data.Position, data.PressEventCamera, out var world))
            Transform.Position = world;
    }

    protected virtual void OnReturn() => SetDragEnable(true);

    private void Settle(UIDropzone zone)
    {
        magnet = null;
        pulledInto = null;
        SetDragEnable(true);
        obj_curDropZone = zone;
        zone.DropObject(rTfm_this!);
        obj_success?.Invoke(zone);
    }
}
