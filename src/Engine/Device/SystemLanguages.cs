using System.Globalization;

namespace Engine.Device;

/// <summary>The system-language names the game and framework compare against, and the mapping from cultures.</summary>
public static class SystemLanguages
{
    public const string Unknown = "Unknown";

    /// <summary>Every name, exactly as spelled for comparisons and localisation table headers.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "Afrikaans", "Arabic", "Basque", "Belarusian", "Bulgarian", "Catalan", "Chinese", "Czech", "Danish", "Dutch",
        "English", "Estonian", "Faroese", "Finnish", "French", "German", "Greek", "Hebrew", "Hungarian", "Icelandic",
        "Indonesian", "Italian", "Japanese", "Korean", "Latvian", "Lithuanian", "Norwegian", "Polish", "Portuguese",
        "Romanian", "Russian", "SerboCroatian", "Slovak", "Slovenian", "Spanish", "Swedish", "Thai", "Turkish",
        "Ukrainian", "Vietnamese", "ChineseSimplified", "ChineseTraditional", Unknown,
    ];

    // ISO 639 language codes (two-letter, plus the old and three-letter aliases some systems report).
    private static readonly (string Code, string Name)[] Codes =
    [
        ("af", "Afrikaans"), ("ar", "Arabic"), ("eu", "Basque"), ("be", "Belarusian"), ("bg", "Bulgarian"),
        ("ca", "Catalan"), ("cs", "Czech"), ("da", "Danish"), ("nl", "Dutch"), ("en", "English"), ("et", "Estonian"),
        ("fo", "Faroese"), ("fi", "Finnish"), ("fr", "French"), ("de", "German"), ("el", "Greek"), ("he", "Hebrew"),
        ("iw", "Hebrew"), ("hu", "Hungarian"), ("is", "Icelandic"), ("id", "Indonesian"), ("in", "Indonesian"),
        ("it", "Italian"), ("ja", "Japanese"), ("ko", "Korean"), ("lv", "Latvian"), ("lt", "Lithuanian"),
        ("no", "Norwegian"), ("nb", "Norwegian"), ("nn", "Norwegian"), ("pl", "Polish"), ("pt", "Portuguese"),
        ("ro", "Romanian"), ("ru", "Russian"), ("sh", "SerboCroatian"), ("sr", "SerboCroatian"),
        ("hr", "SerboCroatian"), ("bs", "SerboCroatian"), ("sk", "Slovak"), ("sl", "Slovenian"), ("es", "Spanish"),
        ("sv", "Swedish"), ("th", "Thai"), ("tr", "Turkish"), ("uk", "Ukrainian"), ("vi", "Vietnamese"),
        ("zh", "Chinese"),
    ];

    private static readonly Dictionary<string, string> ByCode = Codes.ToDictionary(c => c.Code, c => c.Name, StringComparer.OrdinalIgnoreCase);

    private static readonly HashSet<string> Simplified = new(StringComparer.OrdinalIgnoreCase) { "hans", "cn", "sg", "chs" };

    private static readonly HashSet<string> Traditional = new(StringComparer.OrdinalIgnoreCase) { "hant", "tw", "hk", "mo", "cht" };

    /// <summary>The exact name for <paramref name="name"/> given in any letter case, or null.</summary>
    public static string? FindName(string name) => Names.FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The language of a culture name such as "ko-KR", "pt_BR.UTF-8" or "zh-Hant-TW"; Chinese is split by
    /// script or region where one is given. "Unknown" for anything else, the invariant culture included.
    /// </summary>
    public static string FromCultureName(string? cultureName)
    {
        if (string.IsNullOrWhiteSpace(cultureName))
            return Unknown;
        var parts = cultureName.Split('.', '@')[0].Split('-', '_');
        if (!ByCode.TryGetValue(parts[0], out var language))
            return Unknown;
        if (language == "Chinese")
        {
            foreach (var part in parts.Skip(1))
            {
                if (Simplified.Contains(part))
                    return "ChineseSimplified";
                if (Traditional.Contains(part))
                    return "ChineseTraditional";
            }
        }
        return language;
    }

    public static string FromCulture(CultureInfo culture) => FromCultureName(culture.Name);
}
