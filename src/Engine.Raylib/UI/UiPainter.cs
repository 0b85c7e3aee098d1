using System.Numerics;
using Engine.UI;
using Raylib_cs;
using Image = Engine.UI.Image;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop.UI;

/// <summary>
/// Draws every canvas over the 3D scene, in hierarchy order (later siblings on top). Call between
/// BeginDrawing and EndDrawing, after the 3D pass. Shapes are nine-patches rasterised at the pixel size they are
/// drawn and text comes from atlases at its pixel size, so both stay crisp at any window size.
/// </summary>
public sealed class UiPainter : IDisposable
{
    private readonly ShapeTextures shapes = new();
    private TextureCache? sprites;
    private UiFonts? fonts;
    private Runtime? fontsFor;
    private Rect? scissor;
    private int screenHeight;
    private readonly HashSet<(bool Bold, int Size, int Batch)> wantedAtlases = new();
    // While set, the drawing calls add to it instead of drawing (see Fingerprint).
    private FrameFingerprint? print;
    private readonly FrameFingerprint fingerprint = new();

    public UiPainter()
    {
    }

    public void Draw(Runtime runtime) => Paint(runtime);

    /// <summary>
    /// Readies the fonts for <paramref name="runtime"/> ahead of the first frame: their files are read and their
    /// first characters measured on a worker meanwhile. Optional; the first paint does it otherwise.
    /// </summary>
    public void Warm(Runtime runtime) => EnsureFonts(runtime);

    /// <summary>
    /// A digest of what <see cref="Draw"/> would draw now, made by the same pass with its drawing calls noted instead
    /// of made: equal digests draw equal pixels, so a frame whose digest did not change need not be drawn.
    /// Call outside BeginDrawing and EndDrawing.
    /// </summary>
    public ulong Fingerprint(Runtime runtime)
    {
        fingerprint.Reset();
        print = fingerprint;
        try
        {
            Paint(runtime);
        }
        finally
        {
            print = null;
        }
        return fingerprint.Value;
    }

    private void Paint(Runtime runtime)
    {
        EnsureFonts(runtime);
        if (print is null)
            shapes.NextFrame();
        var ui = runtime.UI;
        // Updates and tweens ran since the UI's own pass: lay out once more and draw what this frame ended with.
        var items = ui.LayoutAndCollect();

        // New characters in any label grow the atlases before anything is drawn.
        var grew = false;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Graphic is Text t)
                grew |= fonts!.Add(t.DisplayText);
        }
        if (grew)
            fonts!.Commit();
        ui.GlyphMetrics = fonts!.Metrics;
        if (print is null)
            PrepareAtlases(items);

        screenHeight = runtime.Screen.Height;
        print?.Add(runtime.Screen.Width);
        print?.Add(screenHeight);
        scissor = null;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var alpha = item.GroupAlpha * item.Graphic.DrawColor.A;
            if (alpha <= 0.002f)
                continue;
            SetScissor(item.Clip);
            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(image, item);
                    break;
                case Text text:
                    DrawText(text, item);
                    break;
            }
        }
        SetScissor(null);
        DrawFocusMark(ui.Navigation);
    }

    /// <summary>A ring just outside the control that keys or the pad focused, drawn over everything.</summary>
    private void DrawFocusMark(UiNavigation navigation)
    {
        if (navigation.Marked is not { IsAlive: true, IsActiveAndEnabled: true } focused)
            return;
        var p = Place(focused.RectTransform);
        if (p.Width < 1f || p.Height < 1f)
            return;
        var scale = (p.ScaleX + p.ScaleY) * 0.5f;
        var gap = MathF.Max(2f, 4f * scale);
        var thickness = Math.Max(2, (int)MathF.Round(3f * scale));
        var corner = focused.TargetGraphic is Image { CornerRadius: > 0 } shaped ? shaped.CornerRadius * scale : 4f * scale;
        // A bright ring with a dark one around it reads on light and dark controls alike.
        Ring(p, gap + thickness, thickness, corner, new RColor((byte)20, (byte)24, (byte)36, (byte)220));
        Ring(p, gap, thickness, corner, ToRaylib(navigation.MarkColor, 1f));
    }

    private void Ring(Placement p, float gap, int thickness, float corner, RColor color)
    {
        var outer = new Rectangle(p.TopLeft.X - gap, p.TopLeft.Y - gap, p.Width + (2 * gap), p.Height + (2 * gap));
        var radius = (int)MathF.Round(Math.Min(corner + gap, Math.Min(outer.Width, outer.Height) * 0.5f));
        // Through the drawing calls, so the ring is part of the frame's fingerprint: a focus moved by a key alone
        // must draw the frame again.
        Shape(false, Math.Max(thickness, radius), thickness, outer, p.Angle, color);
    }

    /// <summary>The atlases this frame's labels draw from, built together before drawing (see <see cref="UiFonts.Prepare"/>).</summary>
    private void PrepareAtlases(IReadOnlyList<UiDrawItem> items)
    {
        wantedAtlases.Clear();
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Graphic is not Text text || items[i].GroupAlpha * text.DrawColor.A <= 0.002f)
                continue;
            var size = UiFonts.SizeStep(text.FontSize * items[i].Canvas.ScaleFactor);
            var lines = text.Lines;
            for (var li = 0; li < lines.Count; li++)
            {
                foreach (var rune in lines[li].Text.EnumerateRunes())
                {
                    if (rune.Value > ' ')
                        wantedAtlases.Add(fonts!.AtlasKey(text.Bold, size, rune.Value));
                }
            }
        }
        fonts!.Prepare(wantedAtlases);
    }

    /// <summary>Width in pixels of one line of <paramref name="text"/> at <paramref name="pixels"/> with the UI's fonts.</summary>
    internal float MeasureString(string text, float pixels, bool bold)
    {
        if (fonts is null)
            return 0f;
        Note(text);
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
            width += fonts.Metrics.Advance(rune.Value, pixels, bold);
        return width;
    }

    /// <summary>
    /// Draws one line of <paramref name="text"/> with the UI's fonts, its top-left corner at <paramref name="topLeft"/>
    /// (window pixels, Y down), for overlays drawn after the UI.
    /// </summary>
    internal void DrawString(string text, Vector2 topLeft, float pixels, bool bold, RColor color)
    {
        if (fonts is null)
            return;
        Note(text);
        var size = UiFonts.SizeStep(pixels);
        var metrics = fonts.Metrics;
        var x = topLeft.X;
        var y = topLeft.Y + ((metrics.LineHeight(pixels) - pixels) * 0.5f);
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp > ' ')
                Raylib.DrawTextCodepoint(fonts.For(bold, size, cp), cp, new Vector2(MathF.Round(x), MathF.Round(y)), pixels, color);
            x += metrics.Advance(cp, pixels, bold);
        }
    }

    private void Note(string text)
    {
        if (fonts!.Add(text))
            fonts.Commit();
    }

    /// <summary>Sprite textures by file; none before the first draw.</summary>
    public TextureCache? Sprites => sprites;

    public void Dispose()
    {
        shapes.Dispose();
        sprites?.Dispose();
        sprites = null;
        fonts?.Dispose();
        fonts = null;
    }

    private static RColor ToRaylib(Color c, float alpha)
    {
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new RColor(B(c.R), B(c.G), B(c.B), B(c.A * alpha));
    }

    private void EnsureFonts(Runtime runtime)
    {
        if (fonts is not null && fontsFor == runtime)
            return;
        fonts?.Dispose();
        fonts = new UiFonts(runtime.Assets, runtime.Log);
        sprites?.Dispose();
        sprites = new TextureCache(runtime.Assets.Root, runtime.Log);
        fontsFor = runtime;
    }

    /// <summary>Where a rectangle lands on screen in raylib's top-down pixels: its top-left corner, size and turn.</summary>
    private Placement Place(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        // Corners: lower-left, upper-left, upper-right, lower-right; flip Y for raylib.
        var topLeft = Flip(c[1]);
        var topRight = Flip(c[2]);
        var bottomLeft = Flip(c[0]);
        var across = topRight - topLeft;
        var down = bottomLeft - topLeft;
        var angle = MathF.Atan2(across.Y, across.X) * 180f / MathF.PI;
        var r = rt.Rect;
        var sx = r.Width > 0 ? across.Length() / r.Width : 0;
        var sy = r.Height > 0 ? down.Length() / r.Height : 0;
        return new Placement(topLeft, across.Length(), down.Length(), angle, sx, sy);
    }

    private Vector2 Flip(Vector3 p) => new(p.X, screenHeight - p.Y);

    private void SetScissor(Rect? clip)
    {
        if (clip == scissor)
            return;
        if (scissor is not null)
        {
            if (print is null)
                Raylib.EndScissorMode();
            else
                print.Add(-1);
        }
        scissor = clip;
        if (clip is { } r)
        {
            var x = (int)MathF.Floor(r.XMin);
            var y = (int)MathF.Floor(screenHeight - r.YMax);
            var w = (int)MathF.Ceiling(r.XMax) - x;
            var h = (int)MathF.Ceiling(screenHeight - r.YMin) - y;
            if (print is null)
            {
                Raylib.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
            }
            else
            {
                print.Add(new Rectangle(x, y, w, h));
            }
        }
    }

    // The drawing calls: each draws, or notes its arguments while a fingerprint is taken.
    private void Quad(Texture2D texture, Rectangle source, Rectangle dest, float angle, RColor tint)
    {
        if (print is null)
        {
            Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, angle, tint);
            return;
        }
        print.Add(1);
        print.Add(texture.Id);
        print.Add(source);
        print.Add(dest);
        print.Add(angle);
        print.Add(tint);
    }

    private void Box(Rectangle dest, float angle, RColor tint)
    {
        if (print is null)
        {
            Raylib.DrawRectanglePro(dest, Vector2.Zero, angle, tint);
            return;
        }
        print.Add(2);
        print.Add(dest);
        print.Add(angle);
        print.Add(tint);
    }

    /// <summary>A shape texture as a nine-patch: a soft shadow (radius, blur) or a rounded fill or outline (radius, thickness).</summary>
    private void Shape(bool shadow, int radius, int size, Rectangle dest, float angle, RColor tint)
    {
        if (print is null)
        {
            var (texture, patch) = shadow ? shapes.Shadow(radius, size) : shapes.Rounded(radius, size);
            Raylib.DrawTextureNPatch(texture, patch, dest, Vector2.Zero, angle, tint);
            return;
        }
        print.Add(shadow ? 3 : 4);
        print.Add(radius);
        print.Add(size);
        print.Add(dest);
        print.Add(angle);
        print.Add(tint);
    }

    private void Glyph(bool bold, int size, int codepoint, Vector2 at, float pixels, RColor tint)
    {
        if (print is null)
        {
            Raylib.DrawTextCodepoint(fonts!.For(bold, size, codepoint), codepoint, at, pixels, tint);
            return;
        }
        print.Add(bold ? 5 : 6);
        print.Add(size);
        print.Add(codepoint);
        print.Add(at);
        print.Add(pixels);
        print.Add(tint);
    }

    private void PushPlacement(Vector2 topLeft, float angle)
    {
        if (print is null)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(topLeft.X, topLeft.Y, 0);
            if (angle != 0)
                Rlgl.Rotatef(angle, 0, 0, 1);
            return;
        }
        print.Add(7);
        print.Add(topLeft);
        print.Add(angle);
    }

    private void PopPlacement()
    {
        if (print is null)
            Rlgl.PopMatrix();
        else
            print.Add(8);
    }

    private void DrawImage(Image image, UiDrawItem item)
    {
        var p = Place(image.RectTransform);
        if (p.Width < 0.01f || p.Height < 0.01f)
            return;
        var tint = ToRaylib(image.DrawColor, item.GroupAlpha);
        var scale = (p.ScaleX + p.ScaleY) * 0.5f;
        var fill = image.FillAmount;
        if (fill <= 0)
            return;

        if (image.Sprite is { } sprite)
        {
            var w = p.Width;
            var h = p.Height;
            if (sprites!.GetFile(sprite.FilePath) is not { } t)
                return;
            // Sprites have mipmaps only once one is drawn well below its size.
            var shown = t.Width > 0 && t.Height > 0 ? MathF.Min(w / t.Width, h / t.Height) : 1f;
            if (shown < TextureCache.MipmapBelowScale)
                t = sprites.GetFile(sprite.FilePath, shown) ?? t;
            var offset = Vector2.Zero;
            if (image.PreserveAspect && t.Height > 0)
            {
                var aspect = t.Width / (float)t.Height;
                if (w / h > aspect)
                {
                    offset.X = (w - h * aspect) * 0.5f;
                    w = h * aspect;
                }
                else
                {
                    offset.Y = (h - w / aspect) * 0.5f;
                    h = w / aspect;
                }
            }
            var src = new Rectangle(0, 0, t.Width * fill, t.Height);
            var origin = Rotate(offset, p.Angle);
            Quad(t, src, new Rectangle(p.TopLeft.X + origin.X, p.TopLeft.Y + origin.Y, w * fill, h), p.Angle, tint);
            return;
        }

        var radius = Math.Min(image.CornerRadius * scale, Math.Min(p.Width, p.Height) * 0.5f);
        // An element scaled away from its canvas (mid-animation) draws with stepped sizes, so a popup growing in
        // reuses a few shape textures instead of making one for every pixel size it passes.
        var canvasScale = item.Canvas.ScaleFactor;
        var animating = MathF.Abs(scale - canvasScale) > 0.01f * canvasScale;
        int Size(float v) => animating ? ShapeTextures.Step(v) : (int)MathF.Round(v);
        if (image.ShadowSize > 0)
        {
            var blur = Math.Max(1, Size(image.ShadowSize * scale));
            var drop = Rotate(new Vector2(-blur, -blur + blur * 0.35f), p.Angle);
            var shadowTint = new RColor((byte)0, (byte)0, (byte)0, (byte)Math.Clamp(140 * tint.A / 255, 0, 255));
            Shape(true, Size(radius), blur, new Rectangle(p.TopLeft.X + drop.X, p.TopLeft.Y + drop.Y, p.Width + 2 * blur, p.Height + 2 * blur), p.Angle, shadowTint);
        }

        var width = p.Width;
        Rect? before = scissor;
        if (fill < 1)
        {
            // Reveal a share of the full shape: an unturned bar keeps its rounded ends.
            if (MathF.Abs(p.Angle) < 0.01f)
            {
                var revealed = new Rect(p.TopLeft.X, screenHeight - p.TopLeft.Y - p.Height, p.Width * fill, p.Height);
                SetScissor(before is { } outer ? outer.Intersect(revealed) : revealed);
            }
            else
            {
                width *= fill;
            }
        }
        var dest = new Rectangle(p.TopLeft.X, p.TopLeft.Y, width, p.Height);
        if (radius < 0.75f)
            Box(dest, p.Angle, tint);
        else
            Shape(false, Size(radius), 0, dest, p.Angle, tint);
        if (image.OutlineWidth > 0)
        {
            var thickness = Math.Max(1, (int)MathF.Round(image.OutlineWidth * scale));
            var outline = ToRaylib(image.OutlineColor * image.StateTint, item.GroupAlpha * image.Color.A);
            Shape(false, Math.Max(1, Size(radius)), thickness, dest, p.Angle, outline);
        }
        SetScissor(before);
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0)
            return v;
        var a = degrees * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(a);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    private void DrawText(Text text, UiDrawItem item)
    {
        var lines = text.Lines;
        if (lines.Count == 0)
            return;
        var rt = text.RectTransform;
        var p = Place(rt);
        if (p.ScaleX <= 0 || p.ScaleY <= 0)
            return;
        var tint = ToRaylib(text.DrawColor, item.GroupAlpha);
        // The atlas follows the canvas scale, not animated element scales: a popup growing in reuses one atlas.
        var atlasPixels = text.FontSize * item.Canvas.ScaleFactor;
        var size = UiFonts.SizeStep(atlasPixels);
        var drawPixels = text.FontSize * p.ScaleY;
        var metrics = fonts!.Metrics;
        var lineHeight = metrics.LineHeight(text.FontSize);
        var r = rt.Rect;

        PushPlacement(p.TopLeft, p.Angle);
        var rich = text as RichText;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            // Local rectangle space (Y up, relative to the top-left corner) to unturned pixels (Y down).
            var x = (line.X - r.XMin) * p.ScaleX;
            var y = (r.YMax - line.Top + (lineHeight - text.FontSize) * 0.5f) * p.ScaleY;
            var index = line.Start;
            foreach (var rune in line.Text.EnumerateRunes())
            {
                var cp = rune.Value;
                if (cp > ' ')
                {
                    var glyphTint = rich?.ColorAt(index) is { } c ? ToRaylib(c * text.StateTint, item.GroupAlpha * text.Color.A) : tint;
                    Glyph(text.Bold, size, cp, new Vector2(MathF.Round(x), MathF.Round(y)), drawPixels, glyphTint);
                }
                x += metrics.Advance(cp, text.FontSize, text.Bold) * p.ScaleX;
                index += rune.Utf16SequenceLength;
            }
        }
        PopPlacement();
    }

    private readonly record struct Placement(Vector2 TopLeft, float Width, float Height, float Angle, float ScaleX, float ScaleY);
}
