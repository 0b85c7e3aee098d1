using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Keeps a backdrop picture covering its parent at the picture's own shape, whatever the window's shape:
/// the picture is scaled until it fills the parent and the overflow is cut at the sides or at top and bottom.
/// </summary>
public class BackdropCover : Component
{
    /// <summary>Width over height of the picture.</summary>
    public float aspect = 16f / 9f;

    protected override void Awake() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        var rect = GetComponent<RectTransform>();
        var parent = rect?.ParentRect;
        if (rect is null || parent is null || aspect <= 0f)
            return;
        var size = parent.Rect.Size;
        if (size.X <= 0f || size.Y <= 0f)
            return;
        var cover = size.X / size.Y > aspect ? new Vector2(size.X, size.X / aspect) : new Vector2(size.Y * aspect, size.Y);
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        if (rect.SizeDelta != cover)
            rect.SizeDelta = cover;
    }
}
