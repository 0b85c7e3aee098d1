using Engine;

/// <summary>
/// A tower's blocks by snapshot block id: the tower's children that carry a <see cref="WBlock"/>, in sibling order
/// as the template built them, so the same template gives the same ids on every machine. Captures their state and
/// lays a state back onto them. Call on the frame loop.
/// </summary>
public sealed class SnapshotBlocks
{
    private readonly SceneObject[] blocks;

    public SnapshotBlocks(Transform tower)
    {
        var list = new List<SceneObject>();
        foreach (var child in tower.Children)
        {
            if (child.SceneObject.GetComponent<WBlock>() is not null && list.Count < TowerSnapshot.MaxBlocks)
                list.Add(child.SceneObject);
        }
        blocks = list.ToArray();
    }

    public int Count => blocks.Length;

    /// <summary>The block with this id, or null when the id is out of range or the block is gone (destroyed, or taken out of the scene).</summary>
    public SceneObject? this[int id] => id >= 0 && id < blocks.Length && EngineObject.Alive(blocks[id]) && !blocks[id].IsDestroyRequested && blocks[id].ActiveSelf ? blocks[id] : null;

    /// <summary>The id of <paramref name="block"/>, or -1 when it is none of this tower's.</summary>
    public int IdOf(SceneObject? block) => block is null ? -1 : Array.IndexOf(blocks, block);

    /// <summary>Every block's world pose now; a destroyed block is written as gone, where it was last.</summary>
    public TowerSnapshot Capture(uint tick, TowerSnapshot? previous = null)
    {
        var states = new BlockState[blocks.Length];
        for (var i = 0; i < blocks.Length; i++)
        {
            var block = this[i];
            if (block is null)
                states[i] = (previous is not null && i < previous.Count ? previous.Blocks[i] : BlockState.Origin) with { Present = false };
            else
                states[i] = BlockState.From(block.Transform.Position, block.Transform.Rotation);
        }
        return new TowerSnapshot(tick, states);
    }
}
