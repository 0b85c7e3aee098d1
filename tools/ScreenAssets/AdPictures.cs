using System.Numerics;

namespace ScreenAssets;

/// <summary>
/// House ads for the game, shown by the desktop ad network: a banner (640 x 100), an interstitial card
/// (960 x 720) and the rewarded video's picture (1280 x 720). Text is drawn over them at run time.
/// </summary>
public static class AdPictures
{
    public static void WriteAll(string dir)
    {
        Png.Write(Path.Combine(dir, "banner.png"), Banner());
        Png.Write(Path.Combine(dir, "interstitial.png"), Interstitial());
        Png.Write(Path.Combine(dir, "video.png"), Video());
    }

    private static Canvas Gradient(int w, int h, string top, string bottom)
    {
        var a = Rgba.Hex(top);
        var b = Rgba.Hex(bottom);
        var c = new Canvas(w, h);
        c.Fill((_, y) => Rgba.Lerp(a, b, y / h));
        return c;
    }

    private static Canvas Banner()
    {
        var c = Gradient(640, 100, "#2b5d9b", "#1a3a66");
        // Diagonal light streaks.
        for (var i = 0; i < 6; i++)
        {
            var x = 150 + (i * 90);
            c.Shape(Sdf.Polygon(new(x, 0), new(x + 30, 0), new(x - 10, 100), new(x - 40, 100)), Rgba.Hex("#ffffff", 0.05f), 1f);
        }
        // A small tower on the left with one block sliding out.
        Tower(c, new Vector2(58, 92), 8, 40f, 9.5f, pushedFloor: 4, push: 14f, seed: 62);
        c.Shape(Sdf.RoundRect(new(4, 92), new(112, 98), 2f), Rgba.Hex("#6b4426"), 1f);
        // Button-shaped slot on the right for the call to action.
        c.Shape(Sdf.RoundRect(new(516, 30), new(628, 70), 20f), Rgba.Hex("#ffcf4a"), 1.5f);
        c.Shape(Sdf.RoundRect(new(516, 30), new(628, 50), 20f), Rgba.Hex("#ffe08a", 0.6f), 1.5f);
        return c;
    }

    private static Canvas Interstitial()
    {
        var c = Gradient(960, 720, "#3a1f6b", "#e9825a");
        var r = new Random(71);
        // Confetti.
        string[] colours = ["#ffd23f", "#ff6b8a", "#6be0ff", "#9dff6b", "#ffffff"];
        for (var i = 0; i < 90; i++)
        {
            var p = new Vector2(r.Next(960), r.Next(430));
            var a = (float)(r.NextDouble() * Math.PI);
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (4 + r.Next(5));
            c.Shape(Sdf.Segment(p - d, p + d, 3.5f), Rgba.Hex(colours[r.Next(colours.Length)], 0.85f), 1f);
        }
        // Spotlight behind the tower.
        c.Shape(Sdf.Circle(new(480, 380), 250), Rgba.Hex("#fff2c8", 0.18f), 120f);
        // Table.
        c.Shape(Sdf.RoundRect(new(-20, 560), new(980, 740), 10), Rgba.Hex("#5a381f"), 1.5f);
        c.Shape(Sdf.RoundRect(new(-20, 556), new(980, 568), 3), Rgba.Hex("#8b5a34"), 1.5f);
        Tower(c, new Vector2(480, 560), 15, 150f, 24f, pushedFloor: 6, push: 46f, seed: 72);
        // A falling block on the right with motion marks.
        Block(c, new Vector2(720, 470), new Vector2(44, 20), 0.5f, Rgba.Hex("#e3b47a"), Rgba.Hex("#b07a45"));
        for (var i = 0; i < 3; i++)
            c.Shape(Sdf.Segment(new(700 + (i * 20), 420 - (i * 6)), new(688 + (i * 20), 392 - (i * 6)), 4f), Rgba.Hex("#ffffff", 0.7f), 1f);
        return c;
    }

    private static Canvas Video()
    {
        var c = Gradient(1280, 720, "#0f2a4d", "#3f8fd1");
        var r = new Random(81);
        for (var i = 0; i < 40; i++)
        {
            var p = new Vector2(r.Next(1280), r.Next(560));
            c.Shape(Sdf.Circle(p, 10 + r.Next(40)), Rgba.Hex("#ffffff", 0.03f + ((float)r.NextDouble() * 0.06f)), 10f);
        }
        c.Shape(Sdf.Circle(new(640, 420), 330), Rgba.Hex("#bfe4ff", 0.16f), 160f);
        c.Shape(Sdf.RoundRect(new(-20, 590), new(1300, 740), 10), Rgba.Hex("#4e3019"), 1.5f);
        c.Shape(Sdf.RoundRect(new(-20, 584), new(1300, 598), 3), Rgba.Hex("#8b5a34"), 1.5f);
        Tower(c, new Vector2(640, 590), 18, 168f, 26f, pushedFloor: 8, push: 60f, seed: 82);
        // A finger pushing the long block of that floor out to the left.
        var skin = Rgba.Hex("#ffd9b8");
        var tip = new Vector2(640 + 84 - 60 + 12, 590 - (8 * 26) - 12);
        c.Shape(Sdf.Segment(tip, tip + new Vector2(70, 4), 20f), skin, 1.5f);
        c.Shape(Sdf.RoundRect(tip + new Vector2(62, -22), tip + new Vector2(150, 46), 24f), skin, 1.5f);
        c.Shape(Sdf.Segment(tip + new Vector2(84, 30), tip + new Vector2(52, 44), 18f), Rgba.Hex("#f5c9a4"), 1.5f);
        c.Shape(Sdf.RoundRect(tip + new Vector2(140, -30), tip + new Vector2(400, 54), 10f), Rgba.Hex("#3b6fb0"), 1.5f);
        return c;
    }

    /// <summary>A tower seen from the side, floors alternating long faces and block ends; one floor pushed sideways.</summary>
    private static void Tower(Canvas c, Vector2 baseCentre, int floors, float width, float floorHeight, int pushedFloor, float push, int seed)
    {
        var n = new Noise(seed);
        var light = Rgba.Hex("#e9c08a");
        var dark = Rgba.Hex("#b07a45");
        for (var f = 0; f < floors; f++)
        {
            var y1 = baseCentre.Y - (f * floorHeight);
            var y0 = y1 - floorHeight + 1.5f;
            var x0 = baseCentre.X - (width / 2);
            var shift = f == pushedFloor ? -push : 0f;
            if (f % 2 == 0)
            {
                var tone = 0.1f * (f % 3);
                c.Shape(Sdf.RoundRect(new(x0 + shift, y0), new(x0 + width + shift, y1), 2.5f),
                    (x, y) => Rgba.Lerp(Rgba.Lerp(light, dark, tone), dark, n.Fractal(x * 0.08f, y * 0.5f, 3) * 0.35f), 1f);
            }
            else
            {
                for (var k = 0; k < 3; k++)
                {
                    var bx = x0 + (k * (width / 3));
                    var s = k == 1 ? shift : 0f;
                    var tone = 0.25f * k;
                    c.Shape(Sdf.RoundRect(new(bx + 1 + s, y0), new(bx + (width / 3) - 1 + s, y1), 2.5f),
                        (x, y) => Rgba.Lerp(Rgba.Lerp(dark, light, tone), dark, n.Fractal(x * 0.3f, y * 0.3f, 3) * 0.3f), 1f);
                }
            }
        }
    }

    private static void Block(Canvas c, Vector2 centre, Vector2 half, float angle, Rgba light, Rgba dark)
    {
        var (s, co) = MathF.SinCos(angle);
        Vector2 P(float x, float y) => centre + new Vector2((x * co) - (y * s), (x * s) + (y * co));
        c.Shape(Sdf.Polygon(P(-half.X, -half.Y), P(half.X, -half.Y), P(half.X, half.Y), P(-half.X, half.Y)),
            (x, y) => Rgba.Lerp(light, dark, Math.Clamp((y - centre.Y + half.Y) / (2 * half.Y), 0f, 1f) * 0.6f), 1.2f);
    }
}
