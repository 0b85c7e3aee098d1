using Velkor.Popup;

namespace Velkor.Localization;

/// <summary>
/// Every text key the framework's own views use, with its Korean and English texts. The keys begin with
/// <see cref="KeyPrefix"/>: a game's keys never collide with them, and the text service keeps these rows through a
/// fetched table unless the table has those very keys.
/// </summary>
public static class FrameworkTexts
{
    public const string KeyPrefix = "velkor.";

    public static IEnumerable<AuthoredText> All => PopupTexts.Rows;

    /// <summary>Adds the framework's rows that <paramref name="table"/> lacks; rows it has stay as they are.</summary>
    public static void AddMissing(LanguageDictionary table) => table.AddRows(All.Where(row => !table.ContainsKey(row.Key)));
}
