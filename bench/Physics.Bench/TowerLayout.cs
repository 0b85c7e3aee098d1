using System.Numerics;

namespace Physics.Bench;

/// <summary>
/// The block placements of a tower: 1 x 0.6 x 3 blocks, three to a floor, floors crossed, 0.01 gaps, 0.005 sink.
/// The engine's standard test tower, kept apart from the game (layers point down); the game's tower follows the
/// same figures in src/Game/tower/WTowerLayout.cs.
/// </summary>
internal static class TowerLayout
{
    public const float BlockMass = 10f; // as in the committed templates
    public const float BlockFriction = 0.02f;
    public const float BoardFriction = 0.6f;
    public static readonly Vector3 BlockSize = new(1f, 0.6f, 3f);
    public static readonly Vector3 BoardSize = new(20f, 1f, 20f);
    public static readonly Vector3 BoardPosition = new(0f, -0.5f, 0f);

    public static IEnumerable<(Vector3 Position, Quaternion Rotation)> Blocks(int floors)
    {
        const float gap = 0.01f;
        const float sink = 0.005f;
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        for (var f = 1; f <= floors; f++)
        {
            var y = (BlockSize.Y / 2) - sink + ((f - 1) * (BlockSize.Y - sink));
            for (var k = 0; k < 3; k++)
            {
                var offset = (k - 1) * (BlockSize.X + gap);
                yield return f % 2 == 0
                    ? (new Vector3(0, y, offset), turned)
                    : (new Vector3(offset, y, 0), Quaternion.Identity);
            }
        }
    }
}
