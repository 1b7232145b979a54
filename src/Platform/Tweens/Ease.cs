/*
 * Turns the elapsed fraction of a leg into eased progress, holding no state between calls.
 * Evaluate clamps the fraction, then picks a curve by type; short formulas stand inline, and the
 * piecewise or oscillating ones go to private helpers that rely on that clamp. Punch can also be
 * called directly, so it guards its own range.
 */
namespace CleanAndCook.Platform.Tweens;

/// <summary>The standard ease curves, as progress from 0 to 1 over a leg.</summary>
public static class Ease
{
    /// <summary>
    /// Sets an overshoot of about a tenth: EaseInBack dips to roughly -0.1 near t = 0.42, and
    /// EaseOutBack peaks at roughly 1.1 near t = 0.58.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// One full swing takes 0.3 of the leg, so the sign flips every 0.15.
    /// </summary>
    private const float PunchPeriod = 0.3f;

    /// <summary>
    /// The progress of <paramref name="type"/> at <paramref name="t"/> (0 at the leg's start, 1 at its end): 0 at
    /// t = 0 and 1 at t = 1, overshooting between for springs, bounces, backs and elastics. <see cref="EaseType.Punch"/>
    /// is a damped swing that is 0 at both ends.
    /// </summary>
    public static float Evaluate(EaseType type, float t)
    {
        // Past 1 the circular curves would take the root of a negative number and give NaN.
        // Clamping also makes late time land exactly on 1, which the equality tests of the
        // exponential and elastic curves need.
        t = Math.Clamp(t, 0f, 1f);
        return type switch
        {
            EaseType.EaseInQuad => t * t,
            EaseType.EaseOutQuad => 1f - ((1f - t) * (1f - t)),
            EaseType.EaseInOutQuad => InOut(t, 2f),
            EaseType.EaseInCubic => t * t * t,
            EaseType.EaseOutCubic => 1f - MathF.Pow(1f - t, 3f),
            EaseType.EaseInOutCubic => InOut(t, 3f),
            EaseType.EaseInQuart => MathF.Pow(t, 4f),
            EaseType.EaseOutQuart => 1f - MathF.Pow(1f - t, 4f),
            EaseType.EaseInOutQuart => InOut(t, 4f),
            EaseType.EaseInQuint => MathF.Pow(t, 5f),
            EaseType.EaseOutQuint => 1f - MathF.Pow(1f - t, 5f),
            EaseType.EaseInOutQuint => InOut(t, 5f),
            EaseType.EaseInSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            EaseType.EaseOutSine => MathF.Sin(t * MathF.PI / 2f),
            EaseType.EaseInOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            EaseType.EaseInExpo => t == 0f ? 0f : MathF.Pow(2f, (10f * t) - 10f),
            EaseType.EaseOutExpo => t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t),
            EaseType.EaseInOutExpo => InOutExpo(t),
            EaseType.EaseInCirc => 1f - MathF.Sqrt(1f - (t * t)),
            EaseType.EaseOutCirc => MathF.Sqrt(1f - ((t - 1f) * (t - 1f))),
            EaseType.EaseInOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - (4f * t * t))) / 2f
                : (MathF.Sqrt(1f - MathF.Pow((-2f * t) + 2f, 2f)) + 1f) / 2f,
            EaseType.Linear => t,
            EaseType.Spring => Spring(t),
            EaseType.EaseInBounce => 1f - OutBounce(1f - t),
            EaseType.EaseOutBounce => OutBounce(t),
            EaseType.EaseInOutBounce => t < 0.5f ? (1f - OutBounce(1f - (2f * t))) / 2f : (1f + OutBounce((2f * t) - 1f)) / 2f,
            EaseType.EaseInBack => ((BackOvershoot + 1f) * t * t * t) - (BackOvershoot * t * t),
            EaseType.EaseOutBack => 1f + ((BackOvershoot + 1f) * MathF.Pow(t - 1f, 3f)) + (BackOvershoot * MathF.Pow(t - 1f, 2f)),
            EaseType.EaseInOutBack => InOutBack(t),
            EaseType.EaseInElastic => InElastic(t),
            EaseType.EaseOutElastic => OutElastic(t),
            EaseType.EaseInOutElastic => InOutElastic(t),
            EaseType.Punch => Punch(t),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, $"Ease type {(int)type} is not one of 0 to 32."),
        };
    }

    /// <summary>The punch swing at <paramref name="t"/>: 0 at both ends, its first and largest swing about 0.6 of the amount.</summary>
    public static float Punch(float t) =>
        t is <= 0f or >= 1f ? 0f : MathF.Pow(2f, -10f * t) * MathF.Sin(t * 2f * MathF.PI / PunchPeriod);

    /// <summary>
    /// Two mirrored halves that meet at 0.5. With power 3, t = 0.25 gives 4 * 0.015625 = 0.0625 and
    /// t = 0.75 gives 1 - 0.125 / 2 = 0.9375.
    /// </summary>
    private static float InOut(float t, float power) =>
        t < 0.5f ? MathF.Pow(2f, power - 1f) * MathF.Pow(t, power) : 1f - (MathF.Pow((-2f * t) + 2f, power) / 2f);

    /// <summary>
    /// The exact ends come first because the powers only approach them: at t = 0 the third arm
    /// would give about 0.0005.
    /// </summary>
    private static float InOutExpo(float t) => t switch
    {
        0f => 0f,
        1f => 1f,
        < 0.5f => MathF.Pow(2f, (20f * t) - 10f) / 2f,
        _ => (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f,
    };

    /// <summary>
    /// The sine speeds up as t grows while the power of 1 - t damps it to nothing at t = 1, leaving
    /// exactly 1. A t above 1 would raise a negative base to a fractional power, which is NaN.
    /// </summary>
    private static float Spring(float t) =>
        ((MathF.Sin(t * MathF.PI * (0.2f + (2.5f * t * t * t))) * MathF.Pow(1f - t, 2.2f)) + t) * (1f + (1.2f * (1f - t)));

    /// <summary>
    /// Four parabolas joined at height 1, the later ones dipping to 0.75, 0.9375 and 0.984375. Each
    /// subtraction centres t on the low point of its arc: t = 0.5 becomes about -0.045, giving
    /// 0.0156 + 0.75 = 0.766.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }
        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }

    private static float InOutBack(float t)
    {
        // Each half is scaled by 0.5, which would halve the overshoot too; the larger factor,
        // about 2.59, keeps it near 0.1.
        const float s = BackOvershoot * 1.525f;
        return t < 0.5f
            ? MathF.Pow(2f * t, 2f) * (((s + 1f) * 2f * t) - s) / 2f
            : ((MathF.Pow((2f * t) - 2f, 2f) * (((s + 1f) * ((t * 2f) - 2f)) + s)) + 2f) / 2f;
    }

    private static float InElastic(float t) => t switch
    {
        0f => 0f,
        1f => 1f,
        _ => -MathF.Pow(2f, (10f * t) - 10f) * MathF.Sin(((10f * t) - 10.75f) * (2f * MathF.PI / 3f)),
    };

    /// <summary>
    /// Without the arm for 1 the formula would end near 1.0005, and the leg would miss its target
    /// slightly.
    /// </summary>
    private static float OutElastic(float t) => t switch
    {
        0f => 0f,
        1f => 1f,
        _ => (MathF.Pow(2f, -10f * t) * MathF.Sin(((10f * t) - 0.75f) * (2f * MathF.PI / 3f))) + 1f,
    };

    private static float InOutElastic(float t)
    {
        // An angle of 80 degrees per unit. At t = 0.5 the sine is at -90 degrees, so both halves
        // give 0.5 and join without a jump.
        const float c = 2f * MathF.PI / 4.5f;
        return t switch
        {
            0f => 0f,
            1f => 1f,
            < 0.5f => -(MathF.Pow(2f, (20f * t) - 10f) * MathF.Sin(((20f * t) - 11.125f) * c)) / 2f,
            _ => (MathF.Pow(2f, (-20f * t) + 10f) * MathF.Sin(((20f * t) - 11.125f) * c) / 2f) + 1f,
        };
    }
}
