namespace Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting for exactly the next fixed step: velocity changes by F / m × 0.02 in that step.</summary>
    Force,

    /// <summary>An impulse: velocity changes by J / m at once.</summary>
    Impulse,
}
