namespace Engine.Physics;

/// <summary>Surface response of a collider. Where two bodies touch, the higher friction and the higher restitution apply.</summary>
public readonly record struct PhysicsMaterial
{
    public PhysicsMaterial(float friction, float restitution)
    {
        Friction = float.IsFinite(friction) ? MathF.Max(0f, friction) : Default.Friction;
        Restitution = float.IsFinite(restitution) ? Math.Clamp(restitution, 0f, 1f) : 0f;
    }

    /// <summary>Moderate friction and no bounce.</summary>
    public static PhysicsMaterial Default => new(0.6f, 0f);

    /// <summary>Friction coefficient, 0 or more.</summary>
    public float Friction { get; }

    /// <summary>Bounciness, 0 (none) to 1 (fully elastic).</summary>
    public float Restitution { get; }
}
