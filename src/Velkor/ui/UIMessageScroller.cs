using Engine;
using Engine.Tweening;
using Engine.UI;
using Velkor.Localization;

namespace Velkor.UI;

/// <summary>
/// A one-line ticker: the label glides in from below, rests in the middle, glides out at the top, and the next
/// message follows, forever. Messages are drawn at random without repeats until each has been shown once in the
/// pass, and every message is looked up through the localisation service.
/// </summary>
public class UIMessageScroller : Component
{
    /// <summary>One message: its Korean text, which is also its localisation key.</summary>
    public sealed class MessageData
    {
        public string message_kr = "";

        public MessageData()
        {
        }

        public MessageData(string messageKr)
        {
            message_kr = messageKr;
        }
    }

    /// <summary>The frame; its height sets how far the label travels.</summary>
    public RectTransform? root;

    /// <summary>The moving label.</summary>
    public Text? txt_message_01;

    /// <summary>Seconds of each glide (0.1 to 3).</summary>
    public float scrollTime = 1f;

    /// <summary>Seconds of rest in the middle (1 to 15).</summary>
    public float delayTime = 5f;

    public float height;

    /// <summary>Every message, in its configured order.</summary>
    public List<MessageData> list_messageData = new();

    /// <summary>The messages not yet shown in this pass.</summary>
    public List<MessageData> list_messageDataTemp = new();

    private readonly Random random;

    public UIMessageScroller()
        : this(new Random())
    {
    }

    /// <summary>With its own random source, for a reproducible order.</summary>
    public UIMessageScroller(Random random)
    {
        this.random = random;
    }

    /// <summary>Starts one display cycle on the label, which chains into the next.</summary>
    public void StartScroll()
    {
        var label = txt_message_01;
        if (!Alive(label))
            return;
        var rect = label!.RectTransform;
        Tweens.AnchorPosY(rect, 0f, scrollTime).SetEase(Ease.InOutSine).OnComplete(() =>
            Tweens.AnchorPosY(rect, height, scrollTime).SetEase(Ease.InOutSine).SetDelay(delayTime).OnComplete(() =>
            {
                ResetPosition();
                LoadMessage();
                StartScroll();
            }));
    }

    /// <summary>Cancels every motion on the label without completing it, so the chain ends where it is.</summary>
    public void StopScroll()
    {
        if (Alive(txt_message_01))
            Tweens.Kill(txt_message_01!.RectTransform);
    }

    /// <summary>Draws the next message of the pass and puts its text on the label; an empty list shows nothing.</summary>
    protected void LoadMessage()
    {
        if (list_messageDataTemp.Count == 0)
            ResetData();
        var label = txt_message_01;
        if (list_messageDataTemp.Count == 0)
        {
            // Nothing configured: nothing to draw, and the label shows nothing rather than what the editor left.
            if (Alive(label))
                label!.Value = "";
            return;
        }
        var index = random.Next(0, list_messageDataTemp.Count);
        var message = list_messageDataTemp[index];
        if (Alive(label))
            label!.Value = LocalizationManager.Instance?.GetText(message.message_kr) ?? "";
        list_messageDataTemp.RemoveAt(index);
    }

    protected override void Awake()
    {
        height = Alive(root) ? root!.Rect.Height : 0f;
    }

    protected override void Start()
    {
        LoadMessage();
        StartScroll();
    }

    protected override void OnDestroy()
    {
        StopScroll();
        ResetData();
        ResetPosition();
    }

    /// <summary>A copy has its own lists and points at its own frame and label when they are inside the copied tree.</summary>
    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        root = map.Map(root);
        txt_message_01 = map.Map(txt_message_01);
        list_messageData = list_messageData.Select(m => new MessageData(m.message_kr)).ToList();
        list_messageDataTemp = new List<MessageData>();
    }

    private void ResetData()
    {
        list_messageDataTemp.Clear();
        list_messageDataTemp.AddRange(list_messageData);
    }

    private void ResetPosition()
    {
        if (!Alive(txt_message_01))
            return;
        var rect = txt_message_01!.RectTransform;
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = -height };
    }
}
