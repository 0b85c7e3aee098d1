using System.Numerics;
using Engine.Input;

namespace Engine.Desktop;

/// <summary>
/// Turns mouse-wheel steps into a two-finger pinch around the pointer, so code written for touch zoom works
/// with a mouse: the fingers go down on the first step, spread apart (wheel away from the user) or together by
/// <see cref="PixelsPerStep"/> per step on the following frames, and lift after a few quiet frames.
/// </summary>
public sealed class WheelPinch
{
    public const int FirstFingerId = 10;
    private const int QuietFramesBeforeLift = 3;
    private float pending;
    private int quietFrames;

    /// <summary>Change of the distance between the virtual fingers per wheel step.</summary>
    public float PixelsPerStep { get; set; } = 40f;

    /// <summary>Distance between the fingers when they go down.</summary>
    public float StartSpread { get; set; } = 200f;

    public bool IsActive { get; private set; }

    public float Spread { get; private set; }

    /// <summary>Adds this frame's wheel steps and writes the virtual fingers, if any, into <paramref name="frame"/>.</summary>
    public void Apply(float wheelSteps, Vector2 pointer, InputFrame frame)
    {
        if (wheelSteps != 0f)
        {
            pending += wheelSteps * PixelsPerStep;
            quietFrames = 0;
            if (!IsActive)
            {
                // The fingers touch down this frame; they move from the next one, so the first step is not lost.
                IsActive = true;
                Spread = StartSpread;
                Write(pointer, frame);
                return;
            }
        }
        if (!IsActive)
            return;
        if (pending != 0f)
        {
            Spread = MathF.Max(2f, Spread + pending);
            pending = 0f;
        }
        else if (++quietFrames > QuietFramesBeforeLift)
        {
            IsActive = false;
            return;
        }
        Write(pointer, frame);
    }

    private void Write(Vector2 pointer, InputFrame frame)
    {
        var half = new Vector2(Spread * 0.5f, 0f);
        frame.Touches.Add(new TouchPoint(FirstFingerId, pointer - half));
        frame.Touches.Add(new TouchPoint(FirstFingerId + 1, pointer + half));
    }
}
