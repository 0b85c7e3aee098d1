using System.Text;

namespace Engine.Tests.Robustness;

/// <summary>
/// The one seeded fuzz harness: feeds a <see cref="FuzzFormat"/> mutations of its samples, reproducible from the
/// seed, and fails with the format, seed, case and mutation of the first input whose check fails, so that one line
/// of the failure replays it (<c>Run(format, seed, cases, only: index)</c>).
/// </summary>
public static class FuzzHarness
{
    /// <summary>Byte sequences that are not UTF-8: a Latin-1 "é", an overlong "/", an encoded surrogate, a byte never used, a sequence cut short.</summary>
    private static readonly byte[][] NotUtf8 =
    [
        [0xE9], [0xC0, 0xAF], [0xED, 0xA0, 0x80], [0xFF], [0xE2, 0x82], [0xF8, 0x88, 0x80, 0x80, 0x80], [0x80],
    ];

    private static readonly string[] LoneSurrogates = ["\\ud800", "\\udfff", "\\udc00\\ud800", "x\\ud83d"];

    /// <summary>
    /// Runs <paramref name="cases"/> mutations through <paramref name="format"/>; returns the outcome counts by
    /// mutation ("NotUtf8 refused: 120"), also written to <paramref name="output"/>. <paramref name="only"/> runs one case.
    /// </summary>
    public static IReadOnlyDictionary<string, int> Run(FuzzFormat format, int seed, int cases, Action<string>? output = null, int? only = null)
    {
        ArgumentNullException.ThrowIfNull(format);
        var random = new Random(seed);
        var json = new Mutator(seed);
        var samples = format.Samples;
        if (samples.Count == 0)
            throw new ArgumentException($"{format.Name} has no samples", nameof(format));
        var outcomes = new SortedDictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < cases; i++)
        {
            var sample = samples[i % samples.Count];
            var input = Mutate(format.Shape, sample, i, random, json);
            if (only is { } one && one != i)
                continue;
            string outcome;
            try
            {
                outcome = format.Check(input);
            }
            catch (Exception ex)
            {
                throw new FuzzFailure($"{format.Name}: case {i} of seed {seed} ({input.Kind}) failed: {ex.Message}\ninput: {Shown(input.Bytes)}", ex);
            }
            var key = $"{input.Kind} {outcome}";
            outcomes[key] = outcomes.GetValueOrDefault(key) + 1;
        }
        foreach (var (key, n) in outcomes)
            output?.Invoke($"{format.Name}: {key}: {n}");
        return outcomes;
    }

    private static FuzzInput Mutate(FuzzShape shape, byte[] sample, int index, Random random, Mutator json)
    {
        var family = shape switch
        {
            FuzzShape.Json => random.Next(4),
            FuzzShape.Lines => random.Next(4),
            _ => random.Next(3),
        };
        switch (family)
        {
            case 0:
                return new(index, "Truncation", sample[..random.Next(sample.Length)], sample, sample);
            case 1:
                {
                    var bytes = (byte[])sample.Clone();
                    var count = 1 + random.Next(8);
                    for (var k = 0; k < count && bytes.Length > 0; k++)
                        bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                    return new(index, "Garbage", bytes, sample, sample);
                }
            case 2:
                return new(index, "NotUtf8", InsertInText(sample, NotUtf8[random.Next(NotUtf8.Length)], random), sample, sample);
        }
        if (shape == FuzzShape.Lines)
            return LineMutation(sample, index, random);
        // JSON: half the time an escaped lone surrogate inside a string, else one of the structural mutations.
        if (random.Next(2) == 0)
            return new(index, "LoneSurrogate", InsertInText(sample, Encoding.ASCII.GetBytes(LoneSurrogates[random.Next(LoneSurrogates.Length)]), random), sample, sample);
        var text = json.Mutate(Encoding.UTF8.GetString(sample), out var kind, out var baseline);
        return new(index, kind.ToString(), Encoding.UTF8.GetBytes(text), sample, Encoding.UTF8.GetBytes(baseline));
    }

    /// <summary>Inserts <paramref name="piece"/> right after a random double quote (mostly inside a string), else anywhere.</summary>
    private static byte[] InsertInText(byte[] sample, byte[] piece, Random random)
    {
        var quotes = Enumerable.Range(0, sample.Length).Where(i => sample[i] == (byte)'"').ToArray();
        var at = quotes.Length > 0 && random.Next(4) != 0 ? quotes[random.Next(quotes.Length)] + 1 : random.Next(sample.Length + 1);
        return [.. sample.AsSpan(0, at), .. piece, .. sample.AsSpan(at)];
    }

    private static FuzzInput LineMutation(byte[] sample, int index, Random random)
    {
        var lines = Encoding.UTF8.GetString(sample).Split('\n').ToList();
        var line = random.Next(lines.Count);
        string kind;
        switch (random.Next(6))
        {
            case 0:
                kind = "DropTab";
                var tab = lines[line].IndexOf('\t', StringComparison.Ordinal);
                if (tab >= 0)
                    lines[line] = lines[line].Remove(tab, 1);
                break;
            case 1:
                kind = "TrailingLineFeed";
                lines.Add("");
                break;
            case 2:
                kind = "DuplicateLine";
                lines.Insert(line, lines[line]);
                break;
            case 3:
                kind = "LongField";
                lines[line] += new string('x', 10_000 + random.Next(100_000));
                break;
            case 4:
                kind = "ManyDistinctCharacters";
                var distinct = new StringBuilder();
                for (var c = 0; c < 2000; c++)
                    distinct.Append(char.ConvertFromUtf32(0x4E00 + random.Next(0x5000)));
                lines[line] += distinct.ToString();
                break;
            default:
                kind = "CarriageReturns";
                lines[line] += "\r";
                break;
        }
        return new(index, kind, Encoding.UTF8.GetBytes(string.Join('\n', lines)), sample, sample);
    }

    /// <summary>The input as a failure shows it: text with the bytes that are not UTF-8 as \xNN, cut at 400 characters.</summary>
    public static string Shown(byte[] bytes)
    {
        var shown = new StringBuilder();
        var rest = bytes.AsSpan();
        while (!rest.IsEmpty && shown.Length < 400)
        {
            if (Rune.DecodeFromUtf8(rest, out var rune, out var used) == System.Buffers.OperationStatus.Done)
            {
                shown.Append(rune.ToString());
                rest = rest[used..];
                continue;
            }
            shown.Append($"\\x{rest[0]:X2}");
            rest = rest[1..];
        }
        return rest.IsEmpty ? shown.ToString() : shown + $"... ({bytes.Length} bytes)";
    }
}

/// <summary>A fuzz case whose check failed; the message names the format, seed, case and mutation.</summary>
public sealed class FuzzFailure(string message, Exception inner) : Exception(message, inner);
