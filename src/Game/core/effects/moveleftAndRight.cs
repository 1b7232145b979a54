using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.core.effects;

/// <summary>Sways its object left by 1.1 and back forever, one second each way.</summary>
public sealed class moveleftAndRight : Behaviour
{
    protected override void Start() =>
        Tween.MoveTo(Object, x: Object.Position.X - 1.1f, easeType: EaseType.Linear,
            loopType: LoopType.PingPong, onComplete: "", oncompletetarget: Object);
}
