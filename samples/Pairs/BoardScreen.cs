using System.Numerics;
using Engine;
using Engine.UI;
using Velkor.EventSystem;
using Velkor.Localization;
using Velkor.ObjectPooling;
using Velkor.Popup;
using Velkor.Sound;
using Image = Engine.UI.Image;

namespace Pairs;

/// <summary>The card table: a header with the counts and the way to the other screens, and the cards in a grid.</summary>
public static class BoardScreen
{
    public const string Name = "Board";
    public const int Columns = 4;
    public const int Pairs = 6;
    public const string SparkTag = "Spark";
    public const int Sparks = 4;

    public static void Build(Runtime runtime)
    {
        var ui = new Ui(runtime);
        var canvas = ui.Screen("BoardCanvas");
        var root = canvas.Transform;
        ui.Box("Header", root, 0, 0, 1280, 96, Look.FeltDark);
        ui.Translated("Title", root, 40, 18, 200, 60, PairsTexts.Title, 40, bold: true, color: Look.Gold);
        var moves = ui.Label("Moves", root, 230, 18, 170, 60, "", 26);
        var found = ui.Label("Found", root, 400, 18, 240, 60, "", 26);
        found.SceneObject.AddComponent<FoundCounter>(c => c.Label = found);
        var board = canvas.SceneObject.AddComponent<Board>();
        ui.Button("Language", root, 648, 22, 140, 52, PairsTexts.OtherLanguage, Look.CardFace, () => PairsGame.SwitchLanguage(runtime));
        ui.Button("NewRound", root, 800, 22, 140, 52, PairsTexts.NewRound, Look.Gold, () => board.Deal(board.Seed + 1));
        ui.Button("Scores", root, 952, 22, 140, 52, PairsTexts.Scores, Look.CardFace, () => PairsGame.Go(ScoresScreen.Name));
        ui.Button("HowTo", root, 1104, 22, 140, 52, PairsTexts.HowTo, Look.CardFace, () => PairsGame.Go(TutorialScreen.Name));

        var rows = Pairs * 2 / Columns;
        var gridW = Columns * Look.CardWidth + (Columns - 1) * Look.CardGap;
        var gridH = rows * Look.CardHeight + (rows - 1) * Look.CardGap;
        var grid = ui.Node("Cards", root, (1280 - gridW) / 2, 96 + (624 - gridH) / 2, gridW, gridH);
        var cards = new List<CardView>();
        for (var i = 0; i < Pairs * 2; i++)
        {
            var x = i % Columns * (Look.CardWidth + Look.CardGap);
            var y = i / Columns * (Look.CardHeight + Look.CardGap);
            var back = ui.Box("Card" + i, grid.Transform, x, y, Look.CardWidth, Look.CardHeight, Look.CardBack, Look.CardRadius, shadow: 10);
            // Pivot in the middle: the card turns about its centre line.
            back.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            back.RectTransform.AnchoredPosition = new Vector2(x + Look.CardWidth / 2, -(y + Look.CardHeight / 2));
            back.OutlineWidth = 4;
            back.OutlineColor = Look.CardBackEdge;
            var face = ui.Label("Face", back.Transform, 0, 0, Look.CardWidth, Look.CardHeight, "", 76, TextAnchor.MiddleCenter, bold: true);
            var button = back.SceneObject.AddComponent<Button>();
            button.Colors = Look.Controls;
            var card = back.SceneObject.AddComponent<CardView>();
            card.Index = i;
            card.Back = back;
            card.Face = face;
            button.OnClick.AddListener(() => board.Turn(card.Index));
            cards.Add(card);
        }

        // The effect shown on a found pair: a few copies made once and handed out in turn.
        var spark = ui.Box("Spark", root, 0, 0, 120, 120, Look.Gold, radius: 60);
        spark.RaycastTarget = false;
        spark.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        spark.SceneObject.AddComponent<Spark>(s => s.Ring = spark);
        spark.SceneObject.SetActive(false);
        var pool = ui.Node("SparkPool", root, 0, 0, 1280, 720).SceneObject.AddComponent<ObjectPoolingManager>(p =>
            p.list_Pools = [new Pool { tag = SparkTag, template = spark.SceneObject, size = Sparks }]);

        board.Cards = cards;
        board.MovesLabel = moves;
        board.Sparks = pool;
    }
}

/// <summary>One card on the table: its back, its face label and how it turns.</summary>
public sealed class CardView : Component
{
    public const float TurnSeconds = 0.12f;

    public int Index;
    public Image? Back;
    public Text? Face;

    public bool ShowsFace { get; private set; }

    /// <summary>Shows the face (or the back) at once; <paramref name="animate"/> squeezes the card through its edge first.</summary>
    public void Show(bool face, string symbol, Color ink, bool done, bool animate)
    {
        ShowsFace = face;
        if (!animate)
        {
            Paint(face, symbol, ink, done);
            return;
        }
        // On real time: the last card of a round turns while the popup that ends it holds game time.
        Tweens.Kill(Transform);
        Tweens.Scale(Transform, new Vector3(0, 1, 1), TurnSeconds / 2).SetEase(Engine.Tweening.Ease.InSine).SetUnscaled(true).OnComplete(() =>
        {
            Paint(face, symbol, ink, done);
            Tweens.Scale(Transform, Vector3.One, TurnSeconds / 2).SetEase(Engine.Tweening.Ease.OutSine).SetUnscaled(true);
        });
    }

    private void Paint(bool face, string symbol, Color ink, bool done)
    {
        if (Back is not null)
        {
            Back.Color = face ? done ? Look.CardDone : Look.CardFace : Look.CardBack;
            Back.OutlineColor = face ? Look.Ink : Look.CardBackEdge;
        }
        if (Face is not null)
        {
            Face.Value = face ? symbol : "";
            Face.Color = ink;
        }
    }
}

/// <summary>The pooled effect: a ring that grows and fades where a pair was found, then puts itself away.</summary>
public sealed class Spark : Component, IPooledObject
{
    public const float Seconds = 0.45f;

    public Image? Ring;

    public void OnObjectSpawn()
    {
        if (Ring is null)
            return;
        Tweens.Kill(Transform);
        Tweens.Kill(Ring);
        Transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
        Ring.Alpha = 0.9f;
        // On real time: the last pair's effect plays out under the pausing popup that ends the round.
        Tweens.Scale(Transform, new Vector3(1.6f, 1.6f, 1), Seconds).SetEase(Engine.Tweening.Ease.OutCubic).SetUnscaled(true);
        Tweens.Fade(Ring, 0, Seconds).SetUnscaled(true).OnComplete(() => SceneObject.SetActive(false));
    }

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        Ring = map.Map(Ring);
    }
}

/// <summary>
/// Plays a round on the table: turns cards, sounds each turn, shows the effect on a found pair, tells the listeners,
/// and at the end keeps the score and asks for another round.
/// </summary>
public sealed class Board : Component
{
    /// <summary>How long two unlike cards stay up (game time: a pausing popup holds it).</summary>
    public const float MissSeconds = 0.8f;

    public List<CardView> Cards = new();
    public Text? MovesLabel;
    public ObjectPoolingManager? Sparks;

    public Round? Round { get; private set; }

    public int Seed { get; private set; }

    /// <summary>The place the last round took in the scores (-1: not kept, or no round finished yet).</summary>
    public int LastPlace { get; private set; } = -1;

    private double startedAt = -1;

    public void Deal(int seed)
    {
        StopAllTasks();
        Seed = seed;
        Round = new Round(Cards.Count / 2, seed);
        startedAt = -1;
        foreach (var card in Cards)
            card.Show(false, "", Look.Ink, false, animate: card.ShowsFace);
        ShowCounts();
        EventManager.Instance?.PostNotification(PairsEvents.Dealt, this, Round);
    }

    public TurnResult Turn(int index)
    {
        if (Round is null)
            return TurnResult.Refused;
        var result = Round.Turn(index);
        if (result == TurnResult.Refused)
            return result;
        if (startedAt < 0)
            startedAt = Time.Time;
        ShowCard(index);
        switch (result)
        {
            case TurnResult.First:
                PairsGame.PlayEffect(PairsGame.FlipEffect);
                break;
            case TurnResult.Match:
                PairsGame.PlayEffect(PairsGame.MatchEffect);
                EventManager.Instance?.PostNotification(PairsEvents.PairFound, this, Round);
                var partner = Round.PartnerOf(index);
                ShowCard(partner);
                Spark(index);
                Spark(partner);
                if (Round.IsOver)
                    Finish();
                break;
            case TurnResult.Miss:
                PairsGame.PlayEffect(PairsGame.MissEffect);
                StartTask(TurnBackLater());
                break;
        }
        ShowCounts();
        return result;
    }

    protected override void Start()
    {
        Deal(PairsGame.FirstSeed ?? Environment.TickCount);
        if (LocalizationManager.Instance is { } texts)
            texts.LanguageChanged += OnLanguageChanged;
    }

    protected override void OnDestroy()
    {
        if (LocalizationManager.Instance is { } texts)
            texts.LanguageChanged -= OnLanguageChanged;
    }

    private void OnLanguageChanged(string language) => ShowCounts();

    private System.Collections.IEnumerator TurnBackLater()
    {
        yield return new WaitSeconds(MissSeconds);
        if (Round?.TurnBack() is { } pair)
        {
            ShowCard(pair.First);
            ShowCard(pair.Second);
        }
    }

    private void ShowCard(int index)
    {
        if (Round is null)
            return;
        var (symbol, ink) = Look.Faces[Round.FaceOf(index) % Look.Faces.Length];
        Cards[index].Show(Round.IsUp(index), symbol, ink, Round.IsDone(index), animate: true);
    }

    private void Spark(int index)
    {
        if (Cards[index].GetComponent<RectTransform>() is not { } rt)
            return;
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        Sparks?.SpawnFromPool(BoardScreen.SparkTag, (corners[0] + corners[2]) / 2, Quaternion.Identity);
    }

    private void ShowCounts()
    {
        if (Round is null)
            return;
        if (MovesLabel is not null)
            MovesLabel.Value = PairsTexts.Format(PairsTexts.Moves, Round.Moves);
    }

    private void Finish()
    {
        if (Round is null)
            return;
        var seconds = (int)Math.Round(Time.Time - startedAt);
        LastPlace = new ScoreBook(Prefs).Add(new Score(Round.Moves, seconds));
        PairsGame.PlayEffect(PairsGame.WinEffect);
        PopupManager.Instance?.ShowPopup(new PopupInfo.Builder()
            .SetTitle(PairsTexts.Format(PairsTexts.WinTitle))
            .SetContent(PairsTexts.Format(PairsTexts.WinBody, Round.Moves, seconds))
            .SetButtons([PopupButtonType.RePlay, PopupButtonType.Close])
            .SetAnimation(PopupAnimationType.Scale)
            .SetPauseScene(true)
            .SetListener(answer =>
            {
                if (answer == PopupButtonType.RePlay)
                    Deal(Seed + 1);
            })
            .Build());
    }
}

/// <summary>The game's event kinds, registered by name beside the framework's.</summary>
public static class PairsEvents
{
    /// <summary>A new round was dealt; the parameter is the <see cref="Round"/>.</summary>
    public static readonly EVENT_TYPE Dealt = EventKinds.Register("pairs.Dealt");

    /// <summary>A pair was found; the parameter is the <see cref="Round"/>.</summary>
    public static readonly EVENT_TYPE PairFound = EventKinds.Register("pairs.PairFound");
}

/// <summary>The "pairs found" count in the header: it hears the board's events and knows nothing else of it.</summary>
public sealed class FoundCounter : Component, IEventListener
{
    public Text? Label;

    private Round? round;

    public int Heard { get; private set; }

    public void OnEvent(EVENT_TYPE Event_Type, Component Sender, object? Param)
    {
        if (Param is not Round heard)
            return;
        Heard++;
        round = heard;
        Show();
    }

    protected override void Awake()
    {
        // The broadcaster lives in the manager scene, loaded before any screen.
        EventManager.Instance?.AddListener(PairsEvents.Dealt, this);
        EventManager.Instance?.AddListener(PairsEvents.PairFound, this);
        if (LocalizationManager.Instance is { } texts)
            texts.LanguageChanged += OnLanguageChanged;
    }

    protected override void OnDestroy()
    {
        if (LocalizationManager.Instance is { } texts)
            texts.LanguageChanged -= OnLanguageChanged;
    }

    private void OnLanguageChanged(string language) => Show();

    private void Show()
    {
        if (round is not null && Label is not null)
            Label.Value = PairsTexts.Format(PairsTexts.Found, round.PairsFound, round.PairCount);
    }

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        Label = map.Map(Label);
        round = null;
        Heard = 0;
    }
}
