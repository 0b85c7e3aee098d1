using System.Numerics;
using Tovik.Shared;

namespace ScreenAssets;

/// <summary>
/// Paints the screens' pictures (lobby themes, button and icon sprites, block-type textures) into
/// assets/screens/. Deterministic: running it again gives the same files.
/// Usage: dotnet run --project tools/ScreenAssets [-- REPO_ROOT]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var root = args.Length > 0 ? args[0] : RepoPaths.RootFromCurrentDirectory();
        var outDir = Path.Combine(root, "assets", "textures", "screens");
        BlockTextures.WriteAll(Path.Combine(outDir, "blocks"));
        LobbyPictures.WriteAll(Path.Combine(outDir, "lobby"));
        UiSprites.WriteAll(Path.Combine(outDir, "ui"));
        AdPictures.WriteAll(Path.Combine(root, "assets", "textures", "ads"));
        Console.WriteLine($"wrote screen assets to {outDir}");
        return 0;
    }
}

/// <summary>Block surfaces, 256 x 128 (blocks are long along one axis).</summary>
public static class BlockTextures
{
    private const int W = 256;
    private const int H = 128;

    public static void WriteAll(string dir)
    {
        Png.Write(Path.Combine(dir, "basic.png"), Wood(1, "#e9d6b0", "#d8bf92", rings: 7f, contrast: 0.35f));
        Png.Write(Path.Combine(dir, "wood_0.png"), Wood(11, "#d9a86c", "#a9743f", rings: 9f, contrast: 1f)); // oak
        Png.Write(Path.Combine(dir, "wood_1.png"), Wood(12, "#8a5a3b", "#5b3520", rings: 11f, contrast: 1f)); // walnut
        Png.Write(Path.Combine(dir, "wood_2.png"), Wood(13, "#c2703f", "#8e4427", rings: 8f, contrast: 1f)); // cherry
        Png.Write(Path.Combine(dir, "wood_3.png"), Wood(14, "#f0dcb4", "#cfae7a", rings: 13f, contrast: 0.8f)); // birch
        Png.Write(Path.Combine(dir, "brick_0.png"), Brick(21, "#b5452f", "#7f2a1c", "#d8d0c4"));
        Png.Write(Path.Combine(dir, "brick_1.png"), Brick(22, "#6e4a3c", "#45291f", "#bfb6a8"));
        Png.Write(Path.Combine(dir, "brick_2.png"), Brick(23, "#d9b27a", "#a77f4a", "#efe7d8"));
        Png.Write(Path.Combine(dir, "ice.png"), Ice(31));
        Png.Write(Path.Combine(dir, "gold.png"), Gold(41));
        Png.Write(Path.Combine(dir, "plastic.png"), Plastic(51));
    }

    private static Canvas Wood(int seed, string light, string dark, float rings, float contrast)
    {
        var n = new Noise(seed);
        var a = Rgba.Hex(light);
        var b = Rgba.Hex(dark);
        var c = new Canvas(W, H);
        c.Fill((x, y) =>
        {
            // Grain runs along the long axis: stretched noise bent into rings.
            var u = x / W;
            var v = y / H;
            var warp = n.Fractal(u * 2f, v * 6f) * 2.2f;
            var ring = (MathF.Sin(((v * rings) + warp) * MathF.PI * 2f) * 0.5f) + 0.5f;
            ring = MathF.Pow(ring, 3f);
            var fibre = n.Fractal(u * 40f, v * 3f, 3);
            var t = Math.Clamp(((ring * 0.7f) + (fibre * 0.3f)) * contrast, 0f, 1f);
            return Rgba.Lerp(a, b, t).Scale(0.95f + (n.Value(u * 90f, v * 90f) * 0.08f));
        });
        Bevel(c, 0.18f);
        return c;
    }

    private static Canvas Brick(int seed, string face, string shade, string mortar)
    {
        var n = new Noise(seed);
        var f = Rgba.Hex(face);
        var s = Rgba.Hex(shade);
        var m = Rgba.Hex(mortar);
        var c = new Canvas(W, H);
        const float rowH = 32f;
        const float brickW = 64f;
        const float joint = 3f;
        c.Fill((x, y) =>
        {
            var row = (int)(y / rowH);
            var offset = row % 2 == 0 ? 0f : brickW / 2;
            var bx = (int)MathF.Floor((x + offset) / brickW);
            var lx = ((x + offset) % brickW) + 0f;
            var ly = y % rowH;
            var inJoint = lx < joint || ly < joint;
            if (inJoint)
                return m.Scale(0.85f + (n.Value(x * 0.5f, y * 0.5f) * 0.2f));
            var tone = n.Random(bx, row);
            var baseColor = Rgba.Lerp(f, s, tone * 0.7f);
            var grit = n.Fractal(x * 0.15f, y * 0.15f, 3);
            var edge = MathF.Min(MathF.Min(lx - joint, brickW - lx), MathF.Min(ly - joint, rowH - ly));
            var bevel = Math.Clamp(edge / 4f, 0.75f, 1f);
            return baseColor.Scale((0.85f + (grit * 0.3f)) * bevel);
        });
        return c;
    }

    private static Canvas Ice(int seed)
    {
        var n = new Noise(seed);
        var deep = Rgba.Hex("#7fc4e8");
        var pale = Rgba.Hex("#eaf8ff");
        var c = new Canvas(W, H);
        c.Fill((x, y) =>
        {
            var u = x / W;
            var v = y / H;
            var frost = n.Fractal(u * 5f, v * 3f, 5);
            return Rgba.Lerp(deep, pale, Math.Clamp((frost * 1.3f) - 0.1f, 0f, 1f));
        });
        // Cracks: thin bright lines along a few random walks.
        var r = new Random(seed);
        for (var k = 0; k < 9; k++)
        {
            var p = new Vector2(r.Next(W), r.Next(H));
            var dir = MathF.Tau * (float)r.NextDouble();
            for (var step = 0; step < 8; step++)
            {
                dir += ((float)r.NextDouble() - 0.5f) * 1.2f;
                var q = p + (new Vector2(MathF.Cos(dir), MathF.Sin(dir)) * (10 + r.Next(18)));
                c.Shape(Sdf.Segment(p, q, 1.3f), Rgba.Hex("#ffffff", 0.85f));
                p = q;
            }
        }
        // A glossy streak across the face.
        c.Shape(Sdf.Polygon(new(40, 0), new(80, 0), new(30, H), new(-10, H)), Rgba.Hex("#ffffff", 0.22f), 6f);
        Bevel(c, 0.25f);
        return c;
    }

    private static Canvas Gold(int seed)
    {
        var n = new Noise(seed);
        var lo = Rgba.Hex("#a8760e");
        var mid = Rgba.Hex("#e9b93a");
        var hi = Rgba.Hex("#fff1a8");
        var c = new Canvas(W, H);
        c.Fill((x, y) =>
        {
            var v = y / H;
            var brushed = n.Fractal(x * 0.01f, y * 0.6f, 3);
            // A bright band across the middle gives a polished-metal look.
            var band = MathF.Exp(-MathF.Pow((v - 0.38f) * 4.5f, 2));
            var t = Math.Clamp((brushed * 0.5f) + (band * 0.7f), 0f, 1.2f);
            return t < 0.6f ? Rgba.Lerp(lo, mid, t / 0.6f) : Rgba.Lerp(mid, hi, Math.Clamp((t - 0.6f) / 0.5f, 0f, 1f));
        });
        Bevel(c, 0.3f);
        return c;
    }

    /// <summary>Near-white glossy surface; the bright-colour materials tint it.</summary>
    private static Canvas Plastic(int seed)
    {
        var n = new Noise(seed);
        var c = new Canvas(W, H);
        c.Fill((x, y) =>
        {
            var v = y / H;
            var shine = MathF.Exp(-MathF.Pow((v - 0.3f) * 5f, 2)) * 0.12f;
            var k = 0.86f + shine + (n.Value(x * 0.2f, y * 0.2f) * 0.03f);
            return new Rgba(k, k, k);
        });
        Bevel(c, 0.2f);
        return c;
    }

    /// <summary>Darkens the outer rim so each block face reads as a separate piece.</summary>
    private static void Bevel(Canvas c, float strength)
    {
        for (var y = 0; y < c.Height; y++)
        {
            for (var x = 0; x < c.Width; x++)
            {
                var e = MathF.Min(MathF.Min(x, c.Width - 1 - x), MathF.Min(y, c.Height - 1 - y));
                var k = 1f - (strength * Math.Clamp(1f - (e / 6f), 0f, 1f));
                c[x, y] = c[x, y].Scale(k);
            }
        }
    }
}
