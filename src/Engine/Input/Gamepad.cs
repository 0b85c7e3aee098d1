using System.Numerics;

namespace Engine.Input;

/// <summary>Gamepad buttons by their place on a standard pad (A at the bottom of the right face, B to its right).</summary>
public enum PadButton
{
    None = 0,
    A,
    B,
    X,
    Y,
    LeftShoulder,
    RightShoulder,
    Back,
    Start,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftStick,
    RightStick,
}

/// <summary>The first gamepad's state as a source reports it for one frame. Sticks run -1..1 with Y up; triggers 0..1.</summary>
public sealed class PadFrame
{
    public bool Connected { get; set; }

    public HashSet<PadButton> ButtonsHeld { get; } = new();

    public Vector2 LeftStick { get; set; }

    public Vector2 RightStick { get; set; }

    public float LeftTrigger { get; set; }

    public float RightTrigger { get; set; }

    internal void Clear()
    {
        Connected = false;
        ButtonsHeld.Clear();
        LeftStick = Vector2.Zero;
        RightStick = Vector2.Zero;
        LeftTrigger = 0f;
        RightTrigger = 0f;
    }

    internal void CopyTo(PadFrame other)
    {
        other.Connected = Connected;
        other.ButtonsHeld.Clear();
        other.ButtonsHeld.UnionWith(ButtonsHeld);
        other.LeftStick = LeftStick;
        other.RightStick = RightStick;
        other.LeftTrigger = LeftTrigger;
        other.RightTrigger = RightTrigger;
    }
}
