namespace CleanAndCook.Platform.Tweens;

/// <summary>The ease curves of a tween, numbered as callers pass them (linear is 21, ease-out bounce 24, ease-out elastic 30).</summary>
public enum EaseType
{
    EaseInQuad = 0,
    EaseOutQuad = 1,
    EaseInOutQuad = 2,
    EaseInCubic = 3,
    EaseOutCubic = 4,
    EaseInOutCubic = 5,
    EaseInQuart = 6,
    EaseOutQuart = 7,
    EaseInOutQuart = 8,
    EaseInQuint = 9,
    EaseOutQuint = 10,
    EaseInOutQuint = 11,
    EaseInSine = 12,
    EaseOutSine = 13,
    EaseInOutSine = 14,
    EaseInExpo = 15,
    EaseOutExpo = 16,
    EaseInOutExpo = 17,
    EaseInCirc = 18,
    EaseOutCirc = 19,
    EaseInOutCirc = 20,
    Linear = 21,
    Spring = 22,
    EaseInBounce = 23,
    EaseOutBounce = 24,
    EaseInOutBounce = 25,
    EaseInBack = 26,
    EaseOutBack = 27,
    EaseInOutBack = 28,
    EaseInElastic = 29,
    EaseOutElastic = 30,
    EaseInOutElastic = 31,

    /// <summary>A damped oscillation that starts and ends at the start value.</summary>
    Punch = 32,
}
