/*
 * Starts a single scale tween and leaves the looping to it.
 */
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.core;

/// <summary>Bounces its object's scale to 1.1 and back.</summary>
public sealed class scaleBounceEfeect : Behaviour
{
    /// <summary>
    /// One way takes 1 second, so out and back takes 2.
    /// </summary>
    protected override void Start() =>
        Tween.ScaleTo(Object, Tween.Args("x", 1.1f, "y", 1.1f, "easeType", "easeOutElastic", "loopType", "pingPong", "time", 1f));
}
