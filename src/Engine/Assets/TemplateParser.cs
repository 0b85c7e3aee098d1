using System.Numerics;
using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// Reads a template file and checks all of it: JSON syntax, object properties, component types, field
/// value types, fields no component reads, and references. Faults are "place: what is wrong".
/// </summary>
internal sealed class TemplateParser
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    private readonly ComponentTypes types;
    private readonly List<string> faults = new();
    private readonly Dictionary<string, TemplateNode> ids = new(StringComparer.Ordinal);

    public TemplateParser(ComponentTypes types)
    {
        this.types = types;
    }

    public IReadOnlyList<string> Faults => faults;

    /// <summary>The template, or null with <see cref="Faults"/> filled.</summary>
    public JsonTemplate? Parse(string json, string name, string path)
    {
        JsonElement rootElement;
        try
        {
            using var doc = JsonDocument.Parse(json, Options);
            rootElement = doc.RootElement.Clone();
        }
        catch (JsonException ex)
        {
            faults.Add($"line {(ex.LineNumber ?? 0) + 1}, column {(ex.BytePositionInLine ?? 0) + 1}: invalid JSON: {TrimPosition(ex.Message)}");
            return null;
        }
        try
        {
            // An escaped lone surrogate parses but is no text; every reader below would throw on it.
            Storage.StoredText.CheckJson(rootElement);
        }
        catch (InvalidDataException ex)
        {
            faults.Add(ex.Message);
            return null;
        }
        if (rootElement.ValueKind != JsonValueKind.Object)
        {
            faults.Add("expected an object at the top of the file");
            return null;
        }
        var root = ReadNode(rootElement, "", name);
        CheckPlacement(root, 1f, 1f, 0f);
        // Components are checked even after a structural fault so that one pass reports everything.
        CheckComponents(root, new NodeReferences(root, ids));
        return faults.Count > 0 ? null : new JsonTemplate(name, path, root, ids, types);
    }

    private static string TrimPosition(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).TrimEnd();
    }

    private static string Join(string place, string name) => place.Length == 0 ? name : place + "." + name;

    private TemplateNode ReadNode(JsonElement e, string place, string defaultName)
    {
        var node = new TemplateNode { Place = place, Name = defaultName };
        foreach (var p in e.EnumerateObject())
        {
            var at = Join(place, p.Name);
            var v = p.Value;
            switch (p.Name)
            {
                case "id":
                    if (Text(v, at) is { } id)
                    {
                        if (id.Length == 0)
                            faults.Add($"{at}: an id may not be empty");
                        else if (!ids.TryAdd(id, node))
                            faults.Add($"{at}: id '{id}' is used twice");
                        node.Id = id;
                    }
                    break;
                case "name":
                    if (Text(v, at) is { } n)
                    {
                        if (n.Contains('/'))
                            faults.Add($"{at}: a name may not contain '/'");
                        node.Name = n;
                    }
                    break;
                case "tag":
                    node.Tag = Text(v, at) ?? node.Tag;
                    break;
                case "layer":
                    if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var layer) && layer is >= 0 and <= 31)
                        node.Layer = layer;
                    else
                        faults.Add($"{at}: expected a layer number from 0 to 31");
                    break;
                case "active":
                    if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
                        node.Active = v.GetBoolean();
                    else
                        faults.Add($"{at}: expected true or false");
                    break;
                case "position":
                    node.Position = Vector(v, at, -TemplateLimits.MaxCoordinate, TemplateLimits.MaxCoordinate) ?? node.Position;
                    break;
                case "rotation":
                    if (Vector(v, at, -TemplateLimits.MaxDegrees, TemplateLimits.MaxDegrees) is { } euler)
                        node.Rotation = EulerMath.FromEuler(euler);
                    break;
                case "scale":
                    node.Scale = Vector(v, at, TemplateLimits.MinScale, TemplateLimits.MaxScale) ?? node.Scale;
                    break;
                case "components":
                    ReadList(v, at, (item, itemAt) =>
                    {
                        if (ReadComponent(item, itemAt) is { } c)
                            node.Components.Add(c);
                    });
                    break;
                case "children":
                    ReadList(v, at, (item, itemAt) => node.Children.Add(ReadNode(item, itemAt, "Object")));
                    break;
                default:
                    faults.Add($"{at}: unknown property (expected id, name, tag, layer, active, position, rotation, scale, components or children)");
                    break;
            }
        }
        return node;
    }

    private TemplateComponent? ReadComponent(JsonElement e, string place)
    {
        if (!e.TryGetProperty("type", out var typeElement))
        {
            faults.Add($"{place}: missing \"type\"");
            return null;
        }
        var typeName = Text(typeElement, Join(place, "type"));
        if (typeName is null)
            return null;
        if (!types.IsRegistered(typeName))
        {
            faults.Add($"{Join(place, "type")}: unknown component type '{typeName}'");
            return null;
        }
        var component = new TemplateComponent { Place = place, TypeName = typeName };
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "type")
                continue;
            if (p.Name == "enabled")
            {
                if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    component.Enabled = p.Value.GetBoolean();
                else
                    faults.Add($"{Join(place, "enabled")}: expected true or false");
                continue;
            }
            component.Fields[p.Name] = p.Value;
        }
        return component;
    }

    private void ReadList(JsonElement v, string at, Action<JsonElement, string> read)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            faults.Add($"{at}: expected an array");
            return;
        }
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            var itemAt = $"{at}[{i++}]";
            if (item.ValueKind != JsonValueKind.Object)
                faults.Add($"{itemAt}: expected an object");
            else
                read(item, itemAt);
        }
    }

    /// <summary>Runs each component's field reader on a scratch instance to check types, unknown fields and references.</summary>
    private void CheckComponents(TemplateNode node, ITemplateReferences references)
    {
        foreach (var entry in node.Components)
        {
            var probe = types.Create(entry.TypeName)!;
            var fields = TemplateFields.ForValidation(entry.Fields, entry.Place, references, faults);
            try
            {
                probe.ReadFields(fields);
            }
            catch (Exception ex)
            {
                faults.Add($"{entry.Place}: reading fields of {entry.TypeName} failed: {ex.GetType().Name}: {ex.Message}");
                continue;
            }
            foreach (var unread in fields.UnreadPlaces)
                faults.Add($"{unread}: unknown field of {entry.TypeName}");
        }
        foreach (var child in node.Children)
            CheckComponents(child, references);
    }

    private string? Text(JsonElement v, string at)
    {
        if (v.ValueKind == JsonValueKind.String)
            return v.GetString();
        faults.Add($"{at}: expected a string");
        return null;
    }

    /// <summary>
    /// Children multiply their parents' scales and add to their reach, so a tree of sound values can still place an
    /// object where physics cannot hold it. Rotations are left out: they never make an object larger or farther.
    /// </summary>
    private void CheckPlacement(TemplateNode node, float parentScale, float parentSmallest, float parentReach)
    {
        var scale = parentScale * MathF.Max(node.Scale.X, MathF.Max(node.Scale.Y, node.Scale.Z));
        var smallest = parentSmallest * MathF.Min(node.Scale.X, MathF.Min(node.Scale.Y, node.Scale.Z));
        var reach = parentReach + parentScale * node.Position.Length();
        var at = node.Place.Length == 0 ? "(root)" : node.Place;
        if (scale > TemplateLimits.MaxScale || smallest < TemplateLimits.MinScale)
        {
            faults.Add($"{at}: scale times the parents' scales must stay from {TemplateLimits.MinScale} to {TemplateLimits.MaxScale}");
            return;
        }
        if (reach > TemplateLimits.MaxCoordinate)
        {
            faults.Add($"{at}: placed more than {TemplateLimits.MaxCoordinate} units from the template's origin");
            return;
        }
        foreach (var child in node.Children)
            CheckPlacement(child, scale, smallest, reach);
    }

    private Vector3? Vector(JsonElement v, string at, float min, float max)
    {
        if (Vector(v, at) is not { } vector)
            return null;
        for (var i = 0; i < 3; i++)
        {
            if (vector[i] < min || vector[i] > max)
            {
                faults.Add($"{at}[{i}]: expected a number from {min.ToString(System.Globalization.CultureInfo.InvariantCulture)} to {max.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
                return null;
            }
        }
        return vector;
    }

    private Vector3? Vector(JsonElement v, string at)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
        {
            faults.Add($"{at}: expected an array of 3 numbers");
            return null;
        }
        var xyz = new float[3];
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out xyz[i]) || !float.IsFinite(xyz[i]))
            {
                faults.Add($"{at}[{i}]: expected a number");
                return null;
            }
            i++;
        }
        return new Vector3(xyz[0], xyz[1], xyz[2]);
    }
}
