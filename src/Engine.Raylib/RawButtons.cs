using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The mouse buttons' presses and releases as the X server reports them, on a connection of its own (XInput 2.2
/// raw events on the root window, which reach every client that asks, beside the window's own events). They
/// give <see cref="ShortPresses"/> the presses raylib misses.
/// </summary>
/// <remarks>Main thread only, like the window.</remarks>
public sealed unsafe partial class RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;

    // XEvent is a union of 24 longs; the generic event cookie and the raw event are read at their x86-64 offsets.
    private const int EventSize = 192;
    private const int CookieExtension = 32;
    private const int CookieEventType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly int opcode;
    private IntPtr display;

    private RawButtons(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>
    /// A listener on the display DISPLAY names, or null where there is none to be had: not X11, no server, no
    /// XInput 2.2 (before it, raw events stopped while another client held the pointer, as the window does
    /// from each press to its release).
    /// </summary>
    public static RawButtons? Open()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()))
            return null;
        var display = DisplayCheck.Connect();
        if (display == IntPtr.Zero)
            return null;
        try
        {
            if (Select(display, out var opcode))
                return new RawButtons(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libXi: the window's own events are all there is.
        }
        DisplayCheck.Disconnect(display);
        return null;
    }

    private static bool Select(IntPtr display, out int opcode)
    {
        if (XQueryExtension(display, "XInputExtension", out opcode, out _, out _) == 0)
            return false;
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 2))
            return false;
        var bits = stackalloc byte[3];
        bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
        var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 3, Mask = (IntPtr)bits };
        if (XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1) != 0)
            return false;
        XFlush(display);
        return true;
    }

    /// <summary>
    /// Hands every press and release since the last call to <paramref name="buttons"/>, in order, by the engine's
    /// button index (0 left, 1 right, 2 middle; the wheel and other buttons are skipped). Null drops them.
    /// </summary>
    public void Drain(ShortPresses? buttons)
    {
        if (display == IntPtr.Zero)
            return;
        var ev = stackalloc byte[EventSize];
        while (XPending(display) > 0)
        {
            XNextEvent(display, (IntPtr)ev);
            if (*(int*)ev != GenericEvent || XGetEventData(display, (IntPtr)ev) == 0)
                continue;
            try
            {
                if (*(int*)(ev + CookieExtension) != opcode)
                    continue;
                var type = *(int*)(ev + CookieEventType);
                var index = ButtonIndex(*(int*)(*(IntPtr*)(ev + CookieData) + RawDetail));
                if (index < 0)
                    continue;
                if (type == RawButtonPress)
                    buttons?.RawPress(index);
                else if (type == RawButtonRelease)
                    buttons?.RawRelease(index);
            }
            finally
            {
                XFreeEventData(display, (IntPtr)ev);
            }
        }
    }

    /// <summary>The engine's index for an X button number (1 left, 2 middle, 3 right; 4 and up are the wheel).</summary>
    public static int ButtonIndex(int xButton) => xButton switch
    {
        1 => 0,
        3 => 1,
        2 => 2,
        _ => -1,
    };

    public void Dispose()
    {
        if (display != IntPtr.Zero)
            DisplayCheck.Disconnect(display);
        display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, IntPtr ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, ref EventMask masks, int count);
}
