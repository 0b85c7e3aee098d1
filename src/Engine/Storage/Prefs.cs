namespace Engine.Storage;

/// <summary>The preference store: integers and strings by case-sensitive key; absent keys read 0 or "".</summary>
public sealed class Prefs
{
    private readonly Runtime runtime;
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);

    internal Prefs(Runtime runtime)
    {
        this.runtime = runtime;
    }

    public int GetInt(string key, int fallback = 0) => ints.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value) => ints[key] = value;

    public string GetString(string key, string fallback = "") => strings.TryGetValue(key, out var v) ? v : fallback;

    public void SetString(string key, string value) => strings[key] = value;

    internal void Tick()
    {
        _ = runtime;
    }

    public void Flush()
    {
    }
}
