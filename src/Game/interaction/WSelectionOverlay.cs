using Engine;
using Engine.Rendering;

/// <summary>
/// Lays a seat's selection overlay over a chosen block: the block's shape, a little larger, in the seat's colour.
/// The overlay becomes the block's first child so that the fall detector can take it off a fallen block.
/// </summary>
public static class WSelectionOverlay
{
    /// <summary>The mark of the seat named "Player1": a light blue veil the block's own look shows through.</summary>
    public static readonly Color Blue = new(0.15f, 0.45f, 1f, 0.5f);

    /// <summary>The mark of every other seat: a light red veil.</summary>
    public static readonly Color Red = new(1f, 0.25f, 0.15f, 0.5f);

    /// <summary>The human seat named "Player1" marks blue; every other seat red.</summary>
    public static Color SeatColor(string seatName) => seatName == "Player1" ? Blue : Red;

    /// <summary>Places <paramref name="overlay"/> on <paramref name="block"/> at <paramref name="scale"/> times its size; meshes[0] for box blocks, [1] for cylinders.</summary>
    public static void Lay(SceneObject overlay, SceneObject block, IReadOnlyList<Mesh> meshes, float scale, Color color)
    {
        var o = overlay.Transform;
        var b = block.Transform;
        o.SetParent(null, worldPositionStays: true);
        var renderer = overlay.GetComponent<MeshRenderer>();
        var shape = block.GetComponent<WBlock>()?.blockType;
        var meshIndex = shape switch
        {
            WBlock.BlockType.eCube => 0,
            WBlock.BlockType.eCylinder => 1,
            _ => -1,
        };
        if (renderer is not null && meshIndex >= 0 && meshIndex < meshes.Count)
            renderer.Mesh = meshes[meshIndex];
        o.Position = b.Position;
        o.LocalScale = b.LocalScale * scale;
        o.Rotation = b.Rotation;
        o.SetParent(b, worldPositionStays: true);
        o.SetAsFirstSibling();
        if (renderer is not null)
            renderer.Material.Color = color;
    }

    /// <summary>
    /// Lays <paramref name="mark"/> over <paramref name="block"/> without making it a child (a hover mark must never
    /// be the first child the fall detector takes for the selection overlay); call again while the block moves.
    /// </summary>
    public static void Follow(SceneObject mark, SceneObject block, IReadOnlyList<Mesh> meshes, float scale)
    {
        var o = mark.Transform;
        var b = block.Transform;
        if (o.Parent is not null)
            o.SetParent(null, worldPositionStays: true);
        var renderer = mark.GetComponent<MeshRenderer>();
        var meshIndex = block.GetComponent<WBlock>()?.blockType == WBlock.BlockType.eCylinder ? 1 : 0;
        if (renderer is not null && meshIndex < meshes.Count && !ReferenceEquals(renderer.Mesh, meshes[meshIndex]))
            renderer.Mesh = meshes[meshIndex];
        // Written only when the block moved: a transform written every frame, even unchanged, keeps the 3D view
        // from being reused while the pointer rests on a block.
        var size = b.LossyScale * scale;
        if (o.Position != b.Position || o.Rotation != b.Rotation)
            o.SetPositionAndRotation(b.Position, b.Rotation);
        if (o.LocalScale != size)
            o.LocalScale = size;
    }

    /// <summary>Puts a mark out of sight.</summary>
    public static void Park(SceneObject mark)
    {
        mark.Transform.SetParent(null, worldPositionStays: true);
        mark.Transform.Position = WCollisionCheck.OverlayParking;
    }
}
