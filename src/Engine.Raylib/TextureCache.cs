using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// PNG textures by path under the assets folder ("textures/Wood"), loaded once with mipmaps and repeat wrapping.
/// A missing file is logged once and draws as plain white. Files given by their full path (UI sprites) are kept
/// apart and clamp at their edges, so a sprite's border never samples the opposite side.
/// </summary>
/// <remarks>
/// Mipmaps are made from the image before upload, never by the GL: Mesa's first mipmap generation builds a blit
/// pipeline, a tenth of a second on the software renderer. Sprites load without them (the UI draws them near their
/// own size, where bilinear filtering is exact); a sprite drawn well below its size is loaded again with them the
/// first time that happens.
/// </remarks>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> files = new(StringComparer.Ordinal);
    private readonly string root;
    private readonly DevLog log;

    public TextureCache(string assetsRoot, DevLog log)
    {
        root = Path.GetFullPath(assetsRoot);
        this.log = log;
    }

    /// <summary>The texture for <paramref name="path"/>, or null (draw with the default white texture).</summary>
    public Texture2D? Get(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        if (textures.TryGetValue(path, out var cached))
            return cached;
        var texture = Load(path);
        textures[path] = texture;
        return texture;
    }

    /// <summary>Scale below which a sprite is minified enough to need mipmaps.</summary>
    public const float MipmapBelowScale = 0.75f;

    /// <summary>
    /// The texture of a file given by its full path, or null when it cannot be read (logged once).
    /// <paramref name="drawScale"/> is how large it is drawn against its own pixels; below
    /// <see cref="MipmapBelowScale"/> its mipmaps are made (once).
    /// </summary>
    public Texture2D? GetFile(string file, float drawScale = 1f)
    {
        if (!files.TryGetValue(file, out var texture))
        {
            texture = LoadFile(file, TextureWrap.Clamp, mipmaps: false);
            files[file] = texture;
        }
        if (texture is { } t && t.Mipmaps <= 1 && drawScale < MipmapBelowScale && LoadFile(file, TextureWrap.Clamp, mipmaps: true) is { } mipmapped)
        {
            // Sprites drawn earlier this frame still wait in raylib's batch with the old texture: they are drawn
            // first, or they would draw with whatever texture the GL gives its freed name (the lobby's first
            // frames showed font atlases in place of its buttons).
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadTexture(t);
            files[file] = mipmapped;
            return mipmapped;
        }
        return texture;
    }

    /// <summary>Textures held on the GPU (paths and files; failed loads not counted).</summary>
    public int Count => textures.Values.Concat(files.Values).Count(t => t is not null);

    /// <summary>
    /// Frees the textures of paths and files not in the given sets; a later <see cref="Get"/> or <see cref="GetFile"/>
    /// loads them again. Call only between frames, never while a frame that drew them is still being built.
    /// Returns how many were freed. Failed loads stay remembered, so a missing file is still logged once.
    /// </summary>
    public int Release(IReadOnlySet<string> keepPaths, IReadOnlySet<string> keepFiles) =>
        Release(textures, keepPaths) + Release(files, keepFiles);

    public void Dispose()
    {
        foreach (var t in textures.Values.Concat(files.Values))
        {
            if (t is { } tex)
                Raylib.UnloadTexture(tex);
        }
        textures.Clear();
        files.Clear();
    }

    private static int Release(Dictionary<string, Texture2D?> cache, IReadOnlySet<string> keep)
    {
        var freed = 0;
        foreach (var (key, texture) in cache.ToArray())
        {
            if (texture is not { } tex || keep.Contains(key))
                continue;
            Raylib.UnloadTexture(tex);
            cache.Remove(key);
            freed++;
        }
        return freed;
    }

    private Texture2D? Load(string path)
    {
        var file = Path.GetFullPath(Path.Combine(root, Path.HasExtension(path) ? path : path + ".png"));
        if (!file.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            log.Error($"Texture path leaves the assets folder: {path}");
            return null;
        }
        return LoadFile(file, TextureWrap.Repeat, mipmaps: true);
    }

    private Texture2D? LoadFile(string file, TextureWrap wrap, bool mipmaps)
    {
        if (!File.Exists(file))
        {
            log.Error($"Texture not found: {file}");
            return null;
        }
        var image = Raylib.LoadImage(file);
        if (!Raylib.IsImageValid(image))
        {
            log.Error($"Texture is not a readable image: {file}");
            return null;
        }
        if (mipmaps)
            Raylib.ImageMipmaps(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, wrap);
        return texture;
    }
}
