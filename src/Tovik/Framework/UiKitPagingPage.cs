/*
 * Builds a horizontal strip of five coloured pages inside a masked view, with a row of dots and a
 * page label below it and two buttons that drive the view from code. A one-row grid places the
 * pages, a ScrollRect moves the strip, and UIPagingViewController ties the strip to the page
 * control. Its listener receives a zero-based page and updates the label and the report.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tovik.Widgets;
using Velkor.UI;
using Image = Engine.UI.Image;

namespace Tovik.Framework;

/// <summary>A paging view of five pages with dots: drag or flick the pages, or glide to one from code.</summary>
public static class UiKitPagingPage
{
    public const string Title = "Paging view";
    public const int PageCount = 5;

    /// <summary>The view, from the page's top-left corner.</summary>
    public const float ViewX = 190, ViewY = 36, ViewW = 600, ViewH = 280;
    /// <summary>
    /// From one page's left edge to the next is CellW + CellGap = 540. Five pages take 5 * 500 + 4
    /// * 40 = 2660, before any padding.
    /// </summary>
    public const float CellW = 500, CellH = 230, CellGap = 40;

    internal static void Build(WidgetKit kit, RectTransform area, Action<string> report)
    {
        var t = area.Transform;
        UiKitLook.KitLabel(kit, "Intro", t, 0, 0, 980, 30, "Drag past half a page, or flick: the view snaps along its glide  ·  끌거나 튕겨서 넘기세요", 19, Theme.Muted);

        var view = kit.Box("PagingView", t, ViewX, ViewY, ViewW, ViewH, Theme.Inset, radius: 16);
        view.SceneObject.AddComponent<RectMask>();
        var content = kit.Node("Pages", view.Transform, 0, 0, ViewW, ViewH);
        // Anchored to the view's left edge with the pivot on that edge, so the strip grows to the
        // right as the grid widens it. The zero height offset keeps it as tall as the view.
        content.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(ViewW, 0));
        var grid = content.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(CellW, CellH);
        grid.Spacing = new Vector2(CellGap, 0);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        grid.FitContent = true;
        string[] titles = ["First page · 첫 페이지", "Second page · 둘째", "Third page · 셋째", "Fourth page · 넷째", "Last page · 마지막"];
        // PageCount indexes both TileColors and titles, which hold five entries each; raising it
        // without extending both throws here.
        for (var i = 0; i < PageCount; i++)
        {
            var page = kit.Box("Page" + i, content.Transform, 0, 0, CellW, CellH, UiKitLook.TileColors[i], radius: 18, shadow: 8);
            UiKitLook.KitLabel(kit, "Number", page.Transform, 24, 20, 200, 110, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 96, Theme.Ink).Bold = true;
            UiKitLook.KitLabel(kit, "Title", page.Transform, 24, 136, CellW - 48, 40, titles[i], 28, Theme.Ink).Bold = true;
            UiKitLook.KitLabel(kit, "Body", page.Transform, 24, 180, CellW - 48, 30, $"Page {i + 1} of {PageCount}", 19, Theme.Ink);
        }
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Vertical = false;
        // Pages turn by dragging only: a wheel step would leave the content between two pages.
        scroll.ScrollSensitivity = 0;

        // Centred under the view: 190 + 300 - 110 = 380. Five dots of 24 with four gaps of 20 need
        // 200, which fits the width of 220.
        var dots = kit.Node("Dots", t, ViewX + ViewW * 0.5f - 110, ViewY + ViewH + 14, 220, 24);
        var dotGrid = dots.SceneObject.AddComponent<GridLayout>();
        dotGrid.CellSize = new Vector2(24, 24);
        dotGrid.Spacing = new Vector2(20, 0);
        dotGrid.Constraint = GridConstraint.FixedRowCount;
        dotGrid.ConstraintCount = 1;
        dotGrid.ChildAlignment = TextAnchor.MiddleCenter;
        var group = dots.SceneObject.AddComponent<ToggleGroup>();
        var dot = kit.Box("Dot", dots.Transform, 0, 0, 24, 24, Theme.Edge, radius: 12);
        var lit = kit.Box("Lit", dot.Transform, 4, 4, 16, 16, Theme.Accent, radius: 8);
        lit.RaycastTarget = false;
        var toggle = dot.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = lit;
        toggle.Group = group;
        // The dots display the current page and do not take clicks.
        toggle.Interactable = false;
        var pageControl = dots.SceneObject.AddComponent<UIPageControl>();
        // Only one dot is built here; the page control receives it as its base toggle.
        pageControl.toggle_Base = toggle;

        var label = UiKitLook.KitLabel(kit, "PageLabel", t, ViewX, ViewY + ViewH + 46, ViewW, 30, $"Page 1 / {PageCount}", 22, Theme.Text, TextAnchor.MiddleCenter);
        var paging = view.SceneObject.AddComponent<UIPagingViewController>();
        paging.gbj_ContentRoot = content.SceneObject;
        paging.pageControl = pageControl;
        paging.AddListener(page =>
        {
            // The page is zero-based: page 0 shows as "Page 1 / 5" but is reported as "page 0".
            label.Value = $"Page {page + 1} / {PageCount}";
            report($"page {page}");
        });

        var glide = UiKitLook.KitButton(kit, "GlideToLast", t, ViewX + ViewW + 20, ViewY, 170, 56, "movePage(4, 0.6)", Theme.Blue);
        glide.AddClickListener(() =>
        {
            // The target follows PageCount, but the button's caption and the report spell out 4
            // and 0.6, so change them together.
            paging.movePage(PageCount - 1, 0.6f);
            report("movePage 4 over 0.6 s (page index and dots unchanged)");
        });
        var first = UiKitLook.KitButton(kit, "InitializeFirst", t, ViewX + ViewW + 20, ViewY + 70, 170, 56, "OnInitialize(0)", Theme.Blue);
        first.AddClickListener(() =>
        {
            paging.OnInitialize(0);
            report("OnInitialize 0");
        });
    }
}
