using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// The match room: a closed library hall around the pedestal with the board the tower stands on. The orbit camera
/// reaches up to about 32 units from a target that can sit as high as the tallest tower's top, so the hall is that
/// much taller and wider than the camera's reach: walls and ceiling close every view, tall furniture stands along the
/// walls outside the camera's circle, and nothing tall stands between the camera and the tower.
/// The board carries the tag "Board", the pedestal and the rug around it "Al" so a touch on them does not turn the
/// camera; everything else stays untagged: dragging over the background turns the view.
/// Decoration has no colliders (nothing reaches it but the camera's rays, which pass through it to the walls) and
/// casts no shadows, so the light's shadow map stays fitted to the tower. Nothing in the room moves: every renderer
/// is marked static, so the window backend can draw pieces of one look together.
/// </summary>
public static class MatchRoom
{
    public const float PedestalHeight = 3f;
    public const float PedestalRadius = 1.6f;
    public const float BoardThickness = 0.3f;

    /// <summary>Half the hall's width: from the tower's axis to the inside of each wall.</summary>
    public const float RoomHalf = 45f;

    /// <summary>Height of the ceiling's underside.</summary>
    public const float CeilingHeight = 52f;

    /// <summary>
    /// Tall furniture stands at least this far from the tower's axis: beyond the orbit camera's reach (its largest
    /// distance plus a picked block's offset from the axis).
    /// </summary>
    public const float ClearRadius = 35f;

    public const float WainscotHeight = 7f;
    public const float CorniceHeight = 4f;
    public const float GalleryHeight = 16f;

    /// <summary>Top of the board: where the tower's root stands.</summary>
    public static readonly Vector3 TowerBase = new(0f, PedestalHeight + BoardThickness, 0f);

    /// <summary>Behind everything: a warm dusk tone, so a gap in the room would never read as sky.</summary>
    public static readonly Color BackgroundColor = new(0.30f, 0.25f, 0.21f);

    private const string Tex = "textures/room/";

    public static void Build(Runtime runtime)
    {
        var room = runtime.CreateObject("Room");
        var t = room.Transform;
        var looks = new Looks();

        Shell(t, looks);
        Centre(runtime, t, looks);
        NorthWall(t, looks);
        EastWall(t, looks);
        SouthWall(t, looks);
        WestWall(t, looks);
        Corners(t, looks);
        Chandeliers(t, looks);
        Lights(runtime);
    }

    /// <summary>Floor, walls, ceiling and the mouldings that run round the whole hall.</summary>
    private static void Shell(Transform room, Looks looks)
    {
        var h = RoomHalf;
        var floor = Solid(room, "Floor", new Vector3(0, -0.25f, 0), new Vector3(2 * h, 0.5f, 2 * h), looks.Floor);
        floor.GetComponent<MeshRenderer>()!.CastShadows = false;
        Piece(room, "Ceiling", new Vector3(0, CeilingHeight + 0.25f, 0), new Vector3(2 * h, 0.5f, 2 * h), looks.Ceiling);

        foreach (var side in Sides)
        {
            var wall = Solid(room, "Wall_" + side.Name, side.At(0f, CeilingHeight / 2, -0.5f), side.Size(2 * h + 2f, CeilingHeight, 1f), looks.Wallpaper);
            wall.GetComponent<MeshRenderer>()!.CastShadows = false;
            Piece(room, "Wainscot_" + side.Name, side.At(0f, WainscotHeight / 2, 0.2f), side.Size(2 * h, WainscotHeight, 0.4f), looks.Wainscot);
            Piece(room, "DadoRail_" + side.Name, side.At(0f, WainscotHeight + 0.15f, 0.3f), side.Size(2 * h, 0.3f, 0.6f), looks.DarkWood);
            Piece(room, "Skirting_" + side.Name, side.At(0f, 0.35f, 0.45f), side.Size(2 * h, 0.7f, 0.9f), looks.DarkWood);
            Piece(room, "Cornice_" + side.Name, side.At(0f, CeilingHeight - CorniceHeight / 2, 0.5f), side.Size(2 * h, CorniceHeight, 1f), looks.Cornice);
        }

        // Ceiling beams over the coffers' joints every 30 units, both ways.
        for (var i = -1; i <= 1; i += 2)
        {
            Piece(room, $"Beam_X_{i}", new Vector3(0, CeilingHeight - 0.6f, i * 15f), new Vector3(2 * h, 1.2f, 1.4f), looks.Beam);
            Piece(room, $"Beam_Z_{i}", new Vector3(i * 15f, CeilingHeight - 0.6f, 0), new Vector3(1.4f, 1.2f, 2 * h), looks.Beam);
        }
    }

    /// <summary>The pedestal with the board, and the rug under it.</summary>
    private static void Centre(Runtime runtime, Transform room, Looks looks)
    {
        var rug = Solid(room, "Rug", new Vector3(0, 0.01f, 0), new Vector3(16f, 0.02f, 16f), looks.Rug);
        rug.Tag = "Al";
        rug.GetComponent<MeshRenderer>()!.CastShadows = false;

        var pedestal = runtime.CreateObject("Pedestal", room);
        pedestal.Tag = "Al";
        pedestal.Transform.Position = new Vector3(0, PedestalHeight / 2, 0);
        pedestal.Transform.LocalScale = new Vector3(2 * PedestalRadius, PedestalHeight, 2 * PedestalRadius);
        pedestal.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Cylinder;
            r.SharedMaterial = looks.Marble;
            r.IsStatic = true;
        });
        pedestal.AddComponent<CylinderCollider>(c =>
        {
            c.Radius = 0.5f;
            c.Height = 1f;
        });
        Solid(room, "Pedestal_Foot", new Vector3(0, 0.15f, 0), new Vector3(2 * PedestalRadius + 0.8f, 0.3f, 2 * PedestalRadius + 0.8f), looks.Marble).Tag = "Al";
        Solid(room, "Pedestal_Cap", new Vector3(0, PedestalHeight - 0.1f, 0), new Vector3(2 * PedestalRadius + 0.5f, 0.2f, 2 * PedestalRadius + 0.5f), looks.Marble).Tag = "Al";

        var board = Solid(room, "Board", new Vector3(0, PedestalHeight + BoardThickness / 2, 0), new Vector3(WTowerLayout.BoardSize, BoardThickness, WTowerLayout.BoardSize), looks.Board);
        board.Tag = "Board";
        board.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial(WTowerLayout.BoardFriction, 0f);
    }

    /// <summary>Two storeys of bookcases with a gallery between them, and high windows above.</summary>
    private static void NorthWall(Transform room, Looks looks)
    {
        var side = Sides[0];
        const int sections = 14;
        const float width = 6f;
        for (var i = 0; i < sections; i++)
        {
            var along = (i - (sections - 1) / 2f) * width;
            Piece(room, $"Bookcase_Low_{i}", side.At(along, 6f, 0.7f), side.Size(width, 12f, 1.4f), looks.Bookcase);
            Piece(room, $"Bookcase_High_{i}", side.At(along, GalleryHeight + 6.6f, 0.7f), side.Size(width, 12f, 1.4f), looks.Bookcase);
        }
        Piece(room, "Bookcase_Top", side.At(0f, 12.3f, 0.9f), side.Size(sections * width + 1f, 0.6f, 1.8f), looks.DarkWood);
        Piece(room, "Gallery_Floor", side.At(0f, GalleryHeight - 0.4f, 2.2f), side.Size(2 * RoomHalf, 0.8f, 4.4f), looks.DarkWood);
        Piece(room, "Gallery_Rail", side.At(0f, GalleryHeight + 0.8f, 4.25f), side.Size(2 * RoomHalf, 1.6f, 0.3f), looks.Balustrade);
        for (var i = -3; i <= 3; i++)
            Piece(room, $"Gallery_Bracket_{i + 4}", side.At(i * 13f, GalleryHeight - 1.8f, 2.2f), side.Size(0.8f, 2f, 4f), looks.DarkWood);
        Piece(room, "Bookcase_High_Top", side.At(0f, GalleryHeight + 12.9f, 0.9f), side.Size(sections * width + 1f, 0.6f, 1.8f), looks.DarkWood);

        for (var i = -1; i <= 1; i++)
            Window(room, looks, side, $"North_{i + 2}", i * 24f, 33f, 8f, 16f, curtains: false);
    }

    /// <summary>Tall windows with curtains between pilasters: the side the sun comes in from.</summary>
    private static void EastWall(Transform room, Looks looks)
    {
        var side = Sides[1];
        foreach (var along in new[] { -36f, -18f, 0f, 18f, 36f })
            Pilaster(room, looks, side, $"East_{along}", along);
        var n = 1;
        foreach (var along in new[] { -27f, -9f, 9f, 27f })
            Window(room, looks, side, $"East_{n++}", along, 10f, 10f, 20f, curtains: true);
        for (var i = 0; i < 4; i++)
            Bench(room, looks, side, $"East_{i + 1}", -27f + i * 18f);
    }

    /// <summary>A painting over a sideboard between two windows.</summary>
    private static void SouthWall(Transform room, Looks looks)
    {
        var side = Sides[2];
        foreach (var along in new[] { -36f, -12f, 12f, 36f })
            Pilaster(room, looks, side, $"South_{along}", along);
        Window(room, looks, side, "South_1", -24f, 10f, 10f, 20f, curtains: true);
        Window(room, looks, side, "South_2", 24f, 10f, 10f, 20f, curtains: true);
        Piece(room, "Painting_Lake", side.At(0f, 17f, 0.15f), side.Size(12f, 8f, 0.3f), looks.Lake);
        Piece(room, "Sideboard", side.At(0f, 1.9f, 1.2f), side.Size(10f, 3.8f, 2.4f), looks.Walnut);
        Piece(room, "Sideboard_Top", side.At(0f, 3.9f, 1.3f), side.Size(10.6f, 0.2f, 2.6f), looks.DarkWood);
        Piece(room, "Vase", side.At(-3f, 5.1f, 1.2f), new Vector3(1.2f, 2.2f, 1.2f), looks.Porcelain, cylinder: true);
        Piece(room, "Lamp_Stand", side.At(3.2f, 5f, 1.2f), new Vector3(0.25f, 2f, 0.25f), looks.Brass, cylinder: true);
        Piece(room, "Lamp_Shade", side.At(3.2f, 6.4f, 1.2f), new Vector3(1.8f, 1.3f, 1.8f), looks.LampGlow, cylinder: true);
    }

    /// <summary>The fireplace with its chimney breast and a painting, a sofa and two armchairs facing it.</summary>
    private static void WestWall(Transform room, Looks looks)
    {
        var side = Sides[3];
        foreach (var along in new[] { -36f, -18f, 18f, 36f })
            Pilaster(room, looks, side, $"West_{along}", along);
        Piece(room, "Chimney_Breast", side.At(0f, CeilingHeight / 2, 0.75f), side.Size(12f, CeilingHeight - CorniceHeight, 1.5f), looks.Wallpaper);
        Piece(room, "Fireplace", side.At(0f, 5f, 2f), side.Size(14f, 10f, 1.2f), looks.Stone);
        Piece(room, "Fireplace_Mantel", side.At(0f, 10.3f, 2.3f), side.Size(16f, 0.6f, 2f), looks.Marble);
        Piece(room, "Fireplace_Hearth", side.At(0f, 0.15f, 3.4f), side.Size(14f, 0.3f, 2.6f), looks.Marble);
        Piece(room, "Fireplace_Fire", side.At(0f, 2.8f, 2.62f), side.Size(6f, 3f, 0.1f), looks.Fire);
        Piece(room, "Painting_Sea", side.At(0f, 18f, 1.65f), side.Size(8f, 10f, 0.3f), looks.Sea);
        Piece(room, "Clock", side.At(-5f, 11.6f, 2.3f), new Vector3(1.4f, 2f, 1.4f), looks.Brass, cylinder: true);

        // Seats face the fire from just outside the camera's circle.
        Sofa(room, looks, side, "Sofa", 0f, 6.6f, 8f);
        Sofa(room, looks, side, "Armchair_A", -9f, 6.2f, 3.2f);
        Sofa(room, looks, side, "Armchair_B", 9f, 6.2f, 3.2f);
        Piece(room, "Side_Table", side.At(-13.5f, 1.4f, 5f), new Vector3(1.8f, 2.8f, 1.8f), looks.Walnut, cylinder: true);
        Piece(room, "Side_Lamp_Stand", side.At(-13.5f, 3.6f, 5f), new Vector3(0.2f, 1.6f, 0.2f), looks.Brass, cylinder: true);
        Piece(room, "Side_Lamp_Shade", side.At(-13.5f, 4.8f, 5f), new Vector3(1.6f, 1.2f, 1.6f), looks.LampGlow, cylinder: true);
    }

    /// <summary>A tall plant in each corner.</summary>
    private static void Corners(Transform room, Looks looks)
    {
        var c = RoomHalf - 4f;
        var n = 1;
        foreach (var (x, z) in new[] { (c, c), (c, -c), (-c, -c), (-c, c) })
        {
            var pos = new Vector3(x, 0f, z);
            var name = $"Plant_{n++}";
            Piece(room, name + "_Pot", pos + new Vector3(0, 1.6f, 0), new Vector3(3f, 3.2f, 3f), looks.Terracotta, cylinder: true);
            for (var k = 0; k < 7; k++)
            {
                var a = k * (360f / 7f) * MathF.PI / 180f;
                var leaf = new Vector3(MathF.Cos(a) * 0.9f, 5f + (k % 3) * 1.1f, MathF.Sin(a) * 0.9f);
                Piece(room, $"{name}_Leaf_{k}", pos + leaf, new Vector3(1.2f, 4.5f, 0.4f), k % 2 == 0 ? looks.Leaf : looks.LeafDark)
                    .Transform.EulerAngles = new Vector3(22f, k * (360f / 7f), 0f);
            }
        }
    }

    /// <summary>Four brass chandeliers high in the corners of the hall, out of the camera's way.</summary>
    private static void Chandeliers(Transform room, Looks looks)
    {
        var c = 27f;
        var n = 1;
        foreach (var (x, z) in new[] { (c, c), (c, -c), (-c, -c), (-c, c) })
        {
            var top = new Vector3(x, CeilingHeight, z);
            var name = $"Chandelier_{n++}";
            Piece(room, name + "_Chain", top - new Vector3(0, 2.5f, 0), new Vector3(0.2f, 5f, 0.2f), looks.Brass, cylinder: true);
            Piece(room, name + "_Ring", top - new Vector3(0, 5.2f, 0), new Vector3(4f, 0.4f, 4f), looks.Brass, cylinder: true);
            Piece(room, name + "_Bowl", top - new Vector3(0, 5.8f, 0), new Vector3(1.2f, 1f, 1.2f), looks.Brass, cylinder: true);
            for (var k = 0; k < 6; k++)
            {
                var a = k * 60f * MathF.PI / 180f;
                Piece(room, $"{name}_Candle_{k}", top + new Vector3(MathF.Cos(a) * 1.8f, -4.6f, MathF.Sin(a) * 1.8f), new Vector3(0.3f, 0.8f, 0.3f), looks.Candle, cylinder: true);
            }
        }
    }

    private static void Lights(Runtime runtime)
    {
        var sun = runtime.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<DirectionalLight>(l =>
        {
            l.Color = new Color(1f, 0.95f, 0.86f);
            l.Intensity = 0.95f;
            // Indoors the light comes back off every wall: a warm, even fill, brighter from below than outdoors.
            l.AmbientSky = new Color(0.56f, 0.54f, 0.52f);
            l.AmbientGround = new Color(0.46f, 0.40f, 0.34f);
        });
    }

    private static void Window(Transform room, Looks looks, Side side, string name, float along, float bottom, float width, float height, bool curtains)
    {
        var y = bottom + height / 2;
        Piece(room, "Window_" + name, side.At(along, y, 0.1f), side.Size(width, height, 0.2f), looks.Window);
        Piece(room, "Window_" + name + "_Sill", side.At(along, bottom - 0.2f, 0.4f), side.Size(width + 1f, 0.4f, 0.8f), looks.Paint);
        Piece(room, "Window_" + name + "_Head", side.At(along, bottom + height + 0.4f, 0.3f), side.Size(width + 1f, 0.8f, 0.6f), looks.Paint);
        if (!curtains)
            return;
        var off = width / 2 + 1.25f;
        Piece(room, "Curtain_" + name + "_L", side.At(along - off, y, 0.6f), side.Size(2.5f, height, 0.5f), looks.Curtain);
        Piece(room, "Curtain_" + name + "_R", side.At(along + off, y, 0.6f), side.Size(2.5f, height, 0.5f), looks.Curtain);
        Piece(room, "Curtain_" + name + "_Rod", side.At(along, bottom + height + 1.3f, 0.7f), new Vector3(0.25f, width + 6f, 0.25f), looks.Brass, cylinder: true)
            .Transform.EulerAngles = side.AlongX ? new Vector3(0f, 0f, 90f) : new Vector3(90f, 0f, 0f);
    }

    private static void Pilaster(Transform room, Looks looks, Side side, string name, float along)
    {
        var top = CeilingHeight - CorniceHeight;
        Piece(room, "Pilaster_" + name, side.At(along, top / 2, 0.4f), side.Size(2.2f, top, 0.8f), looks.Paint);
        Piece(room, "Pilaster_" + name + "_Base", side.At(along, 1.2f, 0.6f), side.Size(3f, 2.4f, 1.2f), looks.Marble);
        Piece(room, "Pilaster_" + name + "_Capital", side.At(along, top - 0.8f, 0.6f), side.Size(3.2f, 1.6f, 1.2f), looks.Paint);
    }

    private static void Bench(Transform room, Looks looks, Side side, string name, float along)
    {
        Piece(room, "Bench_" + name + "_Seat", side.At(along, 1.7f, 2.2f), side.Size(7f, 0.6f, 2.2f), looks.Velvet);
        Piece(room, "Bench_" + name + "_Frame", side.At(along, 0.8f, 2.2f), side.Size(6.6f, 1.2f, 2f), looks.Walnut);
    }

    /// <summary>A seat facing away from <paramref name="side"/>'s wall, <paramref name="out"/> units in front of it.</summary>
    private static void Sofa(Transform room, Looks looks, Side side, string name, float along, float @out, float width)
    {
        Piece(room, name + "_Seat", side.At(along, 0.9f, @out), side.Size(width, 1.8f, 3f), looks.Velvet);
        Piece(room, name + "_Back", side.At(along, 2.4f, @out + 1.3f), side.Size(width, 3f, 0.8f), looks.Velvet);
        Piece(room, name + "_Arm_A", side.At(along - width / 2 - 0.3f, 1.5f, @out + 0.1f), side.Size(0.8f, 2.2f, 3.2f), looks.Velvet);
        Piece(room, name + "_Arm_B", side.At(along + width / 2 + 0.3f, 1.5f, @out + 0.1f), side.Size(0.8f, 2.2f, 3.2f), looks.Velvet);
    }

    /// <summary>A static box with a collider: the floor, walls, pedestal and board.</summary>
    private static SceneObject Solid(Transform parent, string name, Vector3 pos, Vector3 size, Material material)
    {
        var obj = Piece(parent, name, pos, size, material);
        obj.GetComponent<MeshRenderer>()!.CastShadows = true;
        obj.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        return obj;
    }

    /// <summary>Decoration: drawn only, no collider, no shadow.</summary>
    private static SceneObject Piece(Transform parent, string name, Vector3 pos, Vector3 size, Material material, bool cylinder = false)
    {
        var obj = parent.SceneObject.Runtime.CreateObject(name, parent);
        obj.Transform.Position = pos;
        obj.Transform.LocalScale = size;
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = cylinder ? Mesh.Cylinder : Mesh.Box;
            r.SharedMaterial = material;
            r.CastShadows = false;
            r.IsStatic = true;
        });
        return obj;
    }

    /// <summary>One wall of the hall: where things along it go, in its own terms (along the wall, up, out into the room).</summary>
    private sealed record Side(string Name, Vector3 Inward, Vector3 Along)
    {
        public bool AlongX => MathF.Abs(Along.X) > 0.5f;

        /// <summary>A point <paramref name="along"/> the wall, <paramref name="up"/> high, <paramref name="out"/> units into the room from its face.</summary>
        public Vector3 At(float along, float up, float @out) => -Inward * (RoomHalf - @out) + Along * along + new Vector3(0f, up, 0f);

        /// <summary>A box's world size from its width along the wall, height and depth out from the wall.</summary>
        public Vector3 Size(float width, float height, float depth) =>
            AlongX ? new Vector3(width, height, depth) : new Vector3(depth, height, width);
    }

    // North (+z), east (+x), south (-z), west (-x).
    private static readonly Side[] Sides =
    [
        new("North", new Vector3(0, 0, -1), new Vector3(1, 0, 0)),
        new("East", new Vector3(-1, 0, 0), new Vector3(0, 0, -1)),
        new("South", new Vector3(0, 0, 1), new Vector3(-1, 0, 0)),
        new("West", new Vector3(1, 0, 0), new Vector3(0, 0, 1)),
    ];

    /// <summary>The room's materials, one instance per look, shared by every piece that wears it.</summary>
    private sealed class Looks
    {
        public Material Floor { get; } = Textured("floor", 22f);
        public Material Ceiling { get; } = Textured("ceiling", 9f, specular: 0f);
        public Material Wallpaper { get; } = Textured("wallpaper", 8f, specular: 0f);
        public Material Wainscot { get; } = Textured("panel");
        public Material Cornice { get; } = Textured("cornice", specular: 0f);
        public Material Balustrade { get; } = Textured("balustrade");
        public Material Bookcase { get; } = Textured("bookcase", specular: 0.1f);
        public Material Rug { get; } = Textured("rug", specular: 0f);
        public Material Board { get; } = Textured("board");
        public Material Marble { get; } = new() { Color = new Color(0.95f, 0.95f, 0.95f), Texture = Tex + "marble", Shininess = 40f };
        public Material Stone { get; } = new() { Color = new Color(0.85f, 0.82f, 0.78f), Texture = "textures/blocks/stone" };
        public Material Walnut { get; } = new() { Texture = "textures/blocks/walnut" };
        public Material DarkWood { get; } = new() { Color = new Color(0.36f, 0.23f, 0.13f), Shininess = 30f };
        public Material Beam { get; } = new() { Color = new Color(0.88f, 0.85f, 0.77f), Specular = 0f };
        public Material Paint { get; } = new() { Color = new Color(0.93f, 0.91f, 0.85f), Specular = 0.1f };
        public Material Velvet { get; } = new() { Color = new Color(0.30f, 0.36f, 0.52f), Specular = 0.05f };
        public Material Brass { get; } = new() { Color = new Color(0.80f, 0.62f, 0.28f), Shininess = 60f, Specular = 0.6f };
        public Material Porcelain { get; } = new() { Color = new Color(0.85f, 0.90f, 0.96f), Shininess = 80f, Specular = 0.5f };
        public Material Terracotta { get; } = new() { Color = new Color(0.72f, 0.38f, 0.24f) };
        public Material Leaf { get; } = new() { Color = new Color(0.22f, 0.52f, 0.24f), Specular = 0.1f };
        public Material LeafDark { get; } = new() { Color = new Color(0.16f, 0.40f, 0.20f), Specular = 0.1f };

        // Light sources and daylight show their own colour: unlit.
        public Material Window { get; } = new() { Texture = Tex + "window", Unlit = true };
        public Material Fire { get; } = new() { Texture = Tex + "fire", Unlit = true };
        public Material LampGlow { get; } = new() { Color = new Color(1f, 0.92f, 0.70f), Unlit = true };
        public Material Candle { get; } = new() { Color = new Color(1f, 0.95f, 0.80f), Unlit = true };
        public Material Curtain { get; } = Textured("curtain", specular: 0.05f);
        public Material Lake { get; } = Textured("painting_lake", specular: 0.05f);
        public Material Sea { get; } = Textured("painting_sea", specular: 0.05f);

        private static Material Textured(string name, float tiles = 1f, float specular = 0.2f) =>
            new() { Texture = Tex + name, TextureScale = tiles, Specular = specular };
    }
}
