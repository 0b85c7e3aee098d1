namespace Engine.Rendering;

/// <summary>Draws a mesh at its object's transform with a material.</summary>
public sealed class MeshRenderer : Component
{
    private Material sharedMaterial = new();
    private Material? ownMaterial;

    public Mesh Mesh { get; set; } = Mesh.Box;

    /// <summary>The material as assigned; changing it changes every renderer that shares it.</summary>
    public Material SharedMaterial
    {
        get => ownMaterial ?? sharedMaterial;
        set
        {
            sharedMaterial = value ?? throw new ArgumentNullException(nameof(value));
            ownMaterial = null;
        }
    }

    /// <summary>This renderer's own material: a copy of the shared one made on first use, so edits touch no other renderer.</summary>
    public Material Material
    {
        get => ownMaterial ??= sharedMaterial.Clone();
        set => ownMaterial = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool HasOwnMaterial => ownMaterial is not null;

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The renderer should be drawn this frame.</summary>
    public bool IsVisible => IsAlive && IsActiveAndEnabled;

    public Bounds WorldBounds => Mesh.LocalBounds.Transformed(Transform.LocalToWorld);
}
