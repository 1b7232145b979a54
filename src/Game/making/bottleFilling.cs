using System.Numerics;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.making;

/// <summary>The two-button filling line: the first button brings a bottle in, the second fills it and sends it away.</summary>
public sealed class bottleFilling : BottleLine
{
    public static readonly MakingValues Settings = LineValues(back: 3, next: 5, []);

    public SceneObject? particlePour;

    public bottleFilling() : base(Settings) { }

    protected override void StartSteps() => buttonenable("btn1");

    public void button1Switch(int i)
    {
        Find("Pointer").Get<SpriteRenderer>().Enabled = false;
        Tween.MoveTo(Find("bg (13)"), x: -0.22f, time: 3f, easeType: EaseType.Linear, islocal: true,
            onComplete: nameof(enableSecond), oncompletetarget: Object);
        buttondisable("btn1");
    }

    public void enableSecond()
    {
        Find("Pointer (1)").Get<SpriteRenderer>().Enabled = true;
        Find("bg (13)").LocalPosition = new Vector3(-5.92f, -0.7f, 0f);
        buttonenable("btn2");
    }

    public void button2Switch(int i)
    {
        Find("Particle System (1)").Get<ParticleSystem>().Play();
        Find("Pointer (1)").Get<SpriteRenderer>().Enabled = false;
        Tween.MoveTo(Find("bg (14)"), x: 5.8f, delay: 3f, time: 3f, easeType: EaseType.Linear, islocal: true,
            onComplete: nameof(enablefirst), oncompletetarget: Object);
        buttondisable("btn2");
    }

    public void enablefirst()
    {
        numberInc += 1;
        playParticle();
        if (numberInc >= 3)
        {
            ShowNext();
            return;
        }
        buttonenable("btn1");
        Find("bg (14)").LocalPosition = new Vector3(0.21f, -0.7f, 0f);
        Find("Pointer").Get<SpriteRenderer>().Enabled = true;
    }
}
