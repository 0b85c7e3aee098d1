using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Input for the headless host and tests: set what is held, step a frame, change it, step again.
/// Pressing and releasing are edges the engine derives between frames, so a click takes two frames.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly bool[] buttons = new bool[3];
    private readonly HashSet<Key> keys = new();
    private readonly Dictionary<int, Vector2> touches = new();
    private readonly PadFrame pad = new();
    private readonly List<string> dropped = new();
    private float wheel;

    public Vector2 PointerPosition { get; set; }

    /// <summary>Mirror button 0 as touch 0, as the desktop host does.</summary>
    public bool PointerIsTouch { get; set; } = true;

    public void MovePointer(Vector2 position) => PointerPosition = position;

    public void PressButton(int button = 0) => buttons[button] = true;

    public void ReleaseButton(int button = 0) => buttons[button] = false;

    public void PressKey(Key key) => keys.Add(key);

    public void ReleaseKey(Key key) => keys.Remove(key);

    public void SetTouch(int fingerId, Vector2 position) => touches[fingerId] = position;

    public void LiftTouch(int fingerId) => touches.Remove(fingerId);

    /// <summary>Plugs the scripted gamepad in (pressing a pad button does it too) or pulls it out.</summary>
    public void ConnectPad(bool connected = true)
    {
        pad.Connected = connected;
        if (!connected)
        {
            pad.ButtonsHeld.Clear();
            pad.LeftStick = pad.RightStick = Vector2.Zero;
            pad.LeftTrigger = pad.RightTrigger = 0f;
        }
    }

    public void PressPadButton(PadButton button)
    {
        pad.Connected = true;
        pad.ButtonsHeld.Add(button);
    }

    public void ReleasePadButton(PadButton button) => pad.ButtonsHeld.Remove(button);

    /// <summary>Holds a stick at <paramref name="value"/> (-1..1 each way, Y up) until it is set again.</summary>
    public void SetPadStick(bool left, Vector2 value)
    {
        pad.Connected = true;
        var clamped = Vector2.Clamp(value, -Vector2.One, Vector2.One);
        if (left)
            pad.LeftStick = clamped;
        else
            pad.RightStick = clamped;
    }

    /// <summary>Holds the triggers (0..1) until they are set again.</summary>
    public void SetPadTriggers(float left, float right)
    {
        pad.Connected = true;
        pad.LeftTrigger = Math.Clamp(left, 0f, 1f);
        pad.RightTrigger = Math.Clamp(right, 0f, 1f);
    }

    /// <summary>Wheel steps for the next frame only.</summary>
    public void ScrollWheel(float steps) => wheel += steps;

    /// <summary>A file dropped on the window: reported in the next frame only.</summary>
    public void DropFile(string path) => dropped.Add(path);

    private readonly System.Text.StringBuilder typed = new();

    /// <summary>Types <paramref name="text"/>: it arrives as the next frame's typed text.</summary>
    public void Type(string text) => typed.Append(text);

    public void Poll(InputFrame frame)
    {
        frame.PointerPosition = PointerPosition;
        Array.Copy(buttons, frame.ButtonsHeld, buttons.Length);
        frame.KeysHeld.UnionWith(keys);
        if (PointerIsTouch && buttons[0] && !touches.ContainsKey(0))
            frame.Touches.Add(new TouchPoint(0, PointerPosition));
        foreach (var (id, pos) in touches)
            frame.Touches.Add(new TouchPoint(id, pos));
        frame.Wheel = wheel;
        frame.DroppedFiles.AddRange(dropped);
        dropped.Clear();
        frame.Typed.Append(typed);
        typed.Clear();
        wheel = 0f;
        pad.CopyTo(frame.Pad);
    }
}
