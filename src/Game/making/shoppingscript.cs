/*
 * Runs a shopping scene as a chain of tweens followed by a loop of landings. StartSteps, moveGirl,
 * startShop and startMissi each hand over to the next through a tween's completion callback, and
 * startMissi readies the first item. After that, Landed shows the bowl item for the inherited
 * count and starts updateNextTool, until count 8 also triggers the ending. The static rows declare
 * the objects these lookups rely on, with conditions that match the steps that use them.
 */
using CleanAndCook.Game.core;
using CleanAndCook.Game.core.ads;
using CleanAndCook.Game.core.needs;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.making;

/// <summary>
/// The shopping trip: the girl walks in, the caption grows and shrinks, the list glides in, then nine items are
/// dragged into the basket one at a time; after the ninth the list closes and the girl walks out.
/// </summary>
public sealed class shoppingscript : MakingScene
{
    // What this scene's own lookups need, declared beside them.
    private static readonly NeededObject Girl = NeedTable<shoppingscript>.Always("girl", "she walks in at the start and out at the ninth landing").ActiveAsItOpens();
    private static readonly NeededObject LetsShop = NeedTable<shoppingscript>.Always("letsshop", "shown and hidden before the shopping starts").ActiveAsItOpens();
    private static readonly NeededObject List = NeedTable<shoppingscript>.Always("list", "the shopping list, shown when the shopping starts").ActiveAsItOpens();
    /// <summary>
    /// The ending runs at index 8, so a list of 9 steps needs this sound and a list of 8 does not.
    /// An unknown length compares as false and asks for nothing.
    /// </summary>
    private static readonly NeededObject Done = NeedTable<shoppingscript>.Object("Completion Sound", "when the step list has more than 8 steps: played at the ninth landing",
        static (_, facts) => facts.ListLength(nameof(items)) > 8).Having(typeof(AudioSource)).ActiveAsItOpens();
    private static readonly NeededObject EndAnim = NeedTable<shoppingscript>.Object("endanim", "when the step list has more than 8 steps: played at the ninth landing",
        static (_, facts) => facts.ListLength(nameof(items)) > 8).Having(typeof(ParticleSystem)).ActiveAsItOpens();
    /// <summary>
    /// 9 is a length, not an index: Landed ends the shopping at count 8, the ninth entry.
    /// </summary>
    private static readonly NeededObject Steps = NeedTable<shoppingscript>.List(nameof(items), "always: up to step 8, whose landing ends the shopping",
        static (_, _) => 9);
    /// <summary>
    /// Landed looks these up by count, so numbering starts at 0: nine steps need bowlItem0 to
    /// bowlItem8. An unknown length counts as 0 and gives no names.
    /// </summary>
    private static readonly NeededObject BowlItems = NeedTable<shoppingscript>.Numbered("\"bowlItem\" + n", "for every step n of the step list from 0: what its landing puts in the bowl",
        n => Names.Of("bowlItem", n), static (_, facts) => Enumerable.Range(0, facts.ListLength(nameof(items)) ?? 0)).ActiveAsItOpens();
    private static readonly IReadOnlyList<NeededObject> Declared = NeedTable<shoppingscript>.Rows;

    private static readonly MakingValues Shopping = new()
    {
        opening = Opening.later,
        startAd = StartAd.interstitial,
        pouringTestAtStart = PouringAtStart.offUntilReadied,
        landingForm = LandingForm.kept,
        stepReward = RewardTiming.whenNextReadied,
        rewardSound = RewardSound.randomSound,
        pulseScale = 1.6f,
        bowlItem = BowlItemForm.shownAtLanding,
        back = 0,
        next = 2,
        saltParticleBehind = true,
        pointerTable =
        [
            new(1, 1.78f, 0.16f, -0.05f, -1.96f), new(2, -2.29f, -0.31f, -0.05f, -1.96f), new(3, -0.16f, -1.03f, -0.05f, -1.96f),
            new(4, 1.87f, -1.27f, -0.05f, -1.96f), new(5, -0.04f, 0.07f, -0.05f, -1.96f), new(6, 2.76f, -0.99f, -0.05f, -1.96f),
            new(7, -0.15f, 1.12f, -0.05f, -1.96f), new(8, -1.49f, -0.97f, -0.05f, -1.96f), new(9, 1.17f, -1.1f, -0.05f, -1.96f),
        ],
    };

    /// <summary>
    /// The usual way to the next button is Landed at count 8, which calls ShowNext itself.
    /// </summary>
    public shoppingscript()
        : base(Shopping) =>
        // Only a step list of more than 45 items reaches it.
        AddSpecialRow(45, ShowNext);

    /// <summary>What the scene looks up by name and when; the table in content/README.md is this list.</summary>
    public static new IReadOnlyList<NeededObject> NeededObjects => Declared;

    private protected override IEnumerable<NeededObject> OwnNeededObjects => Declared;

    /// <summary>
    /// First link of the chain. The walk takes 5 seconds, the caption 1 to grow, then 5 of delay
    /// and 1 to shrink, so the first item is readied about 12 seconds after the start.
    /// </summary>
    protected override void StartSteps() =>
        Tween.MoveTo(Find(Girl), x: 1.57f, islocal: true, easeType: EaseType.Linear, time: 5f,
            onComplete: nameof(moveGirl), oncompletetarget: Object);

    /// <summary>
    /// Despite its name this moves no one: it runs when the girl has arrived and grows the caption.
    /// </summary>
    private void moveGirl() =>
        Tween.ScaleTo(Find(LetsShop), x: 1f, y: 1f, easeType: EaseType.Linear, time: 1f,
            onComplete: nameof(startShop), oncompletetarget: Object);

    /// <summary>
    /// The 5 second delay is the time the caption stays readable at full size; only when it has
    /// shrunk does startMissi run.
    /// </summary>
    private void startShop() =>
        Tween.ScaleTo(Find(LetsShop), x: 0f, y: 0f, easeType: EaseType.Linear, time: 1f, delay: 5f,
            onComplete: nameof(startMissi), oncompletetarget: Object);

    private void startMissi()
    {
        // The empty callback name means nothing follows from this tween: the first step is readied
        // right away, while the list is still gliding in.
        Tween.MoveTo(Find(List), y: -2.25f, islocal: true, easeType: EaseType.EaseInOutBounce, time: 1f,
            onComplete: "", oncompletetarget: Object);
        ReadyStep(items[count], 1);
    }

    protected override void Landed(SceneObject obj)
    {
        // The lookup and the test below read count after this start, so both rely on the start
        // itself leaving count as it was at the landing.
        StartSequence(updateNextTool(0f));
        bowlMaterials(Find(BowlItems, count));
        // Items 0 to 7 stop here; the rest is the ending and must run once, at the ninth item.
        if (count != 8)
        {
            return;
        }
        // The 3 second delay equals the length of the girl's walk below, so the list starts to
        // shrink as she reaches the end of it.
        Tween.ScaleTo(Find(List), x: 0f, y: 0f, easeType: EaseType.Linear, time: 1f, delay: 3f,
            onComplete: "", oncompletetarget: Object);
        Find(Done).Get<AudioSource>().Play();
        Find(EndAnim).Get<ParticleSystem>().Play();
        // The next button does not wait for the two closing tweens, so the player can have it
        // while the girl is still walking out.
        ShowNext();
        Tween.MoveTo(Find(Girl), x: -10.1f, islocal: true, easeType: EaseType.Linear, time: 3f,
            onComplete: "", oncompletetarget: Object);
    }
}
