namespace Engine.Tests.Robustness;

/// <summary>The families of mutation that make sense for a format's bytes.</summary>
public enum FuzzShape
{
    /// <summary>JSON text: structural mutations (types, extreme numbers, nesting) and escaped lone surrogates too.</summary>
    Json,

    /// <summary>Lines of tab-separated text: tabs dropped, line feeds added, lines repeated, long lines, many distinct characters.</summary>
    Lines,

    /// <summary>Bytes with no text structure: only the byte mutations.</summary>
    Binary,
}

/// <summary>One mutated input: which case of the run it is, how it was made, and from what.</summary>
/// <param name="Index">The case's number in its run; with the seed it replays the case (<see cref="FuzzHarness.Run"/>).</param>
/// <param name="Kind">The mutation's name ("Truncation", "NotUtf8", "ExtremeNumber", ...).</param>
/// <param name="Bytes">The input to feed.</param>
/// <param name="Sample">The well-formed sample it was made from.</param>
/// <param name="Baseline">
/// For JSON mutations that rewrite the document: the sample written out again compactly, so that it and
/// <paramref name="Bytes"/> agree byte for byte up to the change; otherwise the sample itself.
/// </param>
public sealed record FuzzInput(int Index, string Kind, byte[] Bytes, byte[] Sample, byte[] Baseline);

/// <summary>
/// A stored or received format plugged into <see cref="FuzzHarness"/>: its well-formed samples, the mutations that
/// fit it, and the checks every input must pass in the real reader. To plug a format in, derive from this class
/// (samples, <see cref="Shape"/>, <see cref="Check"/>) and call <c>FuzzHarness.Run(new MyFormat(), seed, cases)</c>
/// from one test; the harness makes the inputs, feeds them, names the seed and case of a failure, and sums up the
/// outcomes. A format that needs a world, a folder or a server makes it in its constructor and frees it in
/// <see cref="Dispose"/>.
/// </summary>
public abstract class FuzzFormat : IDisposable
{
    /// <summary>The format's name in failures and summaries ("prefs.json").</summary>
    public abstract string Name { get; }

    /// <summary>Well-formed inputs the mutations start from (at least one).</summary>
    public abstract IReadOnlyList<byte[]> Samples { get; }

    /// <summary>Which mutations fit the format.</summary>
    public virtual FuzzShape Shape => FuzzShape.Json;

    /// <summary>
    /// Feeds <paramref name="input"/> to the real reader and asserts what must hold whatever the bytes are (nothing
    /// escapes, every message names the file, every readable entry is kept, every number is in range...). Returns a
    /// short outcome for the summary ("loaded", "refused").
    /// </summary>
    public abstract string Check(FuzzInput input);

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
