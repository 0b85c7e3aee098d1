using System.Numerics;
using Engine;
using Engine.Tests.UI;
using Engine.UI;
using Velkor.UI;
using Image = Engine.UI.Image;

namespace Velkor.Tests.UI;

/// <summary>
/// A 400 x 300 paging view at the screen centre over pages of 300 x 200 cells 20 apart (pitch 320), at 40 frames a
/// second so the 0.3 s glide takes exactly 12 frames.
/// </summary>
internal sealed class PagingFixture : IDisposable
{
    public const float Pitch = 320;
    public const float FrameTime = 0.025f;

    public PagingFixture(int pages = 5, bool dots = false)
    {
        Ui = new UiFixture(frameTime: FrameTime);
        using (Runtime.Batch())
        {
            View = Ui.Element("Pager", Vector2.Zero, new Vector2(400, 300));
            View.SceneObject.AddComponent<Image>();
            View.SceneObject.AddComponent<RectMask>();
            Content = Ui.Element("Content", Vector2.Zero, Vector2.Zero, View);
            Content.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(400, 0));
            Grid = Content.SceneObject.AddComponent<GridLayout>();
            Grid.CellSize = new Vector2(300, 200);
            Grid.Spacing = new Vector2(20, 0);
            Grid.Constraint = GridConstraint.FixedRowCount;
            Grid.ConstraintCount = 1;
            Grid.FitContent = true;
            for (var i = 0; i < pages; i++)
                Ui.Element("Page" + i, Vector2.Zero, new Vector2(300, 200), Content).SceneObject.AddComponent<Image>();
            Scroll = View.SceneObject.AddComponent<ScrollRect>();
            Scroll.Content = Content;
            Scroll.Vertical = false;
            if (dots)
            {
                var bar = Ui.Element("Dots", new Vector2(0, -200), new Vector2(200, 30));
                var dotGrid = bar.SceneObject.AddComponent<GridLayout>();
                dotGrid.CellSize = new Vector2(20, 20);
                var group = bar.SceneObject.AddComponent<ToggleGroup>();
                var template = Ui.Element("Dot", Vector2.Zero, new Vector2(20, 20), bar);
                template.SceneObject.AddComponent<Image>();
                var toggle = template.SceneObject.AddComponent<Toggle>();
                toggle.Group = group;
                Dots = bar.SceneObject.AddComponent<UIPageControl>();
                Dots.toggle_Base = toggle;
            }
            Paging = View.SceneObject.AddComponent<UIPagingViewController>();
            Paging.gbj_ContentRoot = Content.SceneObject;
            Paging.pageControl = Dots;
            Paging.AddListener(Pages.Add);
        }
        Ui.World.Step();
    }

    public UiFixture Ui { get; }

    public Runtime Runtime => Ui.Runtime;

    public RectTransform View { get; }

    public RectTransform Content { get; }

    public GridLayout Grid { get; }

    public ScrollRect Scroll { get; }

    public UIPagingViewController Paging { get; }

    public UIPageControl? Dots { get; }

    /// <summary>Every page the listener was told, in order.</summary>
    public List<int> Pages { get; } = new();

    public float ContentX => Content.AnchoredPosition.X;

    /// <summary>
    /// Presses at the view's centre, drags <paramref name="distance"/> pixels to the right (negative: left) in steps
    /// of at most 10, and releases after a last movement of <paramref name="lastMove"/> (0: the pointer rests).
    /// </summary>
    public void Drag(float distance, float lastMove = 0)
    {
        var start = UiFixture.Center();
        var end = start + new Vector2(distance, 0);
        Ui.Press(start);
        Ui.DragTo(start, end, Math.Max(2, (int)MathF.Ceiling(MathF.Abs(distance) / 10)));
        Ui.Release(end + new Vector2(lastMove, 0));
    }

    /// <summary>Steps until the glide is over (at most one second).</summary>
    public void Settle() => Ui.World.Host.RunUntil(() => !Paging.isAnimating, 40);

    public void Dispose() => Ui.Dispose();
}
