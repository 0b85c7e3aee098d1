using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// Views of the tower for the orbit camera that a player can use: nothing but the tower between the camera and what
/// it looks at (no shelf, lamp or wall in the way), and the camera on the side the room's light falls on, so the
/// faces it sees are lit.
/// </summary>
public static class WCameraViews
{
    /// <summary>A view: orbit radius, yaw and pitch in degrees (the orbit camera's distance, x and y).</summary>
    public readonly record struct View(float Distance, float Yaw, float Pitch);

    /// <summary>Pitch of the camera looking at a block the computer is about to push: a little above it.</summary>
    public const float BlockPitch = 14f;

    /// <summary>Pitch of the view a player's turn starts from.</summary>
    public const float TowerPitch = 20f;

    /// <summary>
    /// The view behind <paramref name="block"/> along its push axis (or in front of it, when that side is dark or
    /// blocked), at about <paramref name="preferredDistance"/>.
    /// </summary>
    public static View BlockView(SceneObject block, float preferredDistance, float minDistance, float maxDistance)
    {
        var yaw = block.Transform.LocalEulerAngles.Y;
        return Best(block.Runtime, block.Transform.Position, [yaw, yaw + 180f], [BlockPitch, BlockPitch + 12f],
            Distances(preferredDistance, minDistance, maxDistance));
    }

    /// <summary>
    /// A view of the whole tower whose blocks are <paramref name="blocks"/>, looking at its middle from far enough to
    /// see it top to bottom, turned as little as it can from <paramref name="currentYaw"/>. Null without blocks.
    /// </summary>
    public static (View View, Vector3 Target)? TowerView(Runtime runtime, IReadOnlyList<Transform> blocks, float currentYaw, float fieldOfView, float minDistance, float maxDistance)
    {
        if (blocks.Count == 0)
            return null;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var b in blocks)
        {
            min = Vector3.Min(min, b.Position);
            max = Vector3.Max(max, b.Position);
        }
        var target = (min + max) / 2;
        var halfHeight = (max.Y - min.Y) / 2 + 1.2f;
        var fit = halfHeight / MathF.Tan(fieldOfView * MathF.PI / 360f) * 1.25f;
        var distance = Math.Clamp(fit, minDistance, maxDistance);
        var yaws = new List<float>();
        for (var turn = 0f; turn <= 180f; turn += 30f)
        {
            yaws.Add(currentYaw + turn);
            if (turn is > 0f and < 180f)
                yaws.Add(currentYaw - turn);
        }
        var view = Best(runtime, target, yaws, [TowerPitch, TowerPitch + 10f], Distances(distance, minDistance, maxDistance));
        return (view, target);
    }

    /// <summary>Whether nothing but the tower (its blocks, its board) lies between the point looked at and the camera.</summary>
    public static bool IsClear(Runtime runtime, Vector3 target, View view)
    {
        var (camera, _) = CameraNav.Placement(view.Pitch, view.Yaw, view.Distance, 0f, 0f, target);
        var toCamera = camera - target;
        var length = toCamera.Length();
        var direction = toCamera / length;
        // Step past every tower piece on the way; anything else in the way blocks the view.
        var from = target;
        var left = length;
        for (var i = 0; i < 16 && left > 0.05f; i++)
        {
            if (!runtime.Physics.Raycast(new Ray(from, direction), out var hit, left))
                return true;
            if (!IsTowerPiece(hit.SceneObject))
                return false;
            var advance = hit.Distance + 0.05f;
            from += direction * advance;
            left -= advance;
        }
        return true;
    }

    /// <summary>How squarely the camera looks at the lit faces: 1 with the light behind it, −1 looking into it.</summary>
    public static float Lit(Runtime runtime, View view)
    {
        var light = runtime.FindObjectOfType<DirectionalLight>();
        if (light is null)
            return 0f;
        var towardsLight = -light.Transform.Forward;
        var (offset, _) = CameraNav.Placement(view.Pitch, view.Yaw, 1f, 0f, 0f, Vector3.Zero);
        var flatLight = new Vector2(towardsLight.X, towardsLight.Z);
        var flatCamera = new Vector2(offset.X, offset.Z);
        if (flatLight.LengthSquared() < 1e-6f || flatCamera.LengthSquared() < 1e-6f)
            return 0f;
        return Vector2.Dot(Vector2.Normalize(flatLight), Vector2.Normalize(flatCamera));
    }

    private static bool IsTowerPiece(SceneObject obj) =>
        obj.CompareTag("Draggable") || obj.CompareTag("FixBlock") || obj.CompareTag("Board");

    private static float[] Distances(float preferred, float min, float max)
    {
        var p = Math.Clamp(preferred, min, max);
        return [p, Math.Clamp(p * 0.8f, min, max), Math.Clamp(p * 0.62f, min, max)];
    }

    /// <summary>
    /// The clear view that faces the light best; among equally good ones the earliest (the one asked for first).
    /// Without any clear view, the first asked for.
    /// </summary>
    private static View Best(Runtime runtime, Vector3 target, IReadOnlyList<float> yaws, float[] pitches, float[] distances)
    {
        View? best = null;
        var bestScore = float.MinValue;
        foreach (var pitch in pitches)
        {
            foreach (var yaw in yaws)
            {
                foreach (var distance in distances)
                {
                    var view = new View(distance, yaw, pitch);
                    if (!IsClear(runtime, target, view))
                        continue;
                    // Lit faces first; nearer the asked-for distance and pitch breaks ties.
                    var score = Lit(runtime, view) - 0.01f * Array.IndexOf(distances, distance) - 0.02f * Array.IndexOf(pitches, pitch);
                    if (score > bestScore + 0.05f)
                    {
                        best = view;
                        bestScore = score;
                    }
                    break;
                }
            }
        }
        return best ?? new View(distances[0], yaws[0], pitches[0]);
    }
}
