using Engine;
using Engine.UI;
using Velkor;

namespace Pairs;

/// <summary>The game's colours and sizes, in one place: a green card table with cream cards.</summary>
public static class Look
{
    public static readonly Color Felt = Color.FromBytes(22, 74, 58);
    public static readonly Color FeltDark = Color.FromBytes(14, 52, 41);
    public static readonly Color CardBack = Color.FromBytes(196, 72, 64);
    public static readonly Color CardBackEdge = Color.FromBytes(246, 214, 160);
    public static readonly Color CardFace = Color.FromBytes(250, 244, 228);
    public static readonly Color CardDone = Color.FromBytes(206, 226, 196);
    public static readonly Color Ink = Color.FromBytes(34, 30, 26);
    public static readonly Color Text = Color.FromBytes(244, 240, 226);
    public static readonly Color Muted = Color.FromBytes(176, 204, 190);
    public static readonly Color Gold = Color.FromBytes(250, 196, 74);
    public static readonly Color Row = Color.FromBytes(30, 92, 72);
    public static readonly Color RowAlt = Color.FromBytes(26, 84, 66);

    /// <summary>The symbols on the card faces, one per pair, with each symbol's colour.</summary>
    public static readonly (string Symbol, Color Color)[] Faces =
    [
        ("A", Color.FromBytes(196, 52, 52)),
        ("K", Color.FromBytes(40, 84, 170)),
        ("Q", Color.FromBytes(132, 60, 160)),
        ("J", Color.FromBytes(28, 128, 84)),
        ("7", Color.FromBytes(214, 120, 20)),
        ("3", Color.FromBytes(60, 60, 60)),
    ];

    public const float CardWidth = 136;
    public const float CardHeight = 168;
    public const float CardGap = 22;
    public const float CardRadius = 16;

    /// <summary>The framework's views (the popup, the loading indicators) in the game's colours.</summary>
    public static readonly VelkorPalette Palette = new()
    {
        Background = Felt,
        Panel = FeltDark,
        Inset = FeltDark,
        Row = Row,
        Edge = CardBackEdge,
        Accent = Gold,
        Calm = CardFace,
        Quiet = Color.FromBytes(196, 206, 196),
        Text = Text,
        Muted = Muted,
        Ink = Ink,
    };

    /// <summary>Buttons rest slightly dimmed and light up under the pointer, as the framework's do.</summary>
    public static ColorBlock Controls => Palette.ControlTints;
}
