/*
 * Puts the kit's pages on a screen of their own, with a column of tab buttons on the left and the
 * pages stacked at one position on the right. Register ties Build to the scene name. Build creates
 * the canvas, then makes a button and a page for each entry of Pages and adds the pair to
 * UiKitTabs, which from then on switches pages by click or function key.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Tovik.Widgets;
using Image = Engine.UI.Image;

namespace Tovik.Framework;

/// <summary>"UiKit": the UI kit's development pages on one screen, one tab each (F1...), pages at (270, 112).</summary>
public static class UiKitScene
{
    public const string Name = "UiKit";
    public const float PageLeft = 270;
    public const float PageTop = 112;

    /// <summary>
    /// The order here decides the tab's place, its index in UiKitTabs and its function key: the
    /// third entry is index 2 and opens with F3.
    /// </summary>
    internal static readonly (string Title, Action<WidgetKit, RectTransform, Action<string>> Build)[] Pages =
    [
        (UiKitButtonsPage.Title, UiKitButtonsPage.Build),
        (UiKitDragPage.Title, UiKitDragPage.Build),
        (UiKitPagingPage.Title, UiKitPagingPage.Build),
        (UiKitTablePage.Title, UiKitTablePage.Build),
    ];

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, _ => Build(runtime));

    public static void Build(Runtime runtime)
    {
        var kit = new WidgetKit(runtime);
        var canvas = runtime.CreateObject("Canvas").AddComponent<Canvas>();
        var root = canvas.Transform;
        var background = runtime.CreateObject("Background", root).AddComponent<Image>();
        background.RectTransform.Stretch();
        background.Color = Theme.Background;
        background.RaycastTarget = false;
        kit.Label("Title", root, 30, 14, 900, 40, "Velkor UI kit", 32, bold: true);
        kit.Label("Subtitle", root, 32, 54, 1200, 26, "Tabs on F1, F2, ...  ·  UI 키트", 18, color: Theme.Muted);

        void Report(string what) => runtime.Log.Info(UiKitLook.LogPrefix + what);
        var tabs = canvas.SceneObject.AddComponent<UiKitTabs>();
        for (var i = 0; i < Pages.Length; i++)
        {
            var (title, build) = Pages[i];
            var tab = kit.Button("Tab " + title, root, 24, PageTop + i * 60, 220, 50, $"F{i + 1}  {title}", Theme.Panel, Theme.Text);
            var page = kit.Node("Page " + title, root, PageLeft, PageTop, UiKitLook.PageWidth, UiKitLook.PageHeight);
            build(kit, page, Report);
            tabs.Add(tab, page.SceneObject);
        }
        // Must follow the loop: until this call the pages lie active on top of one another, and
        // Show reaches only the tabs added so far.
        tabs.Show(0);
    }
}

/// <summary>Shows one page at a time, by its tab or its function key.</summary>
internal sealed class UiKitTabs : Component
{
    /// <summary>
    /// Tabs beyond the sixth would still work by click but have no key.
    /// </summary>
    private static readonly Key[] Keys = [Key.F1, Key.F2, Key.F3, Key.F4, Key.F5, Key.F6];
    private readonly List<(Button Tab, SceneObject Page)> tabs = new();

    public void Add(Button tab, SceneObject page)
    {
        // Taken before the pair is added, so it equals the pair's own position; the click handler
        // captures it. Removing or reordering pairs would make the handlers open the wrong page.
        var index = tabs.Count;
        tabs.Add((tab, page));
        tab.OnClick.AddListener(() => Show(index));
    }

    /// <summary>
    /// An index outside the list is not rejected: it matches no tab, so each page is hidden.
    /// </summary>
    public void Show(int index)
    {
        for (var i = 0; i < tabs.Count; i++)
        {
            tabs[i].Page.SetActive(i == index);
            if (tabs[i].Tab.TargetGraphic is { } g)
                g.Color = i == index ? Theme.Accent : Theme.Panel;
        }
        Log.Info(UiKitLook.LogPrefix + "tab " + index);
    }

    protected override void Update()
    {
        for (var i = 0; i < tabs.Count && i < Keys.Length; i++)
        {
            if (Input.GetKeyDown(Keys[i]))
                Show(i);
        }
    }
}
