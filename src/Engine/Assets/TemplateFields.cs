using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Vec2 = System.Numerics.Vector2;
using Vec3 = System.Numerics.Vector3;

namespace Engine.Assets;

/// <summary>
/// Field values of one component in a template, read by the component's <see cref="Component.ReadFields"/>.
/// Each reader returns the template's value, or <c>fallback</c> when the template leaves the field out,
/// so a component passes its current value: <c>Mass = f.Float("mass", Mass);</c>.
///
/// The same <see cref="Component.ReadFields"/> runs twice: once on a scratch component when the file is
/// loaded, to check every value's type and report fields nobody reads, and once on each instance.
/// It runs before the component is attached, so it should only assign fields.
/// </summary>
public sealed class TemplateFields
{
    private readonly IReadOnlyDictionary<string, JsonElement> values;
    private readonly string place;
    private readonly ITemplateReferences references;
    private readonly List<string>? faults;
    private readonly List<Action>? deferred;
    private readonly HashSet<string> read = new(StringComparer.Ordinal);
    private readonly List<TemplateFields> nested = new();

    private TemplateFields(IReadOnlyDictionary<string, JsonElement> values, string place, ITemplateReferences references, List<string>? faults, List<Action>? deferred)
    {
        this.values = values;
        this.place = place;
        this.references = references;
        this.faults = faults;
        this.deferred = deferred;
    }

    /// <summary>True while the file is being checked (references are not delivered then).</summary>
    public bool IsValidating => faults is not null;

    /// <summary>The places of fields nobody read, records inside tables included.</summary>
    internal IEnumerable<string> UnreadPlaces => values.Keys.Where(k => !read.Contains(k)).Select(Join).Concat(nested.SelectMany(n => n.UnreadPlaces));

    internal static TemplateFields ForValidation(IReadOnlyDictionary<string, JsonElement> values, string place, ITemplateReferences references, List<string> faults) =>
        new(values, place, references, faults, null);

    internal static TemplateFields ForInstance(IReadOnlyDictionary<string, JsonElement> values, string place, ITemplateReferences references, List<Action> deferred) =>
        new(values, place, references, null, deferred);

    /// <summary>Whether the template sets <paramref name="name"/> (counts as reading it).</summary>
    public bool Has(string name)
    {
        read.Add(name);
        return values.ContainsKey(name);
    }

    public float Float(string name, float fallback = 0f) => ReadValue(name, fallback, ReadFloat);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>; a value outside is a fault.</summary>
    public float Float(string name, float fallback, float min, float max) =>
        ReadValue(name, fallback, (e, at) => ReadFloat(e, at) is { } f ? InRange(f, min, max, at) : null);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; a value outside is a fault.</summary>
    public int Int(string name, int fallback, int min, int max) =>
        ReadValue(name, fallback, (e, at) =>
        {
            if (ReadInt(e, at) is not { } i)
                return null;
            if (i >= min && i <= max)
                return i;
            return Fault<int>(at, $"expected a whole number from {min} to {max}, not {i}");
        });

    /// <summary>A vector each of whose components lies from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public Vec3 Vector3(string name, Vec3 fallback, float min, float max) =>
        ReadValue(name, fallback, (e, at) =>
        {
            if (ReadVector(e, at, 3) is not { } v)
                return null;
            for (var i = 0; i < 3; i++)
            {
                if (InRange(v[i], min, max, $"{at}[{i}]") is null)
                    return null;
            }
            return new Vec3(v[0], v[1], v[2]);
        });

    /// <summary>
    /// Reports a value the component cannot take ("m_nFloorNum: missing"); the template is refused. Only while the
    /// file is checked: instances are made only of templates that passed.
    /// </summary>
    public void Refuse(string name, string message) => Fault(Join(name), message);

    public int Int(string name, int fallback = 0) => ReadValue(name, fallback, ReadInt);

    public bool Bool(string name, bool fallback = false) => ReadValue(name, fallback, ReadBool);

    [return: NotNullIfNotNull(nameof(fallback))]
    public string? String(string name, string? fallback = "") => ReadRef(name, fallback, ReadString);

    public Vec3 Vector3(string name, Vec3 fallback = default) => ReadValue(name, fallback, (e, p) => ReadVector(e, p, 3) is { } v ? new Vec3(v[0], v[1], v[2]) : null);

    public Vec2 Vector2(string name, Vec2 fallback = default) => ReadValue(name, fallback, (e, p) => ReadVector(e, p, 2) is { } v ? new Vec2(v[0], v[1]) : null);

    /// <summary>A colour as [r, g, b] or [r, g, b, a] (0 to 1), or "#RRGGBB" / "#RRGGBBAA".</summary>
    public Color Color(string name, Color fallback) => ReadValue(name, fallback, ReadColor);

    /// <summary>An enumeration member by its name, or by its number.</summary>
    public TEnum Enum<TEnum>(string name, TEnum fallback)
        where TEnum : struct, Enum => ReadValue(name, fallback, ReadEnum<TEnum>);

    public float[] Floats(string name, float[] fallback) => ReadRef(name, fallback, (e, p) => ReadArray(e, p, ReadFloat));

    public int[] Ints(string name, int[] fallback) => ReadRef(name, fallback, (e, p) => ReadArray(e, p, ReadInt));

    public string[] Strings(string name, string[] fallback) => ReadRef(name, fallback, (e, p) => ReadArray(e, p, ReadString));

    /// <summary>
    /// A reference to an object of the same template ("#id", a path of names from the root such as
    /// "Tower/Block3", "." for the root, or null). <paramref name="set"/> is called once the whole tree is built.
    /// </summary>
    public void Object(string name, Action<SceneObject?> set)
    {
        read.Add(name);
        if (!values.TryGetValue(name, out var element))
            return;
        if (TryReadReference(element, Join(name), out var reference))
            deferred?.Add(() => set(references.Resolve(reference)));
    }

    /// <summary>
    /// Exactly <paramref name="count"/> references, none of them null, as for <see cref="Object"/>; a missing field,
    /// another count or a null is a fault.
    /// </summary>
    public void Objects(string name, int count, Action<SceneObject?[]> set)
    {
        read.Add(name);
        if (!values.TryGetValue(name, out var element))
        {
            Fault(Join(name), $"missing (expected {count} object references)");
            return;
        }
        if (element.ValueKind == JsonValueKind.Array && element.GetArrayLength() != count)
        {
            Fault(Join(name), $"expected {count} object references, not {element.GetArrayLength()}");
            return;
        }
        if (element.ValueKind == JsonValueKind.Array && element.EnumerateArray().Any(e => e.ValueKind == JsonValueKind.Null))
        {
            Fault(Join(name), "expected object references, not null");
            return;
        }
        Objects(name, set);
    }

    /// <summary>A list of references, as for <see cref="Object"/>.</summary>
    public void Objects(string name, Action<SceneObject?[]> set)
    {
        read.Add(name);
        if (!values.TryGetValue(name, out var element))
            return;
        var fieldPlace = Join(name);
        if (element.ValueKind != JsonValueKind.Array)
        {
            Fault(fieldPlace, "expected an array of object references");
            return;
        }
        var list = new List<string?>();
        var i = 0;
        foreach (var item in element.EnumerateArray())
        {
            if (!TryReadReference(item, $"{fieldPlace}[{i++}]", out var reference))
                return;
            list.Add(reference);
        }
        deferred?.Add(() => set(list.Select(references.Resolve).ToArray()));
    }

    /// <summary>
    /// A serialisable table, written <c>{ "keys": [...], "values": [...] }</c>: the two lists are read with
    /// <paramref name="key"/> and <paramref name="value"/> into <paramref name="table"/>, which is then rebuilt from them.
    /// Missing lists, lists of different lengths and a key given twice are faults of the file.
    /// </summary>
    public void Table<TKey, TValue>(string name, SerializableTable<TKey, TValue> table, Func<TemplateValue, TKey> key, Func<TemplateValue, TValue> value)
        where TKey : notnull
    {
        read.Add(name);
        if (values.TryGetValue(name, out var element))
            ReadTable(element, Join(name), table, key, value);
    }

    internal void ReadTable<TKey, TValue>(JsonElement e, string at, SerializableTable<TKey, TValue> table, Func<TemplateValue, TKey> key, Func<TemplateValue, TValue> value)
        where TKey : notnull
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Fault(at, "expected a table: { \"keys\": [...], \"values\": [...] }");
            return;
        }
        JsonElement? keyList = null, valueList = null;
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "keys")
                keyList = p.Value;
            else if (p.Name == "values")
                valueList = p.Value;
            else
                Fault($"{at}.{p.Name}", "unknown property of a table (expected keys and values)");
        }
        if (keyList is null || valueList is null)
        {
            Fault(at, $"a table needs both \"keys\" and \"values\" ({(keyList is null ? "keys" : "values")} is missing)");
            return;
        }
        var keys = ReadItems(keyList.Value, $"{at}.keys", key);
        var items = ReadItems(valueList.Value, $"{at}.values", value);
        if (keys is null || items is null)
            return;
        if (keys.Count != items.Count)
        {
            Fault(at, $"keys has {keys.Count} entries but values has {items.Count}");
            return;
        }
        var seen = new Dictionary<TKey, int>(table.Comparer);
        for (var i = 0; i < keys.Count; i++)
        {
            if (!seen.TryAdd(keys[i], i))
            {
                Fault($"{at}.keys[{i}]", $"key '{keys[i]}' is already in the table (keys[{seen[keys[i]]}])");
                return;
            }
        }
        table.StoredKeys = keys;
        table.StoredValues = items;
        table.OnAfterLoad();
    }

    /// <summary>The properties of a record (a JSON object) inside a field, read with the same readers.</summary>
    internal TemplateFields Nested(JsonElement e, string at)
    {
        var properties = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
                properties[p.Name] = p.Value;
        }
        else
        {
            Fault(at, "expected an object");
        }
        var fields = new TemplateFields(properties, at, references, faults, deferred);
        nested.Add(fields);
        return fields;
    }

    internal string? ReadStringAt(JsonElement e, string at) => ReadString(e, at);

    internal int? ReadIntAt(JsonElement e, string at) => ReadInt(e, at);

    internal float? ReadFloatAt(JsonElement e, string at) => ReadFloat(e, at);

    internal bool? ReadBoolAt(JsonElement e, string at) => ReadBool(e, at);

    internal Color? ReadColorAt(JsonElement e, string at) => ReadColor(e, at);

    internal TEnum? ReadEnumAt<TEnum>(JsonElement e, string at)
        where TEnum : struct, Enum => ReadEnum<TEnum>(e, at);

    internal int FaultCount => faults?.Count ?? 0;

    private List<T>? ReadItems<T>(JsonElement e, string at, Func<TemplateValue, T> read)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            Fault(at, "expected an array");
            return null;
        }
        var before = FaultCount;
        var list = new List<T>(e.GetArrayLength());
        var i = 0;
        foreach (var item in e.EnumerateArray())
            list.Add(read(new TemplateValue(this, item, $"{at}[{i++}]")));
        return FaultCount > before ? null : list;
    }

    private T ReadValue<T>(string name, T fallback, Func<JsonElement, string, T?> parse)
        where T : struct
    {
        read.Add(name);
        if (!values.TryGetValue(name, out var element))
            return fallback;
        return parse(element, Join(name)) ?? fallback;
    }

    [return: NotNullIfNotNull(nameof(fallback))]
    private T? ReadRef<T>(string name, T? fallback, Func<JsonElement, string, T?> parse)
        where T : class
    {
        read.Add(name);
        if (!values.TryGetValue(name, out var element))
            return fallback;
        return parse(element, Join(name)) ?? fallback;
    }

    private float? ReadFloat(JsonElement e, string at)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f))
            return f;
        return Fault<float>(at, "expected a number");
    }

    private int? ReadInt(JsonElement e, string at)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i))
            return i;
        return Fault<int>(at, e.ValueKind == JsonValueKind.Number ? "expected a whole number (32-bit)" : "expected a whole number");
    }

    private bool? ReadBool(JsonElement e, string at)
    {
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return e.GetBoolean();
        return Fault<bool>(at, "expected true or false");
    }

    private string? ReadString(JsonElement e, string at)
    {
        if (e.ValueKind == JsonValueKind.String)
            return e.GetString();
        Fault(at, "expected a string");
        return null;
    }

    private float[]? ReadVector(JsonElement e, string at, int count)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
        {
            Fault(at, $"expected an array of {count} numbers");
            return null;
        }
        return ReadArray(e, at, ReadFloat);
    }

    private Color? ReadColor(JsonElement e, string at)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            if (Engine.Color.TryParseHex(e.GetString()!, out var hex))
                return hex;
            return Fault<Color>(at, "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        }
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is not (3 or 4))
            return Fault<Color>(at, "expected a colour: [r, g, b], [r, g, b, a] or \"#RRGGBB\"");
        var c = ReadArray(e, at, ReadFloat);
        if (c is null)
            return null;
        return new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
    }

    private TEnum? ReadEnum<TEnum>(JsonElement e, string at)
        where TEnum : struct, Enum
    {
        if (e.ValueKind == JsonValueKind.String && System.Enum.TryParse<TEnum>(e.GetString(), ignoreCase: false, out var named)
            && !char.IsDigit(e.GetString()![0]) && !e.GetString()!.StartsWith('-'))
            return named;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n))
        {
            var value = (TEnum)System.Enum.ToObject(typeof(TEnum), n);
            if (System.Enum.IsDefined(value))
                return value;
        }
        return Fault<TEnum>(at, $"expected one of {string.Join(", ", System.Enum.GetNames<TEnum>())}");
    }

    private TItem[]? ReadArray<TItem>(JsonElement e, string at, Func<JsonElement, string, TItem?> item)
        where TItem : struct
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            Fault(at, "expected an array");
            return null;
        }
        var result = new TItem[e.GetArrayLength()];
        var i = 0;
        foreach (var x in e.EnumerateArray())
        {
            var v = item(x, $"{at}[{i}]");
            if (v is null)
                return null;
            result[i++] = v.Value;
        }
        return result;
    }

    private string[]? ReadArray(JsonElement e, string at, Func<JsonElement, string, string?> item)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            Fault(at, "expected an array");
            return null;
        }
        var result = new string[e.GetArrayLength()];
        var i = 0;
        foreach (var x in e.EnumerateArray())
        {
            var v = item(x, $"{at}[{i}]");
            if (v is null)
                return null;
            result[i++] = v;
        }
        return result;
    }

    /// <summary>False (with a fault) unless the value is null or names an object of the template.</summary>
    private bool TryReadReference(JsonElement e, string at, out string? reference)
    {
        reference = null;
        if (e.ValueKind == JsonValueKind.Null)
            return true;
        if (e.ValueKind != JsonValueKind.String)
        {
            Fault(at, "expected an object reference (a string) or null");
            return false;
        }
        var problem = references.Check(e.GetString()!);
        if (problem is not null)
        {
            Fault(at, problem);
            return false;
        }
        reference = e.GetString();
        return true;
    }

    private float? InRange(float f, float min, float max, string at) =>
        f >= min && f <= max ? f : Fault<float>(at, $"expected a number from {Number(min)} to {Number(max)}, not {Number(f)}");

    private static string Number(float f) => f.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private string Join(string name) => place.Length == 0 ? name : place + "." + name;

    private T? Fault<T>(string at, string message)
        where T : struct
    {
        Fault(at, message);
        return null;
    }

    private void Fault(string at, string message) => faults?.Add($"{at}: {message}");
}
