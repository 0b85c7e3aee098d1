using System.Numerics;
using Engine.Desktop;
using Engine.Input;

namespace EndToEnd.Tests;

/// <summary>The mouse wheel as a two-finger pinch, fed frame by frame as the window's input source does.</summary>
public sealed class WheelPinchTests
{
    private static readonly Vector2 Pointer = new(500, 300);

    [Theory]
    [InlineData(1f, 40f)]
    [InlineData(-2f, -80f)]
    [InlineData(3f, 120f)]
    public void Wheel_steps_spread_the_fingers_by_the_set_pixels(float steps, float change)
    {
        var pinch = new WheelPinch { PixelsPerStep = 40f, StartSpread = 200f };
        var first = Frame(pinch, steps);
        Assert.Equal(2, first.Touches.Count);
        Assert.Equal(200f, Spread(first), 3);
        Assert.Equal(Pointer, (first.Touches[0].Position + first.Touches[1].Position) / 2f);

        var second = Frame(pinch, 0f);
        Assert.Equal(200f + change, Spread(second), 3);
    }

    [Fact]
    public void Fingers_lift_after_the_wheel_rests_and_come_back_on_the_next_step()
    {
        var pinch = new WheelPinch();
        Frame(pinch, 1f);
        var frames = 0;
        while (Frame(pinch, 0f).Touches.Count == 2)
            frames++;
        Assert.InRange(frames, 1, 5);
        Assert.False(pinch.IsActive);
        Assert.Equal(2, Frame(pinch, -1f).Touches.Count);
    }

    [Fact]
    public void Spread_never_collapses_below_two_pixels()
    {
        var pinch = new WheelPinch { PixelsPerStep = 100f, StartSpread = 50f };
        Frame(pinch, -5f);
        Assert.True(Spread(Frame(pinch, 0f)) >= 2f);
    }

    [Fact]
    public void Every_engine_key_reads_a_raylib_key_once()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToList();
        Assert.All(keys, k => Assert.NotEqual(Raylib_cs.KeyboardKey.Null, KeyMap.ToRaylib(k)));
        Assert.Equal(KeyMap.All.Count, KeyMap.All.Select(p => p.Raylib).Distinct().Count());
    }

    private static InputFrame Frame(WheelPinch pinch, float wheel)
    {
        var frame = new InputFrame();
        pinch.Apply(wheel, Pointer, frame);
        return frame;
    }

    private static float Spread(InputFrame frame) => Vector2.Distance(frame.Touches[0].Position, frame.Touches[1].Position);
}

/// <summary>One wheel notch zooms the match camera by at most a twentieth of its range.</summary>
public sealed class WheelNotchTests
{
    [Fact]
    public void One_notch_moves_the_match_camera_at_most_a_twentieth_of_its_zoom_range()
    {
        var perNotch = new Engine.Desktop.WindowOptions().PinchPixelsPerStep * MathF.Abs(CameraNav.PinchRate);
        Assert.True(perNotch <= (GameScene.CameraMaxDistance - GameScene.CameraMinDistance) / 20f + 1e-4f, $"one notch moves {perNotch}");
    }
}
