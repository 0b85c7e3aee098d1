using System.Numerics;

namespace ScreenAssets;

public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Hex(string hex, float a = 1f)
    {
        var v = Convert.ToUInt32(hex.TrimStart('#'), 16);
        return new Rgba(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f, a);
    }

    public static Rgba Lerp(Rgba a, Rgba b, float t) => new(
        a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    public Rgba Scale(float k) => new(R * k, G * k, B * k, A);

    public Rgba WithAlpha(float a) => this with { A = a };
}

/// <summary>An RGBA float image with signed-distance shape painting (anti-aliased by one pixel).</summary>
public sealed class Canvas
{
    private readonly Rgba[] pixels;

    public Canvas(int width, int height, Rgba fill = default)
    {
        Width = width;
        Height = height;
        pixels = new Rgba[width * height];
        Array.Fill(pixels, fill);
    }

    public int Width { get; }

    public int Height { get; }

    public Rgba this[int x, int y]
    {
        get => pixels[(y * Width) + x];
        set => pixels[(y * Width) + x] = value;
    }

    /// <summary>Sets every pixel from a function of its centre (pixel units).</summary>
    public void Fill(Func<float, float, Rgba> shader)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
                this[x, y] = shader(x + 0.5f, y + 0.5f);
        }
    }

    /// <summary>Blends colour over the pixels where the signed distance is negative (alpha-over).</summary>
    public void Shape(Func<Vector2, float> distance, Func<float, float, Rgba> color, float softness = 1f)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var d = distance(p);
                var coverage = Math.Clamp(0.5f - (d / softness), 0f, 1f);
                if (coverage <= 0f)
                    continue;
                var c = color(p.X, p.Y);
                Blend(x, y, c.WithAlpha(c.A * coverage));
            }
        }
    }

    public void Shape(Func<Vector2, float> distance, Rgba color, float softness = 1f) => Shape(distance, (_, _) => color, softness);

    /// <summary>Clears the pixels where the signed distance is negative (for gaps between overlapping shapes).</summary>
    public void Erase(Func<Vector2, float> distance, float softness = 1f)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var coverage = Math.Clamp(0.5f - (distance(new Vector2(x + 0.5f, y + 0.5f)) / softness), 0f, 1f);
                if (coverage > 0f)
                    this[x, y] = this[x, y] with { A = this[x, y].A * (1f - coverage) };
            }
        }
    }

    public void Blend(int x, int y, Rgba src)
    {
        var dst = this[x, y];
        var a = src.A + (dst.A * (1 - src.A));
        if (a <= 0f)
        {
            this[x, y] = default;
            return;
        }
        this[x, y] = new Rgba(
            ((src.R * src.A) + (dst.R * dst.A * (1 - src.A))) / a,
            ((src.G * src.A) + (dst.G * dst.A * (1 - src.A))) / a,
            ((src.B * src.A) + (dst.B * dst.A * (1 - src.A))) / a,
            a);
    }
}

/// <summary>Signed distance functions in pixel units (negative inside).</summary>
public static class Sdf
{
    public static Func<Vector2, float> Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    public static Func<Vector2, float> Ring(Vector2 c, float r, float width) => p => MathF.Abs(Vector2.Distance(p, c) - r) - (width / 2);

    public static Func<Vector2, float> RoundRect(Vector2 min, Vector2 max, float radius) => p =>
    {
        var c = (min + max) / 2;
        var half = ((max - min) / 2) - new Vector2(radius);
        var q = Vector2.Abs(p - c) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    public static Func<Vector2, float> Segment(Vector2 a, Vector2 b, float width) => p =>
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - (ba * h)).Length() - (width / 2);
    };

    /// <summary>Convex polygon, points in either winding.</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] pts) => p =>
    {
        var d = Vector2.DistanceSquared(p, pts[0]);
        var s = 1f;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i, i++)
        {
            var e = pts[j] - pts[i];
            var w = p - pts[i];
            var b = w - (e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f));
            d = MathF.Min(d, Vector2.Dot(b, b));
            var c1 = p.Y >= pts[i].Y;
            var c2 = p.Y < pts[j].Y;
            var c3 = (e.X * w.Y) > (e.Y * w.X);
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    public static Func<Vector2, float> Union(params Func<Vector2, float>[] shapes) => p =>
    {
        var d = float.MaxValue;
        foreach (var s in shapes)
            d = MathF.Min(d, s(p));
        return d;
    };

    public static Func<Vector2, float> Subtract(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), -b(p));
}

/// <summary>Seeded value noise with fractal sums; deterministic so regenerated assets are identical.</summary>
public sealed class Noise(int seed)
{
    private float Hash(int x, int y)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    public float Value(float x, float y)
    {
        var xi = (int)MathF.Floor(x);
        var yi = (int)MathF.Floor(y);
        var fx = x - xi;
        var fy = y - yi;
        fx = fx * fx * (3 - (2 * fx));
        fy = fy * fy * (3 - (2 * fy));
        var a = Hash(xi, yi);
        var b = Hash(xi + 1, yi);
        var c = Hash(xi, yi + 1);
        var d = Hash(xi + 1, yi + 1);
        return a + ((b - a) * fx) + ((c - a) * fy) + ((a - b - c + d) * fx * fy);
    }

    public float Fractal(float x, float y, int octaves = 4)
    {
        var sum = 0f;
        var amp = 0.5f;
        var norm = 0f;
        for (var i = 0; i < octaves; i++)
        {
            sum += Value(x, y) * amp;
            norm += amp;
            x *= 2.03f;
            y *= 2.03f;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    public float Random(int x, int y) => Hash(x, y);
}
