using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>A tower of blocks three to a floor, floors crossed, seen by a camera: rays through screen points.</summary>
public class PickingTests
{
    private const int Floors = 6;

    private static List<MeshRenderer> BuildTower(TestWorld w)
    {
        var blocks = new List<MeshRenderer>();
        for (var i = 0; i < Floors * 3; i++)
        {
            var floor = i / 3;
            var slot = i % 3 - 1;
            var alongX = floor % 2 == 0;
            var obj = w.Runtime.CreateObject("TovikBlock" + (i + 1));
            var y = 0.3f + floor * 0.6f;
            obj.Transform.Position = alongX ? new Vector3(0f, y, slot * 1.01f) : new Vector3(slot * 1.01f, y, 0f);
            obj.Transform.LocalRotation = alongX ? Quaternion.Identity : EulerMath.FromEuler(0f, 90f, 0f);
            obj.Transform.LocalScale = new Vector3(3f, 0.6f, 1f);
            blocks.Add(obj.AddComponent<MeshRenderer>());
        }
        return blocks;
    }

    // Independent of the engine: the ray in the block's own frame against its half sizes.
    private static float? HitBlock(Ray ray, Transform block)
    {
        var rot = Quaternion.Inverse(block.Rotation);
        var o = Vector3.Transform(ray.Origin - block.Position, rot);
        var d = Vector3.Transform(ray.Direction, rot);
        var half = block.LocalScale * 0.5f;
        float near = 0f, far = float.MaxValue;
        for (var a = 0; a < 3; a++)
        {
            var t1 = (-half[a] - o[a]) / d[a];
            var t2 = (half[a] - o[a]) / d[a];
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
        }
        return near <= far ? near : null;
    }

    [Theory]
    [InlineData(7f, 9f, -9f)]
    [InlineData(-8f, 6f, 5f)]
    [InlineData(0.5f, 14f, -1f)]
    public void A_ray_through_a_block_centre_meets_the_first_block_along_it(float x, float y, float z)
    {
        using var w = new TestWorld();
        var blocks = BuildTower(w);
        var camObj = w.Runtime.CreateObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(x, y, z);
        camObj.Transform.LookAt(new Vector3(0f, 1.8f, 0f));

        var ownHits = 0;
        foreach (var block in blocks)
        {
            var screen = cam.WorldToScreenPoint(block.Transform.Position);
            var ray = cam.ScreenPointToRay(screen);
            var picked = MeshRenderer.Pick(w.Runtime, ray, out var distance);
            var nearest = blocks.Select(b => (b, d: HitBlock(ray, b.Transform))).Where(h => h.d is not null).MinBy(h => h.d!.Value);
            Assert.Same(nearest.b, picked);
            Assert.Equal(nearest.d!.Value, distance, 3);
            ownHits += picked == block ? 1 : 0;
        }
        Assert.True(ownHits >= 2, $"only {ownHits} blocks picked through their own centre");
    }

    [Fact]
    public void Physics_ray_casts_through_screen_points_find_the_block_drawn_there()
    {
        using var w = new TestWorld();
        var blocks = BuildTower(w);
        foreach (var b in blocks)
            b.SceneObject.AddComponent<Engine.Physics.BoxCollider>();
        var camObj = w.Runtime.CreateObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(6f, 7f, -8f);
        camObj.Transform.LookAt(new Vector3(0f, 1.8f, 0f));
        w.Step();

        var hits = 0;
        for (var x = 0; x < w.Runtime.Screen.Width; x += 37)
        {
            for (var y = 0; y < w.Runtime.Screen.Height; y += 29)
            {
                var ray = cam.ScreenPointToRay(new Vector2(x, y));
                var drawn = MeshRenderer.Pick(w.Runtime, ray, out var distance);
                var cast = w.Runtime.Physics.Raycast(ray, out var hit);
                Assert.Equal(drawn is not null, cast);
                if (drawn is null)
                    continue;
                Assert.Same(drawn.SceneObject, hit.SceneObject);
                Assert.Equal(distance, hit.Distance, 2);
                hits++;
            }
        }
        Assert.True(hits > 50, $"only {hits} screen points on the tower");
    }

    [Fact]
    public void The_top_floor_seen_from_above_is_picked_block_by_block()
    {
        using var w = new TestWorld();
        var blocks = BuildTower(w);
        var camObj = w.Runtime.CreateObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(0f, 12f, -0.01f);
        camObj.Transform.LookAt(new Vector3(0f, 0f, 0f));
        foreach (var block in blocks.TakeLast(3))
        {
            var top = block.Transform.Position + new Vector3(0f, 0.3f, 0f);
            var picked = MeshRenderer.Pick(w.Runtime, cam.ScreenPointToRay(cam.WorldToScreenPoint(top)), out var distance);
            Assert.Same(block, picked);
            Assert.Equal(Vector3.Distance(cam.Transform.Position, top), distance + cam.NearClip, 2);
        }
    }

    [Theory]
    [InlineData(0f, 0f, true, 1.5f)] // straight at the side
    [InlineData(0.45f, 0f, true, 1.5f)] // near the edge, still on the round side
    [InlineData(0.51f, 0f, false, 0f)] // beside it
    [InlineData(0f, 0.99f, true, 1.5f)] // just under the top rim
    public void Cylinders_are_picked_by_their_round_shape(float x, float y, bool hits, float expected)
    {
        using var w = new TestWorld();
        var obj = w.Runtime.CreateObject("Piece");
        obj.Transform.LocalScale = new Vector3(1f, 2f, 1f); // radius 0.5, height 2
        var r = obj.AddComponent<MeshRenderer>(m => m.Mesh = Mesh.Cylinder);
        var ray = new Ray(new Vector3(x, y, -2f), Vector3.UnitZ);
        Assert.Equal(hits, r.IntersectRay(ray, out var distance));
        if (hits)
            Assert.Equal(expected + (0.5f - MathF.Sqrt(0.25f - x * x)), distance, 3);
    }

    [Fact]
    public void A_cylinder_seen_from_above_is_hit_on_its_cap()
    {
        using var w = new TestWorld();
        var obj = w.Runtime.CreateObject("Piece");
        obj.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        var r = obj.AddComponent<MeshRenderer>(m => m.Mesh = Mesh.Cylinder);
        Assert.True(r.IntersectRay(new Ray(new Vector3(0.9f, 5f, 0f), -Vector3.UnitY), out var distance));
        Assert.Equal(4.5f, distance, 3);
        // Inside the bounding box's corner but outside the round cap.
        Assert.False(r.IntersectRay(new Ray(new Vector3(0.9f, 5f, 0.9f), -Vector3.UnitY), out _));
    }

    [Fact]
    public void Hidden_and_destroyed_renderers_are_not_picked()
    {
        using var w = new TestWorld();
        var blocks = BuildTower(w);
        var ray = new Ray(new Vector3(0f, 10f, 0f), -Vector3.UnitY);
        Assert.Same(blocks[^2], MeshRenderer.Pick(w.Runtime, ray, out _));
        blocks[^2].SceneObject.SetActive(false);
        Assert.Same(blocks[^5], MeshRenderer.Pick(w.Runtime, ray, out _));
        w.Runtime.DestroyImmediate(blocks[^5].SceneObject);
        Assert.Same(blocks[^8], MeshRenderer.Pick(w.Runtime, ray, out _));
        Assert.Null(MeshRenderer.Pick(w.Runtime, new Ray(new Vector3(0f, 10f, 0f), Vector3.UnitY), out _));
    }
}
