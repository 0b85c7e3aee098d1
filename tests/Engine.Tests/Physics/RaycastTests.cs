using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class RaycastTests
{
    private static readonly Ray Down = new(new Vector3(0, 10, 0), -Vector3.UnitY);

    private static SceneObject Box(TestWorld w, string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false, bool byScale = false)
    {
        var obj = w.Runtime.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        if (byScale)
            obj.Transform.LocalScale = size;
        obj.AddComponent<BoxCollider>(c =>
        {
            c.Size = byScale ? Vector3.One : size;
            c.IsTrigger = trigger;
        });
        return obj;
    }

    [Fact]
    public void Nearest_of_two_colliders_is_hit_with_point_normal_and_distance()
    {
        using var w = new TestWorld();
        Box(w, "low", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var high = Box(w, "high", new Vector3(0, 5, 0), new Vector3(2, 2, 2));

        Assert.True(w.Runtime.Physics.Raycast(Down, out var hit));
        Assert.Same(high, hit.SceneObject);
        Assert.Same(high.Transform, hit.Transform);
        Assert.Equal(4f, hit.Distance, 3);
        Assert.Equal(6f, hit.Point.Y, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
    }

    [Theory]
    [InlineData(float.PositiveInfinity, true)]
    [InlineData(1000f, true)]
    [InlineData(4.5f, true)]
    [InlineData(3.5f, false)]
    [InlineData(0f, false)]
    [InlineData(float.NaN, false)]
    public void Length_limits_the_ray(float maxDistance, bool hits)
    {
        using var w = new TestWorld();
        Box(w, "box", new Vector3(0, 5, 0), new Vector3(2, 2, 2));
        Assert.Equal(hits, w.Runtime.Physics.Raycast(Down, out _, maxDistance));
    }

    [Theory]
    [InlineData(8, PhysicsWorld.DefaultRaycastLayers, "high")]
    [InlineData(8, ~(1 << 8), "low")]
    [InlineData(8, 1 << 8, "high")]
    [InlineData(PhysicsWorld.IgnoreRaycastLayer, PhysicsWorld.DefaultRaycastLayers, "low")]
    [InlineData(PhysicsWorld.IgnoreRaycastLayer, ~0, "high")]
    public void Layer_mask_and_the_ignore_layer_exclude_colliders(int highLayer, int mask, string expected)
    {
        using var w = new TestWorld();
        Box(w, "low", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        Box(w, "high", new Vector3(0, 5, 0), new Vector3(2, 2, 2), layer: highLayer);
        Assert.True(w.Runtime.Physics.Raycast(Down, out var hit, layerMask: mask));
        Assert.Equal(expected, hit.SceneObject.Name);
    }

    [Theory]
    [InlineData(false, "low")]
    [InlineData(true, "trigger")]
    public void Triggers_are_skipped_unless_asked_for(bool hitTriggers, string expected)
    {
        using var w = new TestWorld();
        Box(w, "low", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        Box(w, "trigger", new Vector3(0, 5, 0), new Vector3(2, 2, 2), trigger: true);
        Assert.True(w.Runtime.Physics.Raycast(Down, out var hit, hitTriggers: hitTriggers));
        Assert.Equal(expected, hit.SceneObject.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Scaled_unit_box_and_sized_box_have_the_same_extent(bool byScale)
    {
        using var w = new TestWorld();
        Box(w, "block", new Vector3(0, 0, 0), new Vector3(1, 0.6f, 3), byScale: byScale);
        var along = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        Assert.True(w.Runtime.Physics.Raycast(along, out var hit));
        Assert.Equal(8.5f, hit.Distance, 3);
        var above = new Ray(new Vector3(0, 10, 0), -Vector3.UnitY);
        Assert.True(w.Runtime.Physics.Raycast(above, out hit));
        Assert.Equal(9.7f, hit.Distance, 3);
    }

    [Fact]
    public void Cylinder_and_centre_offset_shape_the_hit()
    {
        using var w = new TestWorld();
        var obj = w.Runtime.CreateObject("cylinder");
        obj.Transform.LocalScale = new Vector3(2, 1, 2);
        obj.AddComponent<CylinderCollider>(c =>
        {
            c.Radius = 0.5f;
            c.Height = 2f;
            c.Center = new Vector3(0, 0, 1);
        });
        var side = new Ray(new Vector3(-10, 0, 2), Vector3.UnitX);
        Assert.True(w.Runtime.Physics.Raycast(side, out var hit));
        Assert.Equal(9f, hit.Distance, 2); // radius 1 after scaling, centred at z = 2
        var top = new Ray(new Vector3(0, 10, 2), -Vector3.UnitY);
        Assert.True(w.Runtime.Physics.Raycast(top, out hit));
        Assert.Equal(9f, hit.Distance, 2);
    }

    [Fact]
    public void Objects_created_or_moved_this_frame_are_hit_where_they_are_now()
    {
        using var w = new TestWorld();
        var box = Box(w, "box", new Vector3(50, 0, 0), new Vector3(2, 2, 2));
        w.RunPhysicsSteps(1);
        box.Transform.Position = new Vector3(0, 5, 0);
        Assert.True(w.Runtime.Physics.Raycast(Down, out var hit));
        Assert.Equal(4f, hit.Distance, 3);

        box.Transform.LocalScale = new Vector3(1, 3, 1);
        Assert.True(w.Runtime.Physics.Raycast(Down, out hit));
        Assert.Equal(2f, hit.Distance, 3);

        box.GetComponent<BoxCollider>()!.Size = new Vector3(2, 1, 2);
        Assert.True(w.Runtime.Physics.Raycast(Down, out hit));
        Assert.Equal(3.5f, hit.Distance, 3);
    }
}
