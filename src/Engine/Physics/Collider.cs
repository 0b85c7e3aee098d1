namespace Engine.Physics;

/// <summary>A collision shape on a scene object; static without a rigid body, a trigger volume when flagged.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
