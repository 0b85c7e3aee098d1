using Engine.Assets;
using Engine.Tests.Assets;

namespace Engine.Tests;

public class SerializableTableTests
{
    public sealed class Entry
    {
        public string Label { get; set; } = "";

        public Color Tint { get; set; } = Color.White;
    }

    public sealed class Texts : SerializableTable<string, string>;

    /// <summary>Holds the kinds of table the framework authors: enum to record, and string to nested table.</summary>
    public sealed class TableHolder : Component
    {
        public SerializableTable<Shape, Entry> Entries { get; } = new();

        public SerializableTable<string, Texts> Languages { get; } = new();

        protected internal override void ReadFields(TemplateFields f)
        {
            f.Table("entries", Entries, k => k.Enum<Shape>(), v =>
            {
                var r = v.Fields();
                return new Entry { Label = r.String("label"), Tint = r.Color("tint", Color.White) };
            });
            f.Table("languages", Languages, k => k.String(), v => (Texts)v.Table(new Texts(), k => k.String(), x => x.String()));
        }
    }

    [Fact]
    public void Saving_then_loading_gives_back_the_same_map()
    {
        var table = new SerializableTable<string, int> { ["a"] = 1, ["b"] = 2 };
        table.OnBeforeSave();
        Assert.Equal(new[] { "a", "b" }, table.StoredKeys);
        Assert.Equal(new[] { 1, 2 }, table.StoredValues);

        var loaded = new SerializableTable<string, int> { StoredKeys = table.StoredKeys, StoredValues = table.StoredValues, ["stale"] = 9 };
        Assert.True(loaded.OnAfterLoad());
        Assert.Equal(table.OrderBy(p => p.Key), loaded.OrderBy(p => p.Key));
    }

    [Theory]
    [InlineData(new[] { "a", "b" }, new[] { 1 })]
    [InlineData(new[] { "a" }, null)]
    [InlineData(null, new[] { 1 })]
    public void Lists_that_are_missing_or_of_different_lengths_leave_the_map_alone(string[]? keys, int[]? values)
    {
        var table = new SerializableTable<string, int> { ["kept"] = 5 };
        table.StoredKeys = keys?.ToList();
        table.StoredValues = values?.ToList();
        Assert.False(table.OnAfterLoad());
        Assert.Equal(5, Assert.Single(table).Value);
    }

    [Fact]
    public void Adding_an_existing_key_is_an_error()
    {
        var table = new SerializableTable<string, int> { ["a"] = 1 };
        Assert.Throws<ArgumentException>(() => table.Add("a", 2));
        table.StoredKeys = ["x", "y", "x"];
        table.StoredValues = [1, 2, 3];
        var error = Assert.Throws<ArgumentException>(() => table.OnAfterLoad());
        Assert.Contains("index 2", error.Message);
    }

    private static TempAssets Assets()
    {
        var a = new TempAssets();
        a.Runtime.Assets.Types.Register<TableHolder>();
        return a;
    }

    [Fact]
    public void A_template_holds_tables_of_records_and_of_tables()
    {
        using var a = Assets();
        a.Write("Tables.json", """
            { "components": [ {
                "type": "TableHolder",
                "entries": { "keys": ["Cube", "Cylinder"], "values": [ { "label": "box", "tint": "#FF0000" }, { "label": "can" } ] },
                "languages": { "keys": ["hello"], "values": [ { "keys": ["Korean", "English"], "values": ["안녕", "Hello"] } ] }
            } ] }
            """);
        var holder = a.Runtime.Instantiate(a.Runtime.Assets.Load<Template>("Tables"))!.GetComponent<TableHolder>()!;
        Assert.Empty(a.World.Log);
        Assert.Equal("box", holder.Entries[Shape.Cube].Label);
        Assert.Equal(new Color(1, 0, 0), holder.Entries[Shape.Cube].Tint);
        Assert.Equal("can", holder.Entries[Shape.Cylinder].Label);
        Assert.Equal("안녕", holder.Languages["hello"]["Korean"]);
        Assert.Equal("Hello", holder.Languages["hello"]["English"]);
        Assert.Equal(new[] { "Cube", "Cylinder" }, holder.Entries.StoredKeys!.Select(k => k.ToString()));
    }

    [Theory]
    [InlineData("""{ "keys": ["Cube", "Cube"], "values": [ {}, {} ] }""", "components[0].entries.keys[1]: key 'Cube' is already in the table (keys[0])")]
    [InlineData("""{ "keys": ["Cube"], "values": [ {}, {} ] }""", "components[0].entries: keys has 1 entries but values has 2")]
    [InlineData("""{ "keys": ["Cube"] }""", "components[0].entries: a table needs both \"keys\" and \"values\" (values is missing)")]
    [InlineData("""{ "keys": ["Cone"], "values": [ {} ] }""", "components[0].entries.keys[0]: expected one of Cube, Cylinder")]
    [InlineData("""{ "keys": ["Cube"], "values": [ { "lable": "x" } ] }""", "components[0].entries.values[0].lable: unknown field of TableHolder")]
    [InlineData("""{ "keys": ["Cube"], "values": [ { "tint": 3 } ] }""", "components[0].entries.values[0].tint: expected a colour: [r, g, b], [r, g, b, a] or \"#RRGGBB\"")]
    [InlineData("""[ "Cube" ]""", "components[0].entries: expected a table: { \"keys\": [...], \"values\": [...] }")]
    public void A_bad_table_in_a_template_names_the_file_and_the_place(string entries, string fault)
    {
        using var a = Assets();
        a.Write("Bad.json", $$"""{ "components": [ { "type": "TableHolder", "entries": {{entries}} } ] }""");
        Assert.Null(a.Runtime.Assets.Load<Template>("Bad"));
        Assert.Contains(a.World.Log, line => line.Contains("Bad.json") && line.Contains(fault));
    }
}
