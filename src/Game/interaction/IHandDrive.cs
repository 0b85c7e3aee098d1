using System.Numerics;
using Engine;

/// <summary>
/// What a hand's acts (<see cref="WBlockDrag"/>, whether the pointer, keys or a pad drive it) do to a block: on the
/// machine that runs the match, the block's own body (<see cref="BodyHandDrive"/>); on an online guest, intents sent
/// to the host, which applies them with the same rules (<see cref="IntentHandDrive"/>). Called on the frame loop.
/// </summary>
public interface IHandDrive
{
    /// <summary>The block was picked (marked, not yet held).</summary>
    void Picked(SceneObject block);

    /// <summary>The picked block was grabbed: it is held from now on.</summary>
    void Grabbed(SceneObject block);

    /// <summary>This frame's target for the held block's centre; the bounded pull moves it there.</summary>
    void Pull(SceneObject block, Vector3 target);

    /// <summary>The held block is let go.</summary>
    void LetGo(SceneObject block);
}
