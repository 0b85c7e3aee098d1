using System.Runtime.CompilerServices;

namespace Tovik.Shared;

/// <summary>
/// Finds the repository: the nearest folder at or above a start that holds the solution file. Linked into the
/// tools, benchmarks and tests that read or write the committed assets.
/// </summary>
internal static class RepoPaths
{
    public const string SolutionFile = "Tovik.slnx";

    /// <summary>The repository root at or above <paramref name="start"/>, or null outside any checkout.</summary>
    public static string? FindRoot(string start)
    {
        var dir = new DirectoryInfo(start);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, SolutionFile)))
            dir = dir.Parent;
        return dir?.FullName;
    }

    /// <summary>
    /// The repository holding the calling source file. Builds may put the binaries anywhere (--artifacts-path),
    /// so tests find the committed assets from where their source lives.
    /// </summary>
    public static string? RootOfSource([CallerFilePath] string source = "") =>
        FindRoot(Path.GetDirectoryName(source) ?? AppContext.BaseDirectory);

    /// <summary>The root found from the current folder, for tools run inside a checkout.</summary>
    public static string RootFromCurrentDirectory() =>
        FindRoot(Directory.GetCurrentDirectory()) ?? throw new InvalidOperationException("Run inside the repository or pass its root folder.");
}
