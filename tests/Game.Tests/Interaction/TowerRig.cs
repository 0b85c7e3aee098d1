using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Interaction;

/// <summary>
/// A small match set built in code for component tests: a crossed tower of named blocks on a board, a main camera
/// with the orbit rig looking at it, a camera target, seat overlays and a turn panel with a message label.
/// The blocks stand as in the game's templates (WTowerLayout).
/// </summary>
public sealed class TowerRig
{
    private const float BlockHeight = WTowerLayout.BlockHeight;

    /// <summary>
    /// Heavier than the templates' blocks (WTowerLayout.BlockMass): the computer's push test works out the block's
    /// expected speed from a mass of 30.
    /// </summary>
    public const float BlockMass = 30f;

    public TowerRig(PlayWorld world, int floors, Func<int, bool>? isCylinder = null, Vector3? cameraPosition = null)
    {
        World = world;
        var rt = world.Runtime;
        Floors = floors;
        using (rt.Batch())
        {
            Board = rt.CreateObject("Board");
            Board.Tag = "Board";
            Board.Transform.Position = new Vector3(0f, -0.25f, 0f);
            Board.AddComponent<BoxCollider>(c =>
            {
                c.Size = new Vector3(WTowerLayout.BoardSize, 0.5f, WTowerLayout.BoardSize);
                c.Material = new PhysicsMaterial(WTowerLayout.BoardFriction, 0f);
            });

            Tower = rt.CreateObject("TovikBlockSet");
            for (var f = 1; f <= floors; f++)
            {
                for (var i = 0; i < WTowerLayout.BlocksPerFloor; i++)
                {
                    var n = WTowerLayout.BlockNumber(f, i);
                    var block = rt.CreateObject(WBlockChooser.BlockName(n), Tower.Transform);
                    block.Tag = "Draggable";
                    block.Layer = 8;
                    block.Transform.LocalPosition = WTowerLayout.BlockPosition(f, i);
                    block.Transform.LocalEulerAngles = new Vector3(0f, WTowerLayout.Yaw(f), 0f);
                    var cylinder = isCylinder?.Invoke(n) ?? false;
                    block.AddComponent<WBlock>(b =>
                    {
                        b.floor = f;
                        b.blockType = cylinder ? WBlock.BlockType.eCylinder : WBlock.BlockType.eCube;
                    });
                    block.AddComponent<BoxCollider>(c =>
                    {
                        c.Size = WTowerLayout.BlockSize;
                        c.Material = new PhysicsMaterial(WTowerLayout.BlockFriction, 0f);
                    });
                    block.AddComponent<Rigidbody>(r => r.Mass = BlockMass);
                    block.AddComponent<MeshRenderer>(r => r.Mesh = Mesh.BevelBox);
                }
            }

            CamTarget = rt.CreateObject("CamTarget");
            CamTarget.Transform.Position = new Vector3(0f, floors * BlockHeight / 2f, 0f);
            CameraObject = rt.CreateObject("Main Camera");
            CameraObject.Tag = Camera.MainCameraTag;
            CameraObject.Transform.Position = cameraPosition ?? new Vector3(0f, floors * BlockHeight / 2f + 3f, -12f);
            CameraObject.Transform.LookAt(CamTarget.Transform.Position);
            Camera = CameraObject.AddComponent<Camera>();
            Nav = CameraObject.AddComponent<CameraNav>(n =>
            {
                n.target = CamTarget.Transform;
                n.minDistance = 4f;
                n.maxDistance = 30f;
            });

            Panel = rt.CreateObject("Panel_Player1").AddComponent<WTopPanel>();
            Panel.text_Message = rt.CreateObject("Message", Panel.Transform).AddComponent<Text>();
        }
    }

    public PlayWorld World { get; }

    public int Floors { get; }

    public SceneObject Board { get; }

    public SceneObject Tower { get; }

    public SceneObject CamTarget { get; }

    public SceneObject CameraObject { get; }

    public Camera Camera { get; }

    public CameraNav Nav { get; }

    public WTopPanel Panel { get; }

    public string Message => Panel.text_Message?.Value ?? "";

    public static Mesh[] OverlayMeshes => new[] { Mesh.BoxOverlay, Mesh.CylinderOverlay };

    public SceneObject Block(int number) => Tower.Transform.Find(WBlockChooser.BlockName(number))!.SceneObject;

    /// <summary>An overlay object as a seat holds it: a mesh and its own material, no collider.</summary>
    public SceneObject Overlay(string name)
    {
        var o = World.Runtime.CreateObject(name);
        o.Transform.Position = new Vector3(1000f, 1000f, 1000f);
        o.AddComponent<MeshRenderer>(r => r.Mesh = Mesh.BoxOverlay);
        return o;
    }

    /// <summary>The screen pixel of a world point, for scripted pointer input.</summary>
    public Vector2 Screen(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The middle of a block's face towards the camera, a little off the surface.</summary>
    public Vector2 ScreenOf(SceneObject block) => Screen(block.Transform.Position);
}
