/*
 * Runs a cooking scene in which ingredients land in a pan and a stirring tool comes last.
 * StartSteps sets the flame pulsing and starts bowlMovement, whose tween calls startMissi to ready
 * the first step. Landings then go through Landed to startAnimation, which branches on the
 * inherited count and starts updateNextTool. Apart from that path, BowlItemShown melts the butter
 * at count 0, and the constructor's special rows slide in the objects of steps 1 to 7.
 */
using System.Numerics;
using CleanAndCook.Game.core;
using CleanAndCook.Game.core.ads;
using CleanAndCook.Game.core.needs;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Time;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.making;

/// <summary>
/// Pan cooking: the pan slides onto the flame, butter melts in it, three ingredients drop in, cream, salt and pepper
/// are poured in a pour pose, and the mix is stirred until it is done.
/// </summary>
public sealed class makingscene4 : MakingScene
{
    /// <summary>
    /// The order matters: startAnimation indexes this with count - 4, so step 4 plays cream, step 5
    /// salt and step 6 pepper.
    /// </summary>
    private static readonly string[] PourParticles = ["cream", "salt", "pepper"];

    // What this scene's own lookups need, declared beside them.
    private static readonly NeededObject Fire = NeedTable<makingscene4>.Always("fire", "pulsing from the start").ActiveAsItOpens();
    private static readonly NeededObject Bowl = NeedTable<makingscene4>.Always("bowl", "the pan, which moves in at the start").ActiveAsItOpens();
    private static readonly NeededObject Butter = NeedTable<makingscene4>.Always("bowlItem0", "the butter, which melts once the first bowl item shows").Shaped(ObjectShape.Showing(Melting, Melted)).ActiveAsItOpens();
    private const string Melting = "butterinpan2_03";
    private const string Melted = "butterinpan3_03";
    /// <summary>
    /// Asks for one particle per step beyond the first four, up to three: 6 steps need cream and
    /// salt, 8 need all three. A list of four or fewer, or one of unknown length, needs none.
    /// </summary>
    private static readonly NeededObject Pours = NeedTable<makingscene4>.Family("\"cream\", \"salt\", \"pepper\"", "for every step k of the step list from 4, the particle of pour k - 4 (the last for any step after)",
        static (_, facts) => PourParticles.Take(Math.Max(0, (facts.ListLength(nameof(items)) ?? 0) - 4))).Having(typeof(ParticleSystem)).ActiveAsItOpens();
    /// <summary>
    /// Bounds the constructor's loop as well, so steps 1 to 6 share one slide and this step gets
    /// its own; the required list length below follows from it too.
    /// </summary>
    private const int MixingTool = 7;
    private static readonly NeededObject Steps = NeedTable<makingscene4>.List(nameof(items), "always: up to the mixing tool, step 7, which slides in by a row of its own",
        static (_, _) => MixingTool + 1);
    /// <summary>
    /// Static fields initialise from top to bottom, so a new row belongs above this line, to be
    /// declared before the table is read.
    /// </summary>
    private static readonly IReadOnlyList<NeededObject> Declared = NeedTable<makingscene4>.Rows;

    public static readonly MakingValues Settings = new()
    {
        opening = Opening.later,
        startAd = StartAd.none,
        pouringTestAtStart = PouringAtStart.initialValue,
        landingForm = LandingForm.kept,
        stepReward = RewardTiming.whenNextReadied,
        rewardSound = RewardSound.randomSound,
        bowlItem = BowlItemForm.scenesOwnInSequence,
        back = 3,
        next = 5,
        pointerTable = [.. Enumerable.Range(1, 6).Select(k => new PointerRow(k, 1.6f, -0.14f, -1.69f, -2.16f))],
        activateNewCurrent = true,
    };

    public makingscene4() : base(Settings)
    {
        for (int n = 1; n < MixingTool; n++)
        {
            // A for loop has one variable for all its turns, so each row captures its own copy;
            // capturing n would leave every row reading 7, its value after the loop.
            int slid = n;
            AddSpecialRow(n, () =>
            {
                isCollide = false;
                Tween.MoveTo(items[slid], x: 21.6f, islocal: true, time: 1f, delay: 0.5f);
            });
        }
        // Only stirring ends the road: the pouring test stays off.
        AddSpecialRow(MixingTool, () => Tween.MoveTo(items[MixingTool], x: 18.34f, islocal: true, time: 1f, delay: 1f));
    }

    /// <summary>What the scene looks up by name and when; the table in content/README.md is this list.</summary>
    public static new IReadOnlyList<NeededObject> NeededObjects => Declared;

    private protected override IEnumerable<NeededObject> OwnNeededObjects => Declared;

    protected override void StartSteps()
    {
        Tween.ScaleTo(Find(Fire), x: 1.1f, y: 1.1f, time: 0.2f, easeType: EaseType.Linear, loopType: LoopType.PingPong);
        StartSequence(bowlMovement());
    }

    private IEnumerable<Wait> bowlMovement()
    {
        yield return Wait.Seconds(2f);
        // The tween calls startMissi by name once the slide ends, so the first step is readied
        // about 3 seconds after the start: 2 of waiting and 1 of sliding.
        Tween.MoveTo(Find(Bowl), x: -8.14f, islocal: true, time: 1f, easeType: EaseType.Linear,
            onComplete: nameof(startMissi), oncompletetarget: Object);
    }

    private void startMissi() => ReadyStep(items[count], 1);

    protected override void Landed(SceneObject obj) => startAnimation(obj);

    private void startAnimation(SceneObject obj)
    {
        // Steps 0 to 3 simply drop in, so they skip the pour pose and the 2 seconds that later
        // steps pass to updateNextTool.
        if (count <= 3)
        {
            StartSequence(updateNextTool(0f));
            return;
        }
        obj.LocalPosition = new Vector3(19.26753f, 0.54f, 0f);
        obj.EulerAngles = new Vector3(0f, 0f, 70f);
        // At step 7 the index would be 3, past the end of the array, so PartStr keeps the name it
        // already holds.
        if (count - 4 < PourParticles.Length)
        {
            PartStr = PourParticles[count - 4];
        }
        Find(Pours, PartStr).Get<ParticleSystem>().Play();
        StartSequence(updateNextTool(2f));
    }

    protected override void BowlItemShown(SceneObject obj)
    {
        // Without this test the butter would start melting again with each later bowl item.
        if (count == 0)
        {
            StartSequence(startanimation());
        }
    }

    /// <summary>
    /// Differs from startAnimation only in the case of one letter: this one melts the butter,
    /// changing its sprite 1 second and again 2 seconds after the first bowl item shows.
    /// </summary>
    private IEnumerable<Wait> startanimation()
    {
        yield return Wait.Seconds(1f);
        Find(Butter).Get<TkSprite>().SetSprite(Melting);
        yield return Wait.Seconds(1f);
        Find(Butter).Get<TkSprite>().SetSprite(Melted);
    }

    /// <summary>Answers a mix's end as the bowl cooking scene does, though this scene's mix sends none.</summary>
    public void updatesetting() => ReadyAfterMix();
}
