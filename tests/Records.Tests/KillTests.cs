using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Records.Tests;

/// <summary>
/// A writer process killed with SIGKILL at a random moment while it keeps matches: the database opens clean, every
/// match it said was kept is there whole, and at most the one being written is missing.
/// </summary>
public class KillTests(Xunit.Abstractions.ITestOutputHelper output)
{
    public const int Tries = 20;

    [Fact]
    public void Kill_9_during_writes_loses_at_most_the_match_being_written_and_never_corrupts()
    {
        using var folder = new StoreFolder();
        var random = new Random(27);
        var killedMidWrite = 0;
        for (var t = 0; t < Tries; t++)
        {
            var before = KillRun.Check(folder.Dir);
            var confirmed = KillRun.Once(folder.Dir, seed: t, afterMatches: 1 + random.Next(4), extraMs: random.Next(60));
            var kept = KillRun.Check(folder.Dir) - before;
            Assert.True(kept >= confirmed, $"try {t}: {confirmed} confirmed, {kept} in the database");
            Assert.True(kept <= confirmed + 1, $"try {t}: {kept} in the database, more than the {confirmed} confirmed and the one being written");
            if (kept == confirmed)
                killedMidWrite++;
        }
        Assert.Empty(Directory.GetFiles(folder.Dir, "records.db.unusable-*"));
        output.WriteLine($"{Tries} kills: {killedMidWrite} cut a match being written (missing whole), none lost a confirmed match or damaged the database");
    }
}

/// <summary>One run of the writer process killed at a chosen moment, and the check of what it left.</summary>
public static class KillRun
{
    /// <summary>The writer's dll, built beside this assembly (the test project references it).</summary>
    public static string WriterPath => Path.Combine(AppContext.BaseDirectory, "Records.KillTarget.dll");

    /// <summary>
    /// Starts the writer, lets it confirm <paramref name="afterMatches"/> matches, waits <paramref name="extraMs"/>
    /// more and kills it with SIGKILL; returns how many matches it confirmed as committed.
    /// </summary>
    public static int Once(string dataDir, int seed, int afterMatches, int extraMs)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(WriterPath);
        start.ArgumentList.Add(dataDir);
        start.ArgumentList.Add(seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var confirmed = 0;
        var deadline = Stopwatch.StartNew();
        string? line;
        while (confirmed < afterMatches && deadline.Elapsed < TimeSpan.FromSeconds(60) && (line = process.StandardOutput.ReadLine()) is not null)
            confirmed = Confirmed(line, confirmed);
        Thread.Sleep(extraMs);
        // SIGKILL, to the writer's own process id.
        process.Kill(entireProcessTree: false);
        process.WaitForExit(30_000);
        // Lines written before the kill may still be in the pipe.
        while ((line = process.StandardOutput.ReadLine()) is not null)
            confirmed = Confirmed(line, confirmed);
        return confirmed;
    }

    private static int Confirmed(string line, int so_far) =>
        line.StartsWith("kept ", StringComparison.Ordinal) ? int.Parse(line[5..], System.Globalization.CultureInfo.InvariantCulture) : so_far;

    /// <summary>Checks the database whole (integrity, every match with its turns and replay); returns the matches it holds.</summary>
    public static int Check(string dataDir)
    {
        var path = Path.Combine(dataDir, "records.db");
        if (!File.Exists(path))
            return 0;
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using (var check = c.CreateCommand())
        {
            check.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", check.ExecuteScalar());
        }
        using (var orphans = c.CreateCommand())
        {
            // Every match whole: its turns came with it, in one transaction, and so did its replay (the latest
            // matches keep theirs).
            orphans.CommandText = $"""
                SELECT count(*) FROM matches m WHERE NOT EXISTS (SELECT 1 FROM turns t WHERE t.match_id = m.id)
                OR (m.id IN (SELECT id FROM matches ORDER BY id DESC LIMIT {Records.RecordStoreOptions.DefaultReplaysKept})
                    AND NOT EXISTS (SELECT 1 FROM replays r WHERE r.match_id = m.id))
                """;
            Assert.Equal(0L, orphans.ExecuteScalar());
        }
        using var count = c.CreateCommand();
        count.CommandText = "SELECT count(*) FROM matches";
        return Convert.ToInt32(count.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
