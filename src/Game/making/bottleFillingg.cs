using CleanAndCook.Game.core;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Time;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.making;

/// <summary>The conveyor filling line: a belt brings each bottle under the filler, the pour button fills it, and the belt brings the next.</summary>
public sealed class bottleFillingg : BottleLine
{
    public static readonly MakingValues Settings = LineValues(back: 4, next: 6,
        [new PointerRow(1, 3.8f, 1.51f, 3.8f, 1.12f)]);

    public SceneObject? particlePour;

    public bottleFillingg() : base(Settings) { }

    protected override void StartSteps() => StartSequence(startAnimm());

    private ParticleSystem Pour => particlePour!.Get<ParticleSystem>();

    private IEnumerable<Wait> startAnimm()
    {
        numberInc += 1;
        if (numberInc == 4)
        {
            playParticle();
            Pour.Stop();
            ShowNext();
            PointerFlag(false);
            yield break;
        }
        yield return Wait.Seconds(1f);
        Belt(true);
        Find("btn1").Get<TkSprite>().SetSprite("1_03");
        Find("bg (6)").Get<Animator>().Play("default");
        Pour.Stop();
        yield return Wait.Seconds(0.3f);
        Animator bottle = Find("bg (6)").Get<Animator>();
        bottle.Play("bottleani");
        bottle.Enabled = true;
        Tween.ScaleTo(Find("GameObject (1)"), y: 0f, time: 0.001f, easeType: EaseType.Linear);
        yield return Wait.Seconds(3.7f);
        Belt(false);
        showPointer(1);
        buttonenable("btn1");
    }

    public void button1Switch(int i)
    {
        PointerFlag(false);
        Find("btn1").Get<TkSprite>().SetSprite("3_03");
        Pour.Play();
        Tween.ScaleTo(Find("GameObject (1)"), y: 1f, delay: 3f, time: 0.1f, easeType: EaseType.Linear,
            onComplete: nameof(startAnimm), oncompletetarget: Object);
        buttondisable("btn1");
    }

    private void Belt(bool running)
    {
        Find("bg (1)").Get<Animator>().Enabled = running;
        Find("wheel1").Get<rotateSomething>().Enabled = running;
        Find("wheel2").Get<rotateSomething>().Enabled = running;
    }
}
