using Engine;

namespace Velkor.Localization;

/// <summary>The localisation table: text key to that key's texts by language. Keys compare exactly.</summary>
public class LanguageDictionary : SerializableTable<string, StringStringDictionary>
{
    public LanguageDictionary()
        : base(StringComparer.Ordinal)
    {
    }

    /// <summary>Adds <paramref name="key"/> with its texts; a key already in the table is an error, as with any add.</summary>
    public StringStringDictionary AddTexts(string key, params ReadOnlySpan<(string Language, string Text)> texts)
    {
        var byLanguage = new StringStringDictionary();
        foreach (var (language, text) in texts)
            byLanguage.Add(language, text);
        Add(key, byLanguage);
        return byLanguage;
    }

    /// <summary>Adds every row of an authored table (Korean and English texts per key).</summary>
    public void AddRows(IEnumerable<AuthoredText> rows)
    {
        foreach (var row in rows)
            AddTexts(row.Key, (LanguageNames.Korean, row.Korean), (LanguageNames.English, row.English));
    }
}

/// <summary>One entry of a table written in code: the key and its Korean and English texts.</summary>
public readonly record struct AuthoredText(string Key, string Korean, string English);

/// <summary>The system-language names the authored tables use.</summary>
public static class LanguageNames
{
    public const string Korean = "Korean";
    public const string English = "English";
}
