using System.Text.Json;
using Engine;

namespace Tovik;

/// <summary>
/// Window settings from the "window" object of settings.json in the data folder; each is optional and the
/// command line overrides it. A file that cannot be read is reported by name and the defaults are used.
/// </summary>
public sealed class WindowSettings
{
    public const string FileName = SettingsFile.FileName;

    public const int MinWidth = 320;

    public const int MinHeight = 240;

    /// <summary>Largest window side accepted at all; the window is clamped to the display as well.</summary>
    public const int MaxSide = 16_384;

    /// <summary>Largest settings file read.</summary>
    public const long MaxFileBytes = SettingsFile.MaxFileBytes;

    /// <summary>Largest frame-rate cap, as on the command line.</summary>
    public const int MaxFps = 10_000;

    /// <summary>Range of the wheel's pixels per pinch step: below it one notch flies, above it nothing moves.</summary>
    public const float MinPinchPixelsPerStep = 1f;

    public const float MaxPinchPixelsPerStep = 10_000f;

    public int? Width { get; set; }

    public int? Height { get; set; }

    public bool? Fullscreen { get; set; }

    public bool? VSync { get; set; }

    public bool? Msaa { get; set; }

    public int? Fps { get; set; }

    public float? PinchPixelsPerStep { get; set; }

    /// <summary>Reads <paramref name="dataDir"/>/settings.json; absent file or section gives empty settings.</summary>
    public static WindowSettings Load(string dataDir, DevLog log)
    {
        var path = Path.Combine(dataDir, FileName);
        // The window waits for these settings: without a file, none of the JSON reader is loaded for them.
        return Engine.Storage.RegularFile.KindOf(path) is null ? new WindowSettings() : Read(path, log);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WindowSettings Read(string path, DevLog log)
    {
        try
        {
            if (SettingsFile.Section(path, "window") is not { } window)
                return new WindowSettings();
            var settings = window.Deserialize<WindowSettings>(new JsonSerializerOptions { PropertyNameCaseInsensitive = true })
                ?? throw new JsonException("\"window\" is null");
            settings.Validate();
            return settings;
        }
        catch (Exception ex) when (SettingsFile.IsFault(ex))
        {
            log.Warning($"Settings file {path} ignored: {ex.Message}");
            return new WindowSettings();
        }
    }

    private void Validate()
    {
        if (Width is < MinWidth or > MaxSide || Height is < MinHeight or > MaxSide)
            throw new InvalidDataException($"\"window\": width must be from {MinWidth} to {MaxSide} and height from {MinHeight} to {MaxSide}");
        if (Fps is < 0 or > MaxFps)
            throw new InvalidDataException($"\"window\": fps must be from 0 to {MaxFps}");
        // A number too large for a float reads as infinity, which would wipe the 3D view at the first wheel step.
        if (SettingsFile.OutOfRange("pinchPixelsPerStep", PinchPixelsPerStep, MinPinchPixelsPerStep, MaxPinchPixelsPerStep) is { } fault)
            throw new InvalidDataException("\"window\": " + fault);
    }
}
