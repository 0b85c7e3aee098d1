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
        if (dirty)
            Write();
    }

    /// <summary>End of every frame: writes once the changes have settled.</summary>
    internal void Tick()
    {
        if (dirty && !waitForChange && runtime.Time.UnscaledTime - changedAt >= WriteDelay)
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
        if (!File.Exists(FilePath))
            return;
        string fault;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            fault = Read(doc.RootElement);
            if (fault.Length == 0)
                return;
        }
        catch (JsonException ex)
        {
            fault = $"invalid JSON at line {(ex.LineNumber ?? 0) + 1}, column {(ex.BytePositionInLine ?? 0) + 1}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            fault = $"cannot be read: {ex.Message}";
        }
        values.Clear();
        MoveAside(fault);
    }

    /// <summary>Fills the store from the file's object; "" when it was sound, else what is wrong.</summary>
    private string Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            return "expected an object of keys";
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.String:
                    values[p.Name] = p.Value.GetString()!;
                    break;
                case JsonValueKind.Number when p.Value.TryGetInt32(out var i):
                    values[p.Name] = i;
                    break;
                default:
                    return $"key '{p.Name}' holds neither a 32-bit integer nor a string";
            }
        }
        return "";
    }

    private void MoveAside(string fault)
    {
        var aside = $"{FilePath}.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        for (var n = 2; File.Exists(aside); n++)
            aside = $"{FilePath}.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{n}";
        try
        {
            File.Move(FilePath, aside);
            runtime.Log.Warning($"Preference file {FilePath} is unusable ({fault}); moved it to {aside} and started with empty preferences.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Warning($"Preference file {FilePath} is unusable ({fault}) and could not be moved aside ({ex.Message}); started with empty preferences, the next save replaces it.");
        }
    }

    private void Write()
    {
        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(runtime.DataDir);
            var bytes = Serialize();
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keep the values in memory and try again on the next change or flush, not every frame.
            waitForChange = true;
            runtime.Log.Error($"Could not save preferences to {FilePath}: {ex.Message}");
            TryDelete(temp);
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

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
