using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// The layout pass visits only what changed: after any change, the frame's pass must leave every element exactly
/// where a whole layout puts it, and a frame where nothing changed lays out nothing.
/// </summary>
public class LayoutMarkTests
{
    /// <summary>A stretched panel holding a grid of cells (one hidden), a nested stretched strip, and a loose element.</summary>
    private sealed class Tree : IDisposable
    {
        public Tree()
        {
            Ui = new UiFixture();
            Panel = Ui.Element("Panel", Vector2.Zero, Vector2.Zero);
            Panel.Stretch(40, 40, 30, 30);
            Grid = Ui.Element("Grid", Vector2.Zero, new Vector2(350, 300), Panel, anchor: new Vector2(0, 1), pivot: new Vector2(0, 1));
            Cells = Grid.SceneObject.AddComponent<GridLayout>();
            Cells.CellSize = new Vector2(100, 50);
            Cells.Spacing = new Vector2(10, 10);
            for (var i = 0; i < 5; i++)
                Ui.Element("Cell" + i, Vector2.Zero, Vector2.One, Grid);
            Hidden = Ui.Element("Hidden", Vector2.Zero, Vector2.One, Grid);
            Hidden.SceneObject.SetActive(false);
            Strip = Ui.Element("Strip", Vector2.Zero, new Vector2(0, 80), Panel, anchor: new Vector2(0, 0), pivot: new Vector2(0.5f, 0));
            Strip.AnchorMax = new Vector2(1, 0);
            Inner = Ui.Element("Inner", new Vector2(-20, 0), new Vector2(60, 40), Strip, anchor: new Vector2(1, 0.5f), pivot: new Vector2(1, 0.5f));
            Loose = Ui.Element("Loose", new Vector2(100, 100), new Vector2(50, 50));
            Ui.World.Step();
        }

        public UiFixture Ui { get; }

        public RectTransform Panel { get; }

        public RectTransform Grid { get; }

        public GridLayout Cells { get; }

        public RectTransform Hidden { get; }

        public RectTransform Strip { get; }

        public RectTransform Inner { get; }

        public RectTransform Loose { get; }

        /// <summary>Every element's world position as the pass left it (read from the transforms: no rectangle getter, which would sync).</summary>
        public Dictionary<string, Vector3> Positions()
        {
            var all = new Dictionary<string, Vector3>();
            void Walk(Transform t)
            {
                all[t.SceneObject.Name + "#" + t.GetSiblingIndex()] = t.Position;
                foreach (var c in t.Children)
                    Walk(c);
            }
            Walk(Ui.Canvas.Transform);
            return all;
        }

        public void Dispose() => Ui.Dispose();
    }

    // Whether the change moves anything: a cell moved by code goes back to its cell, and a grid turned off leaves its
    // cells where they are.
    public static TheoryData<string, bool> Changes => new()
    {
        { "resize the screen", true }, { "resize the panel", true }, { "stretch the strip", true },
        { "show the hidden cell", true }, { "hide a cell", true }, { "move a cell by code", false }, { "space the grid", true },
        { "reorder the cells", true }, { "destroy a cell", true }, { "move the inner element into the grid", true },
        { "add an element to the strip", true }, { "turn the grid off", false }, { "pivot a cell", true },
        { "show the strip after a resize while hidden", true },
    };

    private static void Apply(Tree t, string change)
    {
        var runtime = t.Ui.Runtime;
        switch (change)
        {
            case "resize the screen": runtime.Screen.Resize(1600, 900); break;
            case "resize the panel": t.Panel.OffsetMin = new Vector2(100, 90); break;
            case "stretch the strip": t.Strip.SizeDelta = new Vector2(-30, 120); break;
            case "show the hidden cell": t.Hidden.SceneObject.SetActive(true); break;
            case "hide a cell": t.Grid.Transform.GetChild(1).SceneObject.SetActive(false); break;
            case "move a cell by code": t.Grid.Transform.GetChild(2).LocalPosition = new Vector3(500, 500, 0); break;
            case "space the grid": t.Cells.Spacing = new Vector2(30, 5); break;
            case "reorder the cells": t.Grid.Transform.GetChild(0).SetAsLastSibling(); break;
            case "destroy a cell": runtime.DestroyImmediate(t.Grid.Transform.GetChild(0).SceneObject); break;
            case "move the inner element into the grid": t.Inner.Transform.SetParent(t.Grid.Transform, worldPositionStays: false); break;
            case "add an element to the strip": t.Ui.Element("New", new Vector2(5, 5), new Vector2(10, 10), t.Strip, anchor: Vector2.Zero); break;
            case "turn the grid off": t.Cells.Enabled = false; break;
            case "pivot a cell": t.Grid.Transform.GetChild(3).SceneObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0); break;
            case "show the strip after a resize while hidden":
                t.Strip.SceneObject.SetActive(false);
                t.Ui.World.Step();
                runtime.Screen.Resize(1000, 700);
                t.Ui.World.Step();
                t.Strip.SceneObject.SetActive(true);
                break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_the_frame_leaves_every_element_where_a_whole_layout_puts_it(string change, bool moves)
    {
        using var t = new Tree();
        var before = t.Positions();
        Apply(t, change);
        t.Ui.World.Step();
        var incremental = t.Positions();
        Assert.True(t.Ui.Runtime.UI.LastLayoutCount > 0, "the change was not laid out");

        t.Ui.Runtime.UI.InvalidateLayout();
        t.Ui.Runtime.UI.UpdateLayout();
        var whole = t.Positions();
        Assert.Equal(whole, incremental);
        if (moves)
            Assert.NotEqual(before, incremental);
        else
            Assert.Equal(before, incremental);
    }

    [Fact]
    public void A_frame_where_nothing_changed_lays_out_nothing_and_a_change_lays_out_only_its_part()
    {
        using var t = new Tree();
        var ui = t.Ui.Runtime.UI;
        t.Ui.World.Step();
        Assert.Equal(0, ui.LastLayoutCount);

        // The grid and its five active cells.
        t.Cells.Spacing = new Vector2(12, 12);
        ui.UpdateLayout();
        Assert.Equal(6, ui.LastLayoutCount);
        ui.UpdateLayout();
        Assert.Equal(0, ui.LastLayoutCount);

        // A moved element's children do not depend on where it is.
        t.Loose.AnchoredPosition = new Vector2(3, 4);
        ui.UpdateLayout();
        Assert.Equal(0, ui.LastLayoutCount);

        ui.InvalidateLayout();
        ui.UpdateLayout();
        // The canvas, the panel, the grid, five cells, the strip, its inner element and the loose one.
        Assert.Equal(11, ui.LastLayoutCount);
    }
}
