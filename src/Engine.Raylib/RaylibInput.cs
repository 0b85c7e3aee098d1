using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Mouse and keyboard of the raylib window as engine input: positions flipped to a bottom-left origin,
/// the left button held as touch 0, the wheel as a two-finger pinch (<see cref="WheelPinch"/>). A press too short
/// for raylib to see (both edges between two frames) is held for one frame (<see cref="ShortPresses"/>): keys from
/// raylib's queue of presses, mouse buttons from the X server's raw events when there is one. The first gamepad
/// comes from raylib's gamepad API (<see cref="PadMap"/>).
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly DevLog? inputLog;
    private readonly RawButtons? rawButtons;
    private readonly ShortPresses shortButtons = new(3);
    private readonly ShortPresses shortKeys = new(KeyMap.All.Count);
    private readonly bool[] lastButtons = new bool[3];
    private readonly HashSet<Key> lastKeys = new();

    /// <param name="inputLog">When set, presses and releases are written there (for end-to-end checks).</param>
    /// <param name="rawButtons">The X server's own record of the mouse buttons, if there is one; the caller owns it.</param>
    public RaylibInput(DevLog? inputLog = null, RawButtons? rawButtons = null)
    {
        this.inputLog = inputLog;
        this.rawButtons = rawButtons;
    }

    public WheelPinch Pinch { get; } = new();

    public void Poll(InputFrame frame)
    {
        var height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        var pointer = new Vector2(mouse.X, height - mouse.Y);
        frame.PointerPosition = pointer;
        if (Raylib.IsFileDropped())
            ReadDroppedFiles(frame.DroppedFiles);
        // raylib queues typed characters as Unicode code points, the keyboard layout applied.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is >= 0x20 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF) && !char.IsControl((char)Math.Min(c, 0xFFFF)))
                frame.Typed.Append(char.ConvertFromUtf32(c));
        }
        // Raw events are the whole display's: they count only while this window has the focus and the pointer.
        rawButtons?.Drain(Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen() ? shortButtons : null);
        frame.ButtonsHeld[0] = shortButtons.Held(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        frame.ButtonsHeld[1] = shortButtons.Held(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        frame.ButtonsHeld[2] = shortButtons.Held(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        // raylib queues each key press of its latest read, even one released within it.
        for (var pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
        {
            var i = KeyMap.IndexOf((KeyboardKey)pressed);
            if (i >= 0)
            {
                shortKeys.RawPress(i);
                shortKeys.RawRelease(i);
            }
        }
        for (var i = 0; i < KeyMap.All.Count; i++)
        {
            var (key, raylibKey) = KeyMap.All[i];
            if (shortKeys.Held(i, Raylib.IsKeyDown(raylibKey)))
                frame.KeysHeld.Add(key);
        }
        var wheel = Raylib.GetMouseWheelMove();
        frame.Wheel = wheel;

        PadMap.Read(frame.Pad);

        Pinch.Apply(wheel, pointer, frame);
        if (frame.ButtonsHeld[0] && !Pinch.IsActive)
            frame.Touches.Add(new TouchPoint(0, pointer));

        if (inputLog is not null)
            LogChanges(frame);
    }

    private void LogChanges(InputFrame frame)
    {
        for (var b = 0; b < 3; b++)
        {
            if (frame.ButtonsHeld[b] != lastButtons[b])
            {
                var p = frame.PointerPosition;
                inputLog!.Info($"Input: button {b} {(frame.ButtonsHeld[b] ? "down" : "up")} at ({p.X:0}, {p.Y:0})");
                lastButtons[b] = frame.ButtonsHeld[b];
            }
        }
        foreach (var key in frame.KeysHeld)
        {
            if (lastKeys.Add(key))
                inputLog!.Info($"Input: key {key} down");
        }
        lastKeys.RemoveWhere(k =>
        {
            if (frame.KeysHeld.Contains(k))
                return false;
            inputLog!.Info($"Input: key {k} up");
            return true;
        });
    }

    private static unsafe void ReadDroppedFiles(List<string> into)
    {
        var files = Raylib.LoadDroppedFiles();
        try
        {
            for (var i = 0; i < files.Count; i++)
            {
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)files.Paths[i]) is { Length: > 0 } path)
                    into.Add(path);
            }
        }
        finally
        {
            Raylib.UnloadDroppedFiles(files);
        }
    }
}
