using System.Numerics;

namespace ScreenAssets;

/// <summary>White UI sprites (tinted by the widgets): button and panel backgrounds, icons, arrows.</summary>
public static class UiSprites
{
    private static readonly Rgba White = new(1, 1, 1, 1);

    public static void WriteAll(string dir)
    {
        Png.Write(Path.Combine(dir, "button.png"), Button(256, 96, 40));
        Png.Write(Path.Combine(dir, "panel.png"), Panel(256, 256, 36));
        Png.Write(Path.Combine(dir, "sound_on.png"), Speaker(on: true));
        Png.Write(Path.Combine(dir, "sound_off.png"), Speaker(on: false));
        Png.Write(Path.Combine(dir, "mode_vscom.png"), Robot());
        Png.Write(Path.Combine(dir, "mode_2p.png"), TwoPlayers());
        Png.Write(Path.Combine(dir, "mode_free.png"), FreeBlocks());
        Png.Write(Path.Combine(dir, "check.png"), Check());
        Png.Write(Path.Combine(dir, "arrow_left.png"), Arrow(left: true));
        Png.Write(Path.Combine(dir, "arrow_right.png"), Arrow(left: false));
        Png.Write(Path.Combine(dir, "theme.png"), Palette());
        Png.Write(Path.Combine(dir, "no_network.png"), NoNetwork());
        Png.Write(Path.Combine(dir, "spinner.png"), Spinner());
    }

    /// <summary>A ring whose opacity falls off around it, so turning it reads as motion.</summary>
    private static Canvas Spinner()
    {
        var c = new Canvas(96, 96);
        var centre = new Vector2(48, 48);
        c.Shape(Sdf.Ring(centre, 36, 10), (x, y) =>
        {
            var angle = MathF.Atan2(y - centre.Y, x - centre.X);
            var t = (angle + MathF.PI) / MathF.Tau;
            return White.WithAlpha(0.12f + (0.88f * t * t));
        }, 1.5f);
        return c;
    }

    /// <summary>Rounded button with a lighter top half, so a tint reads as a raised surface.</summary>
    private static Canvas Button(int w, int h, float radius)
    {
        var c = new Canvas(w, h);
        c.Shape(Sdf.RoundRect(new(2, 6), new(w - 2, h - 1), radius), new Rgba(0, 0, 0, 0.25f), 4f);
        c.Shape(Sdf.RoundRect(new(2, 1), new(w - 2, h - 6), radius), (_, y) =>
        {
            var k = 1f - (0.16f * (y / h));
            return new Rgba(k, k, k);
        }, 1.5f);
        c.Shape(Sdf.RoundRect(new(12, 6), new(w - 12, h / 2f), radius * 0.6f), new Rgba(1, 1, 1, 0.35f), 3f);
        return c;
    }

    private static Canvas Panel(int w, int h, float radius)
    {
        var c = new Canvas(w, h);
        c.Shape(Sdf.RoundRect(new(4, 8), new(w - 4, h - 2), radius), new Rgba(0, 0, 0, 0.3f), 6f);
        c.Shape(Sdf.RoundRect(new(4, 2), new(w - 4, h - 8), radius), White, 1.5f);
        return c;
    }

    private static Canvas Speaker(bool on)
    {
        var c = new Canvas(96, 96);
        c.Shape(Sdf.Union(
            Sdf.RoundRect(new(14, 36), new(32, 60), 3),
            Sdf.Polygon(new(28, 36), new(50, 18), new(50, 78), new(28, 60))), White, 1.5f);
        if (on)
        {
            c.Shape(p => MathF.Max(Sdf.Ring(new(46, 48), 16, 5)(p), 56 - p.X), White, 1.5f);
            c.Shape(p => MathF.Max(Sdf.Ring(new(46, 48), 30, 5)(p), 56 - p.X), White, 1.5f);
        }
        else
        {
            c.Shape(Sdf.Segment(new(60, 34), new(84, 62), 7), White, 1.5f);
            c.Shape(Sdf.Segment(new(84, 34), new(60, 62), 7), White, 1.5f);
        }
        return c;
    }

    private static Canvas Robot()
    {
        var c = new Canvas(128, 128);
        c.Shape(Sdf.Segment(new(64, 14), new(64, 30), 5), White, 1.5f);
        c.Shape(Sdf.Circle(new(64, 12), 7), White, 1.5f);
        var head = Sdf.RoundRect(new(26, 30), new(102, 96), 16);
        var eyes = Sdf.Union(Sdf.Circle(new(48, 58), 9), Sdf.Circle(new(80, 58), 9));
        var mouth = Sdf.RoundRect(new(46, 76), new(82, 84), 3);
        c.Shape(Sdf.Subtract(Sdf.Subtract(head, eyes), mouth), White, 1.5f);
        c.Shape(Sdf.Union(Sdf.RoundRect(new(14, 50), new(26, 74), 4), Sdf.RoundRect(new(102, 50), new(114, 74), 4)), White, 1.5f);
        c.Shape(Sdf.RoundRect(new(40, 100), new(88, 120), 6), White, 1.5f);
        return c;
    }

    private static Canvas TwoPlayers()
    {
        var c = new Canvas(128, 128);
        // The second player stands behind the first, with a clear gap around the one in front.
        c.Shape(Person(new(86, 10), 0.8f), White, 1.5f);
        var front = Person(new(46, 4), 0.95f);
        c.Erase(p => front(p) - 5f, 1.5f);
        c.Shape(front, White, 1.5f);
        return c;
    }

    /// <summary>Head and shoulders, in a 128-unit box scaled by <paramref name="k"/> from <paramref name="at"/> (top middle).</summary>
    private static Func<Vector2, float> Person(Vector2 at, float k)
    {
        var head = Sdf.Circle(at + (new Vector2(0, 34) * k), 18 * k);
        var body = Sdf.RoundRect(at + (new Vector2(-34, 60) * k), at + (new Vector2(34, 140) * k), 30 * k);
        var bottom = at.Y + (118 * k);
        return Sdf.Union(head, p => MathF.Max(body(p), p.Y - bottom));
    }

    private static Canvas FreeBlocks()
    {
        var c = new Canvas(128, 128);
        // Three floors of blocks, the middle one pulled out: free play.
        c.Shape(Sdf.RoundRect(new(22, 92), new(106, 114), 4), White, 1.5f);
        for (var k = 0; k < 3; k++)
            c.Shape(Sdf.RoundRect(new(22 + (k * 29), 64), new(48 + (k * 29), 86), 4), White.WithAlpha(k == 1 ? 0.35f : 1f), 1.5f);
        c.Shape(Sdf.RoundRect(new(22, 36), new(106, 58), 4), White, 1.5f);
        c.Shape(Sdf.RoundRect(new(70, 8), new(122, 30), 4), White, 1.5f);
        return c;
    }

    private static Canvas Check()
    {
        var c = new Canvas(64, 64);
        c.Shape(Sdf.Circle(new(32, 32), 29), new Rgba(1, 1, 1, 1), 1.5f);
        c.Shape(Sdf.Union(Sdf.Segment(new(18, 33), new(28, 43), 7), Sdf.Segment(new(28, 43), new(47, 22), 7)), new Rgba(0.2f, 0.2f, 0.2f, 1), 1.5f);
        return c;
    }

    private static Canvas Arrow(bool left)
    {
        var c = new Canvas(64, 64);
        Vector2 a = left ? new(42, 12) : new(22, 12);
        Vector2 tip = left ? new(20, 32) : new(44, 32);
        Vector2 b = left ? new(42, 52) : new(22, 52);
        c.Shape(Sdf.Union(Sdf.Segment(a, tip, 10), Sdf.Segment(tip, b, 10)), White, 1.5f);
        return c;
    }

    private static Canvas Palette()
    {
        var c = new Canvas(96, 96);
        var board = Sdf.Subtract(Sdf.Circle(new(48, 50), 40), Sdf.Circle(new(66, 70), 9));
        c.Shape(board, White, 1.5f);
        string[] dots = ["#ff5a5f", "#ffc93c", "#3ec1d3", "#6a4c93"];
        Vector2[] at = [new(30, 36), new(50, 26), new(70, 36), new(28, 58)];
        for (var i = 0; i < dots.Length; i++)
            c.Shape(Sdf.Circle(at[i], 7), Rgba.Hex(dots[i]), 1.5f);
        return c;
    }

    private static Canvas NoNetwork()
    {
        var c = new Canvas(128, 128);
        var centre = new Vector2(64, 100);
        foreach (var r in new[] { 24f, 48f, 72f })
            c.Shape(p => MathF.Max(Sdf.Ring(centre, r, 9)(p), MathF.Abs(p.X - 64) - (p.Y < 100 ? (100 - p.Y) : 0)), White, 1.5f);
        c.Shape(Sdf.Circle(centre, 8), White, 1.5f);
        c.Shape(Sdf.Segment(new(18, 18), new(110, 110), 9), Rgba.Hex("#ff5a5f"), 1.5f);
        return c;
    }
}
