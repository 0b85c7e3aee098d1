using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>What the X display offers the window.</summary>
public enum DisplayStatus
{
    Ready,

    /// <summary>No DISPLAY, or the server cannot be reached.</summary>
    NoDisplay,

    /// <summary>The server has no GLX, or no double-buffered 24-bit colour visual with a depth buffer.</summary>
    NoOpenGL,
}

/// <summary>
/// Whether an X display with OpenGL can be opened. raylib's window creation crashes the process without one,
/// so the host asks Xlib and GLX directly first.
/// </summary>
public static partial class DisplayCheck
{
    public const string NoDisplayMessage = "no display: run under xvfb-run, or pass --headless";
    public const string NoOpenGLMessage = "the X display has no usable OpenGL (GLX with 24-bit colour and a depth buffer)";

    private static readonly int[] FramebufferAttributes =
    [
        0x8011, 1, // GLX_RENDER_TYPE: RGBA
        0x8010, 1, // GLX_DRAWABLE_TYPE: window
        5, 1, // GLX_DOUBLEBUFFER
        8, 8, 9, 8, 10, 8, // red, green, blue sizes
        12, 24, // GLX_DEPTH_SIZE
        0,
    ];

    public static bool HasDisplay() => Check() == DisplayStatus.Ready;

    public static DisplayStatus Check()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return DisplayStatus.NoDisplay;
        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return DisplayStatus.NoDisplay;
        }
        if (display == IntPtr.Zero)
            return DisplayStatus.NoDisplay;
        try
        {
            return HasOpenGL(display) ? DisplayStatus.Ready : DisplayStatus.NoOpenGL;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>The one line to print for a status other than <see cref="DisplayStatus.Ready"/>.</summary>
    public static string Message(DisplayStatus status) => status == DisplayStatus.NoOpenGL ? NoOpenGLMessage : NoDisplayMessage;

    private static bool HasOpenGL(IntPtr display)
    {
        try
        {
            if (glXQueryExtension(display, out _, out _) == 0)
                return false;
            var configs = glXChooseFBConfig(display, XDefaultScreen(display), FramebufferAttributes, out var count);
            if (configs != IntPtr.Zero)
                XFree(configs);
            return count > 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXChooseFBConfig(IntPtr display, int screen, int[] attributes, out int count);
}
