using System.Numerics;
using Engine;
using Records;

// Writes matches into the records of the folder given, one after another, and says "kept N" once the N-th is
// committed, until it is killed (or has written the number of matches given, 10 000 by default). The kill tests
// kill it at random moments and check what the database kept.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: Records.KillTarget DATA_DIR SEED [MATCHES]");
    return 2;
}
var dataDir = args[0];
var random = new Random(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture));
var limit = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 10_000;
var log = new DevLog();
log.AddSink(line => Console.Error.WriteLine(line.Text));
using var store = SqliteRecordStore.Open(new RecordStoreOptions { DataDir = dataDir, Log = log });
if (store.OpenedAsync().Result != RecordStoreAccess.ReadWrite)
{
    Console.Error.WriteLine("records not writable");
    return 1;
}
Console.Out.WriteLine("open");
Console.Out.Flush();
for (var n = 1; n <= limit; n++)
{
    var (match, replay) = KillTargetMatch.Make(random, n);
    store.Keep(match, replay);
    if (!store.Flush(TimeSpan.FromSeconds(30)))
        return 1;
    Console.Out.WriteLine($"kept {n}");
    Console.Out.Flush();
}
return 0;

/// <summary>A match of the size a real one has: a few dozen turns and a replay of a few thousand steps.</summary>
internal static class KillTargetMatch
{
    public static (MatchRecord, Replay) Make(Random random, int n)
    {
        const int blocks = 54;
        var frames = new ReplayFrames();
        var states = new BlockState[blocks];
        for (var b = 0; b < blocks; b++)
            states[b] = BlockState.From(new Vector3(b % 3, b / 3 * 0.6f, 0f), Quaternion.Identity);
        frames.Add(new TowerSnapshot(0, (BlockState[])states.Clone()));
        var steps = 500 + random.Next(2000);
        for (var s = 1; s < steps; s += 1 + random.Next(3))
        {
            for (var k = 0; k < 8; k++)
                states[random.Next(blocks)] = BlockState.From(new Vector3(random.NextSingle(), random.NextSingle() * 10f, random.NextSingle()), Quaternion.Identity);
            frames.Add(new TowerSnapshot((uint)s, (BlockState[])states.Clone()));
        }
        var turns = Enumerable.Range(0, 4 + random.Next(30))
            .Select(i => new TurnRecord(i % 2 == 0 ? MatchSeats.First : MatchSeats.Computer, $"TovikBlock{1 + random.Next(blocks)}", 3f + random.NextSingle() * 20f, TurnEnd.HandedOn, i * 100))
            .ToList();
        var match = new MatchRecord
        {
            BeganUtc = DateTime.UtcNow,
            EndedUtc = DateTime.UtcNow,
            GameSeconds = steps * Clock.FixedDeltaTime,
            Mode = MatchMode.VsComputer,
            ComputerLevel = "Normal",
            Tower = 0,
            TowerTitleEn = "Classic Tower",
            TowerTitleKr = "클래식 타워",
            Floors = 18,
            Seats = MatchModes.Seats(MatchMode.VsComputer),
            Turns = turns,
            ResultKey = "Winner : Computer",
            WinnerSeat = MatchSeats.Computer,
            End = MatchEnd.TowerFell,
            FinalHeight = 10.5f,
            BlockType = n % 6,
        };
        return (match, new Replay(match, [.. Enumerable.Range(1, blocks).Select(i => $"TovikBlock{i}")], frames, steps));
    }
}
