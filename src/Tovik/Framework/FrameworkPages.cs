namespace Tovik.Framework;

/// <summary>The pages of the "Framework" scene, in tab order (tab i is also on function key i + 1).</summary>
internal static class FrameworkPages
{
    public static IReadOnlyList<FrameworkPage> All() =>
    [
        new LoadingPage(),
        new SoundPage(),
        new PopupPage(),
        new LocalizationPage(),
        new UiKitPage(),
        new AdsPage(),
        new PoolEventsPage(),
    ];
}
