/*
 * Fills a runtime with a camera, a light, a board and a tower of three-block floors, each turned a
 * quarter against the one below. The board has a collider but no Rigidbody, while each block has
 * both. Build only places things; TopHeight reads the blocks' positions at the moment it is
 * called.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Frame.Bench;

/// <summary>A tall tower of the game's blocks on a board, with a camera far enough back to see all of it.</summary>
internal static class TallTower
{
    private static readonly Vector3 Block = new(1f, 0.6f, 3f);

    public static void Build(Runtime runtime, int floors)
    {
        // Floors overlap by 0.005, so each adds 0.595: 100 floors make 59.5. The camera's distance
        // and aim scale with this.
        var height = floors * (Block.Y - 0.005f);
        var camera = runtime.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>(c => c.FieldOfView = 50f);
        camera.Transform.Position = new Vector3(0f, height * 0.55f, -height * 1.25f);
        camera.Transform.LookAt(new Vector3(0f, height * 0.5f, 0f));
        var sun = runtime.CreateObject("Sun");
        sun.Transform.Rotation = EulerMath.FromEuler(52f, -35f, 0f);
        sun.AddComponent<DirectionalLight>();

        var board = runtime.CreateObject("Board");
        board.Transform.Position = new Vector3(0f, -0.5f, 0f);
        board.Transform.LocalScale = new Vector3(20f, 1f, 20f);
        board.AddComponent<BoxCollider>(c => c.Material = new PhysicsMaterial(0.6f, 0f));
        board.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(new Color(0.24f, 0.36f, 0.3f)));

        var wood = new Material(new Color(0.86f, 0.66f, 0.43f)) { Name = "Wood", Shininess = 20f, Specular = 0.18f };
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var tower = runtime.CreateObject("Tower");
        for (var f = 1; f <= floors; f++)
        {
            // Floor 1 is centred at 0.295, sinking 0.005 into the board's top at 0; floor 2 is at
            // 0.89.
            var y = (Block.Y / 2) - 0.005f + ((f - 1) * (Block.Y - 0.005f));
            for (var k = 0; k < 3; k++)
            {
                // Offsets are -1.01, 0 and 1.01, leaving 0.01 between neighbours.
                var offset = (k - 1) * (Block.X + 0.01f);
                var block = runtime.CreateObject($"TovikBlock{(3 * (f - 1)) + k + 1}", tower.Transform);
                block.Transform.SetPositionAndRotation(f % 2 == 0 ? new Vector3(0, y, offset) : new Vector3(offset, y, 0), f % 2 == 0 ? turned : Quaternion.Identity);
                block.Transform.LocalScale = Block;
                block.AddComponent<BoxCollider>(c => c.Material = new PhysicsMaterial(0.02f, 0f));
                block.AddComponent<Rigidbody>(r => r.Mass = 10f);
                block.AddComponent<MeshRenderer>(r => r.SharedMaterial = wood);
            }
        }
    }

    /// <summary>
    /// Gives the highest body's centre, not its top face. Max throws if the runtime holds no
    /// Rigidbody.
    /// </summary>
    public static float TopHeight(Runtime runtime) =>
        runtime.FindObjectsOfType<Rigidbody>().Max(r => r.Transform.Position.Y);
}
