using System.Numerics;
using Engine;
using Engine.UI;
using Image = Engine.UI.Image;

namespace Tovik.Widgets;

/// <summary>
/// "Widgets": every UI widget on one screen, for judging the look and for the end-to-end click test.
/// The Play button's centre sits at (130, 195) from the top-left of a 1280 x 720 window.
/// </summary>
public static class WidgetsScene
{
    public const string Name = "Widgets";

    /// <summary>Centre of the Play button in reference units from the top-left corner.</summary>
    public static readonly Vector2 PlayButtonCenter = new(130, 195);

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, _ => Build(runtime));

    public static void Build(Runtime runtime)
    {
        var kit = new WidgetKit(runtime);
        var canvas = kit.Screen();
        var root = canvas.Transform;

        var header = kit.Node("Header", root, 0, 0, 1280, 84);
        header.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 84));
        kit.Label("Title", header.Transform, 30, 14, 700, 40, "Tovik UI widgets", 34, bold: true);
        kit.Label("Subtitle", header.Transform, 32, 52, 900, 26, "위젯 모음: 버튼, 토글, 슬라이더, 스크롤 보기, 격자 배치", 19, color: Theme.Muted);
        var rich = kit.Node("Rich", header.Transform, 0, 0, 420, 30);
        rich.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-30, -28), new Vector2(420, 30));
        var richText = rich.SceneObject.AddComponent<RichText>();
        richText.Value = "<b>Rich text</b> keeps its <color=#FFB03B>tags</color>";
        richText.Alignment = TextAnchor.MiddleRight;
        richText.FontSize = 19;
        richText.Color = Theme.Muted;

        var selection = kit.Node("Selection", header.Transform, 0, 0, 420, 24);
        selection.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-30, -56), new Vector2(420, 24));
        var selectionText = selection.SceneObject.AddComponent<Text>();
        selectionText.Alignment = TextAnchor.MiddleRight;
        selectionText.FontSize = 16;
        selectionText.Color = Theme.Muted;
        selection.SceneObject.AddComponent<SelectionDemo>().Label = selectionText;

        BuildControls(kit, root);
        BuildLists(kit, root);
        BuildGraphics(kit, root);
    }

    private static void BuildControls(WidgetKit kit, Transform root)
    {
        var card = kit.Card("Controls", root, 20, 100, 400, 600, "Controls  ·  조작");
        var t = card.Transform;
        var status = kit.Label("ClickCount", t, 22, 136, 356, 26, "Clicks: 0", 17, color: Theme.Muted);

        var play = kit.Button("Play", t, 22, 60, 176, 70, "Play  시작", Theme.Accent);
        var clicks = 0;
        play.OnClick.AddListener(() =>
        {
            clicks++;
            status.Value = $"Clicks: {clicks}  ·  클릭 {clicks}회";
            kit.Runtime.Log.Info($"Widgets: Play clicked ({clicks})");
        });
        var disabled = kit.Button("Disabled", t, 210, 60, 168, 70, "Disabled", Theme.Blue, Theme.Text);
        disabled.Interactable = false;

        kit.Label("ModeTitle", t, 22, 170, 356, 26, "Play mode  ·  게임 모드", 19, color: Theme.Muted);
        var group = kit.Runtime.CreateObject("ModeGroup", t).AddComponent<ToggleGroup>();
        var modeLabel = kit.Label("ModeValue", t, 22, 340, 356, 26, "", 19, color: Theme.Muted);
        string[] modes = ["컴퓨터와 대전  (1P vs COM)", "2인 플레이  (1P vs 2P)", "자유 모드  (Free)"];
        for (var i = 0; i < modes.Length; i++)
        {
            var toggle = kit.CheckBox("Mode" + i, t, 22, 200 + i * 46, 356, modes[i], group);
            var index = i;
            toggle.OnValueChanged.AddListener(on =>
            {
                if (on)
                    modeLabel.Value = $"Selected: mode {index}";
            });
        }
        group.Toggles.ElementAtOrDefault(0)?.SetIsOnWithoutNotify(true);
        modeLabel.Value = "Selected: mode 0";

        var sound = kit.Switch("Sound", t, 22, 380, "Sound  ·  소리");
        sound.IsOn = true;

        kit.Label("VolumeTitle", t, 22, 440, 250, 26, "Volume  ·  음량", 19, color: Theme.Muted);
        var volumeValue = kit.Label("VolumeValue", t, 278, 440, 100, 26, "60", 19, TextAnchor.MiddleRight, bold: true);
        var slider = kit.Slider("Volume", t, 22, 470, 356);
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        slider.OnValueChanged.AddListener(v => volumeValue.Value = v.ToString("0", System.Globalization.CultureInfo.InvariantCulture));
        slider.Value = 60;

        kit.Label("Hint", t, 22, 530, 356, 50, "Hover, press and drag: every control reacts.", 17, TextAnchor.UpperLeft, color: Theme.Muted);
    }

    private static void BuildLists(WidgetKit kit, Transform root)
    {
        var card = kit.Card("Lists", root, 440, 100, 400, 600, "Scroll views  ·  스크롤");
        var t = card.Transform;
        string[] messages =
        [
            "블록을 하나 골라 밀어내세요.",
            "Pick one block and push it out.",
            "탑이 무너지면 패배합니다.",
            "Whoever topples the tower loses.",
            "차례마다 40초가 주어집니다.",
            "Each turn lasts 40 seconds.",
            "컴퓨터는 가운데 층을 노립니다.",
            "The computer aims for middle floors.",
            "뒤로 가기 키로 일시 정지합니다.",
            "The back key pauses the match.",
            "나무, 벽돌, 얼음, 황금 블록",
            "Wood, brick, ice and gold blocks",
            "행운을 빕니다!",
            "Good luck!",
        ];
        var list = kit.ScrollView("MessageList", t, 22, 60, 356, 300, horizontal: false, out var content);
        content.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 300));
        var grid = content.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(340, 44);
        grid.Spacing = new Vector2(0, 6);
        grid.Padding = new RectOffset(8, 8, 8, 8);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 1;
        grid.FitContent = true;
        for (var i = 0; i < messages.Length; i++)
        {
            var row = kit.Box("Row" + i, content.Transform, 0, 0, 340, 44, i % 2 == 0 ? Theme.Row : Theme.Panel, radius: 10);
            kit.Label("Text", row.Transform, 14, 0, 320, 44, messages[i], 19);
        }
        var position = kit.Label("ListPosition", t, 22, 366, 356, 24, "Position: 1.00", 16, TextAnchor.MiddleRight, color: Theme.Muted);
        list.OnValueChanged.AddListener(p => position.Value = $"Position: {p.Y.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)}");

        kit.Label("PagesTitle", t, 22, 398, 356, 26, "Pages  ·  페이지", 19, color: Theme.Muted);
        var pager = kit.ScrollView("Pager", t, 22, 430, 356, 150, horizontal: true, out var pages);
        pages.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(356, 0));
        var pageGrid = pages.SceneObject.AddComponent<GridLayout>();
        pageGrid.CellSize = new Vector2(300, 126);
        pageGrid.Spacing = new Vector2(14, 0);
        pageGrid.Padding = new RectOffset(12, 12, 12, 12);
        pageGrid.Constraint = GridConstraint.FixedRowCount;
        pageGrid.ConstraintCount = 1;
        pageGrid.FitContent = true;
        (string Title, Color Color)[] pageData =
        [
            ("Classic tower  ·  기본", Color.FromBytes(222, 184, 135)),
            ("Brick tower  ·  벽돌", Color.FromBytes(196, 96, 72)),
            ("Ice tower  ·  얼음", Color.FromBytes(150, 214, 240)),
            ("Gold tower  ·  황금", Color.FromBytes(240, 196, 64)),
        ];
        for (var i = 0; i < pageData.Length; i++)
        {
            var page = kit.Box("Page" + i, pages.Transform, 0, 0, 300, 126, pageData[i].Color, radius: 14);
            kit.Label("Title", page.Transform, 18, 14, 264, 30, pageData[i].Title, 22, bold: true, color: Theme.Ink);
            kit.Label("Body", page.Transform, 18, 52, 264, 60, $"{18 + i * 6} floors  ·  {18 + i * 6}층", 18, TextAnchor.UpperLeft, color: Theme.Ink);
        }
        _ = pager;
    }

    private static void BuildGraphics(WidgetKit kit, Transform root)
    {
        var card = kit.Card("Graphics", root, 860, 100, 400, 600, "Graphics  ·  그래픽");
        var t = card.Transform;

        var chosen = kit.Label("Chosen", t, 22, 268, 356, 24, "Block type: Basic", 17, color: Theme.Muted);
        var tiles = kit.Node("Tiles", t, 22, 60, 356, 200);
        var grid = tiles.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(112, 92);
        grid.Spacing = new Vector2(10, 12);
        (string Name, string Korean, Color Color)[] types =
        [
            ("Basic", "기본", Color.FromBytes(236, 226, 208)),
            ("Wood", "나무", Color.FromBytes(214, 164, 112)),
            ("Brick", "벽돌", Color.FromBytes(226, 124, 98)),
            ("Ice", "얼음", Color.FromBytes(160, 220, 244)),
            ("ColorFull", "알록달록", Color.FromBytes(196, 156, 240)),
            ("Gold", "황금", Color.FromBytes(244, 204, 80)),
        ];
        foreach (var (name, korean, color) in types)
        {
            var tile = kit.Button("Type_" + name, tiles.Transform, 0, 0, 112, 92, "", color);
            tile.GetComponentInChildren<Text>()!.SceneObject.SetActive(false);
            kit.Label("Name", tile.Transform, 0, 18, 112, 28, name, 19, TextAnchor.MiddleCenter, bold: true, color: Theme.Ink);
            kit.Label("Korean", tile.Transform, 0, 48, 112, 26, korean, 17, TextAnchor.MiddleCenter, color: Theme.Ink);
            tile.OnClick.AddListener(() => chosen.Value = $"Block type: {name}  ·  {korean}");
        }

        kit.Label("LoadingTitle", t, 22, 306, 280, 26, "Loading  ·  불러오는 중", 19, color: Theme.Muted);
        var percent = kit.Label("Percent", t, 250, 306, 128, 26, "0%", 19, TextAnchor.MiddleRight, bold: true);
        kit.Box("BarTrack", t, 22, 340, 290, 18, Theme.Inset, radius: 9);
        var bar = kit.Box("Bar", t, 22, 340, 290, 18, Theme.Accent, radius: 9);
        var spinner = kit.Box("Spinner", t, 330, 322, 52, 52, Color.White);
        spinner.Sprite = Sprite.Load(kit.Runtime, "textures/ui/badge");
        spinner.PreserveAspect = true;
        spinner.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        spinner.RectTransform.AnchoredPosition = new Vector2(356, -348);
        var loader = bar.SceneObject.AddComponent<LoadingDemo>();
        loader.Bar = bar;
        loader.Label = percent;
        loader.Spinner = spinner.RectTransform;

        kit.Label("AlphaTitle", t, 22, 392, 356, 26, "Group alpha  ·  그룹 투명도", 19, color: Theme.Muted);
        var fading = kit.Box("Fading", t, 22, 424, 356, 90, Theme.Blue, radius: 14);
        fading.RaycastTarget = false;
        var group = fading.SceneObject.AddComponent<AlphaGroup>();
        kit.Label("Text", fading.Transform, 18, 0, 200, 90, "Fades as one\n함께 흐려집니다", 19, color: Theme.Text);
        var inner = kit.Button("Inner", fading.Transform, 224, 20, 116, 50, "Tap", Theme.Text);
        var taps = 0;
        inner.OnClick.AddListener(() => inner.GetComponentInChildren<Text>()!.Value = $"Tap {++taps}");
        var pulse = fading.SceneObject.AddComponent<PulseDemo>();
        pulse.Group = group;

        var block = kit.Switch("BlockPointer", t, 22, 530, "Blocks pointer  ·  입력 차단");
        block.IsOn = true;
        block.OnValueChanged.AddListener(on => group.BlocksPointer = on);
    }
}

/// <summary>Fills the loading bar over four seconds, again and again, and turns the spinner.</summary>
internal sealed class LoadingDemo : Component
{
    public Image? Bar { get; set; }

    public Text? Label { get; set; }

    public RectTransform? Spinner { get; set; }

    protected override void Update()
    {
        var t = (float)(Time.UnscaledTime % 4.0 / 4.0);
        var fill = Math.Min(1f, t * 1.15f);
        if (Bar is not null)
            Bar.FillAmount = fill;
        if (Label is not null)
            Label.Value = $"{(int)(fill * 100)}%";
        Spinner?.Transform.Rotate(new Vector3(0, 0, -90 * Time.UnscaledDeltaTime));
    }
}

/// <summary>Shows the UI system's current selection.</summary>
internal sealed class SelectionDemo : Component
{
    public Text? Label { get; set; }

    protected override void Update()
    {
        if (Label is not null)
            Label.Value = $"Selected  ·  선택: {Runtime.UI.CurrentSelected?.Name ?? "none"}";
    }
}

/// <summary>Breathes a group-alpha between 0.35 and 1.</summary>
internal sealed class PulseDemo : Component
{
    public AlphaGroup? Group { get; set; }

    protected override void Update()
    {
        if (Group is not null)
            Group.Alpha = 0.675f + 0.325f * MathF.Cos((float)Time.UnscaledTime * 1.6f);
    }
}
