using System.Numerics;

namespace MatchAssets;

public enum Shape
{
    Box,

    /// <summary>An upright cylinder 1 across and as high as a box; a pillar floor stands in a row under the boxes above.</summary>
    Pillar,
}

/// <summary>What one block is made of: its shape, tag and look.</summary>
public sealed record BlockKind(Shape Shape, string Tag, string Texture, float R = 1f, float G = 1f, float B = 1f);

/// <summary>One block of a tower: number, floor, centre relative to the tower root (the board's top), yaw in degrees.</summary>
public sealed record BlockPlacement(int Number, int Floor, Vector3 Position, float Yaw, BlockKind Kind);

/// <summary>A tower template: its number, floors, titles and which block goes where.</summary>
public sealed record TowerSpec(int Number, int Floors, string TitleKr, string TitleEn, Func<int, int, BlockKind> KindAt);

/// <summary>The committed towers and their blocks, laid out by the game's own figures (WTowerLayout).</summary>
public static class Towers
{
    public static readonly BlockKind Wood = new(Shape.Box, "Draggable", "textures/blocks/wood");
    public static readonly BlockKind Walnut = new(Shape.Box, "Draggable", "textures/blocks/walnut");
    public static readonly BlockKind Birch = new(Shape.Box, "Draggable", "textures/blocks/birch");
    public static readonly BlockKind Ice = new(Shape.Box, "Draggable", "textures/blocks/ice", 0.9f, 0.97f, 1f);
    public static readonly BlockKind Stone = new(Shape.Box, "FixBlock", "textures/blocks/stone");
    public static readonly BlockKind BirchPillar = new(Shape.Pillar, "Draggable", "textures/blocks/birch");

    /// <summary>The committed templates, numbered from 0 without gaps.</summary>
    public static IReadOnlyList<TowerSpec> All { get; } =
    [
        new(0, 18, "클래식 타워", "Classic Tower", (_, _) => Wood),
        new(1, 6, "꼬마 탑", "Little Tower", (_, _) => Birch),
        new(2, 12, "호두나무 탑", "Walnut Tower", (f, _) => f % 2 == 0 ? Walnut : Wood),
        new(3, 21, "하늘 탑", "Sky Tower", (f, _) => f % 6 == 0 ? Ice : Wood),
        new(4, 10, "기둥 탑", "Pillar Tower", (f, _) => f is 4 or 8 ? BirchPillar : Wood),
        new(5, 14, "돌 성채", "Stone Keep", (f, i) => f == 1 || (f % 4 == 0 && i != 1) ? Stone : Walnut),
    ];

    public static IReadOnlyList<BlockPlacement> Layout(TowerSpec spec)
    {
        var blocks = new List<BlockPlacement>();
        for (var f = 1; f <= spec.Floors; f++)
        {
            // Odd floors run along z (yaw 0), even floors along x (yaw 90). A pillar floor (always an even floor, so
            // the floors on both sides run along z) stands in a row along x, one pillar under the middle of each
            // box above and below, facing z so that a push along its forward axis takes it out of the row.
            for (var i = 0; i < WTowerLayout.BlocksPerFloor; i++)
            {
                var kind = spec.KindAt(f, i);
                var pillar = kind.Shape == Shape.Pillar;
                var pos = WTowerLayout.BlockPosition(f, i, WTowerLayout.RowAlongX(f) || pillar);
                blocks.Add(new BlockPlacement(WTowerLayout.BlockNumber(f, i), f, pos, pillar ? 0f : WTowerLayout.Yaw(f), kind));
            }
        }
        return blocks;
    }
}
