/*
 * Joins three strands that run on events of their own. Landed follows the dropped objects by the
 * step counter, putting each item in the bowl and changing the filling's picture. buttonOnoff
 * wakes the machine and, through enableSwift, opens btn1 ten seconds later. enabletapButton runs
 * the water and then the clock through waitMovemnt. The next button is shown from two places here:
 * the landing at step 3 and the end of the clock.
 */
using CleanAndCook.Game.core;
using CleanAndCook.Game.core.ads;
using CleanAndCook.Game.core.effects;
using CleanAndCook.Game.core.needs;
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
    // What this scene's own lookups need, declared beside them.
    private static readonly NeededObject Dialog = NeedTable<makingScript>.Always("hotdog Diag", "the hot-dog dialog, which slides in at the start").ActiveAsItOpens();
    /// <summary>
    /// A list of 6 steps asks for bowlItem0 to bowlItem3, a list of 2 only for the first two, and
    /// an unknown length for none.
    /// </summary>
    private static readonly NeededObject BowlItems = NeedTable<makingScript>.Numbered("\"bowlItem\" + n", "for every step n of the step list from 0 up to 3: what its landing puts in the bowl",
        n => Names.Of("bowlItem", n), static (_, facts) => Enumerable.Range(0, Math.Min(facts.ListLength(nameof(items)) ?? 0, 4))).ActiveAsItOpens();
    private static readonly NeededObject Fill = NeedTable<makingScript>.Always("hotdogFill", "the hot dog's filling, shown at every landing").Having(typeof(SpriteRenderer)).ActiveAsItOpens();
    private static readonly NeededObject Machine = NeedTable<makingScript>.Always("machine", "the machine, which the switch brings to life").Having(typeof(Animator)).ActiveAsItOpens();
    /// <summary>
    /// The condition is false for every scene, so the pointer is never demanded; that is why
    /// enableSwift looks it up with TryFind.
    /// </summary>
    private static readonly NeededObject SwitchPointer = NeedTable<makingScript>.Object("switchpointer", "not checked: the switch's pointer, hidden once the switch is pressed where the scene holds one", static _ => false);
    private static readonly NeededObject TapPointer = NeedTable<makingScript>.Always("Pointer (2)", "the water tap's pointer, hidden when the tap is pressed").Having(typeof(SpriteRenderer)).ActiveAsItOpens();
    private static readonly NeededObject Tap = NeedTable<makingScript>.Always("bg (9)", "the water tap").Having(typeof(TkButton)).ActiveAsItOpens();
    private static readonly NeededObject Water = NeedTable<makingScript>.Always("water", "the tap's water").Having(typeof(ParticleSystem)).ActiveAsItOpens();
    private static readonly NeededObject Glass = NeedTable<makingScript>.Always("bg (10)", "what the tap's water moves").ActiveAsItOpens();
    private static readonly NeededObject Clock = NeedTable<makingScript>.Always("clocksound", "the clock, shown while it runs").Having(typeof(SpriteRenderer)).ActiveAsItOpens();
    private static readonly NeededObject Hand = NeedTable<makingScript>.Always("bg (7)", "the clock's hand, swinging while it runs").Having(typeof(moveleftAndRight)).ActiveAsItOpens();
    private static readonly NeededObject ClockFill = NeedTable<makingScript>.Always("bg (11)", "what fills while the clock runs").ActiveAsItOpens();
    // The fill after each of the four landings, by the step counter at the landing.
    private static readonly string[] FillLetters = ["d", "c", "b", "a"];

    /// <summary>
    /// With 2 entries in spriteSpr and at least 4 steps, the choices 0, 1 and 2 each take the
    /// letters d, c, b and a: 12 pictures, from "0d" to "2a". Landed builds the same names, so a
    /// change to the letters or their order must suit both.
    /// </summary>
    private static readonly NeededObject FillPictures = NeedTable<makingScript>.Pictures("pictures \"0d\", \"0c\", ... \"1d\", ...: the choice and a letter", "for every step n of the step list from 0 up to 3 (\"d\", \"c\", \"b\", \"a\"), for no choice (0) and each of `spriteSpr`: the filling its landing shows, which pictures.json lists",
        static (_, facts) => from choice in Enumerable.Range(0, (facts.ListLength(nameof(spriteSpr)) ?? 0) + 1)
                             from step in Enumerable.Range(0, Math.Min(facts.ListLength(nameof(items)) ?? 0, FillLetters.Length))
                             select Names.Of("", choice, FillLetters[step]));
    private static readonly IReadOnlyList<NeededObject> Declared = NeedTable<makingScript>.Rows;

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

    public makingScript() : base(Settings, MachineValues.HotDog) { }

    /// <summary>What the scene looks up by name and when; the table in content/README.md is this list.</summary>
    public static new IReadOnlyList<NeededObject> NeededObjects => Declared;

    private protected override IEnumerable<NeededObject> OwnNeededObjects => base.OwnNeededObjects.Concat(Declared);

    protected override void StartSteps()
    {
        // The bottle numbered bottleNo is shown from the start, while the dialog waits half a
        // second and then takes 1 second to slide in.
        Find(Bottles, bottleNo).Get<SpriteRenderer>().Enabled = true;
        Tween.MoveTo(Find(Dialog), y: -0.27f, time: 1f, easeType: EaseType.Spring, delay: 0.5f);
    }

    /// <summary>
    /// Works by the step at which the object lands. Steps 0 to 3 ready the next tool, fill the bowl
    /// and change the picture; a later landing only makes sure that the filling is visible and
    /// leaves its picture as it was.
    /// </summary>
    protected override void Landed(SceneObject obj)
    {
        if (count <= 3)
        {
            // The lines below read count after this sequence has been started, and take it to be
            // still the step of this landing.
            StartSequence(updateNextTool(0f));
            bowlMaterials(Find(BowlItems, count));
        }
        SpriteRenderer fill = Find(Fill).Get<SpriteRenderer>();
        fill.Enabled = true;
        // Step 3 is the fourth landing, as the count starts from 0, and the last with a letter in
        // FillLetters.
        if (count == 3)
        {
            ShowNext();
        }
        if (count <= 3)
        {
            // A picture the content lacks leaves the filling without one.
            fill.Sprite = Pictures.Load(Names.Of("", tempSave, FillLetters[count]));
        }
    }

    /// <summary>
    /// The animation starts at once, but btn1 waits for enableSwift. Each press starts a sequence
    /// of its own, so several can be waiting at the same time.
    /// </summary>
    public void buttonOnoff(int k)
    {
        Find(Machine).Get<Animator>().Enabled = true;
        StartSequence(enableSwift());
    }

    private IEnumerable<Wait> enableSwift()
    {
        // A scene without this pointer is allowed, and the sequence then goes straight on to its
        // wait.
        if (TryFind(SwitchPointer, out SceneObject? marker))
        {
            marker.SetActive(false);
        }
        // MachineDone is read after this wait, not before it: a press 5 seconds before the last
        // pour would pass an earlier check and open btn1 on a finished machine.
        yield return Wait.Seconds(10f);
        // The switch can be pressed again at any time; once the machine has made its last pour it stays off.
        if (!MachineDone)
        {
            buttonenable("btn1");
            showPointer(1);
        }
    }

    /// <summary>
    /// Closes the tap before anything runs, so that a second press cannot start a second
    /// waitMovemnt beside the first.
    /// </summary>
    public void enabletapButton()
    {
        Find(TapPointer).Get<SpriteRenderer>().Enabled = false;
        Find(Tap).Get<TkButton>().Enabled = false;
        Find(Water).Get<ParticleSystem>().Play();
        // The move takes 5 seconds and so ends within the 8 seconds for which waitMovemnt lets the
        // water run.
        Tween.MoveTo(Find(Glass), y: -5f, time: 5f, islocal: true, onComplete: "", oncompletetarget: Object);
        StartSequence(waitMovemnt());
    }

    /// <summary>Makes the tap pressable again; no operation here calls it, the game keeps it for a button to.</summary>
    public void enabletap() => Find(Tap).Get<TkButton>().Enabled = true;

    /// <summary>
    /// Takes 16 seconds from the tap's press to the next button: 8 with the water running, then 8
    /// with the clock showing.
    /// </summary>
    private IEnumerable<Wait> waitMovemnt()
    {
        yield return Wait.Seconds(8f);
        // Takes the whole tap out of the scene, not just its button; enabletap sets only the
        // button and would not bring it back.
        Find(Tap).SetActive(false);
        Find(Water).Get<ParticleSystem>().Stop();
        Find(Clock).Get<SpriteRenderer>().Enabled = true;
        Find(Hand).Get<moveleftAndRight>().Enabled = true;
        // The fill is complete after 4 seconds, halfway through the clock's 8, and the hand goes
        // on swinging for the rest.
        Tween.ScaleTo(Find(ClockFill), x: 0.91f, y: 1f, time: 4f, easeType: EaseType.Linear);
        yield return Wait.Seconds(8f);
        playParticle();
        Find(Clock).Get<SpriteRenderer>().Enabled = false;
        // The hand is stopped in two ways: tweens on it are paused, and the component that swings
        // it is switched off.
        Tween.Pause(Find(Hand));
        Find(Hand).Get<moveleftAndRight>().Enabled = false;
        ShowNext();
    }
}
