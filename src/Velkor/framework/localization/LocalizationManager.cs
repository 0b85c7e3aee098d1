using Engine;
using Engine.Assets;

namespace Velkor.Localization;

/// <summary>
/// The framework's text service: one table from text key to the key's texts by language, looked up for the
/// device's language with English and then the key itself as fall-backs. The table is authored with the manager
/// scene or fetched as tab-separated text from <see cref="langURL"/>, which replaces it; the framework's own rows
/// (<see cref="FrameworkTexts"/>) stay through a fetch unless the fetched table has those very keys.
/// </summary>
public class LocalizationManager : Component
{
    /// <summary>Where the table comes from when nothing configures it: a placeholder address that never resolves.</summary>
    public const string DefaultLangUrl = "https://localization.example.invalid/velkor/export?format=tsv";

    private static readonly Velkor.Util.ServiceRegistry<LocalizationManager> instance = new();

    /// <summary>Where <see cref="GetLocalizationText"/> fetches the table from.</summary>
    public string langURL = DefaultLangUrl;

    /// <summary>The table; authored with the scene, replaced by each completed fetch.</summary>
    public LanguageDictionary Langs = new();

    /// <summary>The registered service, or none.</summary>
    public static LocalizationManager? Instance => instance.Current;

    /// <summary>The current language name; none until the first frame (or a switch).</summary>
    protected string? Language { get; private set; }

    /// <summary>The language texts are looked up in: the one switched to, else the device's.</summary>
    public string CurrentLanguage => Language ?? Device.SystemLanguage;

    /// <summary>Raised on the frame loop after a switch to another language; every <see cref="LocalizationText"/> translates again.</summary>
    public event Action<string>? LanguageChanged;

    /// <summary>
    /// Switches the language while the game runs (a name of <see cref="Engine.Device.SystemLanguages.Names"/>, as the
    /// table's columns use); labels translate again at once. Switching to the current language changes nothing.
    /// </summary>
    public void SetLanguage(string language)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(language);
        var changed = language != CurrentLanguage;
        Language = language;
        if (changed)
            LanguageChanged?.Invoke(language);
    }

    /// <summary>The key's text in the current language, else its English text, else the key itself.</summary>
    public string GetText(string key)
    {
        if (!Langs.TryGetValue(key, out var texts))
            return key;
        // Before the first frame the device language is already known; using it makes early lookups answer the same.
        if (texts.TryGetValue(CurrentLanguage, out var text))
            return text;
        return texts.TryGetValue(LanguageNames.English, out var english) ? english : key;
    }

    /// <summary>Empties the table but for the framework's rows and starts fetching it from <see cref="langURL"/>; returns at once.</summary>
    public void GetLocalizationText()
    {
        Langs.Clear();
        FrameworkTexts.AddMissing(Langs);
        _ = RunAsync(GetLanguage);
    }

    protected override void Awake()
    {
        // Registrations are per runtime: a service of another runtime (or one shut down) does not count here.
        if (instance.For(Runtime) is { } registered && registered != this)
        {
            Destroy(SceneObject);
            return;
        }
        instance.Set(this);
    }

    // A switch made before the first frame stands.
    protected override void Start() => Language ??= Device.SystemLanguage;

    protected override void ReadFields(TemplateFields fields)
    {
        langURL = fields.String(nameof(langURL), langURL);
        fields.Table(nameof(Langs), Langs, k => k.String(), v => (StringStringDictionary)v.Table(new StringStringDictionary(), k => k.String(), x => x.String()));
    }

    protected override void OnDestroy()
    {
        // Only the registered service clears the registration: a newcomer that stood down leaves it alone.
        instance.ClearIfHeld(this);
    }

    /// <summary>
    /// The fetch: suspends between frames while the request is under way, and while a worker parses the answer (a
    /// table of megabytes takes longer than a frame). A failed request or an unreadable table ends it with the error,
    /// which the runtime writes to the log; a body that is no table at all (a sign-in page) is refused with a warning.
    /// </summary>
    private async Task GetLanguage()
    {
        var url = langURL;
        var tsv = await Device.HttpGetAsync(url, StopToken);
        var parsed = await Task.Run(() => LanguageTable.Parse(tsv), StopToken);
        // Back on the frame loop.
        if (parsed.Refusal is { } refusal)
        {
            Log.Warning($"Localisation table from {url} refused: {refusal}");
            return;
        }
        if (parsed.Table is { } table)
        {
            FrameworkTexts.AddMissing(table);
            Langs = table;
        }
        if (parsed.Fault is { } fault)
            throw fault;
    }
}
