using Engine;
using Engine.Input;
using Engine.UI;
using Tovik.Widgets;

namespace Tovik.Framework;

/// <summary>
/// The framework's UI kit: one tab holding five pages (kit buttons, drag and drop, paging view, table view,
/// message scroller), chosen by the row of kit buttons at its top or the keys 1 to 5.
/// </summary>
internal sealed class UiKitPage : FrameworkPage
{

    internal static readonly (string Title, Action<WidgetKit, RectTransform, Action<string>> Build)[] Pages =
    [
        (UiKitButtonsPage.Title, UiKitButtonsPage.Build),
        (UiKitDragPage.Title, UiKitDragPage.Build),
        (UiKitPagingPage.Title, UiKitPagingPage.Build),
        (UiKitTablePage.Title, UiKitTablePage.Build),
        (UiKitMessagePage.Title, UiKitMessagePage.Build),
    ];

    public override string Title => UiKitTab.Title;


    public override void Build(FrameworkPageKit kit)
    {
        var widgets = new WidgetKit(kit.Runtime);
        var root = kit.Root.Transform;
        var switcher = kit.Root.SceneObject.AddComponent<UiKitPageSwitcher>();
        for (var i = 0; i < Pages.Length; i++)
        {
            var (title, build) = Pages[i];
            var button = UiKitLook.KitButton(widgets, "KitPage " + title, root, i * (UiKitLook.PageButtonWidth + 15), 0, UiKitLook.PageButtonWidth, UiKitLook.PageButtonHeight, $"{i + 1}  {title}", Theme.Panel);
            var page = widgets.Node("KitPage " + title, root, 0, UiKitLook.PagesTop, UiKitLook.PageWidth, UiKitLook.PageHeight);
            build(widgets, page, kit.Board.Report);
            switcher.Add(button, page.SceneObject, title, kit.Board);
        }
        switcher.Show(0, quiet: true);
    }
}

/// <summary>Where the UI kit sits in the "Framework" scene, for whoever drives it from outside.</summary>
public static class UiKitTab
{
    public const string Title = "UI kit";

    /// <summary>The keys of the kit's pages, in order.</summary>
    public static readonly Key[] PageKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5];

    /// <summary>The tab's place (its function key is <see cref="FrameworkScene.TabKeys"/> at that place).</summary>
    public static int Index => FrameworkPages.All().Select((p, i) => (p, i)).First(x => x.p is UiKitPage).i;

    /// <summary>Screen point (from the window's top-left, at 1280 x 720) of a point given from a kit page's top-left corner.</summary>
    public static System.Numerics.Vector2 OnPage(System.Numerics.Vector2 fromPageTopLeft) =>
        new(FrameworkScene.PageLeft + fromPageTopLeft.X, FrameworkScene.PageTop + UiKitLook.PagesTop + fromPageTopLeft.Y);
}

/// <summary>Shows one kit page at a time, from its kit button or its key.</summary>
internal sealed class UiKitPageSwitcher : Component
{
    private readonly List<(Velkor.UI.UIButton Button, SceneObject Page, string Title)> pages = new();
    private FrameworkBoard? board;

    public void Add(Velkor.UI.UIButton button, SceneObject page, string title, FrameworkBoard reportTo)
    {
        board = reportTo;
        var index = pages.Count;
        pages.Add((button, page, title));
        button.AddClickListener(() => Show(index));
    }

    public void Show(int index, bool quiet = false)
    {
        for (var i = 0; i < pages.Count; i++)
        {
            var (button, page, _) = pages[i];
            page.SetActive(i == index);
            if (button.GetComponent<Image>() is { } image)
                image.Color = i == index ? Theme.Accent : Theme.Panel;
            if (button.GetComponentInChildren<Text>() is { } caption)
                caption.Color = i == index ? Theme.Ink : Theme.Text;
        }
        if (!quiet)
            board?.Report($"UI kit page {index + 1}: {pages[index].Title}");
    }

    protected override void Update()
    {
        for (var i = 0; i < pages.Count && i < UiKitTab.PageKeys.Length; i++)
        {
            if (Input.GetKeyDown(UiKitTab.PageKeys[i]))
                Show(i);
        }
    }
}
