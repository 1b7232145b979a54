/*
 * Runs the kitchen cleaning scene mostly as data: Settings maps step counts, germ groups and
 * button numbers to actions, and the base class is built with it. The private methods do what the
 * tables can't express and are reached from them through typed lambdas or by method name. The
 * shared count ties the parts together: litter starts at 0, fridge pieces at 12 and stove objects
 * at 20, and count is set anew when a close-up has opened, before pouring restarts. Germ groups
 * are numbered straight through: 1 and 2 in the kitchen, 3 to 6 in the fridge, 7 to 9 in the
 * stove.
 */
using System.Numerics;
using CleanAndCook.Game.core;
using CleanAndCook.Game.core.ads;
using CleanAndCook.Game.core.needs;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Time;
using CleanAndCook.Platform.Tweens;
using static CleanAndCook.Game.cleaning.RowAction;

namespace CleanAndCook.Game.cleaning.home;

/// <summary>
/// The kitchen: shape buttons 1 to 3, ten pieces of litter, two tools; button 4 opens the fridge close-up (four
/// pieces, four tools), button 5 closes it, button 6 opens the stove close-up, where three objects are hammered into
/// the stove's dents before three more tools; the last group end closes the stove and finishes.
/// </summary>
public sealed class exampleclean : CleaningScene
{
    // What this scene's own lookups need, declared beside them.
    private static readonly NeededObject StoveFire = NeedTable<exampleclean>.Always("stovefire", "switched off at the ninth group's end").ActiveAsItOpens();
    /// <summary>
    /// showFridgeMat enables its MeshRenderer and nothing else, so the object itself has to be
    /// active already or it would stay unseen.
    /// </summary>
    private static readonly NeededObject Button5 = NeedTable<exampleclean>.Always("BUTTON5", "shown once the fridge opens").Having(typeof(MeshRenderer)).ActiveAsItOpens();
    /// <summary>
    /// Goes on and off through its renderer: on in showFridgeMat, off in hideshapebutton three
    /// seconds after button 5 is pressed.
    /// </summary>
    private static readonly NeededObject Yolk = NeedTable<exampleclean>.Always("yolk", "shown once the fridge opens, hidden with button 5's shape").Having(typeof(MeshRenderer)).ActiveAsItOpens();
    private static readonly NeededObject Button5Shape = NeedTable<exampleclean>.Always("button5shape", "hidden after button 5 is pressed").Having(typeof(MeshRenderer)).ActiveAsItOpens();
    private static readonly NeededObject Pointer = NeedTable<exampleclean>.Always("Pointer", "made transparent for the rest of the scene").Having(typeof(SpriteRenderer)).ActiveAsItOpens();
    /// <summary>
    /// One hammer serves the three dents: hammerStep moves it to the spot and disablehammerAnim
    /// switches its renderer on and off.
    /// </summary>
    private static readonly NeededObject Hammer = NeedTable<exampleclean>.Always("hameranim", "the hammer, shown at every dent it hammers").Having(typeof(MeshRenderer)).ActiveAsItOpens();
    /// <summary>
    /// Looked up with germtemp as n, so a fourth dent needs this list extended as well as a new
    /// hammerStep row.
    /// </summary>
    private static readonly NeededObject Dents = NeedTable<exampleclean>.Numbered("\"stovedentgerm\" + n", "for n from 1 to 3: the dents the hammer takes away, at landings 20 to 22",
        n => Names.Of("stovedentgerm", n), static (_, _) => [1, 2, 3]).Having(typeof(MeshRenderer)).ActiveAsItOpens();
    /// <summary>
    /// The number stands inside the name: dent 2 has the germ stovedentgerm2germ.
    /// </summary>
    private static readonly NeededObject DentGerms = NeedTable<exampleclean>.Numbered("\"stovedentgerm\" + n + \"germ\"", "for n from 1 to 3: the dents' germs, hidden with them",
        n => Names.Of("stovedentgerm", n, "germ"), static (_, _) => [1, 2, 3]).Having(typeof(MeshRenderer)).ActiveAsItOpens();
    /// <summary>
    /// Static fields are initialised in textual order, so the rows are read here after the
    /// declarations above have run. A new need belongs above this line.
    /// </summary>
    private static readonly IReadOnlyList<NeededObject> Declared = NeedTable<exampleclean>.Rows;

    /// <summary>
    /// Shared by button 4's opening and button 5's closing, so that both act on the same close-up.
    /// </summary>
    private const string FridgeCloseUp = "fridgescenebg";
    private const string StoveCloseUp = "stovescenebg";

    /// <summary>
    /// Rows are keyed by count, germ group or button number, depending on the table. A run's
    /// landing row sits one past its last piece: litter fills 0 to 9 and row 10 brings the first
    /// tool, the fridge fills 12 to 15 and row 16 does, the stove fills 20 to 22 and row 23 does.
    /// The special landings are keyed by the landed object's own count, so 20 belongs to the first
    /// stove object. The lambdas take the scene as a parameter because this record is static and
    /// holds no instance.
    /// </summary>
    public static readonly SettingsRecord Settings = ListForm.Interstitial("kitchen") with
    {
        opening = Opening.firstButton,
        resetAtStart = false,
        landingSwitch =
        [
            // These two bin moves name no ease: the tween library's default, ease-out exponential.
            new(10, log("inside count 9"), binMove("dustbin", Axis.x, -15f, 1.2f, EaseType.EaseOutExpo, 0.4f), firstTool, germTestOn),
            new(16, firstTool, binMove("dustbinfridge", Axis.x, 5.21f, 1.2f, EaseType.EaseOutExpo, 0.4f)),
            new(21, nextObjectSliding),
            new(22, nextObjectSliding),
            new(23, pouringOff, firstTool, germTestOn),
        ],
        specialLandings =
        [
            new(20, special<exampleclean>(static s => s.hammerStep(1, new Vector3(4.614693f, -1.27f, 0f)))),
            new(21, special<exampleclean>(static s => s.hammerStep(2, new Vector3(0.8904305f, 2.22f, 0f)))),
            new(22, special<exampleclean>(static s => s.hammerStep(3, new Vector3(-3.24f, -1.41f, 0f)))),
        ],
        endOfGroupSwitch =
        [
            new(1, nextTool),
            new(2, show(4), germTestOff, pouringOff, special<exampleclean>(static s => s.logCollision()), log("call button")),
            new(3, nextTool), new(4, nextTool), new(5, nextTool),
            new(6, germTestOff, show(5)),
            new(7, nextTool), new(8, nextTool),
            new(9, germTestOff, special<exampleclean>(static s => s.Find(StoveFire).SetActive(false)), closeCloseUp(StoveCloseUp, nameof(finishScene))),
        ],
        buttonTable =
        [
            new(1, show(2)), new(2, show(3)), new(3, nextObject),
            new(4, openCloseUp(FridgeCloseUp, nameof(showFridgeMat))),
            new(5, closeCloseUp(FridgeCloseUp, ""), special<exampleclean>(static s => s.StartSequence(s.hideshapebutton()))),
            new(6, special<exampleclean>(static s => s.hidePointer()), openCloseUp(StoveCloseUp, nameof(showStoveMat))),
        ],
        germGroupChoice = GermGroupChoice.byTable,
        germGroupTable =
        [
            new(1, "coffeegerms", null, null, null, -3.12f),
            new(2, "waterspillgerms", null, null, null, 2.02f),
            new(3, "fridgekillgerms", null, null, null, 2.7f),
            new(4, "fridgewatersplash", null, null, null, 2.7f),
            new(5, "fridgefungusgerms", null, null, null, 2.7f),
            new(6, "fridgedoorgerm", null, null, null, 2.7f),
            new(7, "stovefiregerms", null, null, null, 2.7f),
            new(8, "stovegreesegerms", null, null, null, 2.7f),
            new(9, "stoverustgerms", null, null, null, 2.28f),
        ],
        pointerTable =
        [
            new(0, -2.99f, -1.92f, -3.7f, -0.38f),
            new(1, -2.56f, -1.57f, -3.7f, -0.38f),
            new(2, -2.98f, -0.25f, -3.7f, -0.38f),
            new(3, -0.99f, -1.4f, -3.7f, -0.38f),
            new(4, 3.58f, -0.47f, -0.92f, -1.96f),
            new(5, 4.09f, -0.75f, -0.92f, -1.96f),
            new(6, 3.6f, -2.97f, -0.92f, -1.96f),
            new(7, -3.8f, -3.22f, -0.92f, -1.96f),
            new(8, -3.8f, -2.56f, -0.92f, -1.96f),
            new(9, 1.27f, -2.56f, -0.92f, -1.96f),
            new(12, -1.49f, -0.9f, -3.61f, -1.4f),
            new(13, 0.14f, -1.74f, -3.61f, -1.4f),
            new(14, -0.3f, -2.6f, -3.61f, -1.4f),
            new(15, 0.45f, -2.65f, -3.61f, -1.4f),
            new(16, 0.45f, -2.65f, -3.61f, -1.4f),
        ],
        pointerForm = new(PointerFormKind.pointerTable, CountSet.Of((0, 9), (12, 16), (20, 22))),
        readyingSwitch =
        [
            new(4, binMove("dustbin", Axis.y, -2.051926f, 1.2f, EaseType.EaseInOutBounce, 0.4f)),
            new(12, binMove("dustbinfridge", Axis.y, -1.3f, 1.2f, EaseType.EaseInOutBounce, 0.4f)),
            new(20, slideX(2.61f)), new(21, slideX(2.61f)), new(22, slideX(2.61f)),
        ],
        germMarker = GermMarker.germHintsShown,
        fadeStep = 0.006f,
        rewardPicture = RewardPicture.sparkleParticle,
        sharedToolState = SharedToolState.none,
        binReaction = false,
        stepBoxOn = false,
        bowlItemRule = CountSet.Of((0, 3)),
        bowlItemLog = false,
        toolGroupLog = "claning tool string ",
        burstCountLog = true,
        pointerWaitsForSlide = false,
    };

    public exampleclean() : base(Settings) { }

    /// <summary>
    /// The four roots that showFridgeMat and showStoveMat hand to activateChildren; the names there
    /// and here have to agree.
    /// </summary>
    private protected override IReadOnlyList<string> CloseUps => ["allFridgeGerm", "FridgeScene", "StoveScene", "allstovegerm"];

    /// <summary>What the scene looks up by name and when; the table in content/README.md is this list.</summary>
    public static new IReadOnlyList<NeededObject> NeededObjects => Declared;

    private protected override IEnumerable<NeededObject> OwnNeededObjects => Declared;

    // Called by name when the fridge close-up has opened.
    private void showFridgeMat()
    {
        activateChildren("allFridgeGerm");
        activateChildren("FridgeScene");
        // Skips from the litter's end to the first fridge piece. It is set before pouring starts,
        // so that pouring begins at the count the fridge rows use.
        count = 12;
        startPouringObjects("yes", false);
        // Button 5 shows from here on, but answers only once the sixth group end shows it.
        Find(Button5).Get<MeshRenderer>().Enabled = true;
        Find(Yolk).Get<MeshRenderer>().Enabled = true;
        adsManager.Instance.showRewardedVideoAd();
    }

    /// <summary>
    /// Started by button 5 beside the closing of the fridge. The shape and the yolk vanish 3
    /// seconds after the press, and button 6 gets its turn 1 second later, at 4 seconds.
    /// </summary>
    private IEnumerable<Wait> hideshapebutton()
    {
        yield return Wait.Seconds(3f);
        Find(Button5Shape).Get<MeshRenderer>().Enabled = false;
        Find(Yolk).Get<MeshRenderer>().Enabled = false;
        yield return Wait.Seconds(1f);
        CompletionCue();
        // No table row has show(6), so the way to the stove starts with this call.
        callcleaningBtn(6);
    }

    /// <summary>The pointer stays transparent for the rest of the scene, though readying still switches it on.</summary>
    private void hidePointer()
    {
        PointerFlag(false);
        // Alpha 0 hides the picture even while its renderer is enabled; clearing the flag alone
        // would last only until readying sets it again.
        Find(Pointer).Get<SpriteRenderer>().Color = new Color(1f, 1f, 1f, 0f);
    }

    // Called by name when the stove close-up has opened.
    private void showStoveMat()
    {
        activateChildren("StoveScene");
        activateChildren("allstovegerm");
        // The special landings and items[count] in hammerStep rest on this start: 20 is the object
        // for dent 1 and 22 the one for dent 3.
        count = 20;
        startPouringObjects("yes", true);
        adsManager.Instance.showRewardedVideoAd();
    }

    /// <summary>The landed object is hammered into dent <paramref name="dent"/>; the next step comes 2.2 seconds later.</summary>
    private void hammerStep(int dent, Vector3 hammerAt)
    {
        // Kept in a field because disablehammerAnim reads it after its two-second wait, so it must
        // not change before then. The next step's 2.2 seconds leave 0.2 to spare; a delay under 2
        // could let the next dent's number in too early.
        germtemp = dent;
        // The landed object gives way to the hammer. This needs count to be still at the landed
        // step, so it stands before updateNextTool is started.
        items[count].Get<MeshRenderer>().Enabled = false;
        Find(Hammer).LocalPosition = hammerAt;
        StartSequence(disablehammerAnim());
        StartSequence(updateNextTool(2.2f));
    }

    /// <summary>
    /// Shows the hammer for two seconds, then hides it in one go with the dent and the dent's germ.
    /// </summary>
    private IEnumerable<Wait> disablehammerAnim()
    {
        Find(Hammer).Get<MeshRenderer>().Enabled = true;
        yield return Wait.Seconds(2f);
        Find(Hammer).Get<MeshRenderer>().Enabled = false;
        Find(DentGerms, germtemp).Get<MeshRenderer>().Enabled = false;
        Find(Dents, germtemp).Get<MeshRenderer>().Enabled = false;
    }

    private void logCollision() => Log("value collision" + (isCollide ? "True" : "False"));
}
