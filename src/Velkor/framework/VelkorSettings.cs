using Velkor.Localization;

namespace Velkor;

/// <summary>What the app configures in the framework's services (from its settings file and command line).</summary>
public sealed class VelkorSettings
{
    /// <summary>Where the localisation table is fetched from.</summary>
    public string LangUrl { get; init; } = LocalizationManager.DefaultLangUrl;
}
