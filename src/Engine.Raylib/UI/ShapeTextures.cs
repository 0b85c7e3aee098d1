using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop.UI;

/// <summary>
/// Anti-aliased white shapes drawn as nine-patches: rounded rectangles, rounded outlines and soft shadows,
/// one texture per pixel radius so corners stay exact at any window size. Sizes that animate (a popup growing
/// in) leave many radii behind; textures unused for a few seconds are released.
/// </summary>
internal sealed class ShapeTextures : IDisposable
{
    private const int KeepFrames = 300;

    private readonly Dictionary<(int Radius, int Thickness), Texture2D> fills = new();
    private readonly Dictionary<(int Radius, int Blur), Texture2D> shadows = new();
    private readonly Dictionary<uint, int> lastUsed = new();
    private int frame;

    /// <summary>A pixel size rounded to one of a few steps (about 12% apart above 8 pixels).</summary>
    public static int Step(float pixels)
    {
        if (pixels <= 8)
            return Math.Max(0, (int)MathF.Round(pixels));
        var exponent = MathF.Round(MathF.Log(pixels / 8f) / MathF.Log(1.125f));
        return (int)MathF.Round(8f * MathF.Pow(1.125f, exponent));
    }

    /// <summary>Advances the frame count and now and then releases textures nobody drew lately.</summary>
    public void NextFrame()
    {
        frame++;
        if (frame % 60 != 0)
            return;
        Evict(fills);
        Evict(shadows);
    }

    /// <summary>A rounded rectangle with <paramref name="radius"/> pixel corners; with a thickness, only its outline.</summary>
    public (Texture2D Texture, NPatchInfo Patch) Rounded(int radius, int thickness = 0)
    {
        radius = Math.Clamp(radius, 1, 512);
        thickness = Math.Clamp(thickness, 0, radius * 2);
        if (!fills.TryGetValue((radius, thickness), out var tex))
        {
            var n = radius * 2 + 2;
            tex = Build(n, (x, y) =>
            {
                var outer = Coverage(RoundedDistance(x, y, n, n, 0, radius));
                if (thickness == 0)
                    return outer;
                var inner = Coverage(RoundedDistance(x, y, n, n, thickness, Math.Max(0, radius - thickness)));
                return outer * (1 - inner);
            });
            fills[(radius, thickness)] = tex;
        }
        lastUsed[tex.Id] = frame;
        return (tex, Patch(tex.Width, radius));
    }

    /// <summary>A soft shadow of a rounded rectangle: the border is <paramref name="radius"/> + <paramref name="blur"/> pixels.</summary>
    public (Texture2D Texture, NPatchInfo Patch) Shadow(int radius, int blur)
    {
        radius = Math.Clamp(radius, 0, 512);
        blur = Math.Clamp(blur, 1, 256);
        if (!shadows.TryGetValue((radius, blur), out var tex))
        {
            var border = radius + blur;
            var n = border * 2 + 2;
            tex = Build(n, (x, y) =>
            {
                var d = RoundedDistance(x, y, n, n, blur, radius);
                var t = Math.Clamp((d + blur * 0.5f) / blur, 0f, 1f);
                return 1 - t * t * (3 - 2 * t);
            });
            shadows[(radius, blur)] = tex;
        }
        lastUsed[tex.Id] = frame;
        return (tex, Patch(tex.Width, radius + blur));
    }

    public void Dispose()
    {
        foreach (var t in fills.Values)
            Raylib.UnloadTexture(t);
        foreach (var t in shadows.Values)
            Raylib.UnloadTexture(t);
        fills.Clear();
        shadows.Clear();
        lastUsed.Clear();
    }

    private void Evict<TKey>(Dictionary<TKey, Texture2D> cache)
        where TKey : notnull
    {
        foreach (var (key, tex) in cache.ToArray())
        {
            if (frame - lastUsed.GetValueOrDefault(tex.Id) <= KeepFrames)
                continue;
            Raylib.UnloadTexture(tex);
            cache.Remove(key);
            lastUsed.Remove(tex.Id);
        }
    }

    private static NPatchInfo Patch(int size, int border) => new()
    {
        Source = new Rectangle(0, 0, size, size),
        Left = border,
        Top = border,
        Right = border,
        Bottom = border,
        Layout = NPatchLayout.NinePatch,
    };

    private static float Coverage(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0f, 1f);

    /// <summary>Signed distance from a pixel centre to a rounded rectangle inset by <paramref name="inset"/> in a w x h box.</summary>
    private static float RoundedDistance(int x, int y, int w, int h, float inset, float radius)
    {
        var p = new Vector2(x + 0.5f, y + 0.5f) - new Vector2(w * 0.5f, h * 0.5f);
        var half = new Vector2(w * 0.5f - inset, h * 0.5f - inset);
        var q = Vector2.Abs(p) - (half - new Vector2(radius));
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0) - radius;
    }

    private static unsafe Texture2D Build(int n, Func<int, int, float> alpha)
    {
        var image = Raylib.GenImageColor(n, n, new RColor((byte)255, (byte)255, (byte)255, (byte)0));
        var pixels = (RColor*)image.Data;
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
                pixels[y * n + x] = new RColor((byte)255, (byte)255, (byte)255, (byte)(alpha(x, y) * 255 + 0.5f));
        }
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }
}
