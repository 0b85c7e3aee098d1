using System.Numerics;
using Engine;
using Engine.UI;

namespace Velkor.Loading;

/// <summary>
/// The ready-made loading service: a canvas drawn over every screen holding the service, a progress bar (kind
/// <see cref="LoadingType.Scene"/>: the screen dimmed and blocked, a bar with its percentage in the lower third) and a
/// spinner (kind <see cref="LoadingType.Common"/>: a ring of dots on a small badge in the middle of the screen, leaving
/// the screen usable). Both start hidden.
/// </summary>
public static class LoadingView
{
    /// <summary>Sizes (reference pixels, 1280 x 720) and colours of the view, in one place.</summary>
    public static class Style
    {
        /// <summary>Above the screens' canvases (order 0) and the other framework overlays.</summary>
        public const int SortOrder = 1000;
        public static readonly Vector2 Reference = new(1280, 720);

        public const float BadgeSize = 132f;
        public const float BadgeRadius = 28f;
        public const float SpinnerSize = 84f;
        public const float DotSize = 15f;
        public const int DotCount = 8;
        public const float TailAlpha = 0.18f;

        public const float BarWidth = 560f;
        public const float BarHeight = 18f;
        // In the lower third, clear of a spinner in the middle.
        public const float BarY = -200f;
        public const float PercentY = -152f;
        public const float PercentSize = 34f;

        public static readonly Color Badge = VelkorPalette.Default.Background;
        public static readonly Color Dot = VelkorPalette.Default.Accent;
        public static readonly Color Shade = VelkorPalette.Default.Shade;
        public static readonly Color Track = VelkorPalette.Default.Row;
        public static readonly Color Bar = VelkorPalette.Default.Accent;
        public static readonly Color Text = VelkorPalette.Default.Text;
    }

    /// <summary>Builds the service under <paramref name="parent"/> (or as a root of the scene being built).</summary>
    public static LoadingManager Build(Runtime runtime, Transform? parent = null) => Build(runtime, VelkorPalette.Default, parent);

    /// <summary>As the other form, in the colours of <paramref name="palette"/>.</summary>
    public static LoadingManager Build(Runtime runtime, VelkorPalette palette, Transform? parent = null)
    {
        // One batch, so that the service wakes after its indicators exist and finds them.
        using (runtime.Batch())
        {
            var root = runtime.CreateObject("LoadingManager", parent);
            root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>(c =>
            {
                c.ReferenceResolution = Style.Reference;
                c.MatchWidthOrHeight = 0.5f;
                c.SortOrder = Style.SortOrder;
            });
            var manager = root.AddComponent<LoadingManager>();
            // The bar first, so that a spinner shown during a scene load draws above its dimming.
            BuildProgressBar(runtime, root.Transform, palette);
            BuildSpinner(runtime, root.Transform, palette);
            return manager;
        }
    }

    private static void BuildSpinner(Runtime runtime, Transform parent, VelkorPalette palette)
    {
        var holder = Stretch(runtime, "LoadingCommon", parent);
        var shown = Stretch(runtime, "Root", holder.Transform);
        shown.SetActive(false);
        var badge = Box(runtime, "Badge", shown.Transform, Vector2.Zero, new Vector2(Style.BadgeSize), palette.Background, Style.BadgeRadius);
        badge.RaycastTarget = false;
        var spinner = Rect(runtime, "Spinner", shown.Transform, Vector2.Zero, new Vector2(Style.SpinnerSize));
        var radius = (Style.SpinnerSize - Style.DotSize) / 2f;
        for (var i = 0; i < Style.DotCount; i++)
        {
            // Clockwise from the top; the turn is clockwise too, so dot 0 leads and the dots behind it fade out.
            var angle = MathF.PI / 2f - (i * 2f * MathF.PI / Style.DotCount);
            var behind = (Style.DotCount - i) % Style.DotCount;
            var alpha = 1f - ((1f - Style.TailAlpha) * behind / (Style.DotCount - 1));
            var dot = Box(runtime, "Dot" + i, spinner.Transform, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius, new Vector2(Style.DotSize), palette.Accent with { A = alpha }, Style.DotSize / 2f);
            dot.RaycastTarget = false;
        }
        holder.AddComponent<LoadingCommon>(l =>
        {
            l.loadingType = LoadingType.Common;
            l.gbj_root = shown;
            l.rTrm_loading = spinner;
        });
    }

    private static void BuildProgressBar(Runtime runtime, Transform parent, VelkorPalette palette)
    {
        var holder = Stretch(runtime, "LoadingScene", parent);
        var shown = Stretch(runtime, "Root", holder.Transform);
        shown.SetActive(false);
        // The dimming blocks the pointer: the screen being left behind takes no clicks while the next one loads.
        shown.AddComponent<Image>(i => i.Color = palette.Shade);
        Box(runtime, "Track", shown.Transform, new Vector2(0, Style.BarY), new Vector2(Style.BarWidth, Style.BarHeight), palette.Row, Style.BarHeight / 2f).RaycastTarget = false;
        var bar = Box(runtime, "Bar", shown.Transform, new Vector2(0, Style.BarY), new Vector2(Style.BarWidth, Style.BarHeight), palette.Accent, Style.BarHeight / 2f);
        bar.RaycastTarget = false;
        bar.FillAmount = 0f;
        var percent = Label(runtime, "Percentage", shown.Transform, new Vector2(0, Style.PercentY), new Vector2(Style.BarWidth, 48), "0%", Style.PercentSize, palette.Text);
        holder.AddComponent<LoadingScene>(l =>
        {
            l.loadingType = LoadingType.Scene;
            l.gbj_root = shown;
            l.txt_percentage = percent;
            l.img_progress = bar;
        });
    }

    private static SceneObject Stretch(Runtime runtime, string name, Transform parent)
    {
        var obj = runtime.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        return obj;
    }

    private static RectTransform Rect(Runtime runtime, string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rect = runtime.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);
        return rect;
    }

    private static Image Box(Runtime runtime, string name, Transform parent, Vector2 position, Vector2 size, Color color, float radius)
    {
        var image = Rect(runtime, name, parent, position, size).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    private static Text Label(Runtime runtime, string name, Transform parent, Vector2 position, Vector2 size, string value, float fontSize, Color color)
    {
        var text = Rect(runtime, name, parent, position, size).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Bold = true;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = color;
        text.RaycastTarget = false;
        return text;
    }
}
