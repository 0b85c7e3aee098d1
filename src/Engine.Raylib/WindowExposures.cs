using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Tells when the X server lost part of the window's picture (it was uncovered, mapped again or resized), on a
/// connection of its own that asks for the window's expose events beside the window's own connection. A host that
/// leaves unchanged frames undrawn draws again when told.
/// </summary>
/// <remarks>Main thread only, like the window.</remarks>
public sealed unsafe partial class WindowExposures : IDisposable
{
    private const int Expose = 12;
    private const long ExposureMask = 1L << 15;
    private const int EventSize = 192;
    private const IntPtr Cardinal = 6;

    private IntPtr display;

    private WindowExposures(IntPtr display)
    {
        this.display = display;
    }

    /// <summary>
    /// A listener on the windows this process shows on the display DISPLAY names (found by their _NET_WM_PID), or
    /// null where there is none to be had: not X11, no server, no such window.
    /// </summary>
    public static WindowExposures? Open()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()))
            return null;
        var display = DisplayCheck.Connect();
        if (display == IntPtr.Zero)
            return null;
        try
        {
            var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
            var found = 0;
            if (pidAtom != IntPtr.Zero)
            {
                // Another client's window may go while it is looked at; Xlib's default answer to that error is to
                // end the process, so errors are ignored for the search (synced, so none arrives later).
                var previous = XSetErrorHandler(&IgnoreError);
                try
                {
                    found = SelectOwn(display, XDefaultRootWindow(display), pidAtom, Environment.ProcessId, depth: 0);
                    XSync(display, 0);
                }
                finally
                {
                    XSetErrorHandler(previous);
                }
            }
            if (found > 0)
            {
                XFlush(display);
                return new WindowExposures(display);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X client library: nothing to listen on.
        }
        DisplayCheck.Disconnect(display);
        return null;
    }

    /// <summary>True when some of the window was exposed since the last call.</summary>
    public bool Drain()
    {
        if (display == IntPtr.Zero)
            return false;
        var exposed = false;
        var ev = stackalloc byte[EventSize];
        while (XPending(display) > 0)
        {
            XNextEvent(display, (IntPtr)ev);
            exposed |= *(int*)ev == Expose;
        }
        return exposed;
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero)
            DisplayCheck.Disconnect(display);
        display = IntPtr.Zero;
    }

    // Window managers put a client's window inside a frame of their own, so the search goes a few levels down.
    private static int SelectOwn(IntPtr display, IntPtr window, IntPtr pidAtom, int pid, int depth)
    {
        if (depth > 0 && PidOf(display, window, pidAtom) == pid)
        {
            XSelectInput(display, window, (IntPtr)ExposureMask);
            return 1;
        }
        if (depth >= 3 || XQueryTree(display, window, out _, out _, out var children, out var count) == 0)
            return 0;
        var found = 0;
        try
        {
            for (var i = 0; i < count; i++)
                found += SelectOwn(display, ((IntPtr*)children)[i], pidAtom, pid, depth + 1);
        }
        finally
        {
            if (children != IntPtr.Zero)
                XFree(children);
        }
        return found;
    }

    private static long PidOf(IntPtr display, IntPtr window, IntPtr pidAtom)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, Cardinal, out _, out var format, out var items, out _, out var data) != 0)
            return -1;
        try
        {
            return data != IntPtr.Zero && format == 32 && items == 1 ? *(long*)data : -1;
        }
        finally
        {
            if (data != IntPtr.Zero)
                XFree(data);
        }
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, nint offset, nint length, int delete, IntPtr type, out IntPtr actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSelectInput(IntPtr display, IntPtr window, IntPtr mask);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, IntPtr ev);
}
