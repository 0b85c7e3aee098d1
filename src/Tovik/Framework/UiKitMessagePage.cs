/*
 * Lays out a page where five authored messages scroll through a masked one-line frame, with a list
 * of them below and buttons that stop and start the scroller. Build wires the page once and gives
 * the scroller message keys rather than texts. UiKitMessageRows, on the page's own object, adds
 * the rows missing from the localisation table in Start, and then reports the outcome in the Note
 * label that Build hands it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tovik.Widgets;
using Velkor.Localization;
using Velkor.UI;
using Image = Engine.UI.Image;

namespace Tovik.Framework;

/// <summary>A message scroller whose Korean messages are looked up in the localisation service.</summary>
public static class UiKitMessagePage
{
    public const string Title = "Messages";
    /// <summary>
    /// In page coordinates. The buttons start at FrameX + FrameW + 20 = 810 and are 170 wide, so
    /// they end at 980, the page's full width; a wider frame would push them out.
    /// </summary>
    public const float FrameX = 190, FrameY = 60, FrameW = 600, FrameH = 64;

    /// <summary>The messages with their English texts, brought into the service's table when it lacks them.</summary>
    public static readonly AuthoredText[] Messages =
    [
        new("탑이 무너지면 패배합니다.", "탑이 무너지면 패배합니다.", "Whoever topples the tower loses."),
        new("차례마다 40초가 주어집니다.", "차례마다 40초가 주어집니다.", "Each turn lasts 40 seconds."),
        new("블록을 하나 골라 밀어내세요.", "블록을 하나 골라 밀어내세요.", "Pick one block and push it out."),
        new("컴퓨터는 가운데 층을 노립니다.", "컴퓨터는 가운데 층을 노립니다.", "The computer aims for the middle floors."),
        new("행운을 빕니다!", "행운을 빕니다!", "Good luck!"),
    ];

    internal static void Build(WidgetKit kit, RectTransform area, Action<string> report)
    {
        var t = area.Transform;
        UiKitLook.KitLabel(kit, "Intro", t, 0, 0, 980, 30, "Messages glide in, rest five seconds and glide out, in random order  ·  메시지 스크롤러", 19, Theme.Muted);

        // Before the scroller, so its rows are in the table when the scroller draws its first message.
        area.SceneObject.AddComponent<UiKitMessageRows>();
        var frame = kit.Box("MessageFrame", t, FrameX, FrameY, FrameW, FrameH, Theme.Inset, radius: 14);
        frame.OutlineWidth = 2;
        frame.OutlineColor = Theme.Edge;
        frame.SceneObject.AddComponent<RectMask>();
        var label = UiKitLook.KitLabel(kit, "Message", frame.Transform, 0, 0, FrameW, FrameH, "", 24, Theme.Text, TextAnchor.MiddleCenter);
        // The label spans the frame's width and rests one frame height below its centre. It covers
        // -96 to -32 while the frame covers -32 to 32, so the mask hides it until the scroller
        // moves it.
        label.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -FrameH), new Vector2(0, FrameH));
        var scroller = frame.SceneObject.AddComponent<UIMessageScroller>();
        scroller.root = frame.RectTransform;
        scroller.txt_message_01 = label;
        scroller.list_messageData = Messages.Select(m => new UIMessageScroller.MessageData(m.Key)).ToList();

        UiKitLook.KitLabel(kit, "ListTitle", t, FrameX, FrameY + FrameH + 24, FrameW, 28, "Messages (key → English)", 19, Theme.Accent);
        // Entries run from y = 180 in steps of 30, so the fifth ends at 328 and the service note
        // at 344 stays clear. A sixth would end at 358 and overlap it.
        for (var i = 0; i < Messages.Length; i++)
            UiKitLook.KitLabel(kit, "Entry" + i, t, FrameX, FrameY + FrameH + 56 + i * 30, FrameW, 28, $"{Messages[i].Korean}  →  {Messages[i].English}", 17, Theme.Muted);
        var note = UiKitLook.KitLabel(kit, "Service", t, FrameX, FrameY + FrameH + 220, FrameW, 28, "", 17, Theme.Muted);
        // The component had to be added before the scroller, when this label did not exist yet, so
        // the label is attached here, before Start runs on the first frame.
        area.SceneObject.GetComponent<UiKitMessageRows>()!.Note = note;

        var stop = UiKitLook.KitButton(kit, "StopScroll", t, FrameX + FrameW + 20, FrameY - 10, 170, 56, "StopScroll", Theme.Blue);
        stop.AddClickListener(() =>
        {
            scroller.StopScroll();
            report("message scroller stopped");
        });
        var start = UiKitLook.KitButton(kit, "StartScroll", t, FrameX + FrameW + 20, FrameY + 60, 170, 56, "StartScroll", Theme.Blue);
        start.AddClickListener(() =>
        {
            scroller.StartScroll();
            report("message scroller started (a second start runs a second cycle alongside)");
        });
    }
}

/// <summary>Brings the page's messages into the localisation service's table on the first frame, where the table lacks them.</summary>
internal sealed class UiKitMessageRows : Component
{
    public Text? Note;

    protected override void Start()
    {
        var service = LocalizationManager.Instance;
        if (service is null)
        {
            if (Note is not null)
                Note.Value = "No localisation service: the scroller shows empty text.";
            return;
        }
        var added = 0;
        foreach (var row in UiKitMessagePage.Messages)
        {
            // A key already in the table keeps its texts; the authored ones only fill gaps, so the
            // count below can be 0.
            if (service.Langs.ContainsKey(row.Key))
                continue;
            service.Langs.AddTexts(row.Key, (LanguageNames.Korean, row.Korean), (LanguageNames.English, row.English));
            added++;
        }
        if (Note is not null)
            Note.Value = $"Language {Device.SystemLanguage}: texts from the localisation service ({added} rows brought in).";
    }
}
