using System.Numerics;
using Engine;
using Engine.UI;
using Image = Engine.UI.Image;

namespace Velkor.Popup;

/// <summary>The popup's sizes and colours, in reference units of a 1280 x 720 canvas.</summary>
public static class PopupLook
{
    /// <summary>Above every screen's canvas.</summary>
    public const int SortOrder = 900;

    public static readonly Vector2 Size = new(640, 340);
    public const float CornerRadius = 22;
    public const float Shadow = 18;
    public const float Outline = 1.5f;
    public const float Padding = 32;
    public const float TitleTop = 28;
    public const float TitleHeight = 44;
    public const float TitleSize = 30;
    public const float ContentSize = 22;
    public const float RowHeight = 60;
    public const float RowBottom = 30;
    public static readonly Vector2 ButtonSize = new(136, 56);
    public const float ButtonSpacing = 14;
    public const float ButtonRadius = 16;
    public const float ButtonTextSize = 22;

    public static readonly Color Dim = new(0.02f, 0.03f, 0.06f, 0.62f);
    public static readonly Color Panel = Color.FromBytes(38, 45, 66);
    public static readonly Color Edge = Color.FromBytes(62, 72, 102);
    public static readonly Color Title = Color.FromBytes(255, 176, 59);
    public static readonly Color Content = Color.FromBytes(236, 240, 248);
    public static readonly Color ButtonText = Color.FromBytes(33, 26, 18);

    /// <summary>Confirm, Yes and Start: the accent.</summary>
    public static readonly Color Accent = Color.FromBytes(255, 176, 59);

    /// <summary>No and Close: a quiet grey that still carries dark text.</summary>
    public static readonly Color Muted = Color.FromBytes(176, 184, 204);

    /// <summary>Replay and home: a calm blue.</summary>
    public static readonly Color Calm = Color.FromBytes(128, 176, 255);

    /// <summary>Ending the game: a warm red.</summary>
    public static readonly Color Danger = Color.FromBytes(240, 124, 112);

    /// <summary>The button tints per state: slightly dimmed at rest, full under the pointer.</summary>
    public static readonly ColorBlock ButtonTints = new(
        new Color(0.92f, 0.92f, 0.92f),
        Color.White,
        new Color(0.74f, 0.74f, 0.74f),
        new Color(0.92f, 0.92f, 0.92f),
        new Color(0.6f, 0.6f, 0.6f, 0.45f),
        0.08f);

    /// <summary>Label key and colour of every button kind but None; the keys are in <see cref="PopupTexts"/>.</summary>
    public static PopupInfoDictionary ButtonInfos()
    {
        var table = new PopupInfoDictionary();
        void Add(PopupButtonType type, string key, Color color) => table.Add(type, new PopupButtonInfo { str_name = key, color_button = color });
        Add(PopupButtonType.Yes, PopupTexts.Yes, Accent);
        Add(PopupButtonType.No, PopupTexts.No, Muted);
        Add(PopupButtonType.Confirm, PopupTexts.Confirm, Accent);
        Add(PopupButtonType.Close, PopupTexts.Close, Muted);
        Add(PopupButtonType.RePlay, PopupTexts.RePlay, Calm);
        Add(PopupButtonType.GoHome, PopupTexts.GoHome, Calm);
        Add(PopupButtonType.FinishGame, PopupTexts.FinishGame, Danger);
        Add(PopupButtonType.Start, PopupTexts.Start, Accent);
        return table;
    }
}

/// <summary>
/// Builds the popup service with its view into the scene being set up: a canvas above every screen carrying the
/// <see cref="PopupManager"/>, the dimming layer, and the popup (title, content, button row, button template,
/// animator), both closed.
/// </summary>
public static class PopupViewBuilder
{
    /// <param name="service">A service of a derived kind to place instead of a plain one (likewise the view and animator).</param>
    public static PopupManager Build(Runtime runtime, Transform? parent = null, PopupManager? service = null, Popup? view = null, PopupAnimator? animator = null)
    {
        using var batch = runtime.Batch();
        var canvasObject = runtime.CreateObject("PopupCanvas", parent);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = PopupLook.SortOrder;

        var dim = runtime.CreateObject("Dim", canvasObject.Transform);
        var dimImage = dim.AddComponent<Image>();
        dimImage.RectTransform.Stretch();
        dimImage.Color = PopupLook.Dim;
        dim.SetActive(false);

        var popupObject = runtime.CreateObject("Popup", canvasObject.Transform);
        var panel = popupObject.AddComponent<Image>();
        panel.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, PopupLook.Size);
        panel.Color = PopupLook.Panel;
        panel.CornerRadius = PopupLook.CornerRadius;
        panel.ShadowSize = PopupLook.Shadow;
        panel.OutlineWidth = PopupLook.Outline;
        panel.OutlineColor = PopupLook.Edge;

        var title = Label(runtime, "Title", popupObject.Transform, PopupLook.TitleSize, PopupLook.Title, bold: true);
        title.RectTransform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -PopupLook.TitleTop), new Vector2(-2 * PopupLook.Padding, PopupLook.TitleHeight));
        var content = Label(runtime, "Content", popupObject.Transform, PopupLook.ContentSize, PopupLook.Content, bold: false);
        var contentTop = PopupLook.TitleTop + PopupLook.TitleHeight + 8;
        var contentBottom = PopupLook.RowBottom + PopupLook.RowHeight + 12;
        content.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(0, (contentBottom - contentTop) / 2), new Vector2(-2 * PopupLook.Padding, -(contentTop + contentBottom)));
        content.Wrap = true;
        content.LineSpacing = 1.15f;

        var row = runtime.CreateObject("Buttons", popupObject.Transform).AddComponent<RectTransform>();
        row.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, PopupLook.RowBottom), new Vector2(-2 * PopupLook.Padding, PopupLook.RowHeight));
        var layout = row.SceneObject.AddComponent<GridLayout>();
        layout.CellSize = PopupLook.ButtonSize;
        layout.Spacing = new Vector2(PopupLook.ButtonSpacing, 0);
        layout.Constraint = GridConstraint.FixedRowCount;
        layout.ConstraintCount = 1;
        layout.ChildAlignment = TextAnchor.MiddleCenter;

        var template = ButtonTemplate(runtime, popupObject.Transform);

        var popup = popupObject.AddComponent(view ?? new Popup());
        popup.txt_title = title;
        popup.txt_content = content;
        popup.root_button = row.Transform;
        popup.basic_PopupButton = template;
        popup.dic_popupButtonInfo = PopupLook.ButtonInfos();
        popupObject.AddComponent(animator ?? new PopupAnimator());
        popupObject.SetActive(false);

        var manager = canvasObject.AddComponent(service ?? new PopupManager());
        manager.dim = dim;
        manager.popup = popup;
        dim.AddComponent<PopupDim>().obj_manager = manager;
        return manager;
    }

    /// <summary>The button each showing clones: a rounded image with a centred label; inactive, outside the row.</summary>
    private static SceneObject ButtonTemplate(Runtime runtime, Transform parent)
    {
        var template = runtime.CreateObject("PopupButton", parent);
        var image = template.AddComponent<Image>();
        image.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, PopupLook.ButtonSize);
        image.Color = PopupLook.Muted;
        image.CornerRadius = PopupLook.ButtonRadius;
        image.ShadowSize = 5;
        var button = template.AddComponent<PopupButton>();
        button.Colors = PopupLook.ButtonTints;
        var label = Label(runtime, "Label", template.Transform, PopupLook.ButtonTextSize, PopupLook.ButtonText, bold: true);
        label.RectTransform.Stretch();
        label.Alignment = TextAnchor.MiddleCenter;
        label.Value = "Button";
        template.SetActive(false);
        return template;
    }

    private static Text Label(Runtime runtime, string name, Transform parent, float size, Color color, bool bold)
    {
        var text = runtime.CreateObject(name, parent).AddComponent<Text>();
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }
}
