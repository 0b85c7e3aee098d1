using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Saves the frame being drawn as a PNG. Call after everything is drawn and before <c>EndDrawing</c>.</summary>
public static class Screenshots
{
    /// <summary>Writes the back buffer to <paramref name="path"/> (folders are created); false with a logged reason on failure.</summary>
    public static bool Save(string path, DevLog log)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Screenshot folder could not be created for {full}: {ex.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok)
            log.Info($"Screenshot saved: {full}");
        else
            log.Error($"Screenshot could not be written: {full}");
        return ok;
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
