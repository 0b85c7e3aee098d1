using System.Runtime.InteropServices;

namespace EndToEnd.Tests;

/// <summary>
/// Asks a window to close the way a window manager's close button does (WM_DELETE_WINDOW), which xdotool of this
/// vintage cannot: its windowclose destroys the window under the application's feet. Reads what the X server
/// shows of a window, as another client sees it.
/// </summary>
public static unsafe partial class X11Window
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

    /// <summary>
    /// The distinct colours (sampled every eighth pixel) the X server holds for the window now: what is on screen,
    /// not what the application last drew into its own buffers.
    /// </summary>
    public static int ShownColours(string display, string? authFile, ulong window, int width, int height) =>
        Shown(display, authFile, window, width, height, 8).Distinct().Count();

    /// <summary>The pixels the X server holds for the window now, every <paramref name="step"/>th in each direction, row by row.</summary>
    public static ulong[] Shown(string display, string? authFile, ulong window, int width, int height, int step)
    {
        if (authFile is not null && ReadCookie(authFile) is { } cookie)
            XSetAuthorization("MIT-MAGIC-COOKIE-1", 18, cookie, cookie.Length);
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero)
            throw new InvalidOperationException($"cannot open X display {display}");
        try
        {
            const int ZPixmap = 2;
            var image = XGetImage(d, window, 0, 0, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
            if (image == IntPtr.Zero)
                throw new InvalidOperationException("XGetImage failed");
            try
            {
                var pixels = new List<ulong>();
                for (var y = 0; y < height; y += step)
                {
                    for (var x = 0; x < width; x += step)
                        pixels.Add(XGetPixel(image, x, y));
                }
                return [.. pixels];
            }
            finally
            {
                XDestroyImage(image);
            }
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    // XDestroyImage and XGetPixel are macros over the image's own function table (create_image, destroy_image,
    // get_pixel, ...), which follows the fixed fields (LP64 offsets).
    private static void XDestroyImage(IntPtr image) => ((delegate* unmanaged<IntPtr, int>)*(IntPtr*)(image + ImageFunctions + IntPtr.Size))(image);

    private static ulong XGetPixel(IntPtr image, int x, int y) => ((delegate* unmanaged<IntPtr, int, int, ulong>)*(IntPtr*)(image + ImageFunctions + (2 * IntPtr.Size)))(image, x, y);

    // XImage: width, height, xoffset, format (4 ints), data (pointer), byte_order, bitmap_unit, bitmap_bit_order,
    // bitmap_pad, depth, bytes_per_line, bits_per_pixel (7 ints, padded to 8), red/green/blue masks (3 longs),
    // obdata (pointer), then the function table.
    private const int ImageFunctions = 16 + 8 + 32 + 24 + 8;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XGetImage(IntPtr display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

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
