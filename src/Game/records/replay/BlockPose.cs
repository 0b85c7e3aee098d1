using System.Numerics;

/// <summary>Where one block is at one step of a replay; a removed block has fallen off the board.</summary>
public struct BlockPose
{
    public Vector3 Position;
    public Quaternion Rotation;
    public bool Removed;
}
