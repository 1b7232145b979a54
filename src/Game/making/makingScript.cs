using CleanAndCook.Game.core;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Time;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.making;

/// <summary>
/// The hot-dog scene: a hot dog is chosen from a dialog and filled by four objects dropped into the bowl; a switch
/// brings a four-pour bottle machine to life, and a water tap runs a clock before the next button shows.
/// </summary>
public sealed class makingScript : MachineScene
{
    public static readonly MakingValues Settings = new()
    {
        opening = Opening.firstObjectDragOnly,
        startAd = StartAd.interstitial,
        landingForm = LandingForm.kept,
        stepReward = RewardTiming.atLanding,
        rewardSound = RewardSound.spSound,
        bowlItem = BowlItemForm.sunkAndShrunkAtLanding,
        buttonClickSound = true,
        back = 2,
        next = 4,
        saltParticleBehind = true,
        pointerTable =
        [
            new(1, 4.08f, -0.25f, 4.08f, -0.73f),
            new(2, -4.17f, -1.53f, -4.17f, -1.94f),
            new(3, -2.79f, -0.84f, 3.2f, 0.86f),
            new(4, -2.79f, -0.84f, 3.2f, 0.86f),
            new(5, -2.79f, -0.84f, 3.2f, 0.86f),
            new(6, -1.16f, 1.35f, -0.19f, -1.79f),
        ],
    };

    // The fill after each of the four landings, by the step counter at the landing.
    private static readonly string[] FillLetters = ["d", "c", "b", "a"];

    public makingScript() : base(Settings, MachineValues.HotDog) { }

    protected override void StartSteps()
    {
        Find(Names.Of("bottle", bottleNo)).Get<SpriteRenderer>().Enabled = true;
        Tween.MoveTo(Find("hotdog Diag"), y: -0.27f, time: 1f, easeType: EaseType.Spring, delay: 0.5f);
    }

    protected override void Landed(SceneObject obj)
    {
        if (count <= 3)
        {
            StartSequence(updateNextTool(0f));
            bowlMaterials(Find(Names.Of("bowlItem", count)));
        }
        SpriteRenderer fill = Find("hotdogFill").Get<SpriteRenderer>();
        fill.Enabled = true;
        if (count == 3)
        {
            ShowNext();
        }
        if (count <= 3)
        {
            // A picture the content lacks leaves the filling without one.
            fill.Sprite = Host.Pictures.Load(Names.Of("", tempSave, FillLetters[count]));
        }
    }

    public void buttonOnoff(int k)
    {
        Find("machine").Get<Animator>().Enabled = true;
        StartSequence(enableSwift());
    }

    private IEnumerable<Wait> enableSwift()
    {
        if (TryFind("switchpointer", out SceneObject? marker))
        {
            marker.SetActive(false);
        }
        yield return Wait.Seconds(10f);
        // The switch can be pressed again at any time; once the machine has made its last pour it stays off.
        if (!MachineDone)
        {
            buttonenable("btn1");
            showPointer(1);
        }
    }

    public void enabletapButton()
    {
        Find("Pointer (2)").Get<SpriteRenderer>().Enabled = false;
        Find("bg (9)").Get<TkButton>().Enabled = false;
        Find("water").Get<ParticleSystem>().Play();
        Tween.MoveTo(Find("bg (10)"), y: -5f, time: 5f, islocal: true, onComplete: "", oncompletetarget: Object);
        StartSequence(waitMovemnt());
    }

    public void enabletap() => Find("bg (9)").Get<TkButton>().Enabled = true;

    private IEnumerable<Wait> waitMovemnt()
    {
        yield return Wait.Seconds(8f);
        Find("bg (9)").SetActive(false);
        Find("water").Get<ParticleSystem>().Stop();
        Find("clocksound").Get<SpriteRenderer>().Enabled = true;
        Find("bg (7)").Get<moveleftAndRight>().Enabled = true;
        Tween.ScaleTo(Find("bg (11)"), x: 0.91f, y: 1f, time: 4f, easeType: EaseType.Linear);
        yield return Wait.Seconds(8f);
        playParticle();
        Find("clocksound").Get<SpriteRenderer>().Enabled = false;
        Tween.Pause(Find("bg (7)"));
        Find("bg (7)").Get<moveleftAndRight>().Enabled = false;
        ShowNext();
    }
}
