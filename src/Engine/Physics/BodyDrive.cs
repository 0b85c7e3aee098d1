using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A bounded pull towards a point, for a body that a hand holds (<see cref="Rigidbody.Drive"/>). Each fixed step the
/// body is given the velocity that would reach <see cref="Target"/> in <see cref="ResponseTime"/> seconds, at most
/// <see cref="MaxSpeed"/>, through an impulse of at most <see cref="MaxForce"/> × step: contacts push back as on any
/// body, so the held body slides along its neighbours, pushes them with a bounded force and stops where they hold.
/// </summary>
/// <param name="Target">World point the body's centre is pulled towards.</param>
/// <param name="MaxSpeed">Fastest the drive moves the body, in units per second.</param>
/// <param name="MaxForce">Strongest pull, in newtons.</param>
/// <param name="ResponseTime">Seconds in which the drive aims to close the distance; shorter is stiffer.</param>
public readonly record struct BodyDrive(Vector3 Target, float MaxSpeed, float MaxForce, float ResponseTime = BodyDrive.DefaultResponseTime)
{
    public const float DefaultResponseTime = 0.1f;

    /// <summary>Finite target, positive speed, force and response time.</summary>
    public bool IsValid =>
        JitterMath.IsFinite(Target) && float.IsFinite(MaxSpeed) && MaxSpeed > 0f && float.IsFinite(MaxForce) && MaxForce > 0f
        && float.IsFinite(ResponseTime) && ResponseTime > 0f;

    /// <summary>The impulse for one step of <paramref name="dt"/> seconds on a body of <paramref name="mass"/> at <paramref name="position"/> moving at <paramref name="velocity"/>.</summary>
    public Vector3 StepImpulse(Vector3 position, Vector3 velocity, float mass, float dt)
    {
        var want = (Target - position) / ResponseTime;
        var speed = want.Length();
        if (speed > MaxSpeed)
            want *= MaxSpeed / speed;
        var impulse = (want - velocity) * mass;
        var most = MaxForce * dt;
        var size = impulse.Length();
        return size > most ? impulse * (most / size) : impulse;
    }
}
