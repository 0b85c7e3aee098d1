using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenTimingTests
{
    [Fact]
    public void Move_stepped_frame_by_frame_lands_exactly_on_its_end_in_the_last_frame()
    {
        using var w = new TestWorld();
        var obj = w.Runtime.CreateObject("block");
        obj.Transform.Position = new Vector3(0.1f, 0.2f, 0.3f);
        var to = new Vector3(1.7f, -2.3f, 3.9f);
        var tween = w.Runtime.Tweens.Move(obj.Transform, to, 0.5f); // 30 frames of 1/60 s

        w.Step(15);
        var half = obj.Transform.Position;
        Assert.Equal(0.9f, half.X, 4);
        Assert.Equal(-1.05f, half.Y, 4);
        w.Step(14);
        Assert.NotEqual(to, obj.Transform.Position);
        Assert.True(tween.IsPlaying);
        w.Step();
        Assert.Equal(to, obj.Transform.Position);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsComplete);
        Assert.Equal(0, w.Runtime.Tweens.Count);
    }

    [Fact]
    public void A_tween_started_inside_a_frame_takes_its_first_step_in_the_next_frame()
    {
        using var w = new TestWorld();
        var obj = w.Runtime.CreateObject("mover");
        var starter = obj.AddComponent<Starter>();
        var host = w.EighthHost();

        host.Step(); // Update starts the tween; the tween phase of this frame leaves it alone
        Assert.NotNull(starter.Tween);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
        host.Run(8);
        Assert.Equal(new Vector3(10, 0, 0), obj.Transform.LocalPosition);
        Assert.True(starter.Tween.IsComplete);
    }

    [Fact]
    public void Delay_holds_the_start_and_the_start_value_is_read_when_it_ends()
    {
        using var w = new TestWorld();
        var obj = w.Runtime.CreateObject("panel");
        var starts = 0;
        var tween = w.Runtime.Tweens.MoveLocal(obj.Transform, new Vector3(0, 120, 0), 1f)
            .SetDelay(0.5f)
            .OnStart(() => starts++);
        var host = w.EighthHost();

        host.Run(3);
        Assert.Equal(0, starts);
        Assert.True(tween.IsPlaying);
        Assert.True(w.Runtime.Tweens.IsTweening(obj));
        obj.Transform.LocalPosition = new Vector3(0, 40, 0); // moved while the tween waits
        host.Step(); // the delay ends exactly here
        Assert.Equal(1, starts);
        Assert.Equal(new Vector3(0, 40, 0), obj.Transform.LocalPosition);
        host.Run(4);
        Assert.Equal(80f, obj.Transform.LocalPosition.Y, 4);
        host.Run(4);
        Assert.Equal(new Vector3(0, 120, 0), obj.Transform.LocalPosition);
        Assert.Equal(1, starts);
        Assert.True(tween.IsComplete);
    }

    [Theory]
    [InlineData(LoopType.Yoyo, 2, 8, 1f, true)] // at the turn
    [InlineData(LoopType.Yoyo, 2, 12, 0.5f, true)] // half way back
    [InlineData(LoopType.Yoyo, 2, 16, 0f, false)] // back home and done
    [InlineData(LoopType.Yoyo, 3, 24, 1f, false)] // an odd count ends at the end value
    [InlineData(LoopType.Restart, 3, 12, 0.5f, true)]
    [InlineData(LoopType.Restart, 3, 20, 0.5f, true)]
    [InlineData(LoopType.Restart, 3, 24, 1f, false)]
    [InlineData(LoopType.Yoyo, -1, 130, 0.25f, true)] // 16.25 s: forward leg
    [InlineData(LoopType.Yoyo, -1, 138, 0.75f, true)] // 17.25 s: backward leg
    [InlineData(LoopType.Restart, -1, 130, 0.25f, true)]
    [InlineData(LoopType.Restart, -1, 138, 0.25f, true)]
    public void Loops_repeat_restarting_or_ping_ponging_counted_or_endless(LoopType type, int loops, int frames, float expected, bool playing)
    {
        using var w = new TestWorld();
        var value = float.NaN;
        var completions = 0;
        var tween = w.Runtime.Tweens.Value(0f, 1f, 1f, v => value = v)
            .SetLoops(loops, type)
            .OnComplete(() => completions++);

        w.EighthHost().Run(frames);

        Assert.Equal(expected, value, 5);
        Assert.Equal(playing, tween.IsPlaying);
        Assert.Equal(playing ? 0 : 1, completions);
    }

    [Fact]
    public void Endless_ping_pong_rotation_swings_between_its_start_and_target()
    {
        using var w = new TestWorld();
        var effect = w.Runtime.CreateObject("img_BG_Effect");
        w.Runtime.Tweens.Rotate(effect.Transform, new Vector3(0, 0, 180), 5f).SetLoops(-1, LoopType.Yoyo);
        var host = w.EighthHost();

        host.Run(20); // 2.5 s
        Assert.Equal(90f, effect.Transform.EulerAngles.Z, 3);
        host.Run(20); // 5 s: the turn
        Assert.Equal(180f, effect.Transform.EulerAngles.Z, 3);
        host.Run(40); // 10 s: home again
        Assert.Equal(0f, EulerMath.WrapSigned(effect.Transform.EulerAngles.Z), 3);
        host.Run(4); // and on the way out once more
        Assert.Equal(18f, effect.Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void A_restarting_turn_to_minus_360_spins_a_full_turn_each_cycle()
    {
        using var w = new TestWorld();
        var spinner = w.Runtime.CreateObject("rTrm_loading");
        w.Runtime.Tweens.Rotate(spinner.Transform, new Vector3(0, 0, -360), 1f).SetLoops(-1, LoopType.Restart);
        var host = w.EighthHost();

        host.Run(2);
        Assert.Equal(270f, spinner.Transform.EulerAngles.Z, 3); // a quarter turn backwards
        host.Run(4);
        Assert.Equal(90f, spinner.Transform.EulerAngles.Z, 3);
        host.Run(4); // 1.25 s: second cycle, from the start again
        Assert.Equal(270f, spinner.Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void Unscaled_tweens_run_at_time_scale_zero_while_scaled_ones_stand_still()
    {
        using var w = new TestWorld();
        w.Runtime.Time.TimeScale = 0f;
        var scaled = -1f;
        var unscaled = -1f;
        var scaledTween = w.Runtime.Tweens.Value(0f, 1f, 0.5f, v => scaled = v);
        var unscaledTween = w.Runtime.Tweens.Value(0f, 1f, 0.5f, v => unscaled = v).SetUnscaled();
        var host = w.EighthHost();

        host.Run(2);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 5);
        host.Run(2);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
        Assert.True(scaledTween.IsPlaying);
        Assert.True(unscaledTween.IsComplete);

        w.Runtime.Time.TimeScale = 1f;
        host.Run(4);
        Assert.Equal(1f, scaled);
        Assert.True(scaledTween.IsComplete);
    }

    [Fact]
    public void Callbacks_run_per_step_and_completion_runs_once()
    {
        using var w = new TestWorld();
        var steps = 0;
        var completions = 0;
        var lastSeen = 0f;
        var value = 0f;
        var tween = w.Runtime.Tweens.Value(0f, 4f, 1f, v => value = v)
            .OnUpdate(() =>
            {
                steps++;
                lastSeen = value; // the value is written before the per-step callback
            })
            .OnComplete(() => completions++);
        var host = w.EighthHost();

        host.Run(20);
        tween.Kill(complete: true); // already complete: nothing more
        host.Run(2);

        Assert.Equal(8, steps);
        Assert.Equal(1, completions);
        Assert.Equal(4f, lastSeen);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_tween_without_duration_lands_on_its_end_in_its_first_step_even_when_endless(float duration)
    {
        using var w = new TestWorld();
        var value = 0f;
        var completions = 0;
        w.Runtime.Tweens.Value(0f, 3f, duration, v => value = v).SetLoops(-1).OnComplete(() => completions++);
        w.Step();
        Assert.Equal(3f, value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Eased_scale_overshoots_with_ease_out_back_and_settles_on_its_end()
    {
        using var w = new TestWorld();
        var popup = w.Runtime.CreateObject("popup");
        popup.Transform.LocalScale = Vector3.Zero;
        w.Runtime.Tweens.Scale(popup.Transform, Vector3.One, 0.5f).SetEase(Easing.Parse("ease-out-back")).SetUnscaled();
        var host = w.EighthHost();
        var peak = 0f;
        for (var i = 0; i < 4; i++)
        {
            host.Step();
            peak = MathF.Max(peak, popup.Transform.LocalScale.X);
        }
        Assert.True(peak > 1.05f, $"peak {peak}");
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
    }
}
