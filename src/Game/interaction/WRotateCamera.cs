using System.Numerics;
using Engine;

/// <summary>Circles its object around <see cref="target"/> at a steady <see cref="speed"/> in degrees per second, for showcase views.</summary>
public class WRotateCamera : Component
{
    public SceneObject? target;
    public float speed;

    protected override void Update()
    {
        if (!EngineObject.Alive(target))
            return;
        Transform.RotateAround(target.Transform.Position, Vector3.UnitY, -(speed * Time.DeltaTime));
    }
}
