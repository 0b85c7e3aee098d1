using Velkor.Ads;
using Velkor.Localization;
using Velkor.Popup;

namespace Velkor;

/// <summary>
/// What the app configures in the framework's services (from its settings file and command line), and what a game
/// chooses of them: which optional services it has, its own texts, views and look.
/// </summary>
public sealed class VelkorSettings
{
    /// <summary>Where the localisation table is fetched from.</summary>
    public string LangUrl { get; init; } = LocalizationManager.DefaultLangUrl;

    /// <summary>Place the ad service (off: no ad service, no adapter; <c>AdManager.Instance</c> is none).</summary>
    public bool Ads { get; init; } = true;

    /// <summary>
    /// The ad adapters to place with the service; none given: the framework's <see cref="AdAdmob"/> on the runtime's
    /// ad network and units (<see cref="AdServicePlacement.Admob"/>).
    /// </summary>
    public AdServicePlacement.AdapterFactory[]? AdAdapters { get; init; }

    /// <summary>Place the analytics hook (off: <c>FirebaseManager.Instance</c> is none).</summary>
    public bool Analytics { get; init; } = true;

    /// <summary>The game's authored texts, added to the text service's table beside the framework's own.</summary>
    public IEnumerable<AuthoredText>? Texts { get; init; }

    /// <summary>The look of the framework's views.</summary>
    public VelkorPalette Palette { get; init; } = VelkorPalette.Default;

    /// <summary>A popup service of the game's own kind to place in the ready-made view (likewise the view and animator).</summary>
    public PopupManager? PopupService { get; init; }

    public Velkor.Popup.Popup? PopupView { get; init; }

    public PopupAnimator? PopupAnimator { get; init; }
}
