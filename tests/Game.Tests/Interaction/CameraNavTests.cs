using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Interaction;

/// <summary>The orbit rig on a real camera and physics scene, driven by scripted touches.</summary>
public class CameraNavTests : IDisposable
{
    private readonly PlayWorld world = new();
    private readonly TowerRig rig;
    private readonly CameraNav nav;

    public CameraNavTests()
    {
        rig = new TowerRig(world, 6);
        nav = rig.Nav;
        world.Step(); // first frame: the rig takes its angles and radius from the camera
    }

    public void Dispose() => world.Dispose();

    private Vector3 CameraPosition => rig.CameraObject.Transform.Position;

    /// <summary>A screen point over empty sky, above the tower.</summary>
    private static Vector2 Sky => new(100f, 700f);

    [Fact]
    public void First_frame_takes_yaw_pitch_and_radius_from_the_camera()
    {
        var expected = Vector3.Distance(new Vector3(0f, 4.8f, -12f), new Vector3(0f, 1.8f, 0f));
        Assert.Equal(expected, nav.distance, 3);
        Assert.Equal(0f, EulerMath.WrapSigned(nav.x), 3);
        Assert.Equal(MathF.Atan2(3f, 12f) * 180f / MathF.PI, nav.y, 2);
        // Placement reproduces the camera where the scene put it.
        Assert.True(Vector3.Distance(new Vector3(0f, 4.8f, -12f), CameraPosition) < 1e-3f);
    }

    [Fact]
    public void One_finger_moving_over_open_space_turns_the_camera()
    {
        world.Input.MovePointer(Sky);
        world.Input.PressButton(); // the held button is touch 0
        world.Step();
        var x0 = nav.x;
        var y0 = nav.y;
        for (var i = 0; i < 10; i++)
        {
            world.Input.MovePointer(world.Input.PointerPosition + new Vector2(10f, -4f));
            world.Step();
        }
        // "Mouse X" is 10 px x 0.1 a frame, "Mouse Y" -0.4; 45 degrees per unit per second.
        var dt = world.Host.FrameTime;
        Assert.Equal(x0 + 10 * 1f * 45f * dt, nav.x, 3);
        Assert.Equal(y0 + 10 * 0.4f * 45f * dt, nav.y, 3);
        var (position, _) = CameraNav.Placement(nav.y, nav.x, nav.distance, 0f, 0f, rig.CamTarget.Transform.Position);
        Assert.True(Vector3.Distance(position, CameraPosition) < 1e-3f);
        world.Input.ReleaseButton();
    }

    [Fact]
    public void A_still_finger_and_the_mouse_alone_do_not_turn()
    {
        world.Input.MovePointer(Sky);
        world.Input.PressButton();
        world.Step(5);
        Assert.Equal(0f, EulerMath.WrapSigned(nav.x), 3);
        world.Input.ReleaseButton();
        world.Input.PointerIsTouch = false;
        world.Input.PressButton();
        for (var i = 0; i < 5; i++)
        {
            world.Input.MovePointer(world.Input.PointerPosition + new Vector2(20f, 0f));
            world.Step();
        }
        Assert.Equal(0f, EulerMath.WrapSigned(nav.x), 3);
    }

    [Theory]
    [InlineData("Board")]
    [InlineData("Al")]
    public void A_finger_on_scenery_leaves_the_camera_alone_even_if_the_target_moves(string tag)
    {
        var wall = world.Runtime.CreateObject("Scenery");
        wall.Tag = tag;
        wall.Transform.Position = new Vector3(-4f, 3f, 0f);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 1f, 1f));
        nav.x = 370f; // would be clamped to 10 if the frame went on
        var before = CameraPosition;
        world.Input.MovePointer(rig.Screen(wall.Transform.Position));
        world.Input.PressButton();
        world.Step();
        for (var i = 0; i < 5; i++)
        {
            rig.CamTarget.Transform.Position += new Vector3(0.2f, 0f, 0f);
            world.Input.MovePointer(world.Input.PointerPosition + new Vector2(0f, 0.5f));
            world.Step();
        }
        Assert.Equal(370f, nav.x);
        Assert.Equal(before, CameraPosition);

        // The finger lifted: the next frame clamps and re-places again.
        world.Input.ReleaseButton();
        world.Step(2);
        Assert.Equal(10f, nav.x, 3);
        Assert.NotEqual(before, CameraPosition);
    }

    [Fact]
    public void The_board_rule_looks_only_100_units_along_the_ray()
    {
        var far = world.Runtime.CreateObject("FarBoard");
        far.Tag = "Board";
        far.Transform.Position = rig.CameraObject.Transform.Position + rig.CameraObject.Transform.Forward * 150f;
        far.AddComponent<BoxCollider>(c => c.Size = new Vector3(40f, 40f, 1f));
        rig.CamTarget.Transform.Position = new Vector3(50f, 0f, 0f); // keep the tower out of the ray
        world.Step();
        world.Input.MovePointer(rig.Screen(far.Transform.Position));
        world.Input.PressButton();
        world.Step();
        var x0 = nav.x;
        world.Input.MovePointer(world.Input.PointerPosition + new Vector2(10f, 0f));
        world.Step();
        Assert.NotEqual(x0, nav.x);
    }

    [Fact]
    public void Two_fingers_pinch_the_radius_within_its_limits()
    {
        nav.distance = 10f;
        world.Input.SetTouch(0, new Vector2(500f, 300f));
        world.Input.SetTouch(1, new Vector2(700f, 300f));
        world.Step();
        Assert.Equal(10f, nav.distance, 4);
        world.Input.SetTouch(1, new Vector2(710f, 300f));
        world.Step();
        Assert.Equal(9f, nav.distance, 4);
        Assert.Equal(9f, Vector3.Distance(CameraPosition, rig.CamTarget.Transform.Position), 3);
        world.Input.SetTouch(1, new Vector2(900f, 300f));
        world.Step();
        Assert.Equal(nav.minDistance, nav.distance);
        world.Input.SetTouch(0, new Vector2(100f, 300f));
        world.Input.SetTouch(1, new Vector2(101f, 300f));
        world.Step();
        Assert.Equal(nav.maxDistance, nav.distance);
    }

    [Fact]
    public void Pitch_never_leaves_its_limits()
    {
        world.Input.MovePointer(Sky);
        world.Input.PressButton();
        world.Step();
        for (var i = 0; i < 40; i++)
        {
            world.Input.MovePointer(world.Input.PointerPosition + new Vector2(0f, -30f));
            world.Step();
            Assert.InRange(nav.y, 0f, 85f);
        }
        Assert.Equal(85f, nav.y);
        for (var i = 0; i < 80; i++)
        {
            world.Input.MovePointer(world.Input.PointerPosition + new Vector2(0f, 30f));
            world.Step();
            Assert.InRange(nav.y, 0f, 85f);
        }
        Assert.Equal(0f, nav.y);
        world.Input.ReleaseButton();
    }

    [Theory]
    [InlineData(370f, 10f)]
    [InlineData(-365f, -5f)]
    public void Yaw_is_brought_back_on_the_next_frame(float yaw, float expected)
    {
        nav.x = yaw;
        world.Step();
        Assert.Equal(expected, nav.x, 3);
    }

    [Fact]
    public void Locked_camera_stays_exactly_where_it_is()
    {
        nav.isPossible = false;
        var before = CameraPosition;
        var rotation = rig.CameraObject.Transform.Rotation;
        rig.CamTarget.Transform.Position += new Vector3(1f, 0f, 0f);
        nav.Cam_event(8f, 90f, 10f, new Vector3(2f, 1f, 0f), true, 0f, 0f, 0.5f);
        world.StepSeconds(1f);
        Assert.Equal(before, CameraPosition);
        Assert.Equal(rotation, rig.CameraObject.Transform.Rotation);
        Assert.Equal(90f, nav.x, 3); // the scripted values still move

        nav.isPossible = true;
        world.Step();
        Assert.True(Vector3.Distance(CameraNav.Placement(10f, 90f, 8f, 0f, 0f, new Vector3(2f, 1f, 0f)).Position, CameraPosition) < 1e-3f);
    }

    [Fact]
    public void Scripted_move_turns_the_long_way_ignores_touches_and_then_hands_back_control()
    {
        nav.x = 350f;
        world.Step();
        var to = new Vector3(1f, 2f, 0f);
        nav.Cam_event(nav.distance, 10f, 0f, to, true, 0f, 0f, 2f);
        Assert.True(nav.isComputerUse);

        // Halfway the yaw is near 180: 350 down to 10 through 340 degrees.
        world.StepSeconds(1f);
        Assert.InRange(nav.x, 170f, 190f);

        // Touches during the move change nothing but the tween.
        world.Input.MovePointer(Sky);
        world.Input.PressButton();
        world.Step();
        var mid = nav.x;
        world.Input.MovePointer(Sky + new Vector2(50f, 0f));
        world.Step();
        Assert.True(nav.x < mid, "the yaw keeps following the tween down");

        world.Input.ReleaseButton();
        world.StepSeconds(1.1f);
        Assert.False(nav.isComputerUse);
        Assert.Equal(10f, nav.x, 3);
        Assert.Equal(0f, nav.y, 3);
        Assert.True(Vector3.Distance(to, rig.CamTarget.Transform.Position) < 1e-4f);

        // Control is back: a moving finger turns again.
        world.Input.MovePointer(Sky);
        world.Input.PressButton();
        world.Step();
        world.Input.MovePointer(Sky + new Vector2(10f, 0f));
        world.Step();
        Assert.Equal(10f + 45f * world.Host.FrameTime, nav.x, 3);
    }

    [Fact]
    public void Scripted_move_without_target_change_keeps_touch_off()
    {
        nav.Cam_event(12f, 30f, 20f, Vector3.Zero, false, 1f, 0.5f, 0.5f);
        world.StepSeconds(1f);
        Assert.True(nav.isComputerUse);
        Assert.Equal(12f, nav.distance, 3);
        Assert.Equal(1f, nav.panPosX, 3);
        Assert.Equal(0.5f, nav.panPosY, 3);
    }
}
