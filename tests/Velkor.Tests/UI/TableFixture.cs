using System.Numerics;
using Engine;
using Engine.Tests.UI;
using Engine.UI;
using Velkor.UI;
using Image = Engine.UI.Image;

namespace Velkor.Tests.UI;

/// <summary>A cell that shows its row's text.</summary>
internal sealed class RowCell : UITableViewCell<string>
{
    public string Shown { get; private set; } = "";

    public override void UpdateContent(string itemData) => Shown = itemData;
}

/// <summary>A table of text rows; builds its cells on its first frame unless told to wait, with row heights from <see cref="Heights"/>.</summary>
internal sealed class RowTable : UITableViewController<string>
{
    public bool BuildOnStart { get; set; } = true;

    public Func<int, float>? Heights { get; set; }

    public void Build() => InitializeTableView();

    protected override void Start()
    {
        base.Start();
        if (BuildOnStart)
            InitializeTableView();
    }

    protected override float GetCellHeightAtIndex(int index) => Heights?.Invoke(index) ?? base.GetCellHeightAtIndex(index);
}

/// <summary>
/// A 300 x 190 table view at the screen centre; the template cell is 60 high, rows 4 apart, so the window shows
/// three rows at the top. The content hangs from the view's top edge and scrolls by wheel and drag.
/// </summary>
internal sealed class TableFixture : IDisposable
{
    public TableFixture(int rows = 10, Action<RowTable>? configure = null, ScrollMovementType movement = ScrollMovementType.Clamped)
    {
        Ui = new UiFixture();
        using (Runtime.Batch())
        {
            View = Ui.Element("Table", Vector2.Zero, new Vector2(300, 190));
            View.SceneObject.AddComponent<Image>();
            View.SceneObject.AddComponent<RectMask>();
            Content = Ui.Element("Content", Vector2.Zero, Vector2.Zero, View);
            Content.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 190));
            var template = Ui.Element("Cell", Vector2.Zero, Vector2.Zero, Content);
            template.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 60));
            template.SceneObject.AddComponent<Image>();
            template.SceneObject.AddComponent<RowCell>();
            Scroll = View.SceneObject.AddComponent<ScrollRect>();
            Scroll.Content = Content;
            Scroll.Horizontal = false;
            Scroll.MovementType = movement;
            Table = View.SceneObject.AddComponent<RowTable>();
            Table.cellBase = template.SceneObject;
            Table.tableData = Enumerable.Range(0, rows).Select(i => "Row " + i).ToList();
            configure?.Invoke(Table);
        }
        Ui.World.Step();
    }

    public UiFixture Ui { get; }

    public Runtime Runtime => Ui.Runtime;

    public RectTransform View { get; }

    public RectTransform Content { get; }

    public ScrollRect Scroll { get; }

    public RowTable Table { get; }

    public List<int> Indices => Table.cells.Select(c => c.Index).ToList();

    public List<RowCell> Cells => Table.cells.Cast<RowCell>().ToList();

    public List<string> CreateLines => Ui.World.Log.Where(l => l.StartsWith("Create : ", StringComparison.Ordinal)).ToList();

    /// <summary>One wheel step toward the end of the list (40 units) per frame, <paramref name="steps"/> times; negative goes back.</summary>
    public void Wheel(int steps)
    {
        Ui.World.Input.MovePointer(UiFixture.Center());
        for (var i = 0; i < Math.Abs(steps); i++)
        {
            Ui.World.Input.ScrollWheel(steps > 0 ? -1 : 1);
            Ui.World.Step();
        }
    }

    /// <summary>The rows the live, shown cells display, top to bottom, with their tops.</summary>
    public void AssertCovered()
    {
        var shown = Cells.Where(c => c.SceneObject.ActiveSelf).ToList();
        var top = Content.AnchoredPosition.Y;
        Assert.NotEmpty(shown);
        // The window (the view, no widening) lies within the shown cells' span and the gaps at its ends.
        var gap = Table.spacingHeight;
        Assert.True(shown[0].Top.Y + gap >= -top || shown[0].Index == 0, $"first shown top {shown[0].Top.Y} below window top {-top}");
        Assert.True(shown[^1].Bottom.Y - gap <= -top - 190 || shown[^1].Index == Table.tableData.Count - 1, $"last shown bottom {shown[^1].Bottom.Y} above window bottom {-top - 190}");
        for (var i = 1; i < shown.Count; i++)
        {
            Assert.Equal(shown[i - 1].Index + 1, shown[i].Index);
            Assert.Equal(shown[i - 1].Bottom.Y - Table.spacingHeight, shown[i].Top.Y, 2);
        }
        Assert.All(shown, c => Assert.Equal(Table.tableData[c.Index], c.Shown));
    }

    public void Dispose() => Ui.Dispose();
}
