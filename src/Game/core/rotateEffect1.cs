using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.core;

/// <summary>Wobbles its object to 10 degrees about z and back, a second each way.</summary>
public sealed class rotateEffect1 : Behaviour
{
    protected override void Start() =>
        Tween.RotateTo(Object, Tween.Args("z", 10f, "easeType", "linear", "loopType", "pingPong", "time", 1f));
}
