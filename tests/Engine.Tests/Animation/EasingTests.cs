/*
 * Pins down the easing curves through `EasingFunctions.Evaluate`: shared end points, exact values
 * at chosen points, and overshoot where a curve is meant to leave the 0 to 1 range. The end point
 * theory takes its cases from the enum itself, so a newly added easing is tested without editing
 * this class.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class EasingTests
{
    public static TheoryData<Easing> AllEasings()
    {
        var data = new TheoryData<Easing>();
        foreach (var easing in Enum.GetValues<Easing>())
        {
            data.Add(easing);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEasings))]
    public void Every_easing_starts_at_0_ends_at_1_and_clamps_outside(Easing easing)
    {
        Assert.Equal(0f, EasingFunctions.Evaluate(easing, 0f), 5);
        Assert.Equal(1f, EasingFunctions.Evaluate(easing, 1f), 5);
        // Progress outside 0 to 1 must give the end values, even for curves that overshoot in
        // between.
        Assert.Equal(0f, EasingFunctions.Evaluate(easing, -3f), 5);
        Assert.Equal(1f, EasingFunctions.Evaluate(easing, 7f), 5);
    }

    [Theory]
    [InlineData(Easing.EaseInOutQuad, 0.25f, 0.125f)]
    [InlineData(Easing.EaseOutCubic, 0.5f, 0.875f)]
    [InlineData(Easing.EaseInOutCubic, 0.5f, 0.5f)]
    [InlineData(Easing.EaseOutBounce, 0.5f, 0.765625f)]
    [InlineData(Easing.EaseInBounce, 0.5f, 0.234375f)]
    public void Midpoints_follow_the_standard_curves(Easing easing, float t, float expected) =>
        Assert.Equal(expected, EasingFunctions.Evaluate(easing, t), 4);

    [Theory]
    [InlineData(Easing.EaseInBack)]
    [InlineData(Easing.EaseOutBack)]
    [InlineData(Easing.EaseOutElastic)]
    public void Back_and_elastic_curves_overshoot(Easing easing)
    {
        var outside = false;
        // Samples 0.01 to 0.99 and skips both ends, which are pinned to 0 and 1. One value outside
        // the range is enough.
        for (var i = 1; i < 100; i++)
        {
            var value = EasingFunctions.Evaluate(easing, i / 100f);
            outside |= value < 0f || value > 1f;
        }

        Assert.True(outside);
    }
}
