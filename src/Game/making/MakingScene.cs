using System.Globalization;
using System.Numerics;
using CleanAndCook.Game.core;
using CleanAndCook.Game.core.ads;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Time;

namespace CleanAndCook.Game.making;

/// <summary>
/// The making scene pattern, once for every making scene: the objects of the step list are dragged one at a time
/// onto the drop target under a pointer hint, the current one pulsing; each landing runs the scene's continuation
/// and the after-landing sequence readies the next object; back and next open scenes by number. A scene's
/// controller is its <see cref="MakingValues"/> plus its own steps: the start steps, the landing's continuation,
/// the bowl item's extras, special rows of the after-landing sequence and the end of the step list.
/// Every named object is looked up when it is needed; what the pouring test reads is kept by the engine while the
/// host's lookup version holds.
/// </summary>
public abstract partial class MakingScene : SceneController
{
    private readonly MakingValues _values;
    private readonly Dictionary<int, SpecialRow> _specialRows = [];

    protected AudioSource? thisAudio;

    protected MakingScene(MakingValues values)
    {
        if (values.opening == Opening.firstButton)
        {
            throw new ArgumentException($"Making scene '{GetType().Name}' opens with '{values.opening}', which the making pattern does not play.", nameof(values));
        }
        _values = values;
    }

    /// <summary>
    /// Registers the scene's special row for the new step counter <paramref name="n"/> of the after-landing sequence:
    /// it runs in place of turning the pouring test on. With <paramref name="readies"/> false the new current object
    /// gets no drag behaviour and no pulse there.
    /// </summary>
    protected void AddSpecialRow(int n, System.Action row, bool readies = true) => _specialRows[n] = new SpecialRow(row, readies);

    // Hooks: what a scene adds to the pattern ------------------------------------------------------------------

    /// <summary>The scene's own start steps, after the next button is hidden and before the opening pointer row.</summary>
    protected virtual void StartSteps() { }

    /// <summary>The landing's continuation: by default the bowl item where the values show it at landing, then the after-landing sequence.</summary>
    protected virtual void Landed(SceneObject obj)
    {
        if (_values.bowlItem is BowlItemForm.shownAtLanding or BowlItemForm.sunkAndShrunkAtLanding)
        {
            bowlMaterials(Find(BowlItems, count));
        }
        StartSequence(updateNextTool(0f));
    }

    /// <summary>What the after-landing sequence does when the landed object was the last of the step list.</summary>
    protected virtual void ListEnded() { }

    /// <summary>The drop target of the pouring test: "bowl" unless the scene aims elsewhere.</summary>
    protected override string DropTarget => "bowl";

    // Start and frame ------------------------------------------------------------------------------------------

    protected override void Start()
    {
        thisAudio = Object.TryGet<AudioSource>();
        switch (_values.pouringTestAtStart)
        {
            case PouringAtStart.setAtStart:
                isCollide = false;
                break;
            case PouringAtStart.offUntilReadied:
                isCollide = true;
                break;
            default:
                break;
        }
        if (_values.opening == Opening.firstObject)
        {
            ReadyStepObject(items[0]);
        }
        else if (_values.opening == Opening.firstObjectDragOnly)
        {
            addDrag(items[0]);
        }
        HideNext();
        if (_values.setsComeFromGameplay)
        {
            GameManager.Instance.isComeFromGameplay = true;
        }
        StartSteps();
        if (_values.opening == Opening.firstObject)
        {
            showPointer(_values.openingPointerRow);
        }
        adsManager.Instance.ShowAtStart(_values.startAd);
    }

    protected override void Update()
    {
        if (_values.pouringTestAtStart != PouringAtStart.none && !isCollide)
        {
            PouringTest();
        }
    }

    protected override float PulseScale => _values.pulseScale;

    protected sealed override void AtLanding(SceneObject obj)
    {
        if (_values.targetBoxDestroyed)
        {
            Destroy(Find(DropTargets, DropTarget).Get<BoxCollider>());
        }
        if (_values.stepReward == RewardTiming.atLanding)
        {
            playParticle();
        }
    }

    // Settling destroys the drag behaviour, which gets no release: the object stays where the finger took it.
    protected sealed override void AfterLanding(SceneObject obj)
    {
        if (_values.landingForm == LandingForm.hidden)
        {
            obj.SetActive(false);
        }
        else
        {
            obj.Get<MeshRenderer>().SortingOrder = _values.keptSortingOrder;
        }
        Landed(obj);
    }

    /// <summary>The after-landing sequence: readies the next object of the step list, or ends the list.</summary>
    protected IEnumerable<Wait> updateNextTool(float delay) => AfterLandingSequence(delay);

    private protected override bool WritesBeforeCount => _values.beforeCountLog;

    private protected override bool SequenceShowsBowlItem => _values.bowlItem == BowlItemForm.scenesOwnInSequence;

    private protected override void ReadyNextStep()
    {
        if (count < items.Count - 1)
        {
            count++;
            showPointer(count + 1);
            if (_values.stepReward == RewardTiming.whenNextReadied)
            {
                playParticle();
            }
            Log(_values.countLog + count.ToString(CultureInfo.InvariantCulture));
            SceneObject current = items[count];
            SpecialRow? row = _specialRows.GetValueOrDefault(count);
            if (row is null || row.Readies)
            {
                ReadyStepObject(current);
            }
            if (_values.activateNewCurrent)
            {
                current.SetActive(true);
            }
            if (row is not null)
            {
                row.Run();
            }
            else
            {
                isCollide = false;
            }
        }
        else
        {
            ListEnded();
        }
        if (_values.stepReward == RewardTiming.endOfSequence)
        {
            playParticle();
        }
        if (_values.saltParticleBehind)
        {
            Find(SaltParticle).Get<ParticleRenderer>().SortingOrder = -20;
        }
    }

    /// <summary>Readies <paramref name="obj"/> as the current step object: drag behaviour, pulse, pouring test on, pointer row <paramref name="pointerRow"/>.</summary>
    protected void ReadyStep(SceneObject obj, int pointerRow)
    {
        ReadyStepObject(obj);
        isCollide = false;
        showPointer(pointerRow);
    }

    // Operations of the pattern ----------------------------------------------------------------------------------

    /// <summary>Adds the drag behaviour and centres the box; an object that has a drag behaviour keeps its one.</summary>
    protected override void addDrag(SceneObject obj) => AddStepDrag(obj, dragobject: false, keepsLive: true, centresBox: true);

    /// <summary>Stops the pointer's glide and shows row <paramref name="k"/> of the pointer table, if the table has it.</summary>
    protected void showPointer(int k) => ShowPointerRow(PointerRow.In(_values.pointerTable, k));

    /// <summary>The pointer hint between two local points, shown.</summary>
    public override void CallPointer(float startx, float starty, float endX, float endy)
    {
        PointerFlag(true);
        GlidePointer(new Vector3(startx, starty, 10f), endX, endy, islocal: true);
    }

    /// <summary>Shows a bowl item in the scene's form.</summary>
    protected void bowlMaterials(SceneObject obj) => ShowBowlItem(obj);

    private protected override BowlItemShow BowlItemAt(SceneObject? obj) => _values.bowlItem switch
    {
        BowlItemForm.sunkAndShrunkAtLanding => BowlItemShow.sunk,
        BowlItemForm.scenesOwnInSequence => BowlItemShow.meshAndExtras,
        _ => BowlItemShow.mesh,
    };

    /// <summary>The step reward: the particle "sparkle", then the reward sound.</summary>
    protected void playParticle() =>
        StepReward(null, RewardSparkle, _values.rewardSound == RewardSound.spSound ? RewardSpSound : null);

    /// <summary>
    /// The cooking scenes' answer to the end of a mix: the step reward, pointer row 3, and the next step object
    /// readied and activated; "girl" leaves.
    /// </summary>
    protected void ReadyAfterMix()
    {
        playParticle();
        showPointer(3);
        count++;
        SceneObject current = items[count];
        ReadyStepObject(current);
        current.SetActive(true);
        Find(Girl).SetActive(false);
    }

    public void backBtn() => Open(_values.back);

    public void nextBtn() => Open(_values.next);

    private void Open(int scene)
    {
        if (_values.buttonClickSound)
        {
            thisAudio?.Play();
        }
        LoadScene(scene);
    }

    private sealed record SpecialRow(System.Action Run, bool Readies);
}
