using System.Numerics;

namespace Engine.UI;

/// <summary>A camera that UI point conversion can cast rays from (the press event camera of world-placed canvases).</summary>
public interface IUiCamera
{
    Ray ScreenPointToRay(Vector2 screenPoint);
}

/// <summary>
/// The root of a screen-space UI drawn over the scene. Its rectangle covers the screen; its children are laid
/// out in reference units that scale with the window. Scaling matches the height by default
/// (<see cref="MatchWidthOrHeight"/> = 1): a 1280 x 720 layout keeps its vertical arrangement in any window,
/// and wider windows simply get more room at the sides. World space of an overlay canvas is screen pixels,
/// origin bottom-left, Y up; its press event camera is none.
/// </summary>
public sealed class Canvas : Component
{
    private RectTransform? rect;
    // What the rectangle was last sized from as a root canvas (screen size, reference, match rule, scale factor).
    private (float Width, float Height, Vector2 Reference, float Match, float Scale)? drivenFrom;

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        rect = null;
        drivenFrom = null;
    }

    /// <summary>The layout size the UI is authored for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0 scales by width, 1 by height; values between blend the two logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; } = 1f;

    /// <summary>Canvases with a higher order draw on top of, and receive the pointer before, lower ones.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per reference unit, as last applied.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The camera pointer rays come from; none for an overlay canvas (rays run straight into the screen).</summary>
    public IUiCamera? WorldCamera { get; set; }

    public RectTransform RectTransform => rect ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Whether this canvas sizes itself from the screen (it has no canvas above it).</summary>
    public bool IsRootCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;

    /// <summary>The scale factor for a screen size under the matching rule.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        var rw = Math.Max(1f, ReferenceResolution.X);
        var rh = Math.Max(1f, ReferenceResolution.Y);
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var logW = MathF.Log2(screenWidth / rw);
        var logH = MathF.Log2(screenHeight / rh);
        return MathF.Pow(2, logW + (logH - logW) * match);
    }

    protected internal override void Awake()
    {
        Runtime.UI.CanvasesChanged();
        _ = RectTransform;
    }

    protected internal override void OnEnable() => LayoutMarks.Changed(Transform);

    protected internal override void OnDestroy()
    {
        Runtime.UI.CanvasesChanged();
    }

    /// <summary>
    /// As a root canvas, whether the screen, the scaling rule or the canvas's own transform differ from what its
    /// rectangle was last sized from, so that the canvas must be laid out again.
    /// </summary>
    internal bool ScreenChanged()
    {
        if (drivenFrom is not { } from)
            return true;
        var w = (float)Runtime.Screen.Width;
        var h = (float)Runtime.Screen.Height;
        var s = from.Scale;
        return from.Width != w || from.Height != h || from.Reference != ReferenceResolution || from.Match != MatchWidthOrHeight
            || Transform.LocalScale != new Vector3(s, s, 1) || Transform.LocalRotation != Quaternion.Identity;
    }

    internal void DriveRoot(RectTransform target)
    {
        if (!IsRootCanvas)
        {
            drivenFrom = null;
            return;
        }
        var w = (float)Runtime.Screen.Width;
        var h = (float)Runtime.Screen.Height;
        var s = ComputeScaleFactor(w, h);
        ScaleFactor = s;
        drivenFrom = (w, h, ReferenceResolution, MatchWidthOrHeight, s);
        target.SetDrivenByCanvas(new Vector2(w / s, h / s), new Vector2(w * 0.5f, h * 0.5f));
        var scale = new Vector3(s, s, 1);
        if (Transform.LocalScale != scale)
            Transform.LocalScale = scale;
        if (Transform.LocalRotation != Quaternion.Identity)
            Transform.LocalRotation = Quaternion.Identity;
    }
}
