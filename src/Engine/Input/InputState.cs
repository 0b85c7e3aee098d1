using System.Numerics;
using Engine.Scenes;

namespace Engine.Input;

/// <summary>What a host's input source reports for one frame: held state only; edges are derived.</summary>
public sealed class InputFrame
{
    public Vector2 PointerPosition { get; set; }

    /// <summary>Pointer buttons held (0 left, 1 right, 2 middle).</summary>
    public bool[] ButtonsHeld { get; } = new bool[3];

    public HashSet<Key> KeysHeld { get; } = new();

    /// <summary>Fingers down, each with a stable id.</summary>
    public List<TouchPoint> Touches { get; } = new();

    /// <summary>Wheel steps this frame (positive away from the user).</summary>
    public float Wheel { get; set; }

    /// <summary>The first gamepad; <see cref="PadFrame.Connected"/> stays false when there is none.</summary>
    public PadFrame Pad { get; } = new();

    /// <summary>Paths of files dropped on the window since the last frame, as the system gave them.</summary>
    public List<string> DroppedFiles { get; } = new();

    /// <summary>Characters typed since the last frame, in order (the keyboard layout applied; no control characters).</summary>
    public System.Text.StringBuilder Typed { get; } = new();

    internal void Clear()
    {
        DroppedFiles.Clear();
        Typed.Clear();
        Array.Clear(ButtonsHeld);
        KeysHeld.Clear();
        Touches.Clear();
        Wheel = 0f;
        Pad.Clear();
    }
}

/// <summary>A host's input: the window's mouse and keyboard, or a test's script.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with the state held now. Called once at the start of every frame.</summary>
    void Poll(InputFrame frame);
}

/// <summary>Sees each frame's input before the game does and may take part of it (an overlay drawn above the game).</summary>
public interface IInputInterceptor
{
    /// <summary>Called once a frame right after the source is polled; what it clears from <paramref name="frame"/> the game never sees.</summary>
    void Intercept(InputFrame frame);
}

/// <summary>
/// Input as the game reads it: the primary pointer, touches with phases, the "Mouse X"/"Mouse Y" axes, keys and the
/// first gamepad. Screen positions are pixels with the origin at the bottom-left. The pad's B and Start buttons
/// count as the back key (<see cref="Key.Escape"/>), so every screen's way back works from the pad too.
/// </summary>
public sealed class InputState
{
    private readonly InputFrame current = new();
    private readonly bool[] previousButtons = new bool[3];
    private readonly HashSet<Key> previousKeys = new();
    private readonly PadFrame previousPad = new();
    private readonly Dictionary<int, Vector2> previousTouches = new();
    private readonly List<Touch> touches = new();
    private readonly HashSet<int> seenFingers = new();

    // The frame in which each held key's press began, and for keys released this frame, when their press began.
    private readonly Dictionary<Key, long> pressFrames = new();
    private readonly Dictionary<Key, long> releasedPressFrames = new();
    private long frame;
    private Vector2 previousPointer;
    private bool hasPrevious;

    public InputState(IInputSource source)
    {
        Source = source;
    }

    public IInputSource Source { get; set; }

    /// <summary>Takes input meant for something above the game (the ad overlay) before edges are derived.</summary>
    public IInputInterceptor? Interceptor { get; set; }

    /// <summary>Pointer-axis units per pixel of movement.</summary>
    public float AxisSensitivity { get; set; } = 0.1f;

    public Vector2 MousePosition => current.PointerPosition;

    public Vector2 MouseDelta { get; private set; }

    public float MouseWheel => current.Wheel;

    /// <summary>Files dropped on the window this frame (paths from outside: treat what they name as untrusted).</summary>
    public IReadOnlyList<string> DroppedFiles => current.DroppedFiles;

    /// <summary>Text typed this frame (for text fields); empty most frames.</summary>
    public string TypedText => current.Typed.Length == 0 ? "" : current.Typed.ToString();

    public int TouchCount => touches.Count;

    public IReadOnlyList<Touch> Touches => touches;

    public bool AnyKeyDown { get; private set; }

    public Touch GetTouch(int index) => touches[index];

    /// <summary>A gamepad is connected (the first one; others are not read).</summary>
    public bool PadConnected => current.Pad.Connected;

    /// <summary>The pad's left stick, -1..1 each way, Y up; zero without a pad.</summary>
    public Vector2 PadLeftStick => current.Pad.LeftStick;

    /// <summary>The pad's right stick, -1..1 each way, Y up; zero without a pad.</summary>
    public Vector2 PadRightStick => current.Pad.RightStick;

    /// <summary>The pad's left trigger, 0 released to 1 fully pressed.</summary>
    public float PadLeftTrigger => current.Pad.LeftTrigger;

    /// <summary>The pad's right trigger, 0 released to 1 fully pressed.</summary>
    public float PadRightTrigger => current.Pad.RightTrigger;

    /// <summary>Held this frame.</summary>
    public bool GetPadButton(PadButton button) => current.Pad.ButtonsHeld.Contains(button);

    /// <summary>Pressed this frame.</summary>
    public bool GetPadButtonDown(PadButton button) => current.Pad.ButtonsHeld.Contains(button) && !previousPad.ButtonsHeld.Contains(button);

    /// <summary>Released this frame.</summary>
    public bool GetPadButtonUp(PadButton button) => !current.Pad.ButtonsHeld.Contains(button) && previousPad.ButtonsHeld.Contains(button);

    /// <summary>Held this frame.</summary>
    public bool GetMouseButton(int button) => InRange(button) && current.ButtonsHeld[button];

    /// <summary>Pressed this frame.</summary>
    public bool GetMouseButtonDown(int button) => InRange(button) && current.ButtonsHeld[button] && !previousButtons[button];

    /// <summary>Released this frame.</summary>
    public bool GetMouseButtonUp(int button) => InRange(button) && !current.ButtonsHeld[button] && previousButtons[button];

    public bool GetKey(Key key) => current.KeysHeld.Contains(key);

    public bool GetKeyDown(Key key) => current.KeysHeld.Contains(key) && !previousKeys.Contains(key);

    public bool GetKeyUp(Key key) => !current.KeysHeld.Contains(key) && previousKeys.Contains(key);

    /// <summary>
    /// Released this frame, and pressed while <paramref name="scene"/> was loaded: a release belongs to the scene that
    /// saw its press, so a press that made the previous screen load this one is no action here. Null: any release.
    /// </summary>
    public bool GetKeyUp(Key key, Scene? scene) =>
        GetKeyUp(key) && (scene is null || (releasedPressFrames.TryGetValue(key, out var pressed) && pressed >= scene.LoadedFrame));

    /// <summary>The frame in which the key's press began: held now or released this frame; -1 otherwise.</summary>
    public long KeyPressFrame(Key key) =>
        pressFrames.TryGetValue(key, out var held) ? held : releasedPressFrames.TryGetValue(key, out var released) ? released : -1;

    /// <summary>"Mouse X" and "Mouse Y": pointer movement this frame (Y up) times the sensitivity; unknown names read 0.</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => MouseDelta.X * AxisSensitivity,
        "Mouse Y" => MouseDelta.Y * AxisSensitivity,
        "Mouse ScrollWheel" => current.Wheel * 0.1f,
        _ => 0f,
    };

    internal void BeginFrame(long frame)
    {
        this.frame = frame;
        Array.Copy(current.ButtonsHeld, previousButtons, previousButtons.Length);
        previousKeys.Clear();
        previousKeys.UnionWith(current.KeysHeld);
        previousTouches.Clear();
        foreach (var t in touches)
        {
            if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                previousTouches[t.FingerId] = t.Position;
        }
        previousPointer = current.PointerPosition;
        current.Pad.CopyTo(previousPad);

        current.Clear();
        Source.Poll(current);
        if (current.Pad.ButtonsHeld.Contains(PadButton.B) || current.Pad.ButtonsHeld.Contains(PadButton.Start))
            current.KeysHeld.Add(Key.Escape);
        Interceptor?.Intercept(current);

        TrackKeyPresses();

        MouseDelta = hasPrevious ? current.PointerPosition - previousPointer : Vector2.Zero;
        hasPrevious = true;
        AnyKeyDown = !current.KeysHeld.IsSubsetOf(previousKeys) || GetMouseButtonDown(0) || GetMouseButtonDown(1) || GetMouseButtonDown(2)
            || !current.Pad.ButtonsHeld.IsSubsetOf(previousPad.ButtonsHeld);

        touches.Clear();
        var seen = seenFingers;
        seen.Clear();
        foreach (var p in current.Touches)
        {
            seen.Add(p.FingerId);
            if (previousTouches.TryGetValue(p.FingerId, out var before))
            {
                var delta = p.Position - before;
                touches.Add(new Touch(p.FingerId, p.Position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else
            {
                touches.Add(new Touch(p.FingerId, p.Position, Vector2.Zero, TouchPhase.Began));
            }
        }
        foreach (var (id, pos) in previousTouches)
        {
            if (!seen.Contains(id))
                touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Ended));
        }
    }

    private void TrackKeyPresses()
    {
        releasedPressFrames.Clear();
        foreach (var key in previousKeys)
        {
            if (current.KeysHeld.Contains(key))
                continue;
            releasedPressFrames[key] = pressFrames.TryGetValue(key, out var pressed) ? pressed : frame;
            pressFrames.Remove(key);
        }
        foreach (var key in current.KeysHeld)
            pressFrames.TryAdd(key, frame);
    }

    private static bool InRange(int button) => button is >= 0 and < 3;
}
