using System.Globalization;
using CleanAndCook.Game.core;
using CleanAndCook.Game.core.ads;
using CleanAndCook.Game.core.needs;
using CleanAndCook.Platform.Tweens;
using static CleanAndCook.Game.cleaning.RowAction;

namespace CleanAndCook.Game.cleaning.home;

/// <summary>
/// The home bedroom: shape buttons 1 and 2, eight pieces of litter, three brushes, buttons 3 to 5; the fifth opens
/// the under-bed close-up with fifteen more pieces and a fourth brush, whose group end closes it and finishes.
/// While a brush is held its germs' hints show.
/// </summary>
public sealed class bedroom : CleaningScene
{
    // What this scene's own lookups need, declared beside them.
    private static readonly NeededObject UnderBed = NeedTable<bedroom>.Numbered("\"bowl\" + n", "for n from 15 to 24: the under-bed targets, switched off once the last piece has landed",
        n => Names.Bowls[n], static (_, _) => Enumerable.Range(15, 10)).ActiveAsItOpens();
    private static readonly IReadOnlyList<NeededObject> Declared = NeedTable<bedroom>.Rows;

    private const string UnderBedCloseUp = "bedroomUnderbed";

    public static readonly SettingsRecord Settings = ListForm.Interstitial("bedroom") with
    {
        opening = Opening.firstButton,
        landingSwitch =
        [
            new(3, binMove("dustbin", Axis.y, -1.56f, 1.2f, EaseType.EaseInOutBounce, 0.5f), nextObject),
            new(8, germTestOn, firstTool, binMove("dustbin", Axis.y, 5.38f, 0.2f, EaseType.EaseInOutBounce, 0.5f)),
            new(16, binMove("basket", Axis.y, 1.94f, 0.2f, EaseType.EaseInOutBounce, 0.5f),
                binMove("dustbinunderbed", Axis.y, 5.15f, 0.1f, EaseType.EaseInOutBounce, 0.1f), nextObject),
            new(26, germTestOn, firstTool, binMove("basket", Axis.y, 5.13f, 0.2f, EaseType.EaseInOutBounce, 0.1f),
                special<bedroom>(static s => s.underBedTargetsOff())),
        ],
        endOfGroupSwitch =
        [
            new(1, nextTool), new(2, nextTool), new(3, germTestOff, show(3)),
            new(4, closeCloseUp(UnderBedCloseUp, nameof(finishScene))),
        ],
        buttonTable =
        [
            new(1, show(2)), new(2, nextObject), new(3, show(4)), new(4, completionCue, show(5)),
            new(5, openCloseUp(UnderBedCloseUp, nameof(showUnderbedMat))),
        ],
        germGroupChoice = GermGroupChoice.byTable,
        germGroupTable =
        [
            new(1, "webgerms", "bedroombrush1", 2, "bedroomwebgerm", 31.57f),
            new(2, "pencilmarks", "bedroombrush2", 4, "pencilmarkgerm", 31.57f),
            new(3, "dirtonwall", "bedroombrush3", 2, "brdirtonwall", 24.05f),
            new(4, "underbedgerms", "bedroombrush4", 5, "underbed_cleanergerm", 24.05f),
        ],
        pouringNameTable = PouringNames.Rule(static count => count switch
        {
            >= 0 and <= 7 => Names.Of("bedroompouringTool", count + 1),
            >= 11 and <= 25 => Names.Of("bedroompouringTool", count - 2),
            _ => null,
        }),
        pointerForm = new(PointerFormKind.objectToTarget, CountSet.Of((0, 7), (11, 25))),
        germMarker = GermMarker.germHintsWhileHeld,
        dragBehaviour = DragKind.dragobject,
        sharedToolState = SharedToolState.fromTables,
        bowlItemRule = CountSet.Of((0, 2), (16, 25)),
        bowlItemNote = CountSet.Of((16, 25)),
        toolGroupLog = null,
        burstCountLog = true,
    };

    public bedroom() : base(Settings) { }

    private protected override IReadOnlyList<string> CloseUps => ["bedroomUnderbedscene", "allunderbedgerms"];

    /// <summary>What the scene looks up by name and when; the table in content/README.md is this list.</summary>
    public static new IReadOnlyList<NeededObject> NeededObjects => Declared;

    private protected override IEnumerable<NeededObject> OwnNeededObjects => Declared;

    // Called by name when the under-bed close-up has opened.
    private void showUnderbedMat()
    {
        activateChildren("bedroomUnderbedscene");
        activateChildren("allunderbedgerms");
        count = 11;
        cleaningToolFlag("no");
        startPouringObjects("yes", false);
        Log("counter value" + count.ToString(CultureInfo.InvariantCulture));
        Run(binMove("dustbinunderbed", Axis.y, 1.61f, 0.2f, EaseType.EaseInOutBounce, 0.5f));
        adsManager.Instance.showRewardedVideoAd();
    }

    /// <summary>Once the last piece has landed, the under-bed targets 15 to 24 go; the others stay.</summary>
    private void underBedTargetsOff()
    {
        for (int i = 15; i <= 24; i++)
        {
            Find(UnderBed, i).SetActive(false);
        }
    }
}
