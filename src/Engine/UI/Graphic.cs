using System.Numerics;

namespace Engine.UI;

/// <summary>Something drawn in a UI rectangle: a colour, an alpha, and whether the pointer can hit it.</summary>
public abstract class Graphic : Component, IHasColor, IHasAlpha
{
    private RectTransform? rect;

    /// <summary>Base colour (with alpha); tweens and code change this.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>Whether pointer ray casts can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The state tint a selectable control sets (normal, highlighted, pressed, disabled); multiplies <see cref="Color"/>.</summary>
    public Color StateTint { get; set; } = Color.White;

    public RectTransform RectTransform => rect ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The colour to draw before group alpha: base colour times the state tint.</summary>
    public Color DrawColor => Color * StateTint;

    /// <summary>Whether a point in the rectangle's local space hits this graphic.</summary>
    public virtual bool HitTest(Vector2 localPoint) => RectTransform.Rect.Contains(localPoint);

    protected internal override void Awake()
    {
        _ = RectTransform;
    }

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        rect = null;
        StateTint = Color.White;
    }
}
