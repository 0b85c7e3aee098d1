using System.Globalization;
using System.Text;
using System.Text.Json;

namespace MatchAssets;

/// <summary>
/// Writes each tower as the JSON template TovikBlockSet_n.json: a root with WBlockSet and the blocks as its
/// direct children, numbered floor by floor, each with WBlock, a mesh, a collider and a rigid body.
/// </summary>
public static class TemplateWriter
{
    public const int DraggableLayer = 8;

    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var old in Directory.GetFiles(folder, "TovikBlockSet_*.json"))
            File.Delete(old);
        foreach (var spec in Towers.All)
            File.WriteAllText(Path.Combine(folder, $"TovikBlockSet_{spec.Number}.json"), Write(spec), new UTF8Encoding(false));
    }

    public static string Write(TowerSpec spec)
    {
        var blocks = Towers.Layout(spec);
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("name", $"TovikBlockSet_{spec.Number}");
            w.WriteStartArray("components");
            w.WriteStartObject();
            w.WriteString("type", "WBlockSet");
            w.WriteNumber("m_nFloorNum", spec.Floors);
            w.WriteStartArray("m_objTopBlocks");
            foreach (var top in blocks.Where(b => b.Floor == spec.Floors))
                w.WriteStringValue(BlockName(top.Number));
            w.WriteEndArray();
            w.WriteString("m_strTitle_Kr", spec.TitleKr);
            w.WriteString("m_strTitle_En", spec.TitleEn);
            w.WriteEndObject();
            w.WriteEndArray();

            w.WriteStartArray("children");
            foreach (var b in blocks)
                WriteBlock(w, b);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    private static string BlockName(int number) => "TovikBlock" + number.ToString(CultureInfo.InvariantCulture);

    private static void WriteBlock(Utf8JsonWriter w, BlockPlacement b)
    {
        var kind = b.Kind;
        var pillar = kind.Shape == Shape.Pillar;
        w.WriteStartObject();
        w.WriteString("name", BlockName(b.Number));
        w.WriteString("tag", kind.Tag);
        w.WriteNumber("layer", kind.Tag == "Draggable" ? DraggableLayer : 0);
        Vector(w, "position", b.Position.X, b.Position.Y, b.Position.Z);
        Vector(w, "rotation", 0f, b.Yaw, 0f);
        if (pillar)
            Vector(w, "scale", WTowerLayout.BlockWidth, WTowerLayout.BlockHeight, WTowerLayout.BlockWidth);
        else
            Vector(w, "scale", WTowerLayout.BlockWidth, WTowerLayout.BlockHeight, WTowerLayout.BlockLength);

        w.WriteStartArray("components");
        w.WriteStartObject();
        w.WriteString("type", "WBlock");
        w.WriteNumber("floor", b.Floor);
        w.WriteString("blockType", pillar ? "eCylinder" : "eCube");
        w.WriteEndObject();

        w.WriteStartObject();
        w.WriteString("type", "MeshRenderer");
        w.WriteString("mesh", pillar ? "Cylinder" : "BevelBox");
        w.WriteString("texture", kind.Texture);
        w.WriteStartArray("color");
        foreach (var c in new[] { kind.R, kind.G, kind.B, 1f })
            w.WriteNumberValue(Round(c));
        w.WriteEndArray();
        w.WriteEndObject();

        w.WriteStartObject();
        w.WriteString("type", pillar ? "CylinderCollider" : "BoxCollider");
        w.WriteNumber("friction", WTowerLayout.BlockFriction);
        w.WriteEndObject();

        w.WriteStartObject();
        w.WriteString("type", "Rigidbody");
        w.WriteNumber("mass", WTowerLayout.BlockMass);
        w.WriteEndObject();
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void Vector(Utf8JsonWriter w, string name, float x, float y, float z)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Round(x));
        w.WriteNumberValue(Round(y));
        w.WriteNumberValue(Round(z));
        w.WriteEndArray();
    }

    private static decimal Round(float v) => Math.Round((decimal)v, 4);
}
