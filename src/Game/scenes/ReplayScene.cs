/*
 * Builds the replay viewer and prepares the recorded tower for it. Build takes the requested
 * replay, sets up the room and camera, creates a ReplayViewer, fills in its controls and labels,
 * and only then opens the replay. BuildTower is the other half: it instantiates the tower's
 * template, strips the blocks of physics and returns them in the order the replay lists them, or
 * null with a reason.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Physics;
using Engine.Scenes;
using Engine.UI;
using static ScreenKit;

/// <summary>
/// The replay viewer "Replay": the match room with the recorded tower, its blocks laid where the replay says,
/// the orbit camera free, and a bar below: play and pause, speeds from 0.25x to 4x, a scrub bar with the turns
/// marked on it, the result at the end, export and back.
/// </summary>
public static class ReplayScene
{
    public const string Name = "Replay";

    /// <summary>
    /// One button is made per entry. The five are centred from 240 to 552, and the speed label
    /// starts at 615, so a sixth, centred at 630, would run into it.
    /// </summary>
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];

    /// <summary>
    /// Shared by the scrub bar and the layer of turn marks, so that a distance along one is the
    /// same distance along the other.
    /// </summary>
    public const float BarWidth = 900f;

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, scene => Build(runtime, scene));

    public static void Build(Runtime runtime, Scene scene)
    {
        _ = scene;
        var replay = ReplayRequest.Take();
        MatchRoom.Build(runtime);
        var camTarget = runtime.CreateObject("CamTarget");
        // The target gets its starting position before the camera is built around it.
        camTarget.Transform.Position = GameScene.CameraTargetStart;
        GameScene.MainCamera(runtime, camTarget);

        var canvas = Canvas(runtime);
        var root = canvas.Transform;
        // Created ahead of the controls because their handlers are its methods.
        var viewer = runtime.CreateObject("ReplayViewer").AddComponent<ReplayViewer>();
        Panel(root, "Bar", new Color(0.1f, 0.1f, 0.14f, 0.82f), Anchor.Bottom, new Vector2(0, 70), new Vector2(1240, 120), radius: 20f, shadow: 6f);
        viewer.playButton = CaptionButton(root, "Btn_ReplayPlay", "재생", "Play", Accent, Anchor.BottomLeft, new Vector2(110, 100), new Vector2(150, 56), viewer.TogglePlay, fontSize: 26f);
        viewer.playLabel = viewer.playButton.GetComponentInChildren<Text>();
        // The viewer writes this caption itself (Play or Pause), in the system's language.
        runtime.DestroyImmediate(viewer.playLabel?.GetComponent<LocalizationText>());
        for (var i = 0; i < Speeds.Length; i++)
        {
            // A local of this pass, so each button's lambda keeps its own speed.
            var speed = Speeds[i];
            // The invariant culture keeps the point in "0.25x" where the system would write a
            // comma, and whole speeds lose their decimals, as in "1x". The caption also ends up in
            // the button's object name, so the name does not vary with the system's language.
            var caption = speed.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + "x";
            CaptionButton(root, "Btn_Speed_" + caption, caption, caption, new Color(0.85f, 0.9f, 1f), Anchor.BottomLeft, new Vector2(220 + i * 78 + 20, 100), new Vector2(70, 50), () => viewer.SetSpeed(speed), fontSize: 22f);
        }
        viewer.speedLabel = Label(root, "ReplaySpeed", "1x", 24f, Paper, Anchor.BottomLeft, new Vector2(660, 100), new Vector2(90, 50));
        CaptionButton(root, "Btn_ReplayExport", "내보내기", "Export", new Color(0.85f, 0.9f, 1f), Anchor.BottomRight, new Vector2(-290, 100), new Vector2(150, 56), viewer.Export, fontSize: 24f);
        CaptionButton(root, "Btn_ReplayBack", "뒤로", "Back", new Color(0.85f, 0.9f, 1f), Anchor.BottomRight, new Vector2(-120, 100), new Vector2(150, 56), viewer.Back, fontSize: 24f);

        var bar = Node(root, "ScrubBar", Anchor.Bottom, new Vector2(0, 40), new Vector2(BarWidth, 28));
        Picture(bar, null, new Color(0.35f, 0.35f, 0.42f), raycast: true).CornerRadius = 8f;
        var fill = Node(bar.Transform, "Fill", Anchor.Left, Vector2.Zero, new Vector2(BarWidth, 28));
        // Replaces the size given above: pinned to the left edge at full height with zero width,
        // the fill starts empty and grows to the right.
        fill.GetComponent<RectTransform>()!.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 0));
        Picture(fill, null, Accent).CornerRadius = 8f;
        var handle = Node(bar.Transform, "Handle", Anchor.Left, Vector2.Zero, new Vector2(14, 40));
        Picture(handle, null, Paper).CornerRadius = 4f;
        viewer.scrub = bar.AddComponent<Slider>(s =>
        {
            s.FillRect = fill.GetComponent<RectTransform>();
            s.HandleRect = handle.GetComponent<RectTransform>();
        });
        viewer.marks = Node(bar.Transform, "TurnMarks", Anchor.Centre, Vector2.Zero, new Vector2(BarWidth, 28)).Transform;
        viewer.timeLabel = Label(root, "ReplayTime", "", 22f, Paper, Anchor.Bottom, new Vector2(530, 40), new Vector2(160, 30));
        viewer.titleLabel = Label(root, "ReplayTitle", "", 28f, Paper, Anchor.Top, new Vector2(0, -40), new Vector2(1100, 44));
        viewer.resultLabel = Label(root, "ReplayResult", "", 54f, Accent, Anchor.Centre, new Vector2(0, 140), new Vector2(1100, 80));
        viewer.noteLabel = Label(root, "ReplayNote", "", 20f, Paper, Anchor.Top, new Vector2(0, -82), new Vector2(1200, 30));
        // Must stay last, since the viewer's labels, slider and marks are assigned above.
        viewer.Open(replay);
    }

    /// <summary>The tower of <paramref name="replay"/>, without physics: the replay moves its blocks.</summary>
    internal static SceneObject[]? BuildTower(Runtime runtime, Replay replay, out string? error)
    {
        // The error stays null on success, and each path that returns null sets it, so callers can
        // test either. The messages start in lower case, ready to follow other words.
        error = null;
        var template = runtime.Assets.Load<Template>(WGameManager.TemplatePath(replay.Match.Tower));
        if (template is null)
        {
            error = $"it shows tower {replay.Match.Tower}, which this game does not have";
            return null;
        }
        var place = runtime.CreateObject("Tovik");
        place.Transform.Position = MatchRoom.TowerBase;
        var tower = runtime.Instantiate(template, place.Transform);
        if (tower is null)
        {
            error = $"tower {replay.Match.Tower} cannot be built";
            return null;
        }
        // Only direct children with a WBlock are indexed. If two share a name, TryAdd keeps the
        // first and ignores the second, though both still lose their physics.
        var byName = new Dictionary<string, SceneObject>();
        foreach (var child in tower.Transform.Children)
        {
            if (child.SceneObject.GetComponent<WBlock>() is null)
                continue;
            byName.TryAdd(child.SceneObject.Name, child.SceneObject);
            // Removed at once rather than disabled, so physics cannot move or collide with blocks
            // that the replay positions.
            foreach (var body in child.SceneObject.GetComponents<Rigidbody>())
                runtime.DestroyImmediate(body);
            foreach (var collider in child.SceneObject.GetComponents<Collider>())
                runtime.DestroyImmediate(collider);
        }
        // Entry i is the object named by replay.Blocks[i], so the recorded indexes can be used
        // directly. An empty list gives an empty array without an error.
        var blocks = new SceneObject[replay.Blocks.Count];
        for (var i = 0; i < blocks.Length; i++)
        {
            // One missing name rejects the whole tower, because a gap would leave a recorded index
            // with no block to move.
            if (!byName.TryGetValue(replay.Blocks[i], out var block))
            {
                error = $"its block {replay.Blocks[i]} is not in tower {replay.Match.Tower}";
                return null;
            }
            blocks[i] = block;
        }
        return blocks;
    }
}
