using System.Numerics;
using Engine;
using Engine.UI;
using Velkor.Localization;
using Image = Engine.UI.Image;

namespace Pairs;

/// <summary>Builds the game's screens in code, placed from the top-left corner of their parent (x right, y down).</summary>
public sealed class Ui(Runtime runtime)
{
    public Runtime Runtime { get; } = runtime;

    public static void Place(RectTransform rt, float x, float y, float w, float h) =>
        rt.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h));

    /// <summary>A screen: a canvas with the felt filling it (catching no pointer).</summary>
    public Canvas Screen(string name)
    {
        var canvas = Runtime.CreateObject(name).AddComponent<Canvas>();
        var felt = Runtime.CreateObject("Felt", canvas.Transform).AddComponent<Image>();
        felt.RectTransform.Stretch();
        felt.Color = Look.Felt;
        felt.RaycastTarget = false;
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

    /// <summary>A label showing <paramref name="value"/> as it stands.</summary>
    public Text Label(string name, Transform parent, float x, float y, float w, float h, string value, float size = 24, TextAnchor align = TextAnchor.MiddleLeft, bool bold = false, Color? color = null)
    {
        var text = Node(name, parent, x, y, w, h).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = align;
        text.Bold = bold;
        text.Color = color ?? Look.Text;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A label whose authored text is a text key: the text service translates it on its first frame.</summary>
    public Text Translated(string name, Transform parent, float x, float y, float w, float h, string key, float size = 24, TextAnchor align = TextAnchor.MiddleLeft, bool bold = false, Color? color = null)
    {
        var text = Label(name, parent, x, y, w, h, key, size, align, bold, color);
        text.SceneObject.AddComponent<LocalizationText>();
        return text;
    }

    /// <summary>A button with a translated caption.</summary>
    public Button Button(string name, Transform parent, float x, float y, float w, float h, string captionKey, Color color, Action onClick)
    {
        var image = Box(name, parent, x, y, w, h, color, radius: h * 0.3f, shadow: 6);
        var button = image.SceneObject.AddComponent<Button>();
        button.Colors = Look.Controls;
        Translated("Caption", image.Transform, 0, 0, w, h, captionKey, 22, TextAnchor.MiddleCenter, bold: true, color: Look.Ink);
        button.OnClick.AddListener(onClick);
        return button;
    }
}
