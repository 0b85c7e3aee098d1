using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Mouse and keyboard of the raylib window as engine input: positions flipped to a bottom-left origin,
/// the left button held as touch 0, the wheel as a two-finger pinch (<see cref="WheelPinch"/>).
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly DevLog? inputLog;
    private readonly bool[] lastButtons = new bool[3];
    private readonly HashSet<Key> lastKeys = new();

    /// <param name="inputLog">When set, presses and releases are written there (for end-to-end checks).</param>
    public RaylibInput(DevLog? inputLog = null)
    {
        this.inputLog = inputLog;
    }

    public WheelPinch Pinch { get; } = new();

    public void Poll(InputFrame frame)
    {
        var height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        var pointer = new Vector2(mouse.X, height - mouse.Y);
        frame.PointerPosition = pointer;
        frame.ButtonsHeld[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.ButtonsHeld[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        frame.ButtonsHeld[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        foreach (var (key, raylibKey) in KeyMap.All)
        {
            if (Raylib.IsKeyDown(raylibKey))
                frame.KeysHeld.Add(key);
        }
        var wheel = Raylib.GetMouseWheelMove();
        frame.Wheel = wheel;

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
}
