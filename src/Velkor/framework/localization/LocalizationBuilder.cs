using Engine;

namespace Velkor.Localization;

/// <summary>Places the text service, with the framework's authored table, in the scene being set up.</summary>
public static class LocalizationBuilder
{
    /// <param name="langUrl">Where <see cref="LocalizationManager.GetLocalizationText"/> fetches the table from.</param>
    /// <param name="texts">Authored entries beyond the framework's own (a game's texts); a key given twice is an error.</param>
    public static LocalizationManager Build(Runtime runtime, string langUrl, Transform? parent = null, IEnumerable<AuthoredText>? texts = null)
    {
        using var batch = runtime.Batch();
        var service = runtime.CreateObject("LocalizationManager", parent).AddComponent<LocalizationManager>();
        service.langURL = langUrl;
        service.Langs.AddRows(FrameworkTexts.All);
        if (texts is not null)
            service.Langs.AddRows(texts);
        return service;
    }
}
