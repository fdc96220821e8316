/*
 * Checks how animation curves are evaluated between, at and beyond their keys, and how keys are
 * stored, comparing each result with a value worked out by hand.
 */
namespace Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 3f)]
    [InlineData(1f, 4f)]
    [InlineData(5f, 4f)]
    public void Linear_curves_interpolate_and_hold_their_ends(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0, 2, 1, 4).Evaluate(t), 5);

    [Fact]
    public void Smooth_and_constant_segments()
    {
        var ease = AnimationCurve.EaseInOut(0, 0, 2, 1);
        Assert.Equal(0.5f, ease.Evaluate(1f), 5);
        // A straight line from 0 to 1 over 2 s would already give 0.1 here, so a smaller value
        // proves the slow start.
        Assert.True(ease.Evaluate(0.2f) < 0.1f); // flat start
        var steps = new AnimationCurve(new Keyframe(0, 1, KeyInterpolation.Constant), new Keyframe(1, 0, KeyInterpolation.Constant));
        Assert.Equal(1f, steps.Evaluate(0.99f));
        Assert.Equal(0f, steps.Evaluate(1f));
        // auto tangents pass through every key
        var c = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 5), new Keyframe(3, -1));
        Assert.Equal(5f, c.Evaluate(1f), 5);
        Assert.Equal(3f, c.Duration);
    }

    [Fact]
    public void Keys_stay_sorted_and_bad_keys_are_refused()
    {
        var c = new AnimationCurve();
        c.AddKey(2, 1);
        c.AddKey(1, 0);
        // A second key at time 2 replaces the first, value 1 giving way to 3, so no two keys share
        // a time.
        c.AddKey(2, 3);
        Assert.Equal(new[] { 1f, 2f }, c.Keys.Select(k => k.Time));
        Assert.Equal(3f, c.Evaluate(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.AddKey(float.NaN, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.AddKey(-1, 0));
    }
}
