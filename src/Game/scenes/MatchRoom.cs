using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// The match room: floor, walls, the pedestal with the board the tower stands on, furniture, lights. The board
/// carries the tag "Board"; furniture near the tower carries "Al" so a touch on it does not turn the camera.
/// Floor and walls stay untagged: dragging over the background turns the view.
/// </summary>
public static class MatchRoom
{
    public const float PedestalHeight = 3f;
    public const float PedestalRadius = 1.6f;
    public const float BoardThickness = 0.3f;
    public const float RoomHalf = 45f;
    public const float WallHeight = 30f;

    /// <summary>Top of the board: where the tower's root stands.</summary>
    public static readonly Vector3 TowerBase = new(0f, PedestalHeight + BoardThickness, 0f);

    public static void Build(Runtime runtime)
    {
        var room = runtime.CreateObject("Room");
        var t = room.Transform;

        Solid(t, "Floor", new Vector3(0, -0.25f, 0), new Vector3(2 * RoomHalf, 0.5f, 2 * RoomHalf), "textures/room/floor", new Color(1f, 1f, 1f), tiles: 14f);
        Wall(t, "Wall_North", new Vector3(0, WallHeight / 2, RoomHalf), new Vector3(2 * RoomHalf, WallHeight, 0.5f));
        Wall(t, "Wall_South", new Vector3(0, WallHeight / 2, -RoomHalf), new Vector3(2 * RoomHalf, WallHeight, 0.5f));
        Wall(t, "Wall_East", new Vector3(RoomHalf, WallHeight / 2, 0), new Vector3(0.5f, WallHeight, 2 * RoomHalf));
        Wall(t, "Wall_West", new Vector3(-RoomHalf, WallHeight / 2, 0), new Vector3(0.5f, WallHeight, 2 * RoomHalf));

        var rug = Solid(t, "Rug", new Vector3(0, 0.01f, 0), new Vector3(12f, 0.02f, 9f), "textures/room/rug", Color.White, tiles: 1f);
        rug.Tag = "Al";

        var pedestal = runtime.CreateObject("Pedestal", t);
        pedestal.Tag = "Al";
        pedestal.Transform.Position = new Vector3(0, PedestalHeight / 2, 0);
        pedestal.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Cylinder;
            r.SharedMaterial = new Material { Color = new Color(0.95f, 0.95f, 0.95f), Texture = "textures/room/marble", Shininess = 40f };
        });
        pedestal.Transform.LocalScale = new Vector3(2 * PedestalRadius, PedestalHeight, 2 * PedestalRadius);
        pedestal.AddComponent<CylinderCollider>(c =>
        {
            c.Radius = 0.5f;
            c.Height = 1f;
        });
        Solid(t, "Pedestal_Foot", new Vector3(0, 0.15f, 0), new Vector3(2 * PedestalRadius + 0.8f, 0.3f, 2 * PedestalRadius + 0.8f), "textures/room/marble", Color.White, tiles: 1f).Tag = "Al";

        var board = Solid(t, "Board", new Vector3(0, PedestalHeight + BoardThickness / 2, 0), new Vector3(WTowerLayout.BoardSize, BoardThickness, WTowerLayout.BoardSize), "textures/room/board", Color.White, tiles: 1f);
        board.Tag = "Board";
        board.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial(WTowerLayout.BoardFriction, 0f);

        Furniture(t);
        Lights(runtime);
    }

    /// <summary>Bookshelves along the north wall, a sofa, side tables with lamps, potted plants.</summary>
    private static void Furniture(Transform room)
    {
        var shelfWood = new Color(0.55f, 0.36f, 0.22f);
        for (var i = -1; i <= 1; i++)
        {
            var x = i * 9f;
            Prop(room, $"Shelf_{i + 2}", new Vector3(x, 4f, 18f), new Vector3(7f, 8f, 1.6f), shelfWood, "textures/blocks/walnut");
            for (var row = 0; row < 3; row++)
            {
                for (var b = 0; b < 9; b++)
                {
                    var hue = (b * 37 + row * 11 + i * 5) % 9 / 9f;
                    var book = new Color(0.35f + 0.5f * hue, 0.25f + 0.3f * (1 - hue), 0.3f + 0.2f * MathF.Sin(hue * 6f));
                    var h = 1.2f + (b * 13 % 5) * 0.12f;
                    Prop(room, $"Book_{i + 2}_{row}_{b}", new Vector3(x - 2.9f + b * 0.7f, 1.2f + row * 2.4f + h / 2, 17.0f), new Vector3(0.55f, h, 1.2f), book, null, solid: false);
                }
            }
        }

        var fabric = new Color(0.28f, 0.36f, 0.52f);
        Prop(room, "Sofa_Seat", new Vector3(-14f, 0.8f, -6f), new Vector3(2.6f, 1.6f, 8f), fabric, null);
        Prop(room, "Sofa_Back", new Vector3(-15.6f, 2.2f, -6f), new Vector3(0.8f, 2.8f, 8f), fabric, null);
        Prop(room, "Sofa_Arm_A", new Vector3(-14.2f, 1.4f, -10.3f), new Vector3(3f, 1.6f, 0.8f), fabric, null);
        Prop(room, "Sofa_Arm_B", new Vector3(-14.2f, 1.4f, -1.7f), new Vector3(3f, 1.6f, 0.8f), fabric, null);

        foreach (var (name, pos) in new[] { ("Lamp_A", new Vector3(13f, 0f, 10f)), ("Lamp_B", new Vector3(-13f, 0f, 6f)) })
        {
            Prop(room, name + "_Table", pos + new Vector3(0, 1.2f, 0), new Vector3(2.4f, 2.4f, 2.4f), shelfWood, "textures/blocks/walnut");
            Prop(room, name + "_Stand", pos + new Vector3(0, 3.2f, 0), new Vector3(0.2f, 1.6f, 0.2f), new Color(0.2f, 0.2f, 0.2f), null, cylinder: true);
            Prop(room, name + "_Shade", pos + new Vector3(0, 4.4f, 0), new Vector3(1.6f, 1.2f, 1.6f), new Color(1f, 0.93f, 0.75f), null, cylinder: true);
        }

        foreach (var (name, pos) in new[] { ("Plant_A", new Vector3(15f, 0f, -12f)), ("Plant_B", new Vector3(-6f, 0f, 16f)), ("Plant_C", new Vector3(8f, 0f, -16f)) })
        {
            Prop(room, name + "_Pot", pos + new Vector3(0, 0.8f, 0), new Vector3(1.8f, 1.6f, 1.8f), new Color(0.72f, 0.38f, 0.24f), null, cylinder: true);
            for (var k = 0; k < 5; k++)
            {
                var a = k * 72f * MathF.PI / 180f;
                var leaf = new Vector3(MathF.Cos(a) * 0.5f, 2.3f + (k % 2) * 0.5f, MathF.Sin(a) * 0.5f);
                Prop(room, $"{name}_Leaf_{k}", pos + leaf, new Vector3(0.9f, 1.6f, 0.9f), new Color(0.2f, 0.5f + 0.05f * k, 0.22f), null, solid: false).Transform.EulerAngles = new Vector3(15f, k * 72f, 0f);
            }
        }

        // Window panes of light on the south wall.
        for (var w = -1; w <= 1; w++)
            Prop(room, $"Window_{w + 2}", new Vector3(w * 14f, 12f, -RoomHalf + 0.4f), new Vector3(8f, 10f, 0.2f), new Color(0.85f, 0.93f, 1f), null, tag: "Untagged", solid: false);
    }

    private static void Lights(Runtime runtime)
    {
        var sun = runtime.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<DirectionalLight>(l =>
        {
            l.Color = new Color(1f, 0.96f, 0.88f);
            l.Intensity = 1f;
            l.AmbientSky = new Color(0.50f, 0.52f, 0.58f);
            l.AmbientGround = new Color(0.30f, 0.26f, 0.22f);
        });
    }

    private static SceneObject Wall(Transform room, string name, Vector3 pos, Vector3 size) =>
        Solid(room, name, pos, size, "textures/room/wall", Color.White, tiles: 6f);

    /// <summary>A static textured box with a collider.</summary>
    private static SceneObject Solid(Transform parent, string name, Vector3 pos, Vector3 size, string? texture, Color color, float tiles)
    {
        var obj = parent.SceneObject.Runtime.CreateObject(name, parent);
        obj.Transform.Position = pos;
        obj.Transform.LocalScale = size;
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box;
            r.SharedMaterial = new Material { Color = color, Texture = texture, TextureScale = tiles };
        });
        obj.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        return obj;
    }

    /// <summary>
    /// Furniture: drawn and tagged "Al"; solid pieces get a collider so that rays and falling blocks stop on them.
    /// Small decorations inside a solid piece (books in a shelf, leaves over a pot) stay without one: every static
    /// body costs a little on every physics step.
    /// </summary>
    private static SceneObject Prop(Transform parent, string name, Vector3 pos, Vector3 size, Color color, string? texture, bool cylinder = false, string tag = "Al", bool solid = true)
    {
        var obj = parent.SceneObject.Runtime.CreateObject(name, parent);
        obj.Tag = tag;
        obj.Transform.Position = pos;
        obj.Transform.LocalScale = size;
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = cylinder ? Mesh.Cylinder : Mesh.Box;
            r.SharedMaterial = new Material { Color = color, Texture = texture };
        });
        if (!solid)
            return obj;
        if (cylinder)
        {
            obj.AddComponent<CylinderCollider>(c =>
            {
                c.Radius = 0.5f;
                c.Height = 1f;
            });
        }
        else
        {
            obj.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        }
        return obj;
    }
}
