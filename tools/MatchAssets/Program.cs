using Tovik.Shared;

namespace MatchAssets;

/// <summary>
/// Makes the match's committed assets: the tower templates (assets/TovikBlockSet/), block and room textures
/// (assets/textures/blocks, assets/textures/room) and the match sounds (assets/sounds/match). Deterministic:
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
        TemplateWriter.WriteAll(Path.Combine(assets, "TovikBlockSet"));
        Console.WriteLine($"wrote match assets to {assets}");
        return 0;
    }
}
