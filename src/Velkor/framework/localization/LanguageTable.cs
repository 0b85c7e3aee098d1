using Engine.Device;

namespace Velkor.Localization;

/// <summary>
/// Reads the localisation table's tab-separated text: lines end at line feeds only, fields at tabs; the header's
/// field count is the column count. Pure and thread-free, so the fetch parses on a worker.
/// </summary>
public static class LanguageTable
{
    /// <summary>Longest piece of a line a message quotes.</summary>
    private const int Quoted = 60;

    /// <summary>
    /// What a parse gives: a refusal (no table at all: nothing is replaced), or a table and possibly a fault. A line
    /// with fewer fields than the header is a fault before any table is made (no table); a duplicate key or language
    /// is a fault that keeps the rows before it.
    /// </summary>
    public sealed record Result(LanguageDictionary? Table, FormatException? Fault, string? Refusal);

    public static Result Parse(string tsv)
    {
        var lines = tsv.Split('\n');
        var header = lines[0].Split('\t');
        var columns = header.Length;
        // A sign-in page or an error text is not a table: its first line names no language.
        if (!header.Skip(1).Any(name => SystemLanguages.FindName(name.Trim()) is { } known && known != SystemLanguages.Unknown && known == name.Trim()))
            return new Result(null, null, $"its first line names no language (expected e.g. \"key<tab>Korean<tab>English\"), it reads \"{Shown(lines[0])}\"");
        var grid = new string[lines.Length][];
        for (var j = 0; j < lines.Length; j++)
        {
            var fields = lines[j].Split('\t');
            if (fields.Length < columns)
                return new Result(null, new FormatException($"localisation table line {j + 1} has {fields.Length} field(s); the header has {columns}: {WhyShort(lines, j)}"), null);
            grid[j] = fields[..columns];
        }

        var table = new LanguageDictionary();
        if (lines.Length < 2)
            return new Result(table, null, null);
        var languages = grid[0].Select(name => name.TrimEnd()).ToArray();
        for (var j = 1; j < grid.Length; j++)
        {
            var key = grid[j][0].TrimEnd();
            if (table.ContainsKey(key))
                return new Result(table, new FormatException($"localisation table line {j + 1}: the key '{key}' is already in the table"), null);
            var texts = new StringStringDictionary();
            table.Add(key, texts);
            for (var k = 0; k < columns; k++)
            {
                if (texts.ContainsKey(languages[k]))
                    return new Result(table, new FormatException($"localisation table header: the language '{languages[k]}' heads two columns"), null);
                texts.Add(languages[k], grid[j][k]);
            }
        }
        return new Result(table, null, null);
    }

    /// <summary>Why line <paramref name="j"/> is short, in words whoever exported the table can act on.</summary>
    private static string WhyShort(string[] lines, int j)
    {
        if (lines[j].Length == 0)
        {
            return j == lines.Length - 1
                ? "it is empty, because the text ends with a line feed (the last line must end without one)"
                : "it is an empty line";
        }
        return $"a tab is missing, or the line before holds a line feed inside a text; it reads \"{Shown(lines[j])}\"";
    }

    private static string Shown(string line)
    {
        var clean = new string(line.Take(Quoted + 1).Select(c => c == '\t' ? '→' : char.IsControl(c) ? '?' : c).ToArray());
        return clean.Length > Quoted ? clean[..Quoted] + "..." : clean;
    }
}
