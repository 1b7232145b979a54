using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.core.effects;

/// <summary>Bobs its object down by 0.3 and back forever, one second each way.</summary>
public sealed class moveupandDown : Behaviour
{
    protected override void Start() =>
        Tween.MoveTo(Object, y: Object.Position.Y - 0.3f, easeType: EaseType.Linear,
            loopType: LoopType.PingPong, onComplete: "", oncompletetarget: Object);
}
