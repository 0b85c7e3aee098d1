using System.Diagnostics;
using Microsoft.Data.Sqlite;

/// <summary>
/// The kill soak: a writer process (the tests' kill target) keeps matches and is killed with SIGKILL at a random
/// moment, N times on one data folder. Counted: matches it confirmed that the database lost (must be 0), kills
/// that landed while a match was being written, and integrity failures (must be 0).
/// </summary>
internal static class KillSoak
{
    public static int Run(int tries)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tovik-kill-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var writer = Path.Combine(AppContext.BaseDirectory, "Records.KillTarget.dll");
        var random = new Random(200);
        int lost = 0, midWrite = 0, broken = 0, total = 0;
        var wall = Stopwatch.StartNew();
        for (var t = 0; t < tries; t++)
        {
            var before = Count(dir, ref broken);
            var confirmed = Once(writer, dir, t, 1 + random.Next(4), random.Next(60));
            var after = Count(dir, ref broken);
            var kept = after - before;
            if (kept < confirmed)
                lost += confirmed - kept;
            if (kept == confirmed)
                midWrite++;
            total = after;
        }
        Console.WriteLine($"kill soak: {tries} kills in {wall.Elapsed.TotalSeconds:0} s, {total} matches kept; confirmed matches lost {lost}; kills that cut a match being written {midWrite}; integrity failures {broken}");
        Console.WriteLine($"ratio kill-soak-lost {lost}");
        Console.WriteLine($"ratio kill-soak-corrupt {broken}");
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
        return lost == 0 && broken == 0 ? 0 : 1;
    }

    private static int Once(string writer, string dir, int seed, int afterMatches, int extraMs)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(dir);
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
        process.Kill(entireProcessTree: false);
        process.WaitForExit(30_000);
        while ((line = process.StandardOutput.ReadLine()) is not null)
            confirmed = Confirmed(line, confirmed);
        return confirmed;
    }

    private static int Confirmed(string line, int soFar) =>
        line.StartsWith("kept ", StringComparison.Ordinal) ? int.Parse(line[5..], System.Globalization.CultureInfo.InvariantCulture) : soFar;

    private static int Count(string dir, ref int broken)
    {
        var path = Path.Combine(dir, "records.db");
        if (!File.Exists(path))
            return 0;
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using (var check = c.CreateCommand())
        {
            check.CommandText = "PRAGMA integrity_check";
            if ((check.ExecuteScalar() as string) != "ok")
                broken++;
        }
        using var count = c.CreateCommand();
        count.CommandText = "SELECT count(*) FROM matches";
        return Convert.ToInt32(count.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
