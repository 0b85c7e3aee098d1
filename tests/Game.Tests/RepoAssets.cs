using Tovik.Shared;

namespace Game.Tests;

/// <summary>The repository's assets folder: the tests use the committed templates, textures and sounds.</summary>
public static class RepoAssets
{
    public static string Dir { get; } = Path.Combine(RepoPaths.RootOfSource() ?? AppContext.BaseDirectory, "assets");
}
