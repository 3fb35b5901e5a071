/*
 * Pins down how animation curves evaluate between, on and outside their keys. The presets are
 * compared with known values and with the pop easing formula, then hand-built curves cover key
 * order, tangents, steps, added keys and the empty curve.
 */
using Timberhaul.Runtime.Animation;

namespace Timberhaul.Runtime.Tests.Animation;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.25f, 0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(2f, 1f, 1f)]
    public void Presets_run_from_their_first_to_their_last_key_and_hold_outside(float t, float linear, float easeInOut)
    {
        // Times before the first key or after the last give that key's value. Inside, the ease
        // follows 3t² − 2t³: at 0.25 that is 0.1875 − 0.03125 = 0.15625.
        Assert.Equal(linear, AnimationCurve.Linear().Evaluate(t), 4);
        Assert.Equal(easeInOut, AnimationCurve.EaseInOut().Evaluate(t), 4);
        Assert.Equal(0.25f, AnimationCurve.Constant(0f, 1f, 0.25f).Evaluate(t), 4);
    }

    [Fact]
    public void Ease_out_back_overshoots_and_settles_exactly_like_the_pop_formula()
    {
        var curve = AnimationCurve.EaseOutBack(0f, 0f, 0.3f, 1f);
        float peak = 0f;
        for (int i = 0; i <= 30; i++)
        {
            float t = i / 30f;
            float v = curve.Evaluate(t * 0.3f);
            // The curve is squeezed into 0.3 seconds, so the formula's t from 0 to 1 is scaled by
            // 0.3 before evaluating.
            Assert.Equal(MathUtil.EaseOutBack(t), v, 4);
            peak = MathF.Max(peak, v);
        }

        Assert.InRange(peak, 1.09f, 1.11f);
        Assert.Equal(1f, curve.Evaluate(0.3f), 5);
    }

    [Fact]
    public void A_many_key_curve_passes_through_every_key_and_a_step_key_holds_its_value()
    {
        // The keys are passed out of time order on purpose; the curve has to sort them. The key at
        // 0 leaves with slope 10, which lifts the midpoint above the 2.5 of a straight line.
        var curve = new AnimationCurve(new Keyframe(1f, 5f), new Keyframe(0f, 0f, 0f, 10f), new Keyframe(2f, -1f));
        Assert.Equal(0f, curve.Evaluate(0f));
        Assert.Equal(5f, curve.Evaluate(1f), 5);
        Assert.Equal(-1f, curve.Evaluate(2f), 5);
        Assert.True(curve.Evaluate(0.5f) > 2.5f, "the steep out-tangent at 0 lifts the first half");

        // An infinite out-tangent turns the segment into a step: 1 right up to the next key, then
        // 3 at once.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 3f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(3f, step.Evaluate(1f));

        curve.AddKey(3f, 7f);
        Assert.Equal(3f, curve.Duration);
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
    }
}
