using System.Text;
using Engine.Storage;
using Engine.Tests.Robustness;
using Velkor.Localization;
using Xunit.Abstractions;

namespace Velkor.Tests.Localization;

/// <summary>
/// The localisation table's text fed mutations through the fuzz harness, decoded and parsed the way a fetch does:
/// bytes that are not text are refused by the decoding, anything else gives a refusal, a table, or a table and a
/// fault (never an exception), and every row of a table holds a text for each column of the header.
/// </summary>
public sealed class LanguageTableFuzzTests(ITestOutputHelper output)
{
    [Fact]
    public void Mutated_tables_are_refused_or_give_whole_rows()
    {
        using var format = new LanguageTableFormat();
        var outcomes = FuzzHarness.Run(format, seed: 5151, cases: 1500, output.WriteLine);
        Assert.Contains(outcomes, o => o.Key.StartsWith("NotUtf8 not text", StringComparison.Ordinal));
        Assert.Contains(outcomes, o => o.Key.StartsWith("TrailingLineFeed fault", StringComparison.Ordinal));
        Assert.Contains(outcomes, o => o.Key.EndsWith(" table", StringComparison.Ordinal));
    }
}

/// <summary>The localisation table for the fuzz harness.</summary>
public sealed class LanguageTableFormat : FuzzFormat
{
    private static readonly string[] Tables =
    [
        "key\tKorean\tEnglish\nYes\t네\tYes!\nNo\t아뇨\tNope\nStart\t시작\tSTART",
        "key\tEnglish\tKorean\tJapanese\nhello\tHi\t안녕\tこんにちは\nbye\tBye\t잘 가\tさようなら",
    ];

    public override string Name => "localisation table";

    public override IReadOnlyList<byte[]> Samples { get; } = Tables.Select(Encoding.UTF8.GetBytes).ToArray();

    public override FuzzShape Shape => FuzzShape.Lines;

    public override string Check(FuzzInput input)
    {
        string text;
        try
        {
            text = StoredText.Decode(input.Bytes);
        }
        catch (InvalidDataException ex)
        {
            Assert.Contains("is not UTF-8 text", ex.Message);
            return "not text";
        }
        var result = LanguageTable.Parse(text);
        if (result.Refusal is not null)
        {
            Assert.Null(result.Table);
            return "refused";
        }
        if (result.Table is { } table)
        {
            var header = text.Split('\n')[0].Split('\t').Select(n => n.TrimEnd()).ToArray();
            foreach (var (key, texts) in table)
                Assert.True(header.All(texts.ContainsKey) || result.Fault is not null, $"row '{key}' lacks a column");
        }
        Assert.True(result.Table is not null || result.Fault is not null);
        return result.Fault is null ? "table" : "fault";
    }
}
