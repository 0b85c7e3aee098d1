using System.IO.Compression;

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
        player.Seek(back.StepCount);
        Assert.Equal(replay.Frames.Last!.Blocks, player.State.Blocks);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Mutated_replay_files_are_refused_with_the_file_named_and_nothing_else_escapes(int seed)
    {
        using var folder = new StoreFolder();
        var good = ReplayFile.Write(SampleMatches.Make(seed).Replay);
        var body = Inflate(good);
        var random = new Random(seed);
        var refused = 0;
        for (var i = 0; i < 400; i++)
        {
            var bytes = Mutate(random, good, body);
            var path = Path.Combine(folder.Dir, $"fuzz-{seed}-{i}.tovikreplay");
            File.WriteAllBytes(path, bytes);
            var replay = ReplayExport.Read(path, out var error);
            if (replay is null)
            {
                refused++;
                Assert.NotNull(error);
                Assert.Contains(path, error);
                Assert.Contains("refused: ", error);
            }
            else
            {
                // What is accepted plays to its end.
                new ReplayPlayer(replay).Seek(replay.StepCount);
            }
        }
        Assert.True(refused > 300, $"only {refused} of 400 refused");
    }

    [Fact]
    public void A_file_too_large_a_folder_and_a_missing_file_are_refused_by_name()
    {
        using var folder = new StoreFolder();
        var large = Path.Combine(folder.Dir, "large.tovikreplay");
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

    private static byte[] Mutate(Random random, byte[] file, byte[] body)
    {
        switch (random.Next(4))
        {
            case 0:
                return file[..random.Next(file.Length)];
            case 1:
                {
                    var copy = (byte[])file.Clone();
                    for (var k = 0; k < 1 + random.Next(8); k++)
                        copy[random.Next(copy.Length)] = (byte)random.Next(256);
                    return copy;
                }
            default:
                {
                    // A sound envelope around a damaged body: the checks inside the body are reached.
                    var copy = (byte[])body.Clone();
                    for (var k = 0; k < 1 + random.Next(6); k++)
                        copy[random.Next(copy.Length)] = (byte)random.Next(256);
                    return Deflate(file, copy);
                }
        }
    }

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
        using (var deflate = new DeflateStream(output, CompressionLevel.Fastest, leaveOpen: true))
            deflate.Write(body);
        return output.ToArray();
    }
}
