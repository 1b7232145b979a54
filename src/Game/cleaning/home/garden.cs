/*
 * Runs the garden scene from the Settings tables, in two parts joined by button 3. Litter at
 * counts 0 to 12 leads at 13 to three tools, and the end of the third germ group shows button 3,
 * which opens the garden house. There showgardenMat starts the chain of buttons 4 to 9; the last
 * press moves count to 16 for five more pieces, and row 21 brings the tools of groups 4 to 7. The
 * end of group 7 closes the house and starts hideGardenTreeItems beside it.
 */
using System.Globalization;
using CleanAndCook.Game.core;
using CleanAndCook.Game.core.ads;
using CleanAndCook.Game.core.needs;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Time;
using CleanAndCook.Platform.Tweens;
using static CleanAndCook.Game.cleaning.RowAction;

namespace CleanAndCook.Game.cleaning.home;

/// <summary>
/// The garden and its tree: thirteen pieces of litter and three tools, then the garden-house close-up, whose six
/// tree buttons are pressed in turn, five more pieces and four more tools; the last group end closes it and finishes.
/// </summary>
public sealed class garden : CleaningScene
{
    // What this scene's own lookups need, declared beside them.
    private static readonly NeededObject TreeButtons = NeedTable<garden>.Numbered("\"BUTTON\" + n", "for n from 4 to 9: the tree buttons, shown together once the garden house opens and fallen once pressed",
        n => Names.Of("BUTTON", n), static (_, _) => Enumerable.Range(4, 6)).Having(typeof(MeshRenderer)).ActiveAsItOpens();
    /// <summary>
    /// Range takes a start and a length, so (6, 4) means 6, 7, 8 and 9, the same numbers
    /// hideGardenTreeItems loops over. Change both together.
    /// </summary>
    private static readonly NeededObject TreeShapes = NeedTable<garden>.Numbered("\"button\" + n + \"shape\"", "for n from 6 to 9: the tree buttons' shapes, hidden once the trees are done",
        n => Names.Of("button", n, "shape"), static (_, _) => Enumerable.Range(6, 4)).Having(typeof(MeshRenderer)).ActiveAsItOpens();
    /// <summary>
    /// Switched off as a whole object, so the row demands no component of it.
    /// </summary>
    private static readonly NeededObject Colliders = NeedTable<garden>.Always("POURINGColliders", "switched off once the trees are done").ActiveAsItOpens();
    /// <summary>
    /// Has to stay below the rows above, since static fields are initialised in textual order.
    /// </summary>
    private static readonly IReadOnlyList<NeededObject> Declared = NeedTable<garden>.Rows;

    private const string HouseCloseUp = "gardenhousebg";

    /// <summary>
    /// Buttons 4 to 8 show the next number, and 8 and 9 also drop through fall. Button 9 ends the
    /// chain: it brings the second bin, sets count to 16 and calls for the next object. The five
    /// pieces then take 16 to 20, which is why the landing row is 21; moving that start means
    /// moving the row and the pointer's range (16, 21) too.
    /// </summary>
    public static readonly SettingsRecord Settings = ListForm.Interstitial("garden") with
    {
        opening = Opening.firstButton,
        resetAtStart = false,
        landingSwitch =
        [
            new(13, log("inside count 9"), binMove("dustbin", Axis.y, 4.61f, 1.2f, EaseType.EaseInOutBounce, 1.0f), firstTool, germTestOn),
            new(21, pouringOff, firstTool, germTestOn, binMove("gardendustbin", Axis.y, 4.61f, 1.2f, EaseType.Linear, 1.0f)),
        ],
        endOfGroupSwitch =
        [
            new(1, nextTool), new(2, nextTool), new(3, germTestOff, show(3)),
            new(4, nextTool), new(5, nextTool), new(6, nextTool),
            new(7, germTestOff, closeCloseUp(HouseCloseUp, nameof(finishScene)),
                special<garden>(static s => s.StartSequence(s.hideGardenTreeItems()))),
        ],
        buttonTable =
        [
            new(1, show(2)),
            new(2, nextObject, binMove("dustbin", Axis.y, -0.8818372f, 1.2f, EaseType.EaseInOutBounce, 1.0f)),
            new(3, openCloseUp(HouseCloseUp, nameof(showgardenMat))),
            new(4, show(5)), new(5, show(6)), new(6, show(7)), new(7, show(8)),
            new(8, show(9), special<garden>(static s => s.fall(8))),
            new(9, special<garden>(static s => s.fall(9)), binMove("gardendustbin", Axis.y, -0.8818372f, 1.2f, EaseType.EaseInOutBounce, 1.0f),
                setCount(16), nextObject),
        ],
        germGroupChoice = GermGroupChoice.byTable,
        germGroupTable =
        [
            new(1, "gardendoggerms", null, null, null, 17.93f),
            new(2, "gardenfloorgerms", null, null, null, 17.93f),
            new(3, "gardenwebgerms", null, null, null, 17.93f),
            new(4, "gardentreefloorgerms", null, null, null, 17.93f),
            new(5, "gardentreestains", null, null, null, 17.93f),
            new(6, "gardentreedirtgerms", null, null, null, 17.93f),
            new(7, "gardentreewebgerms", null, null, null, 17.93f),
        ],
        pointerForm = new(PointerFormKind.objectToTarget, CountSet.Of((0, 13), (16, 21))),
        germMarker = GermMarker.germHintsShown,
        fadeStep = 0.006f,
        rewardPicture = RewardPicture.sparkleParticle,
        sharedToolState = SharedToolState.none,
        binReaction = false,
        stepBoxOn = false,
        bowlItemLog = false,
        toolGroupLog = null,
        burstCountLog = true,
    };

    public garden() : base(Settings) { }

    /// <summary>
    /// The same two roots that showgardenMat hands to activateChildren.
    /// </summary>
    private protected override IReadOnlyList<string> CloseUps => ["allgardentreegerms", "gardenscene"];

    /// <summary>What the scene looks up by name and when; the table in content/README.md is this list.</summary>
    public static new IReadOnlyList<NeededObject> NeededObjects => Declared;

    private protected override IEnumerable<NeededObject> OwnNeededObjects => Declared;

    // Called by name when the garden-house close-up has opened.
    private void showgardenMat()
    {
        // The six tree buttons show together; each answers only once the previous press shows it.
        for (int i = 4; i <= 9; i++)
        {
            Find(TreeButtons, i).Get<MeshRenderer>().Enabled = true;
        }
        activateChildren("allgardentreegerms");
        activateChildren("gardenscene");
        // The table has no show(4), so the chain of tree buttons starts here; 5 to 9 follow from
        // the presses.
        callcleaningBtn(4);
        Log("counter value" + count.ToString(CultureInfo.InvariantCulture));
        adsManager.Instance.showRewardedVideoAd();
    }

    /// <summary>The pressed tree button shows again and falls to the ground, still unpressable.</summary>
    private void fall(int button)
    {
        SceneObject fallen = Find(TreeButtons, button);
        // Switched on before the tween starts, or the fall would go unseen. The table calls this
        // for buttons 8 and 9; only y is given, as a local position.
        fallen.Get<MeshRenderer>().Enabled = true;
        Tween.MoveTo(fallen, y: -4.65f, time: 1.2f, islocal: true, easeType: EaseType.Linear, onComplete: "", oncompletetarget: Object);
    }

    /// <summary>
    /// The wait runs beside the closing of the house and doesn't hold it back: three seconds after
    /// group 7 ends, the shapes and then the colliders go.
    /// </summary>
    private IEnumerable<Wait> hideGardenTreeItems()
    {
        yield return Wait.Seconds(3f);
        for (int i = 6; i <= 9; i++)
        {
            Find(TreeShapes, i).Get<MeshRenderer>().Enabled = false;
        }
        Find(Colliders).SetActive(false);
    }
}
