using System.Numerics;
using Engine;
using Engine.Scenes;
using Engine.UI;
using static ScreenKit;

/// <summary>The intro: a title screen, and the network popup that waits inactive until there is no network.</summary>
public static class IntroScene
{
    public const string Name = "Intro";

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, scene => Build(runtime, scene));

    public static void Build(Runtime runtime, Scene scene)
    {
        _ = scene;
        var canvas = Canvas(runtime);
        Backdrop(canvas.Transform, "Background", LobbySprites + "intro", Color.White);
        Title(canvas.Transform, "Title", "토빅", "TOVIK", 132f, Paper, Anchor.Top, new Vector2(0, -150), new Vector2(900, 160));
        Label(canvas.Transform, "Subtitle", "블록 타워 게임", "The block tower game", 34f, Paper, Anchor.Top, new Vector2(0, -250), new Vector2(900, 50));
        Label(canvas.Transform, "Status", "불러오는 중...", "Loading...", 26f, new Color(1f, 1f, 1f, 0.85f), Anchor.Bottom, new Vector2(0, 60), new Vector2(600, 40));

        var popup = NetworkPopup(runtime, canvas.Transform);

        var manager = runtime.CreateObject("IntroManager");
        var intro = manager.AddComponent<IntroManager>(m => m.obj_NetworkPopup = popup);
        popup.GetComponentInChildren<Button>(includeInactive: true)!.OnClick.AddListener(intro.OnClicked_ExitConfirm);
    }

    private static SceneObject NetworkPopup(Runtime runtime, Transform canvas)
    {
        var popup = Fill(canvas, "NetworkPopup");
        // The dimmer catches every click, so only the popup's button can be used.
        Picture(popup, null, new Color(0f, 0f, 0f, 0.6f), raycast: true);

        var panel = Node(popup.Transform, "Panel", Anchor.Centre, Vector2.Zero, new Vector2(700, 380));
        Panel(panel, Paper, radius: 36f, shadow: 18f);
        Picture(panel.Transform, "Icon", UiSprites + "no_network", new Color(0.3f, 0.34f, 0.45f), Anchor.Top, new Vector2(0, -80), new Vector2(96, 96));
        Label(panel.Transform, "Message", "네트워크에 연결되어 있지 않습니다.\n연결을 확인한 뒤 다시 시작해 주세요.",
            "No network connection.\nPlease check your connection and start the game again.",
            27f, Ink, Anchor.Centre, new Vector2(0, -10), new Vector2(660, 110));
        CaptionButton(panel.Transform, "Btn_ExitConfirm", "확인", "OK", Accent, Anchor.Bottom, new Vector2(0, 64), new Vector2(240, 72));

        _ = runtime;
        popup.SetActive(false);
        return popup;
    }
}
