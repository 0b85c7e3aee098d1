using System.Numerics;
using Engine;
using Engine.Scenes;
using Engine.UI;
using static ScreenKit;

/// <summary>
/// The lobby: three theme backdrops, the title, three mode cards with selection marks, the start and theme
/// buttons, and the sound button with its two toggles. Every control reports through the button hub.
/// </summary>
public static class RobbyScene
{
    public const string Name = "Robby";

    public static readonly Color SelectedColor = new(1f, 0.8f, 0.3f);

    public const string BtnSettings = "Btn_Settings";

    /// <summary>
    /// The places of the lobby's bottom bar beside START, two on each side: the theme and the settings on the left,
    /// then "Online" and "Records" on the right.
    /// </summary>
    public enum EntrySlot
    {
        Theme,
        Settings,
        Online,
        Records,
    }

    private static readonly Vector2 EntrySize = new(200, 80);

    private static readonly (string Name, string Korean, string English, string Icon)[] Modes =
    [
        ("Btn_1PvsCom", "컴퓨터 대전", "VS Computer", "mode_vscom"),
        ("Btn_1Pvs2P", "2인 대전", "2 Players", "mode_2p"),
        ("Btn_FreeMode", "자유 모드", "Free Mode", "mode_free"),
    ];

    private static readonly (string Picture, Color Banner, Color Title)[] Themes =
    [
        ("theme_1", new Color(0.2f, 0.55f, 0.25f, 0.85f), new Color(1f, 0.98f, 0.9f)),
        ("theme_2", new Color(0.55f, 0.2f, 0.25f, 0.85f), new Color(1f, 0.9f, 0.7f)),
        ("theme_3", new Color(0.12f, 0.15f, 0.4f, 0.85f), new Color(0.85f, 0.9f, 1f)),
    ];

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, scene => Build(runtime, scene));

    public static void Build(Runtime runtime, Scene scene)
    {
        _ = scene;
        var canvas = Canvas(runtime);
        var root = canvas.Transform;
        runtime.CreateObject("Music").AddComponent<WMusicCue>(m => m.track = WSounds.LobbyMusic);

        var thema = new SceneObject[3];
        for (var i = 0; i < 3; i++)
            thema[i] = ThemeDisplay(root, i);

        Title(root, "Title", "토빅", "TOVIK", 110f, Paper, Anchor.Top, new Vector2(0, -110), new Vector2(800, 140));
        Label(root, "Subtitle", "모드를 고르고 시작하세요", "Choose a mode and start", 28f, Paper, Anchor.Top, new Vector2(0, -190), new Vector2(800, 40));

        var marks = new SceneObject[3];
        var images = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            var (name, korean, english, icon) = Modes[i];
            var card = Button(root, name, Color.White, Anchor.Centre, new Vector2((i - 1) * 300, -20), new Vector2(260, 250), sprite: UiSprites + "panel");
            images[i] = card.GetComponent<Image>()!;
            Picture(card.Transform, name + "_Icon", UiSprites + icon, Ink, Anchor.Centre, new Vector2(0, 30), new Vector2(120, 120));
            Label(card.Transform, name + "_Text", korean, english, 30f, Ink, Anchor.Bottom, new Vector2(0, 40), new Vector2(240, 44));
            var mark = Picture(card.Transform, "Select_" + i, UiSprites + "check", new Color(0.25f, 0.75f, 0.35f), Anchor.TopRight, new Vector2(-30, -30), new Vector2(48, 48));
            marks[i] = mark.SceneObject;
        }

        CaptionButton(root, "Btn_Start", "시작", "START", Accent, Anchor.Bottom, new Vector2(0, 80), new Vector2(320, 96), fontSize: 44f);
        Entry(root, EntrySlot.Theme, "Btn_Next", "테마", "Theme", icon: UiSprites + "theme", iconTint: Color.White);
        Entry(root, EntrySlot.Settings, BtnSettings, "설정", "Settings");
        Entry(root, EntrySlot.Online, "Btn_Online", "온라인", "Online", () => WSceneRequest.Load(OnlineScene.Name));
        Entry(root, EntrySlot.Records, "Btn_Records", "기록", "Records", () => WSceneRequest.Load(RecordsScene.Name));

        // Sound: the button flips the switch; the two toggles set it directly.
        var manager = runtime.CreateObject("RobbyManager");
        var robby = manager.AddComponent<RobbyManager>(r =>
        {
            r.thema = thema;
            r.BtnToggle = marks;
            r.btnImage = images;
            r.selectedColor = SelectedColor;
            r.spSoundOnOff = [LoadSprite(runtime, UiSprites + "sound_on"), LoadSprite(runtime, UiSprites + "sound_off")];
        });
        // Cards last, so they lie over everything else.
        robby.settings = Cards.Settings(root);
        var soundButton = Button(root, "Btn_Sound", new Color(0.85f, 0.9f, 1f), Anchor.TopRight, new Vector2(-150, -70), new Vector2(240, 80), robby.SoundOnOff);
        var soundIcon = Picture(soundButton.Transform, "Btn_Sound_Icon", UiSprites + "sound_on", Ink, Anchor.Left, new Vector2(46, 2), new Vector2(52, 52));
        var soundText = Label(soundButton.Transform, "Btn_Sound_Text", RobbyManager.SoundOnText, 26f, Ink, Anchor.Centre, new Vector2(28, 2), new Vector2(160, 60));
        robby.spSound = soundIcon;
        robby.textSoundOnOff = soundText;

        // No toggle group: the lobby keeps the two toggles showing the one stored switch, so a press on the toggle
        // that is already on reports once and changes nothing, instead of reporting both toggles.
        var toggles = Node(root, "SoundToggles", Anchor.TopRight, new Vector2(-150, -145), new Vector2(240, 50));
        var soundOn = runtime.Prefs.GetString(WPrefKeys.Sound) != WPrefKeys.SoundOffValue;
        robby.toggleSoundOn = Toggle(toggles.Transform, "Sound_On", "On", soundOn, null, Anchor.Left, new Vector2(58, 0), new Vector2(112, 46));
        robby.toggleSoundOff = Toggle(toggles.Transform, "Sound_Off", "Off", !soundOn, null, Anchor.Right, new Vector2(-58, 0), new Vector2(112, 46));

        // The computer's level, top left across from the sound: three toggles the lobby keeps to the stored choice.
        Label(root, "Txt_Level", "컴퓨터", "Computer", 26f, Paper, Anchor.TopLeft, new Vector2(150, -70), new Vector2(280, 44));
        var levels = Node(root, "LevelToggles", Anchor.TopLeft, new Vector2(150, -125), new Vector2(280, 50));
        var stored = (int)WComputer.LevelFromName(runtime.Prefs.GetString(WPrefKeys.ComLevel));
        robby.levelToggles = new Toggle?[3];
        for (var i = 0; i < 3; i++)
            robby.levelToggles[i] = Toggle(levels.Transform, RobbyManager.LevelToggleNames[i], RobbyManager.LevelCaptions[i], i == stored, null, Anchor.Centre, new Vector2((i - 1) * 92, 0), new Vector2(86, 46));
    }

    /// <summary>
    /// A button in one of the bottom bar's places (<see cref="EntrySlot"/>), reporting through the button hub under
    /// <paramref name="name"/>; <paramref name="onClick"/> binds it directly instead.
    /// </summary>
    public static SceneObject Entry(Transform root, EntrySlot slot, string name, string korean, string english, Action? onClick = null, string? icon = null, Color? iconTint = null)
    {
        var (anchor, x) = slot switch
        {
            EntrySlot.Theme => (Anchor.BottomLeft, 130f),
            EntrySlot.Settings => (Anchor.BottomLeft, 340f),
            EntrySlot.Online => (Anchor.BottomRight, -340f),
            _ => (Anchor.BottomRight, -130f),
        };
        return CaptionButton(root, name, korean, english, new Color(0.85f, 0.9f, 1f), anchor, new Vector2(x, 80), EntrySize, onClick, icon, fontSize: 28f, iconTint: iconTint);
    }

    /// <summary>One theme: its picture and a banner behind the title in the theme's colour.</summary>
    private static SceneObject ThemeDisplay(Transform root, int index)
    {
        var (picture, banner, title) = Themes[index];
        var display = Fill(root, "Thema_" + (index + 1));
        Backdrop(display.Transform, "Picture", LobbySprites + picture, Color.White);
        Panel(display.Transform, "Banner", banner, Anchor.Top, new Vector2(0, -128), new Vector2(680, 180), radius: 40f, shadow: 14f);
        Picture(display.Transform, "Footer", null, banner with { A = 0.5f }, Anchor.Bottom, new Vector2(0, 80), new Vector2(4000, 130));
        _ = title;
        display.SetActive(index == 0);
        return display;
    }
}
