/*
 * Takes replay files from bytes to playback: replays from SampleMatches are written to a
 * StoreFolder, and ReplayExport.Read gives back either a replay or null with an error text. Damage
 * is made in two ways. The fuzz harness mutates whole files through ReplayFuzzFormat, while
 * another test mutates the decompressed body and packs it again behind the same first 16 bytes.
 * Damaged files that are still accepted must also play in ReplayPlayer, so a file that reads but
 * cannot be sought fails the test.
 */
using System.IO.Compression;
using Engine.Tests.Robustness;

namespace Records.Tests;

/// <summary>Replay files as a player shares them: written, read back, and refused with a reason when they are not sound.</summary>
public class ReplayFileTests
{
    [Fact]
    public void An_exported_replay_is_read_back_the_same_and_named_by_date_and_tower()
    {
        using var folder = new StoreFolder();
        var (_, replay) = SampleMatches.Make(3);
        var path = ReplayExport.Write(folder.Dir, replay);
        Assert.Equal(Path.Combine(folder.Dir, "replays"), Path.GetDirectoryName(path));
        Assert.EndsWith("_Classic-Tower.tovikreplay", path);
        var back = ReplayExport.Read(path, out var error);
        Assert.Null(error);
        Assert.Equal(replay.StepCount, back!.StepCount);
        Assert.True(replay.Frames.Bytes.SequenceEqual(back.Frames.Bytes));
        Assert.Equal(replay.Match.Turns, back.Match.Turns);
        var player = new ReplayPlayer(back);
        // The sample has 400 steps but its last frame is at step 390, so seeking to the end must
        // leave that frame's blocks standing.
        player.Seek(back.StepCount);
        Assert.Equal(replay.Frames.Last!.Blocks, player.State.Blocks);
    }

    /// <summary>
    /// Replay files through the shared fuzz harness: a compressed file, and one stored without compression so that
    /// byte mutations reach the description and the states inside.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Mutated_replay_files_are_refused_with_the_file_named_and_nothing_else_escapes(int seed)
    {
        using var format = new ReplayFuzzFormat(seed);
        // The harness takes samples in turn, so the 600 cases split into 300 from the compressed
        // file and 300 from the stored one. An exception escaping Read or the player surfaces as a
        // FuzzFailure.
        var outcomes = FuzzHarness.Run(format, seed, 600);
        // Outcome keys join mutation and result, such as "Truncation refused", so the refusals are
        // summed over the mutations.
        Assert.True(outcomes.Where(o => o.Key.EndsWith(" refused", StringComparison.Ordinal)).Sum(o => o.Value) > 300, string.Join(", ", outcomes));
        // Guards against a reader that refuses everything, which would satisfy the count above.
        Assert.Contains(outcomes, o => o.Key.EndsWith(" played", StringComparison.Ordinal));
    }

    /// <summary>Mutated bodies inside a sound envelope: the checks past the compression are reached.</summary>
    [Fact]
    public void Damaged_bodies_in_a_sound_envelope_are_refused_by_name()
    {
        using var folder = new StoreFolder();
        var good = ReplayFile.Write(SampleMatches.Make(4).Replay);
        var body = Inflate(good);
        var random = new Random(4);
        var refused = 0;
        for (var i = 0; i < 300; i++)
        {
            var copy = (byte[])body.Clone();
            // The bound is drawn again on each pass: the first pass runs whatever is drawn, the
            // second with a chance of 5 in 6, and a seventh cannot run. One to six bytes are
            // therefore written, fewer being likelier.
            for (var k = 0; k < 1 + random.Next(6); k++)
                copy[random.Next(copy.Length)] = (byte)random.Next(256);
            var path = Path.Combine(folder.Dir, $"body-{i}.tovikreplay");
            File.WriteAllBytes(path, Deflate(good, copy));
            if (ReplayExport.Read(path, out var error) is { } replay)
            {
                // Acceptance is allowed, since a changed byte may still be a valid value, but the
                // replay must then seek to its end without throwing.
                new ReplayPlayer(replay).Seek(replay.StepCount);
                continue;
            }
            refused++;
            Assert.Contains(path, error);
        }
        Assert.True(refused > 150, $"only {refused} of 300 refused");
    }

    [Fact]
    public void A_file_too_large_a_folder_and_a_missing_file_are_refused_by_name()
    {
        using var folder = new StoreFolder();
        var large = Path.Combine(folder.Dir, "large.tovikreplay");
        // SetLength gives the file its size without writing content; one byte over the limit is
        // the smallest size past it.
        using (var f = File.Create(large))
            f.SetLength(ReplayFile.MaxFileBytes + 1);
        Assert.Null(ReplayExport.Read(large, out var e1));
        Assert.Contains(large, e1);
        Assert.Null(ReplayExport.Read(folder.Dir, out var e2));
        Assert.Contains("not a regular file", e2);
        var missing = Path.Combine(folder.Dir, "none.tovikreplay");
        Assert.Null(ReplayExport.Read(missing, out var e3));
        Assert.Contains("no such file", e3);
    }

    /// <summary>
    /// Decompresses what follows the first 16 bytes; Deflate is the reverse and copies those bytes
    /// from the good file unchanged.
    /// </summary>
    private static byte[] Inflate(byte[] file)
    {
        using var input = new MemoryStream(file, 16, file.Length - 16);
        using var deflate = new DeflateStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        deflate.CopyTo(output);
        return output.ToArray();
    }

    private static byte[] Deflate(byte[] file, byte[] body)
    {
        using var output = new MemoryStream();
        output.Write(file, 0, 16);
        // The compressor must be disposed before ToArray, because it writes its last block only
        // then; otherwise the body would be cut short.
        using (var deflate = new DeflateStream(output, CompressionLevel.Fastest, leaveOpen: true))
            deflate.Write(body);
        return output.ToArray();
    }
}

/// <summary>Replay files as the fuzz harness feeds them: each input written to a file and imported as a player would.</summary>
public sealed class ReplayFuzzFormat : FuzzFormat
{
    private readonly StoreFolder folder = new();

    public ReplayFuzzFormat(int seed)
    {
        var (_, replay) = SampleMatches.Make(seed);
        Samples = [ReplayFile.Write(replay), ReplayFile.Write(replay, CompressionLevel.NoCompression)];
    }

    public override string Name => "replay file";

    public override IReadOnlyList<byte[]> Samples { get; }

    /// <summary>
    /// Limits the harness to Truncation, Garbage and NotUtf8; the inherited Json shape would try to
    /// parse the samples as JSON.
    /// </summary>
    public override FuzzShape Shape => FuzzShape.Binary;

    public override string Check(FuzzInput input)
    {
        // The case index keeps the files of one run apart; they stay on disk until Dispose deletes
        // the folder.
        var path = Path.Combine(folder.Dir, $"case-{input.Index}{ReplayFile.Extension}");
        File.WriteAllBytes(path, input.Bytes);
        var replay = ReplayExport.Read(path, out var error);
        if (replay is null)
        {
            Assert.NotNull(error);
            Assert.StartsWith($"Replay file {path} refused: ", error);
            return "refused";
        }
        // What is accepted plays from end to start and back.
        var player = new ReplayPlayer(replay);
        player.Seek(replay.StepCount);
        player.Seek(0);
        return "played";
    }

    public override void Dispose()
    {
        folder.Dispose();
        base.Dispose();
    }
}
