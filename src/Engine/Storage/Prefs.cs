using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// The preference store: integers and strings by case-sensitive key; absent keys read 0 or "".
/// Kept in memory and written to "prefs.json" in the data folder, one second of unscaled time after the
/// last change, on <see cref="Save"/> and at quit. Writes go to a temporary file that is flushed to disk
/// and then renamed over the old one, so the file on disk is always a complete store.
/// Nothing here throws: a bad file is moved aside and the store starts empty; a failed write is
/// logged and tried again on the next change or flush.
/// </summary>
public sealed class Prefs
{
    public const string FileName = "prefs.json";

    /// <summary>Seconds of unscaled time after the last change before the file is written.</summary>
    public const float WriteDelay = 1f;

    private readonly Runtime runtime;
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private bool dirty;
    private bool unusable;
    private bool waitForChange;
    private double changedAt;

    internal Prefs(Runtime runtime)
    {
        this.runtime = runtime;
        FilePath = Path.Combine(runtime.DataDir, FileName);
        Load();
    }

    /// <summary>The store's file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Changes stay in memory: the file is not a regular file we may replace, or another instance owns the data
    /// folder (<see cref="Runtime.SharesDataFolder"/>) and writes the store itself.
    /// </summary>
    public bool MemoryOnly => unusable || runtime.SharesDataFolder;

    /// <summary>Changes not yet on disk.</summary>
    public bool HasUnsavedChanges => dirty;

    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) && v is int i ? i : fallback;

    public void SetInt(string key, int value) => Set(key, value);

    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) && v is string s ? s : fallback;

    public void SetString(string key, string value) => Set(key, value ?? "");

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
            Changed();
    }

    public void DeleteAll()
    {
        if (values.Count == 0)
            return;
        values.Clear();
        Changed();
    }

    /// <summary>Writes pending changes now.</summary>
    public void Save() => Flush();

    /// <summary>Writes pending changes now (at quit and when the runtime is disposed).</summary>
    public void Flush()
    {
        if (dirty && !MemoryOnly)
            Write();
    }

    /// <summary>End of every frame: writes once the changes have settled.</summary>
    internal void Tick()
    {
        if (dirty && !waitForChange && !MemoryOnly && runtime.Time.UnscaledTime - changedAt >= WriteDelay)
            Write();
    }

    private void Set(string key, object value)
    {
        if (values.TryGetValue(key, out var old) && old.Equals(value))
            return;
        values[key] = value;
        Changed();
    }

    private void Changed()
    {
        dirty = true;
        waitForChange = false;
        changedAt = runtime.Time.UnscaledTime;
    }

    private void Load()
    {
        if (RegularFile.KindOf(FilePath) is null)
            return;
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(FilePath, MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // Not moved aside and never written over: a FIFO or a device is not ours to replace.
            runtime.Log.Warning($"Preference file {FilePath} cannot be read ({ex.Message}); started with empty preferences, which are kept in memory only.");
            unusable = true;
            return;
        }
        var faults = PrefsFileReader.Read(bytes, values);
        if (faults.Count == 0)
            return;
        var fault = string.Join("; ", faults);
        if (MemoryOnly)
        {
            runtime.Log.Warning($"Preference file {FilePath} is {(values.Count == 0 ? "unusable" : "partly unusable")} ({fault}); it belongs to the other instance and is left as it is.");
            return;
        }
        if (values.Count == 0)
        {
            MoveAside(fault, kept: false);
            return;
        }
        // Keep what could be read: the original goes aside whole and the readable keys are written back at once.
        if (!MemoryOnly && MoveAside(fault, kept: true))
            Write();
    }

    /// <summary>Largest preference file read; the store holds a handful of short entries.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Moves the file aside with a warning; false when it could not be moved.</summary>
    private bool MoveAside(string fault, bool kept)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside); n++)
            aside = $"{FilePath}.corrupt-{stamp}-{n}";
        var what = kept
            ? $"kept the {values.Count} readable keys ({string.Join(", ", values.Keys.Order(StringComparer.Ordinal).Select(k => $"'{k}'"))})"
            : "started with empty preferences";
        try
        {
            File.Move(FilePath, aside);
            runtime.Log.Warning(kept
                ? $"Preference file {FilePath} is partly unusable ({fault}); {what} and moved the original to {aside}."
                : $"Preference file {FilePath} is unusable ({fault}); moved it to {aside} and {what}.");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Warning($"Preference file {FilePath} is unusable ({fault}) and could not be moved aside ({ex.Message}); {what}, the next save replaces it.");
            return false;
        }
    }

    private void Write()
    {
        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(runtime.DataDir);
            var bytes = Serialize();
            // Made new, never opened over what is there: a FIFO would hang the save, a link would be written through.
            using (var stream = RegularFile.CreateNew(temp))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            // Keep the values in memory and try again on the next change or flush, not every frame. (The JSON
            // writer refuses a string with a lone surrogate: a caller's text, never written half.)
            waitForChange = true;
            runtime.Log.Error($"Could not save preferences to {FilePath}: {ex.Message}");
            RegularFile.TryDelete(temp);
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            foreach (var (key, value) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                if (value is int i)
                    json.WriteNumber(key, i);
                else
                    json.WriteString(key, (string)value);
            }
            json.WriteEndObject();
        }
        buffer.Write(Encoding.UTF8.GetBytes("\n"));
        return buffer.ToArray();
    }
}
