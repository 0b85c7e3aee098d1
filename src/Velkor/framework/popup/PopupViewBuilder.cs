using System.Numerics;
using Engine;
using Engine.UI;
using Image = Engine.UI.Image;

namespace Velkor.Popup;

/// <summary>The popup's sizes and colours, in reference units of a 1280 x 720 canvas: the default palette's (<see cref="VelkorPalette"/>) and the layout's own.</summary>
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

    public static readonly Color Dim = VelkorPalette.Default.Dim;
    public static readonly Color Panel = VelkorPalette.Default.Panel;
    public static readonly Color Edge = VelkorPalette.Default.Edge;
    public static readonly Color Title = VelkorPalette.Default.Accent;
    public static readonly Color Content = VelkorPalette.Default.Text;
    public static readonly Color ButtonText = VelkorPalette.Default.Ink;

    /// <summary>Confirm, Yes and Start: the accent.</summary>
    public static readonly Color Accent = VelkorPalette.Default.Accent;

    /// <summary>No and Close: a quiet grey that still carries dark text.</summary>
    public static readonly Color Muted = VelkorPalette.Default.Quiet;

    /// <summary>Replay and home: a calm blue.</summary>
    public static readonly Color Calm = VelkorPalette.Default.Calm;

    /// <summary>Ending the game: a warm red.</summary>
    public static readonly Color Danger = VelkorPalette.Default.Danger;

    /// <summary>The button tints per state: slightly dimmed at rest, full under the pointer.</summary>
    public static readonly ColorBlock ButtonTints = VelkorPalette.Default.PopupButtonTints;

    /// <summary>Label key and colour of every button kind but None; the keys are in <see cref="PopupTexts"/>.</summary>
    public static PopupInfoDictionary ButtonInfos() => ButtonInfos(VelkorPalette.Default);

    /// <summary>As <see cref="ButtonInfos()"/> in the colours of <paramref name="palette"/>.</summary>
    public static PopupInfoDictionary ButtonInfos(VelkorPalette palette)
    {
        var table = new PopupInfoDictionary();
        void Add(PopupButtonType type, string key, Color color) => table.Add(type, new PopupButtonInfo { str_name = key, color_button = color });
        Add(PopupButtonType.Yes, PopupTexts.Yes, palette.Accent);
        Add(PopupButtonType.No, PopupTexts.No, palette.Quiet);
        Add(PopupButtonType.Confirm, PopupTexts.Confirm, palette.Accent);
        Add(PopupButtonType.Close, PopupTexts.Close, palette.Quiet);
        Add(PopupButtonType.RePlay, PopupTexts.RePlay, palette.Calm);
        Add(PopupButtonType.GoHome, PopupTexts.GoHome, palette.Calm);
        Add(PopupButtonType.FinishGame, PopupTexts.FinishGame, palette.Danger);
        Add(PopupButtonType.Start, PopupTexts.Start, palette.Accent);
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
    public static PopupManager Build(Runtime runtime, Transform? parent = null, PopupManager? service = null, Popup? view = null, PopupAnimator? animator = null) =>
        Build(runtime, VelkorPalette.Default, parent, service, view, animator);

    /// <summary>As the other form, in the colours and sizes of <paramref name="palette"/>.</summary>
    public static PopupManager Build(Runtime runtime, VelkorPalette palette, Transform? parent = null, PopupManager? service = null, Popup? view = null, PopupAnimator? animator = null)
    {
        using var batch = runtime.Batch();
        var canvasObject = runtime.CreateObject("PopupCanvas", parent);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = PopupLook.SortOrder;

        var dim = runtime.CreateObject("Dim", canvasObject.Transform);
        var dimImage = dim.AddComponent<Image>();
        dimImage.RectTransform.Stretch();
        dimImage.Color = palette.Dim;
        dim.SetActive(false);

        var popupObject = runtime.CreateObject("Popup", canvasObject.Transform);
        var panel = popupObject.AddComponent<Image>();
        panel.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, PopupLook.Size);
        panel.Color = palette.Panel;
        panel.CornerRadius = palette.PanelRadius;
        panel.ShadowSize = PopupLook.Shadow;
        panel.OutlineWidth = PopupLook.Outline;
        panel.OutlineColor = palette.Edge;

        var title = Label(runtime, "Title", popupObject.Transform, palette.TitleSize, palette.Accent, bold: true);
        title.RectTransform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -PopupLook.TitleTop), new Vector2(-2 * PopupLook.Padding, PopupLook.TitleHeight));
        var content = Label(runtime, "Content", popupObject.Transform, palette.BodySize, palette.Text, bold: false);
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

        var template = ButtonTemplate(runtime, popupObject.Transform, palette);

        var popup = popupObject.AddComponent(view ?? new Popup());
        popup.txt_title = title;
        popup.txt_content = content;
        popup.root_button = row.Transform;
        popup.basic_PopupButton = template;
        popup.dic_popupButtonInfo = PopupLook.ButtonInfos(palette);
        popupObject.AddComponent(animator ?? new PopupAnimator());
        popupObject.SetActive(false);

        var manager = canvasObject.AddComponent(service ?? new PopupManager());
        manager.dim = dim;
        manager.popup = popup;
        dim.AddComponent<PopupDim>().obj_manager = manager;
        return manager;
    }

    /// <summary>The button each showing clones: a rounded image with a centred label; inactive, outside the row.</summary>
    private static SceneObject ButtonTemplate(Runtime runtime, Transform parent, VelkorPalette palette)
    {
        var template = runtime.CreateObject("PopupButton", parent);
        var image = template.AddComponent<Image>();
        image.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, PopupLook.ButtonSize);
        image.Color = palette.Quiet;
        image.CornerRadius = palette.ButtonRadius;
        image.ShadowSize = 5;
        var button = template.AddComponent<PopupButton>();
        button.Colors = palette.PopupButtonTints;
        var label = Label(runtime, "Label", template.Transform, palette.ButtonTextSize, palette.Ink, bold: true);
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
