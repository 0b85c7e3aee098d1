using System.Numerics;
using Engine;
using Engine.UI;
using Tovik.Widgets;
using Velkor.UI;
using Image = Engine.UI.Image;

namespace Tovik.Framework;

/// <summary>Sizes and colours of the UI kit's development pages, named in one place, and the kit-made widgets they share.</summary>
internal static class UiKitLook
{
    public const float PageWidth = 980;

    /// <summary>Height of one kit page below the row of page buttons.</summary>
    public const float PageHeight = 464;

    /// <summary>The row of page buttons above the pages.</summary>
    public const float PageButtonWidth = 184;
    public const float PageButtonHeight = 44;
    public const float PagesTop = 56;
    public const float TileSize = 84;
    public const float ZoneSize = 110;
    public const float DistanceRadius = 60;

    public static readonly Color[] TileColors =
    [
        Velkor.VelkorPalette.Default.Accent,
        Velkor.VelkorPalette.Default.Blue,
        Color.FromBytes(120, 210, 140),
        Color.FromBytes(236, 110, 150),
        Color.FromBytes(190, 150, 250),
    ];

    public static readonly Color ZoneOpen = Color.FromBytes(52, 66, 96);
    public static readonly Color ZoneLocked = Color.FromBytes(84, 56, 70);
    public static readonly Color ZoneFail = Color.FromBytes(70, 40, 44);
    public static readonly Color RowEven = Velkor.VelkorPalette.Default.Row;
    public static readonly Color RowOdd = Color.FromBytes(40, 47, 69);
    public static readonly Color RowTall = Color.FromBytes(58, 60, 92);

    /// <summary>A kit button with a caption (a <see cref="UIText"/>), placed from the parent's top-left corner.</summary>
    public static UIButton KitButton(WidgetKit kit, string name, Transform parent, float x, float y, float w, float h, string caption, Color color)
    {
        var rt = kit.Node(name, parent, x, y, w, h);
        var button = rt.SceneObject.AddComponent<UIButton>();
        var image = button.GetComponent<Image>()!;
        image.Color = color;
        image.CornerRadius = h * 0.28f;
        image.ShadowSize = 6;
        button.Colors = Theme.Controls;
        var label = kit.Node("Caption", rt.Transform, 0, 0, w, h).SceneObject.AddComponent<UIText>();
        label.Value = caption;
        label.FontSize = 20;
        label.Bold = true;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Theme.Ink;
        label.RaycastTarget = false;
        return button;
    }

    /// <summary>A kit label (a <see cref="UIText"/>).</summary>
    public static UIText KitLabel(WidgetKit kit, string name, Transform parent, float x, float y, float w, float h, string value, float size = 19, Color? color = null, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var label = kit.Node(name, parent, x, y, w, h).SceneObject.AddComponent<UIText>();
        label.Value = value;
        label.FontSize = size;
        label.Alignment = align;
        label.Color = color ?? Theme.Text;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>Centre of a rectangle placed from its parent's top-left corner, as an anchored position from the parent's centre.</summary>
    public static Vector2 CentreOf(float x, float y, float w, float h, float parentW, float parentH) =>
        new(x + w * 0.5f - parentW * 0.5f, parentH * 0.5f - (y + h * 0.5f));
}
