using System.Numerics;
using Engine.Hosting;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>Something with an alpha and a colour, like a UI graphic.</summary>
internal sealed class Swatch : Component, IHasAlpha, IHasColor
{
    public float Alpha { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;
}

/// <summary>A stand-in for a UI rectangle's anchored position.</summary>
internal sealed class Anchored : Component, IAnchored
{
    public Vector2 AnchoredPosition
    {
        get => new(AnchoredPosition3D.X, AnchoredPosition3D.Y);
        set => AnchoredPosition3D = new Vector3(value, AnchoredPosition3D.Z);
    }

    public Vector3 AnchoredPosition3D { get; set; }
}

/// <summary>Starts a tween from its first Update, to see when inside the frame it begins to move.</summary>
internal sealed class Starter : Component
{
    public Tween? Tween { get; private set; }

    protected internal override void Update()
    {
        Tween ??= Tweens.MoveLocal(Transform, new Vector3(10, 0, 0), 1f);
    }
}

internal static class Frames
{
    /// <summary>1/8 s: sums to whole seconds exactly, so cycle boundaries are hit on the frame.</summary>
    public const float Eighth = 0.125f;

    public static HeadlessHost EighthHost(this TestWorld w) => new(w.Runtime, Eighth);
}
