using System.Numerics;
using Engine;
using Engine.UI;
using static ScreenKit;

/// <summary>
/// The cards laid over a screen: the settings card (the camera's glide, music and effects volumes, the controls)
/// and the controls card. Each is a modal: a shade over the whole screen and the card itself both catch every
/// press, so nothing behind a card is ever picked or pressed. Sizes in reference pixels.
/// </summary>
public static class Cards
{
    public const string SettingsName = "Card_Settings";
    public const string ControlsName = "Card_Controls";

    public const string BtnSettingsClose = "Btn_Settings_Close";
    public const string BtnControlsClose = "Btn_Controls_Close";
    public const string BtnSettingsControls = "Btn_Settings_Controls";
    public const string GlideOn = "Glide_On";
    public const string GlideOff = "Glide_Off";
    public const string MusicSlider = "Slider_Music";
    public const string EffectsSlider = "Slider_Effects";

    private static readonly Vector2 SettingsSize = new(640f, 500f);
    private static readonly Vector2 ControlsSize = new(860f, 680f);
    private static readonly Color Muted = new(0.4f, 0.42f, 0.5f);

    /// <summary>The controls, one line each (Korean, English), as the controls cards list them.</summary>
    public static readonly (string Korean, string English)[] ControlLines =
    [
        ("블록을 클릭해 고르고, 다시 눌러 끌어내세요", "Click a block to pick it; press it again and drag it out"),
        ("위로 끌면 밀고, 아래로 끌면 당깁니다", "Drag up to push it in, down to pull it towards you"),
        ("빈 곳을 끌어 시점을 돌리세요", "Drag empty space to orbit the view"),
        ("휠로 확대·축소, R로 시점 초기화", "Wheel to zoom; R resets the view"),
        ("Esc로 메뉴를 열고 닫습니다", "Escape opens and closes the menu"),
        ("키: 방향키로 블록을 고르고 Enter로 집기·잡기·놓기", "Keys: arrows choose a block; Enter picks, grabs, lets go"),
        ("잡은 채 방향키로 밀고 당기기, WASD 회전, Q·E 확대·축소", "Holding: arrows push and pull; WASD orbit; Q, E zoom"),
        ("패드: 왼쪽 스틱으로 고르고 밀기, A로 집기·잡기·놓기", "Pad: left stick chooses and pushes; A picks, grabs, lets go"),
        ("오른쪽 스틱 회전, 트리거 확대·축소, B·Start 메뉴", "Right stick orbits; triggers zoom; B or Start: menu"),
    ];

    /// <summary>A modal shell: a shade that catches presses over the whole screen and a card in the middle; starts hidden.</summary>
    public static SceneObject Modal(Transform parent, string name, Vector2 size, string korean, string english)
    {
        var obj = Fill(parent, name);
        var shade = Picture(obj, null, new Color(0f, 0f, 0f, 0.45f), raycast: true);
        _ = shade;
        var card = Node(obj.Transform, name + "_Board", Anchor.Centre, Vector2.Zero, size);
        Panel(card, Paper, radius: 32f, shadow: 16f);
        Label(card.Transform, name + "_Title", korean, english, 38f, Ink, Anchor.Top, new Vector2(0f, -50f), new Vector2(size.X - 40f, 56f));
        obj.SetActive(false);
        return obj;
    }

    /// <summary>The settings card of the lobby (and of any screen that offers it).</summary>
    public static WSettingsCard Settings(Transform parent)
    {
        var runtime = parent.SceneObject.Runtime;
        var obj = Modal(parent, SettingsName, SettingsSize, "설정", "Settings");
        var card = obj.Transform.Find(SettingsName + "_Board")!;
        var glide = runtime.Prefs.GetInt(WPrefKeys.CameraGlide, 1) != 0;

        Row(card, "Txt_Glide", "카메라 따라가기", "Camera glide", 130f);
        var toggles = Node(card, "GlideToggles", Anchor.Top, new Vector2(140f, -130f), new Vector2(240f, 50f));
        var on = Toggle(toggles.Transform, GlideOn, "On", glide, null, Anchor.Left, new Vector2(58f, 0f), new Vector2(112f, 46f));
        var off = Toggle(toggles.Transform, GlideOff, "Off", !glide, null, Anchor.Right, new Vector2(-58f, 0f), new Vector2(112f, 46f));

        Row(card, "Txt_Music", "음악", "Music", 210f);
        var music = Slider(card, MusicSlider, new Vector2(140f, -210f));
        Row(card, "Txt_Effects", "효과음", "Effects", 290f);
        var effects = Slider(card, EffectsSlider, new Vector2(140f, -290f));

        CaptionButton(card, BtnSettingsControls, "조작법", "Controls", new Color(0.75f, 0.85f, 1f), Anchor.Bottom, new Vector2(-140f, 70f), new Vector2(240f, 72f));
        CaptionButton(card, BtnSettingsClose, "닫기", "Close", Accent, Anchor.Bottom, new Vector2(140f, 70f), new Vector2(240f, 72f));
        var controls = Controls(parent);
        return obj.AddComponent<WSettingsCard>(s =>
        {
            s.glideOn = on;
            s.glideOff = off;
            s.music = music;
            s.effects = effects;
            s.controls = controls;
        });
    }

    /// <summary>The controls card: what each input does, and a button that closes it.</summary>
    public static WControlsCard Controls(Transform parent)
    {
        var obj = Modal(parent, ControlsName, ControlsSize, "조작법", "Controls");
        var card = obj.Transform.Find(ControlsName + "_Board")!;
        for (var i = 0; i < ControlLines.Length; i++)
        {
            var (korean, english) = ControlLines[i];
            Label(card, "Txt_Control_" + (i + 1), korean, english, 23f, Ink, Anchor.Top, new Vector2(0f, -112f - i * 50f), new Vector2(ControlsSize.X - 60f, 44f));
        }
        CaptionButton(card, BtnControlsClose, "닫기", "Close", Accent, Anchor.Bottom, new Vector2(0f, 60f), new Vector2(260f, 72f));
        return obj.AddComponent<WControlsCard>();
    }

    private static void Row(Transform card, string name, string korean, string english, float down) =>
        Label(card, name, korean, english, 28f, Muted, Anchor.Top, new Vector2(-150f, -down), new Vector2(260f, 48f), TextAnchor.MiddleLeft);

    /// <summary>A 0 to 100 slider in whole numbers that reports through the button hub under its name.</summary>
    private static Slider Slider(Transform parent, string name, Vector2 position)
    {
        var area = Node(parent, name, Anchor.Top, position, new Vector2(260f, 44f));
        var track = Node(area.Transform, name + "_Track", Anchor.Centre, Vector2.Zero, new Vector2(232f, 12f));
        Panel(track, new Color(0.82f, 0.83f, 0.88f), radius: 6f, shadow: 0f, raycast: false);
        var fillObj = Node(track.Transform, name + "_Fill", Anchor.Left, Vector2.Zero, Vector2.Zero);
        var fill = Place(fillObj, Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        Panel(fillObj, Accent, radius: 6f, shadow: 0f, raycast: false);
        var handleArea = Node(area.Transform, name + "_HandleArea", Anchor.Centre, Vector2.Zero, new Vector2(232f, 12f));
        var handleObj = Node(handleArea.Transform, name + "_Handle", Anchor.Centre, Vector2.Zero, Vector2.Zero);
        var handle = Place(handleObj, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(30f, 22f));
        var knob = Panel(handleObj, Color.White, radius: 15f, shadow: 4f, raycast: true);
        // The whole strip takes presses, so a press beside the knob sets the value there.
        Picture(area, null, Color.Clear, raycast: true);
        var slider = area.AddComponent<Slider>(s =>
        {
            s.FillRect = fill;
            s.HandleRect = handle;
            s.TargetGraphic = knob;
            s.MinValue = 0f;
            s.MaxValue = 100f;
            s.WholeNumbers = true;
        });
        area.AddComponent<WButtonEx>(b => b.bType = WButtonEx.ButtonType.eSlider);
        return slider;
    }
}
