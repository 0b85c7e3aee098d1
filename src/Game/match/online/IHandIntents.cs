using System.Numerics;

/// <summary>
/// What a hand does to the tower, as intents: pick a block, grab it, drag it towards a target, let go. A player's
/// hand on the host applies them (<see cref="WIntentHand"/>); a guest's hand sends them to the host. Block ids are
/// snapshot ids (<see cref="SnapshotBlocks"/>).
/// </summary>
public interface IHandIntents
{
    /// <summary>The tower's blocks by id, once the tower is built.</summary>
    SnapshotBlocks? Blocks { get; }

    void Pick(int block);

    void Grab(int block);

    /// <summary>Where the held block's centre should go (world position; its height is kept).</summary>
    void Drag(Vector3 target);

    void Release();
}
