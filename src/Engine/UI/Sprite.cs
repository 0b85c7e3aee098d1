using System.Buffers.Binary;

namespace Engine.UI;

/// <summary>A picture for an image: a PNG file and its size in pixels. The window backend loads and caches its texture.</summary>
public sealed class Sprite
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private Sprite(string filePath, int width, int height)
    {
        FilePath = filePath;
        Width = width;
        Height = height;
    }

    public string FilePath { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Reads a PNG's size from its header; null with a reason when the file is missing or not a PNG.</summary>
    public static Sprite? FromFile(string filePath, out string? error)
    {
        error = null;
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var stream = File.OpenRead(filePath);
            if (stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length || !head[..8].SequenceEqual(PngSignature))
            {
                error = $"'{filePath}' is not a PNG file.";
                return null;
            }
            var width = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
            var height = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
            if (width <= 0 || height <= 0)
            {
                error = $"'{filePath}' has an invalid size {width} x {height}.";
                return null;
            }
            return new Sprite(filePath, width, height);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"cannot read sprite '{filePath}': {ex.Message}";
            return null;
        }
    }

    /// <summary>A sprite under the assets folder by path without extension ("textures/sound_on"); logs and returns null when it cannot be read.</summary>
    public static Sprite? Load(Runtime runtime, string assetPath)
    {
        var sprite = FromFile(Path.Combine(runtime.Assets.Root, assetPath + ".png"), out var error);
        if (sprite is null)
            runtime.Log.Error($"Sprite {assetPath}: {error}");
        return sprite;
    }

    public override string ToString() => $"Sprite({Path.GetFileName(FilePath)} {Width}x{Height})";
}
