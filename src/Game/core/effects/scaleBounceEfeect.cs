/*
 * One ping-pong tween begun in Start does the whole bounce, easing elastically for a second each
 * way, without per-frame code.
 */
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.core.effects;

/// <summary>Bounces its object's scale to 1.1 and back.</summary>
public sealed class scaleBounceEfeect : Behaviour
{
    protected override void Start() =>
        Tween.ScaleTo(Object, x: 1.1f, y: 1.1f, easeType: EaseType.EaseOutElastic, loopType: LoopType.PingPong, time: 1f);
}
