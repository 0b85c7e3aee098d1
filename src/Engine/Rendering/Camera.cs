using System.Numerics;

namespace Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>A vertical gradient from <see cref="Camera.SkyBottom"/> at the horizon line to <see cref="Camera.SkyTop"/>.</summary>
    Sky,

    SolidColor,
}

/// <summary>
/// A perspective view along its object's forward axis, with the object's right axis to the right of the screen.
/// Screen points are pixels of <see cref="Runtime.Screen"/>, origin bottom-left, Y up.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Sky;

    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    public Color SkyTop { get; set; } = new(0.32f, 0.5f, 0.78f);

    public Color SkyBottom { get; set; } = new(0.78f, 0.85f, 0.92f);

    /// <summary>
    /// Exponential-squared haze towards the sky's horizon colour (<see cref="ClearColor"/> with a solid clear);
    /// 0 turns it off. An outdoor view wants some; a closed room little or none.
    /// </summary>
    public float FogDensity { get; set; } = 0.014f;

    public int PixelWidth => Runtime.Screen.Width;

    public int PixelHeight => Runtime.Screen.Height;

    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>The active camera tagged "MainCamera", else the first active camera; null when there is none.</summary>
    public static Camera? GetMain(Runtime runtime) => runtime.Cameras.Main();

    protected internal override void Awake()
    {
        Runtime.Cameras.Changed();
    }

    protected internal override void OnDestroy()
    {
        Runtime.Cameras.Changed();
    }

    /// <summary>World to view space (row-vector convention); the view looks down -Z with OpenGL's clip conventions.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            return ViewFrom(t.Position, t.Right, t.Up, t.Forward);
        }
    }

    /// <summary>View to clip space for the current screen aspect (clip depth -1 to 1).</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClip, FarClip);

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>
    /// Screen pixel of a world point; Z is the distance in front of the camera along its forward axis
    /// (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        var depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        if (MathF.Abs(clip.W) < 1e-9f)
            return new Vector3(PixelWidth * 0.5f, PixelHeight * 0.5f, depth);
        var x = (clip.X / clip.W + 1f) * 0.5f * PixelWidth;
        var y = (clip.Y / clip.W + 1f) * 0.5f * PixelHeight;
        return new Vector3(x, y, depth);
    }

    /// <summary>The ray from the near plane through a screen pixel (origin bottom-left), as drawn.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var t = Transform;
        var ndcX = screen.X / PixelWidth * 2f - 1f;
        var ndcY = screen.Y / PixelHeight * 2f - 1f;
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dir = t.Forward + t.Right * (ndcX * tan * Aspect) + t.Up * (ndcY * tan);
        return new Ray(t.Position + dir * NearClip, dir);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>A view matrix for an eye with the given axes; right maps to +X on screen.</summary>
    public static Matrix4x4 ViewFrom(Vector3 eye, Vector3 right, Vector3 up, Vector3 forward)
    {
        return new Matrix4x4(
            right.X, up.X, -forward.X, 0f,
            right.Y, up.Y, -forward.Y, 0f,
            right.Z, up.Z, -forward.Z, 0f,
            -Vector3.Dot(right, eye), -Vector3.Dot(up, eye), Vector3.Dot(forward, eye), 1f);
    }

    /// <summary>OpenGL-style perspective projection (row-vector convention).</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>OpenGL-style orthographic projection of a box in view space (row-vector convention).</summary>
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far)
    {
        return new Matrix4x4(
            2f / (right - left), 0f, 0f, 0f,
            0f, 2f / (top - bottom), 0f, 0f,
            0f, 0f, -2f / (far - near), 0f,
            -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1f);
    }
}
