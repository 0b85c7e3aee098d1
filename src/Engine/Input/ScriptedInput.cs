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

    /// <summary>Wheel steps for the next frame only.</summary>
    public void ScrollWheel(float steps) => wheel += steps;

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
        wheel = 0f;
    }
}
