using Engine;

namespace Velkor;

/// <summary>
/// The framework's own files (its effect sounds), which go with it to every app that references it: they are copied
/// beside the app's binaries, and the asset store looks there after the app's own assets folder, so a game's file of
/// the same path (say "sounds/framework/eff_hit") replaces the framework's, and a game without assets still has them.
/// </summary>
public static class VelkorFiles
{
    /// <summary>Where the framework's files are beside the binaries.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "lib-assets", "Velkor");

    /// <summary>Makes the framework's files loadable in <paramref name="runtime"/>; doing it again changes nothing.</summary>
    public static void Mount(Runtime runtime) => runtime.Assets.AddLibraryFolder(Folder);
}
