namespace Engine;

/// <summary>
/// The drawing surface in pixels. Screen coordinates have their origin at the bottom-left corner, Y up;
/// the window host converts from the window system's top-left origin.
/// </summary>
public sealed class Screen
{
    public Screen(int width, int height)
    {
        Resize(width, height);
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Seconds of inactivity before the screen dims; -1 never sleeps.</summary>
    public int SleepTimeout { get; set; } = -2;

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
