using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Tovik.Showcase;

/// <summary>
/// A lit tower on a board with an orbiting camera and a spark burst every second: the look of the game in one
/// scene, for judging the drawing and for the window tests.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";
    public const int Floors = 18;
    public const float BlockLength = 3f;
    public const float BlockHeight = 0.6f;
    public const float BlockWidth = 1f;
    public const float BoardTop = 0.25f;

    public static readonly Vector3 LookTarget = new(0f, BoardTop + Floors * BlockHeight * 0.45f, 0f);

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, _ => Build(runtime));

    public static void Build(Runtime runtime)
    {
        var cameraObject = runtime.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>(c => c.FieldOfView = 50f);
        cameraObject.AddComponent<ShowcaseOrbit>(o => o.Target = LookTarget);
        cameraObject.AddComponent<ShowcaseQuitNote>();

        var sun = runtime.CreateObject("Sun");
        sun.Transform.Rotation = EulerMath.FromEuler(52f, -35f, 0f);
        sun.AddComponent<DirectionalLight>();

        var board = runtime.CreateObject("Board");
        board.Tag = "Board";
        board.Transform.Position = new Vector3(0f, BoardTop * 0.5f, 0f);
        board.Transform.LocalScale = new Vector3(14f, BoardTop, 14f);
        board.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(new Color(0.24f, 0.36f, 0.3f)) { Name = "Board", Shininess = 8f, Specular = 0.08f });

        var ground = runtime.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(600f, 1f, 600f);
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Plane;
            r.CastShadows = false;
            r.SharedMaterial = new Material(new Color(0.55f, 0.5f, 0.44f)) { Name = "Ground", Shininess = 0f };
        });

        BuildTower(runtime);
        BuildPieces(runtime);

        var sparks = runtime.CreateObject("Sparks");
        sparks.Transform.Position = new Vector3(0f, BoardTop + Floors * BlockHeight + 0.3f, 0f);
        sparks.AddComponent<ParticleEmitter>(e =>
        {
            e.BurstCount = 40;
            e.Speed = 3.5f;
            e.Lifetime = 1.1f;
            e.Size = 0.3f;
        });
        sparks.AddComponent<ShowcaseBursts>();
    }

    /// <summary>Centre of block <paramref name="index"/> (0-based, three to a floor, floors crossed).</summary>
    public static Vector3 BlockCenter(int index, out bool alongX)
    {
        var floor = index / 3;
        var slot = index % 3 - 1;
        alongX = floor % 2 == 0;
        var y = BoardTop + BlockHeight * 0.5f + floor * BlockHeight;
        var offset = slot * (BlockWidth + 0.01f);
        return alongX ? new Vector3(0f, y, offset) : new Vector3(offset, y, 0f);
    }

    private static void BuildTower(Runtime runtime)
    {
        var tower = runtime.CreateObject("Tower");
        var wood = new Material(new Color(0.86f, 0.66f, 0.43f)) { Name = "Wood", Shininess = 20f, Specular = 0.18f };
        for (var i = 0; i < Floors * 3; i++)
        {
            var block = runtime.CreateObject("TovikBlock" + (i + 1), tower.Transform);
            block.Tag = "Draggable";
            block.Layer = 8;
            block.Transform.Position = BlockCenter(i, out var alongX);
            block.Transform.LocalRotation = alongX ? Quaternion.Identity : EulerMath.FromEuler(0f, 90f, 0f);
            block.Transform.LocalScale = new Vector3(BlockLength, BlockHeight, BlockWidth);
            var renderer = block.AddComponent<MeshRenderer>(r => r.SharedMaterial = wood);
            // Each block its own grain tint, so the tower reads as separate pieces of wood.
            var shade = 0.9f + 0.1f * MathF.Sin(i * 2.39f);
            var c = wood.Color;
            renderer.Material.Color = new Color(c.R * shade, c.G * shade, c.B * (shade * 0.97f));
        }

        // A selection mark on one block, as the game shows it.
        var marked = tower.Transform.GetChild(25);
        var overlay = runtime.CreateObject("Overlay", marked);
        overlay.Transform.LocalScale = new Vector3(1.05f);
        overlay.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.BoxOverlay;
            r.CastShadows = false;
            r.SharedMaterial = new Material(new Color(0f, 0f, 1f, 0.7f)) { Name = "Selected" };
        });
    }

    private static void BuildPieces(Runtime runtime)
    {
        var colours = new[] { new Color(0.8f, 0.22f, 0.2f), new Color(0.95f, 0.78f, 0.25f), new Color(0.25f, 0.45f, 0.85f), new Color(0.92f, 0.92f, 0.9f) };
        for (var i = 0; i < 4; i++)
        {
            var angle = MathF.PI / 4f + i * MathF.PI / 2f;
            var piece = runtime.CreateObject("Piece" + (i + 1));
            var height = 1.2f + 0.4f * i;
            piece.Transform.Position = new Vector3(MathF.Cos(angle) * 4.8f, BoardTop + height * 0.5f, MathF.Sin(angle) * 4.8f);
            piece.Transform.LocalScale = new Vector3(0.9f, height, 0.9f);
            piece.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = Mesh.Cylinder;
                r.SharedMaterial = new Material(colours[i]) { Name = "Piece", Shininess = 48f, Specular = 0.45f };
            });
        }
    }
}
