using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// Frames the match's opening view on the tower that was actually built: the camera target goes to the middle of
/// the tower's height and the orbit distance is chosen so that the tower, from the board to its top, fills
/// <see cref="fill"/> of the screen's height at the camera's pitch. A six-floor tower is then seen as large as an
/// eighteen-floor one, and a tall one is not cut off. Sits after the match controller on its object, so its first
/// frame comes after the tower is built.
/// </summary>
public class WFirstView : Component
{
    public WGameManager? manager;

    public CameraNav? nav;

    /// <summary>Share of the screen's height the tower spans.</summary>
    public float fill = 0.62f;

    /// <summary>Extra height shown below the tower's bottom (the board) and above its top.</summary>
    public float margin = 0.3f;

    /// <summary>The least span framed: a squat tower is as wide as it is high and wants some room round it.</summary>
    public float minSpan = 6.5f;

    /// <summary>
    /// The distance at which a vertical span of <paramref name="height"/> centred on the target fills
    /// <paramref name="fill"/> of a view of <paramref name="fieldOfView"/> degrees looking down at
    /// <paramref name="pitch"/> degrees.
    /// </summary>
    public static float FramingDistance(float height, float pitch, float fieldOfView, float fill)
    {
        var p = pitch * MathF.PI / 180f;
        var tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float Extent(float d)
        {
            // Screen height in view units of a point y above the target: nearer points (above, when looking down) look larger.
            float Ndc(float y) => y * MathF.Cos(p) / ((d - y * MathF.Sin(p)) * tan);
            return (Ndc(height / 2) - Ndc(-height / 2)) / 2f;
        }
        float near = height, far = 1000f;
        for (var i = 0; i < 60; i++)
        {
            var mid = (near + far) / 2;
            if (Extent(mid) > fill)
                near = mid;
            else
                far = mid;
        }
        return (near + far) / 2;
    }

    /// <summary>The world bounds of every renderer under <paramref name="root"/>; null when it has none.</summary>
    public static Bounds? TowerBounds(SceneObject root)
    {
        Bounds? all = null;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh.IsOverlay)
                continue;
            var b = r.WorldBounds;
            all = all is { } a ? a.Encapsulate(b) : b;
        }
        return all;
    }

    protected override void Start()
    {
        var tower = manager?.BlockSet?.SceneObject;
        var camera = nav?.SceneObject.GetComponent<Camera>();
        if (tower is null || nav?.target is null || camera is null || TowerBounds(tower) is not { } bounds)
            return;

        var bottom = bounds.Min.Y - margin;
        var top = bounds.Max.Y + margin;
        var centre = bounds.Center;
        nav.target.Position = new Vector3(centre.X, (bottom + top) / 2, centre.Z);
        var pitch = nav.Transform.EulerAngles.X;
        var yaw = nav.Transform.EulerAngles.Y;
        var distance = Math.Clamp(FramingDistance(MathF.Max(top - bottom, minSpan), pitch, camera.FieldOfView, fill), nav.minDistance, nav.maxDistance);
        nav.distance = distance;
        nav.x = yaw;
        nav.y = pitch;
        var (position, rotation) = CameraNav.Placement(pitch, yaw, distance, nav.panPosX, nav.panPosY, nav.target.Position);
        nav.Transform.SetPositionAndRotation(position, rotation);
    }
}
