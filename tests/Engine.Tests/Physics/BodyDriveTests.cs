using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A bounded pull towards a point: speed and force capped, contacts still push back, cleared at once.</summary>
public class BodyDriveTests
{
    private static Rigidbody FreeBody(TestWorld w, Vector3 position, float mass = 10f)
    {
        var obj = w.Runtime.CreateObject("body");
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>();
        return obj.AddComponent<Rigidbody>(r =>
        {
            r.Mass = mass;
            r.UseGravity = false;
        });
    }

    [Fact]
    public void A_drive_accelerates_by_at_most_its_force_moves_no_faster_than_its_speed_and_stops_at_the_target()
    {
        using var w = new TestWorld();
        var body = FreeBody(w, new Vector3(0, 50, 0));
        body.Drive = new BodyDrive(new Vector3(10, 50, 0), MaxSpeed: 2f, MaxForce: 50f);
        w.RunPhysicsSteps(1);
        // 50 N on 10 kg for 0.02 s: 0.1 units a second in the first step, however far the target.
        Assert.Equal(0.1f, body.Velocity.X, 3);
        var fastest = 0f;
        for (var i = 0; i < 400; i++)
        {
            w.RunPhysicsSteps(1);
            fastest = MathF.Max(fastest, body.Velocity.Length());
        }
        Assert.InRange(fastest, 1.9f, 2.0001f);
        Assert.Equal(10f, body.SceneObject.Transform.Position.X, 1);
        Assert.True(body.Velocity.Length() < 0.05f);

        body.Drive = null;
        body.Velocity = new Vector3(1, 0, 0);
        w.RunPhysicsSteps(5);
        Assert.Equal(1f, body.Velocity.X, 3); // no pull once cleared
    }

    [Fact]
    public void A_drive_too_weak_for_what_holds_the_body_leaves_it_where_it_is()
    {
        using var w = new TestWorld();
        var wall = w.Runtime.CreateObject("wall");
        wall.Transform.Position = new Vector3(2, 50, 0);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 5, 5));
        var body = FreeBody(w, new Vector3(0, 50, 0));
        body.Drive = new BodyDrive(new Vector3(6, 50, 0), MaxSpeed: 3f, MaxForce: 200f);
        w.RunPhysicsSteps(200);
        // It is stopped by the wall's face (at 1.5 from the wall's middle, less half its own width) and never passes it.
        Assert.InRange(body.SceneObject.Transform.Position.X, 0.9f, 1.05f);
    }

    [Theory]
    [InlineData(float.NaN, 1f, 1f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1f, 1f, -1f)]
    [InlineData(1f, float.PositiveInfinity, 1f)]
    public void An_invalid_drive_is_ignored_with_a_warning(float x, float speed, float force)
    {
        using var w = new TestWorld();
        var body = FreeBody(w, new Vector3(0, 50, 0));
        body.Drive = new BodyDrive(new Vector3(x, 50, 0), speed, force);
        Assert.Null(body.Drive);
        Assert.Contains(w.Log, l => l.Contains("invalid drive"));
    }
}
