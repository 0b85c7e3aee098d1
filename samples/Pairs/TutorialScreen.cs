/*
 * Builds the tutorial's row of pages, its page dots and its two buttons, and keeps them on the
 * same page. A drag is settled by the paging view, whose listener writes the new index into
 * Tutorial.Page. Next goes the other way: Tutorial raises Page, then moves the paging view and the
 * dots to match. Play, or Next on the last page, stores the seen flag and opens the board.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Velkor.UI;

namespace Pairs;

/// <summary>How to play, in three pages: drag or flick them, or step with Next; Play starts a round.</summary>
public static class TutorialScreen
{
    public const string Name = "Tutorial";
    /// <summary>
    /// Must equal the length of Pages: Next compares against this number, so with a page added only
    /// there it would start the game before showing it.
    /// </summary>
    public const int PageCount = 3;
    public const float ViewX = 240, ViewY = 140, ViewW = 800, ViewH = 380;
    /// <summary>
    /// PageW + PageGap equals ViewW (700 + 100 = 800), so moving on by one page shifts the content
    /// by exactly one view width.
    /// </summary>
    public const float PageW = 700, PageH = 330, PageGap = 100;

    private static readonly (string Title, string Body, string Symbol)[] Pages =
    [
        (PairsTexts.Page1Title, PairsTexts.Page1Body, "?"),
        (PairsTexts.Page2Title, PairsTexts.Page2Body, "A A"),
        (PairsTexts.Page3Title, PairsTexts.Page3Body, "1"),
    ];

    public static void Build(Runtime runtime)
    {
        var ui = new Ui(runtime);
        var canvas = ui.Screen("TutorialCanvas");
        var root = canvas.Transform;
        ui.Box("Header", root, 0, 0, 1280, 96, Look.FeltDark);
        ui.Translated("Title", root, 40, 18, 600, 60, PairsTexts.HowTo, 40, bold: true, color: Look.Gold);

        // The pages stand in one row on a content anchored to the view's left edge; the scroll view comes first,
        // the paging view after it.
        var view = ui.Box("PageView", root, ViewX, ViewY, ViewW, ViewH, Look.FeltDark, radius: 18);
        view.SceneObject.AddComponent<RectMask>();
        var content = ui.Node("Pages", view.Transform, 0, 0, ViewW, ViewH);
        content.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(ViewW, 0));
        var grid = content.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(PageW, PageH);
        grid.Spacing = new Vector2(PageGap, 0);
        // Centres a page in the view: (800 - 700) / 2 = 50 at the left and right, (380 - 330) / 2
        // = 25 at the top. The whole row is then 50 + 3 * 700 + 2 * 100 + 50 = 2400 wide, three
        // views.
        grid.Padding = new RectOffset((int)((ViewW - PageW) / 2), (int)((ViewW - PageW) / 2), (int)((ViewH - PageH) / 2), 0);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        grid.FitContent = true;
        foreach (var (title, body, symbol) in Pages)
        {
            var page = ui.Box("Page", content.Transform, 0, 0, PageW, PageH, Look.CardFace, radius: 22, shadow: 10);
            ui.Label("Symbol", page.Transform, 30, 30, 220, 270, symbol, 110, TextAnchor.MiddleCenter, bold: true, color: Look.CardBack);
            ui.Translated("PageTitle", page.Transform, 270, 70, 400, 60, title, 34, bold: true, color: Look.Ink);
            ui.Translated("PageBody", page.Transform, 270, 140, 400, 120, body, 24, TextAnchor.UpperLeft, color: Look.Ink).Wrap = true;
        }
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Vertical = false;
        scroll.ScrollSensitivity = 0;

        // Centred under the view: 240 + 400 - 70 = 570, and three dots need 3 * 24 + 2 * 20 = 112
        // of the 140 units.
        var dots = ui.Node("Dots", root, ViewX + ViewW / 2 - 70, ViewY + ViewH + 20, 140, 24);
        var dotGrid = dots.SceneObject.AddComponent<GridLayout>();
        dotGrid.CellSize = new Vector2(24, 24);
        dotGrid.Spacing = new Vector2(20, 0);
        dotGrid.Constraint = GridConstraint.FixedRowCount;
        dotGrid.ConstraintCount = 1;
        dotGrid.ChildAlignment = TextAnchor.MiddleCenter;
        var group = dots.SceneObject.AddComponent<ToggleGroup>();
        var dot = ui.Box("Dot", dots.Transform, 0, 0, 24, 24, Look.FeltDark, radius: 12);
        var lit = ui.Box("Lit", dot.Transform, 4, 4, 16, 16, Look.Gold, radius: 8);
        lit.RaycastTarget = false;
        var toggle = dot.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = lit;
        toggle.Group = group;
        // The dots only show the page; a click on one does not turn to it.
        toggle.Interactable = false;
        var pageControl = dots.SceneObject.AddComponent<UIPageControl>();
        pageControl.toggle_Base = toggle;

        var paging = view.SceneObject.AddComponent<UIPagingViewController>();
        paging.gbj_ContentRoot = content.SceneObject;
        paging.pageControl = pageControl;
        var tutorial = canvas.SceneObject.AddComponent<Tutorial>();
        tutorial.Paging = paging;
        // Keeps Page in step with drags, so Next goes on from the page in sight: after a drag to
        // index 1 it opens index 2.
        paging.AddListener(page => tutorial.Page = page);

        ui.Button("Next", root, ViewX + ViewW - 300, 600, 140, 56, PairsTexts.Next, Look.CardFace, tutorial.Next);
        ui.Button("Play", root, ViewX + ViewW - 140, 600, 140, 56, PairsTexts.Play, Look.Gold, tutorial.Play);
    }
}

/// <summary>Steps through the pages and leaves for the table, remembering that the tutorial was seen.</summary>
public sealed class Tutorial : Component
{
    public const float GlideSeconds = 0.35f;

    public UIPagingViewController? Paging;

    /// <summary>
    /// Zero-based index of the current page, written both by Next and by the paging listener.
    /// </summary>
    public int Page;

    public void Next()
    {
        // On the last of three pages Page is 2, and 2 + 1 reaches the count, so Next acts as Play.
        if (Page + 1 >= TutorialScreen.PageCount)
        {
            Play();
            return;
        }
        Page++;
        if (Paging is null)
            return;
        // A glide from code leaves the paging view's own index and dots alone: they follow here.
        Paging.movePage(Page, GlideSeconds);
        Paging.pageIndex = Paging.prevPageIndex = Page;
        Paging.pageControl?.SetCurrentPage(Page);
    }

    /// <summary>
    /// Reached from the Play button and from Next on the last page, so either way out marks the
    /// tutorial as seen.
    /// </summary>
    public void Play()
    {
        Prefs.SetInt(PairsGame.TutorialSeenKey, 1);
        PairsGame.Go(BoardScreen.Name);
    }
}
