using System.Numerics;
using CleanAndCook.Game.core.ads;
using CleanAndCook.Game.core.drag;
using CleanAndCook.Game.core.needs;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Time;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.core;

/// <summary>
/// What the cleaning and the making scene patterns do alike, written once for both: the pointer hint's glide, the
/// step list with its pouring test and landing, the pulse, removing a drag, the next button, the thank-you dialog,
/// the reward sound, a cleaning finish, a germ's burst and the germ test with its own burst threshold. What the
/// germ test looks up every frame is kept by the engine while no lookup could answer otherwise.
/// </summary>
public abstract class SceneController : Behaviour, IRequiresObjects
{
    // What the lookups below need, declared beside them; each pattern says when its scenes use which.
    private static readonly NeededObject Pointer = Need("Pointer", SharedUse.pointerHint, "when the pattern shows the pointer hint (cleaning: always, hidden at every landing; making: when the scene opens on its first object or has a pouring test)").Having(typeof(SpriteRenderer)).ActiveAsItOpens();
    private static readonly NeededObject Next = Need("next", SharedUse.always, "always: hidden as the scene starts (cleaning: shown at its finish)").Having(NextButton.Parts).ActiveAsItOpens();
    private static readonly NeededObject ThankYou = Need("thankyou", SharedUse.finish, "when the pattern plays the finish (cleaning: always): its dialog").Having(typeof(MeshRenderer)).ActiveAsItOpens();
    private static readonly NeededObject CompletionSound = Need("Completion Sound", SharedUse.finish, "when the pattern plays the finish (cleaning: always): its sound").Having(typeof(AudioSource)).ActiveAsItOpens();
    private static readonly NeededObject CompletionSparkle = Need("sparkle", SharedUse.finish, "when the pattern plays the finish (cleaning: always): its particle").Having(typeof(ParticleSystem)).ActiveAsItOpens();
    private static readonly NeededObject RewardSounds = NeedTable<SceneController>.Numbered("\"sound1\", \"sound2\"",
        "when the pattern's step reward plays one of two sounds at random (cleaning: always)", n => Names.Of("sound", n),
        static (s, _) => s.Uses(SharedUse.randomSound) ? [1, 2] : []).Having(typeof(AudioSource)).ActiveAsItOpens();
    private static readonly NeededObject Scrub = Need("dustremove", SharedUse.germTest, "when the pattern readies a cleaning tool: the scrubbing sound").Having(typeof(AudioSource)).ActiveAsItOpens();
    private static readonly NeededObject BurstParticle = Need("completegerm", SharedUse.germTest, "when the pattern readies a cleaning tool: a germ's burst").Having(typeof(ParticleSystem)).ActiveAsItOpens();
    private static readonly NeededObject LandedBowlItems = NeedTable<SceneController>.Numbered("\"bowlItem\" + n", "looked for after the landing of step n where the pattern shows its bowl item then: a step without one shows none, and one the scene holds for a step whose bowl item shows by its mesh",
        n => Names.Of("bowlItem", n), static (s, facts) => s.MeshBowlItemSteps(facts).Where(n => facts.Holds(Names.Of("bowlItem", n)))).Having(typeof(MeshRenderer));

    /// <summary>The steps whose bowl item, where the scene holds one, the after-landing sequence shows by its mesh.</summary>
    private protected virtual IEnumerable<int> MeshBowlItemSteps(SceneFacts facts) => [];
    private static readonly NeededObject BurstSound = Need("germsound", SharedUse.germTest, "when the pattern readies a cleaning tool: the sound of a germ's burst").Having(typeof(AudioSource)).ActiveAsItOpens();

    private static readonly IReadOnlyList<NeededObject> Declared = NeedTable<SceneController>.Rows;

    /// <summary>What the lookups written once here for both patterns need, and when; the table in content/README.md is this list.</summary>
    public static IReadOnlyList<NeededObject> SharedNeededObjects => Declared;

    /// <summary>The pattern's whole table: the rows of the lookups written once here, then its own.</summary>
    private protected abstract IReadOnlyList<NeededObject> Table { get; }

    // A scene whose pattern readies a step object needs what that object's drag behaviour looks up too.
    IEnumerable<string> IRequiresObjects.RequiredObjects(SceneFacts scene) =>
        Table.Concat(OwnNeededObjects).Concat(Uses(SharedUse.stepDrag) ? DragBehaviour.NeededObjects : []).Where(n => !n.IsField).SelectMany(n => n.Names(this, scene));

    IEnumerable<string> IRequiresObjects.RequiredFields(SceneFacts scene) => Table.Concat(OwnNeededObjects).Where(n => n.IsField).SelectMany(n => n.Names(this, scene));

    IEnumerable<KeyValuePair<string, ObjectShape>> IRequiresObjects.RequiredShapes(SceneFacts scene) =>
        NeededObject.Shapes(Table.Concat(OwnNeededObjects).Concat(Uses(SharedUse.stepDrag) ? DragBehaviour.NeededObjects : []), this, scene);

    IEnumerable<string> IRequiresObjects.RequiredActive(SceneFacts scene) =>
        NeededObject.ActiveAsItOpens(Table.Concat(OwnNeededObjects).Concat(Uses(SharedUse.stepDrag) ? DragBehaviour.NeededObjects : []), this, scene);

    IEnumerable<ListNeed> IRequiresObjects.RequiredLists(SceneFacts scene) =>
        NeededObject.Lists(Table.Concat(OwnNeededObjects), this, scene).Select(l => l.Field == nameof(items) ? l with { At = [.. FirstStepShape, .. StepShapes(scene), .. OwnStepShapes(scene)], ChildrenOf = StepParent } : l);

    /// <summary>How the scene opens: on its first step object (at start, or later by the scene's own step), which is readied without being switched on, or on a button.</summary>
    private protected abstract Opening OpensWith { get; }

    IEnumerable<string> IRequiresObjects.RequiredPictures(SceneFacts scene) => NeededObject.Pictures(Table.Concat(OwnNeededObjects), this, scene);

    IEnumerable<string> IRequiresObjects.SwitchedOnColliders(SceneFacts scene) => StepBoxesSwitchedOn ? scene.ListPaths(nameof(items)) : [];

    /// <summary>True when the pattern switches each step object's box on as it readies it.</summary>
    private protected virtual bool StepBoxesSwitchedOn => false;

    /// <summary>True when the scene's own code switches its first step object on (with what holds it) before a child can take it.</summary>
    private protected virtual bool SwitchesOnFirstStep => false;

    private IEnumerable<KeyValuePair<int, ObjectShape>> FirstStepShape =>
        OpensWith != Opening.firstButton && !SwitchesOnFirstStep ? [new(0, new ObjectShape { Active = true })] : [];

    /// <summary>The object whose children from the second on the pattern puts over the step list, in order, or null.</summary>
    private protected virtual (string Parent, int Skip)? StepParent => null;

    /// <summary>What particular steps need beyond every step's shape, by step: a cleaning tool's tip, say.</summary>
    private protected virtual IReadOnlyList<KeyValuePair<int, ObjectShape>> StepShapes(SceneFacts facts) => [];

    /// <summary>What a scene's own code needs of particular steps, by step: a pour pose's particle, say.</summary>
    private protected virtual IReadOnlyList<KeyValuePair<int, ObjectShape>> OwnStepShapes(SceneFacts facts) => [];

    /// <summary>The rows that the scene classes below the pattern declare beside their own lookups, the base's first.</summary>
    private protected virtual IEnumerable<NeededObject> OwnNeededObjects => [];

    private static NeededObject Need(string name, SharedUse use, string when) =>
        NeedTable<SceneController>.Object(name, when, (s, _) => s.Uses(use));

    /// <summary>What of the lookups written once here a scene of the pattern uses.</summary>
    private protected enum SharedUse
    {
        always,
        pointerHint,
        finish,
        randomSound,
        germTest,
        stepDrag,
    }

    /// <summary>Whether the pattern's scenes, this one's row or values, use <paramref name="use"/>.</summary>
    private protected abstract bool Uses(SharedUse use);

    /// <summary>The host's own lookups by a raw text are out of reach below here too: a scene's own code takes what it needs of the host from the members here.</summary>
    [Obsolete("Look the name up through a row of needed objects, declared beside the lookup, so the loader checks it.", error: true)]
    protected new Platform.GameHost Host => base.Host;

    /// <summary>The pictures that can be loaded by path.</summary>
    protected PictureLibrary Pictures => base.Host.Pictures;

    /// <summary>The lookups of this class and of every scene class below it go through a row of needed objects (<see cref="Find(NeededObject)"/>).</summary>
    [Obsolete("Look the name up through a row of needed objects, declared beside the lookup, so the loader checks it.", error: true)]
    protected new SceneObject Find(string name) => base.Find(name);

    /// <summary>The lookups of this class and of every scene class below it go through a row of needed objects (<see cref="TryFind(NeededObject, out SceneObject?)"/>).</summary>
    [Obsolete("Look the name up through a row of needed objects, declared beside the lookup, so the loader checks it.", error: true)]
    protected new bool TryFind(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SceneObject? found) => base.TryFind(name, out found);

    /// <summary>The active object of the row <paramref name="need"/>'s one name, or false when there is none.</summary>
    protected bool TryFind(NeededObject need, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SceneObject? found) => need.TryFind(base.Host, out found);

    /// <summary>The active object of the row <paramref name="need"/>'s family numbered <paramref name="n"/>, or false when there is none.</summary>
    protected bool TryFind(NeededObject need, int n, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SceneObject? found) => need.TryFind(base.Host, n, out found);

    /// <summary>The active object named <paramref name="name"/>, of the row <paramref name="need"/>'s family, or false when there is none.</summary>
    protected bool TryFind(NeededObject need, string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SceneObject? found) => need.TryFind(base.Host, name, out found);

    /// <summary>The active object of the row <paramref name="need"/>'s one name.</summary>
    protected SceneObject Find(NeededObject need) => need.Find(base.Host);

    /// <summary>The active object of the row <paramref name="need"/>'s family numbered <paramref name="n"/>.</summary>
    protected SceneObject Find(NeededObject need, int n) => need.Find(base.Host, n);

    /// <summary>The active object named <paramref name="name"/>, of the row <paramref name="need"/>'s family.</summary>
    protected SceneObject Find(NeededObject need, string name) => need.Find(base.Host, name);

    private readonly KeptLookup<SceneObject> _germGroup = new();
    private readonly KeptChildren<BoxCollider> _germBoxes = new();
    private readonly KeptChildren<TkSprite> _germSprites = new();
    private readonly KeptChildren<BoxCollider> _tip = new();
    private readonly KeptLookup<AudioSource> _scrub = new();

    /// <summary>The name of the germ group the current tool cleans.</summary>
    protected string germstring = "";

    /// <summary>
    /// Whether the germ test is off, whatever the name says: false (as it starts) runs the germ test every frame, true
    /// stops it. The scenes' own name, kept since scene code sets it by it.
    /// </summary>
    protected bool enableCleaningTools;

    /// <summary>The name of the particle a pour pose plays.</summary>
    protected string PartStr = "";

    /// <summary>Target number: the drop target of a scene that numbers its targets is "bowl" followed by it.</summary>
    protected int tempTool;

    /// <summary>Germs burst since the current group's last end; nothing reads it, the game keeps the count.</summary>
    protected int totalgerm;

    /// <summary>Tool number: how many cleaning tools have been readied since the scene started.</summary>
    protected int cleaningToolCount;

    /// <summary>The local x and y the pulse swings out to.</summary>
    protected virtual float PulseScale => 1.1f;

    /// <summary>The tool the germ test rubs with, the current step object: its first child's box is the tip.</summary>
    protected SceneObject RubbingTool => items[count];

    // The pointer hint -----------------------------------------------------------------------------------------

    /// <summary>
    /// Places the pointer hint at local (<paramref name="startx"/>, <paramref name="starty"/>, 10) and starts its glide
    /// to local (<paramref name="endX"/>, <paramref name="endy"/>); whether that also shows it is each pattern's own.
    /// </summary>
    public abstract void CallPointer(float startx, float starty, float endX, float endy);

    /// <summary>
    /// The pointer hint's glide, over and over: its glide so far stops, it is placed at <paramref name="from"/> and, after
    /// 0.4 seconds, glides to <paramref name="toX"/>, <paramref name="toY"/> (z kept) in 1.2 seconds, then jumps back.
    /// </summary>
    protected void GlidePointer(Vector3 from, float toX, float toY, bool islocal)
    {
        SceneObject pointer = Find(Pointer);
        Tween.Stop(pointer);
        if (islocal)
        {
            pointer.LocalPosition = from;
        }
        else
        {
            pointer.Position = from;
        }
        Tween.MoveTo(pointer, x: toX, y: toY, islocal: islocal, easeType: EaseType.Linear, time: 1.2f, delay: 0.4f,
            loopType: LoopType.Loop, onComplete: "", oncompletetarget: Object);
    }

    /// <summary>Shows the glide of a pointer table row; with no row the pointer's glide stops where it is.</summary>
    protected void ShowPointerRow(PointerRow? row)
    {
        if (row is null)
        {
            Tween.Stop(Find(Pointer));
            return;
        }
        CallPointer(row.startx, row.starty, row.endX, row.endy);
    }

    /// <summary>Shows or hides the pointer hint; its glide goes on unseen.</summary>
    public void PointerFlag(bool y) => Find(Pointer).Get<SpriteRenderer>().Enabled = y;

    // The step list and its pouring test -----------------------------------------------------------------------

    private readonly KeptLookup<BoxCollider> _stepBox = new();
    private readonly KeptLookup<BoxCollider> _targetBox = new();

    /// <summary>The step objects, in the order the scene readies them; the content fills it.</summary>
    public List<SceneObject> items = [];

    // The step list is indexed by the step counter, and each step readied is pressed, held and tested by its box.
    private static readonly NeededObject StepList = NeedTable<SceneController>.List(nameof(items),
        "when the pattern readies a step object: at least its first, active as the scene opens where the scene opens on it; in a cleaning scene every step its landing rows and group ends reach, and one for each child of \"loungescene\" after the first where the row takes the step list from the scene",
        static (s, facts) => s.StepListLength(facts)).Having(typeof(BoxCollider), typeof(MeshRenderer));

    /// <summary>The fewest step objects the pattern reads in a scene: the first, where it readies one.</summary>
    private protected virtual int StepListLength(SceneFacts facts) => Uses(SharedUse.stepDrag) ? 1 : 0;

    /// <summary>The step counter: <c>items[count]</c> is the current step object.</summary>
    protected int count;

    /// <summary>
    /// Whether the pouring test is off: false runs it every frame (an object is being brought to its drop target),
    /// true stops it (the object has landed, or none is under way). It does not say that anything collides.
    /// </summary>
    protected bool isCollide;

    /// <summary>The name of the object the current step object is dragged onto.</summary>
    protected abstract string DropTarget { get; }

    /// <summary>One frame of the pouring test: the current step object lands once its box touches the drop target's.</summary>
    protected void PouringTest()
    {
        SceneObject obj = items[count];
        if (Poured(obj, DropTarget))
        {
            Landing(obj);
        }
    }

    /// <summary>True when the box of <paramref name="obj"/> touches the box of the active object of the row <paramref name="target"/>, read in that order.</summary>
    protected bool Poured(SceneObject obj, NeededObject target) => Poured(obj, target.Single);

    private bool Poured(SceneObject obj, string target) => _stepBox.Of(obj).Overlaps(_targetBox.Find(base.Host, target));

    /// <summary>
    /// A landing: the pointer hint hides, the pattern's own steps at a landing run, the object settles, and then what
    /// follows it.
    /// </summary>
    private void Landing(SceneObject obj)
    {
        PointerFlag(false);
        AtLanding(obj);
        Settle(obj);
        AfterLanding(obj);
    }

    /// <summary>What a landing does between hiding the pointer hint and settling the object.</summary>
    protected abstract void AtLanding(SceneObject obj);

    /// <summary>What follows a landing once the object has settled.</summary>
    protected abstract void AfterLanding(SceneObject obj);

    /// <summary>A step object at its journey's end: its tweens stop, the pouring test goes off and its drag and box go.</summary>
    protected void Settle(SceneObject obj)
    {
        Tween.Stop(obj);
        isCollide = true;
        removeDrag(obj);
    }

    // Step objects ---------------------------------------------------------------------------------------------

    /// <summary>The pulse: a ping-pong scale out to <see cref="PulseScale"/> and back; an object that pulses already is left as it is.</summary>
    protected void blinking(SceneObject obj1)
    {
        if (Tween.IsRunning(obj1, TweenKind.Scale, LoopType.PingPong))
        {
            return;
        }
        Tween.ScaleTo(obj1, x: PulseScale, y: PulseScale, time: 0.4f, easeType: EaseType.Linear, loopType: LoopType.PingPong);
    }

    /// <summary>Puts the pattern's drag behaviour on a step object (the pattern's form of <see cref="AddStepDrag"/>).</summary>
    protected abstract void addDrag(SceneObject obj);

    /// <summary>
    /// Puts a drag behaviour on a step object: a <see cref="dragobject"/> or a <see cref="Drag"/>; with
    /// <paramref name="keepsLive"/> an object whose drag is still there keeps it; with <paramref name="centresBox"/> its
    /// box is centred after.
    /// </summary>
    protected static void AddStepDrag(SceneObject obj, bool dragobject, bool keepsLive, bool centresBox)
    {
        bool kept = keepsLive && obj.TryGet(out Drag? drag) && !drag.IsDestroyed;
        if (!kept && dragobject)
        {
            obj.Add<dragobject>();
        }
        else if (!kept)
        {
            obj.Add<Drag>();
        }
        if (centresBox)
        {
            obj.Get<BoxCollider>().Center = Vector3.Zero;
        }
    }

    /// <summary>Readies a step object to be taken: its drag behaviour, then the pulse.</summary>
    protected void ReadyStepObject(SceneObject obj)
    {
        addDrag(obj);
        blinking(obj);
    }

    /// <summary>
    /// The step reward written once: <paramref name="bigSparkle"/> shown, or the particle of <paramref name="sparkle"/>
    /// played when there is none, then the sound of <paramref name="sound"/>, or "sound1" or "sound2" at random.
    /// </summary>
    private protected void StepReward(SceneObject? bigSparkle, NeededObject sparkle, NeededObject? sound)
    {
        if (bigSparkle is not null)
        {
            bigSparkle.SetActive(true);
        }
        else
        {
            Find(sparkle).Get<ParticleSystem>().Play();
        }
        if (sound is not null)
        {
            Find(sound).Get<AudioSource>().Play();
        }
        else
        {
            PlayRandomSound();
        }
    }

    // The after-landing sequence and the bowl item -------------------------------------------------------------

    /// <summary>
    /// The after-landing sequence written once: after <paramref name="delay"/> seconds, "before count" and the step
    /// counter where the pattern writes it, the landed step's bowl item ("bowlItem" and the step counter, if there is
    /// one) where the pattern shows it here, the landed object hidden, then the pattern's next step.
    /// </summary>
    private protected IEnumerable<Wait> AfterLandingSequence(float delay)
    {
        yield return Wait.Seconds(delay);
        if (WritesBeforeCount)
        {
            Log($"before count{count}");
        }
        if (SequenceShowsBowlItem)
        {
            ShowBowlItem(TryFind(LandedBowlItems, count, out SceneObject? item) ? item : null);
        }
        items[count].SetActive(false);
        ReadyNextStep();
    }

    /// <summary>Whether the after-landing sequence writes "before count" and the step counter.</summary>
    private protected abstract bool WritesBeforeCount { get; }

    /// <summary>Whether the after-landing sequence looks up the landed step's bowl item and shows it.</summary>
    private protected abstract bool SequenceShowsBowlItem { get; }

    /// <summary>The after-landing sequence's end, once the landed object is hidden: the pattern's next step.</summary>
    private protected abstract void ReadyNextStep();

    /// <summary>How a bowl item shows.</summary>
    private protected enum BowlItemShow
    {
        /// <summary>Not at all.</summary>
        none,

        /// <summary>Its mesh switched on.</summary>
        mesh,

        /// <summary>Its mesh switched on, then what the scene adds (<see cref="BowlItemShown"/>).</summary>
        meshAndExtras,

        /// <summary>Visible from the content already: it sinks and shrinks away.</summary>
        sunk,
    }

    /// <summary>
    /// What the pattern shows of <paramref name="obj"/>, the bowl item of step <see cref="count"/> (null: the step has
    /// none); the pattern's own lines and rows on the way are written and run here.
    /// </summary>
    private protected abstract BowlItemShow BowlItemAt(SceneObject? obj);

    /// <summary>What the scene's own bowl item form adds once the bowl item of step <see cref="count"/> shows.</summary>
    protected virtual void BowlItemShown(SceneObject obj) { }

    /// <summary>A bowl item shown, written once: as the pattern's <see cref="BowlItemAt"/> says; a missing one shows nothing.</summary>
    private protected void ShowBowlItem(SceneObject? obj)
    {
        BowlItemShow show = BowlItemAt(obj);
        if (obj is null)
        {
            return;
        }
        switch (show)
        {
            case BowlItemShow.mesh:
                obj.Get<MeshRenderer>().Enabled = true;
                break;
            case BowlItemShow.meshAndExtras:
                obj.Get<MeshRenderer>().Enabled = true;
                BowlItemShown(obj);
                break;
            case BowlItemShow.sunk:
                obj.Get<MeshRenderer>().SortingOrder = 6;
                Tween.MoveTo(obj, y: -1.08f, islocal: true, time: 1.2f, easeType: EaseType.Linear, onComplete: "",
                    oncompletetarget: Object);
                Tween.ScaleTo(obj, x: 0f, y: 0f, time: 2f, easeType: EaseType.Linear);
                break;
            default:
                break;
        }
    }

    /// <summary>Destroys the drag behaviour and the box of a step object that has landed.</summary>
    protected void removeDrag(SceneObject obj)
    {
        if (obj.TryGet(out DragBehaviour? drag))
        {
            Destroy(drag);
        }
        if (obj.TryGet(out BoxCollider? box))
        {
            Destroy(box);
        }
    }

    // The next button, the thank-you dialog, the reward sound and the finish -----------------------------------

    protected void HideNext() => NextButton.Hide(Find(Next));

    protected void ShowNext() => NextButton.Show(Find(Next));

    /// <summary>The thank-you dialog of a finished scene, shown for 5 seconds.</summary>
    protected IEnumerable<Wait> showdiag()
    {
        Find(ThankYou).Get<MeshRenderer>().Enabled = true;
        yield return Wait.Seconds(5f);
        Find(ThankYou).Get<MeshRenderer>().Enabled = false;
    }

    /// <summary>The step reward's sound: "sound1" or "sound2", at random.</summary>
    protected void PlayRandomSound() => Find(RewardSounds, base.Host.Random.Range(1, 3)).Get<AudioSource>().Play();

    /// <summary>The completion cue: "Completion Sound" and the "sparkle" particle.</summary>
    protected void CompletionCue()
    {
        Find(CompletionSound).Get<AudioSource>().Play();
        Find(CompletionSparkle).Get<ParticleSystem>().Play();
    }

    /// <summary>
    /// The finish of a cleaning scene: its completion flag (1 under <paramref name="completionKey"/>) stored and saved
    /// at once, the completion cue, the next button, the thank-you dialog and the second network's interstitial. With
    /// <paramref name="flagAfterShow"/> the flag is stored once the cue, the button and the dialog have started.
    /// </summary>
    protected void Finish(string completionKey, bool flagAfterShow)
    {
        if (!flagAfterShow)
        {
            StoreFlag(completionKey);
        }
        CompletionCue();
        ShowNext();
        StartSequence(showdiag());
        if (flagAfterShow)
        {
            StoreFlag(completionKey);
        }
        adsManager.Instance.showAppLovin();
    }

    private void StoreFlag(string completionKey)
    {
        base.Host.Preferences.SetInt(completionKey, 1);
        base.Host.Preferences.Save();
    }

    // A germ's burst -------------------------------------------------------------------------------------------

    /// <summary>A germ group: a tool's group ends with its last germ, and every germ in it is tested by its box and fades by its toolkit sprite.</summary>
    private protected static ObjectShape GermGroup => new() { Children = 1, EveryChild = new ObjectShape { Components = [typeof(BoxCollider), typeof(TkSprite)] } };

    /// <summary>A cleaning tool: its first child's box is the tip the germ test rubs with.</summary>
    private protected static ObjectShape ToolTip => new() { FirstChildren = [new ObjectShape { Components = [typeof(BoxCollider)] }] };

    /// <summary>The burst's show: "completegerm" plays where the germ was, and "germsound".</summary>
    protected void BurstEffect(SceneObject germ)
    {
        SceneObject effect = Find(BurstParticle);
        effect.Position = germ.Position;
        effect.Get<ParticleSystem>().Play();
        Find(BurstSound).Get<AudioSource>().Play();
    }

    /// <summary>
    /// A germ's burst written once: <see cref="totalgerm"/> counts it, "obj coming" and its name, its mark goes
    /// (<see cref="RemoveGermMark"/>; before the burst's show with <paramref name="markFirst"/>, else after it), the
    /// show, the germ is destroyed, "gersm counter" and its group's child count with <paramref name="countLog"/>, and
    /// once the group is empty <see cref="totalgerm"/> is 0 and the group ends (<see cref="GroupEnd"/>).
    /// </summary>
    protected void BurstGerm(SceneObject germ, bool markFirst, bool countLog)
    {
        totalgerm++;
        Log("obj coming" + germ.Name);
        if (markFirst)
        {
            RemoveGermMark(germ);
        }
        BurstEffect(germ);
        if (!markFirst)
        {
            RemoveGermMark(germ);
        }
        SceneObject group = germ.Parent!;
        Destroy(germ);
        if (countLog)
        {
            Log($"gersm counter{group.ChildCount}");
        }
        if (Emptied(group))
        {
            totalgerm = 0;
            GroupEnd(group);
        }
    }

    /// <summary>What of a bursting germ's mark (its hint or its germ point) the scene takes away.</summary>
    protected virtual void RemoveGermMark(SceneObject germ) { }

    /// <summary>What the scene does once the last germ of <paramref name="group"/> has burst.</summary>
    protected virtual void GroupEnd(SceneObject group) { }

    /// <summary>True when no germ of <paramref name="group"/> is left.</summary>
    protected static bool Emptied(SceneObject group)
    {
        // Germs burst earlier in this frame are still children until it ends; they count as gone.
        for (int i = 0; i < group.ChildCount; i++)
        {
            if (!group.Child(i).IsDestroyed)
            {
                return false;
            }
        }
        return true;
    }

    // Cleaning tools -------------------------------------------------------------------------------------------

    /// <summary>
    /// A cleaning tool readied, written once: the tool number counts it, the scene says where it slides to
    /// (<see cref="ToolSlideTo"/>), it slides there in 1 second (local x, the tween library's default ease) when the
    /// scene gives a place, and then what the scene does after (<see cref="ToolReadied"/>).
    /// </summary>
    protected void ReadyCleaningTool(SceneObject tool)
    {
        cleaningToolCount++;
        if (ToolSlideTo(tool) is { } slideTo)
        {
            Tween.MoveTo(tool, x: slideTo, islocal: true, time: 1.0f);
        }
        ToolReadied(tool);
    }

    /// <summary>
    /// The local x the tool numbered <see cref="cleaningToolCount"/> slides in to, or null for none; what the scene
    /// picks for the tool before it slides (its germ group, the shared tool state, its lines) is picked here.
    /// </summary>
    protected virtual float? ToolSlideTo(SceneObject tool) => null;

    /// <summary>What the scene does once the readied tool has started its slide.</summary>
    protected virtual void ToolReadied(SceneObject tool) { }

    // The germ test --------------------------------------------------------------------------------------------

    /// <summary>
    /// One frame of the germ test: each germ of the group named <see cref="germstring"/> under the tip of
    /// <see cref="RubbingTool"/> fades by <paramref name="fadeStep"/>, or bursts once its alpha is no more than
    /// <paramref name="burstAt"/>, and the scrubbing sound plays.
    /// </summary>
    protected void GermTest(float fadeStep, float burstAt)
    {
        // The group's boxes are read with one check while nothing in it has changed, and once the tip is read the
        // germs whose boxes miss it are passed by the engine; a destroyed or switched-off germ's box is none and never
        // overlaps. The group and the tip's box are read once a frame, and again after a burst: a group end inside
        // the loop may ready the next tool and its group.
        SceneObject group = _germGroup.Find(base.Host, germstring);
        int germs = _germBounds.Of(group);
        Bounds tip = default;
        bool tipRead = false;
        for (int i = 0; i < germs; i++)
        {
            if (tipRead && (i = _germBounds.Next(tip, i)) == germs)
            {
                break;
            }
            BoxCollider? box = _germBounds[i];
            if (box is null && group.Child(i).IsDestroyed)
            {
                continue;
            }
            if (!tipRead)
            {
                tip = _tip.Of(RubbingTool, 0).Bounds;
                tipRead = true;
            }
            // A germ without a box throws here, as its lookup does.
            if (tip.Intersects(box is not null ? _germBounds.Box(i) : _germBoxes.Of(group, i).Bounds))
            {
                SceneObject germ = group.Child(i);
                decreaseAlpha(germ, _germSprites.Of(group, i), fadeStep, burstAt);
                if (germ.IsDestroyed)
                {
                    group = _germGroup.Find(base.Host, germstring);
                    tipRead = false;
                }
                germs = _germBounds.Of(group);
            }
        }
    }

    private readonly KeptBoxes<BoxCollider> _germBounds = new();

    private void decreaseAlpha(SceneObject obj, TkSprite sprite, float fadeStep, float burstAt)
    {
        float a = sprite.Color.A;
        if (a > burstAt)
        {
            sprite.Color = new Color(1f, 1f, 1f, a - fadeStep);
        }
        else
        {
            Burst(obj);
        }
        AudioSource scrub = _scrub.Find(base.Host, Scrub.Single);
        if (!scrub.IsPlaying)
        {
            scrub.Play();
        }
    }

    /// <summary>A germ of the germ test has faded to its burst threshold: what the scene does with it.</summary>
    protected virtual void Burst(SceneObject germ) { }
}
