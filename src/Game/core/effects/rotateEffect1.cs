using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.core.effects;

/// <summary>Wobbles its object to 10 degrees about z and back, a second each way.</summary>
public sealed class rotateEffect1 : Behaviour
{
    protected override void Start() =>
        Tween.RotateTo(Object, z: 10f, easeType: EaseType.Linear, loopType: LoopType.PingPong, time: 1f);
}
