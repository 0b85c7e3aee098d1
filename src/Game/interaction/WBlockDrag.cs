using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

/// <summary>
/// A human seat's hand: a release on a block picks and marks it, a press on the picked block grabs it, holding
/// pulls it towards the pointer through the physics (gravity off), and the release gives it back to physics.
/// Dragging the grab point more than <see cref="OutwardLimit"/> away from the world origin closes selection until
/// the seat's next turn.
/// The hand's acts (<see cref="TryPick"/>, <see cref="Grab"/>, <see cref="DragTo"/>, <see cref="Release"/>) are
/// public so that any input (the pointer here, keys, a pad, a remote player) drives the same rules and the same
/// bounded force; all of them are called on the frame loop. What the acts do to the block goes through
/// <see cref="Drive"/>: the tower's own physics here, or, on an online guest, intents to the host that runs it.
/// </summary>
public class WBlockDrag : Component, IHandView
{
    public const string DraggableTag = "Draggable";
    public const string FixedTag = "FixBlock";
    public const int DraggableLayer = 8;

    /// <summary>How far (strictly more than) the grab point may move outward before this turn's choice is final.</summary>
    public const float OutwardLimit = 0.2f;

    public const float OverlayScale = 1.05f;

    /// <summary>
    /// Fastest a held block moves, in units per second; also the fastest it leaves the hand. A block is 3 long, so
    /// a straight pull clears its floor in about a second.
    /// </summary>
    public const float MaxSpeed = 3f;

    /// <summary>
    /// Strongest pull on a held block, in newtons: a block of mass 10 accelerates at up to 25 m/s². Enough to slide
    /// a block out from under the floors above it on these low-friction blocks, not enough to drag the bottom floor
    /// over the board's grip or shove a whole floor through its neighbours.
    /// </summary>
    public const float MaxForce = 250f;

    /// <summary>Fastest a released block turns, in radians per second.</summary>
    public const float MaxReleaseSpin = 4f;

    /// <summary>How far from a held block's grab point the pointer's target may lie; a farther target pulls the same way.</summary>
    public const float MaxReach = 6f;

    /// <summary>Seconds after the camera's glide to a picked block in which a press near the pick's screen point still grabs it.</summary>
    public const float GlideGrace = 1f;

    /// <summary>Pixels around the pick's screen point that count as a press on the picked block during the glide's grace.</summary>
    public const float GlideGrabRadius = 48f;

    /// <summary>How long the camera glides to a picked block.</summary>
    public const float GlideSeconds = 0.5f;

    public const string MsgFixed = "This block is fixed";

    public SceneObject? selectedBlock;
    public Mesh[] selectedBlockMesh = Array.Empty<Mesh>();
    public SceneObject? camTarget;
    public Vector3 offset;
    public float dist;
    public bool isSelectPossible = true;
    public SceneObject? _pickOBJ;
    public bool dragable;
    public float _orinDistM;
    public float _changeDistM;
    public WTopPanel? topPanel;

    /// <summary>The light mark on the block under the pointer before it is picked; optional.</summary>
    public SceneObject? hoverBlock;

    /// <summary>Whether picking glides the camera onto the block (the player's setting).</summary>
    public bool glide = true;

    /// <summary>Where the hand's acts go: the block's own body unless set (an online guest sends them to the host).</summary>
    public IHandDrive Drive { get; set; } = new BodyHandDrive();

    private Vector3 grabPoint;
    private Vector2 pickScreen;
    private double pickTime = double.NegativeInfinity;
    private SceneObject? hovered;
    private SceneObject? pressedFixed;

    /// <summary>A block this seat may pick: tagged "Draggable" and on layer 8.</summary>
    public static bool IsDraggable(SceneObject? obj) => obj is not null && obj.CompareTag(DraggableTag) && obj.Layer == DraggableLayer;

    private static bool IsFreeMode => WState.playMode == WState.EPlayMode.eFreeMode;

    /// <summary>The picked block, or null when none is picked or it has gone (destroyed, or taken off an online guest's table).</summary>
    public SceneObject? Picked => EngineObject.Alive(_pickOBJ) && _pickOBJ.ActiveInHierarchy ? _pickOBJ : null;

    /// <summary>A grab is in progress on a block that is still there.</summary>
    public bool IsHolding => dragable && Picked is not null;

    /// <summary>
    /// The block keys or a pad point at (<see cref="WBlockKeys"/>): the hover mark shows it in place of the block under
    /// the pointer until the pointer moves.
    /// </summary>
    public SceneObject? KeyHighlight { get; set; }

    /// <summary>The block the hover mark shows, if any.</summary>
    public SceneObject? Hovered => EngineObject.Alive(hovered) ? hovered : null;

    protected override void Update()
    {
        var camera = Camera.GetMain(Runtime);
        if (camera is null)
            return;
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        // A press or release that belongs to a panel (a button, the result card) is the panel's alone.
        var onUi = Runtime.UI.PointerCaughtByUi;
        if (Input.GetMouseButtonDown(0) && !onUi)
            PointerPress(ray);
        if (Input.GetMouseButton(0) && !Runtime.UI.IsPressOverUi && IsHolding)
            DragTo(PointerDragPoint(ray, camera));
        if (Input.GetMouseButtonUp(0))
        {
            if (!onUi)
                PointerRelease(ray);
            else if (dragable)
                Release();
        }
        if (Input.MouseDelta != Vector2.Zero)
            KeyHighlight = null;
        Hover(EngineObject.Alive(KeyHighlight) ? KeyHighlight : onUi || Input.GetMouseButton(0) ? null : BlockUnder(ray));
    }

    protected override void OnDisable() => Hover(null);

    /// <summary>
    /// Picks <paramref name="block"/> as a release on it would: when selection is open and it is another draggable
    /// block, the mark moves to it, the camera glides to it (unless the setting is off) and the panel says "Drag".
    /// </summary>
    public bool TryPick(SceneObject block)
    {
        if (!IsDraggable(block) || block == Picked || !isSelectPossible)
            return false;
        Pick(block);
        return true;
    }

    /// <summary>
    /// Grabs the picked block at world point <paramref name="at"/> (a point on it, or near it): gravity off, the
    /// orbit camera held, free mode's rotation frozen. False when nothing is picked.
    /// </summary>
    public bool Grab(Vector3 at) => Grab(at, Camera.GetMain(Runtime)?.Transform.Position ?? at);

    /// <summary>
    /// This frame's target for the grab point: the held block is pulled so that its grab point goes there, with at
    /// most <see cref="MaxForce"/> and <see cref="MaxSpeed"/>. In the turn-based modes only the horizontal part
    /// counts (the block keeps its height) and moving the point more than <see cref="OutwardLimit"/> farther from
    /// the world origin than at the grab closes selection.
    /// </summary>
    public void DragTo(Vector3 point)
    {
        var picked = Picked;
        if (picked is null || !dragable || !JitterFinite(point))
            return;
        var reach = point - grabPoint;
        if (reach.Length() > MaxReach)
            point = grabPoint + Vector3.Normalize(reach) * MaxReach;
        _changeDistM = point.Length();
        Vector3 target;
        if (IsFreeMode)
        {
            target = point + offset;
        }
        else
        {
            if (_changeDistM - _orinDistM > OutwardLimit)
                isSelectPossible = false;
            target = new Vector3(point.X + offset.X, picked.Transform.Position.Y, point.Z + offset.Z);
        }
        Drive.Pull(picked, target);
    }

    /// <summary>Lets go: the held block gets its gravity back and leaves no faster than <see cref="MaxSpeed"/>; the camera is free.</summary>
    public void Release()
    {
        var picked = Picked;
        if (picked is null)
        {
            // The held block was destroyed (it fell into the floor trigger) before this release: the grab it
            // locked the camera for is over all the same.
            if (dragable)
                SetCameraFree(true);
            dragable = false;
            return;
        }
        if (dragable)
            Drive.LetGo(picked);
        SetCameraFree(true);
        dragable = false;
        topPanel?.SetMessage("Drag");
    }

    /// <summary><paramref name="v"/> shortened to at most <paramref name="most"/> long.</summary>
    internal static Vector3 Capped(Vector3 v, float most)
    {
        var size = v.Length();
        return size > most ? v * (most / size) : v;
    }

    private static bool JitterFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private SceneObject? BlockUnder(Ray ray) =>
        Physics.Raycast(ray, out var hit) && IsDraggable(hit.Collider.SceneObject) ? hit.Collider.SceneObject : null;

    private void PointerPress(Ray ray)
    {
        var picked = Picked;
        var hitSomething = Physics.Raycast(ray, out var hit);
        pressedFixed = hitSomething && hit.Collider.SceneObject.CompareTag(FixedTag) ? hit.Collider.SceneObject : null;
        if (!hitSomething || !IsDraggable(hit.Collider.SceneObject))
        {
            // While the camera glides onto the block just picked, the block moves away from the pointer: a press
            // where it was picked still means it.
            if (picked is not null && InGlideGrace())
                Grab(NearestOnRay(ray, picked.Transform.Position), ray.Origin);
            return;
        }
        if (picked is null || hit.Collider.SceneObject != picked)
        {
            if (picked is not null && InGlideGrace())
            {
                Grab(NearestOnRay(ray, picked.Transform.Position), ray.Origin);
                return;
            }
            dragable = false;
            return;
        }
        Grab(hit.Point, ray.Origin);
    }

    private bool InGlideGrace() =>
        glide && Time.Time - pickTime <= GlideSeconds + GlideGrace && Vector2.Distance(Input.MousePosition, pickScreen) <= GlideGrabRadius;

    private static Vector3 NearestOnRay(Ray ray, Vector3 point) => ray.GetPoint(MathF.Max(0f, Vector3.Dot(point - ray.Origin, ray.Direction)));

    private bool Grab(Vector3 at, Vector3 eye)
    {
        var picked = Picked;
        if (picked is null || !JitterFinite(at))
            return false;
        SetCameraFree(false);
        if (!dragable)
            Drive.Grabbed(picked);
        offset = picked.Transform.Position - at;
        dist = Vector3.Distance(eye, at);
        grabPoint = at;
        dragable = true;
        // The grace is for the first press after a pick only.
        pickTime = double.NegativeInfinity;
        _orinDistM = at.Length();
        _changeDistM = _orinDistM;
        return true;
    }

    /// <summary>
    /// Where the pointer's ray puts the grab point. In free mode the point at the grab's distance along the ray
    /// (the block can be lifted). In the turn-based modes the block stays level, so the pointer works as on a table
    /// seen from the camera: sideways moves it sideways, up pushes it away from the player and down pulls it
    /// towards the player, at the same rate as sideways.
    /// </summary>
    private Vector3 PointerDragPoint(Ray ray, Camera camera)
    {
        var p = ray.GetPoint(dist);
        if (IsFreeMode)
            return p;
        var d = p - grabPoint;
        var t = camera.Transform;
        var right = Flat(t.Right);
        var ahead = Flat(t.Forward);
        if (ahead == Vector3.Zero)
            ahead = Flat(t.Up);
        return grabPoint + right * Vector3.Dot(d, t.Right) + ahead * Vector3.Dot(d, t.Up);
    }

    private static Vector3 Flat(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        return flat.LengthSquared() < 1e-8f ? Vector3.Zero : Vector3.Normalize(flat);
    }

    private void PointerRelease(Ray ray)
    {
        // A click on a fixed block (pressed and released on it) says why nothing happens.
        if (pressedFixed is not null && !dragable && Physics.Raycast(ray, out var hit) && hit.Collider.SceneObject == pressedFixed)
        {
            pressedFixed = null;
            topPanel?.SetMessage(MsgFixed);
            return;
        }
        pressedFixed = null;
        var other = BlockUnder(ray);
        if (other is not null && other != Picked)
        {
            if (!isSelectPossible)
                return;
            Pick(other);
        }
        Release();
    }

    private void Pick(SceneObject block)
    {
        _pickOBJ = block;
        Drive.Picked(block);
        if (EngineObject.Alive(selectedBlock))
            WSelectionOverlay.Lay(selectedBlock, block, selectedBlockMesh, OverlayScale, WSelectionOverlay.SeatColor(SceneObject.Name));
        if (glide && EngineObject.Alive(camTarget))
            Tweens.Move(camTarget.Transform, block.Transform.Position, GlideSeconds).SetEase(Ease.InOutSine);
        pickScreen = Input.MousePosition;
        pickTime = Time.Time;
        topPanel?.SetMessage("Drag");
        Hover(null);
    }

    /// <summary>Shows the hover mark on <paramref name="block"/> (not on the picked one), or hides it.</summary>
    private void Hover(SceneObject? block)
    {
        if (block == Picked || dragable)
            block = null;
        if (block is null && Hovered is null)
            return;
        hovered = block;
        if (!EngineObject.Alive(hoverBlock))
            return;
        if (block is null)
            WSelectionOverlay.Park(hoverBlock);
        else
            WSelectionOverlay.Follow(hoverBlock, block, selectedBlockMesh, OverlayScale);
    }

    private void SetCameraFree(bool free)
    {
        var camera = Camera.GetMain(Runtime);
        var nav = camera?.SceneObject.GetComponent<CameraNav>();
        if (nav is not null)
            nav.isPossible = free;
    }
}
