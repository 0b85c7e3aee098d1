using Tovik.Shared;

namespace MatchAssets;

/// <summary>
/// Makes the match's committed assets: the tower templates (assets/TovikBlockSet/), block and room textures
/// (assets/textures/blocks, assets/textures/room), the match sounds (assets/sounds/match) and the sounds of the
/// player's acts (<see cref="ActSounds"/>: assets/sounds/ui, lobby and match). Deterministic:
/// running it again gives the same files.
/// Usage: dotnet run --project tools/MatchAssets [-- REPO_ROOT]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var root = args.Length > 0 ? args[0] : RepoPaths.RootFromCurrentDirectory();
        var assets = Path.Combine(root, "assets");
        Textures.WriteAll(Path.Combine(assets, "textures"));
        Sounds.WriteAll(Path.Combine(assets, "sounds", "match"));
        ActSounds.WriteAll(Path.Combine(assets, "sounds"));
        TemplateWriter.WriteAll(Path.Combine(assets, "TovikBlockSet"));
        Console.WriteLine($"wrote match assets to {assets}");
        return 0;
    }
}
