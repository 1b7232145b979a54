/*
 * Drives the shower and toilet as one list of steps, 0 to 16, on the shared count. Steps 0 to 5
 * are dragged onto targets, 6 to 14 are cleaning tools, 15 and 16 are poured. ReadyStepAt prepares
 * the steps from 1 on, and a landing or an ended germ group starts updateNextTool to move on.
 * Button methods come in between, each handing over to the next control, and step 11 rests until
 * the toilet handle is pressed. The fields enableCleaningTools, tempTool and cleaningToolCount
 * carry state between the overrides. The list's end starts the flush, which leads to endShow.
 */
using System.Globalization;
using System.Numerics;
using CleanAndCook.Game.core;
using CleanAndCook.Game.core.ads;
using CleanAndCook.Game.core.needs;
using CleanAndCook.Game.making;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Time;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.cleaning.home;

/// <summary>
/// The shower and toilet, on the making pattern: the shower turned off, five objects dragged into the curtain
/// close-up and one onto its target, five tools, the window, the toilet close-up and its handle, four more tools,
/// the cleaner and the water poured in their pour poses, then the flush and the finish.
/// </summary>
public sealed class makingscene1 : MakingScene
{
    /// <summary>The germ group of each tool number from 1.</summary>
    private static readonly string[] germGroupTable =
        ["Matgerms", "Watergerms", "walldust", "windowspraydust", "wipingdust", "watergermsToilet", "germsEatertoilet", "walldirttoilet", "toiletseatgerms"];

    // What this scene's own lookups need, declared beside them.
    private static readonly NeededObject Pointer2 = NeedTable<makingscene1>.Always("Pointer (2)", "the window's pointer, shown at step 11").Having(typeof(SpriteRenderer)).ActiveAsItOpens();
    private static readonly NeededObject Window = NeedTable<makingscene1>.Always("window", "the window button, pressable from step 11").Having(typeof(TkButton)).ActiveAsItOpens();
    /// <summary>
    /// curtenbutton scales it to 1 and the fifth landing scales it back to 0, taking along the bowl
    /// items that BowlItemShown has made its children.
    /// </summary>
    private static readonly NeededObject CurtainInter = NeedTable<makingscene1>.Always("curtainInter", "the curtain close-up, which holds its bowl items").ActiveAsItOpens();
    /// <summary>
    /// Its loop flag is cleared, hence the demand for a ParticleSystem; the two water objects below
    /// are switched off whole and need no component.
    /// </summary>
    private static readonly NeededObject WaterAnim = NeedTable<makingscene1>.Always("waterAnim", "the shower's water, stopped by its handle").Having(typeof(ParticleSystem)).ActiveAsItOpens();
    private static readonly NeededObject WaterAnim1 = NeedTable<makingscene1>.Always("waterAnim (1)", "switched off by the shower's handle").ActiveAsItOpens();
    private static readonly NeededObject Water1 = NeedTable<makingscene1>.Always("water1", "switched off by the shower's handle").ActiveAsItOpens();
    private static readonly NeededObject ShowerHandle = NeedTable<makingscene1>.Always("Showerhandle", "turned by the shower's handle").ActiveAsItOpens();
    private static readonly NeededObject Handle = NeedTable<makingscene1>.Always("handle", "the shower's handle").Having(typeof(TkButton)).ActiveAsItOpens();
    private static readonly NeededObject CurtainButton = NeedTable<makingscene1>.Always("curtain button", "the curtain button, pressable once the shower is off").Having(typeof(TkButton)).ActiveAsItOpens();
    private static readonly NeededObject Pointer1 = NeedTable<makingscene1>.Always("Pointer (1)", "the curtain button's pointer").Having(typeof(SpriteRenderer)).ActiveAsItOpens();
    private static readonly NeededObject CurtainDiag = NeedTable<makingscene1>.Always("curtaindiag", "the curtain button's dialog").Having(typeof(MeshRenderer)).ActiveAsItOpens();
    private static readonly NeededObject WindowSpark = NeedTable<makingscene1>.Always("windowspark", "played when the window is pressed").Having(typeof(ParticleSystem)).ActiveAsItOpens();
    private static readonly NeededObject Pointer3 = NeedTable<makingscene1>.Always("Pointer (3)", "the toilet button's pointer").Having(typeof(SpriteRenderer)).ActiveAsItOpens();
    private static readonly NeededObject CommodeButton = NeedTable<makingscene1>.Always("commodeButton", "the toilet button, pressable once the window is pressed").Having(typeof(TkButton)).ActiveAsItOpens();
    private static readonly NeededObject ComDiag = NeedTable<makingscene1>.Always("comdiag", "the toilet button's dialog").Having(typeof(MeshRenderer)).ActiveAsItOpens();
    private static readonly NeededObject ToiletMaterial = NeedTable<makingscene1>.Always("toiletMaterial", "the toilet close-up").ActiveAsItOpens();
    private static readonly NeededObject Pointer4 = NeedTable<makingscene1>.Always("Pointer (4)", "the toilet handle's pointer").Having(typeof(SpriteRenderer)).ActiveAsItOpens();
    private static readonly NeededObject ToiletHandle = NeedTable<makingscene1>.Always("toilethandle", "the toilet handle, pressable once the toilet close-up is open").Having(typeof(TkButton)).ActiveAsItOpens();
    private static readonly NeededObject ToiletShowerHandle = NeedTable<makingscene1>.Always("toiletShowerHandle", "turned by the toilet handle").ActiveAsItOpens();
    private static readonly NeededObject CommodeWater = NeedTable<makingscene1>.Always("commodewater", "hidden by the toilet handle").Having(typeof(MeshRenderer)).ActiveAsItOpens();
    private static readonly NeededObject ToiletParticle = NeedTable<makingscene1>.Always("toiletparticle", "stopped by the toilet handle").Having(typeof(ParticleSystem)).ActiveAsItOpens();
    private static readonly NeededObject Flush = NeedTable<makingscene1>.Always("flushparticle", "played by the flush").Having(typeof(ParticleSystem)).ActiveAsItOpens();
    /// <summary>
    /// The predicate returns false, so displayclocktimer can't count on this object and uses
    /// TryFind where the other lookups use Find.
    /// </summary>
    private static readonly NeededObject PouredBowlItem = NeedTable<makingscene1>.Object("bowlItem15", "not checked: hidden once the flush ends, where the scene holds it", static _ => false);
    private static readonly NeededObject Spark = NeedTable<makingscene1>.Always("spark", "shown once the flush ends").Having(typeof(SpriteRenderer)).ActiveAsItOpens();
    private static readonly NeededObject CommodeDust = NeedTable<makingscene1>.Always("commodedust", "hidden once the flush ends").Having(typeof(MeshRenderer)).ActiveAsItOpens();
    private static readonly NeededObject Water2 = NeedTable<makingscene1>.Always("water2", "switched off at the finish").ActiveAsItOpens();
    private static readonly NeededObject Torn = NeedTable<makingscene1>.Numbered("\"curtantorn1\", \"curtantorn2\"", "always: the torn curtain, switched off at the fifth landing",
        n => Names.Of("curtantorn", n), static (_, _) => [1, 2]).ActiveAsItOpens();
    private static readonly NeededObject Sparks = NeedTable<makingscene1>.Family("\"sparkobj\"", "always: played at the fifth landing", static (_, _) => ["sparkobj"]).Having(typeof(ParticleSystem)).ActiveAsItOpens();
    /// <summary>
    /// DropTarget reads the same Names.Bowls, with tempTool set to n for these two steps. An
    /// unknown list length counts as 0 and gives no targets; a length of 16 gives the target of
    /// step 15 alone, and 17 gives both.
    /// </summary>
    private static readonly NeededObject PourTargets = NeedTable<makingscene1>.Numbered("\"bowl\" + n", "for steps 15 and 16 of the step list, n = the step: the drop target each one's pour aims at",
        n => Names.Bowls[n], static (_, facts) => Enumerable.Range(15, 2).Where(n => n < (facts.ListLength(nameof(items)) ?? 0))).Having(typeof(BoxCollider)).ActiveAsItOpens();
    /// <summary>
    /// Takes one name for each step past 14: a length of 17 gives 17 - 15 = 2, 16 gives cleanerP
    /// alone, and an unknown length gives Max(0, -15) = 0. The names must stay in step order.
    /// </summary>
    private static readonly NeededObject PourParticles = NeedTable<makingscene1>.Family("\"cleanerP\", \"waterbottlep\"", "for steps 15 and 16 of the step list: the particle of each one's pour pose",
        static (_, facts) => new[] { "cleanerP", "waterbottlep" }.Take(Math.Max(0, (facts.ListLength(nameof(items)) ?? 0) - 15))).Having(typeof(ParticleSystem)).ActiveAsItOpens();
    /// <summary>
    /// Forms the names as RemoveGermMark does, from the germ's own name plus "germ". It runs
    /// through the children of the groups in germGroupTable, so a group added there is covered here
    /// too.
    /// </summary>
    private static readonly NeededObject GermHints = NeedTable<makingscene1>.Family("each germ's hint: its name and \"germ\"", "always: for every germ of the groups of the scene's table, shrunk away as it bursts",
        static (_, facts) => germGroupTable.SelectMany(facts.ChildNames).Select(g => g + "germ"));
    /// <summary>
    /// 17 is a length, for the indexes 0 to 16.
    /// </summary>
    private static readonly NeededObject Steps = NeedTable<makingscene1>.List(nameof(items), "always: up to step 16, the last of its own steps, after which the scene ends",
        static (_, _) => 17);
    private static readonly NeededObject GermGroups = NeedTable<makingscene1>.Family("each germ group of the scene's table", "always: \"Matgerms\" for tool 1 up to \"toiletseatgerms\" for tool 9, each ended by its last germ",
        static (_, _) => germGroupTable).Shaped(GermGroup);
    /// <summary>
    /// Yields no names of its own; StepShapes asks for the tips' shape by step number.
    /// </summary>
    private static readonly NeededObject ToolTips = NeedTable<makingscene1>.Family("steps 6 to 14 of the step list, its cleaning tools", "always: each one's first child's box is the tip the germ test rubs with",
        static (_, _) => []);
    /// <summary>
    /// Stays last among the needs: static fields are initialised in textual order, and a row
    /// declared below would be created after this read.
    /// </summary>
    private static readonly IReadOnlyList<NeededObject> Declared = NeedTable<makingscene1>.Rows;

    /// <summary>
    /// Local x shared by the cleaning tools, through ToolSlideTo, and the two poured objects,
    /// through ReadyStepAt.
    /// </summary>
    private const float ToolSlideX = 34.14f;
    private const float FadeStep = 0.006f;

    /// <summary>
    /// Row 0 of the pointer table is the opening one. Row 1 is shown by showTools for step 0, so at
    /// that point the rows run one ahead of the step count.
    /// </summary>
    public static readonly MakingValues Settings = new()
    {
        opening = Opening.firstObject,
        openingPointerRow = 0,
        startAd = StartAd.interstitial,
        pouringTestAtStart = PouringAtStart.setAtStart,
        landingForm = LandingForm.kept,
        keptSortingOrder = 150,
        targetBoxDestroyed = true,
        stepReward = RewardTiming.endOfSequence,
        rewardSound = RewardSound.randomSound,
        bowlItem = BowlItemForm.scenesOwnInSequence,
        back = 1,
        next = 1,
        pointerTable =
        [
            new(0, -0.98f, -0.99f, -0.98f, -0.65f), new(1, -3.46f, -2.66f, -0.12f, -0.74f), new(2, -4.11f, -1.54f, 2.26f, 0.75f),
            new(3, -1.97f, -2.75f, -0.64f, -0.67f), new(4, -1.45f, -2.77f, -0.64f, -0.67f), new(5, -0.77f, -2.77f, 2.4f, 1.11f),
            new(6, -0.42f, -2.85f, -1.44f, -1.07f),
        ],
        countLog = "inside update count",
        beforeCountLog = true,
    };

    /// <summary>
    /// Not assigned in this class, and needed by the end of the list: displayclocktimer shows it
    /// for the seven seconds of the flush.
    /// </summary>
    public SceneObject? clock;
    /// <summary>
    /// The tray. showTools reaches it through !, which silences the compiler and checks nothing, so
    /// it must be assigned before the curtain close-up has opened.
    /// </summary>
    public SceneObject? toolsMain;
    /// <summary>
    /// Must be assigned before the toilet close-up has opened, when enabletools switches it on.
    /// </summary>
    public SceneObject? comdust;

    /// <summary>
    /// Registers ReadyStepAt for steps 1 to 16. Step 0 gets no row here: it is readied at the start
    /// and again by showTools.
    /// </summary>
    public makingscene1() : base(Settings)
    {
        for (int n = 1; n <= 16; n++)
        {
            // A for loop has one n for all its lambdas. Without this copy they would see its final
            // value when they run later, and each step would call ReadyStepAt(17).
            int k = n;
            AddSpecialRow(n, () => ReadyStepAt(k));
        }
    }

    /// <summary>What the scene looks up by name and when; the table in content/README.md is this list.</summary>
    public static new IReadOnlyList<NeededObject> NeededObjects => Declared;

    private protected override IEnumerable<NeededObject> OwnNeededObjects => Declared;

    // Its own steps clean germs with tools and play the finish, which the making pattern does not.
    private protected override bool Uses(SharedUse use) => use is SharedUse.finish or SharedUse.germTest || base.Uses(use);

    /// <summary>
    /// Range(6, 9) covers 6 to 14. Step 11 is included although ReadyStepAt treats it apart,
    /// because startTools turns it into a tool later.
    /// </summary>
    private protected override IReadOnlyList<KeyValuePair<int, ObjectShape>> StepShapes(SceneFacts facts) =>
        [.. Enumerable.Range(6, 9).Select(k => new KeyValuePair<int, ObjectShape>(k, ToolTip))];

    /// <summary>
    /// Tool numbers count from 1, so the counter starts at 0. tempTool is one above the step: at
    /// count 0 the drop target is Names.Bowls[1].
    /// </summary>
    protected override void StartSteps()
    {
        cleaningToolCount = 0;
        enableCleaningTools = true;
        tempTool = count + 1;
    }

    /// <summary>
    /// Sorts the steps into three kinds. Steps 6 to 10 and 12 to 14 become cleaning tools at once
    /// and return; step 11 offers the window and returns; the others are dragged, and of these 15
    /// and 16 also slide in.
    /// </summary>
    private void ReadyStepAt(int n)
    {
        tempTool = n + 1;
        if (n is >= 6 and <= 14 and not 11)
        {
            updatecleaningTool(items[n]);
            // False lets Update run the germ test. The return keeps the tool steps from reaching
            // the line below that sets it to true.
            enableCleaningTools = false;
            return;
        }
        if (n == 11)
        {
            // Step 11 pulses but waits for the toilet handle to become a tool.
            Log("inside update count 11" + 11.ToString(CultureInfo.InvariantCulture));
            // Starts the second chain of buttons: window, toilet button, toilet handle. items[11]
            // is left alone until the handle's press calls startTools.
            Find(Pointer2).Get<SpriteRenderer>().Enabled = true;
            Find(Window).Get<TkButton>().Enabled = true;
            return;
        }
        isCollide = false;
        enableCleaningTools = true;
        if (n is 15 or 16)
        {
            // The poured steps aim at the target of their own number, where dragged ones aim one
            // higher: step 5 uses Names.Bowls[6], step 15 uses Names.Bowls[15]. PourTargets
            // declares these two by the same numbers.
            tempTool = n;
            Tween.MoveTo(items[n], x: ToolSlideX, islocal: true, time: 1f);
        }
    }

    // Frame ------------------------------------------------------------------------------------------------------

    protected override void Update()
    {
        // The flag reads the other way round from its name: false means that a cleaning tool is in
        // play and germs are to be tested.
        if (!enableCleaningTools)
        {
            // Its germs burst only once faded out, where a cleaning scene's burst at the row's vanish threshold.
            GermTest(FadeStep, burstAt: 0f);
        }
        base.Update();
    }

    /// <summary>
    /// Worked out at each read, so whoever sets tempTool picks the target: StartSteps for step 0,
    /// ReadyStepAt afterwards.
    /// </summary>
    protected override string DropTarget => Names.Bowls[tempTool];

    // Its germ's hint goes before the burst's show, and every germ has one.
    protected override void Burst(SceneObject germ) => BurstGerm(germ, markFirst: true, countLog: false);

    /// <summary>
    /// Shrinks the hint to nothing and leaves the object active. The name has to be formed just as
    /// in GermHints.
    /// </summary>
    protected override void RemoveGermMark(SceneObject germ) => Find(GermHints, germ.Name + "germ").LocalScale = Vector3.Zero;

    /// <summary>
    /// Takes the place of a landing for the tool steps: once the group is done, the next step is
    /// started without delay.
    /// </summary>
    protected override void GroupEnd(SceneObject group)
    {
        StartSequence(updateNextTool(0f));
        // ReadyStepAt clears this for dragged and poured steps; the tool steps return before they
        // reach that line.
        isCollide = true;
    }

    // Landings and the after-landing sequence --------------------------------------------------------------------

    protected override void Landed(SceneObject obj)
    {
        startAnimation(obj);
        // Steps 0 to 4 belong to the curtain close-up, so count 4 is its fifth and last landing:
        // the torn pieces go, the sparks play and the close-up shrinks over two seconds while
        // startAnimation's sequence runs beside it.
        if (count == 4)
        {
            Find(Torn, 1).SetActive(false);
            Find(Torn, 2).SetActive(false);
            callsparkObj("sparkobj");
            Tween.ScaleTo(Find(CurtainInter), x: 0f, y: 0f, time: 2f, easeType: EaseType.Linear, onComplete: "", oncompletetarget: Object);
        }
    }

    /// <summary>
    /// Decides how long a landing holds up the next step: two seconds in a pour pose for 15 and 16,
    /// no delay otherwise.
    /// </summary>
    private void startAnimation(SceneObject obj)
    {
        switch (count)
        {
            case 15:
                PourPose(obj, new Vector3(31.91946f, 1.56f, 0f), 64.03f, "cleanerP");
                break;
            case 16:
                PourPose(obj, new Vector3(31.41f, 1.81f, 0f), 80f, "waterbottlep");
                break;
            default:
                StartSequence(updateNextTool(0f));
                break;
        }
    }

    private void PourPose(SceneObject obj, Vector3 at, float angle, string particle)
    {
        // Position and angle are set outright, with no tween, so the object is in its pose before
        // the particle starts.
        obj.LocalPosition = at;
        obj.EulerAngles = new Vector3(0f, 0f, angle);
        // Also the key into PourParticles, so a name passed by startAnimation has to be declared
        // in that row.
        PartStr = particle;
        Find(PourParticles, PartStr).Get<ParticleSystem>().Play();
        StartSequence(updateNextTool(2f));
    }

    private void callsparkObj(string str) => Find(Sparks, str).Get<ParticleSystem>().Play();

    protected override void BowlItemShown(SceneObject obj)
    {
        // The curtain's bowl items shrink away with its close-up.
        if (count is >= 0 and <= 4)
        {
            // As a child it follows the close-up's scale. The item of step 5 is left out, since
            // the close-up begins to shrink at step 4's landing.
            obj.SetParent(Find(CurtainInter));
        }
    }

    protected override void ListEnded()
    {
        // 16 is the last index of the steps, so the flush can't start from a list that ends at an
        // earlier count.
        if (count == 16)
        {
            StartSequence(displayclocktimer());
        }
    }

    // Cleaning tools -----------------------------------------------------------------------------------------------

    private void updatecleaningTool(SceneObject obj) => ReadyCleaningTool(obj);

    /// <summary>
    /// Numbers 1 to 10 share one target x; for any other number the method returns null, so no
    /// target is given.
    /// </summary>
    protected override float? ToolSlideTo(SceneObject tool) => cleaningToolCount is >= 1 and <= 10 ? ToolSlideX : null;

    // Its germ group is picked after the slide has started.
    protected override void ToolReadied(SceneObject tool) => totalgermsInscene();

    private void totalgermsInscene()
    {
        // Tool numbers start at 1 and the array at 0: step 11 is the sixth tool and takes index 5,
        // watergermsToilet. Outside 1 to 9 the index would be out of range, so germstring keeps
        // its previous value.
        if (cleaningToolCount is >= 1 and <= 9)
        {
            germstring = germGroupTable[cleaningToolCount - 1];
        }
        Log("toilet eat germ string" + germstring);
        Log("toilet cleaning count" + cleaningToolCount.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Does for step 11 what ReadyStepAt does at once for the other tools: readies the current
    /// object, then clears the flag so that Update tests germs.
    /// </summary>
    private void startTools()
    {
        updatecleaningTool(items[count]);
        enableCleaningTools = false;
    }

    // Buttons and close-ups ----------------------------------------------------------------------------------------

    public void turnoffHandle(int i)
    {
        Find(WaterAnim).Get<ParticleSystem>().Loop = false;
        Find(WaterAnim1).SetActive(false);
        Find(Water1).SetActive(false);
        Tween.RotateTo(Find(ShowerHandle), z: 31f, time: 1f, easeType: EaseType.Linear);
        // The handle goes off as the curtain button comes on, so the press can't be repeated and
        // the player has one control to go on with.
        Find(Handle).Get<TkButton>().Enabled = false;
        Find(CurtainButton).Get<TkButton>().Enabled = true;
        Find(Pointer1).Get<SpriteRenderer>().Enabled = true;
        Find(CurtainDiag).Get<MeshRenderer>().Enabled = true;
        hidePointer();
        playParticle();
    }

    public void curtenbutton(int i)
    {
        Find(Pointer1).Get<SpriteRenderer>().Enabled = false;
        Find(CurtainButton).Get<TkButton>().Enabled = false;
        // showTools is called by name when the two-second opening is done, so the tray doesn't
        // appear over a half-open close-up.
        Tween.ScaleTo(Find(CurtainInter), x: 1f, y: 1f, time: 2f, easeType: EaseType.Linear,
            onComplete: nameof(showTools), oncompletetarget: Object);
        Find(CurtainDiag).Get<MeshRenderer>().Enabled = false;
        adsManager.Instance.showRewardedVideoAd();
    }

    // The tray, with step 0 in it, shows once the curtain close-up has opened.
    private protected override bool SwitchesOnFirstStep => true;

    /// <summary>The curtain close-up has opened: the tray shows and the current object is readied, if it is not already.</summary>
    private void showTools()
    {
        toolsMain!.SetActive(true);
        // Cleared here for step 0, which has no ReadyStepAt row to do it.
        isCollide = false;
        // Step 0 was readied at start; readying keeps one drag behaviour and one pulse on an object.
        ReadyStepObject(items[count]);
        showPointer(1);
    }

    public void windowbutton(int i)
    {
        Find(Pointer2).Get<SpriteRenderer>().Enabled = false;
        Find(Window).Get<TkButton>().Enabled = false;
        Find(Window).EulerAngles = Vector3.Zero;
        Find(WindowSpark).Get<ParticleSystem>().Play();
        Find(Pointer3).Get<SpriteRenderer>().Enabled = true;
        // Hands over to the toilet button. The presses from here to the toilet handle don't move
        // count, which startTools relies on to find step 11's object.
        Find(CommodeButton).Get<TkButton>().Enabled = true;
        Find(ComDiag).Get<MeshRenderer>().Enabled = true;
        playParticle();
    }

    public void commodebutton(int i)
    {
        Find(Pointer3).Get<SpriteRenderer>().Enabled = false;
        Find(CommodeButton).Get<TkButton>().Enabled = false;
        // The press doesn't enable the toilet handle itself; enabletools does so when this
        // one-second opening completes.
        Tween.ScaleTo(Find(ToiletMaterial), x: 1f, y: 1f, time: 1f, easeType: EaseType.Linear,
            onComplete: nameof(enabletools), oncompletetarget: Object);
        Find(ComDiag).Get<MeshRenderer>().Enabled = false;
        adsManager.Instance.showRewardedVideoAd();
    }

    private void enabletools()
    {
        comdust!.SetActive(true);
        Find(Pointer4).Get<SpriteRenderer>().Enabled = true;
        Find(ToiletHandle).Get<TkButton>().Enabled = true;
    }

    public void toiletShowerbutton(int i)
    {
        Tween.RotateTo(Find(ToiletShowerHandle), z: 11f, time: 1f, easeType: EaseType.Linear);
        SceneObject handle = Find(ToiletHandle);
        handle.Get<TkButton>().Enabled = false;
        // With the collider off as well, the handle drops out of collision tests and not just out
        // of presses.
        handle.Get<BoxCollider>().Enabled = false;
        Find(CommodeWater).Get<MeshRenderer>().Enabled = false;
        Find(ToiletParticle).Get<ParticleSystem>().Loop = false;
        Find(Pointer4).Get<SpriteRenderer>().Enabled = false;
        // Ends the wait of step 11: its object becomes the sixth cleaning tool, the first one used
        // in the toilet close-up.
        startTools();
    }

    public void hidePointer() => PointerFlag(false);

    // The finish -----------------------------------------------------------------------------------------------------

    private IEnumerable<Wait> displayclocktimer()
    {
        // Times the ending from here: 7 seconds of flush with the clock showing, 4 more with the
        // spark, then 2 for the toilet close-up to shrink, so endShow comes after about 13
        // seconds.
        clock!.SetActive(true);
        Find(Flush).Get<ParticleSystem>().Play();
        yield return Wait.Seconds(7f);
        Find(Flush).Get<ParticleSystem>().Stop();
        // Without its bowl item the flush still ends, so the finish is never lost.
        if (TryFind(PouredBowlItem, out SceneObject? poured))
        {
            poured.SetActive(false);
        }
        Find(Spark).Get<SpriteRenderer>().Enabled = true;
        Find(CommodeDust).Get<MeshRenderer>().Enabled = false;
        clock.SetActive(false);
        yield return Wait.Seconds(4f);
        // The finish hangs on this tween's completion, which calls endShow by name.
        Tween.ScaleTo(Find(ToiletMaterial), x: 0f, y: 0f, time: 2f, easeType: EaseType.Linear,
            onComplete: nameof(endShow), oncompletetarget: Object);
    }

    /// <summary>
    /// Holds the class's one call to Finish, reached when the toilet close-up has shrunk away.
    /// </summary>
    private void endShow()
    {
        Find(Water2).SetActive(false);
        Finish("bathroom", flagAfterShow: true);
    }
}
