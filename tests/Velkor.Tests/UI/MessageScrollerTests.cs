using System.Numerics;
using Engine.Tests.UI;
using Engine.UI;
using Velkor.Localization;
using Velkor.UI;

namespace Velkor.Tests.UI;

public class MessageScrollerTests
{
    // 20 frames a second: a default cycle (1 s in, 5 s rest, 1 s out) is 140 frames.
    private const float FrameTime = 0.05f;
    private const int Cycle = 140;

    private sealed class Ticker : IDisposable
    {
        public Ticker(string[] messages, bool service = true, int seed = 7)
        {
            Ui = new UiFixture(frameTime: FrameTime, language: LanguageNames.English);
            using (Ui.Runtime.Batch())
            {
                if (service)
                {
                    var manager = Ui.Runtime.CreateObject("LocalizationManager").AddComponent<LocalizationManager>();
                    manager.Langs.AddTexts("안녕하세요", (LanguageNames.Korean, "안녕하세요"), (LanguageNames.English, "Hello"));
                    manager.Langs.AddTexts("탑을 지키세요", (LanguageNames.Korean, "탑을 지키세요"), (LanguageNames.English, "Guard the tower"));
                }
                Frame = Ui.Element("Frame", Vector2.Zero, new Vector2(600, 60));
                Label = Ui.Element("Label", new Vector2(0, -60), new Vector2(600, 60), Frame).SceneObject.AddComponent<Text>();
                Label.Value = "placed in the editor";
                Scroller = Frame.SceneObject.AddComponent(new UIMessageScroller(new Random(seed)));
                Scroller.root = Frame;
                Scroller.txt_message_01 = Label;
                Scroller.list_messageData = messages.Select(m => new UIMessageScroller.MessageData(m)).ToList();
            }
        }

        public UiFixture Ui { get; }

        public RectTransform Frame { get; }

        public Text Label { get; }

        public UIMessageScroller Scroller { get; }

        public float Y => Label.RectTransform.AnchoredPosition.Y;

        /// <summary>The text in the middle of each of the next <paramref name="cycles"/> rests.</summary>
        public List<string> Shown(int cycles)
        {
            var shown = new List<string>();
            for (var i = 0; i < cycles; i++)
            {
                Ui.World.Step(Cycle / 2);
                Assert.Equal(0, Y);
                shown.Add(Label.Value);
                Ui.World.Step(Cycle / 2);
            }
            return shown;
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Each_pass_shows_every_message_once_in_a_random_order()
    {
        using var t = new Ticker(["하나", "둘", "셋"]);
        var shown = t.Shown(12);
        for (var pass = 0; pass < 4; pass++)
            Assert.Equal(new[] { "둘", "셋", "하나" }, shown.Skip(pass * 3).Take(3).Order(StringComparer.Ordinal));
        // Random, not the configured order every time.
        Assert.NotEqual(12, Enumerable.Range(0, 12).Count(i => shown[i] == new[] { "하나", "둘", "셋" }[i % 3]));
    }

    [Fact]
    public void Messages_are_looked_up_in_the_current_language_and_untranslated_ones_show_in_korean()
    {
        using var t = new Ticker(["안녕하세요", "번역 없음"]);
        var shown = t.Shown(4);
        Assert.Equal(new[] { "Hello", "Hello", "번역 없음", "번역 없음" }, shown.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_cycle_glides_in_rests_glides_out_and_starts_again_from_below()
    {
        using var t = new Ticker(["하나"]);
        Assert.Equal(60, t.Scroller.height);
        t.Ui.World.Step(); // first frame: the first message, and the glide in from where the label was placed
        Assert.Equal("하나", t.Label.Value);
        t.Ui.World.Step(10);
        // Half of an in-out sine glide from -60 to 0.
        Assert.Equal(-30, t.Y, 1);
        t.Ui.World.Step(10);
        Assert.Equal(0, t.Y);
        // The rest is the second glide's start delay: 100 frames, plus the frame the glide is made in.
        t.Ui.World.Step(100);
        Assert.Equal(0, t.Y);
        t.Ui.World.Step(10);
        Assert.Equal(30, t.Y, 1);
        t.Ui.World.Step(10);
        // Out at the top, then at once back below for the next message.
        Assert.Equal(-60, t.Y, 1);
        t.Ui.World.Step(20);
        Assert.Equal(0, t.Y);
        Assert.Equal("하나", t.Label.Value);
    }

    [Fact]
    public void Without_a_localisation_service_the_label_is_empty_and_the_cycles_go_on()
    {
        using var t = new Ticker(["안녕하세요", "탑을 지키세요"], service: false);
        Assert.Equal(new[] { "", "", "" }, t.Shown(3));
    }

    [Fact]
    public void An_empty_list_shows_nothing()
    {
        using var t = new Ticker([]);
        Assert.Equal(new[] { "", "" }, t.Shown(2));
    }

    [Fact]
    public void Stop_during_the_rest_leaves_the_message_in_the_middle_and_start_runs_a_second_cycle_alongside()
    {
        using var t = new Ticker(["안녕하세요"]);
        t.Ui.World.Step(60);
        t.Scroller.StopScroll();
        t.Ui.World.Step(Cycle * 2);
        Assert.Equal(0, t.Y);
        Assert.Equal("Hello", t.Label.Value);
        Assert.False(t.Ui.Runtime.Tweens.IsTweening(t.Label));

        t.Scroller.StartScroll();
        t.Scroller.StartScroll();
        t.Ui.World.Step();
        Assert.Equal(2, t.Ui.Runtime.Tweens.Count);
    }

    [Fact]
    public void Destroying_the_scroller_stops_it_and_puts_the_label_back_below()
    {
        using var t = new Ticker(["하나"]);
        t.Ui.World.Step(60);
        t.Ui.Runtime.Destroy(t.Scroller);
        t.Ui.World.Step();
        Assert.Equal(-60, t.Y);
        Assert.Single(t.Scroller.list_messageDataTemp);
        t.Ui.World.Step(Cycle);
        Assert.Equal(-60, t.Y);
    }
}
