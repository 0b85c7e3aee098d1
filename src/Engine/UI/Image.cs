namespace Engine.UI;

/// <summary>A sprite or a plain (optionally rounded) rectangle, tinted by its colour, filled from the left by <see cref="FillAmount"/>.</summary>
public class Image : Graphic
{
    private float fillAmount = 1f;

    /// <summary>The picture; none draws a plain rectangle in the colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Share of the width drawn, from the left edge (0 to 1).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius of a plain rectangle in UI units; capped at half the shorter side (a pill or a circle).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Width of an outline drawn inside the edge, in UI units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Size of a soft shadow below a plain rectangle, in UI units; 0 draws none.</summary>
    public float ShadowSize { get; set; }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null)
            RectTransform.SizeDelta = new System.Numerics.Vector2(Sprite.Width, Sprite.Height);
    }
}
