/*
 * Start launches at most one ping-pong punch tween, and the amounts and time are read only there.
 */
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.core.effects;

/// <summary>Punches its object's scale in x, y or both, as the scene sets the amounts.</summary>
public sealed class punchScaleEffect : Behaviour
{
    public float scaleX = 0.3f;
    public float scaleY = 0.3f;
    [Seconds]
    public float time = 1.5f;

    protected override void Start()
    {
        // An axis counts only when its amount is above zero, and the other is left out of the
        // call: 0.3 and 0 punch x alone, 0 and 0 start nothing.
        if (scaleX > 0f && scaleY > 0f)
        {
            Tween.PunchScale(Object, x: scaleX, y: scaleY, easeType: EaseType.Linear, loopType: LoopType.PingPong, time: time);
        }
        else if (scaleX > 0f)
        {
            Tween.PunchScale(Object, x: scaleX, easeType: EaseType.Linear, loopType: LoopType.PingPong, time: time);
        }
        else if (scaleY > 0f)
        {
            Tween.PunchScale(Object, y: scaleY, easeType: EaseType.Linear, loopType: LoopType.PingPong, time: time);
        }
    }
}
