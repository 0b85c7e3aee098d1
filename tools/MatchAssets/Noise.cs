namespace MatchAssets;

/// <summary>Deterministic value noise that tiles over a square of the given period.</summary>
public sealed class Noise(int seed)
{
    private float Hash(int x, int y)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 144269504);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Smooth noise in [0, 1] at (x, y) in cells, wrapping every <paramref name="period"/> cells.</summary>
    public float At(float x, float y, int period)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = Smooth(x - x0);
        var fy = Smooth(y - y0);
        int W(int v) => ((v % period) + period) % period;
        var a = Hash(W(x0), W(y0));
        var b = Hash(W(x0 + 1), W(y0));
        var c = Hash(W(x0), W(y0 + 1));
        var d = Hash(W(x0 + 1), W(y0 + 1));
        return Lerp(Lerp(a, b, fx), Lerp(c, d, fx), fy);
    }

    /// <summary>Sum of octaves, tiling over <paramref name="size"/> pixels, in [0, 1].</summary>
    public float Fractal(int px, int py, int size, int baseCells, int octaves)
    {
        float sum = 0, amp = 1, norm = 0;
        var cells = baseCells;
        for (var o = 0; o < octaves; o++)
        {
            sum += amp * At(px * cells / (float)size, py * cells / (float)size, cells);
            norm += amp;
            amp *= 0.5f;
            cells *= 2;
        }
        return sum / norm;
    }

    private static float Smooth(float t) => t * t * (3 - 2 * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
