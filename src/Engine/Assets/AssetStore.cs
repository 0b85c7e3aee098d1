using System.Runtime.CompilerServices;
using Engine.Storage;

namespace Engine.Assets;

/// <summary>
/// Files under the assets folder, loaded by path without extension ("Towers/Tower_3") and
/// cached by path and type. Each asset type has a loader that knows its file extensions; other layers
/// register loaders for their own types (textures, sounds, fonts).
///
/// Libraries bring files of their own (a framework's sounds, the window backend's fonts) in folders beside the
/// binaries; <see cref="AddLibraryFolder"/> adds one, looked in after the app's assets folder, so an app's own file of
/// the same path wins and an app with an empty assets folder still has them.
///
/// The cache holds assets strongly until <see cref="UnloadUnused"/>: that turns every entry into a weak
/// reference, runs a full collection, and drops the entries nothing else kept alive.
/// </summary>
public sealed class AssetStore
{
    private readonly Runtime runtime;
    private readonly Dictionary<Type, Loader> loaders = new();
    private readonly Dictionary<(string Path, Type Type), Entry> cache = new();
    private readonly List<string> libraryFolders = new();

    internal AssetStore(Runtime runtime, string root)
    {
        this.runtime = runtime;
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        EngineComponentTypes.RegisterAll(Types);
        RegisterLoader(new[] { ".json" }, LoadTemplate);
        RegisterLoader(new[] { ".txt", ".tsv", ".csv", ".json" }, full => new TextAsset(Path.GetFileNameWithoutExtension(full), RegularFile.ReadAllText(full)));
    }

    /// <summary>The assets folder (full path).</summary>
    public string Root { get; }

    /// <summary>Component types that templates can name.</summary>
    public ComponentTypes Types { get; } = new();

    /// <summary>The library folders, in the order they are looked in after <see cref="Root"/>.</summary>
    public IReadOnlyList<string> LibraryFolders => libraryFolders;

    /// <summary>
    /// Looks in <paramref name="folder"/> (full path or relative to the working folder) after the assets folder and the
    /// library folders added before it; adding one twice changes nothing.
    /// </summary>
    public void AddLibraryFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (!full.Equals(Root, StringComparison.Ordinal) && !libraryFolders.Contains(full, StringComparer.Ordinal))
            libraryFolders.Add(full);
    }

    /// <summary>
    /// The full path of <paramref name="relativeFile"/> (with its extension) in the assets folder, else in the first
    /// library folder that has it; null when none has it or the path leads outside them.
    /// </summary>
    public string? FindFile(string relativeFile)
    {
        var relative = AssetPath.Normalize(relativeFile, out _);
        return relative is null ? null : Folders().Select(f => AssetPath.Under(f, relative)).FirstOrDefault(File.Exists);
    }

    /// <summary>Number of assets currently cached.</summary>
    public int CachedCount => cache.Count;

    /// <summary>
    /// Makes <typeparamref name="T"/> loadable from files with these extensions (".png"; tried in order).
    /// <paramref name="load"/> gets the full path and returns the asset, or null after logging why.
    /// </summary>
    public void RegisterLoader<T>(string[] extensions, Func<string, T?> load)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(extensions);
        ArgumentNullException.ThrowIfNull(load);
        var normalized = extensions.Select(e => e.StartsWith('.') ? e : "." + e).ToArray();
        loaders[typeof(T)] = new Loader(normalized, full => load(full));
    }

    /// <summary>The asset at <paramref name="path"/> (no extension), from the cache when loaded before; null, with one log line, when it cannot be had.</summary>
    public T? Load<T>(string path)
        where T : class
    {
        var relative = CheckPath(path);
        if (relative is null)
            return null;
        var key = (relative, typeof(T));
        if (cache.TryGetValue(key, out var entry) && entry.Get() is T hit)
            return hit;
        if (!loaders.TryGetValue(typeof(T), out var loader))
        {
            runtime.Log.Error($"No loader for assets of type {typeof(T).Name} (asked for '{relative}')");
            return null;
        }
        var full = Folders().SelectMany(f => loader.Extensions.Select(ext => AssetPath.Under(f, relative + ext))).FirstOrDefault(File.Exists);
        if (full is null)
        {
            runtime.Log.Error($"Asset not found: {relative} ({typeof(T).Name}, looked for {string.Join(", ", loader.Extensions)} under {string.Join(", ", Folders())})");
            return null;
        }
        object? asset;
        try
        {
            asset = loader.Load(full);
        }
        catch (Exception ex)
        {
            // A loader of another layer may fail in its own ways; the caller still gets none, not a crash.
            runtime.Log.Error($"Asset {Shown(full)} could not be read: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
        if (asset is not T loaded)
            return null;
        cache[key] = new Entry(loaded);
        return loaded;
    }

    /// <summary>Whether a file for <paramref name="path"/> exists that <typeparamref name="T"/>'s loader would read (loading it may still fail).</summary>
    public bool Exists<T>(string path)
        where T : class
    {
        var relative = AssetPath.Normalize(path, out _);
        if (relative is null || !loaders.TryGetValue(typeof(T), out var loader))
            return false;
        return Folders().SelectMany(f => loader.Extensions.Select(ext => AssetPath.Under(f, relative + ext))).Any(full => full is not null && File.Exists(full));
    }

    /// <summary>Whether <paramref name="path"/> is in the cache as a <typeparamref name="T"/>.</summary>
    public bool IsCached<T>(string path)
        where T : class
    {
        var relative = AssetPath.Normalize(path, out _);
        return relative is not null && cache.TryGetValue((relative, typeof(T)), out var e) && e.Get() is not null;
    }

    /// <summary>Assets under <paramref name="folder"/> and its subfolders: one per file path without extension, hidden files left out.</summary>
    public int CountAssets(string folder)
    {
        var relative = CheckPath(folder);
        if (relative is null)
            return 0;
        var full = AssetPath.Under(Root, relative);
        if (full is null || !Directory.Exists(full))
            return 0;
        try
        {
            return Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories)
                .Where(f => !Path.GetFileName(f).StartsWith('.'))
                .Select(f => Path.Combine(Path.GetDirectoryName(f) ?? "", Path.GetFileNameWithoutExtension(f)))
                .Distinct(StringComparer.Ordinal)
                .Count();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"Could not list assets under {relative}: {ex.Message}");
            return 0;
        }
    }

    /// <summary>
    /// Raised after each <see cref="UnloadUnused"/> pass, so backends can release their own copies (GPU textures,
    /// decoded sounds) that nothing live uses any more.
    /// </summary>
    public event Action? Unloaded;

    /// <summary>Drops cached assets that nothing outside the cache references; returns how many went.</summary>
    public int UnloadUnused()
    {
        Weaken();
        Collect();
        var dropped = 0;
        foreach (var (key, entry) in cache.ToArray())
        {
            if (entry.Strengthen())
                continue;
            cache.Remove(key);
            dropped++;
        }
        Unloaded?.Invoke();
        return dropped;
    }

    /// <summary>Forces a full garbage collection, finalizers included.</summary>
    public void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    // Kept out of line so that no local of the caller's frame keeps an asset alive through the collection.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Weaken()
    {
        foreach (var entry in cache.Values)
            entry.Weaken();
    }

    private IEnumerable<string> Folders() => libraryFolders.Prepend(Root);

    // A file's path as the log shows it: relative to the assets folder, or in full when a library brought it.
    private string Shown(string full)
    {
        var relative = Path.GetRelativePath(Root, full);
        return (relative.StartsWith("..", StringComparison.Ordinal) ? full : relative).Replace('\\', '/');
    }

    private string? CheckPath(string path)
    {
        var relative = AssetPath.Normalize(path, out var fault);
        if (relative is not null && AssetPath.Under(Root, relative) is null)
            fault = "it leads outside the assets folder";
        else if (relative is not null)
            return relative;
        runtime.Log.Error($"Asset path refused: '{path}': {fault}");
        return null;
    }

    private Template? LoadTemplate(string full)
    {
        var shown = Shown(full);
        string text;
        try
        {
            text = RegularFile.ReadAllText(full, MaxTemplateBytes);
        }
        catch (InvalidDataException ex)
        {
            // Not text, not a regular file or too large: a fault of the file, named like the parser's.
            runtime.Log.Error($"{shown}: {ex.Message}");
            return null;
        }
        return ParseLogged(text, Path.GetFileNameWithoutExtension(full), shown, out _);
    }

    /// <summary>
    /// A template from text that did not come from a file of the assets folder (received from a peer): parsed and
    /// checked exactly as a template file is, with its faults logged under <paramref name="shown"/>. Null when it is
    /// refused; <paramref name="firstFault"/> then says why. Nothing is cached or written.
    /// </summary>
    public Template? ParseTemplate(string text, string name, string shown, out string? firstFault)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MaxTemplateBytes)
        {
            firstFault = $"larger than {MaxTemplateBytes} bytes";
            runtime.Log.Error($"{shown}: {firstFault}");
            return null;
        }
        return ParseLogged(text, name, shown, out firstFault);
    }

    private JsonTemplate? ParseLogged(string text, string name, string shown, out string? firstFault)
    {
        var parser = new TemplateParser(Types);
        var template = parser.Parse(text, name, shown);
        foreach (var fault in parser.Faults.Take(MaxFaultLines))
            runtime.Log.Error($"{shown}: {fault}");
        if (parser.Faults.Count > MaxFaultLines)
            runtime.Log.Error($"{shown}: {parser.Faults.Count - MaxFaultLines} more faults not shown");
        firstFault = parser.Faults.Count > 0 ? parser.Faults[0] : template is null ? "refused" : null;
        return template;
    }

    private const int MaxFaultLines = 20;

    /// <summary>Largest template file read (the biggest tower is a few hundred kilobytes).</summary>
    public const long MaxTemplateBytes = 16L * 1024 * 1024;

    private sealed record Loader(string[] Extensions, Func<string, object?> Load);

    private sealed class Entry(object asset)
    {
        private object? strong = asset;
        private WeakReference? weak;

        public object? Get() => strong ?? (weak?.Target);

        public void Weaken()
        {
            if (strong is null)
                return;
            weak = new WeakReference(strong);
            strong = null;
        }

        /// <summary>Back to a strong reference if the asset survived; false if it was collected.</summary>
        public bool Strengthen()
        {
            strong ??= weak?.Target;
            weak = null;
            return strong is not null;
        }
    }
}
