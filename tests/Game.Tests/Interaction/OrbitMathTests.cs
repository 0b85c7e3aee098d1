using System.Numerics;
using Engine;
using Engine.Input;

namespace Game.Tests.Interaction;

public class OrbitMathTests
{
    [Theory]
    [InlineData(370f, -360f, 360f, 10f)]
    [InlineData(-365f, -360f, 360f, -5f)]
    [InlineData(725f, -360f, 360f, 360f)] // at most one turn back, then clamped
    [InlineData(360f, -360f, 360f, 360f)]
    [InlineData(-360f, -360f, 360f, -360f)]
    [InlineData(90f, 0f, 85f, 85f)]
    [InlineData(-20f, 0f, 85f, 0f)]
    [InlineData(40f, 0f, 85f, 40f)]
    [InlineData(350f, 0f, 85f, 85f)]
    public void ClampAngle_turns_back_once_then_clamps(float angle, float min, float max, float expected)
    {
        Assert.Equal(expected, CameraNav.ClampAngle(angle, min, max), 4);
        Assert.Equal(expected, CameraNav.ClampAngleX(angle, min, max), 4);
    }

    private static Touch Finger(int id, float x, float dx) => new(id, new Vector2(x, 100f), new Vector2(dx, 0f), dx == 0 ? TouchPhase.Stationary : TouchPhase.Moved);

    [Theory]
    [InlineData(10f, 10f, 9f)] // spreading by 10 pixels brings the camera 1 unit nearer
    [InlineData(10f, -10f, 11f)]
    [InlineData(10f, 80f, 5f)] // stops at the nearest zoom
    [InlineData(10f, -200f, 20f)] // and at the farthest
    [InlineData(10f, 0f, 10f)]
    public void Pinch_changes_the_radius_by_a_tenth_of_the_separation_change(float distance, float spread, float expected)
    {
        // Finger 1 moves right by the whole spread this frame; finger 0 stays.
        var t0 = Finger(0, 100f, 0f);
        var t1 = Finger(1, 300f + spread, spread);
        Assert.Equal(expected, CameraNav.PinchDistance(distance, t0, t1, 5f, 20f), 4);
    }

    [Fact]
    public void Pinch_counts_both_fingers_moving()
    {
        var t0 = Finger(0, 95f, -5f);
        var t1 = Finger(1, 305f, 5f);
        Assert.Equal(9f, CameraNav.PinchDistance(10f, t0, t1, 5f, 20f), 4);
    }

    [Fact]
    public void Placement_without_pan_looks_straight_at_the_target()
    {
        var target = new Vector3(1f, 2f, 3f);
        foreach (var (pitch, yaw) in new[] { (0f, 0f), (30f, 45f), (85f, -120f), (10f, 350f) })
        {
            var (position, rotation) = CameraNav.Placement(pitch, yaw, 12f, 0f, 0f, target);
            Assert.Equal(12f, Vector3.Distance(position, target), 3);
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            var toTarget = Vector3.Normalize(target - position);
            Assert.True(Vector3.Dot(forward, toTarget) > 0.9999f, $"pitch {pitch} yaw {yaw}");
        }
    }

    [Fact]
    public void Placement_pitch_raises_the_camera_and_yaw_turns_it_about_up()
    {
        var (behind, _) = CameraNav.Placement(0f, 0f, 10f, 0f, 0f, Vector3.Zero);
        Assert.Equal(new Vector3(0f, 0f, -10f), behind);
        var (above, _) = CameraNav.Placement(30f, 0f, 10f, 0f, 0f, Vector3.Zero);
        Assert.Equal(5f, above.Y, 3);
        var (side, rot) = CameraNav.Placement(0f, 90f, 10f, 0f, 0f, Vector3.Zero);
        Assert.Equal(-10f, side.X, 3);
        Assert.Equal(90f, EulerMath.ToEuler(rot).Y, 2);
    }

    [Fact]
    public void Placement_pan_offsets_in_the_camera_frame()
    {
        var (position, rotation) = CameraNav.Placement(0f, 90f, 10f, 2f, 1f, Vector3.Zero);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        Assert.Equal(2f, Vector3.Dot(position, right), 3);
        Assert.Equal(1f, position.Y, 3);
    }

    [Theory]
    [InlineData("Board", true)]
    [InlineData("Al", true)]
    [InlineData("Draggable", false)]
    [InlineData("Untagged", false)]
    [InlineData("board", false)]
    public void Scenery_is_tagged_Board_or_Al(string tag, bool expected)
    {
        using var world = new PlayWorld();
        var obj = world.Runtime.CreateObject("thing");
        obj.Tag = tag;
        Assert.Equal(expected, CameraNav.IsScenery(obj));
        Assert.False(CameraNav.IsScenery(null));
    }
}
