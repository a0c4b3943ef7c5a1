/*
 * Pins the easing functions and the keyed curves to known values. Eases must meet 0 and 1 without
 * tolerance, while points between are compared to four or five decimals. EaseCurve is checked with
 * and without tangents, and for keys given in the wrong order.
 */
using BallSiege.Engine.Tweening;

namespace BallSiege.Engine.Tests.Tweening;

public sealed class EaseTests
{
    /// <summary>
    /// Read from the enum at run time, so a new member is tested at its ends without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_exactly_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        float mid = Easing.Evaluate(ease, 0.5f);
        // The range leaves room for eases that overshoot, such as OutBack with 1.0877 at the
        // middle.
        Assert.True(float.IsFinite(mid) && mid > -1f && mid < 2f, $"{ease}(0.5) = {mid}");
    }

    /// <summary>
    /// Unset must give what OutQuad gives: 1 - 0.5² = 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Unset, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InBack, 0.5f, -0.08770f)]
    [InlineData(Ease.OutBack, 0.5f, 1.08770f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    public void Named_eases_follow_their_curves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.5f)]
    public void Curve_is_piecewise_between_keys_and_holds_its_ends(float t, float expected)
    {
        // Halfway through the first segment gives 0.5, and halfway from 1 down to 0.5 gives 0.75.
        // Times of -1 and 2 hold the first and last values.
        var curve = new EaseCurve((0f, 0f), (0.5f, 1f), (1f, 0.5f));
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void Curve_with_tangents_passes_through_its_keys_smoothly()
    {
        var curve = new EaseCurve((0f, 0f, 0f, 0f), (1f, 1f, 0f, 0f));
        Assert.Equal(0f, curve.Evaluate(0f));
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);
        Assert.Equal(1f, curve.Evaluate(1f));
        // A straight line would give exactly 0.1 here, so the strict comparison proves that the
        // tangents are used.
        Assert.True(curve.Evaluate(0.1f) < 0.1f, "flat tangents start slowly");
    }

    /// <summary>
    /// The constructor itself throws, so a curve with descending key times never comes into being.
    /// </summary>
    [Fact]
    public void Curve_keys_out_of_order_are_refused() =>
        Assert.Throws<ArgumentException>(() => new EaseCurve((0.5f, 0f), (0.2f, 1f)));
}
