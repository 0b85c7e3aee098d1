using System.Numerics;

namespace Engine.Rendering;

/// <summary>How much of the kept 3D picture a frame has to draw again.</summary>
public enum RedrawKind
{
    /// <summary>Nothing a player could see changed: the kept picture is shown as it is.</summary>
    None,

    /// <summary>Only <see cref="Redraw.Region"/> changed.</summary>
    Region,

    /// <summary>The whole picture (the view, the light or the screen changed, or nothing was kept yet).</summary>
    Full,
}

/// <summary>A rectangle of screen pixels, origin bottom-left, Y up (the GL's scissor convention).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public int Area => IsEmpty ? 0 : Width * Height;

    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}

/// <summary>What a frame must draw of the 3D picture.</summary>
public readonly record struct Redraw(RedrawKind Kind, PixelRect Region)
{
    public static Redraw None => new(RedrawKind.None, default);

    public static Redraw Full(int width, int height) => new(RedrawKind.Full, new PixelRect(0, 0, width, height));
}

/// <summary>
/// Tells, frame by frame, which part of the 3D picture differs from the one drawn last: the screen area of every
/// renderer that appeared, went, moved or changed its look (where it was and where it is), of its shadow on
/// whatever lies below it, and of the particles alive now or last frame. A change of the view (camera, projection,
/// sky, fog), of the light or of the screen size asks for the whole picture.
/// </summary>
/// <remarks>
/// The screen areas are projections of boxes, so they are generous; what lies outside them is, pixel for pixel,
/// what a full redraw would give. A shadow is covered by sweeping the caster's box along the light down to the
/// lowest shadow receiver.
/// </remarks>
public sealed class RedrawTracker
{
    /// <summary>Pixels added round a changed area: rasterisation rounding and the edge shading's pixel neighbourhood.</summary>
    public const int PixelMargin = 2;

    // A region this large of the screen is drawn whole: the scissor would save next to nothing.
    private const float FullShare = 0.9f;

    // Light this close to horizontal throws shadows too far to bound: a change of a caster redraws everything.
    private const float FlatLight = 0.05f;

    private readonly Dictionary<MeshRenderer, Entry> entries = new();
    private readonly List<MeshRenderer> gone = new();
    private readonly List<(Bounds Box, bool Shadow)> changed = new();
    private readonly List<(Bounds Box, bool Shadow)> extra = new();
    private ViewKey view;
    private bool valid;
    // The last picture tracked had a camera (without one it is the plain clear colour).
    private bool sawView;
    private Bounds? particlesBefore;
    private long frame;

    /// <summary>
    /// World units a caster's soft shadow reaches past its box (the shadow map's filter and sampling offset); set by
    /// the renderer that draws the shadows.
    /// </summary>
    public float ShadowReach { get; set; }

    /// <summary>Whether the picture has shadows (they are part of the view: turning them on or off redraws it all).</summary>
    public bool Shadows { get; set; }

    /// <summary>The next frame redraws the whole picture (what it is drawn with changed in a way not tracked here).</summary>
    public void Invalidate() => valid = false;

    /// <summary>
    /// Counts a box as changed this frame beside the renderers' own changes (geometry drawn another way, such as
    /// renderers merged into one mesh or taken out of it); <paramref name="castsShadow"/> adds its shadow.
    /// </summary>
    public void AddChanged(Bounds box, bool castsShadow) => extra.Add((box, castsShadow));

    /// <summary>
    /// What of this frame's picture (<paramref name="list"/> seen at <paramref name="width"/> x <paramref name="height"/>)
    /// differs from the last one tracked, and records this frame as the one drawn.
    /// </summary>
    public Redraw Track(RenderList list, int width, int height)
    {
        frame++;
        var camera = list.Camera;
        if (camera is null || !camera.IsAlive)
        {
            // Without a camera the picture is the plain clear colour: drawn once, then the same until a camera comes.
            var again = !valid || sawView || width <= 0 || height <= 0;
            valid = width > 0 && height > 0;
            sawView = false;
            view = default;
            entries.Clear();
            extra.Clear();
            particlesBefore = null;
            return again ? Redraw.Full(Math.Max(width, 0), Math.Max(height, 0)) : Redraw.None;
        }
        var key = ViewKey.Of(camera, list.Light, Shadows, width, height);
        var full = !valid || !sawView || key != view || width <= 0 || height <= 0;
        view = key;
        valid = true;
        sawView = true;
        changed.Clear();
        if (!full)
            changed.AddRange(extra);
        extra.Clear();

        var floor = float.PositiveInfinity;
        Note(list.Opaque, opaque: true, full, ref floor);
        Note(list.Transparent, opaque: false, full, ref floor);
        gone.Clear();
        foreach (var (r, e) in entries)
        {
            if (e.Seen != frame)
            {
                gone.Add(r);
                if (!full)
                    changed.Add((e.Bounds, e.CastsShadow));
            }
        }
        foreach (var r in gone)
            entries.Remove(r);

        var particles = ParticleBounds(list.Emitters);
        if (!full)
        {
            if (particles is { } now)
                changed.Add((now, false));
            if (particlesBefore is { } before)
                changed.Add((before, false));
        }
        particlesBefore = particles;

        if (full)
            return Redraw.Full(Math.Max(width, 0), Math.Max(height, 0));
        if (changed.Count == 0)
            return Redraw.None;
        return Region(camera!.ViewProjectionMatrix, list.Light, floor, width, height);
    }

    private void Note(IReadOnlyList<MeshRenderer> renderers, bool opaque, bool full, ref float floor)
    {
        foreach (var r in renderers)
        {
            var look = Look.Of(r, opaque);
            var version = r.Transform.Version;
            if (!entries.TryGetValue(r, out var e))
            {
                e = new Entry { Version = version, Look = look, Bounds = r.WorldBounds };
                entries.Add(r, e);
                if (!full)
                    changed.Add((e.Bounds, e.CastsShadow));
            }
            else if (e.Version != version || e.Look != look)
            {
                if (!full)
                    changed.Add((e.Bounds, e.CastsShadow));
                e.Version = version;
                e.Look = look;
                e.Bounds = r.WorldBounds;
                if (!full)
                    changed.Add((e.Bounds, e.CastsShadow));
            }
            e.Seen = frame;
            if (look.Receives)
                floor = MathF.Min(floor, e.Bounds.Min.Y);
        }
    }

    private static Bounds? ParticleBounds(IReadOnlyList<ParticleEmitter> emitters)
    {
        Bounds? all = null;
        foreach (var e in emitters)
        {
            foreach (var p in e.Particles)
            {
                var half = new Vector3(MathF.Abs(p.Size) * 0.5f);
                var b = new Bounds(p.Position - half, p.Position + half);
                all = all is { } sum ? sum.Encapsulate(b) : b;
            }
        }
        return all;
    }

    private Redraw Region(Matrix4x4 viewProjection, DirectionalLight? light, float floor, int width, int height)
    {
        var shadows = Shadows && light is not null;
        var down = light?.Direction ?? -Vector3.UnitY;
        if (down.LengthSquared() > 1e-12f)
            down = Vector3.Normalize(down);
        var minX = float.PositiveInfinity;
        var minY = float.PositiveInfinity;
        var maxX = float.NegativeInfinity;
        var maxY = float.NegativeInfinity;
        Span<Vector3> corners = stackalloc Vector3[16];
        foreach (var (box, castsShadow) in changed)
        {
            var count = 8;
            var b = box;
            if (shadows && castsShadow)
            {
                if (down.Y > -FlatLight)
                    return Redraw.Full(width, height);
                var reach = new Vector3(ShadowReach);
                b = new Bounds(b.Min - reach, b.Max + reach);
                // Down the light until the lowest receiver: no shadow of this box falls outside the swept box.
                var length = float.IsFinite(floor) ? MathF.Max(0f, (b.Max.Y - floor) / -down.Y) : 0f;
                Corners(b, down * length, corners[8..]);
                count = 16;
            }
            Corners(b, Vector3.Zero, corners);
            for (var i = 0; i < count; i++)
            {
                var clip = Vector4.Transform(new Vector4(corners[i], 1f), viewProjection);
                // A corner at or behind the eye has no place on the screen: draw it all.
                if (clip.W <= 1e-4f)
                    return Redraw.Full(width, height);
                var x = (clip.X / clip.W * 0.5f + 0.5f) * width;
                var y = (clip.Y / clip.W * 0.5f + 0.5f) * height;
                minX = MathF.Min(minX, x);
                minY = MathF.Min(minY, y);
                maxX = MathF.Max(maxX, x);
                maxY = MathF.Max(maxY, y);
            }
        }

        var x0 = Math.Clamp((int)MathF.Floor(minX) - PixelMargin, 0, width);
        var y0 = Math.Clamp((int)MathF.Floor(minY) - PixelMargin, 0, height);
        var x1 = Math.Clamp((int)MathF.Ceiling(maxX) + PixelMargin, 0, width);
        var y1 = Math.Clamp((int)MathF.Ceiling(maxY) + PixelMargin, 0, height);
        var rect = new PixelRect(x0, y0, x1 - x0, y1 - y0);
        if (rect.IsEmpty)
            return Redraw.None; // everything that changed is off the screen
        if (rect.Area >= FullShare * width * height)
            return Redraw.Full(width, height);
        return new Redraw(RedrawKind.Region, rect);
    }

    private static void Corners(Bounds b, Vector3 offset, Span<Vector3> into)
    {
        for (var i = 0; i < 8; i++)
        {
            into[i] = new Vector3(
                (i & 1) == 0 ? b.Min.X : b.Max.X,
                (i & 2) == 0 ? b.Min.Y : b.Max.Y,
                (i & 4) == 0 ? b.Min.Z : b.Max.Z) + offset;
        }
    }

    /// <summary>Everything about a renderer that shows on the screen, beside its placement.</summary>
    private readonly record struct Look(Mesh Mesh, string? Texture, Color Color, float Shininess, float Specular, float TexScale, float Edges, bool Unlit, bool Casts, bool Receives, bool Opaque)
    {
        public static Look Of(MeshRenderer r, bool opaque)
        {
            var m = r.SharedMaterial;
            return new Look(r.Mesh, m.Texture, m.Color, m.Shininess, m.Specular, m.TextureScale, m.EdgeDarkening, m.Unlit,
                opaque && r.CastShadows && !m.Unlit, opaque && r.ReceiveShadows && !m.Unlit, opaque);
        }
    }

    private sealed class Entry
    {
        public int Version;
        public Look Look;
        public Bounds Bounds;
        public long Seen;

        public bool CastsShadow => Look.Casts;
    }

    /// <summary>Everything that changes every pixel of the picture.</summary>
    private readonly record struct ViewKey(
        Camera Camera, Matrix4x4 View, Matrix4x4 Projection, CameraClearFlags Clear, Color ClearColor, Color SkyTop, Color SkyBottom, float Fog,
        DirectionalLight? Light, Vector3 LightDirection, Color LightColor, float Intensity, Color AmbientSky, Color AmbientGround, bool LightShadows, float ShadowStrength,
        bool Shadows, int Width, int Height)
    {
        public static ViewKey Of(Camera c, DirectionalLight? l, bool shadows, int width, int height) => new(
            c, c.ViewMatrix, c.ProjectionMatrix, c.ClearFlags, c.ClearColor, c.SkyTop, c.SkyBottom, c.FogDensity,
            l, l?.Direction ?? default, l?.Color ?? default, l?.Intensity ?? 0f, l?.AmbientSky ?? default, l?.AmbientGround ?? default,
            l?.Shadows ?? false, l?.ShadowStrength ?? 0f, shadows, width, height);
    }
}
