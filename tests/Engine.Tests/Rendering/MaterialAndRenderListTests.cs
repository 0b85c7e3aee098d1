using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MaterialAndRenderListTests
{
    private static MeshRenderer Renderer(TestWorld w, string name, Vector3 position, Material material, Mesh? mesh = null)
    {
        var obj = w.Runtime.CreateObject(name);
        obj.Transform.Position = position;
        return obj.AddComponent<MeshRenderer>(r =>
        {
            r.SharedMaterial = material;
            r.Mesh = mesh ?? Mesh.Box;
        });
    }

    [Fact]
    public void A_renderer_own_material_changes_only_that_renderer()
    {
        using var w = new TestWorld();
        var wood = new Material(new Color(0.8f, 0.6f, 0.4f)) { Texture = "textures/Wood", Shininess = 12f };
        var a = Renderer(w, "a", Vector3.Zero, wood);
        var b = Renderer(w, "b", Vector3.One, wood);

        a.Material.Color = Color.Red;
        Assert.Equal(Color.Red, a.SharedMaterial.Color);
        Assert.Equal(new Color(0.8f, 0.6f, 0.4f), b.SharedMaterial.Color);
        Assert.Equal(new Color(0.8f, 0.6f, 0.4f), wood.Color);
        Assert.Equal(("textures/Wood", 12f), (a.Material.Texture, a.Material.Shininess));

        wood.Color = Color.Blue;
        Assert.Equal(Color.Blue, b.SharedMaterial.Color);
        Assert.Equal(Color.Red, a.SharedMaterial.Color);

        a.SharedMaterial = wood; // assigning a shared material again drops the own copy
        Assert.False(a.HasOwnMaterial);
        Assert.Equal(Color.Blue, a.SharedMaterial.Color);
    }

    [Fact]
    public void Transparent_renderers_come_after_opaque_ones_farthest_first()
    {
        using var w = new TestWorld();
        var camObj = w.Runtime.CreateObject("cam");
        camObj.AddComponent<Camera>();
        var opaque = new Material(Color.White);
        var glass = new Material(new Color(0f, 0f, 1f, 0.7f));
        var near = Renderer(w, "near", new Vector3(0, 0, 2), glass);
        var far = Renderer(w, "far", new Vector3(0, 0, 9), glass);
        var mid = Renderer(w, "mid", new Vector3(0, 0, 5), new Material(Color.White), Mesh.BoxOverlay);
        var solid = Renderer(w, "solid", new Vector3(0, 0, 4), opaque);
        var hidden = Renderer(w, "hidden", new Vector3(0, 0, 3), opaque);
        hidden.Enabled = false;

        var list = new RenderList();
        list.Build(w.Runtime);
        Assert.Equal([solid], list.Opaque);
        Assert.Equal([far, mid, near], list.Transparent);

        camObj.Transform.Position = new Vector3(0, 0, 12);
        camObj.Transform.LookAt(Vector3.Zero);
        list.Build(w.Runtime);
        Assert.Equal([near, mid, far], list.Transparent);
    }

    [Fact]
    public void Shadow_bounds_cover_the_opaque_casters_only()
    {
        using var w = new TestWorld();
        var a = Renderer(w, "a", new Vector3(-2, 0, 0), new Material());
        Renderer(w, "b", new Vector3(3, 1, 0), new Material());
        var ground = Renderer(w, "ground", new Vector3(0, -1, 0), new Material(), Mesh.Plane);
        ground.CastShadows = false;
        ground.Transform.LocalScale = new Vector3(100, 1, 100);
        Renderer(w, "mark", new Vector3(0, 8, 0), new Material(new Color(1, 0, 0, 0.7f)));
        a.Transform.LocalScale = new Vector3(2, 2, 2);

        var list = new RenderList();
        list.Build(w.Runtime);
        var bounds = Assert.NotNull(list.ShadowCasterBounds);
        Assert.Equal(new Vector3(-3, -1, -1), bounds.Min);
        Assert.Equal(new Vector3(3.5f, 1.5f, 1), bounds.Max);
        Assert.Null(list.Camera);
    }

    [Fact]
    public void World_bounds_follow_rotation_and_scale()
    {
        using var w = new TestWorld();
        var r = Renderer(w, "block", new Vector3(1, 2, 3), new Material());
        r.Transform.LocalScale = new Vector3(3f, 0.6f, 1f);
        r.Transform.LocalRotation = EulerMath.FromEuler(0f, 90f, 0f);
        var b = r.WorldBounds;
        Assert.Equal(new Vector3(1f, 0.6f, 3f), b.Size, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(1, 2, 3), b.Center, new Vector3Comparer(1e-4f));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        public int GetHashCode(Vector3 obj) => 0;
    }
}
