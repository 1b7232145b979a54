/*
 * Leads the bowl through three steps, each moved on by a different event. The first ingredient's
 * landing calls updateNextTool, and step 1 slides in the mixing tool. The end of the mix arrives
 * as updatesetting, which readies the jug and opens its pouring test. From then on Update runs
 * that test until the jug is over its target; JugLanding then closes it, and juicepouring shows
 * the result and the next button.
 */
using System.Numerics;
using CleanAndCook.Game.core;
using CleanAndCook.Game.core.ads;
using CleanAndCook.Game.core.needs;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Time;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.making;

/// <summary>Bowl cooking: an ingredient into the bowl, the mix stirred until it is done, then the jug poured in.</summary>
public sealed class makingscene3 : MakingScene
{
    // What this scene's own lookups need, declared beside them.
    private static readonly NeededObject Slider = NeedTable<makingscene3>.Always("item22", "the mixing tool, which slides in at step 1").ActiveAsItOpens();
    /// <summary>
    /// Unlike the other objects here, the jug is not required to be active as the scene opens.
    /// </summary>
    private static readonly NeededObject Jug = NeedTable<makingscene3>.Always("Item1 (1)", "the jug, whose own pouring test runs once the mix is done, and which pours at its landing").Shaped(ObjectShape.Showing(JugPouring));
    private const string JugPouring = "jugpouring_03";
    private static readonly NeededObject JugTarget = NeedTable<makingscene3>.Always("bowlcollider", "the jug's drop target").Having(typeof(BoxCollider)).ActiveAsItOpens();
    private static readonly NeededObject Plate = NeedTable<makingscene3>.Always("plate", "hidden when the first bowl item shows").ActiveAsItOpens();
    private static readonly NeededObject JugFull = NeedTable<makingscene3>.Always("Item1 (2)", "hidden at the jug's landing").Having(typeof(MeshRenderer)).ActiveAsItOpens();
    private static readonly NeededObject JugLid = NeedTable<makingscene3>.Always("Item1 (3)", "hidden at the jug's landing").Having(typeof(MeshRenderer)).ActiveAsItOpens();
    private static readonly NeededObject Juice = NeedTable<makingscene3>.Always("juice", "played at the jug's landing").Having(typeof(ParticleSystem)).ActiveAsItOpens();
    private static readonly NeededObject Cooked = NeedTable<makingscene3>.Always("bowlPumpkin", "shown once the juice is poured").Having(typeof(MeshRenderer)).ActiveAsItOpens();
    private static readonly NeededObject CompletionSound = NeedTable<makingscene3>.Always("Completion Sound", "played once the juice is poured").Having(typeof(AudioSource)).ActiveAsItOpens();
    private static readonly NeededObject EndAnim = NeedTable<makingscene3>.Always("endanim", "played once the juice is poured").Having(typeof(ParticleSystem)).ActiveAsItOpens();
    /// <summary>
    /// The list must hold at least 3 entries, 0 to 2, because JugLanding and juicepouring take the
    /// jug from items by the step counter.
    /// </summary>
    private static readonly NeededObject Steps = NeedTable<makingscene3>.List(nameof(items), "always: up to step 2, which the end of the mix of step 1 readies",
        static (_, _) => 3);
    private static readonly IReadOnlyList<NeededObject> Declared = NeedTable<makingscene3>.Rows;

    public static readonly MakingValues Settings = new()
    {
        opening = Opening.firstObject,
        startAd = StartAd.secondNetwork,
        pouringTestAtStart = PouringAtStart.setAtStart,
        landingForm = LandingForm.kept,
        stepReward = RewardTiming.whenNextReadied,
        rewardSound = RewardSound.randomSound,
        bowlItem = BowlItemForm.scenesOwnInSequence,
        back = 2,
        next = 4,
        pointerTable = [new(1, -1.67f, -3.42f, 1.35f, -1.85f), new(2, 0.36f, -0.65f, 1.93f, -0.65f), new(3, 1.47f, -1.89f, -1.63f, -3.17f)],
    };

    /// <summary>
    /// Reads the other way round: true means that the jug's test is off. It is false only from the
    /// end of the mix to the jug's landing.
    /// </summary>
    private bool collider2 = true;

    /// <summary>
    /// The row is only stored here. Its lookup of the tool runs when step 1 comes up, so the
    /// constructor needs no scene objects. The tool is in place 2 seconds after that: 1 of delay
    /// and 1 of movement.
    /// </summary>
    public makingscene3() : base(Settings) =>
        // The mixing tool slides in; only the mix's end moves the road on.
        AddSpecialRow(1, () => Tween.MoveTo(Find(Slider), x: 21.21f, islocal: true, time: 1f, delay: 1f));

    /// <summary>What the scene looks up by name and when; the table in content/README.md is this list.</summary>
    public static new IReadOnlyList<NeededObject> NeededObjects => Declared;

    private protected override IEnumerable<NeededObject> OwnNeededObjects => Declared;

    /// <summary>
    /// The flag is checked first, so Poured is not even asked before the mix is done. JugLanding
    /// sets the flag back within the same call, and the next Update therefore cannot land the jug
    /// again.
    /// </summary>
    protected override void Update()
    {
        base.Update();
        // The jug's own pouring test, once the mix is done.
        if (!collider2 && Poured(Find(Jug), JugTarget))
        {
            JugLanding();
        }
    }

    protected override void Landed(SceneObject obj) => startAnimation(obj);

    private void startAnimation(SceneObject obj)
    {
        // Only the first ingredient moves the steps on from a landing; step 1 waits for
        // updatesetting, and the jug has its own path through JugLanding.
        if (count == 0)
        {
            StartSequence(updateNextTool(0f));
        }
    }

    protected override void BowlItemShown(SceneObject obj)
    {
        // The plate makes way for the first item, which sinks to y -1.02 in 1.2 seconds; items
        // shown at later steps are left as they are.
        if (count == 0)
        {
            Find(Plate).SetActive(false);
            Tween.MoveTo(obj, y: -1.02f, islocal: true, time: 1.2f, easeType: EaseType.Linear, onComplete: "",
                oncompletetarget: Object);
        }
    }

    /// <summary>Sent once by the mixing tool's drag behaviour when the mix is done: the jug is readied.</summary>
    public void updatesetting()
    {
        // Opens the jug's test, which Update makes from now on.
        collider2 = false;
        ReadyAfterMix();
    }

    /// <summary>
    /// Runs once for each opening of the test. It hides the two standing jug parts, plays the juice
    /// and turns the dragged jug into its pouring picture at a fixed place, before the timed end
    /// begins.
    /// </summary>
    private void JugLanding()
    {
        PointerFlag(false);
        Find(JugFull).Get<MeshRenderer>().Enabled = false;
        Find(JugLid).Get<MeshRenderer>().Enabled = false;
        Find(Juice).Get<ParticleSystem>().Play();
        // Update tests the object found as Jug, while this takes the current entry of items; the
        // two must be the same object, or the wrong one would be moved and hidden.
        SceneObject jug = items[count];
        jug.LocalPosition = new Vector3(20.81388f, 1.15f, 0f);
        jug.Get<TkSprite>().SetSprite(JugPouring);
        Settle(jug);
        // Without this, each Update with the jug still over the target would start another
        // juicepouring.
        collider2 = true;
        StartSequence(juicepouring());
    }

    /// <summary>
    /// Lets the juice run for 2 seconds, then shows the cooked bowl and hides the jug in one step.
    /// It reads items[count] again after the wait, so the counter must stay on the jug's step until
    /// then.
    /// </summary>
    private IEnumerable<Wait> juicepouring()
    {
        yield return Wait.Seconds(2f);
        Find(Cooked).Get<MeshRenderer>().Enabled = true;
        items[count].SetActive(false);
        Find(CompletionSound).Get<AudioSource>().Play();
        Find(EndAnim).Get<ParticleSystem>().Play();
        ShowNext();
    }
}
