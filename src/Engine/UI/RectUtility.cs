using System.Numerics;

namespace Engine.UI;

/// <summary>Conversions between screen points and points on a UI rectangle's plane.</summary>
public static class RectUtility
{
    /// <summary>
    /// The world point where the pointer ray meets the rectangle's plane. Without a camera the ray runs straight
    /// into the screen (overlay canvases). False when the ray runs parallel to the plane or, with a camera, the
    /// plane lies behind it.
    /// </summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, IUiCamera? camera, out Vector3 worldPoint)
    {
        worldPoint = default;
        var ray = camera?.ScreenPointToRay(screenPoint) ?? new Ray(new Vector3(screenPoint, 0), Vector3.UnitZ);
        var normal = Vector3.Transform(Vector3.UnitZ, rect.Transform.Rotation);
        var denom = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(denom) < 1e-6f)
            return false;
        var t = Vector3.Dot(rect.Transform.Position - ray.Origin, normal) / denom;
        if (camera is not null && t < 0)
            return false;
        worldPoint = ray.GetPoint(t);
        return true;
    }

    /// <summary>The point in the rectangle's local space (pivot at the origin) under a screen point; false for a rectangle scaled to nothing.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, IUiCamera? camera, out Vector2 localPoint)
    {
        localPoint = default;
        if (!Matrix4x4.Invert(rect.Transform.LocalToWorld, out var toLocal))
            return false; // hidden by a zero scale
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
            return false;
        var local = Vector3.Transform(world, toLocal);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>Whether a screen point falls inside the rectangle (edges included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, IUiCamera? camera = null)
    {
        return ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var p) && rect.Rect.Contains(p);
    }
}
