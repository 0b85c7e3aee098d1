using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// Builds towers the way the game's templates lay them out: blocks 1 x 0.6 x 3 (long axis = forward), three to a
/// floor, floors crossed, under one root, on a static board. Neighbours get a 0.01 gap and each floor sits 0.005
/// into the one below, so that contacts start just inside the solver's allowed penetration.
/// The engine's own standard test tower, so it keeps its own figures (the engine never sees the game); the game's
/// tower follows the same figures in src/Game/tower/WTowerLayout.cs.
/// </summary>
internal sealed class TowerFixture
{
    public const float Width = 1f;
    public const float Height = 0.6f;
    public const float Length = 3f;
    public const float Gap = 0.01f;
    public const float Sink = 0.005f;
    public const float BlockMass = 10f;

    public static readonly PhysicsMaterial BlockMaterial = new(0.02f, 0f);
    public static readonly PhysicsMaterial BoardMaterial = new(0.6f, 0f);

    public TowerFixture(Runtime runtime, int floors, bool scaledUnitBoxes = true)
    {
        Board = CreateBoard(runtime);
        Root = runtime.CreateObject("TovikBlockSet");
        for (var f = 1; f <= floors; f++)
        {
            for (var k = 0; k < 3; k++)
                Blocks.Add(CreateBlock(runtime, f, k, scaledUnitBoxes));
        }
    }

    public SceneObject Board { get; }

    public SceneObject Root { get; }

    public List<SceneObject> Blocks { get; } = new();

    public int Floors => Blocks.Count / 3;

    /// <summary>Block k (0 to 2) of floor f (from 1).</summary>
    public SceneObject Block(int floor, int k) => Blocks[(3 * (floor - 1)) + k];

    public SceneObject[] TopBlocks => [Block(Floors, 0), Block(Floors, 1), Block(Floors, 2)];

    public static float FloorY(int floor) => (Height / 2) - Sink + ((floor - 1) * (Height - Sink));

    public static SceneObject CreateBoard(Runtime runtime)
    {
        var board = runtime.CreateObject("Board");
        board.Tag = "Board";
        board.Transform.Position = new Vector3(0, -0.5f, 0);
        board.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(20, 1, 20);
            c.Material = BoardMaterial;
        });
        return board;
    }

    private SceneObject CreateBlock(Runtime runtime, int floor, int k, bool scaledUnitBoxes)
    {
        var block = runtime.CreateObject($"TovikBlock{(3 * (floor - 1)) + k + 1}", Root.Transform);
        block.Tag = "Draggable";
        block.Layer = 8;
        var offset = (k - 1) * (Width + Gap);
        var crossed = floor % 2 == 0;
        block.Transform.Position = crossed ? new Vector3(0, FloorY(floor), offset) : new Vector3(offset, FloorY(floor), 0);
        block.Transform.Rotation = crossed ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) : Quaternion.Identity;
        if (scaledUnitBoxes)
            block.Transform.LocalScale = new Vector3(Width, Height, Length);
        block.AddComponent<BoxCollider>(c =>
        {
            c.Size = scaledUnitBoxes ? Vector3.One : new Vector3(Width, Height, Length);
            c.Material = BlockMaterial;
        });
        block.AddComponent<Rigidbody>(r => r.Mass = BlockMass);
        return block;
    }
}
