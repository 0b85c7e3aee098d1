using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Saves the frame being drawn as a PNG. Call after everything is drawn and before <c>EndDrawing</c>.</summary>
public static class Screenshots
{
    /// <summary>
    /// Writes the back buffer to <paramref name="path"/> (folders are created); false with a logged reason on failure.
    /// The PNG is encoded in memory and written whole through a new temporary file beside it: raylib's own export
    /// opens whatever stands at the path, so a FIFO there would hang the frame and a link would be written through.
    /// </summary>
    public static bool Save(string path, DevLog log)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Screenshot could not be written to {path}: {ex.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var png = Encode(image);
        Raylib.UnloadImage(image);
        if (png is null)
        {
            log.Error($"Screenshot could not be written to {full}: the image could not be encoded");
            return false;
        }
        try
        {
            Engine.Storage.RegularFile.WriteAtomically(full, png);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Screenshot could not be written to {full}: {ex.Message}");
            return false;
        }
        log.Info($"Screenshot saved: {full}");
        return true;
    }

    private static unsafe byte[]? Encode(Image image)
    {
        var size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8)
            data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data is null)
            return null;
        try
        {
            return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    /// <summary>A new file name in the data folder's screenshots/ for the F12 key.</summary>
    public static string NextPath(string dataDir, string fileStem)
    {
        var dir = Path.Combine(dataDir, "screenshots");
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(dir, $"{fileStem}-{stamp}.png");
        for (var i = 2; File.Exists(path); i++)
            path = Path.Combine(dir, $"{fileStem}-{stamp}-{i}.png");
        return path;
    }
}
