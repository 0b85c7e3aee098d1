using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Keeps a screen whole in any window shape: in windows at least as wide as the reference shape the UI scales
/// with the height (wider windows get more room at the sides); in narrower ones it scales with the width, and the
/// camera widens its vertical field of view so the 3D view keeps its horizontal extent, matching the UI.
/// </summary>
public class WindowFit : Component
{
    public Canvas? canvas;

    public Camera? camera;

    /// <summary>Width over height the screens are laid out for.</summary>
    public float referenceAspect = 16f / 9f;

    /// <summary>The camera's vertical field of view at the reference shape, in degrees.</summary>
    public float referenceFieldOfView = 45f;

    protected override void Awake() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        var aspect = (float)Runtime.Screen.Width / Runtime.Screen.Height;
        var narrow = aspect < referenceAspect;
        if (canvas is not null)
            canvas.MatchWidthOrHeight = narrow ? 0f : 1f;
        if (camera is null)
            return;
        if (!narrow)
        {
            camera.FieldOfView = referenceFieldOfView;
            return;
        }
        var halfTan = MathF.Tan(referenceFieldOfView * MathF.PI / 360f) * referenceAspect / aspect;
        camera.FieldOfView = MathF.Atan(halfTan) * 360f / MathF.PI;
    }
}
