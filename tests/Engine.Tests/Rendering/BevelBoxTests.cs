using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class BevelBoxTests
{
    public static TheoryData<float, float, float, float> Sizes => new()
    {
        { 1f, 0.6f, 3f, 0.05f }, // a tower block
        { 1f, 1f, 1f, 0.2f },
        { 2f, 0.1f, 0.5f, 0.04f }, // radius near the smallest half side
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_bevelled_box_keeps_its_size_rounds_its_corners_and_faces_outward(float x, float y, float z, float radius)
    {
        var size = new Vector3(x, y, z);
        var half = size / 2f;
        var g = MeshGeometry.BevelBox(size, radius);
        const float eps = 1e-4f;

        // The box's extent is kept on every axis.
        var min = g.Positions.Aggregate(Vector3.Min);
        var max = g.Positions.Aggregate(Vector3.Max);
        Assert.True(Vector3.Distance(max, half) < eps && Vector3.Distance(min, -half) < eps, $"extent {min} to {max}");

        // The corners are rounded: no vertex comes nearer a sharp corner than the sphere of the rounding, r(√3 − 1).
        var nearest = g.Positions.Min(p => Vector3.Distance(Vector3.Abs(p), half));
        Assert.InRange(nearest, radius * (MathF.Sqrt(3f) - 1f) * 0.99f, radius * 1.5f);

        // Counter-clockwise from outside: on a convex shape round the origin every face's normal points away from it.
        for (var t = 0; t < g.TriangleCount; t++)
        {
            var a = g.Positions[g.Indices[3 * t]];
            var b = g.Positions[g.Indices[3 * t + 1]];
            var c = g.Positions[g.Indices[3 * t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f) > 0f, $"triangle {t} faces inward");
        }

        Assert.All(g.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        for (var i = 0; i < g.Positions.Length; i++)
            Assert.True(Vector3.Dot(g.Normals[i], g.Positions[i]) > 0f);
        Assert.All(g.TexCoords, uv => Assert.True(uv.X is >= -eps and <= 1 + eps && uv.Y is >= -eps and <= 1 + eps));
    }

    [Fact]
    public void Without_a_radius_it_is_a_plain_box()
    {
        var g = MeshGeometry.BevelBox(new Vector3(1f, 2f, 3f), 0f);
        Assert.Equal(24, g.Positions.Length);
        Assert.Equal(12, g.TriangleCount);
        Assert.All(g.Normals, n => Assert.Equal(1f, MathF.Abs(n.X) + MathF.Abs(n.Y) + MathF.Abs(n.Z), 4));
    }

    [Fact]
    public void A_template_names_the_bevelled_box_and_it_picks_like_a_box()
    {
        using var w = new TestWorld();
        var obj = w.Runtime.CreateObject("Block");
        obj.Transform.LocalScale = new Vector3(1f, 0.6f, 3f);
        var r = obj.AddComponent<MeshRenderer>(m => m.Mesh = Mesh.Named.Single(n => n.Name == "BevelBox"));
        Assert.Same(Mesh.BevelBox, r.Mesh);
        Assert.Equal(MeshShape.Box, r.Mesh.Shape);
        Assert.True(r.Mesh.Bevel > 0f);
        Assert.True(r.IntersectRay(new Ray(new Vector3(0f, 0f, -5f), Vector3.UnitZ), out var d));
        Assert.Equal(3.5f, d, 3);
    }
}
