using System.Numerics;

namespace ScreenAssets;

/// <summary>The three lobby theme backgrounds and the intro backdrop, 640 x 360 (stretched to the window).</summary>
public static class LobbyPictures
{
    private const int W = 640;
    private const int H = 360;

    public static void WriteAll(string dir)
    {
        Png.Write(Path.Combine(dir, "theme_1.png"), Meadow());
        Png.Write(Path.Combine(dir, "theme_2.png"), Desert());
        Png.Write(Path.Combine(dir, "theme_3.png"), Night());
        Png.Write(Path.Combine(dir, "intro.png"), Intro());
    }

    private static Canvas Sky(string top, string bottom)
    {
        var a = Rgba.Hex(top);
        var b = Rgba.Hex(bottom);
        var c = new Canvas(W, H);
        c.Fill((_, y) => Rgba.Lerp(a, b, y / H));
        return c;
    }

    private static Func<Vector2, float> Hill(float baseY, float amp, float freq, float phase) =>
        p => baseY - (amp * MathF.Sin((p.X * freq) + phase)) - p.Y;

    private static Canvas Meadow()
    {
        var c = Sky("#5fb6ff", "#d8f1ff");
        c.Shape(Sdf.Circle(new(520, 70), 34), Rgba.Hex("#fff6b0"), 2f);
        c.Shape(Sdf.Circle(new(520, 70), 56), Rgba.Hex("#fff6b0", 0.25f), 20f);
        Cloud(c, new(120, 80), 1.0f);
        Cloud(c, new(330, 55), 0.7f);
        Cloud(c, new(430, 130), 0.55f);
        var n = new Noise(3);
        c.Shape(Hill(250, 18, 0.012f, 1.1f), (x, y) => Rgba.Lerp(Rgba.Hex("#8fd06a"), Rgba.Hex("#5fae45"), n.Value(x * 0.05f, y * 0.05f) * 0.5f), 1.5f);
        c.Shape(Hill(290, 14, 0.018f, 3.0f), (x, y) => Rgba.Lerp(Rgba.Hex("#6cbf4e"), Rgba.Hex("#47953a"), n.Value(x * 0.08f, y * 0.08f) * 0.6f), 1.5f);
        Tower(c, new(96, 300), 10, Rgba.Hex("#d9a86c"), Rgba.Hex("#a9743f"));
        Flowers(c, new Random(5));
        return c;
    }

    private static Canvas Desert()
    {
        var c = Sky("#4a2b6b", "#ffb26b");
        c.Shape(Sdf.Circle(new(320, 230), 90), Rgba.Hex("#ffdf7e"), 2f);
        c.Shape(Sdf.Circle(new(320, 230), 130), Rgba.Hex("#ffd27e", 0.22f), 40f);
        // Mesas on the horizon.
        c.Shape(Sdf.Polygon(new(20, 250), new(60, 190), new(170, 190), new(200, 250)), Rgba.Hex("#7a3f4a"), 1.5f);
        c.Shape(Sdf.Polygon(new(470, 250), new(500, 205), new(600, 205), new(640, 250)), Rgba.Hex("#7a3f4a"), 1.5f);
        c.Shape(Hill(262, 10, 0.01f, 0.4f), Rgba.Hex("#e08b4f"), 1.5f);
        c.Shape(Hill(300, 16, 0.008f, 2.2f), Rgba.Hex("#c86f3d"), 1.5f);
        c.Shape(Hill(335, 10, 0.015f, 4.0f), Rgba.Hex("#a95a33"), 1.5f);
        Tower(c, new(545, 320), 9, Rgba.Hex("#b5452f"), Rgba.Hex("#7f2a1c"));
        Cactus(c, new(90, 330));
        Cactus(c, new(410, 318));
        return c;
    }

    private static Canvas Night()
    {
        var c = Sky("#050a24", "#27306b");
        var r = new Random(7);
        for (var i = 0; i < 140; i++)
        {
            var p = new Vector2(r.Next(W), r.Next(240));
            var s = 0.6f + ((float)r.NextDouble() * 1.4f);
            c.Shape(Sdf.Circle(p, s), Rgba.Hex("#ffffff", 0.5f + ((float)r.NextDouble() * 0.5f)));
        }
        // Crescent moon.
        c.Shape(Sdf.Subtract(Sdf.Circle(new(110, 80), 36), Sdf.Circle(new(128, 68), 32)), Rgba.Hex("#fff4c8"), 1.5f);
        c.Shape(Sdf.Circle(new(110, 80), 70), Rgba.Hex("#fff4c8", 0.08f), 40f);
        // Snowy mountains.
        c.Shape(Sdf.Polygon(new(150, 300), new(300, 150), new(450, 300)), Rgba.Hex("#1c2457"), 1.5f);
        c.Shape(Sdf.Polygon(new(263, 187), new(300, 150), new(337, 187), new(318, 180), new(300, 192), new(282, 180)), Rgba.Hex("#dfe6ff"), 1.5f);
        c.Shape(Sdf.Polygon(new(380, 300), new(520, 175), new(680, 300)), Rgba.Hex("#151b45"), 1.5f);
        c.Shape(Sdf.Polygon(new(-40, 300), new(60, 200), new(200, 300)), Rgba.Hex("#151b45"), 1.5f);
        // Town skyline with lit windows.
        var baseY = 360f;
        var x = 0f;
        while (x < W)
        {
            var w = 30 + r.Next(40);
            var h = 40 + r.Next(70);
            c.Shape(Sdf.RoundRect(new(x, baseY - h), new(x + w, baseY + 4), 2f), Rgba.Hex("#0b1030"), 1f);
            for (var wy = baseY - h + 8; wy < baseY - 8; wy += 12)
            {
                for (var wx = x + 6; wx < x + w - 6; wx += 10)
                {
                    if (r.NextDouble() < 0.45)
                        c.Shape(Sdf.RoundRect(new(wx, wy), new(wx + 4, wy + 6), 1f), Rgba.Hex("#ffd66b", 0.9f), 1f);
                }
            }
            x += w + 2;
        }
        return c;
    }

    private static Canvas Intro()
    {
        var c = Sky("#1b3b6f", "#6aa9d8");
        var r = new Random(9);
        // Soft bokeh circles.
        for (var i = 0; i < 26; i++)
        {
            var p = new Vector2(r.Next(W), r.Next(H));
            c.Shape(Sdf.Circle(p, 8 + r.Next(30)), Rgba.Hex("#ffffff", 0.05f + ((float)r.NextDouble() * 0.08f)), 6f);
        }
        // A tabletop with a tall tower in the middle.
        c.Shape(Sdf.RoundRect(new(-20, 300), new(W + 20, H + 20), 8), Rgba.Hex("#6b4426"), 1.5f);
        c.Shape(Sdf.RoundRect(new(-20, 300), new(W + 20, 308), 2), Rgba.Hex("#8b5a34"), 1.5f);
        Tower(c, new(320, 300), 16, Rgba.Hex("#e3b47a"), Rgba.Hex("#b07a45"));
        return c;
    }

    private static void Cloud(Canvas c, Vector2 at, float k)
    {
        var white = Rgba.Hex("#ffffff", 0.95f);
        c.Shape(Sdf.Union(
            Sdf.Circle(at, 26 * k),
            Sdf.Circle(at + new Vector2(30, 8) * k, 22 * k),
            Sdf.Circle(at + new Vector2(-30, 10) * k, 18 * k),
            Sdf.RoundRect(at + new Vector2(-48, 4) * k, at + new Vector2(52, 30) * k, 13 * k)), white, 1.5f);
    }

    /// <summary>A little block tower seen from the side: floors alternate long faces and block ends.</summary>
    private static void Tower(Canvas c, Vector2 baseCentre, int floors, Rgba light, Rgba dark)
    {
        const float fw = 54f;
        const float fh = 9f;
        for (var f = 0; f < floors; f++)
        {
            var y1 = baseCentre.Y - (f * fh);
            var y0 = y1 - fh + 1;
            var x0 = baseCentre.X - (fw / 2);
            if (f % 2 == 0)
            {
                c.Shape(Sdf.RoundRect(new(x0, y0), new(x0 + fw, y1), 1.5f), Rgba.Lerp(light, dark, 0.15f * (f % 3)), 1f);
            }
            else
            {
                for (var k = 0; k < 3; k++)
                {
                    var bx = x0 + (k * (fw / 3));
                    c.Shape(Sdf.RoundRect(new(bx + 0.5f, y0), new(bx + (fw / 3) - 0.5f, y1), 1.5f), Rgba.Lerp(dark, light, 0.3f * k), 1f);
                }
            }
        }
    }

    private static void Flowers(Canvas c, Random r)
    {
        string[] colours = ["#ff6b8a", "#ffd23f", "#ffffff", "#b57bff"];
        for (var i = 0; i < 40; i++)
        {
            var p = new Vector2(r.Next(W), 300 + r.Next(60));
            c.Shape(Sdf.Circle(p, 2.2f), Rgba.Hex(colours[r.Next(colours.Length)]), 1f);
        }
    }

    private static void Cactus(Canvas c, Vector2 basePoint)
    {
        var green = Rgba.Hex("#2f6b3a");
        c.Shape(Sdf.Union(
            Sdf.Segment(basePoint, basePoint + new Vector2(0, -46), 12),
            Sdf.Segment(basePoint + new Vector2(0, -20), basePoint + new Vector2(-16, -22), 8),
            Sdf.Segment(basePoint + new Vector2(-16, -22), basePoint + new Vector2(-16, -36), 8),
            Sdf.Segment(basePoint + new Vector2(0, -28), basePoint + new Vector2(14, -30), 8),
            Sdf.Segment(basePoint + new Vector2(14, -30), basePoint + new Vector2(14, -42), 8)), green, 1.2f);
    }
}
