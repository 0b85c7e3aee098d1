using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>A depth-only render target seen from the directional light, fitted around the shadow casters.</summary>
public sealed class ShadowMap : IDisposable
{
    private const float DepthStep = 0.5f;

    private RenderTexture2D target;

    public ShadowMap(int size, DevLog log)
    {
        Size = size;
        var fbo = Rlgl.LoadFramebuffer();
        var depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        IsValid = Rlgl.FramebufferComplete(fbo);
        if (!IsValid)
            log.Warning($"Shadow map framebuffer ({size} x {size}) is incomplete; drawing without shadows.");
        target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 },
        };
    }

    public int Size { get; }

    public bool IsValid { get; }

    public RenderTexture2D Target => target;

    public uint DepthTextureId => target.Depth.Id;

    /// <summary>Light view (row-vector convention) of the last fit.</summary>
    public Matrix4x4 View { get; private set; } = Matrix4x4.Identity;

    public Matrix4x4 Projection { get; private set; } = Matrix4x4.Identity;

    public Matrix4x4 ViewProjection => View * Projection;

    /// <summary>World units covered by one texel.</summary>
    public float TexelWorldSize { get; private set; }

    /// <summary>Depth range in world units (maps to 0..1).</summary>
    public float DepthRange { get; private set; } = 1f;

    /// <summary>
    /// Aims the light's orthographic view at <paramref name="casters"/>. The extent is rounded and the centre snapped
    /// to whole texels, so shadow edges do not crawl while blocks move; true when the view differs from the last fit.
    /// </summary>
    public bool Fit(Vector3 lightDirection, Bounds casters)
    {
        var before = (View, Projection);
        var forward = Vector3.Normalize(lightDirection);
        var upHint = MathF.Abs(forward.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(upHint, forward));
        var up = Vector3.Cross(forward, right);

        var radius = MathF.Max(0.5f, casters.Size.Length() * 0.5f);
        radius = MathF.Ceiling(radius * 2f) / 2f + 0.5f;
        TexelWorldSize = 2f * radius / Size;

        var c = casters.Center;
        var cx = MathF.Round(Vector3.Dot(c, right) / TexelWorldSize) * TexelWorldSize;
        var cy = MathF.Round(Vector3.Dot(c, up) / TexelWorldSize) * TexelWorldSize;
        // Along the light the centre moves in steps too (the range has a step to spare), so casters that shake in
        // place keep the same view and only the shadows they throw change.
        var cz = MathF.Round(Vector3.Dot(c, forward) / DepthStep) * DepthStep;
        var center = right * cx + up * cy + forward * cz;

        var distance = radius + 2f;
        var eye = center - forward * distance;
        View = Camera.ViewFrom(eye, right, up, forward);
        DepthRange = distance + radius + DepthStep;
        Projection = Camera.Orthographic(-radius, radius, -radius, radius, 0.05f, DepthRange);
        return (View, Projection) != before;
    }

    public void Dispose()
    {
        if (target.Depth.Id != 0)
            Rlgl.UnloadTexture(target.Depth.Id);
        if (target.Id != 0)
            Rlgl.UnloadFramebuffer(target.Id);
        target = default;
    }
}
