namespace Engine.Assets;

/// <summary>Checks asset paths: relative, '/'-separated, and never leaving the assets folder.</summary>
internal static class AssetPath
{
    /// <summary>
    /// The normalised relative path ("a/b"), or null with <paramref name="fault"/> set when the path is empty,
    /// absolute or climbs out with "..".
    /// </summary>
    public static string? Normalize(string? path, out string fault)
    {
        fault = "";
        if (string.IsNullOrWhiteSpace(path))
        {
            fault = "the path is empty";
            return null;
        }
        var unified = path.Replace('\\', '/');
        if (unified.StartsWith('/') || Path.IsPathRooted(path) || (unified.Length > 1 && unified[1] == ':'))
        {
            fault = "absolute paths are not allowed";
            return null;
        }
        var parts = new List<string>();
        foreach (var part in unified.Split('/'))
        {
            if (part.Length == 0 || part == ".")
                continue;
            if (part == "..")
            {
                fault = "'..' is not allowed";
                return null;
            }
            parts.Add(part);
        }
        if (parts.Count == 0)
        {
            fault = "the path is empty";
            return null;
        }
        return string.Join('/', parts);
    }

    /// <summary>The full path of <paramref name="relative"/> under <paramref name="root"/>, or null if it would lie outside.</summary>
    public static string? Under(string root, string relative)
    {
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
