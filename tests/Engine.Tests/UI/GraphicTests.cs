using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class GraphicTests
{
    [Fact]
    public void Text_wraps_at_the_width_and_lays_out_again_when_changed()
    {
        using var ui = new UiFixture();
        var text = ui.Add<Text>("Label", Vector2.Zero, new Vector2(200, 100));
        text.FontSize = 20;
        text.Value = "one two three four five six";
        var lines = text.Lines;
        Assert.True(lines.Count > 1);
        Assert.All(lines, l => Assert.True(l.Width <= 200));
        Assert.Equal("one two three four five six", string.Join(" ", lines.Select(l => l.Text)));

        text.Value = "한국어 텍스트";
        Assert.Single(text.Lines);
        Assert.Equal("한국어 텍스트", text.Lines[0].Text);

        text.Wrap = false;
        text.Value = "a very long line that runs well past the edge\nsecond";
        Assert.Equal(2, text.Lines.Count);
        Assert.True(text.Lines[0].Width > 200);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -100, 50)]
    [InlineData(TextAnchor.MiddleCenter, -20, 12)]
    [InlineData(TextAnchor.LowerRight, 60, -26)]
    public void Text_alignment_places_the_line_in_its_rectangle(TextAnchor alignment, float left, float top)
    {
        using var ui = new UiFixture();
        var text = ui.Add<Text>("Label", Vector2.Zero, new Vector2(200, 100));
        text.FontSize = 20;
        text.Alignment = alignment;
        text.Value = "WWWW"; // 4 x 0.82 x 20 = 65.6 wide, 24 high
        var line = Assert.Single(text.Lines);
        Assert.Equal(65.6f, line.Width, 3);
        Assert.Equal(alignment == TextAnchor.UpperLeft ? left : alignment == TextAnchor.MiddleCenter ? -32.8f : 100 - 65.6f, line.X, 3);
        Assert.Equal(top, line.Top, 3);
    }

    [Fact]
    public void A_word_longer_than_the_width_breaks_between_characters()
    {
        var lines = TextLayout.Layout("가나다라마바사아자차", new Rect(0, 0, 50, 100), 20, false, true, TextAnchor.UpperLeft, 1, ApproximateGlyphMetrics.Instance);
        Assert.Equal(new[] { "가나", "다라", "마바", "사아", "자차" }, lines.Select(l => l.Text));
    }

    [Fact]
    public void Rich_text_keeps_its_tags_and_draws_without_them()
    {
        using var ui = new UiFixture();
        var text = ui.Add<RichText>("Rich", Vector2.Zero, new Vector2(400, 100));
        text.Value = "<b>Bold</b> and <color=#FF0000>red</color>";
        Assert.Equal("<b>Bold</b> and <color=#FF0000>red</color>", text.Value);
        Assert.Equal("Bold and red", text.DisplayText);
        Assert.Equal("Bold and red", Assert.Single(text.Lines).Text);
        Assert.Null(text.ColorAt(0));
        Assert.Equal(new Color(1, 0, 0), text.ColorAt(9));
        Assert.Equal(new Color(1, 0, 0), text.ColorAt(11));
        Assert.Null(text.ColorAt(12));

        text.Value = "a <color=nonsense>b</color> <size=40>c</size>";
        Assert.Equal("a b c", text.DisplayText);
        Assert.Equal(text.Color, text.ColorAt(2)); // an unreadable colour keeps the label's own
    }

    [Fact]
    public void Lines_know_where_they_start_in_the_text()
    {
        var text = "alpha beta\n가나다라마바 gamma";
        var lines = TextLayout.Layout(text, new Rect(0, 0, 70, 100), 20, false, true, TextAnchor.UpperLeft, 1, ApproximateGlyphMetrics.Instance);
        Assert.All(lines, l => Assert.Equal(l.Text, text.Substring(l.Start, l.Text.Length)));
        Assert.Equal(new[] { "alpha", "beta", "가나다", "라마바", "gamma" }, lines.Select(l => l.Text));
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_masks_clip()
    {
        using var ui = new UiFixture();
        var panel = ui.Add<Image>("Panel", Vector2.Zero, new Vector2(200, 200));
        panel.SceneObject.AddComponent<AlphaGroup>().Alpha = 0.5f;
        panel.SceneObject.AddComponent<RectMask>();
        var inner = ui.Add<Image>("Inner", Vector2.Zero, new Vector2(300, 50), panel.RectTransform);
        inner.SceneObject.AddComponent<AlphaGroup>().Alpha = 0.5f;
        inner.Alpha = 0.8f;
        ui.World.Step();

        var items = ui.Runtime.UI.CollectDrawList();
        var innerItem = items.Single(i => i.Graphic == inner);
        Assert.Equal(0.25f, innerItem.GroupAlpha);
        Assert.Equal(new Rect(540, 260, 200, 200), innerItem.Clip);
        Assert.Null(items.Single(i => i.Graphic == panel).Clip);

        // Outside the mask the inner image cannot be hit, though it extends there.
        Assert.Null(ui.Runtime.UI.Raycast(UiFixture.Center(130)));
        Assert.Same(inner, ui.Runtime.UI.Raycast(UiFixture.Center(90)));
    }

    [Fact]
    public void Fill_amount_is_clamped_and_a_missing_sprite_is_reported()
    {
        using var ui = new UiFixture();
        var image = ui.Add<Image>("Bar", Vector2.Zero, new Vector2(200, 20));
        image.FillAmount = 1.5f;
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -1;
        Assert.Equal(0f, image.FillAmount);

        Assert.Null(Sprite.Load(ui.Runtime, "textures/nothing_here"));
        Assert.Contains(ui.World.Log, l => l.Contains("Sprite textures/nothing_here") && l.Contains("nothing_here.png"));

        var png = Path.Combine(ui.World.DataDir, "p.png");
        File.WriteAllBytes(png, Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAIAAAADCAYAAAC56t6BAAAAEklEQVR4nGNgYGD4z8DAwMDAAAAKAAFFbDAMAAAAAElFTkSuQmCC"));
        var sprite = Sprite.FromFile(png, out var error);
        Assert.Null(error);
        Assert.Equal((2, 3), (sprite!.Width, sprite.Height));
        File.WriteAllText(png, "not a png");
        Assert.Null(Sprite.FromFile(png, out error));
        Assert.Contains("not a PNG", error);
    }
}
