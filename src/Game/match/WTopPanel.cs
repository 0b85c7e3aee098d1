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
        timer = StartTask(StartTimer());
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
