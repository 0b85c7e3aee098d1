using Engine.Audio;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Desktop;

/// <summary>
/// What live components still name, by the keys the window backend caches its native copies under: material
/// texture paths, sprite files and sound files. Found in one walk over the runtime's components, active or not,
/// so an object switched off for a moment keeps its texture.
/// </summary>
public sealed class NativeAssetUse
{
    public HashSet<string> Textures { get; } = new(StringComparer.Ordinal);

    public HashSet<string> SpriteFiles { get; } = new(StringComparer.Ordinal);

    public HashSet<string> SoundFiles { get; } = new(StringComparer.Ordinal);

    public static NativeAssetUse Find(IEnumerable<Component> components)
    {
        var use = new NativeAssetUse();
        foreach (var c in components)
        {
            if (!c.IsAlive)
                continue;
            switch (c)
            {
                case MeshRenderer r:
                    AddIfSet(use.Textures, r.SharedMaterial.Texture);
                    break;
                case Image { Sprite: { } sprite }:
                    use.SpriteFiles.Add(sprite.FilePath);
                    break;
                case AudioSource { Clip: { } clip }:
                    use.SoundFiles.Add(clip.FilePath);
                    break;
            }
        }
        return use;
    }

    private static void AddIfSet(HashSet<string> set, string? path)
    {
        if (!string.IsNullOrEmpty(path))
            set.Add(path);
    }
}
