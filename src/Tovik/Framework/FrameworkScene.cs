using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Tovik.Widgets;
using Image = Engine.UI.Image;

namespace Tovik.Framework;

/// <summary>
/// "Framework": a development scene, loaded beside the manager scene, whose buttons drive the framework's services
/// through their public operations. One tab per service area (function keys F1...), the page's buttons on keys
/// 1, 2, ... and a state line along the bottom.
/// </summary>
public static class FrameworkScene
{
    public const string Name = "Framework";

    public const float TabWidth = 220;
    public const float TabHeight = 50;
    public const float PageLeft = 270;
    public const float PageTop = 112;
    public const float HeaderHeight = 92;
    public const float FooterHeight = 64;

    /// <summary>The keys of the tabs, in tab order (F12 is the screenshot key).</summary>
    public static readonly Key[] TabKeys = [Key.F1, Key.F2, Key.F3, Key.F4, Key.F5, Key.F6, Key.F7, Key.F8, Key.F9, Key.F10, Key.F11];

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, _ => Build(runtime));

    public static void Build(Runtime runtime)
    {
        var kit = new WidgetKit(runtime);
        var canvas = kit.Screen();
        var root = canvas.Transform;

        var header = kit.Node("Header", root, 0, 0, 1280, HeaderHeight);
        header.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, HeaderHeight));
        kit.Label("Title", header.Transform, 30, 14, 900, 40, "Velkor framework services", 32, bold: true);
        kit.Label("Subtitle", header.Transform, 32, 54, 1200, 26, "Tabs on F1, F2, ...  ·  a page's buttons on the keys in their captions  ·  프레임워크 서비스 시험", 18, color: Theme.Muted);

        var board = canvas.SceneObject.AddComponent<FrameworkBoard>();
        var footer = kit.Box("Footer", root, 0, 0, 0, 0, Theme.Panel);
        footer.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, FooterHeight));
        footer.RaycastTarget = false;
        board.StateLine = kit.Label("State", footer.Transform, 30, 6, 1220, 26, "", 18, bold: true);
        board.LastLine = kit.Label("Last", footer.Transform, 30, 34, 1220, 24, "Ready.", 17, color: Theme.Muted);

        var pages = FrameworkPages.All();
        board.Pages = pages;
        var tabs = canvas.SceneObject.AddComponent<FrameworkTabs>();
        tabs.Board = board;
        for (var i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            var key = i < TabKeys.Length ? TabKeys[i] : Key.None;
            var caption = key == Key.None ? page.Title : $"{key}  {page.Title}";
            var tab = kit.Button("Tab " + page.Title, root, 24, PageTop + i * (TabHeight + 10), TabWidth, TabHeight, caption, Theme.Panel, Theme.Text);
            var pageRoot = kit.Node("Page " + page.Title, root, PageLeft, PageTop, FrameworkPageKit.Width, 720 - PageTop - FooterHeight - 10);
            var keys = pageRoot.SceneObject.AddComponent<FrameworkKeys>();
            page.Build(new FrameworkPageKit(kit, pageRoot, board, keys));
            tabs.Add(key, tab, pageRoot.SceneObject);
        }
        tabs.Show(0);
    }
}

/// <summary>Shows one page at a time; a tab's button or its function key brings its page up.</summary>
internal sealed class FrameworkTabs : Component
{
    private readonly List<(Key Key, Button Tab, SceneObject Page)> tabs = new();

    public int Current { get; private set; } = -1;

    public FrameworkBoard? Board { get; set; }

    public void Add(Key key, Button tab, SceneObject page)
    {
        var index = tabs.Count;
        tabs.Add((key, tab, page));
        tab.OnClick.AddListener(() => Show(index));
    }

    public void Show(int index)
    {
        Current = index;
        Board?.Report("page " + tabs[index].Page.Name["Page ".Length..]);
        for (var i = 0; i < tabs.Count; i++)
        {
            var (_, tab, page) = tabs[i];
            page.SetActive(i == index);
            if (tab.TargetGraphic is { } g)
                g.Color = i == index ? Theme.Accent : Theme.Panel;
            if (tab.GetComponentInChildren<Text>() is { } caption)
                caption.Color = i == index ? Theme.Ink : Theme.Text;
        }
    }

    protected override void Update()
    {
        for (var i = 0; i < tabs.Count; i++)
        {
            if (tabs[i].Key != Key.None && Input.GetKeyDown(tabs[i].Key))
                Show(i);
        }
    }
}
