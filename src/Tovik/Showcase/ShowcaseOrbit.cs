using System.Numerics;
using Engine;

namespace Tovik.Showcase;

/// <summary>Circles the camera around a target at a steady pace, looking at it.</summary>
public sealed class ShowcaseOrbit : Component
{
    public Vector3 Target { get; set; }

    public float Distance { get; set; } = 17f;

    public float Height { get; set; } = 6f;

    /// <summary>Degrees per second.</summary>
    public float Speed { get; set; } = 12f;

    public float Angle { get; set; } = 200f;

    protected override void Awake() => Place();

    protected override void LateUpdate()
    {
        Angle = EulerMath.Wrap(Angle + Speed * Time.DeltaTime);
        Place();
    }

    private void Place()
    {
        var rad = Angle * MathF.PI / 180f;
        Transform.Position = Target + new Vector3(MathF.Sin(rad) * Distance, Height, MathF.Cos(rad) * Distance);
        Transform.LookAt(Target);
    }
}
