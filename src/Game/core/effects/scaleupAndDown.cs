using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.core.effects;

/// <summary>Scales its object to 1 and back every 0.2 seconds: a pulse for objects drawn smaller or larger.</summary>
public sealed class scaleupAndDown : Behaviour
{
    protected override void Start() =>
        Tween.ScaleTo(Object, x: 1f, y: 1f, easeType: EaseType.Linear, loopType: LoopType.PingPong, time: 0.2f);
}
