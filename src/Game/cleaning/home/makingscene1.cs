using System.Numerics;
using CleanAndCook.Game.core;
using CleanAndCook.Game.making;
using CleanAndCook.Platform.Collision;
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
    private const float ToolSlideX = 34.14f;
    private const float FadeStep = 0.006f;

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

    /// <summary>The germ group of each tool number from 1.</summary>
    private static readonly string[] germGroupTable =
        ["Matgerms", "Watergerms", "walldust", "windowspraydust", "wipingdust", "watergermsToilet", "germsEatertoilet", "walldirttoilet", "toiletseatgerms"];

    public SceneObject? clock;
    public SceneObject? toolsMain;
    public SceneObject? comdust;

    public makingscene1() : base(Settings)
    {
        for (int n = 1; n <= 16; n++)
        {
            int k = n;
            AddSpecialRow(n, () => ReadyStepAt(k));
        }
    }

    protected override void StartSteps()
    {
        cleaningToolCount = 0;
        enableCleaningTools = true;
        tempTool = count + 1;
    }

    private void ReadyStepAt(int n)
    {
        tempTool = n + 1;
        if (n is >= 6 and <= 14 and not 11)
        {
            updatecleaningTool(items[n]);
            enableCleaningTools = false;
            return;
        }
        if (n == 11)
        {
            // Step 11 pulses but waits for the toilet handle to become a tool.
            Log("inside update count 11" + 11);
            Find("Pointer (2)").Get<SpriteRenderer>().Enabled = true;
            Find("window").Get<TkButton>().Enabled = true;
            return;
        }
        isCollide = false;
        enableCleaningTools = true;
        if (n is 15 or 16)
        {
            tempTool = n;
            Tween.MoveTo(items[n], x: ToolSlideX, islocal: true, time: 1f);
        }
    }

    // Frame ------------------------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (!enableCleaningTools)
        {
            // Its germs burst only once faded out, where a cleaning scene's burst at the row's vanish threshold.
            GermTest(FadeStep, burstAt: 0f);
        }
        base.Update();
    }

    protected override string DropTarget => Names.Bowls[tempTool];

    // Its germ's hint goes before the burst's show, and every germ has one.
    protected override void Burst(SceneObject germ) => BurstGerm(germ, markFirst: true, countLog: false);

    protected override void RemoveGermMark(SceneObject germ) => Find(germ.Name + "germ").LocalScale = Vector3.Zero;

    protected override void GroupEnd(SceneObject group)
    {
        StartSequence(updateNextTool(0f));
        isCollide = true;
    }

    // Landings and the after-landing sequence --------------------------------------------------------------------

    protected override void Landed(SceneObject obj)
    {
        startAnimation(obj);
        if (count == 4)
        {
            Find("curtantorn1").SetActive(false);
            Find("curtantorn2").SetActive(false);
            callsparkObj("sparkobj");
            Tween.ScaleTo(Find("curtainInter"), x: 0f, y: 0f, time: 2f, easeType: EaseType.Linear, onComplete: "", oncompletetarget: Object);
        }
    }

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
        obj.LocalPosition = at;
        obj.EulerAngles = new Vector3(0f, 0f, angle);
        PartStr = particle;
        Find(PartStr).Get<ParticleSystem>().Play();
        StartSequence(updateNextTool(2f));
    }

    private void callsparkObj(string str) => Find(str).Get<ParticleSystem>().Play();

    protected override void BowlItemShown(SceneObject obj)
    {
        // The curtain's bowl items shrink away with its close-up.
        if (count is >= 0 and <= 4)
        {
            obj.SetParent(Find("curtainInter"));
        }
    }

    protected override void ListEnded()
    {
        if (count == 16)
        {
            StartSequence(displayclocktimer());
        }
    }

    // Cleaning tools -----------------------------------------------------------------------------------------------

    private void updatecleaningTool(SceneObject obj) => ReadyCleaningTool(obj);

    protected override float? ToolSlideTo(SceneObject tool) => cleaningToolCount is >= 1 and <= 10 ? ToolSlideX : null;

    // Its germ group is picked after the slide has started.
    protected override void ToolReadied(SceneObject tool) => totalgermsInscene();

    private void totalgermsInscene()
    {
        if (cleaningToolCount is >= 1 and <= 9)
        {
            germstring = germGroupTable[cleaningToolCount - 1];
        }
        Log("toilet eat germ string" + germstring);
        Log("toilet cleaning count" + cleaningToolCount);
    }

    private void startTools()
    {
        updatecleaningTool(items[count]);
        enableCleaningTools = false;
    }

    // Buttons and close-ups ----------------------------------------------------------------------------------------

    public void turnoffHandle(int i)
    {
        Find("waterAnim").Get<ParticleSystem>().Loop = false;
        Find("waterAnim (1)").SetActive(false);
        Find("water1").SetActive(false);
        Tween.RotateTo(Find("Showerhandle"), z: 31f, time: 1f, easeType: EaseType.Linear);
        Find("handle").Get<TkButton>().Enabled = false;
        Find("curtain button").Get<TkButton>().Enabled = true;
        Find("Pointer (1)").Get<SpriteRenderer>().Enabled = true;
        Find("curtaindiag").Get<MeshRenderer>().Enabled = true;
        hidePointer();
        playParticle();
    }

    public void curtenbutton(int i)
    {
        Find("Pointer (1)").Get<SpriteRenderer>().Enabled = false;
        Find("curtain button").Get<TkButton>().Enabled = false;
        Tween.ScaleTo(Find("curtainInter"), x: 1f, y: 1f, time: 2f, easeType: EaseType.Linear,
            onComplete: nameof(showTools), oncompletetarget: Object);
        Find("curtaindiag").Get<MeshRenderer>().Enabled = false;
        adsManager.Instance.showRewardedVideoAd();
    }

    /// <summary>The curtain close-up has opened: the tray shows and the current object is readied, if it is not already.</summary>
    private void showTools()
    {
        toolsMain!.SetActive(true);
        isCollide = false;
        // Step 0 was readied at start; readying keeps one drag behaviour and one pulse on an object.
        ReadyStepObject(items[count]);
        showPointer(1);
    }

    public void windowbutton(int i)
    {
        Find("Pointer (2)").Get<SpriteRenderer>().Enabled = false;
        Find("window").Get<TkButton>().Enabled = false;
        Find("window").EulerAngles = Vector3.Zero;
        Find("windowspark").Get<ParticleSystem>().Play();
        Find("Pointer (3)").Get<SpriteRenderer>().Enabled = true;
        Find("commodeButton").Get<TkButton>().Enabled = true;
        Find("comdiag").Get<MeshRenderer>().Enabled = true;
        playParticle();
    }

    public void commodebutton(int i)
    {
        Find("Pointer (3)").Get<SpriteRenderer>().Enabled = false;
        Find("commodeButton").Get<TkButton>().Enabled = false;
        Tween.ScaleTo(Find("toiletMaterial"), x: 1f, y: 1f, time: 1f, easeType: EaseType.Linear,
            onComplete: nameof(enabletools), oncompletetarget: Object);
        Find("comdiag").Get<MeshRenderer>().Enabled = false;
        adsManager.Instance.showRewardedVideoAd();
    }

    private void enabletools()
    {
        comdust!.SetActive(true);
        Find("Pointer (4)").Get<SpriteRenderer>().Enabled = true;
        Find("toilethandle").Get<TkButton>().Enabled = true;
    }

    public void toiletShowerbutton(int i)
    {
        Tween.RotateTo(Find("toiletShowerHandle"), z: 11f, time: 1f, easeType: EaseType.Linear);
        SceneObject handle = Find("toilethandle");
        handle.Get<TkButton>().Enabled = false;
        handle.Get<BoxCollider>().Enabled = false;
        Find("commodewater").Get<MeshRenderer>().Enabled = false;
        Find("toiletparticle").Get<ParticleSystem>().Loop = false;
        Find("Pointer (4)").Get<SpriteRenderer>().Enabled = false;
        startTools();
    }

    public void hidePointer() => PointerFlag(false);

    // The finish -----------------------------------------------------------------------------------------------------

    private IEnumerable<Wait> displayclocktimer()
    {
        clock!.SetActive(true);
        Find("flushparticle").Get<ParticleSystem>().Play();
        yield return Wait.Seconds(7f);
        Find("flushparticle").Get<ParticleSystem>().Stop();
        // Without its bowl item the flush still ends, so the finish is never lost.
        if (TryFind("bowlItem15", out SceneObject? poured))
        {
            poured.SetActive(false);
        }
        Find("spark").Get<SpriteRenderer>().Enabled = true;
        Find("commodedust").Get<MeshRenderer>().Enabled = false;
        clock.SetActive(false);
        yield return Wait.Seconds(4f);
        Tween.ScaleTo(Find("toiletMaterial"), x: 0f, y: 0f, time: 2f, easeType: EaseType.Linear,
            onComplete: nameof(endShow), oncompletetarget: Object);
    }

    private void endShow()
    {
        Find("water2").SetActive(false);
        Finish("bathroom", flagAfterShow: true);
    }
}
