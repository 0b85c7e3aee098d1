using System.Numerics;
using Engine;
using Engine.UI;
using Image = Engine.UI.Image;

namespace Tovik.Widgets;

/// <summary>The look of the widget showcase: the framework's palette (a dark slate with a warm accent).</summary>
internal static class Theme
{
    private static readonly Velkor.VelkorPalette Palette = Velkor.VelkorPalette.Default;

    public static readonly Color Background = Palette.Background;
    public static readonly Color Panel = Palette.Panel;
    public static readonly Color Inset = Palette.Inset;
    public static readonly Color Row = Palette.Row;
    public static readonly Color Edge = Palette.Edge;
    public static readonly Color Accent = Palette.Accent;
    public static readonly Color AccentDark = Palette.AccentDark;
    public static readonly Color Blue = Palette.Blue;
    public static readonly Color Text = Palette.Text;
    public static readonly Color Muted = Palette.Muted;
    public static readonly Color Ink = Palette.Ink;

    /// <summary>Controls rest slightly dimmed and light up under the pointer.</summary>
    public static readonly ColorBlock Controls = Palette.ControlTints;
}

/// <summary>Builds showcase widgets in code, placed from the top-left corner of their parent (x right, y down).</summary>
internal sealed class WidgetKit(Runtime runtime)
{
    public Runtime Runtime { get; } = runtime;

    public static void Place(RectTransform rt, float x, float y, float w, float h)
    {
        rt.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h));
    }

    /// <summary>A development screen: a canvas whose background fills it in the theme's colour and catches no pointer.</summary>
    public Canvas Screen()
    {
        var canvas = Runtime.CreateObject("Canvas").AddComponent<Canvas>();
        var background = Runtime.CreateObject("Background", canvas.Transform).AddComponent<Image>();
        background.RectTransform.Stretch();
        background.Color = Theme.Background;
        background.RaycastTarget = false;
        return canvas;
    }

    public RectTransform Node(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = Runtime.CreateObject(name, parent).AddComponent<RectTransform>();
        Place(rt, x, y, w, h);
        return rt;
    }

    public Image Box(string name, Transform parent, float x, float y, float w, float h, Color color, float radius = 0, float shadow = 0)
    {
        var image = Node(name, parent, x, y, w, h).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.ShadowSize = shadow;
        return image;
    }

    public Text Label(string name, Transform parent, float x, float y, float w, float h, string value, float size = 22, TextAnchor align = TextAnchor.MiddleLeft, bool bold = false, Color? color = null)
    {
        var text = Node(name, parent, x, y, w, h).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = align;
        text.Bold = bold;
        text.Color = color ?? Theme.Text;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A titled card with a soft shadow.</summary>
    public RectTransform Card(string name, Transform parent, float x, float y, float w, float h, string title)
    {
        var card = Box(name, parent, x, y, w, h, Theme.Panel, radius: 18, shadow: 16);
        card.OutlineWidth = 1.5f;
        card.OutlineColor = Theme.Edge;
        card.RaycastTarget = false;
        Label("Title", card.Transform, 22, 14, w - 44, 30, title, 22, bold: true, color: Theme.Accent);
        return card.RectTransform;
    }

    public Button Button(string name, Transform parent, float x, float y, float w, float h, string caption, Color color, Color? textColor = null)
    {
        var image = Box(name, parent, x, y, w, h, color, radius: h * 0.28f, shadow: 6);
        var button = image.SceneObject.AddComponent<Button>();
        button.Colors = Theme.Controls;
        Label("Caption", image.Transform, 0, 0, w, h, caption, 22, TextAnchor.MiddleCenter, bold: true, color: textColor ?? Theme.Ink);
        return button;
    }

    /// <summary>A check box with its label; the box and the label both take the click.</summary>
    public Toggle CheckBox(string name, Transform parent, float x, float y, float w, string caption, ToggleGroup? group)
    {
        var row = Box(name, parent, x, y, w, 40, Color.Clear);
        var box = Box("Box", row.Transform, 0, 4, 32, 32, Theme.Inset, radius: 9);
        box.OutlineWidth = 2;
        box.OutlineColor = Theme.Muted;
        var check = Box("Check", box.Transform, 7, 7, 18, 18, Theme.Accent, radius: 5);
        check.RaycastTarget = false;
        Label("Caption", row.Transform, 46, 0, w - 46, 40, caption, 21);
        var toggle = row.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Colors = Theme.Controls;
        toggle.Graphic = check;
        toggle.Group = group;
        return toggle;
    }

    /// <summary>A pill switch whose knob slides to the right while on.</summary>
    public Toggle Switch(string name, Transform parent, float x, float y, string caption)
    {
        var row = Box(name, parent, x, y, 300, 40, Color.Clear);
        var track = Box("Track", row.Transform, 0, 3, 64, 34, Theme.Inset, radius: 17);
        var knob = Box("Knob", track.Transform, 3, 3, 28, 28, Theme.Text, radius: 14);
        knob.RaycastTarget = false;
        Label("Caption", row.Transform, 78, 0, 222, 40, caption, 21);
        var toggle = row.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        toggle.Colors = Theme.Controls;
        void Show(bool on)
        {
            track.Color = on ? Theme.Accent : Theme.Inset;
            WidgetKit.Place(knob.RectTransform, on ? 33 : 3, 3, 28, 28);
        }
        toggle.OnValueChanged.AddListener(Show);
        Show(toggle.IsOn);
        return toggle;
    }

    public Slider Slider(string name, Transform parent, float x, float y, float w)
    {
        var area = Box(name, parent, x, y, w, 40, Color.Clear);
        var track = Box("Track", area.Transform, 0, 0, 0, 0, Theme.Inset, radius: 5);
        track.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-28, 10));
        track.RaycastTarget = false;
        var fill = Box("Fill", track.Transform, 0, 0, 0, 0, Theme.Accent, radius: 5);
        fill.RectTransform.Set(Vector2.Zero, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        fill.RaycastTarget = false;
        var handleArea = Node("HandleArea", area.Transform, 0, 0, 0, 0);
        handleArea.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-28, 10));
        var handle = Box("Handle", handleArea.Transform, 0, 0, 0, 0, Theme.Text, radius: 14, shadow: 4);
        handle.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28, 18));
        var slider = area.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        slider.Colors = Theme.Controls;
        return slider;
    }

    /// <summary>A clipped scroll view; the content hangs from the view's top-left corner.</summary>
    public ScrollRect ScrollView(string name, Transform parent, float x, float y, float w, float h, bool horizontal, out RectTransform content)
    {
        var view = Box(name, parent, x, y, w, h, Theme.Inset, radius: 12);
        view.SceneObject.AddComponent<RectMask>();
        content = Node("Content", view.Transform, 0, 0, w, h);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = horizontal;
        scroll.Vertical = !horizontal;
        return scroll;
    }
}
