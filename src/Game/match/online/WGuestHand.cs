using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// The guest player's pointer hand: the gestures of <see cref="WBlockDrag"/> (release on a block to pick it, press on
/// the picked block to grab it, move to drag it, release to let go), sent as intents to the host, which decides.
/// Nothing moves here until the host's state arrives.
/// </summary>
public class WGuestHand : Component
{
    public IHandIntents? intents;

    /// <summary>The seat's pointer hand (disabled), for its camera target.</summary>
    public WBlockDrag? drag;

    private int picked = -1;
    private bool holding;
    private Vector3 offset;
    private float distance;

    protected override void Update()
    {
        var camera = Camera.GetMain(Runtime);
        if (camera is null || intents?.Blocks is not { } blocks || WState.playerAutority != WState.PlayerAutority.eShot_2p)
        {
            if (holding)
                LetGo(camera);
            return;
        }
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        var onUi = Runtime.UI.PointerCaughtByUi;
        if (Input.GetMouseButtonDown(0) && !onUi && BlockUnder(ray, blocks, out var id, out var point) && id == picked)
        {
            var block = blocks[id]!;
            offset = block.Transform.Position - point;
            distance = Vector3.Distance(ray.Origin, point);
            holding = true;
            SetCameraFree(camera, false);
            intents.Grab(id);
        }
        if (holding && Input.GetMouseButton(0))
            intents.Drag(ray.GetPoint(distance) + offset);
        if (Input.GetMouseButtonUp(0))
        {
            if (holding)
                LetGo(camera);
            else if (!onUi && BlockUnder(ray, blocks, out id, out _))
            {
                picked = id;
                intents.Pick(id);
                if (drag is not null && Alive(drag.camTarget) && blocks[id] is { } block)
                    Tweens.Move(drag.camTarget.Transform, block.Transform.Position, 0.5f);
            }
        }
    }

    private void LetGo(Camera? camera)
    {
        holding = false;
        intents?.Release();
        if (camera is not null)
            SetCameraFree(camera, true);
    }

    private bool BlockUnder(Ray ray, SnapshotBlocks blocks, out int id, out Vector3 point)
    {
        id = -1;
        point = default;
        if (!Physics.Raycast(ray, out var hit) || !WBlockDrag.IsDraggable(hit.Collider.SceneObject))
            return false;
        id = blocks.IdOf(hit.Collider.SceneObject);
        point = hit.Point;
        return id >= 0;
    }

    private static void SetCameraFree(Camera camera, bool free)
    {
        if (camera.SceneObject.GetComponent<CameraNav>() is { } nav)
            nav.isPossible = free;
    }
}
