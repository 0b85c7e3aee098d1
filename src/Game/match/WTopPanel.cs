using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// A seat's turn panel: slides in when the seat's turn begins, counts the turn's seconds down, slides out when
/// the turn ends, and reports a time-out to the match controller.
/// </summary>
public class WTopPanel : Component
{
    public const int TurnSeconds = 40;

    public static readonly Vector3 ShownPosition = Vector3.Zero;

    public static readonly Vector3 HiddenPosition = new(0f, 120f, 0f);

    public WGameManager? gManager;

    private RectTransform? rectTransform;

    private int time;

    public Text? text_Timer;

    public Text? text_Message;

    /// <summary>The countdown bar's fill: anchored from the left, its right anchor the share of the turn left.</summary>
    public RectTransform? timerBar;

    /// <summary>The fill's picture, which turns red in the last <see cref="WarnSeconds"/>.</summary>
    public Engine.UI.Image? timerBarImage;

    public const int WarnSeconds = 10;

    public static readonly Color BarColor = new(0.3f, 0.72f, 0.4f);
    public static readonly Color WarnColor = new(0.9f, 0.2f, 0.15f);

    // Seconds since the countdown's last whole second, so the bar runs down smoothly between ticks.
    private float sinceTick;

    private bool isClosed;

    private FrameTask? timer;

    /// <summary>Seconds left in the turn.</summary>
    public int SecondsLeft => time;

    /// <summary>The panel is out of view and its countdown stopped.</summary>
    public bool IsClosed => isClosed;

    public void Show()
    {
        Slide(ShownPosition);
        isClosed = false;
        // One countdown per panel: a tick still pending from before a quick close and re-show would count twice.
        StopTask(timer);
        sinceTick = 0f;
        timer = StartTask(StartTimer());
    }

    /// <summary>The share of the turn's time left, 0 to 1, as the bar shows it.</summary>
    public float BarShare => Math.Clamp((time - (IsCounting ? MathF.Min(sinceTick, 1f) : 0f)) / TurnSeconds, 0f, 1f);

    /// <summary>The bar is red: the turn is in its last <see cref="WarnSeconds"/>.</summary>
    public bool IsWarning => time <= WarnSeconds;

    protected override void Update()
    {
        if (IsCounting)
            sinceTick += Time.DeltaTime;
        if (timerBar is not null)
        {
            var share = BarShare;
            if (MathF.Abs(timerBar.AnchorMax.X - share) > 1e-4f)
                timerBar.AnchorMax = new Vector2(share, 1f);
        }
        if (timerBarImage is not null)
        {
            var colour = IsWarning ? WarnColor : BarColor;
            if (timerBarImage.Color != colour)
                timerBarImage.Color = colour;
        }
    }

    public void Close()
    {
        Slide(HiddenPosition);
        isClosed = true;
        time = TurnSeconds;
    }

    /// <summary>Stops the countdown where it is; the panel stays in view. The next <see cref="Show"/> counts again.</summary>
    public void StopCountdown()
    {
        StopTask(timer);
        timer = null;
    }

    /// <summary>The countdown is running.</summary>
    public bool IsCounting => !isClosed && timer is { IsDone: false };

    public void SetMessage(string text)
    {
        if (text_Message is not null)
            text_Message.Value = text;
    }

    /// <summary>The message's text key ("Select", "Wait"), whatever language the label shows it in.</summary>
    public string MessageKey => text_Message?.GetComponent<WTextKey>() is { } key ? key.CurrentKey : text_Message?.Value ?? "";

    protected override void Awake()
    {
        rectTransform ??= GetComponent<RectTransform>();
        time = TurnSeconds;
    }

    protected virtual IEnumerator StartTimer()
    {
        while (true)
        {
            yield return new WaitSeconds(1f);
            if (isClosed)
                yield break;
            time--;
            sinceTick = 0f;
            if (text_Timer is not null)
                text_Timer.Value = time.ToString(CultureInfo.InvariantCulture);
            if (time <= 0)
            {
                gManager?.TimeOver();
                yield break;
            }
        }
    }

    private void Slide(Vector3 to)
    {
        if (rectTransform is not null)
            Tweens.AnchorPos(rectTransform, to, 1f).SetEase(Ease.InOutSine);
    }
}
