using System.Globalization;
using System.Text;

/// <summary>Writes replays to files and reads them back, as a player shares them.</summary>
public static class ReplayExport
{
    public const string Folder = "replays";

    /// <summary>
    /// Writes <paramref name="replay"/> to <c>&lt;data dir&gt;/replays/</c> under a name of its date and tower,
    /// atomically (a temporary file renamed into place); returns the path.
    /// </summary>
    public static string Write(string dataDir, Replay replay)
    {
        var dir = Path.Combine(dataDir, Folder);
        Directory.CreateDirectory(dir);
        var m = replay.Match;
        var name = $"{m.BeganUtc.ToLocalTime().ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture)}_{Safe(m.TowerTitleEn, m.Tower)}";
        var path = Path.Combine(dir, name + ReplayFile.Extension);
        for (var n = 2; File.Exists(path); n++)
            path = Path.Combine(dir, $"{name}_{n}{ReplayFile.Extension}");
        Engine.Storage.RegularFile.WriteAtomically(path, ReplayFile.Write(replay));
        return path;
    }

    /// <summary>
    /// Reads a replay file given by a player: a regular file of at most <see cref="ReplayFile.MaxFileBytes"/>,
    /// then every check the format has. On refusal, <paramref name="error"/> names the file and says why.
    /// </summary>
    public static Replay? Read(string path, out string? error)
    {
        byte[] bytes;
        try
        {
            bytes = Engine.Storage.RegularFile.ReadAllBytes(path, ReplayFile.MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            return Refuse(path, "there is no such file", out error);
        }
        catch (InvalidDataException ex)
        {
            return Refuse(path, ex.Message, out error);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Refuse(path, $"it cannot be read ({ex.Message})", out error);
        }
        // Only the format's own refusals are caught here: anything else would be a fault in the checks.
        try
        {
            error = null;
            return ReplayFile.Read(bytes);
        }
        catch (ReplayFormatException ex)
        {
            return Refuse(path, ex.Message, out error);
        }
    }

    private static Replay? Refuse(string path, string why, out string error)
    {
        error = $"Replay file {path} refused: {why}.";
        return null;
    }

    private static string Safe(string title, int tower)
    {
        var b = new StringBuilder();
        foreach (var c in title)
            b.Append(char.IsAsciiLetterOrDigit(c) ? c : '-');
        var s = b.ToString().Trim('-');
        return s.Length == 0 ? $"Tower-{tower}" : s.Length > 40 ? s[..40] : s;
    }
}
