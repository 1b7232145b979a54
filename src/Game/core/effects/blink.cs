using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Time;

namespace CleanAndCook.Game.core.effects;

/// <summary>Makes its sprite clear after 1 second and opaque 0.7 seconds later, over and over while it is active.</summary>
public sealed class blink : Behaviour
{
    protected override void Start() => StartSequence(blinkmethod());

    private IEnumerable<Wait> blinkmethod()
    {
        yield return Wait.Seconds(1f);
        Object.Get<SpriteRenderer>().Color = new Color(1f, 1f, 1f, 0f);
        yield return Wait.Seconds(0.7f);
        Object.Get<SpriteRenderer>().Color = new Color(1f, 1f, 1f, 1f);
        StartSequence(blinkmethod());
    }
}
