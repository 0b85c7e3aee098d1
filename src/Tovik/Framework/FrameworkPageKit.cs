using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Tovik.Widgets;
using Image = Engine.UI.Image;

namespace Tovik.Framework;

/// <summary>
/// Lays out one page from the top down: sections, rows of buttons (each on the next free key, shown in its caption)
/// and labels. Sizes are named here so every page looks alike.
/// </summary>
public sealed class FrameworkPageKit
{
    public const float Width = 980;
    public const float ButtonHeight = 52;
    public const float Gap = 14;
    public const int DefaultColumns = 3;
    public const float SectionHeight = 34;
    public const float LabelHeight = 30;

    /// <summary>The keys a page's buttons take, in order.</summary>
    public static readonly Key[] ButtonKeys =
    [
        Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9, Key.Digit0,
        Key.Q, Key.W, Key.E, Key.R, Key.T, Key.Y, Key.U, Key.I, Key.O, Key.P,
        Key.A, Key.S, Key.D, Key.F, Key.G, Key.H, Key.J, Key.K, Key.L, Key.Z, Key.X, Key.C, Key.V, Key.B, Key.N, Key.M,
    ];

    private readonly WidgetKit kit;
    private readonly FrameworkKeys keys;
    private float y;
    private int column;
    private int columns = DefaultColumns;

    internal FrameworkPageKit(WidgetKit kit, RectTransform root, FrameworkBoard board, FrameworkKeys keys)
    {
        this.kit = kit;
        this.keys = keys;
        Root = root;
        Board = board;
    }

    public Runtime Runtime => kit.Runtime;

    /// <summary>The page's own object: what is placed goes below it.</summary>
    public RectTransform Root { get; }

    public FrameworkBoard Board { get; }

    /// <summary>Buttons per row from the next row on (a page with many short captions may take more).</summary>
    public int Columns
    {
        get => columns;
        set
        {
            EndRow();
            columns = Math.Max(1, value);
        }
    }

    public float ButtonWidth => (Width - (Columns - 1) * Gap) / Columns;

    /// <summary>A heading across the page; starts a new row.</summary>
    public Text Section(string title)
    {
        EndRow();
        if (y > 0)
            y += Gap;
        var text = kit.Label("Section", Root.Transform, 0, y, Width, SectionHeight, title, 22, bold: true, color: Theme.Accent);
        y += SectionHeight + 6;
        return text;
    }

    /// <summary>A button in the current row; its key is the page's next free one and is shown before the caption.</summary>
    public Button Button(string caption, Action onClick, Color? color = null)
    {
        if (keys.Count >= ButtonKeys.Length)
            throw new InvalidOperationException($"a page holds at most {ButtonKeys.Length} buttons");
        var key = ButtonKeys[keys.Count];
        var x = column * (ButtonWidth + Gap);
        var button = kit.Button("Button " + caption, Root.Transform, x, y, ButtonWidth, ButtonHeight, $"[{KeyName(key)}]  {caption}", color ?? Theme.Blue, Theme.Text);
        var label = button.GetComponentInChildren<Text>();
        if (label is not null)
            label.FontSize = 19;
        button.OnClick.AddListener(onClick);
        keys.Add(key, button);
        if (++column == Columns)
            EndRow();
        return button;
    }

    /// <summary>A line of text across the page (for values a page keeps current); starts a new row.</summary>
    public Text Label(string text, Color? color = null)
    {
        EndRow();
        var label = kit.Label("Label", Root.Transform, 0, y, Width, LabelHeight, text, 19, color: color ?? Theme.Text);
        y += LabelHeight;
        return label;
    }

    /// <summary>A free area of the given height across the page, for widgets of a page's own.</summary>
    public RectTransform Area(string name, float height)
    {
        EndRow();
        var area = kit.Node(name, Root.Transform, 0, y, Width, height);
        y += height + Gap;
        return area;
    }

    /// <summary>A rounded panel-coloured box inside an area.</summary>
    public Image Box(string name, Transform parent, float x, float top, float w, float h) => kit.Box(name, parent, x, top, w, h, Theme.Panel, radius: 12);

    public static string KeyName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    private void EndRow()
    {
        if (column == 0)
            return;
        column = 0;
        y += ButtonHeight + Gap;
    }
}

/// <summary>Presses a page's buttons from their keys while the page is shown.</summary>
internal sealed class FrameworkKeys : Component
{
    private readonly List<(Key Key, Button Button)> bindings = new();

    public int Count => bindings.Count;

    public void Add(Key key, Button button) => bindings.Add((key, button));

    protected override void Update()
    {
        foreach (var (key, button) in bindings)
        {
            if (Input.GetKeyDown(key))
                button.Press();
        }
    }
}
