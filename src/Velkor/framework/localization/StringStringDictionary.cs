using Engine;

namespace Velkor.Localization;

/// <summary>One key's texts by language name ("Korean", "English", ...); names compare exactly.</summary>
public class StringStringDictionary : SerializableTable<string, string>
{
    public StringStringDictionary()
        : base(StringComparer.Ordinal)
    {
    }
}
