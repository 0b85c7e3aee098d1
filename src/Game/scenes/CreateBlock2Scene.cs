using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Velkor.SceneManageMent;
using static ScreenKit;

/// <summary>
/// The tower choice: the chosen template turning on a pedestal with its title and the ring buttons, and
/// the block-type chooser with its ten-floor preview tower on a second pedestal.
/// </summary>
public static class CreateBlock2Scene
{
    public const string Name = "CreateBlock2";

    public const int ChooserFloors = 10;

    /// <summary>Preview block of the chooser: long along its own forward axis, like the match's blocks.</summary>
    public static readonly Vector3 ChooserBlock = new(0.56f, 0.34f, 1.7f);

    public static readonly Vector3 PreviewSpot = new(-3.2f, 0f, 0f);
    public static readonly Vector3 ChooserSpot = new(7.6f, 0f, 1.5f);

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, scene => Build(runtime, scene));

    public static void Build(Runtime runtime, Scene scene)
    {
        _ = scene;
        var camera = BuildRoom(runtime);
        runtime.CreateObject("Music").AddComponent<WMusicCue>(m => m.track = WSounds.LobbyMusic);

        // The template preview turns slowly on its pedestal.
        var turntable = runtime.CreateObject("PreviewTurntable");
        turntable.Transform.Position = PreviewSpot;
        turntable.AddComponent<WRotateCamera>(r =>
        {
            r.target = turntable;
            r.speed = 14f;
        });
        var parents = runtime.CreateObject("Parents", turntable.Transform);
        parents.AddComponent<PreviewStand>(f => f.maxHeight = 7.2f);
        Pedestal(runtime, "PreviewPedestal", PreviewSpot, 2.6f);

        var chooserBlocks = ChooserTower(runtime);
        Pedestal(runtime, "ChooserPedestal", ChooserSpot, 1.5f);

        var canvas = Canvas(runtime);
        canvas.GetComponent<WindowFit>()!.camera = camera;
        var root = canvas.Transform;

        var banner = Panel(root, "TitleBanner", new Color(0.12f, 0.14f, 0.22f, 0.82f), Anchor.Top, new Vector2(0, -62), new Vector2(620, 92), radius: 46f);
        var title = Label(banner.Transform, "Text_Title", "", 42f, Paper, Anchor.Centre, new Vector2(0, 2), new Vector2(600, 80));
        Label(root, "Caption", "탑을 고르세요", "Choose your tower", 24f, new Color(0.15f, 0.17f, 0.25f), Anchor.Top, new Vector2(0, -128), new Vector2(600, 34));

        var fault = Panel(root, "LoadFault", new Color(0.55f, 0.12f, 0.12f, 0.88f), Anchor.Centre, new Vector2(-240, 120), new Vector2(420, 90), radius: 24f).SceneObject;
        Label(fault.Transform, "LoadFault_Text", "이 탑을 불러올 수 없습니다", "This tower could not be loaded", 28f, Paper, Anchor.Centre, new Vector2(0, 2), new Vector2(400, 80));
        fault.SetActive(false);

        var select = runtime.CreateObject("SelectManager").AddComponent<SelectManager>(s =>
        {
            s.text_Title = title;
            s.parents = parents.Transform;
            s.m_objLoadFault = fault;
        });

        Button(root, "Btn_PrevBlocks", Paper, Anchor.Centre, new Vector2(-470, -10), new Vector2(96, 96), select.PreviosBlocks, UiSprites + "panel");
        Picture(root.Find("Btn_PrevBlocks")!, "Arrow", UiSprites + "arrow_left", Ink, Anchor.Centre, Vector2.Zero, new Vector2(56, 56));
        Button(root, "Btn_NextBlocks", Paper, Anchor.Centre, new Vector2(-10, -10), new Vector2(96, 96), select.NextBlocks, UiSprites + "panel");
        Picture(root.Find("Btn_NextBlocks")!, "Arrow", UiSprites + "arrow_right", Ink, Anchor.Centre, Vector2.Zero, new Vector2(56, 56));

        var start = CaptionButton(root, "Btn_GameStart", "게임 시작", "PLAY", Accent, Anchor.Bottom, new Vector2(80, 64), new Vector2(300, 92), select.BtnClicked_Start, fontSize: 42f);
        select.m_btnStart = start.GetComponent<Button>();
        CaptionButton(root, "Btn_Back", "로비", "Lobby", new Color(0.85f, 0.9f, 1f), Anchor.TopLeft, new Vector2(110, -56), new Vector2(180, 70), () =>
        {
            var loader = SceneLoader.Instance;
            if (EngineObject.Alive(loader))
                loader.LoadScene(SceneType.Robby);
        });

        select.text_Floors = ChooserPanel(runtime, root, chooserBlocks);
    }

    /// <summary>The block-type panel; returns its floor-count label, which shows the chosen tower's floors.</summary>
    private static Text ChooserPanel(Runtime runtime, Transform root, SceneObject[] blocks)
    {
        // Anchored to the middle like the 3D view, so the panel stays above its tower in any window shape.
        var panel = Node(root, "BlockTypePanel", Anchor.Centre, new Vector2(420, 130), new Vector2(400, 180));
        Panel(panel, new Color(1f, 0.99f, 0.96f, 0.94f));
        Label(panel.Transform, "Header", "블록 종류", "Block type", 24f, new Color(0.4f, 0.42f, 0.5f), Anchor.Top, new Vector2(0, -28), new Vector2(360, 34));
        var typeLabel = Label(panel.Transform, "SovikTypeLabel", "Basic", 40f, Ink, Anchor.Centre, new Vector2(0, 4), new Vector2(220, 60));
        var numLabel = Label(panel.Transform, "SovikNumLabel", "", 26f, Ink, Anchor.Bottom, new Vector2(-36, 30), new Vector2(60, 36), TextAnchor.MiddleRight);
        Label(panel.Transform, "FloorsCaption", "층", "floors", 22f, new Color(0.4f, 0.42f, 0.5f), Anchor.Bottom, new Vector2(42, 30), new Vector2(90, 36), TextAnchor.MiddleLeft);
        var left = Button(panel.Transform, "Btn_Type_Left", Accent, Anchor.Left, new Vector2(50, 4), new Vector2(72, 72), sprite: UiSprites + "panel");
        Picture(left.Transform, "Arrow", UiSprites + "arrow_left", Ink, Anchor.Centre, Vector2.Zero, new Vector2(44, 44));
        var right = Button(panel.Transform, "Btn_Type_Right", Accent, Anchor.Right, new Vector2(-50, 4), new Vector2(72, 72), sprite: UiSprites + "panel");
        Picture(right.Transform, "Arrow", UiSprites + "arrow_right", Ink, Anchor.Centre, Vector2.Zero, new Vector2(44, 44));

        runtime.CreateObject("WCreateBlock").AddComponent<WCreateBlock>(c =>
        {
            c.sovikSet = blocks;
            c.sovikTypeLabel = typeLabel;
            c.tovikMat = BlockTypeMaterials.ByType();
            c.tovikWoodMat = BlockTypeMaterials.Woods();
            c.tovikBrickMat = BlockTypeMaterials.Bricks();
            c.tovikColorFulMat = BlockTypeMaterials.Colours();
        });
        return numLabel;
    }

    /// <summary>Thirty blocks, three to a floor, each floor a quarter turn from the one below.</summary>
    private static SceneObject[] ChooserTower(Runtime runtime)
    {
        var tower = runtime.CreateObject("SovikTower");
        tower.Transform.Position = ChooserSpot;
        tower.Transform.EulerAngles = new Vector3(0, 30, 0);
        tower.AddComponent<WRotateCamera>(r =>
        {
            r.target = tower;
            r.speed = -10f;
        });
        var basic = BlockTypeMaterials.ByType()[0];
        var blocks = new SceneObject[ChooserFloors * 3];
        for (var f = 0; f < ChooserFloors; f++)
        {
            for (var k = 0; k < 3; k++)
            {
                var block = runtime.CreateObject("Sovik" + ((f * 3) + k + 1), tower.Transform);
                var across = (k - 1) * (ChooserBlock.X + 0.02f);
                var y = (ChooserBlock.Y / 2) + (f * ChooserBlock.Y);
                block.Transform.LocalPosition = f % 2 == 0 ? new Vector3(across, y, 0) : new Vector3(0, y, across);
                block.Transform.LocalEulerAngles = f % 2 == 0 ? Vector3.Zero : new Vector3(0, 90, 0);
                block.Transform.LocalScale = ChooserBlock;
                block.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = Mesh.BevelBox;
                    r.SharedMaterial = basic;
                });
                blocks[(f * 3) + k] = block;
            }
        }
        return blocks;
    }

    private static Camera BuildRoom(Runtime runtime)
    {
        var camera = runtime.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(1.2f, 6.2f, -17f);
        camera.Transform.LookAt(new Vector3(1.2f, 4.4f, 0f));
        var view = camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 45f;
            c.SkyTop = new Color(0.42f, 0.56f, 0.8f);
            c.SkyBottom = new Color(0.93f, 0.9f, 0.86f);
        });

        var light = runtime.CreateObject("Sun");
        light.Transform.EulerAngles = new Vector3(48, -35, 0);
        light.AddComponent<DirectionalLight>(l =>
        {
            l.Intensity = 1.05f;
            l.AmbientSky = new Color(0.5f, 0.53f, 0.62f);
        });

        // A showroom: a warm floor, a back wall and a low stage for the two pedestals.
        Box(runtime, "Floor", new Vector3(0, -0.85f, 6), new Vector3(80, 0.5f, 60), new Material(new Color(0.62f, 0.5f, 0.4f), "textures/screens/blocks/wood_1") { TextureScale = 12f, Shininess = 12f });
        Box(runtime, "BackWall", new Vector3(0, 14, 16), new Vector3(90, 30, 0.5f), new Material(new Color(0.86f, 0.84f, 0.8f)) { Shininess = 0f });
        Box(runtime, "Wainscot", new Vector3(0, 1.2f, 15.6f), new Vector3(90, 3.6f, 0.3f), new Material(new Color(0.5f, 0.58f, 0.6f)) { Shininess = 8f });
        Box(runtime, "Rail", new Vector3(0, 3.05f, 15.4f), new Vector3(90, 0.16f, 0.4f), new Material(new Color(0.96f, 0.95f, 0.92f)) { Shininess = 24f });
        Box(runtime, "Stage", new Vector3(2.2f, -0.45f, 1), new Vector3(19, 0.3f, 8), new Material(new Color(0.2f, 0.22f, 0.3f)) { Shininess = 32f });
        return view;
    }

    private static void Box(Runtime runtime, string name, Vector3 at, Vector3 size, Material material)
    {
        var box = runtime.CreateObject(name);
        box.Transform.Position = at;
        box.Transform.LocalScale = size;
        box.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box;
            r.SharedMaterial = material;
        });
    }

    private static void Pedestal(Runtime runtime, string name, Vector3 at, float radius)
    {
        var pedestal = runtime.CreateObject(name);
        pedestal.Transform.Position = at + new Vector3(0, -0.15f, 0);
        pedestal.Transform.LocalScale = new Vector3(radius * 2, 0.3f, radius * 2);
        pedestal.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Cylinder;
            r.SharedMaterial = new Material(new Color(0.92f, 0.9f, 0.86f)) { Shininess = 48f };
        });
    }
}
