namespace MatchAssets;

/// <summary>Block and room textures, painted from tiling noise. 128 pixels square, so they repeat cleanly.</summary>
public static class Textures
{
    private const int Size = 128;

    public static void WriteAll(string root)
    {
        Write(root, "blocks/wood", 11, (n, x, y) => Grain(n, x, y, (0.80f, 0.62f, 0.40f), (0.62f, 0.43f, 0.24f)));
        Write(root, "blocks/walnut", 12, (n, x, y) => Grain(n, x, y, (0.50f, 0.33f, 0.20f), (0.33f, 0.20f, 0.11f)));
        Write(root, "blocks/birch", 13, Birch);
        Write(root, "blocks/stone", 14, Stone);
        Write(root, "blocks/ice", 15, Ice);
        Write(root, "room/board", 21, (n, x, y) => Grain(n, x, y, (0.36f, 0.22f, 0.13f), (0.24f, 0.14f, 0.08f)));
        Write(root, "room/floor", 22, Parquet);
        Write(root, "room/marble", 24, Marble);
        Write(root, "room/rug", 25, Rug);
        Png.Write(Path.Combine(root, "match", "burst.png"), 256, 256, Burst);
        RoomTextures.WriteAll(root);
    }

    /// <summary>White sunburst rays fading outwards, tinted in the scene: the result panel's backdrop.</summary>
    private static Rgba Burst(int x, int y)
    {
        var dx = (x + 0.5f) / 128f - 1f;
        var dy = (y + 0.5f) / 128f - 1f;
        var r = MathF.Sqrt(dx * dx + dy * dy);
        var a = MathF.Atan2(dy, dx);
        var ray = MathF.Cos(a * 12f) > 0.2f ? 1f : 0f;
        var fade = Math.Clamp(1f - r, 0f, 1f);
        var alpha = (0.25f + 0.75f * ray) * fade * fade;
        return Rgba.From(1f, 1f, 1f, alpha);
    }

    private static void Write(string root, string name, int seed, Func<Noise, int, int, Rgba> paint)
    {
        var noise = new Noise(seed);
        Png.Write(Path.Combine(root, name + ".png"), Size, Size, (x, y) => paint(noise, x, y));
    }

    private static Rgba Mix((float R, float G, float B) a, (float R, float G, float B) b, float t) =>
        Rgba.From(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    /// <summary>Wood grain running along x: rings from warped stripes plus fine fibres.</summary>
    private static Rgba Grain(Noise n, int x, int y, (float, float, float) light, (float, float, float) dark)
    {
        var warp = n.Fractal(x, y, Size, 2, 3) * 6f;
        var rings = MathF.Abs(MathF.Sin((y / (float)Size * 9f + warp) * MathF.PI));
        var fibre = n.Fractal(x / 8, y * 4 % Size, Size, 8, 2);
        var t = Math.Clamp(rings * 0.65f + fibre * 0.35f, 0f, 1f);
        return Mix(light, dark, t * t);
    }

    private static Rgba Birch(Noise n, int x, int y)
    {
        var bark = n.Fractal(x, y, Size, 4, 4);
        var streak = n.Fractal(x, y / 16, Size, 16, 1) > 0.78f ? 0.55f : 0f;
        var t = Math.Clamp(bark * 0.25f + streak, 0f, 1f);
        return Mix((0.93f, 0.90f, 0.82f), (0.25f, 0.22f, 0.20f), t);
    }

    private static Rgba Stone(Noise n, int x, int y)
    {
        var v = n.Fractal(x, y, Size, 4, 5);
        var speck = n.Fractal(x, y, Size, 64, 1) > 0.8f ? 0.15f : 0f;
        var g = 0.42f + v * 0.3f - speck;
        return Rgba.From(g, g * 0.98f, g * 0.95f);
    }

    private static Rgba Ice(Noise n, int x, int y)
    {
        var v = n.Fractal(x, y, Size, 4, 4);
        var crack = MathF.Abs(n.Fractal(x, y, Size, 3, 3) - 0.5f) < 0.015f ? 0.25f : 0f;
        return Rgba.From(0.70f + v * 0.15f + crack, 0.86f + v * 0.1f + crack, 0.97f, 1f);
    }

    private static Rgba Parquet(Noise n, int x, int y)
    {
        // Planks 32 px wide, staggered joints.
        var plank = y / 32;
        var offset = plank * 45 % Size;
        var along = (x + offset) % Size;
        var seam = y % 32 == 0 || along % 64 == 0;
        var tone = n.At(plank * 3.1f, (along / 64) * 1.7f, 64) * 0.18f;
        var g = Grain(n, along, y, (0.66f - tone, 0.48f - tone, 0.30f - tone), (0.50f - tone, 0.34f - tone, 0.20f - tone));
        return seam ? new Rgba((byte)(g.R * 0.6f), (byte)(g.G * 0.6f), (byte)(g.B * 0.6f)) : g;
    }

    private static Rgba Marble(Noise n, int x, int y)
    {
        var v = n.Fractal(x, y, Size, 3, 5);
        var vein = MathF.Pow(MathF.Abs(MathF.Sin((x + y) / (float)Size * 4f * MathF.PI + v * 8f)), 8f);
        var g = 0.92f - vein * 0.35f - v * 0.06f;
        return Rgba.From(g, g, g * 1.01f);
    }

    private static Rgba Rug(Noise n, int x, int y)
    {
        var border = x < 8 || y < 8 || x >= Size - 8 || y >= Size - 8;
        var diamond = (Math.Abs(x - Size / 2) + Math.Abs(y - Size / 2)) % 32 < 4;
        var fuzz = n.Fractal(x, y, Size, 32, 2) * 0.1f;
        if (border)
            return Rgba.From(0.75f - fuzz, 0.62f - fuzz, 0.30f - fuzz);
        if (diamond)
            return Rgba.From(0.85f - fuzz, 0.75f - fuzz, 0.50f - fuzz);
        return Rgba.From(0.52f - fuzz, 0.12f - fuzz, 0.14f - fuzz);
    }
}
