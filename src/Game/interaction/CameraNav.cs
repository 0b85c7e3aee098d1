using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

/// <summary>
/// The match camera rig: keeps the camera on a sphere around <see cref="target"/>. One finger turns the view,
/// two fingers pinch to zoom; block dragging locks it and the computer drives it through <see cref="Cam_event"/>.
/// Placement is recomputed after all per-frame work so it sees this frame's moves of the target.
/// </summary>
public class CameraNav : Component
{
    /// <summary>How far a one-finger ray looks for scenery that must not turn the camera.</summary>
    public const float SceneryRayLength = 100f;

    /// <summary>Units of distance per pixel of change in finger separation; spreading brings the camera nearer.</summary>
    public const float PinchRate = -0.1f;

    public Transform? target;
    public float distance;
    public float rotSpeed = 45f;
    public int yMinLimit;
    public int yMaxLimit = 85;
    public int xMinLimit = -360;
    public int xMaxLimit = 360;
    public float minDistance;
    public float maxDistance;
    public float x;
    public float y;
    public float panPosX;
    public float panPosY;
    public bool isPossible = true;
    public bool isComputerUse;

    /// <summary>Brings an angle back by at most one full turn, then clamps it to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
            angle += 360f;
        if (angle > 360f)
            angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    /// <summary>The yaw clamp; the same rule as <see cref="ClampAngle"/>.</summary>
    public static float ClampAngleX(float angle, float min, float max) => ClampAngle(angle, min, max);

    /// <summary>The orbit radius after a two-finger frame: the change in finger separation times <see cref="PinchRate"/>, clamped.</summary>
    public static float PinchDistance(float distance, Touch t0, Touch t1, float minDistance, float maxDistance)
    {
        var current = (t1.Position - t0.Position).Length();
        var previous = ((t1.Position - t1.DeltaPosition) - (t0.Position - t0.DeltaPosition)).Length();
        return Math.Clamp(distance + (current - previous) * PinchRate, minDistance, maxDistance);
    }

    /// <summary>Where the camera sits for pitch <paramref name="pitch"/>, yaw <paramref name="yaw"/>, radius and pan around <paramref name="targetPosition"/>.</summary>
    public static (Vector3 Position, Quaternion Rotation) Placement(float pitch, float yaw, float distance, float panX, float panY, Vector3 targetPosition)
    {
        var rotation = EulerMath.FromEuler(pitch, yaw, 0f);
        return (Vector3.Transform(new Vector3(panX, panY, -distance), rotation) + targetPosition, rotation);
    }

    /// <summary>Whether a one-finger ray resting on this object must leave the camera alone.</summary>
    public static bool IsScenery(SceneObject? obj) => obj is not null && (obj.CompareTag("Board") || obj.CompareTag("Al"));

    /// <summary>
    /// Scripted move: tweens radius, yaw, pitch and pan to the given values over <paramref name="time"/> seconds
    /// (plain numbers: yaw 350 to 10 turns the long way) and, when <paramref name="isTargetChange"/>, the target to
    /// <paramref name="movePos"/>; touch input stays off until that target move has ended.
    /// </summary>
    public void Cam_event(float new_dis, float rot_x, float rot_y, Vector3 movePos, bool isTargetChange, float pan_x, float pan_y, float time)
    {
        isComputerUse = true;
        Tweens.Value(distance, new_dis, time, UpdateValue_Dis);
        Tweens.Value(x, rot_x, time, UpdateValue_RotX);
        Tweens.Value(y, rot_y, time, UpdateValue_RotY);
        Tweens.Value(panPosX, pan_x, time, UpdateValue_PanX);
        Tweens.Value(panPosY, pan_y, time, UpdateValue_PanY);
        if (isTargetChange && target is not null)
            Tweens.Move(target, movePos, time).OnComplete(MoveEnd);
    }

    public void MoveEnd() => isComputerUse = false;

    /// <summary>Where the rig stands now: radius, yaw, pitch, pan and the target's position.</summary>
    public readonly record struct View(float Distance, float Yaw, float Pitch, float PanX, float PanY, Vector3 Target);

    /// <summary>The rig's current view, to come back to later with <see cref="GlideTo"/>.</summary>
    public View Current => new(distance, x, y, panPosX, panPosY, target?.Position ?? Vector3.Zero);

    /// <summary>Glides back to a view taken with <see cref="Current"/>, over <paramref name="time"/> seconds.</summary>
    public void GlideTo(View view, float time) =>
        Cam_event(view.Distance, view.Yaw, view.Pitch, view.Target, true, view.PanX, view.PanY, time);

    public void UpdateValue_Dis(float newValue) => distance = newValue;

    public void UpdateValue_RotX(float newValue) => x = newValue;

    public void UpdateValue_RotY(float newValue) => y = newValue;

    public void UpdateValue_PanX(float newValue) => panPosX = newValue;

    public void UpdateValue_PanY(float newValue) => panPosY = newValue;

    protected override void Start()
    {
        var euler = Transform.EulerAngles;
        x = euler.Y;
        y = euler.X;
        if (target is not null)
            distance = Vector3.Distance(Transform.Position, target.Position);
    }

    protected override void LateUpdate()
    {
        if (!isPossible)
            return;
        if (!isComputerUse && !ReadTouches())
            return;
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        x = ClampAngleX(x, xMinLimit, xMaxLimit);
        if (target is null)
            return;
        var (position, rotation) = Placement(y, x, distance, panPosX, panPosY, target.Position);
        Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>
    /// Applies this frame's touches; false when a single finger rests on scenery and the frame must leave the camera
    /// alone. A finger on a panel (or one that went down on a panel) is the panel's and turns nothing.
    /// </summary>
    private bool ReadTouches()
    {
        if (Input.TouchCount == 2)
        {
            distance = PinchDistance(distance, Input.GetTouch(0), Input.GetTouch(1), minDistance, maxDistance);
        }
        else if (Input.TouchCount == 1 && !Runtime.UI.PointerCaughtByUi)
        {
            var camera = Camera.GetMain(Runtime);
            if (camera is not null)
            {
                var ray = camera.ScreenPointToRay(Input.MousePosition);
                if (Physics.Raycast(ray, out var hit, SceneryRayLength) && IsScenery(hit.SceneObject))
                    return false;
            }
            if (Input.GetTouch(0).Phase == TouchPhase.Moved)
            {
                x += Input.GetAxis("Mouse X") * rotSpeed * Time.DeltaTime;
                y -= Input.GetAxis("Mouse Y") * rotSpeed * Time.DeltaTime;
            }
        }
        return true;
    }
}
