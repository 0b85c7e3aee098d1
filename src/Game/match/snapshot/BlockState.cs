using System.Numerics;

/// <summary>
/// One tower block's state as it travels and is stored: position and rotation quantised to whole numbers, and
/// whether the block is still in the match (a block that reached the floor is gone). Quantised values compare
/// exactly, so a sender and a receiver agree bit for bit on what changed.
/// </summary>
public readonly record struct BlockState(int X, int Y, int Z, short Qx, short Qy, short Qz, short Qw, bool Present)
{
    /// <summary>Position steps per world unit: a step of 1/4096, at most 0.12 mm off.</summary>
    public const float PositionScale = 4096f;

    /// <summary>Rotation component steps per unit.</summary>
    public const float RotationScale = 32767f;

    /// <summary>Farthest a block's coordinate may be from the origin, the same bound templates have.</summary>
    public const float MaxCoordinate = 10000f;

    /// <summary>Largest quantised coordinate.</summary>
    public const int MaxQuantisedCoordinate = (int)(MaxCoordinate * PositionScale);

    /// <summary>The state every block starts from when a full state is written: at the origin, unturned, present.</summary>
    public static BlockState Origin => new(0, 0, 0, 0, 0, 0, (short)RotationScale, true);

    public Vector3 Position => new(X / PositionScale, Y / PositionScale, Z / PositionScale);

    /// <summary>The rotation, normalised (quantising leaves its length a little off 1).</summary>
    public Quaternion Rotation
    {
        get
        {
            var q = new Quaternion(Qx / RotationScale, Qy / RotationScale, Qz / RotationScale, Qw / RotationScale);
            var length = q.Length();
            return length > 1e-6f ? Quaternion.Normalize(q) : Quaternion.Identity;
        }
    }

    /// <summary>
    /// Quantises a pose. Coordinates beyond <see cref="MaxCoordinate"/> are clamped and a non-finite one reads as 0
    /// (physics that blew up must not make the message unreadable); the rotation is kept with w ≥ 0, since q and −q
    /// are the same turn, and a degenerate one becomes the identity.
    /// </summary>
    public static BlockState From(Vector3 position, Quaternion rotation, bool present = true)
    {
        var length = rotation.Length();
        if (!float.IsFinite(length) || length < 1e-6f)
            rotation = Quaternion.Identity;
        else
            rotation = Quaternion.Normalize(rotation);
        if (rotation.W < 0f)
            rotation = -rotation;
        return new BlockState(
            Coordinate(position.X), Coordinate(position.Y), Coordinate(position.Z),
            Component(rotation.X), Component(rotation.Y), Component(rotation.Z), Component(rotation.W), present);
    }

    /// <summary>Same position, to the step.</summary>
    public bool SamePosition(in BlockState other) => X == other.X && Y == other.Y && Z == other.Z;

    /// <summary>Same rotation, to the step.</summary>
    public bool SameRotation(in BlockState other) => Qx == other.Qx && Qy == other.Qy && Qz == other.Qz && Qw == other.Qw;

    private static int Coordinate(float value) =>
        float.IsFinite(value) ? (int)MathF.Round(Math.Clamp(value, -MaxCoordinate, MaxCoordinate) * PositionScale) : 0;

    private static short Component(float value) => (short)MathF.Round(Math.Clamp(value, -1f, 1f) * RotationScale);
}
