/*
 * Checks the easing curves as plain functions of a time from 0 to 1, without a host. The end
 * points are tested for each curve in the enum, selected curves at one inner point, and the punch
 * by the shape of its samples.
 */
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Platform.Tests.Tweens;

public class EaseTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added curve is tested at its ends without a change
    /// here.
    /// </summary>
    public static TheoryData<EaseType> AllEases => [.. Enum.GetValues<EaseType>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_and_ends_at_1_and_the_punch_ends_where_it_began(EaseType ease)
    {
        Assert.Equal(0f, Ease.Evaluate(ease, 0f), 5);
        Assert.Equal(ease == EaseType.Punch ? 0f : 1f, Ease.Evaluate(ease, 1f), 5);
    }

    /// <summary>
    /// For example, EaseInOutQuint at 0.75 is 1 - 16 * 0.25^5 = 0.984375, and EaseInBounce at 0.5
    /// mirrors EaseOutBounce: 1 - 0.765625 = 0.234375.
    /// </summary>
    [Theory]
    [InlineData(EaseType.Linear, 0.3f, 0.3f)]
    [InlineData(EaseType.EaseInQuad, 0.5f, 0.25f)]
    [InlineData(EaseType.EaseOutQuad, 0.5f, 0.75f)]
    [InlineData(EaseType.EaseInOutCubic, 0.25f, 0.0625f)]
    [InlineData(EaseType.EaseInOutQuint, 0.75f, 0.984375f)]
    [InlineData(EaseType.EaseOutSine, 1f / 3f, 0.5f)]
    [InlineData(EaseType.EaseOutExpo, 0.5f, 0.96875f)]
    [InlineData(EaseType.EaseInOutExpo, 0.5f, 0.5f)]
    [InlineData(EaseType.EaseInCirc, 0.6f, 0.2f)]
    [InlineData(EaseType.EaseOutBounce, 0.5f, 0.765625f)]
    [InlineData(EaseType.EaseInBounce, 0.5f, 0.234375f)]
    [InlineData(EaseType.EaseOutBack, 0.5f, 1.0876975f)]
    [InlineData(EaseType.EaseInBack, 0.2f, -0.0464506f)]
    [InlineData(EaseType.EaseOutElastic, 0.2f, 1.125f)]
    public void Curves_pass_through_their_standard_values(EaseType ease, float t, float expected) =>
        Assert.Equal(expected, Ease.Evaluate(ease, t), 4);

    [Fact]
    public void The_punch_swings_both_ways_and_dies_away()
    {
        // Samples run from 0.01 to 0.99, leaving out both ends, where the punch is 0 anyway.
        float[] samples = [.. Enumerable.Range(1, 99).Select(i => Ease.Punch(i / 100f))];

        Assert.InRange(samples.Max(), 0.5f, 0.7f);
        Assert.True(samples.Min() < -0.1f);
        Assert.InRange(Math.Abs(samples[^1]), 0f, 0.01f);
    }
}
