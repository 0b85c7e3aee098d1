using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class RigidbodyTests
{
    private static Rigidbody FreeBody(TestWorld w, Vector3 position, bool useGravity = false, float mass = 30f)
    {
        var obj = w.Runtime.CreateObject("body");
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>();
        return obj.AddComponent<Rigidbody>(r =>
        {
            r.Mass = mass;
            r.UseGravity = useGravity;
        });
    }

    [Fact]
    public void Force_changes_velocity_by_f_over_m_times_step_in_the_next_step_only()
    {
        using var w = new TestWorld();
        var body = FreeBody(w, new Vector3(0, 50, 0));
        w.RunPhysicsSteps(1);

        body.AddForce(new Vector3(4800, 0, 0));
        Assert.Equal(Vector3.Zero, body.Velocity); // a force acts over the step, not at the call
        w.RunPhysicsSteps(1);
        Assert.Equal(4800f / 30f * Clock.FixedDeltaTime, body.Velocity.X, 3);

        w.RunPhysicsSteps(1);
        Assert.Equal(3.2f, body.Velocity.X, 2); // no force in the step after
    }

    [Fact]
    public void Force_waits_for_a_step_across_frames_that_run_none()
    {
        using var w = new TestWorld();
        var body = FreeBody(w, new Vector3(0, 50, 0));
        body.AddForce(new Vector3(0, 0, 600));
        w.Runtime.Step(0.01f); // not enough time for a step
        Assert.Equal(0f, body.Velocity.Z);
        w.Runtime.Step(0.01f);
        Assert.Equal(600f / 30f * Clock.FixedDeltaTime, body.Velocity.Z, 3);
    }

    [Fact]
    public void Impulse_changes_velocity_at_once()
    {
        using var w = new TestWorld();
        var body = FreeBody(w, new Vector3(0, 50, 0));
        body.AddForce(new Vector3(0, 0, 60), ForceMode.Impulse);
        Assert.Equal(2f, body.Velocity.Z, 4);
        w.RunPhysicsSteps(1);
        Assert.Equal(2f, body.Velocity.Z, 2);
    }

    [Fact]
    public void Gravity_switch_acts_in_the_next_step_and_a_new_body_falls_in_its_first()
    {
        using var w = new TestWorld();
        var body = FreeBody(w, new Vector3(0, 100, 0), useGravity: true);
        var g = 9.81f * Clock.FixedDeltaTime;
        w.RunPhysicsSteps(1);
        Assert.Equal(-g, body.Velocity.Y, 2);

        body.UseGravity = false;
        w.RunPhysicsSteps(1);
        Assert.Equal(-g, body.Velocity.Y, 2);

        body.UseGravity = true;
        w.RunPhysicsSteps(1);
        Assert.Equal(-2 * g, body.Velocity.Y, 2);
    }

    [Theory]
    [InlineData("force")]
    [InlineData("impulse")]
    [InlineData("teleport")]
    [InlineData("velocity")]
    [InlineData("new body")]
    public void A_world_with_nothing_awake_skips_its_steps_until_something_changes(string change)
    {
        using var w = new TestWorld();
        var physics = w.Runtime.Physics;
        TowerFixture.CreateBoard(w.Runtime);
        var body = FreeBody(w, new Vector3(0, 0.5f, 0), useGravity: true);
        Assert.True(new Engine.Hosting.HeadlessHost(w.Runtime, Clock.FixedDeltaTime).RunUntil(() => body.IsSleeping, 500));
        var rest = body.Transform.Position;
        var skipped = physics.SkippedSteps;
        w.RunPhysicsSteps(20);
        Assert.Equal(skipped + 20, physics.SkippedSteps);
        Assert.Equal(rest, body.Transform.Position);

        Transform moved = body.Transform;
        switch (change)
        {
            case "force":
                body.AddForce(new Vector3(3000, 0, 0));
                break;
            case "impulse":
                body.AddForce(new Vector3(60, 0, 0), ForceMode.Impulse);
                break;
            case "teleport":
                body.Transform.Position += new Vector3(0, 2, 0);
                rest = body.Transform.Position;
                break;
            case "velocity":
                body.Velocity = new Vector3(2, 0, 0);
                break;
            default:
                moved = FreeBody(w, new Vector3(3, 2, 0), useGravity: true).Transform;
                rest = moved.Position;
                break;
        }
        w.RunPhysicsSteps(10);
        Assert.Equal(skipped + 20, physics.SkippedSteps);
        Assert.True(Vector3.Distance(rest, moved.Position) > 0.05f, $"{change}: still at {moved.Position}");
    }

    [Fact]
    public void Sleeping_body_reports_no_velocity_and_a_force_or_a_teleport_wakes_it()
    {
        using var w = new TestWorld();
        TowerFixture.CreateBoard(w.Runtime);
        var body = FreeBody(w, new Vector3(0, 0.5f, 0), useGravity: true);
        Assert.True(new Engine.Hosting.HeadlessHost(w.Runtime, Clock.FixedDeltaTime).RunUntil(() => body.IsSleeping, 500));
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);

        body.AddForce(new Vector3(3000, 0, 0));
        Assert.False(body.IsSleeping);
        w.RunPhysicsSteps(1);
        Assert.True(body.Velocity.X > 1.5f, $"velocity {body.Velocity}");

        Assert.True(new Engine.Hosting.HeadlessHost(w.Runtime, Clock.FixedDeltaTime).RunUntil(() => body.IsSleeping, 1000));
        body.Transform.Position += new Vector3(0, 3, 0);
        Assert.False(body.IsSleeping);
        var lifted = body.Transform.Position.Y;
        w.RunPhysicsSteps(5);
        Assert.True(body.Transform.Position.Y < lifted, "a teleported body falls again");
    }

    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(1f / 30f, 1f)]
    [InlineData(0.05f, 1f)]
    [InlineData(0.1f, 1f)]
    [InlineData(1f / 60f, 3f)]
    public void Slow_frames_run_at_most_two_steps_and_game_time_slows_with_them(float frameTime, float timeScale)
    {
        using var w = new TestWorld();
        FreeBody(w, new Vector3(0, 100, 0), useGravity: true);
        var physics = w.Runtime.Physics;
        w.Runtime.Time.TimeScale = timeScale;
        w.Runtime.Time.MaxDeltaTime = physics.MaxStepsPerFrame * Clock.FixedDeltaTime; // as the window host sets it
        var most = 0L;
        for (var i = 0; i < 300; i++)
        {
            var before = physics.StepCount;
            w.Runtime.Step(frameTime);
            most = Math.Max(most, physics.StepCount - before);
        }
        Assert.InRange(most, 0, 2);
        // Game time is what physics simulated (give or take the part of a step still owed), never more.
        var simulated = physics.StepCount * Clock.FixedDeltaTime;
        Assert.InRange(w.Runtime.Time.Time - simulated, -1e-3, Clock.FixedDeltaTime);
        Assert.InRange(w.Runtime.Time.Time, 0, 300 * Math.Min(frameTime * timeScale, 0.04f) + 1e-3);
        Assert.Equal(300 * frameTime, w.Runtime.Time.UnscaledTime, 3);
    }

    [Fact]
    public void Time_scale_zero_stops_physics_and_a_long_frame_runs_a_capped_number_of_steps()
    {
        using var w = new TestWorld();
        var body = FreeBody(w, new Vector3(0, 100, 0), useGravity: true);
        var physics = w.Runtime.Physics;

        w.Runtime.Time.TimeScale = 0f;
        w.Step(30);
        Assert.Equal(0, physics.StepCount);
        Assert.Equal(100f, body.Transform.Position.Y);

        w.Runtime.Time.TimeScale = 1f;
        w.Runtime.Step(1f / 60f);
        w.Runtime.Step(1f / 60f);
        Assert.Equal(1, physics.StepCount); // 0.033 s: one step, the rest carried over
        w.Runtime.Step(1f / 60f);
        Assert.Equal(2, physics.StepCount);

        w.Runtime.Step(2f);
        Assert.Equal(2 + physics.MaxStepsPerFrame, physics.StepCount);

        w.Runtime.Step(Clock.FixedDeltaTime);
        Assert.Equal(3 + physics.MaxStepsPerFrame, physics.StepCount); // the dropped time is not made up later
    }

    [Fact]
    public void Written_transform_moves_the_body_and_the_body_writes_back_after_each_step()
    {
        using var w = new TestWorld();
        var body = FreeBody(w, new Vector3(0, 10, 0), useGravity: true);
        w.RunPhysicsSteps(3);
        Assert.True(body.Transform.Position.Y < 10f);

        body.Transform.Position = new Vector3(5, 20, -3);
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        w.RunPhysicsSteps(1);
        var p = body.Transform.Position;
        Assert.Equal(5f, p.X, 3);
        Assert.Equal(-3f, p.Z, 3);
        Assert.InRange(p.Y, 19.9f, 20f);
        var angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(body.Transform.Rotation.W), 0f, 1f));
        Assert.Equal(0.5f, angle, 3);
    }

    [Fact]
    public void Removing_the_rigid_body_leaves_a_static_collider_and_disabling_the_collider_removes_it()
    {
        using var w = new TestWorld();
        var body = FreeBody(w, new Vector3(0, 10, 0), useGravity: true);
        var collider = body.GetComponent<BoxCollider>()!;
        Assert.Same(body, collider.AttachedRigidbody);

        body.Enabled = false;
        Assert.Null(collider.AttachedRigidbody);
        w.RunPhysicsSteps(10);
        Assert.Equal(10f, body.Transform.Position.Y);
        Assert.Equal(1, w.Runtime.Physics.BodyCount);

        collider.Enabled = false;
        Assert.Equal(0, w.Runtime.Physics.BodyCount);
        var ray = new Ray(new Vector3(0, 20, 0), -Vector3.UnitY);
        Assert.False(w.Runtime.Physics.Raycast(ray, out _));

        collider.Enabled = true;
        body.Enabled = true;
        w.RunPhysicsSteps(10);
        Assert.True(body.Transform.Position.Y < 10f);

        w.Runtime.Destroy(body.SceneObject);
        w.Step();
        Assert.Equal(0, w.Runtime.Physics.BodyCount);
    }

    [Fact]
    public void Non_finite_input_is_ignored_with_a_warning()
    {
        using var w = new TestWorld();
        var body = FreeBody(w, new Vector3(0, 10, 0));
        body.AddForce(new Vector3(float.NaN, 0, 0));
        body.Velocity = new Vector3(0, float.PositiveInfinity, 0);
        body.Mass = float.NaN;
        w.RunPhysicsSteps(2);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(30f, body.Mass);
        Assert.Contains(w.Log, l => l.Contains("non-finite force"));
        Assert.Contains(w.Log, l => l.Contains("non-finite velocity"));
    }
}
