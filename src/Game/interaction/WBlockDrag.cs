using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

/// <summary>
/// A human seat's hand: a release on a block picks and marks it, a press on the picked block grabs it, holding
/// slides it with the pointer (gravity off), and the release gives it back to physics. Dragging the grab point more
/// than <see cref="OutwardLimit"/> away from the world origin closes selection until the seat's next turn.
/// </summary>
public class WBlockDrag : Component
{
    public const string DraggableTag = "Draggable";
    public const int DraggableLayer = 8;

    /// <summary>How far (strictly more than) the grab point may move outward before this turn's choice is final.</summary>
    public const float OutwardLimit = 0.2f;

    public const float OverlayScale = 1.05f;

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

    /// <summary>A block this seat may pick: tagged "Draggable" and on layer 8.</summary>
    public static bool IsDraggable(SceneObject? obj) => obj is not null && obj.CompareTag(DraggableTag) && obj.Layer == DraggableLayer;

    private static bool IsFreeMode => WState.playMode == WState.EPlayMode.eFreeMode;

    private SceneObject? Picked => EngineObject.Alive(_pickOBJ) ? _pickOBJ : null;

    protected override void Update()
    {
        var camera = Camera.GetMain(Runtime);
        if (camera is null)
            return;
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        // A press or release that belongs to a panel (a button, the result card) is the panel's alone.
        var onUi = Runtime.UI.PointerCaughtByUi;
        if (Input.GetMouseButtonDown(0) && !onUi)
            Press(ray, camera);
        if (Input.GetMouseButton(0) && !Runtime.UI.IsPressOverUi)
            Hold(ray);
        if (Input.GetMouseButtonUp(0))
        {
            if (!onUi)
                Release(ray, camera);
            else if (dragable)
                CleanUp(camera);
        }
    }

    private SceneObject? DraggableUnder(Ray ray) =>
        Physics.Raycast(ray, out var hit) && IsDraggable(hit.Collider.SceneObject) ? hit.Collider.SceneObject : null;

    private void Press(Ray ray, Camera camera)
    {
        if (!Physics.Raycast(ray, out var hit) || !IsDraggable(hit.Collider.SceneObject))
            return;
        var picked = Picked;
        if (picked is null || hit.Collider.SceneObject != picked)
        {
            dragable = false;
            return;
        }

        SetCameraFree(camera, false);
        var body = picked.GetComponent<Rigidbody>();
        if (body is not null)
            body.UseGravity = false;
        offset = picked.Transform.Position - hit.Point;
        dist = Vector3.Distance(ray.Origin, hit.Point);
        dragable = true;
        _orinDistM = ray.GetPoint(dist).Length();
        if (IsFreeMode && body is not null)
            body.FreezeRotation = true;
    }

    private void Hold(Ray ray)
    {
        var picked = Picked;
        if (picked is null || !dragable)
            return;
        var p = ray.GetPoint(dist);
        _changeDistM = p.Length();
        if (IsFreeMode)
        {
            picked.Transform.Position = p + offset;
            return;
        }
        if (_changeDistM - _orinDistM > OutwardLimit)
            isSelectPossible = false;
        picked.Transform.Position = new Vector3(p.X + offset.X, picked.Transform.Position.Y, p.Z + offset.Z);
    }

    private void Release(Ray ray, Camera camera)
    {
        var other = DraggableUnder(ray);
        if (other is not null && other != Picked)
        {
            if (!isSelectPossible)
                return;
            Pick(other);
        }
        CleanUp(camera);
    }

    /// <summary>The release's hand-back: the picked block gets its gravity again and the camera is free.</summary>
    private void CleanUp(Camera camera)
    {
        var picked = Picked;
        if (picked is null)
        {
            // The held block was destroyed (it fell into the floor trigger) before this release: the grab it
            // locked the camera for is over all the same.
            if (dragable)
                SetCameraFree(camera, true);
            dragable = false;
            return;
        }
        var body = picked.GetComponent<Rigidbody>();
        if (body is not null)
            body.UseGravity = true;
        SetCameraFree(camera, true);
        dragable = false;
        topPanel?.SetMessage("Drag");
        if (IsFreeMode && body is not null)
            body.FreezeRotation = false;
    }

    private void Pick(SceneObject block)
    {
        _pickOBJ = block;
        if (EngineObject.Alive(selectedBlock))
            WSelectionOverlay.Lay(selectedBlock, block, selectedBlockMesh, OverlayScale, WSelectionOverlay.SeatColor(SceneObject.Name));
        if (EngineObject.Alive(camTarget))
            Tweens.Move(camTarget.Transform, block.Transform.Position, 0.5f).SetEase(Ease.InOutSine);
        topPanel?.SetMessage("Drag");
    }

    private static void SetCameraFree(Camera camera, bool free)
    {
        var nav = camera.SceneObject.GetComponent<CameraNav>();
        if (nav is not null)
            nav.isPossible = free;
    }
}
