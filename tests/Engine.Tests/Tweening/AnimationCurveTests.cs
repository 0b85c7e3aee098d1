using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class AnimationCurveTests
{
    // Two keys 0.3 apart with slopes 1 at both ends: 0.3s + 2.1s^2 - 1.4s^3.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.184375f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.815625f)]
    [InlineData(1f, 1f)]
    public void Two_keys_join_by_the_cubic_hermite_segment(float s, float expected)
    {
        var curve = new AnimationCurve(new Keyframe(10f, 0f, 0f, 1f), new Keyframe(10.3f, 1f, 1f, 0f));
        Assert.Equal(expected, curve.Evaluate(10f + 0.3f * s), 1e-4f);
        Assert.Equal(0.3f * s + 2.1f * s * s - 1.4f * s * s * s, curve.Evaluate(10f + 0.3f * s), 1e-4f);
    }

    [Fact]
    public void The_slopes_at_the_ends_are_the_keys_tangents()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(0.3f, 1f, 1f, 0f));
        const float h = 1e-4f;
        Assert.Equal(1f, (curve.Evaluate(h) - curve.Evaluate(0f)) / h, 0.01f);
        Assert.Equal(1f, (curve.Evaluate(0.3f) - curve.Evaluate(0.3f - h)) / h, 0.01f);
        // Flat ends give the smooth step.
        var flat = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f));
        Assert.Equal(0.5f, flat.Evaluate(0.5f), 1e-5f);
        Assert.Equal(3 * 0.04f - 2 * 0.008f, flat.Evaluate(0.2f), 1e-5f);
    }

    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(5f, 2f)]
    [InlineData(5.5f, 7f)]
    [InlineData(100f, 7f)]
    public void Outside_the_keys_the_curve_holds_the_end_values(float time, float expected)
    {
        var curve = new AnimationCurve(new Keyframe(5.5f, 7f, 3f, 3f), new Keyframe(5f, 2f, 3f, 3f));
        Assert.Equal(expected, curve.Evaluate(time));
    }

    [Fact]
    public void Keys_at_one_time_jump_to_the_last_value_and_a_keyless_curve_is_zero()
    {
        var jump = new AnimationCurve(new Keyframe(2f, 0f, 0f, 1f), new Keyframe(2f, 1f));
        Assert.Equal(0f, jump.Evaluate(1.999f));
        Assert.Equal(1f, jump.Evaluate(2f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
    }

    [Fact]
    public void Three_keys_evaluate_segment_by_segment()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 0f));
        Assert.Equal(1f, curve.Evaluate(1f));
        Assert.Equal(0.5f, curve.Evaluate(1.5f), 1e-5f);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 1e-5f);
    }
}
