using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(TestWorld w, Vector3 position, Vector3 target, float fov = 60f)
    {
        var obj = w.Runtime.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        var cam = obj.AddComponent<Camera>(c => c.FieldOfView = fov);
        obj.Transform.Position = position;
        obj.Transform.LookAt(target);
        return cam;
    }

    [Theory]
    [InlineData(0f, 0f, 640f, 360f)]
    [InlineData(1f, 0f, 1f, 0f)] // to the camera's right: right half of the screen
    [InlineData(0f, 1f, 0f, 1f)] // above: upper half, because screen Y grows upwards
    [InlineData(-1f, -1f, -1f, -1f)]
    public void World_points_land_on_the_side_of_the_screen_they_are_on(float right, float up, float expectX, float expectY)
    {
        using var w = new TestWorld();
        var cam = MakeCamera(w, new Vector3(0, 2, -10), new Vector3(0, 2, 0));
        var t = cam.Transform;
        var p = cam.WorldToScreenPoint(t.Position + t.Forward * 10f + t.Right * right + t.Up * up);
        Assert.Equal(10f, p.Z, 3);
        if (right == 0f && up == 0f)
        {
            Assert.Equal(new Vector2(expectX, expectY), new Vector2(p.X, p.Y));
            return;
        }
        Assert.Equal(MathF.Sign(expectX), MathF.Sign(p.X - 640f));
        Assert.Equal(MathF.Sign(expectY), MathF.Sign(p.Y - 360f));
    }

    [Fact]
    public void Points_behind_the_camera_have_negative_depth()
    {
        using var w = new TestWorld();
        var cam = MakeCamera(w, Vector3.Zero, Vector3.UnitZ);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0.3f, 0.1f, -5f)).Z < 0f);
    }

    [Fact]
    public void The_top_edge_of_the_view_is_half_the_field_of_view_up()
    {
        using var w = new TestWorld();
        var cam = MakeCamera(w, Vector3.Zero, Vector3.UnitZ, fov: 90f);
        // 45 degrees up at distance 1 is one unit up: exactly the top pixel row.
        Assert.Equal(720f, cam.WorldToScreenPoint(new Vector3(0f, 1f, 1f)).Y, 2);
        var ray = cam.ScreenPointToRay(new Vector2(640f, 720f));
        Assert.Equal(45f, MathF.Atan2(ray.Direction.Y, ray.Direction.Z) * 180f / MathF.PI, 2);
    }

    [Theory]
    [InlineData(1280, 720, 60f)]
    [InlineData(800, 1280, 40f)]
    [InlineData(1920, 1080, 75f)]
    public void The_ray_through_a_projected_point_passes_through_the_point(int width, int height, float fov)
    {
        using var w = new TestWorld();
        w.Runtime.Screen.Resize(width, height);
        var cam = MakeCamera(w, new Vector3(6f, 9f, -11f), new Vector3(0f, 4f, 0f), fov);
        var random = new Random(7);
        for (var i = 0; i < 200; i++)
        {
            var p = new Vector3(random.NextSingle() * 8f - 4f, random.NextSingle() * 10f, random.NextSingle() * 8f - 4f);
            var screen = cam.WorldToScreenPoint(p);
            var ray = cam.ScreenPointToRay(screen);
            var along = Vector3.Dot(p - ray.Origin, ray.Direction);
            Assert.True(Vector3.Distance(ray.GetPoint(along), p) < 2e-3f, $"ray misses {p} by {Vector3.Distance(ray.GetPoint(along), p)}");
            Assert.True(along > 0f);
        }
    }

    [Fact]
    public void Rays_start_on_the_near_plane()
    {
        using var w = new TestWorld();
        var cam = MakeCamera(w, new Vector3(1, 2, 3), new Vector3(4, 0, 9));
        cam.NearClip = 0.5f;
        var ray = cam.ScreenPointToRay(new Vector2(100f, 650f));
        Assert.Equal(0.5f, Vector3.Dot(ray.Origin - cam.Transform.Position, cam.Transform.Forward), 4);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_first_active()
    {
        using var w = new TestWorld();
        Assert.Null(Camera.GetMain(w.Runtime));
        var first = w.Runtime.CreateObject("a").AddComponent<Camera>();
        var second = w.Runtime.CreateObject("b").AddComponent<Camera>();
        Assert.Same(first, Camera.GetMain(w.Runtime));
        second.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(second, Camera.GetMain(w.Runtime));
        second.SceneObject.SetActive(false);
        Assert.Same(first, Camera.GetMain(w.Runtime));
        w.Runtime.DestroyImmediate(first.SceneObject);
        Assert.Null(Camera.GetMain(w.Runtime));
    }

    [Fact]
    public void The_first_camera_is_the_first_created_even_when_it_wakes_later()
    {
        using var w = new TestWorld();
        var sleeper = w.Runtime.CreateObject("asleep");
        sleeper.SetActive(false);
        var early = sleeper.AddComponent<Camera>();
        var late = w.Runtime.CreateObject("awake").AddComponent<Camera>();
        Assert.Same(late, Camera.GetMain(w.Runtime));
        sleeper.SetActive(true);
        Assert.Same(early, Camera.GetMain(w.Runtime));
        var tagged = w.Runtime.CreateObject("tagged");
        tagged.Tag = Camera.MainCameraTag;
        var main = tagged.AddComponent<Camera>();
        Assert.Same(main, Camera.GetMain(w.Runtime));
        main.Enabled = false;
        Assert.Same(early, Camera.GetMain(w.Runtime));
    }
}
