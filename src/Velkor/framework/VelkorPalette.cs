using Engine;
using Engine.UI;

namespace Velkor;

/// <summary>
/// The framework's look in one place: the named colours and sizes its views (the popup, the loading indicators)
/// and a game's kit widgets share. A game changes its look by passing a palette of its own
/// (<see cref="VelkorSettings.Palette"/>; <c>new VelkorPalette { Accent = ... }</c> keeps every other value).
/// </summary>
public sealed class VelkorPalette
{
    /// <summary>The framework's own look: a dark slate with a warm accent.</summary>
    public static readonly VelkorPalette Default = new();

    public Color Background { get; init; } = Color.FromBytes(24, 29, 43);
    public Color Panel { get; init; } = Color.FromBytes(38, 45, 66);
    public Color Inset { get; init; } = Color.FromBytes(28, 34, 51);
    public Color Row { get; init; } = Color.FromBytes(46, 54, 78);
    public Color Edge { get; init; } = Color.FromBytes(62, 72, 102);

    /// <summary>The accent: the main button, the spinner, the progress bar, titles.</summary>
    public Color Accent { get; init; } = Color.FromBytes(255, 176, 59);
    public Color AccentDark { get; init; } = Color.FromBytes(214, 126, 27);
    public Color Blue { get; init; } = Color.FromBytes(74, 144, 255);

    /// <summary>A calm blue for buttons that lead elsewhere (replay, home).</summary>
    public Color Calm { get; init; } = Color.FromBytes(128, 176, 255);

    /// <summary>A quiet grey for buttons that decline (no, close); it still carries dark text.</summary>
    public Color Quiet { get; init; } = Color.FromBytes(176, 184, 204);

    /// <summary>A warm red for what ends something.</summary>
    public Color Danger { get; init; } = Color.FromBytes(240, 124, 112);

    /// <summary>Text on dark ground.</summary>
    public Color Text { get; init; } = Color.FromBytes(236, 240, 248);
    public Color Muted { get; init; } = Color.FromBytes(150, 160, 186);

    /// <summary>Text on the accent and other light ground.</summary>
    public Color Ink { get; init; } = Color.FromBytes(33, 26, 18);

    /// <summary>Over the screen behind a popup.</summary>
    public Color Dim { get; init; } = new(0.02f, 0.03f, 0.06f, 0.62f);

    /// <summary>Over the screen while a scene loads.</summary>
    public Color Shade { get; init; } = new(0.04f, 0.05f, 0.09f, 0.82f);

    /// <summary>Controls rest slightly dimmed and light up under the pointer.</summary>
    public ColorBlock ControlTints { get; init; } = new(
        new Color(0.9f, 0.9f, 0.9f),
        Color.White,
        new Color(0.72f, 0.72f, 0.72f),
        new Color(0.9f, 0.9f, 0.9f),
        new Color(0.6f, 0.6f, 0.6f, 0.45f),
        0.08f);

    /// <summary>The popup's buttons, a touch brighter at rest than other controls.</summary>
    public ColorBlock PopupButtonTints { get; init; } = new(
        new Color(0.92f, 0.92f, 0.92f),
        Color.White,
        new Color(0.74f, 0.74f, 0.74f),
        new Color(0.92f, 0.92f, 0.92f),
        new Color(0.6f, 0.6f, 0.6f, 0.45f),
        0.08f);

    /// <summary>Corner radius of panels (the popup).</summary>
    public float PanelRadius { get; init; } = 22f;

    /// <summary>Corner radius of buttons.</summary>
    public float ButtonRadius { get; init; } = 16f;

    public float TitleSize { get; init; } = 30f;
    public float BodySize { get; init; } = 22f;
    public float ButtonTextSize { get; init; } = 22f;
}
