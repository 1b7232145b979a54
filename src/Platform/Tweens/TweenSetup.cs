using System.Globalization;
using System.Numerics;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Platform.Tweens;

/// <summary>
/// The checked parameters of one tween: the target coordinates that were named, seconds per leg and before every
/// leg, the ease, the loop, world or local coordinates and the completion.
/// </summary>
internal readonly record struct TweenSetup(
    Vector3 Target, bool X, bool Y, bool Z, float Time, float Delay, EaseType Ease, LoopType Loop, bool IsLocal,
    string OnComplete, SceneObject? CompleteTarget)
{
    public const float DefaultTime = 1f;
    public const EaseType DefaultEase = EaseType.EaseOutExpo;

    /// <summary>The parameters of a typed call, checked as the named pairs are.</summary>
    public static TweenSetup Of(float? x, float? y, float? z, float time, float delay, EaseType easeType, LoopType loopType,
        bool islocal, string? onComplete, SceneObject? oncompletetarget)
    {
        Finite(x, nameof(x));
        Finite(y, nameof(y));
        Finite(z, nameof(z));
        NotNegative(time, nameof(time));
        NotNegative(delay, nameof(delay));
        if (!Enum.IsDefined(easeType))
        {
            throw new ArgumentOutOfRangeException(nameof(easeType), easeType, "Tween parameter 'easeType' must be one of the ease curves.");
        }
        if (!Enum.IsDefined(loopType))
        {
            throw new ArgumentOutOfRangeException(nameof(loopType), loopType, "Tween parameter 'loopType' must be none, loop or pingPong.");
        }
        return new TweenSetup(new Vector3(x ?? 0f, y ?? 0f, z ?? 0f), x.HasValue, y.HasValue, z.HasValue, time, delay,
            easeType, loopType, islocal, onComplete ?? "", oncompletetarget);
    }

    private static void Finite(float? value, string name)
    {
        if (value is float v && !float.IsFinite(v))
        {
            throw new ArgumentOutOfRangeException(name, v, $"Tween parameter '{name}' must be a finite number.");
        }
    }

    private static void NotNegative(float seconds, string name)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(name, seconds, string.Create(CultureInfo.InvariantCulture, $"Tween parameter '{name}' is a time in seconds and cannot be negative; it was {seconds}."));
        }
    }
}
