/*
 * Runs the bathroom through its settings row plus two steps of its own. The settings lead from
 * litter to brushes 1 to 4, more litter, and button 2, whose close-up calls showToiletMat when it
 * has opened. That method readies the close-up's objects and starts the cleaning with brushes 5 to
 * 8. When the object of step 17 lands, pourPose tilts it and starts enablePart, which times the
 * flush and then hands back to updateNextTool. Both read the object as items[count], so the
 * counter must stay at 17 until then.
 */
using System.Numerics;
using CleanAndCook.Game.core.ads;
using CleanAndCook.Game.core.needs;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Time;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;
using static CleanAndCook.Game.cleaning.RowAction;

namespace CleanAndCook.Game.cleaning.home;

/// <summary>
/// The bathroom: three pieces of litter, four brushes, three more pieces, then shape button 2 opens the toilet
/// close-up with four more brushes and four pieces; the last, the toilet cleaner, pours and the toilet flushes.
/// </summary>
public sealed class bathroom : CleaningScene
{
    // What this scene's own lookups need, declared beside them.
    private static readonly NeededObject InsideCleaner = NeedTable<bathroom>.Always("insidetoiletcleaner", "shown with the bowl item of step 17").Having(typeof(MeshRenderer)).ActiveAsItOpens();
    /// <summary>
    /// enablePart switches Child(0), so the object needs a first child.
    /// </summary>
    private static readonly NeededObject Flush = NeedTable<bathroom>.Always("flushparticle", "the flush, whose first child the cleaner's pour switches on and off").Shaped(new ObjectShape { Children = 1 }).ActiveAsItOpens();
    private static readonly NeededObject InsideToilet = NeedTable<bathroom>.Always("insidetoilet", "switched off during the cleaner's pour").ActiveAsItOpens();
    /// <summary>
    /// The list must reach index 17, which pourPose reads through items[count]; counting from 0,
    /// that makes 18 entries.
    /// </summary>
    private static readonly NeededObject Cleaner = NeedTable<bathroom>.List(nameof(items), "always: up to step 17, the toilet cleaner, which tilts by its toolkit sprite and pours by its first child's particle",
        static (_, _) => 18);
    /// <summary>
    /// Static initialisers run from top to bottom, so this stays below the declarations whose rows
    /// it reads.
    /// </summary>
    private static readonly IReadOnlyList<NeededObject> Declared = NeedTable<bathroom>.Rows;

    /// <summary>
    /// Button 2 scales this object up and landing 18 scales it down again; sharing the name keeps
    /// both on the same object.
    /// </summary>
    private const string ToiletCloseUp = "bedroomtoiletBg";

    /// <summary>
    /// The two landing tables count differently: landingSwitch goes by the counter after a landing,
    /// specialLandings by that of the object that landed. So landingSwitch 17 follows piece 16 and
    /// brings the cleaner, while specialLandings 17 is the cleaner's own landing. The counter also
    /// jumps: litter uses 0 to 2, group end 4 sets 7 for pieces 7 to 9, and group end 8 sets 14 for
    /// 14 to 17. The pouring names and pointer counts list these same steps, so a renumbering must
    /// change them together.
    /// </summary>
    public static readonly SettingsRecord Settings = ListForm.Interstitial("bathroom") with
    {
        startBinMove = new BinMove("dustbin", Axis.y, 9.44f, 1.0f, EaseType.EaseInOutBounce, 0.2f),
        landingSwitch =
        [
            new(3, binMove("dustbin", Axis.x, 20.86f, 1.2f, EaseType.Linear, 0.5f), germTestOn, firstTool),
            new(10, germTestOff, pouringOff, completionCue, show(2)),
            new(17, binMove("dustbinunderbed", Axis.x, 34f, 1.2f, EaseType.Linear, 0.5f), nextObjectSliding),
            new(18, germTestOff, pouringOff, closeCloseUp(ToiletCloseUp, nameof(finishScene))),
        ],
        specialLandings = [new(17, special<bathroom>(static s => s.pourPose()))],
        endOfGroupSwitch =
        [
            new(1, nextTool), new(2, nextTool), new(3, nextTool),
            new(4, setCount(7), germTestOff, nextObject),
            new(5, nextTool), new(6, nextTool), new(7, nextTool),
            // The bin "dustbinunderbed" comes in for the last four pieces.
            new(8, setCount(14), germTestOff, nextObject, binMove("dustbinunderbed", Axis.y, 12.23f, 1.0f, EaseType.EaseInOutBounce, 0.1f)),
        ],
        buttonTable = [new(2, pouringOff, openCloseUp(ToiletCloseUp, nameof(showToiletMat)))],
        germGroupChoice = GermGroupChoice.byTable,
        germGroupTable =
        [
            new(1, "br_dirtonwallgerms", "bathroombrush1", 8, null, 31.9f),
            new(2, "br_dirtmarksgerms", "bathroombrush2", 7, null, 31.9f),
            new(3, "br_watermarksgerms ", "bathroombrush3", 3, null, 31.91f),
            new(4, "br_stainmarksgerms", "bathroombrush4", 3, null, 31.91f),
            new(5, "bedroomtoiletwatergerms", "bathroombrush5", 2, null, 29.95f),
            new(6, "bedroomtoiletdirtgerms", "bathroombrush6", 4, null, 31.91f),
            new(7, "bedroomtoiletstaingerms", "bathroombrush7", 6, null, 31.91f),
            new(8, "bedroomtoiletMarksgerms", "bathroombrush8", 6, null, 31.91f),
        ],
        pouringNameTable = PouringNames.Table(
            (0, "bathdroompouringTool1"), (1, "bathdroompouringTool2"), (2, "bathdroompouringTool3"),
            (7, "bathdroompouringTool4"), (8, "bathdroompouringTool5"), (9, "bathdroompouringTool6"),
            (14, "bedroompouringTool12"), (15, "bedroompouringTool13"), (16, "bedroompouringTool14"),
            (17, "bedroompouringTool10")),
        pointerForm = new(PointerFormKind.objectToTarget, CountSet.Of((0, 2), (7, 9), (14, 17))),
        readyingSwitch = [new(17, slideX(24.94f))],
        emptyGroup = EmptyGroup.destroyed,
        sharedToolState = SharedToolState.fromTables,
        bowlItemRule = CountSet.Of((7, 9)),
        bowlItemSwitch = [new(17, special<bathroom>(static s => s.Find(InsideCleaner).Get<MeshRenderer>().Enabled = true))],
        frameLog = true,
    };

    public bathroom() : base(Settings) { }

    /// <summary>
    /// The same two objects whose children showToiletMat activates; keep the names in step.
    /// </summary>
    private protected override IReadOnlyList<string> CloseUps => ["bedroomToiletScene", "allbrtoiletgerms"];

    /// <summary>What the scene looks up by name and when; the table in content/README.md is this list.</summary>
    public static new IReadOnlyList<NeededObject> NeededObjects => Declared;

    private protected override IEnumerable<NeededObject> OwnNeededObjects => Declared;

    /// <summary>
    /// Key 17 is the cleaner's index in items. The shape asks for what pourPose fetches: a TkSprite
    /// on the object and a ParticleSystem on its first child.
    /// </summary>
    private protected override IReadOnlyList<KeyValuePair<int, ObjectShape>> OwnStepShapes(SceneFacts facts) =>
        [new(17, new ObjectShape { Components = [typeof(TkSprite)], FirstChildren = [new ObjectShape { Components = [typeof(ParticleSystem)] }] })];

    // Called by name when the toilet close-up has opened.
    private void showToiletMat()
    {
        // The children are activated before startCleaning is called for the close-up's brushes.
        activateChildren("bedroomToiletScene");
        activateChildren("allbrtoiletgerms");
        // The counter rests at 10 during brushes 5 to 8, until group end 8 sets it to 14.
        count = 10;
        cleaningToolFlag("yes");
        startCleaning(false);
        adsManager.Instance.showRewardedVideoAd();
    }

    /// <summary>The toilet cleaner tilts over the bowl and pours, then the toilet flushes.</summary>
    private void pourPose()
    {
        // Reached from the special landing keyed 17, so this is items[17].
        SceneObject cleaner = items[count];
        cleaner.Get<TkSprite>().SortingOrder = 350;
        // Position and tilt are local, so they depend on the cleaner's parent; moving that parent
        // moves the pose too.
        cleaner.LocalPosition = new Vector3(25.74f, 11.68f, -0.9895916f);
        cleaner.LocalEulerAngles = new Vector3(0f, 0f, -38.218f);
        cleaner.Child(0).Get<ParticleSystem>().Play();
        // The waits live in a sequence of their own, since pourPose is a plain row action and
        // cannot yield.
        StartSequence(enablePart());
    }

    /// <summary>
    /// Times from the start of the pour: at 4 seconds the flush comes on and the cleaner goes, at 8
    /// the inside of the toilet goes, at 12 the flush stops and the road moves on.
    /// </summary>
    private IEnumerable<Wait> enablePart()
    {
        yield return Wait.Seconds(4f);
        Find(Flush).Child(0).SetActive(true);
        // The counter is read again after the wait, so changing it during the pour would hide
        // another object.
        items[count].SetActive(false);
        yield return Wait.Seconds(4f);
        Find(InsideToilet).SetActive(false);
        yield return Wait.Seconds(4f);
        Find(Flush).Child(0).SetActive(false);
        // A special landing runs in place of the after-landing sequence, so the road has to be
        // resumed from here; without this call the row for landing 18, which closes the close-up
        // and finishes, would not be reached.
        StartSequence(updateNextTool(4.2f));
    }
}
