using System.Numerics;
using CleanAndCook.Game.core;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Time;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.making;

/// <summary>The capping line: a belt runs without end; each press brings a bottle under the capping arm, which caps it.</summary>
public sealed class bottlecap : BottleLine
{
    public static readonly MakingValues Settings = LineValues(back: 4, next: 6,
        [new PointerRow(1, -1.05f, -1.75f, -1.05f, -1.49f)]);

    public bottlecap() : base(Settings) { }

    protected override void StartSteps()
    {
        Tween.MoveTo(Find("bg (11)"), x: -10.59f, time: 1.2f, easeType: EaseType.Linear, loopType: LoopType.Loop, islocal: true);
        showPointer(1);
    }

    public void buttonGreen(int i)
    {
        PointerFlag(false);
        Find("btn1").Get<TkButton>().Enabled = false;
        Tween.MoveTo(Find("bg (6)"), x: -2.33f, delay: 0.5f, time: 3f, islocal: true,
            onComplete: nameof(startAnimm), oncompletetarget: Object);
    }

    private IEnumerable<Wait> startAnimm()
    {
        numberInc += 1;
        yield return Wait.Seconds(1f);
        Find("armdown").Child(0).SetActive(true);
        Find("bg (6)").Get<SpriteRenderer>().Enabled = false;
        yield return Wait.Seconds(0.5f);
        Find("bg (5)").Get<Animator>().Play("handleAni");
        yield return Wait.Seconds(5f);
        Find("bg (5)").Get<Animator>().Play("default");
        playParticle();
        Find("armdown").Child(0).SetActive(false);
        Find("bg (5)").LocalPosition = new Vector3(-2.41f, 1.827f, 0f);
        Find("bg (6)").LocalPosition = new Vector3(-5.9f, -1.33f, 0f);
        Find("bg (6)").Get<SpriteRenderer>().Enabled = true;
        Find(Names.Of("bottle", numberInc)).Get<SpriteRenderer>().Enabled = true;
        if (numberInc < 3)
        {
            Find("btn1").Get<TkButton>().Enabled = true;
            showPointer(1);
        }
        else
        {
            ShowNext();
        }
    }

    public void button1Switch(int i)
    {
        PointerFlag(false);
        Find("btn1").Get<TkSprite>().SetSprite("3_03");
        Tween.ScaleTo(Find("filling"), y: 1f, time: 2f, easeType: EaseType.Linear,
            onComplete: nameof(startAnimm), oncompletetarget: Object);
        buttondisable("btn1");
    }
}
