using System.Numerics;
using Engine;

namespace Game.Tests.Interaction;

public class SpinTests : IDisposable
{
    private readonly PlayWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Rotate_camera_circles_its_target_at_its_speed()
    {
        var target = world.Runtime.CreateObject("Target");
        target.Transform.Position = new Vector3(2f, 0f, 0f);
        var cam = world.Runtime.CreateObject("Cam");
        cam.Transform.Position = new Vector3(2f, 3f, -10f);
        cam.Transform.LookAt(target.Transform.Position);
        var spin = cam.AddComponent<WRotateCamera>(c =>
        {
            c.target = target;
            c.speed = 30f;
        });
        var yawBefore = cam.Transform.EulerAngles.Y;

        world.Step(60); // one second at 60 frames a second, one update each

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -30f * MathF.PI / 180f);
        var expected = target.Transform.Position + Vector3.Transform(new Vector3(0f, 3f, -10f), turn);
        Assert.True(Vector3.Distance(expected, cam.Transform.Position) < 1e-3f, $"{cam.Transform.Position} vs {expected}");
        Assert.Equal(EulerMath.WrapSigned(yawBefore - 30f), EulerMath.WrapSigned(cam.Transform.EulerAngles.Y), 2);
        Assert.NotNull(spin);
    }

    [Fact]
    public void Rotate_camera_without_target_stays_put()
    {
        var cam = world.Runtime.CreateObject("Cam");
        cam.Transform.Position = new Vector3(0f, 1f, -5f);
        cam.AddComponent<WRotateCamera>(c => c.speed = 90f);
        world.Step(10);
        Assert.Equal(new Vector3(0f, 1f, -5f), cam.Transform.Position);
    }

    [Fact]
    public void UI_rotate_spins_about_its_own_forward_axis_under_a_parent()
    {
        var parent = world.Runtime.CreateObject("Panel");
        var icon = world.Runtime.CreateObject("Spinner", parent.Transform);
        icon.AddComponent<UIRotate>(c => c.speed = 90f);
        world.Step(30);
        var z = EulerMath.ToEuler(icon.Transform.LocalRotation).Z;
        Assert.Equal(45f, z, 2); // half a second at 90 degrees a second
        Assert.Equal(0f, EulerMath.WrapSigned(EulerMath.ToEuler(icon.Transform.LocalRotation).X), 3);

        parent.SetActive(false);
        world.Step(30);
        Assert.Equal(45f, EulerMath.ToEuler(icon.Transform.LocalRotation).Z, 2);
    }

    /// <summary>Runs one frame's step on demand, as the engine would if it reached an object whose branch is off.</summary>
    private sealed class SteppedRotate : UIRotate
    {
        public void Tick() => Update();
    }

    [Fact]
    public void UI_rotate_follows_the_parents_own_flag_not_its_ancestors()
    {
        var grandparent = world.Runtime.CreateObject("Canvas");
        var parent = world.Runtime.CreateObject("Panel", grandparent.Transform);
        var icon = world.Runtime.CreateObject("Spinner", parent.Transform);
        var spin = icon.AddComponent<SteppedRotate>(c => c.speed = 90f);
        world.Step(); // a frame time to step with
        var step = 90f * world.Runtime.Time.DeltaTime;
        float Z() => EulerMath.ToEuler(icon.Transform.LocalRotation).Z;

        // The parent's own flag on, an ancestor off: it spins.
        grandparent.SetActive(false);
        var before = Z();
        spin.Tick();
        Assert.Equal(before + step, Z(), 3);

        // The parent's own flag off, every ancestor on: it stays.
        grandparent.SetActive(true);
        parent.SetActive(false);
        before = Z();
        spin.Tick();
        Assert.Equal(before, Z(), 5);
    }

    [Fact]
    public void UI_rotate_without_a_parent_does_nothing()
    {
        var icon = world.Runtime.CreateObject("Spinner");
        icon.AddComponent<UIRotate>(c => c.speed = 90f);
        world.Step(30);
        Assert.Equal(Quaternion.Identity, icon.Transform.LocalRotation);
    }
}
