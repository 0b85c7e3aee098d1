using System.Runtime.InteropServices;

namespace EndToEnd.Tests;

/// <summary>
/// Asks a window to close the way a window manager's close button does (WM_DELETE_WINDOW), which xdotool of this
/// vintage cannot: its windowclose destroys the window under the application's feet.
/// </summary>
public static partial class X11Window
{
    private const int ClientMessage = 33;

    /// <param name="authFile">The Xauthority file of the server (xvfb-run makes one); .NET cannot hand it to Xlib through the environment.</param>
    public static void RequestClose(string display, string? authFile, ulong window)
    {
        if (authFile is not null && ReadCookie(authFile) is { } cookie)
            XSetAuthorization("MIT-MAGIC-COOKIE-1", 18, cookie, cookie.Length);
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero)
            throw new InvalidOperationException($"cannot open X display {display}");
        try
        {
            var protocols = XInternAtom(d, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(d, "WM_DELETE_WINDOW", 0);
            // XClientMessageEvent on LP64: type, serial, send_event, display, window, message_type, format, data.l[5].
            var ev = new long[24];
            ev[0] = ClientMessage;
            ev[2] = 1;
            ev[3] = d;
            ev[4] = (long)window;
            ev[5] = (long)protocols;
            ev[6] = 32;
            ev[7] = (long)delete;
            XSendEvent(d, window, 0, 0, ev);
            XFlush(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    // Xauthority entries: family (2 bytes), then address, display number, auth name and data, each length-prefixed.
    private static byte[]? ReadCookie(string authFile)
    {
        var data = File.ReadAllBytes(authFile);
        var at = 0;
        while (at + 2 <= data.Length)
        {
            at += 2;
            var fields = new byte[4][];
            for (var f = 0; f < 4; f++)
            {
                if (at + 2 > data.Length)
                    return null;
                var len = (data[at] << 8) | data[at + 1];
                at += 2;
                if (at + len > data.Length)
                    return null;
                fields[f] = data[at..(at + len)];
                at += len;
            }
            if (System.Text.Encoding.ASCII.GetString(fields[2]) == "MIT-MAGIC-COOKIE-1")
                return fields[3];
        }
        return null;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial void XSetAuthorization(string name, int nameLength, byte[] data, int dataLength);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, ulong window, int propagate, long mask, long[] ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);
}
