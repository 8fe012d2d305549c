/*
 * Pins the easing curves to known numbers through Easing.Evaluate, whose arguments are the elapsed
 * time, the start b, the change c and the duration d. One theory checks both ends of every curve,
 * two more check points in between, and the last test covers durations of zero or less. A changed
 * constant in a curve can leave its ends intact, so the inner points are what catch it.
 */
using Lanternfall.Engine.Tweening;

namespace Lanternfall.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added ease is tested at its ends without touching this
    /// list.
    /// </summary>
    public static TheoryData<CustomCurveEase> AllEases()
    {
        var data = new TheoryData<CustomCurveEase>();
        foreach (var e in Enum.GetValues<CustomCurveEase>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_b_and_ends_at_b_plus_c(CustomCurveEase ease)
    {
        const float b = 2f, c = 3f, d = 1.5f;
        Assert.Equal(b, Easing.Evaluate(ease, 0f, b, c, d), 4);
        // The classic expoIn subtracts a thousandth of the change everywhere, its end included.
        float end = ease == CustomCurveEase.expoIn ? b + c * 0.999f : b + c;
        Assert.Equal(end, Easing.Evaluate(ease, d, b, c, d), 4);
        // Falling curves too.
        Assert.Equal(10f, Easing.Evaluate(ease, 0f, 10f, -4f, 2f), 4);
        // The change is -4, so expoIn ends at 10 - 4 × 0.999 = 6.004 instead of 6.
        Assert.Equal(ease == CustomCurveEase.expoIn ? 6.004f : 6f, Easing.Evaluate(ease, 2f, 10f, -4f, 2f), 4);
    }

    /// <summary>
    /// Half way through a unit curve. For example, expoIn gives 2^-5 - 0.001 = 0.03025, and
    /// bounceOut gives 7.5625 × (0.5 - 1.5/2.75)² + 0.75 = 0.765625. The In and Out values of a
    /// pair add up to 1, except for expo, where the thousandth is missing. Values below 0 or above
    /// 1 are the overshoot of back and elastic.
    /// </summary>
    [Theory]
    [InlineData(CustomCurveEase.linearNone, 0.5f)]
    [InlineData(CustomCurveEase.linearIn, 0.5f)]
    [InlineData(CustomCurveEase.linearInOut, 0.5f)]
    [InlineData(CustomCurveEase.linearOut, 0.5f)]
    [InlineData(CustomCurveEase.quadIn, 0.25f)]
    [InlineData(CustomCurveEase.quadOut, 0.75f)]
    [InlineData(CustomCurveEase.cubicIn, 0.125f)]
    [InlineData(CustomCurveEase.cubicOut, 0.875f)]
    [InlineData(CustomCurveEase.quartIn, 0.0625f)]
    [InlineData(CustomCurveEase.quartOut, 0.9375f)]
    [InlineData(CustomCurveEase.quintIn, 0.03125f)]
    [InlineData(CustomCurveEase.quintOut, 0.96875f)]
    [InlineData(CustomCurveEase.strongIn, 0.03125f)]
    [InlineData(CustomCurveEase.strongOut, 0.96875f)]
    [InlineData(CustomCurveEase.strongInOut, 0.5f)]
    [InlineData(CustomCurveEase.sineIn, 0.29289322f)]
    [InlineData(CustomCurveEase.sineOut, 0.70710677f)]
    [InlineData(CustomCurveEase.sineInOut, 0.5f)]
    [InlineData(CustomCurveEase.expoIn, 0.03025f)]
    [InlineData(CustomCurveEase.expoOut, 0.96875f)]
    [InlineData(CustomCurveEase.expoInOut, 0.5f)]
    [InlineData(CustomCurveEase.circIn, 0.13397460f)]
    [InlineData(CustomCurveEase.circOut, 0.86602540f)]
    [InlineData(CustomCurveEase.backIn, -0.0876975f)]
    [InlineData(CustomCurveEase.backOut, 1.0876975f)]
    [InlineData(CustomCurveEase.bounceOut, 0.765625f)]
    [InlineData(CustomCurveEase.bounceIn, 0.234375f)]
    [InlineData(CustomCurveEase.bounceInOut, 0.5f)]
    [InlineData(CustomCurveEase.elasticOut, 1.015625f)]
    [InlineData(CustomCurveEase.elasticIn, -0.015625f)]
    public void Midpoints_match_the_published_curves(CustomCurveEase ease, float expected)
    {
        // The second check is also half way, 2 of 4, so quadIn gives 100 + 50 × 0.25 = 112.5. Its
        // tolerance is wider because the values are larger.
        Assert.Equal(expected, Easing.Evaluate(ease, 0.5f, 0f, 1f, 1f), 1e-5f);
        // Scaling b, c and d moves the curve with them.
        Assert.Equal(100f + 50f * expected, Easing.Evaluate(ease, 2f, 100f, 50f, 4f), 1e-3f);
    }

    /// <summary>
    /// An InOut curve passes 0.5 at its middle whatever its shape, so these points lie inside one
    /// half: quadInOut at 0.25 is 2 × 0.25² = 0.125. The two bounceOut rows fall in different arcs:
    /// 0.2 is in the first, 7.5625 × 0.2² = 0.3025, and 0.9 is in the third, just before 2.5/2.75.
    /// </summary>
    [Theory]
    [InlineData(CustomCurveEase.quadInOut, 0.25f, 0.125f)]
    [InlineData(CustomCurveEase.cubicInOut, 0.75f, 0.9375f)]
    [InlineData(CustomCurveEase.backInOut, 0.25f, -0.09968184f)]
    [InlineData(CustomCurveEase.bounceOut, 0.2f, 0.3025f)]
    [InlineData(CustomCurveEase.bounceOut, 0.9f, 0.988125f)]
    [InlineData(CustomCurveEase.elasticInOut, 0.75f, 0.9880306f)]
    public void Off_centre_points_follow_the_segment_constants(CustomCurveEase ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t, 0f, 1f, 1f), 1e-5f);

    [Fact]
    public void A_zero_duration_is_already_at_the_end()
    {
        // Dividing by d would give NaN or infinity here, so the result must be b + c exactly, even
        // at time 0. A negative duration counts as finished too.
        Assert.Equal(5f, Easing.Evaluate(CustomCurveEase.quadIn, 0f, 2f, 3f, 0f));
        Assert.Equal(5f, Easing.Evaluate(CustomCurveEase.elasticOut, 1f, 2f, 3f, -1f));
    }
}
