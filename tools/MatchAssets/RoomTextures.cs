namespace MatchAssets;

/// <summary>
/// The furnished room's textures: wallpaper, wood panelling, the coffered ceiling, bookcases, windows, curtains,
/// the fireplace and two paintings. Wall-sized surfaces tile; pictures (window, paintings, bookcase) are drawn once
/// per face, so their pixel aspect matches the faces they go on.
/// </summary>
public static class RoomTextures
{
    public static void WriteAll(string root)
    {
        Write(root, "wallpaper", 256, 116, 31, Wallpaper);
        Write(root, "panel", 1020, 80, 32, Panel);
        Write(root, "ceiling", 128, 128, 33, Ceiling);
        Write(root, "bookcase", 128, 256, 34, Bookcase);
        Write(root, "window", 128, 256, 35, Window);
        Write(root, "curtain", 64, 512, 36, Curtain);
        Write(root, "fire", 128, 64, 37, Fire);
        Write(root, "painting_lake", 192, 128, 38, Lake);
        Write(root, "painting_sea", 128, 160, 39, Sea);
        Write(root, "cornice", 1024, 45, 40, Cornice);
        Write(root, "balustrade", 1024, 18, 41, Balustrade);
    }

    private static void Write(string root, string name, int w, int h, int seed, Func<Noise, int, int, int, int, Rgba> paint)
    {
        // Painted top row first; stored bottom row first, as a box's side faces show a texture's last row at the top.
        var noise = new Noise(seed);
        Png.Write(Path.Combine(root, "room", name + ".png"), w, h, (x, y) => paint(noise, x, h - 1 - y, w, h));
    }

    private static Rgba Rgb(float r, float g, float b) => Rgba.From(Math.Clamp(r, 0f, 1f), Math.Clamp(g, 0f, 1f), Math.Clamp(b, 0f, 1f));

    private static Rgba Shade((float R, float G, float B) c, float k) => Rgb(c.R * k, c.G * k, c.B * k);

    private static float Frac(float v) => v - MathF.Floor(v);

    /// <summary>
    /// Sage stripes with a small diamond motif, repeating every 32 px across and 58 down. The tile has its wall's
    /// aspect (a face's texture repeats alike both ways), so the motif comes out square on the wall.
    /// </summary>
    private static Rgba Wallpaper(Noise n, int x, int y, int w, int h)
    {
        var fuzz = n.Fractal(x % 116, y, 116, 16, 2) * 0.04f;
        var stripe = x % 32 < 2 || x % 32 == 16 ? 0.9f : 1f;
        var cx = x % 32 - 16 + 0.5f;
        var cy = y % 58 - 29 + 0.5f;
        var diamond = MathF.Abs(cx) / 7f + MathF.Abs(cy) / 12f;
        var motif = diamond < 1f && diamond > 0.6f ? 0.86f : diamond <= 0.6f ? 0.94f : 1f;
        var k = stripe * motif - fuzz;
        return Shade((0.72f, 0.76f, 0.64f), k);
    }

    /// <summary>A run of twelve raised panels of dark oak: rails and stiles around bevelled inner fields.</summary>
    private static Rgba Panel(Noise n, int x, int y, int w, int h)
    {
        var grain = n.Fractal(x / 4 % 128, y, 128, 4, 3);
        x %= w / 12;
        w /= 12;
        var oak = (0.40f + grain * 0.08f, 0.25f + grain * 0.05f, 0.14f + grain * 0.03f);
        var edge = Math.Min(Math.Min(x, w - 1 - x), Math.Min(y, h - 1 - y));
        if (edge < 14)
            return Shade(oak, edge < 2 ? 0.7f : 0.92f);
        if (edge < 20)
        {
            // The bevel: the strips nearest the top and left edges catch the light, the others are in shade.
            var lit = edge == x || edge == y;
            return Shade(oak, lit ? 1.18f : 0.72f);
        }
        return Shade(oak, 1.05f);
    }

    /// <summary>One coffer: cream beams around a recessed field with a rosette, seen from below.</summary>
    private static Rgba Ceiling(Noise n, int x, int y, int w, int h)
    {
        var fuzz = n.Fractal(x, y, w, 16, 2) * 0.03f;
        var cream = (0.93f, 0.90f, 0.82f);
        var edge = Math.Min(Math.Min(x, w - 1 - x), Math.Min(y, h - 1 - y));
        if (edge < 12)
            return Shade(cream, 1f - fuzz);
        if (edge < 18)
            return Shade(cream, 0.78f - fuzz);
        var dx = x - w / 2 + 0.5f;
        var dy = y - h / 2 + 0.5f;
        var r = MathF.Sqrt(dx * dx + dy * dy);
        var petals = MathF.Cos(MathF.Atan2(dy, dx) * 8f);
        if (r < 10f + 4f * petals)
            return Rgb(0.82f, 0.68f, 0.38f);
        if (edge < 21)
            return Shade(cream, 0.88f);
        return Shade((0.80f, 0.83f, 0.78f), 0.95f - fuzz);
    }

    /// <summary>A bookcase front: oak sides and five shelves of books of many widths, heights and colours.</summary>
    private static Rgba Bookcase(Noise n, int x, int y, int w, int h)
    {
        var oak = (0.42f, 0.27f, 0.15f);
        var grain = n.Fractal(x / 3, y, w, 4, 2) * 0.1f;
        if (x < 6 || x >= w - 6 || y < 6 || y >= h - 6)
            return Shade(oak, 0.95f + grain);
        var rowHeight = (h - 12) / 5;
        var row = (y - 6) / rowHeight;
        var inRow = (y - 6) % rowHeight;
        if (inRow >= rowHeight - 6)
            return Shade(oak, inRow >= rowHeight - 2 ? 0.7f : 1f + grain);

        // Walk the row's books from the left; widths, heights and colours come from the row's own hash.
        var px = 6;
        var book = 0;
        while (true)
        {
            var width = 4 + (int)(n.At(book * 1.7f, row * 3.3f, 256) * 7f);
            if (x < px + width || px + width >= w - 6)
                break;
            px += width;
            book++;
        }
        var tall = 0.62f + 0.33f * n.At(book * 2.9f + 11f, row * 1.3f, 256);
        var top = (rowHeight - 6) * (1f - tall);
        if (inRow < top)
            return Shade(oak, 0.35f);
        var hue = n.At(book * 5.1f + 3f, row * 7.7f, 256);
        var palette = new (float, float, float)[]
        {
            (0.55f, 0.12f, 0.12f), (0.15f, 0.28f, 0.50f), (0.20f, 0.42f, 0.25f), (0.70f, 0.55f, 0.25f),
            (0.35f, 0.20f, 0.40f), (0.80f, 0.75f, 0.62f), (0.25f, 0.22f, 0.20f), (0.60f, 0.30f, 0.15f),
        };
        var colour = palette[(int)(hue * palette.Length) % palette.Length];
        var local = x - px;
        var edgeShade = local == 0 ? 0.6f : 1f;
        var bandY = (inRow - top) / (rowHeight - 6 - top);
        var band = bandY is > 0.2f and < 0.27f or > 0.75f and < 0.8f ? 1.35f : 1f;
        return Shade(colour, edgeShade * band * (0.92f + 0.08f * n.At(x * 0.5f, y * 0.5f, 256)));
    }

    /// <summary>A tall window: white frame and glazing bars over a garden and a bright sky.</summary>
    private static Rgba Window(Noise n, int x, int y, int w, int h)
    {
        var frame = x < 8 || x >= w - 8 || y < 8 || y >= h - 8;
        var bar = Math.Abs(x - w / 2) < 3 || (y - 8) % 60 < 4;
        if (frame || bar)
            return Rgb(0.95f, 0.94f, 0.90f);
        var t = y / (float)h;
        var hill = 0.72f + 0.06f * MathF.Sin(x * 0.07f) + 0.04f * n.At(x * 0.1f, 0f, 64);
        if (t > hill)
        {
            var leaf = n.Fractal(x, y, 128, 16, 3);
            return Rgb(0.36f + leaf * 0.2f, 0.56f + leaf * 0.2f, 0.30f + leaf * 0.1f);
        }
        var cloud = n.Fractal(x, y * 2, 128, 4, 4);
        var sky = (0.62f + t * 0.3f, 0.78f + t * 0.15f, 0.96f);
        var c = cloud > 0.62f ? 1f : 0f;
        return Rgb(sky.Item1 + (1f - sky.Item1) * c * 0.8f, sky.Item2 + (1f - sky.Item2) * c * 0.8f, sky.Item3);
    }

    /// <summary>Heavy burgundy velvet hanging in soft vertical folds.</summary>
    private static Rgba Curtain(Noise n, int x, int y, int w, int h)
    {
        var fold = 0.75f + 0.25f * MathF.Sin(x / (float)w * MathF.Tau * 3f);
        var nap = n.Fractal(x, y, 64, 8, 2) * 0.06f;
        var hem = y > h - 10 ? 0.8f : 1f;
        return Shade((0.55f, 0.10f, 0.14f), fold * hem + nap);
    }

    /// <summary>Embers and low flames in a dark hearth.</summary>
    private static Rgba Fire(Noise n, int x, int y, int w, int h)
    {
        var t = y / (float)h;
        var flame = n.Fractal(x, y, w, 8, 3);
        var heat = Math.Clamp(t * 1.3f - 0.25f + (flame - 0.5f) * 0.9f, 0f, 1f);
        return Rgb(0.12f + heat * 0.95f, 0.05f + heat * heat * 0.6f, 0.03f + heat * heat * heat * 0.2f);
    }

    private static bool GiltFrame(int x, int y, int w, int h, out Rgba colour)
    {
        var edge = Math.Min(Math.Min(x, w - 1 - x), Math.Min(y, h - 1 - y));
        colour = edge < 3 ? Rgb(0.45f, 0.33f, 0.12f) : Rgb(0.80f + 0.1f * MathF.Sin(edge), 0.64f + 0.08f * MathF.Sin(edge), 0.28f);
        return edge < 10;
    }

    /// <summary>A lake at sunset below blue mountains, in a gilt frame.</summary>
    private static Rgba Lake(Noise n, int x, int y, int w, int h)
    {
        if (GiltFrame(x, y, w, h, out var frame))
            return frame;
        var t = y / (float)h;
        var ridge = 0.45f + 0.12f * n.Fractal(x, 0, w, 4, 3) - 0.1f * MathF.Sin(x / (float)w * MathF.PI);
        var shore = 0.66f;
        if (t < ridge)
            return Rgb(0.98f - t * 0.3f, 0.70f + t * 0.15f, 0.45f + t * 0.5f);
        if (t < shore)
            return Rgb(0.25f + (t - ridge) * 0.4f, 0.30f + (t - ridge) * 0.3f, 0.48f);
        var ripple = 0.06f * MathF.Sin(y * 1.7f + n.At(x * 0.2f, y * 0.5f, 64) * 6f);
        return Rgb(0.55f + ripple, 0.55f + ripple, 0.68f + ripple);
    }

    /// <summary>A sailing boat on a green sea under a pale sky, in a gilt frame.</summary>
    private static Rgba Sea(Noise n, int x, int y, int w, int h)
    {
        if (GiltFrame(x, y, w, h, out var frame))
            return frame;
        var t = y / (float)h;
        var horizon = 0.55f;
        var sail = y > h * 0.28f && y < h * 0.52f && Math.Abs(x - w * 0.45f) < (y - h * 0.28f) * 0.5f;
        if (sail)
            return Rgb(0.96f, 0.94f, 0.86f);
        if (y >= h * 0.52f && y < h * 0.57f && Math.Abs(x - w * 0.47f) < 16)
            return Rgb(0.35f, 0.20f, 0.12f);
        if (t < horizon)
        {
            var cloud = n.Fractal(x, y * 2, w, 4, 3) > 0.6f ? 0.08f : 0f;
            return Rgb(0.80f + cloud, 0.86f + cloud, 0.90f + cloud);
        }
        var wave = Frac((x + MathF.Sin(y * 0.4f) * 6f) / 14f) < 0.2f ? 0.08f : 0f;
        return Rgb(0.18f + wave, 0.42f + wave, 0.40f + wave);
    }

    /// <summary>A moulded cornice band: a rounded top moulding over a row of dentils and a plain frieze.</summary>
    private static Rgba Cornice(Noise n, int x, int y, int w, int h)
    {
        var cream = (0.92f, 0.89f, 0.80f);
        var fuzz = n.Fractal(x % 128, y, 128, 8, 2) * 0.03f;
        if (y < 14)
            return Shade(cream, 0.8f + 0.2f * MathF.Sin(y / 14f * MathF.PI) - fuzz);
        if (y < 24)
            return Shade(cream, x % 10 < 6 ? 1f - fuzz : 0.68f);
        if (y < 27)
            return Shade(cream, 0.75f);
        return Shade(cream, y > h - 3 ? 0.7f : 0.95f - fuzz);
    }

    /// <summary>A gallery railing: turned cream balusters between a handrail and a base rail, dark gaps behind.</summary>
    private static Rgba Balustrade(Noise n, int x, int y, int w, int h)
    {
        var oak = (0.36f, 0.22f, 0.12f);
        if (y < 3)
            return Shade(oak, 1.1f - y * 0.1f);
        if (y >= h - 3)
            return Shade(oak, 0.9f);
        var local = x % 18 - 9 + 0.5f;
        var t = (y - 3) / (float)(h - 6);
        var half = 2.5f + 1.5f * MathF.Sin(t * MathF.PI);
        if (MathF.Abs(local) < half)
            return Shade((0.90f, 0.86f, 0.76f), 1f - MathF.Abs(local) / half * 0.3f - n.At(x * 0.3f, y, 64) * 0.03f);
        return Rgb(0.12f, 0.10f, 0.09f);
    }
}
