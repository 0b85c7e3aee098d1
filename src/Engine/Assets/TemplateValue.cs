using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// One entry of a table's keys or values in a template. Read it with the method for its kind; a value of the wrong
/// kind is a fault of the file (at load) and reads as the kind's default.
/// </summary>
public sealed class TemplateValue
{
    private readonly TemplateFields owner;
    private readonly JsonElement element;

    internal TemplateValue(TemplateFields owner, JsonElement element, string place)
    {
        this.owner = owner;
        this.element = element;
        Place = place;
    }

    /// <summary>Where the entry is, as fault lines name it ("components[0].dic.values[2]").</summary>
    public string Place { get; }

    public string String() => owner.ReadStringAt(element, Place) ?? "";

    public int Int() => owner.ReadIntAt(element, Place) ?? 0;

    public float Float() => owner.ReadFloatAt(element, Place) ?? 0f;

    public bool Bool() => owner.ReadBoolAt(element, Place) ?? false;

    /// <summary>A colour in any of the forms <see cref="TemplateFields.Color"/> takes; white when it is not one.</summary>
    public Color Color() => owner.ReadColorAt(element, Place) ?? Engine.Color.White;

    public TEnum Enum<TEnum>()
        where TEnum : struct, Enum => owner.ReadEnumAt<TEnum>(element, Place) ?? default;

    /// <summary>A record written as a JSON object, its properties read like a component's fields (unread ones are faults).</summary>
    public TemplateFields Fields() => owner.Nested(element, Place);

    /// <summary>A table inside a table (a value that is itself a map), read into <paramref name="into"/>.</summary>
    public SerializableTable<TKey, TValue> Table<TKey, TValue>(SerializableTable<TKey, TValue> into, Func<TemplateValue, TKey> key, Func<TemplateValue, TValue> value)
        where TKey : notnull
    {
        owner.ReadTable(element, Place, into, key, value);
        return into;
    }
}
