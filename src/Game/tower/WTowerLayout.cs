using System.Numerics;

/// <summary>
/// The tower's figures, in one place for the match room, the template generator (tools/MatchAssets links this
/// file) and the tests' tower rig. Blocks are 1 wide x 0.6 high x 3 long (long along their forward axis), three
/// side by side to a floor, each floor turned a quarter turn against the one below. Neighbours start 0.01 apart and
/// every floor 0.005 lower than exact stacking (the first one 0.005 into the board), so the bodies begin in light
/// contact instead of sinking in over the first second. Plain numbers only, so the generator needs no engine.
/// </summary>
public static class WTowerLayout
{
    public const float BlockWidth = 1f;
    public const float BlockHeight = 0.6f;
    public const float BlockLength = 3f;
    public const float Gap = 0.01f;
    public const float Sink = 0.005f;
    public const int BlocksPerFloor = 3;

    /// <summary>
    /// Light enough that the computer's pushes (one step of 2000 to 5600 on these towers, a rule of the game) get
    /// a block out with room to spare: a push gives a block F / m × 0.02 of speed and it slides about
    /// v² / (2 μ g (1 + 2 × load)), so the distance goes with 1 / m². At 30, about one push in ten stopped short of
    /// leaving its floor (mostly 2 to 2.9 units of the 3 needed) and hung the turn; at 10 every push measured on
    /// every template came out and the tower shook less, as the block is gone before its friction drags the floors
    /// around it. A tower at rest does not depend on the mass: every block has the same, and weight and contact
    /// forces scale together.
    /// </summary>
    public const float BlockMass = 10f;

    /// <summary>Low, so one push slides a block out of its floor; the board's grip holds the bottom floor.</summary>
    public const float BlockFriction = 0.02f;

    public const float BoardFriction = 0.6f;

    /// <summary>The board's side: square, with room around the 3 x 3 footprint of the tower.</summary>
    public const float BoardSize = 3.6f;

    /// <summary>A box block's size in its own axes: width (x), height (y), length (z, forward).</summary>
    public static Vector3 BlockSize => new(BlockWidth, BlockHeight, BlockLength);

    /// <summary>Floor f (from 1) and position i (0 to 2) in the floor give block number 3f − 2 + i.</summary>
    public static int BlockNumber(int floor, int index) => 3 * floor - 2 + index;

    /// <summary>Height of a floor's block centres above the tower root (the board's top).</summary>
    public static float FloorCentreY(int floor) => BlockHeight / 2f + (floor - 1) * BlockHeight - floor * Sink;

    /// <summary>Odd floors lie along z (yaw 0), their row spread along x; even floors along x (yaw 90).</summary>
    public static bool RowAlongX(int floor) => floor % 2 == 1;

    /// <summary>Yaw in degrees of a box block on the floor.</summary>
    public static float Yaw(int floor) => RowAlongX(floor) ? 0f : 90f;

    /// <summary>Centre of block i (0 to 2) of a floor relative to the tower root, its floor's row as usual.</summary>
    public static Vector3 BlockPosition(int floor, int index) => BlockPosition(floor, index, RowAlongX(floor));

    /// <summary>Centre of block i (0 to 2) of a floor relative to the tower root, its row along x or along z.</summary>
    public static Vector3 BlockPosition(int floor, int index, bool rowAlongX)
    {
        var across = (index - 1) * (BlockWidth + Gap);
        return rowAlongX ? new Vector3(across, FloorCentreY(floor), 0f) : new Vector3(0f, FloorCentreY(floor), across);
    }
}
