using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Builds the widgets the screens are made of, in one style: a canvas at the reference resolution,
/// pictures, labels, buttons with hub reporting and feedback, and toggles.
/// Positions are anchored positions in reference pixels (1280 x 720), Y up.
/// </summary>
public static class ScreenKit
{
    public const string UiSprites = "textures/screens/ui/";
    public const string LobbySprites = "textures/screens/lobby/";

    public static readonly Color Ink = new(0.13f, 0.14f, 0.2f);
    public static readonly Color Paper = new(1f, 0.98f, 0.94f);
    public static readonly Color Accent = new(1f, 0.72f, 0.2f);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.35f);

    /// <summary>Anchors by name: where a rectangle hangs in its parent.</summary>
    public static class Anchor
    {
        public static readonly Vector2 Centre = new(0.5f, 0.5f);
        public static readonly Vector2 Top = new(0.5f, 1f);
        public static readonly Vector2 Bottom = new(0.5f, 0f);
        public static readonly Vector2 Left = new(0f, 0.5f);
        public static readonly Vector2 Right = new(1f, 0.5f);
        public static readonly Vector2 TopLeft = new(0f, 1f);
        public static readonly Vector2 TopRight = new(1f, 1f);
        public static readonly Vector2 BottomLeft = new(0f, 0f);
        public static readonly Vector2 BottomRight = new(1f, 0f);
    }

    public static SceneObject Canvas(Runtime runtime, string name = "Canvas")
    {
        var obj = runtime.CreateObject(name);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(1280, 720));
        obj.AddComponent<WindowFit>(f => f.canvas = canvas);
        return obj;
    }

    /// <summary>An empty rectangle.</summary>
    public static SceneObject Node(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = parent.SceneObject.Runtime.CreateObject(name, parent);
        Place(obj, anchor, anchor, position, size);
        return obj;
    }

    /// <summary>A rectangle stretched over its whole parent, inset by <paramref name="inset"/>.</summary>
    public static SceneObject Fill(Transform parent, string name, float inset = 0f)
    {
        var obj = parent.SceneObject.Runtime.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = Anchor.Centre;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return obj;
    }

    public static RectTransform Place(SceneObject obj, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rect = obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = Anchor.Centre;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    public static Image Picture(SceneObject obj, string? sprite, Color tint, bool raycast = false)
    {
        return obj.AddComponent<Image>(i =>
        {
            i.Sprite = sprite is null ? null : LoadSprite(obj.Runtime, sprite);
            i.Color = tint;
            i.RaycastTarget = raycast;
        });
    }

    public static Image Picture(Transform parent, string name, string? sprite, Color tint, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = Node(parent, name, anchor, position, size);
        return Picture(obj, sprite, tint);
    }

    /// <summary>
    /// A plain rounded panel drawn by the UI painter: crisp at any size, unlike a stretched sprite. A panel catches
    /// every press on it (a press on a panel never reaches what lies behind it).
    /// </summary>
    public static Image Panel(SceneObject obj, Color tint, float radius = 28f, float shadow = 10f, bool raycast = true)
    {
        return obj.AddComponent<Image>(i =>
        {
            i.Color = tint;
            i.CornerRadius = radius;
            i.ShadowSize = shadow;
            i.RaycastTarget = raycast;
        });
    }

    public static Image Panel(Transform parent, string name, Color tint, Vector2 anchor, Vector2 position, Vector2 size, float radius = 28f, float shadow = 10f)
    {
        var obj = Node(parent, name, anchor, position, size);
        return Panel(obj, tint, radius, shadow);
    }

    /// <summary>A full-rectangle picture behind everything else in <paramref name="parent"/>.</summary>
    public static Image Backdrop(Transform parent, string name, string? sprite, Color tint)
    {
        var obj = Fill(parent, name);
        var image = Picture(obj, sprite, tint);
        if (image.Sprite is { Width: > 0, Height: > 0 } picture)
            obj.AddComponent<BackdropCover>(c => c.aspect = (float)picture.Width / picture.Height);
        return image;
    }

    /// <summary>
    /// A label for text the game writes in code: what it writes is a key of the game's text table (its English
    /// text), shown in the current language (<see cref="WTextKey"/>).
    /// </summary>
    public static Text Label(Transform parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = FixedLabel(parent, name, text, size, color, anchor, position, box, alignment);
        label.SceneObject.AddComponent<WTextKey>();
        return label;
    }

    private static Text FixedLabel(Transform parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box, TextAnchor alignment)
    {
        var obj = Node(parent, name, anchor, position, box);
        return obj.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = alignment;
            t.RaycastTarget = false;
        });
    }

    /// <summary>A label that shows Korean text on a Korean system and English otherwise.</summary>
    public static Text Label(Transform parent, string name, string korean, string english, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = FixedLabel(parent, name, english, size, color, anchor, position, box, alignment);
        label.SceneObject.AddComponent<LocalizationText>(l =>
        {
            l.m_strKR = korean;
            l.m_strEN = english;
        });
        return label;
    }

    /// <summary>Text with a soft drop shadow, for titles over pictures.</summary>
    public static Text Title(Transform parent, string name, string korean, string english, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box)
    {
        Label(parent, name + "_Shadow", korean, english, size, Shade, anchor, position + new Vector2(3, -4), box);
        return Label(parent, name, korean, english, size, color, anchor, position, box);
    }

    /// <summary>
    /// A push button named <paramref name="name"/> that reports through the button hub, with hover and click
    /// feedback. <paramref name="onClick"/> is a direct binding for buttons the hub does not route.
    /// </summary>
    public static SceneObject Button(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick = null, string sprite = UiSprites + "button")
    {
        var obj = Node(parent, name, anchor, position, size);
        Picture(obj, sprite, color, raycast: true);
        var button = obj.AddComponent<Button>(b =>
        {
            b.Colors = b.Colors with { NormalColor = Color.White, HighlightedColor = new Color(1f, 1f, 1f), PressedColor = new Color(0.85f, 0.85f, 0.85f) };
        });
        if (onClick is not null)
            button.OnClick.AddListener(onClick);
        obj.AddComponent<WButtonEx>(b => b.bType = WButtonEx.ButtonType.eButton);
        obj.AddComponent<WButtonUx>(ux =>
        {
            ux.effectTime = 0.12f;
            ux.isScale = true;
            ux.scaleSize = 1.06f;
        });
        obj.AddComponent<WButtonUxPointer>();
        return obj;
    }

    /// <summary>A button with a caption (and optionally an icon to the left of it).</summary>
    public static SceneObject CaptionButton(Transform parent, string name, string korean, string english, Color color, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick = null, string? icon = null, float fontSize = 30f, Color? iconTint = null)
    {
        var obj = Button(parent, name, color, anchor, position, size, onClick);
        var textOffset = 0f;
        if (icon is not null)
        {
            var iconSize = size.Y * 0.62f;
            Picture(obj.Transform, name + "_Icon", icon, iconTint ?? Ink, Anchor.Left, new Vector2((size.Y * 0.55f), 2), new Vector2(iconSize, iconSize));
            textOffset = size.Y * 0.35f;
        }
        Label(obj.Transform, name + "_Text", korean, english, fontSize, Ink, Anchor.Centre, new Vector2(textOffset, 2), new Vector2(size.X - 20, size.Y));
        return obj;
    }

    /// <summary>A toggle named <paramref name="name"/> that reports through the hub: a pill that lights up when on.</summary>
    public static Toggle Toggle(Transform parent, string name, string caption, bool isOn, ToggleGroup? group, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = Node(parent, name, anchor, position, size);
        var background = Picture(obj, UiSprites + "button", new Color(1f, 1f, 1f, 0.55f), raycast: true);
        var check = Picture(obj.Transform, name + "_On", UiSprites + "button", Accent, Anchor.Centre, Vector2.Zero, size);
        Label(obj.Transform, name + "_Text", caption, 24f, Ink, Anchor.Centre, new Vector2(0, 2), size);
        var toggle = obj.AddComponent<Toggle>(t =>
        {
            t.TargetGraphic = background;
            t.Graphic = check;
            t.Group = group;
            t.IsOn = isOn;
        });
        obj.AddComponent<WButtonEx>(b => b.bType = WButtonEx.ButtonType.eToggle);
        return toggle;
    }

    public static Sprite? LoadSprite(Runtime runtime, string path) => Sprite.Load(runtime, path);
}
