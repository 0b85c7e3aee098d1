using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using static ScreenKit;

/// <summary>The match's screen layer: three turn panels at the top, the result panel and the pause panel.</summary>
public sealed class MatchUi
{
    public const float PanelWidth = 300f;
    public const float PanelHeight = 104f;

    private MatchUi(SceneObject canvas, WTopPanel[] panels, WPannel_Winner winner, WPannel_Option option, WTurnBanner banner, WControlsCard controls)
    {
        Canvas = canvas;
        Panels = panels;
        Winner = winner;
        Option = option;
        Banner = banner;
        Controls = controls;
    }

    /// <summary>Says whose turn begins.</summary>
    public WTurnBanner Banner { get; }

    /// <summary>The controls card: the first match's, and the menu's.</summary>
    public WControlsCard Controls { get; }

    public SceneObject Canvas { get; }

    /// <summary>0 first player, 1 second player, 2 computer.</summary>
    public WTopPanel[] Panels { get; }

    public WPannel_Winner Winner { get; }

    public WPannel_Option Option { get; }

    public static MatchUi Build(Runtime runtime)
    {
        var canvas = ScreenKit.Canvas(runtime, "MatchCanvas");
        var panels = new[]
        {
            TurnPanel(canvas.Transform, "Panel_Player1", "플레이어 1", "Player 1", 0.25f, new Color(0.25f, 0.45f, 0.95f)),
            TurnPanel(canvas.Transform, "Panel_Player2", "플레이어 2", "Player 2", 0.75f, new Color(0.9f, 0.3f, 0.3f)),
            TurnPanel(canvas.Transform, "Panel_Computer", "컴퓨터", "Computer", 0.75f, new Color(0.9f, 0.3f, 0.3f)),
        };
        var banner = TurnBanner(canvas.Transform);
        var winner = ResultPanel(canvas.Transform);
        var option = PausePanel(canvas.Transform);
        var controls = Cards.Controls(canvas.Transform);
        option.controls = controls;
        return new MatchUi(canvas, panels, winner, option, banner, controls);
    }

    /// <summary>A panel hanging from the top edge, resting out of view at (0, 120).</summary>
    private static WTopPanel TurnPanel(Transform canvas, string name, string korean, string english, float anchorX, Color seatColor)
    {
        var anchor = new Vector2(anchorX, 1f);
        var obj = canvas.SceneObject.Runtime.CreateObject(name, canvas);
        var rect = Place(obj, anchor, anchor, new Vector2(0f, 120f), new Vector2(PanelWidth, PanelHeight));
        rect.Pivot = new Vector2(0.5f, 1f);
        Picture(obj, UiSprites + "panel", new Color(1f, 0.98f, 0.94f, 0.92f), raycast: true);
        Picture(obj.Transform, name + "_Seat", UiSprites + "button", seatColor, Anchor.TopLeft, new Vector2(70f, -24f), new Vector2(120f, 32f));
        Label(obj.Transform, name + "_SeatName", korean, english, 20f, Paper, Anchor.TopLeft, new Vector2(70f, -24f), new Vector2(120f, 32f));
        var timer = Label(obj.Transform, name + "_Timer", "40", 44f, Ink, Anchor.Right, new Vector2(-50f, -4f), new Vector2(90f, 60f));
        var message = Label(obj.Transform, name + "_Message", "Select", 30f, Ink, Anchor.Left, new Vector2(90f, -20f), new Vector2(170f, 44f));
        // The countdown bar along the panel's foot: green, red in the last seconds.
        var track = Node(obj.Transform, name + "_Bar", Anchor.Bottom, new Vector2(0f, 10f), new Vector2(PanelWidth - 40f, 8f));
        Panel(track, new Color(0f, 0f, 0f, 0.12f), radius: 4f, shadow: 0f, raycast: false);
        var fillObj = canvas.SceneObject.Runtime.CreateObject(name + "_BarFill", track.Transform);
        var fill = Place(fillObj, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        fill.Pivot = new Vector2(0f, 0.5f);
        var fillImage = Panel(fillObj, WTopPanel.BarColor, radius: 4f, shadow: 0f, raycast: false);
        return obj.AddComponent<WTopPanel>(p =>
        {
            p.text_Timer = timer;
            p.text_Message = message;
            p.timerBar = fill;
            p.timerBarImage = fillImage;
        });
    }

    private static WPannel_Winner ResultPanel(Transform canvas)
    {
        var obj = Node(canvas, "Pannel_Winner", Anchor.Centre, Vector2.Zero, new Vector2(620f, 420f));
        // Dims the finished match and catches every press, so nothing behind the card can be picked.
        Picture(obj.Transform, "Img_Shade", null, new Color(0f, 0f, 0f, 0.45f), Anchor.Centre, Vector2.Zero, new Vector2(4000f, 4000f)).RaycastTarget = true;
        var burst = Picture(obj.Transform, "Img_BG_Effect", "textures/match/burst", new Color(1f, 0.85f, 0.35f, 0.85f), Anchor.Centre, Vector2.Zero, new Vector2(1250f, 1250f));
        Panel(obj.Transform, "Img_Board", Paper, Anchor.Centre, Vector2.Zero, new Vector2(620f, 420f), radius: 36f, shadow: 18f);
        var ribbon = Panel(obj.Transform, "Img_Ribbon", WWinnerView.NoWinnerColor, Anchor.Top, new Vector2(0f, -46f), new Vector2(620f, 92f), radius: 36f, shadow: 0f);
        Label(obj.Transform, "Txt_Result_Title", "결과", "Result", 30f, Paper, Anchor.Top, new Vector2(0f, -46f), new Vector2(500f, 44f));
        var heading = Label(obj.Transform, "Txt_Winner_Heading", "", 58f, Ink, Anchor.Centre, new Vector2(0f, 52f), new Vector2(600f, 80f));
        heading.Bold = true;
        var text = Label(obj.Transform, "Txt_Winner", "", 32f, new Color(0.4f, 0.4f, 0.46f), Anchor.Centre, new Vector2(0f, -18f), new Vector2(580f, 50f));
        var panel = obj.AddComponent<WPannel_Winner>(w =>
        {
            w.img_BG_Effect = burst.SceneObject;
            w.textWinner = text;
        });
        // The result's own way on (to the tower choice) in the middle, a rematch of the same tower beside it, home.
        CaptionButton(obj.Transform, WPannel_Winner.BtnRematch, "다시 겨루기", "Rematch", new Color(0.75f, 0.85f, 1f), Anchor.Bottom, new Vector2(-200f, 66f), new Vector2(184f, 72f), panel.Rematch, fontSize: 26f);
        panel.nextButton = CaptionButton(obj.Transform, "Btn_Winner_Next", "다시 하기", "Play again", Accent, Anchor.Bottom, new Vector2(0f, 66f), new Vector2(184f, 72f), panel.GoCreateScene, fontSize: 26f);
        CaptionButton(obj.Transform, WPannel_Winner.BtnHome, "처음으로", "Home", new Color(0.85f, 0.9f, 1f), Anchor.Bottom, new Vector2(200f, 66f), new Vector2(184f, 72f), panel.GoHome, fontSize: 26f);
        var confetti = Confetti(canvas.SceneObject.Runtime);
        obj.AddComponent<WWinnerView>(v =>
        {
            v.textWinner = text;
            v.heading = heading;
            v.ribbon = ribbon;
            v.confetti = confetti;
        });
        obj.Transform.LocalScale = Vector3.Zero;
        return panel;
    }

    /// <summary>A wide band across the upper middle that says whose turn begins; it never takes a press.</summary>
    private static WTurnBanner TurnBanner(Transform canvas)
    {
        var obj = Node(canvas, "TurnBanner", Anchor.Centre, new Vector2(0f, 150f), new Vector2(560f, 84f));
        var group = obj.AddComponent<AlphaGroup>(g =>
        {
            g.Alpha = 0f;
            g.BlocksPointer = false;
            g.Interactable = false;
        });
        Panel(obj, new Color(0.12f, 0.14f, 0.22f, 0.8f), radius: 42f, shadow: 10f, raycast: false);
        var label = Label(obj.Transform, "TurnBanner_Text", "", 40f, Paper, Anchor.Centre, new Vector2(0f, 2f), new Vector2(540f, 70f));
        return obj.AddComponent<WTurnBanner>(b =>
        {
            b.label = label;
            b.group = group;
        });
    }

    /// <summary>Paper confetti in six colours, drifting down after each burst; placed in front of the camera when fired.</summary>
    private static ParticleEmitter[] Confetti(Runtime runtime)
    {
        Color[] colours =
        [
            new(1f, 0.8f, 0.2f), new(0.95f, 0.35f, 0.55f), new(0.3f, 0.6f, 1f),
            new(0.35f, 0.85f, 0.45f), new(1f, 0.55f, 0.2f), new(0.95f, 0.95f, 0.95f),
        ];
        var emitters = new ParticleEmitter[colours.Length];
        for (var i = 0; i < colours.Length; i++)
        {
            var colour = colours[i];
            var seed = 101 + i;
            emitters[i] = runtime.CreateObject("Confetti_" + (i + 1)).AddComponent<ParticleEmitter>(p =>
            {
                p.BurstCount = 30;
                p.Lifetime = 3f;
                p.Speed = 5f;
                p.Size = 0.32f;
                p.Gravity = 2.4f;
                p.StartColor = colour;
                p.EndColor = colour with { A = 0f };
                p.Seed = seed;
            });
        }
        return emitters;
    }

    private static WPannel_Option PausePanel(Transform canvas)
    {
        var obj = Node(canvas, "Pannel_Option", Anchor.Centre, Vector2.Zero, new Vector2(520f, 520f));
        Picture(obj, UiSprites + "panel", Paper, raycast: true);
        // The match goes on behind this panel (timers, physics, the computer), so it must not claim to pause it.
        Label(obj.Transform, "Txt_Option_Title", "메뉴", "Menu", 40f, Ink, Anchor.Top, new Vector2(0f, -60f), new Vector2(460f, 56f));
        Label(obj.Transform, "Txt_Option_Note", "경기는 계속됩니다", "The match goes on", 24f, new Color(0.4f, 0.42f, 0.5f), Anchor.Top, new Vector2(0f, -110f), new Vector2(460f, 34f));
        CaptionButton(obj.Transform, WPannel_Option.BtnHome, "처음으로", "Home", new Color(0.75f, 0.85f, 1f), Anchor.Centre, new Vector2(0f, 70f), new Vector2(320f, 68f));
        CaptionButton(obj.Transform, WPannel_Option.BtnContinue, "계속하기", "Continue", Accent, Anchor.Centre, new Vector2(0f, -10f), new Vector2(320f, 68f));
        CaptionButton(obj.Transform, WPannel_Option.BtnControls, "조작법", "Controls", new Color(0.85f, 0.9f, 1f), Anchor.Centre, new Vector2(0f, -90f), new Vector2(320f, 68f));
        CaptionButton(obj.Transform, WPannel_Option.BtnExit, "게임 종료", "Quit", new Color(1f, 0.7f, 0.7f), Anchor.Centre, new Vector2(0f, -170f), new Vector2(320f, 68f));
        var panel = obj.AddComponent<WPannel_Option>();
        obj.Transform.LocalScale = Vector3.Zero;
        return panel;
    }
}
