using System.Runtime.InteropServices;
using Engine;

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
        using var probe = ScreenProbe.OpenChecked();
        return probe.Status;
    }

    /// <summary>
    /// An open connection to the X display and the size of its default screen. Hold it while the window is created:
    /// an X server resets when its last client leaves and refuses connections meanwhile, so closing a probe just
    /// before GLFW connects can make the window fail to open.
    /// </summary>
    public sealed class ScreenProbe : IDisposable
    {
        private readonly DisplayStatus serverStatus;
        // The search for a usable framebuffer configuration; it loads the GL driver, so it runs on a worker.
        private readonly Task<bool>? configSearch;
        private IntPtr display;

        private ScreenProbe(IntPtr display, (int Width, int Height) size, DisplayStatus status, bool searchConfigs)
        {
            this.display = display;
            Size = size;
            serverStatus = status;
            if (searchConfigs)
                configSearch = Task.Run(() => HasFramebufferConfig(display));
        }

        public (int Width, int Height) Size { get; }

        /// <summary>
        /// What the display offers, the framebuffer configuration included (waits for its search); only a probe whose
        /// server is ready holds a connection.
        /// </summary>
        public DisplayStatus Status => serverStatus != DisplayStatus.Ready || configSearch is null || configSearch.Result
            ? serverStatus : DisplayStatus.NoOpenGL;

        /// <summary>
        /// What the server offers without waiting for the framebuffer configuration's search: reachable, with GLX.
        /// Enough to open the window safely: raylib crashes without a display, and a missing configuration makes
        /// the window's creation fail, which <see cref="NativeLog"/> turns into a clean exit.
        /// </summary>
        public DisplayStatus ServerStatus => serverStatus;

        /// <summary>
        /// The whole check (<see cref="Check"/>), keeping the connection when the server is ready. The framebuffer
        /// configuration's search (it loads the GL driver) goes on on a worker while the caller goes on: opening the
        /// window meanwhile finds the driver loading already. Held until the window is open, the connection also keeps
        /// the driver loaded: Mesa unloads it with the last connection that used it.
        /// </summary>
        public static ScreenProbe OpenChecked()
        {
            var display = Connect();
            if (display == IntPtr.Zero)
                return new ScreenProbe(IntPtr.Zero, default, DisplayStatus.NoDisplay, searchConfigs: false);
            if (!HasGlx(display))
            {
                XCloseDisplay(display);
                return new ScreenProbe(IntPtr.Zero, default, DisplayStatus.NoOpenGL, searchConfigs: false);
            }
            return Holding(display, searchConfigs: true);
        }

        /// <summary>The probe, or null without a reachable display.</summary>
        public static ScreenProbe? Open()
        {
            var display = Connect();
            return display == IntPtr.Zero ? null : Holding(display, searchConfigs: false);
        }

        private static ScreenProbe Holding(IntPtr display, bool searchConfigs)
        {
            var screen = XDefaultScreen(display);
            return new ScreenProbe(display, (XDisplayWidth(display, screen), XDisplayHeight(display, screen)), DisplayStatus.Ready, searchConfigs);
        }

        public void Dispose()
        {
            // The search uses the connection: it ends first.
            configSearch?.Wait();
            if (display != IntPtr.Zero)
                XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }

    /// <summary>A connection to the display DISPLAY names, or none (no name, no server, or no X client library).</summary>
    internal static IntPtr Connect()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return IntPtr.Zero;
        try
        {
            return XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return IntPtr.Zero;
        }
    }

    /// <summary>Closes a connection from <see cref="Connect"/>.</summary>
    internal static void Disconnect(IntPtr display) => XCloseDisplay(display);

    /// <summary>
    /// The window size to ask for: the wish, made to fit the screen. X servers refuse (and take the process
    /// with them) windows far larger than their screen, so a size beyond it is cut down with a warning.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, (int Width, int Height)? screen, DevLog log)
    {
        var w = Math.Max(320, width);
        var h = Math.Max(240, height);
        if (screen is not { } s || s.Width <= 0 || s.Height <= 0 || (w <= s.Width && h <= s.Height))
            return (w, h);
        var fitted = (Math.Min(w, Math.Max(320, s.Width)), Math.Min(h, Math.Max(240, s.Height)));
        log.Warning($"Window size {w} x {h} does not fit the display ({s.Width} x {s.Height}); opening {fitted.Item1} x {fitted.Item2}.");
        return fitted;
    }

    /// <summary>The one line to print for a status other than <see cref="DisplayStatus.Ready"/>.</summary>
    public static string Message(DisplayStatus status) => status == DisplayStatus.NoOpenGL ? NoOpenGLMessage : NoDisplayMessage;

    private static bool HasGlx(IntPtr display)
    {
        try
        {
            return glXQueryExtension(display, out _, out _) != 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static bool HasFramebufferConfig(IntPtr display)
    {
        try
        {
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

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXChooseFBConfig(IntPtr display, int screen, int[] attributes, out int count);
}
