using Engine.UI;
using Tovik.Widgets;
using Velkor.Localization;
using Velkor.Popup;

namespace Tovik.Framework;

/// <summary>The localisation service: fetching the table from the configured address, and labels looked up in it.</summary>
internal sealed class LocalizationPage : FrameworkPage
{
    /// <summary>Keys whose texts the page shows, looked up again every frame.</summary>
    public static readonly string[] ShownKeys = [PopupTexts.Yes, PopupTexts.No, PopupTexts.Confirm, PopupTexts.Close, PopupTexts.Start];

    private readonly List<(string Key, Text Label)> shown = new();
    private Text? source;

    public override string Title => "Localisation";

    public override void Build(FrameworkPageKit kit)
    {
        kit.Section("Localisation  ·  현지화");
        kit.Button("Fetch the table", () =>
        {
            if (LocalizationManager.Instance is not { } service)
            {
                kit.Board.Report("no localisation service in the manager scene");
                return;
            }
            service.GetLocalizationText();
            kit.Board.Report($"fetching the table from {service.langURL}");
        }, Theme.Accent);
        source = kit.Label("", Theme.Muted);

        kit.Section("Looked up every frame  ·  매 프레임 조회");
        foreach (var key in ShownKeys)
            shown.Add((key, kit.Label(key)));

        kit.Section("Translated once on its first frame  ·  첫 프레임에 한 번 번역");
        var once = kit.Label(PopupTexts.Confirm);
        // Named in full: the game has a label component of the same name in the global namespace.
        once.SceneObject.AddComponent<Velkor.Localization.LocalizationText>();
    }

    public override IEnumerable<string> StateParts(FrameworkBoard board)
    {
        var service = LocalizationManager.Instance;
        if (source is not null)
            source.Value = service is null ? "No localisation service." : $"Table from: {service.langURL}";
        foreach (var (key, label) in shown)
            label.Value = $"{key}  →  {service?.GetText(key) ?? key}";
        yield return service is null ? "no text table" : $"text keys {service.Langs.Count}";
    }
}
