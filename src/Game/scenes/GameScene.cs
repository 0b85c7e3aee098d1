using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;

/// <summary>
/// The match scene "Game": the room with the tower's board, the floor trigger, the three seats, the orbit
/// camera, the turn, result and pause panels, and the match controller with its music.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    public const string MusicClip = "sounds/match/match_music";

    /// <summary>Where the camera looks until the tower is built and framed (<see cref="WFirstView"/>): about the middle of a classic tower.</summary>
    public static readonly Vector3 CameraTargetStart = MatchRoom.TowerBase + new Vector3(0f, 5f, 0f);

    public const float CameraDistance = 22f;
    public const float CameraMinDistance = 8f;
    public const float CameraMaxDistance = 32f;
    public const float CameraPitch = 18f;
    public const float CameraYaw = 30f;

    public static readonly Color BlueOverlay = WSelectionOverlay.Blue;
    public static readonly Color RedOverlay = WSelectionOverlay.Red;

    /// <summary>The mark on the block under the pointer: a faint light veil, lighter than either seat's mark.</summary>
    public static readonly Color HoverColor = new(1f, 0.95f, 0.8f, 0.22f);

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, scene => Build(runtime, scene));

    public static void Build(Runtime runtime, Scene scene)
    {
        _ = scene;
        MatchRoom.Build(runtime);

        var towerPlace = runtime.CreateObject("Tovik");
        towerPlace.Transform.Position = MatchRoom.TowerBase;

        var trigger = runtime.CreateObject("FloorTrigger");
        trigger.Transform.Position = new Vector3(0f, 0.6f, 0f);
        trigger.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(2 * MatchRoom.RoomHalf, 1.2f, 2 * MatchRoom.RoomHalf);
            c.IsTrigger = true;
        });
        var collCheck = trigger.AddComponent<WCollisionCheck>();

        var camTarget = runtime.CreateObject("CamTarget");
        camTarget.Transform.Position = CameraTargetStart;
        var camera = MainCamera(runtime, camTarget);

        var ui = MatchUi.Build(runtime);
        var overlayMeshes = new[] { Mesh.BoxOverlay, Mesh.CylinderOverlay };

        var player1 = HumanSeat(runtime, "Player1", BlueOverlay, overlayMeshes, camTarget, ui.Panels[0]);
        var player2 = HumanSeat(runtime, "Player2", RedOverlay, overlayMeshes, camTarget, ui.Panels[1]);
        var computer = ComputerSeat(runtime, overlayMeshes, ui.Panels[2]);

        var managerObj = runtime.CreateObject("GameManager");
        managerObj.AddComponent<WState>();
        // The match plays its own track on its own source: the lobby's music stops.
        runtime.CreateObject("Music").AddComponent<WMusicCue>();
        var music = managerObj.AddComponent<AudioSource>(s =>
        {
            s.Channel = AudioChannel.Music;
            s.Loop = true;
            s.Volume = 0.6f;
            s.PlayOnAwake = false;
        });
        var panels = new SceneObject?[] { ui.Panels[0].SceneObject, ui.Panels[1].SceneObject, ui.Panels[2].SceneObject };
        var manager = managerObj.AddComponent<WGameManager>(m =>
        {
            m.pTovik = towerPlace;
            m.player1 = player1;
            m.player2 = player2;
            m.player_com = computer;
            m.panel_Player = panels;
            m.collCheck = collCheck;
            m.pWinner = ui.Winner;
            m.pOption = ui.Option;
            m.turnBanner = ui.Banner;
            m.controlsCard = ui.Controls;
            m.aC = runtime.Assets.Load<AudioClip>(MusicClip);
            m.aS = music;
        });
        managerObj.AddComponent<WBlockKeys>(k =>
        {
            k.hands = [player1.GetComponent<WBlockDrag>(), player2.GetComponent<WBlockDrag>()];
            k.manager = manager;
        });
        managerObj.AddComponent<WMatchSounds>(s =>
        {
            s.manager = manager;
            s.collCheck = collCheck;
        });
        managerObj.AddComponent<WSeatSwitch>(s =>
        {
            s.player1 = player1.GetComponent<WBlockDrag>();
            s.player2 = player2.GetComponent<WBlockDrag>();
        });
        managerObj.AddComponent<MatchRecorder>(r => r.gManager = manager);
        managerObj.AddComponent<WFirstView>(v =>
        {
            v.manager = manager;
            v.nav = camera;
        });

        collCheck.gManager = managerObj;
        trigger.AddComponent<WLedgeRest>(r => r.gManager = manager);
        collCheck.panel_Player = [.. panels];
        collCheck.effectParticle = [BurstTemplate(runtime, "FarBurst", 60, 2.6f), BurstTemplate(runtime, "NearBurst", 30, 1.6f)];
        foreach (var panel in ui.Panels)
            panel.gManager = manager;
        ui.Option.gManager = manager;
        OnlineMatch.Attach(runtime, managerObj, manager, player1, player2, collCheck);
    }

    internal static CameraNav MainCamera(Runtime runtime, SceneObject camTarget)
    {
        var obj = runtime.CreateObject("Main Camera");
        obj.Tag = "MainCamera";
        var rotation = Engine.EulerMath.FromEuler(new Vector3(CameraPitch, CameraYaw, 0f));
        obj.Transform.Rotation = rotation;
        obj.Transform.Position = camTarget.Transform.Position + Vector3.Transform(new Vector3(0f, 0f, -CameraDistance), rotation);
        obj.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.NearClip = 0.3f;
            c.FarClip = 300f;
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.ClearColor = MatchRoom.BackgroundColor;
            // A faint haze for depth; the far walls keep their colour.
            c.FogDensity = 0.003f;
        });
        return obj.AddComponent<CameraNav>(n =>
        {
            n.target = camTarget.Transform;
            n.minDistance = CameraMinDistance;
            n.maxDistance = CameraMaxDistance;
        });
    }

    private static SceneObject HumanSeat(Runtime runtime, string name, Color color, Mesh[] meshes, SceneObject camTarget, WTopPanel panel)
    {
        var seat = runtime.CreateObject(name);
        var overlay = Overlay(runtime, name + "_Overlay", color);
        var hover = Overlay(runtime, name + "_Hover", HoverColor);
        seat.AddComponent<WBlockDrag>(d =>
        {
            d.selectedBlock = overlay;
            d.hoverBlock = hover;
            d.glide = runtime.Prefs.GetInt(WPrefKeys.CameraGlide, 1) != 0;
            d.selectedBlockMesh = meshes;
            d.camTarget = camTarget;
            d.topPanel = panel;
        });
        return seat;
    }

    private static SceneObject ComputerSeat(Runtime runtime, Mesh[] meshes, WTopPanel panel)
    {
        var seat = runtime.CreateObject("Computer");
        seat.AddComponent<WState>();
        var overlay = Overlay(runtime, "Computer_Overlay", RedOverlay);
        seat.AddComponent<WComputer>(c =>
        {
            c.redBlock = overlay;
            c.selectedBlockMesh = meshes;
            c.topPanel = panel;
        });
        return seat;
    }

    /// <summary>A see-through highlight with its own material, parked out of sight until a block is picked.</summary>
    private static SceneObject Overlay(Runtime runtime, string name, Color color)
    {
        var obj = runtime.CreateObject(name);
        obj.Transform.Position = WCollisionCheck.OverlayParking;
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.BoxOverlay;
            // Unlit: an even veil over the block's own lit look, not a second shaded box around it.
            r.Material = new Material { Color = color, Unlit = true };
            r.CastShadows = false;
            r.ReceiveShadows = false;
        });
        return obj;
    }

    /// <summary>A burst of wood chips with a knock, gone after a few seconds.</summary>
    private static Template BurstTemplate(Runtime runtime, string name, int count, float speed) =>
        new CodeTemplate(name, obj =>
        {
            obj.AddComponent<ParticleEmitter>(p =>
            {
                p.BurstCount = count;
                p.Lifetime = 1.6f;
                p.Speed = speed;
                p.Size = 0.18f;
                p.StartColor = new Color(0.85f, 0.66f, 0.42f);
                p.EmitOnStart = true;
            });
            obj.AddComponent<WAutoDestroy>(d => d.lifetime = 3f);
        });
}
