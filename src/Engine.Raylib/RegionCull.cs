using System.Numerics;
using Engine.Rendering;

namespace Engine.Desktop;

/// <summary>
/// Tells whether a world box can reach the pixels a region redraw is scissored to. Leaving out a mesh that cannot
/// changes no pixel, and saves its vertices, which a software renderer works through even when the scissor drops
/// every fragment.
/// </summary>
internal readonly struct RegionCull
{
    // Pixels of slack around the box's screen outline, beyond the rounding of its corners.
    private const float Margin = 4f;

    private readonly Matrix4x4 viewProjection;
    private readonly PixelRect region;
    private readonly int width;
    private readonly int height;
    private readonly bool active;

    /// <param name="region">In the framebuffer's pixels from the bottom left, as the scissor takes them.</param>
    public RegionCull(Matrix4x4 viewProjection, PixelRect region, int width, int height)
    {
        this.viewProjection = viewProjection;
        this.region = region;
        this.width = width;
        this.height = height;
        active = true;
    }

    /// <summary>Draws everything (a whole redraw).</summary>
    public static RegionCull None => default;

    /// <summary>False only when <paramref name="box"/>'s screen outline lies wholly outside the region.</summary>
    public bool Covers(Bounds box)
    {
        if (!active)
            return true;
        var minX = float.PositiveInfinity;
        var minY = float.PositiveInfinity;
        var maxX = float.NegativeInfinity;
        var maxY = float.NegativeInfinity;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                (i & 1) == 0 ? box.Min.X : box.Max.X,
                (i & 2) == 0 ? box.Min.Y : box.Max.Y,
                (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1f), viewProjection);
            // A corner at or behind the eye has no place on the screen: the box may reach anywhere.
            if (clip.W <= 1e-4f)
                return true;
            var x = (clip.X / clip.W * 0.5f + 0.5f) * width;
            var y = (clip.Y / clip.W * 0.5f + 0.5f) * height;
            minX = MathF.Min(minX, x);
            minY = MathF.Min(minY, y);
            maxX = MathF.Max(maxX, x);
            maxY = MathF.Max(maxY, y);
        }
        return maxX + Margin >= region.X && minX - Margin <= region.X + region.Width
            && maxY + Margin >= region.Y && minY - Margin <= region.Y + region.Height;
    }
}
