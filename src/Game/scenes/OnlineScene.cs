/*
 * Lays out the screen for hosting or joining a match over the network and connects it to a
 * WOnlineScreen component, which does the work behind the buttons. Build creates that component
 * first so that the buttons can bind to its methods, then hands it the menu, the join form, the
 * text field, the status line and the cancel button. The menu and the join form occupy the same
 * area of the card, and the screen opens with the menu showing and the form hidden.
 */
using System.Numerics;
using Engine;
using Engine.Scenes;
using Engine.UI;
using static ScreenKit;

/// <summary>
/// The lobby's "Online" screen: host a match (this machine's addresses, the port, the port-forward note, waiting with
/// a cancel) or join one (an address and port typed, the last one remembered), and the connection's state in words.
/// </summary>
public static class OnlineScene
{
    public const string Name = "Online";

    /// <summary>
    /// Only ties the name to the builder; the interface is made when the registered function runs.
    /// </summary>
    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, scene => Build(runtime, scene));

    public static void Build(Runtime runtime, Scene scene)
    {
        _ = scene;
        var root = Canvas(runtime).Transform;
        Backdrop(root, "Backdrop", LobbySprites + "theme_1", Color.White);
        Title(root, "Title", "온라인", "Online", 80f, Paper, Anchor.Top, new Vector2(0, -100), new Vector2(800, 110));
        var card = Panel(root, "Card", new Color(1f, 0.98f, 0.94f, 0.95f), Anchor.Centre, new Vector2(0, -20), new Vector2(900, 420));

        // Its fields stay unset until the end of this method, so nothing before that point may
        // call its handlers.
        var screen = runtime.CreateObject("OnlineScreen").AddComponent<WOnlineScreen>();
        var menu = Node(card.Transform, "Menu", Anchor.Centre, Vector2.Zero, new Vector2(900, 420));
        CaptionButton(menu.Transform, "Btn_Host", "매치 열기", "Host a match", Accent, Anchor.Centre, new Vector2(-210, 40), new Vector2(360, 110), screen.Host, fontSize: 34f);
        CaptionButton(menu.Transform, "Btn_Join", "매치 참가", "Join a match", Accent, Anchor.Centre, new Vector2(210, 40), new Vector2(360, 110), screen.ShowJoin, fontSize: 34f);
        Label(menu.Transform, "Txt_Note", "상대의 주소로 연결합니다 (중계 서버 없음).", "Matches are found by address (no relay server yet).", 24f, Ink, Anchor.Centre, new Vector2(0, -90), new Vector2(860, 40));

        var join = Node(card.Transform, "JoinForm", Anchor.Centre, Vector2.Zero, new Vector2(900, 420));
        Label(join.Transform, "Txt_Address", "주소:포트", "Address:port", 28f, Ink, Anchor.Centre, new Vector2(0, 130), new Vector2(600, 44));
        var fieldBox = Panel(join.Transform, "Field", Color.White, Anchor.Centre, new Vector2(0, 70), new Vector2(560, 70), radius: 12f, shadow: 4f);
        var fieldText = Text(fieldBox.Transform, "Field_Text", "", 32f, Ink, new Vector2(540, 60));
        // Submitting the field and pressing Connect both run screen.Join, so the two ways of
        // joining cannot drift apart.
        var field = fieldBox.SceneObject.AddComponent<WTextField>(f =>
        {
            f.text = fieldText;
            f.onSubmit = screen.Join;
        });
        CaptionButton(join.Transform, "Btn_Connect", "연결", "Connect", Accent, Anchor.Centre, new Vector2(0, -30), new Vector2(300, 90), screen.Join, fontSize: 32f);

        // A child of the card rather than of the menu or the form, so the status stays visible
        // whichever of them is hidden.
        var status = Text(card.Transform, "Txt_Status", "", 26f, Ink, new Vector2(860, 150), new Vector2(0, -120));
        CaptionButton(root, "Btn_Back", "뒤로", "Back", new Color(0.85f, 0.9f, 1f), Anchor.BottomLeft, new Vector2(130, 80), new Vector2(200, 80), screen.Back, fontSize: 28f);
        var cancel = CaptionButton(root, "Btn_Cancel", "취소", "Cancel", new Color(1f, 0.75f, 0.7f), Anchor.Bottom, new Vector2(0, 80), new Vector2(300, 90), screen.Cancel, fontSize: 32f);

        screen.menu = menu;
        screen.joinForm = join;
        screen.field = field;
        screen.status = status;
        screen.cancel = cancel;
        // Hidden last, once built and handed to the screen, which needs these references to show
        // them again.
        join.SetActive(false);
        cancel.SetActive(false);
    }

    /// <summary>
    /// Makes a centred label from one string, with no Korean and English pair, for text that is
    /// typed or set at run time. Without a position it sits in the middle of its parent. It ignores
    /// raycasts, so a press on the typed text reaches the field box beneath.
    /// </summary>
    private static Text Text(Transform parent, string name, string value, float size, Color color, Vector2 box, Vector2? position = null)
    {
        var obj = Node(parent, name, Anchor.Centre, position ?? Vector2.Zero, box);
        return obj.AddComponent<Engine.UI.Text>(t =>
        {
            t.Value = value;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = TextAnchor.MiddleCenter;
            t.RaycastTarget = false;
        });
    }
}
