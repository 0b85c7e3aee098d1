namespace Engine.Desktop;

/// <summary>How the window host opens its window and when it stops.</summary>
public sealed class WindowOptions
{
    /// <summary>The window's title; unset: the app's name (<see cref="RuntimeOptions.AppName"/>).</summary>
    public string? Title { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    public bool VSync { get; init; }

    /// <summary>4x multisampling.</summary>
    public bool Msaa { get; init; }

    /// <summary>Frame-rate cap without vsync; 0 runs uncapped.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Save a PNG of the last frame here (with <see cref="Frames"/>, or at quit).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Write pointer and key presses to the log.</summary>
    public bool LogInput { get; init; }

    /// <summary>
    /// Pixels the virtual pinch fingers spread per mouse-wheel step. With the match camera's 0.1 units per pixel,
    /// 12 pixels move it 1.2 units: a twentieth of its 8 to 32 range per notch (40 jumped a sixth of it).
    /// </summary>
    public float PinchPixelsPerStep { get; init; } = 12f;

    public int ShadowMapSize { get; init; } = 2048;

    /// <summary>Off: the 3D picture is drawn whole, to the screen, every frame (<see cref="SceneRenderer.ReuseWork"/>).</summary>
    public bool ReuseWork { get; init; } = true;

    /// <summary>Compare every reused or partly redrawn picture with a whole redraw and log the frames that differ (slow).</summary>
    public bool CheckRedraw { get; init; }

    /// <summary>The caller has already found the display ready (<see cref="DisplayCheck"/>), so opening skips the check.</summary>
    public bool DisplayChecked { get; init; }
}
