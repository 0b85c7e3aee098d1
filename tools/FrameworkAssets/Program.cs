using Tovik.Shared;

namespace FrameworkAssets;

/// <summary>
/// Makes the framework's committed assets: the sound service's effect clips (src/Velkor/files/sounds/framework), named after
/// the effects they play. Deterministic: running it again gives the same files.
/// Usage: dotnet run --project tools/FrameworkAssets [-- REPO_ROOT]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var root = args.Length > 0 ? args[0] : RepoPaths.RootFromCurrentDirectory();
        var folder = Path.Combine(root, "src", "Velkor", "files", "sounds", "framework");
        EffectSounds.WriteAll(folder);
        Console.WriteLine($"wrote framework sounds to {folder}");
        return 0;
    }
}
