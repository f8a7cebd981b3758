/*
 * Checks the easing curves through Easing.Evaluate. One theory feeds it each value of Ease, read
 * from the enum at run time, so a new curve is tested at its ends without an edit here. The other
 * compares chosen points inside the curves with known numbers.
 */
using Fryday.Engine.Tweens;

namespace Fryday.Engine.Tests.Tweens;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_ends_exactly_at_1_and_clamps_outside(Ease ease)
    {
        // Exact equality, so a curve whose formula only nears its end must still return 1 there.
        // The input is what gets clamped, not the result: OutBack rightly passes 1 half way.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    // Values of the standard curves, worked out by hand from their textbook formulas.
    [Theory]
    [InlineData(Ease.Linear, 0.3, 0.3)]
    [InlineData(Ease.InBack, 0.2, -0.04645056)]
    [InlineData(Ease.InBack, 0.5, -0.0876975)]
    [InlineData(Ease.OutBack, 0.5, 1.0876975)]
    [InlineData(Ease.InSine, 0.5, 0.29289322)]
    [InlineData(Ease.OutSine, 0.5, 0.70710678)]
    [InlineData(Ease.InOutSine, 0.25, 0.14644661)]
    [InlineData(Ease.InQuad, 0.5, 0.25)]
    [InlineData(Ease.OutQuad, 0.5, 0.75)]
    [InlineData(Ease.InOutQuad, 0.25, 0.125)]
    [InlineData(Ease.InOutQuad, 0.75, 0.875)]
    [InlineData(Ease.OutBounce, 0.2, 0.3025)]
    [InlineData(Ease.OutBounce, 0.5, 0.765625)]
    [InlineData(Ease.OutBounce, 0.9, 0.988125)]
    [InlineData(Ease.OutBounce, 0.95, 0.98453125)]
    [InlineData(Ease.OutElastic, 0.1, 1.25)]
    [InlineData(Ease.OutElastic, 0.5, 1.015625)]
    [InlineData(Ease.OutExpo, 0.5, 0.96875)]
    public void Curves_match_the_standard_formulas(Ease ease, double t, double expected)
    {
        // Compared to five decimals, since t is narrowed to float first.
        Assert.Equal(expected, Easing.Evaluate(ease, (float)t), 5);
    }
}
