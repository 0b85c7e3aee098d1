using Velkor.Popup;

namespace Velkor.Localization;

/// <summary>Every text key the framework's own views use, with its Korean and English texts.</summary>
public static class FrameworkTexts
{
    public static IEnumerable<AuthoredText> All => PopupTexts.Rows;
}
