using Engine;
using Engine.UI;

namespace Velkor.Localization;

/// <summary>
/// Turns the text of the label it sits on into its localised text on the first frame: the authored text is the key.
/// The key is kept, and the label translates again whenever the language is switched
/// (<see cref="LocalizationManager.SetLanguage"/>).
/// </summary>
public class LocalizationText : Component
{
    public const string MissingServiceWarning = "LocalizationManager is null - Please check if there is any velkors";

    private string? plainKey;
    private string? richKey;
    private LocalizationManager? service;

    protected override void Start()
    {
        service = LocalizationManager.Instance;
        if (service is null)
        {
            Log.Warning(MissingServiceWarning);
            return;
        }
        plainKey = Plain()?.Value;
        richKey = GetComponent<RichText>()?.Value;
        Translate();
        service.LanguageChanged += OnLanguageChanged;
    }

    protected override void OnDestroy()
    {
        if (service is not null)
            service.LanguageChanged -= OnLanguageChanged;
        service = null;
    }

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        plainKey = null;
        richKey = null;
        service = null;
    }

    private void OnLanguageChanged(string language)
    {
        if (IsAlive)
            Translate();
    }

    private void Translate()
    {
        if (!Alive(service))
            return;
        if (plainKey is not null && Plain() is { } plain)
            plain.Value = service!.GetText(plainKey);
        if (richKey is not null && GetComponent<RichText>() is { } rich)
            rich.Value = service!.GetText(richKey);
    }

    private Text? Plain() => SceneObject.GetComponents<Text>().FirstOrDefault(t => t is not RichText);
}
