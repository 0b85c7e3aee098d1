using Engine;
using Engine.UI;
using Velkor.Localization;

/// <summary>
/// Shows a code-written label in the current language: whatever the game writes into the label is a key of the
/// localisation service's table, and after all per-frame work (before the frame is drawn) the label shows that
/// key's text. A key followed only by figures and signs ("Loading...45%") keeps its tail. Without the service, or
/// for text that is no key (a timer's digits), the label stays as written.
/// </summary>
public class WTextKey : Component
{
    private Text? label;
    private string lastShown = string.Empty;

    /// <summary>The key the label was last given by the game.</summary>
    public string Key { get; private set; } = string.Empty;

    /// <summary>
    /// The key the label holds now, whether or not it is shown translated yet: the game may have written a new key
    /// this frame, which <see cref="Key"/> takes only after all per-frame work.
    /// </summary>
    public string CurrentKey => label is null ? Key : label.Value == lastShown ? Key : label.Value;

    /// <summary>The text for <paramref name="value"/>: its own entry, or a key it starts with and a tail without letters.</summary>
    public static string Translate(LocalizationManager? service, string value)
    {
        if (service is null || value.Length == 0)
            return value;
        if (service.Langs.ContainsKey(value))
            return service.GetText(value);
        string? best = null;
        foreach (var key in service.Langs.Keys)
        {
            if (key.Length > 0 && key.Length < value.Length && value.StartsWith(key, StringComparison.Ordinal)
                && (best is null || key.Length > best.Length) && !value.AsSpan(key.Length).ContainsAnyInRange('A', 'z'))
                best = key;
        }
        return best is null ? value : service.GetText(best) + value[best.Length..];
    }

    protected override void Awake() => label = GetComponent<Text>();

    protected override void LateUpdate() => Refresh();

    /// <summary>Shows the current key's text now (also called on the first frame, so no frame shows the key).</summary>
    public void Refresh()
    {
        if (label is null || label.Value == lastShown)
            return;
        Key = label.Value;
        lastShown = Translate(LocalizationManager.Instance, Key);
        label.Value = lastShown;
    }

    protected override void Start() => Refresh();
}
