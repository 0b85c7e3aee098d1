namespace Engine.Rendering;

/// <summary>The sun: light along its object's forward axis, with soft shadows.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);

    public float Intensity { get; set; } = 1f;

    /// <summary>Light from the sky on surfaces facing up.</summary>
    public Color AmbientSky { get; set; } = new(0.5f, 0.54f, 0.62f);

    /// <summary>Light bounced from the ground on surfaces facing down.</summary>
    public Color AmbientGround { get; set; } = new(0.3f, 0.27f, 0.24f);

    public bool Shadows { get; set; } = true;

    /// <summary>How dark shadows are, 0 (none) to 1 (no direct light at all).</summary>
    public float ShadowStrength { get; set; } = 0.85f;

    /// <summary>Direction the light travels, in world space.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    /// <summary>The first active light of the runtime, or null.</summary>
    public static DirectionalLight? GetMain(Runtime runtime) => runtime.FindObjectOfType<DirectionalLight>();
}
