using System.Numerics;
using CleanAndCook.Game.core;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Time;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.cleaning;

/// <summary>
/// The cleaning scene pattern, once for every cleaning scene: a road of pouring objects dragged onto their drop
/// targets, cleaning tools rubbed over germ groups, shape buttons and the finish. A scene's controller is its
/// <see cref="SettingsRecord"/> plus its special steps. Every named object is looked up when it is needed; what
/// the per-frame tests read is kept while the host's lookup version holds.
/// </summary>
public abstract class CleaningScene : Behaviour
{
    private readonly SettingsRecord _row;
    private float _slideX;

    public List<SceneObject> items = [];
    public SceneObject? clock;
    protected bool isCollide;
    protected bool enableCleaningTools;
    protected string PartStr = "";
    protected string germstring = "";
    protected int count;
    protected int tempTool;
    protected int totalgerm;
    protected int cleaningToolCount;
    protected float aplhaVal = 1.0f;
    protected float speed;
    protected int germtemp;
    public SceneObject? bigsparkle;

    private long _germsReadAt = -1;
    private string? _germsOf;
    private SceneObject? _germGroup;
    private BoxCollider?[] _germBoxes = [];
    private TkSprite?[] _germSprites = [];
    private AudioSource? _scrub;
    private long _tipReadAt = -1;
    private SceneObject? _tipOf;
    private BoxCollider? _tipBox;
    private long _pourReadAt = -1;
    private SceneObject? _pourObject;
    private int _pourTarget;
    private BoxCollider? _pourBox;
    private BoxCollider? _bowlBox;

    protected CleaningScene(SettingsRecord row)
    {
        if (row.opening is not (Opening.firstObject or Opening.firstButton))
        {
            throw new ArgumentException($"Cleaning row '{row.completionKey}' opens with '{row.opening}', which the cleaning pattern does not play.", nameof(row));
        }
        _row = row;
    }

    private static GameManager Shared => GameManager.Instance;

    // Start and frame ------------------------------------------------------------------------------------------

    protected override void Start()
    {
        if (_row.stepListSource == StepListSource.sceneRoot)
        {
            for (int i = 0; i + 1 < Find("loungescene").ChildCount; i++)
            {
                items[i] = Find("loungescene").Child(i + 1);
            }
        }
        cleaningToolCount = 0;
        SceneObject next = Find("next");
        next.Get<TkButton>().Enabled = false;
        next.Get<MeshRenderer>().Enabled = false;
        cleaningToolFlag("no");
        if (_row.opening == Opening.firstObject)
        {
            startPouringObjects("yes", false);
        }
        else
        {
            startPouringObjects("no", false);
            callcleaningBtn(1);
        }
        if (_row.startBinMove is { } move)
        {
            BinMoveTween(move);
        }
        if (_row.resetAtStart)
        {
            resetSceneValues();
        }
        if (_row.renameTargets != RenameTargets.none)
        {
            renameObjectColliders();
        }
        adsManager.Instance.ShowAtStart(_row.startAd);
    }

    protected override void Update()
    {
        if (!enableCleaningTools)
        {
            GermTest();
        }
        if (!isCollide)
        {
            PouringTest();
        }
    }

    private void renameObjectColliders()
    {
        for (int i = 0; i < Find("POURINGColliders").ChildCount; i++)
        {
            string bowl = Names.Of("bowl", i + 1);
            Find("POURINGColliders").Child(i).Name = bowl;
            if (_row.renameTargets == RenameTargets.full)
            {
                Find(bowl).Child(0).Name = Names.Of("bowlItem", i);
            }
        }
    }

    private static void resetSceneValues()
    {
        GameManager state = Shared;
        state.ToolName = "";
        state.toolParticle = "";
        state.loopCounter = 0;
        state.germString = "";
        state.ifGermsPresent = false;
    }

    /// <summary>Activates every child of the object named <paramref name="parent"/>, in child order: a close-up's content.</summary>
    protected void activateChildren(string parent)
    {
        SceneObject content = Find(parent);
        for (int i = 0; i < content.ChildCount; i++)
        {
            content.Child(i).SetActive(true);
        }
    }

    public void backBtn() => LoadScene(1);

    public void nextBtn() => LoadScene(1);

    // Rows -----------------------------------------------------------------------------------------------------

    /// <summary>Runs a row's actions in order; none of them waits for a tween or sequence it starts.</summary>
    protected void Run(IReadOnlyList<RowAction> actions)
    {
        for (int i = 0; i < actions.Count; i++)
        {
            Run(actions[i]);
        }
    }

    protected void Run(RowAction action)
    {
        switch (action)
        {
            case RowAction.Tokens.NextObject: startPouringObjects("yes", false); break;
            case RowAction.Tokens.NextObjectSliding: startPouringObjects("yes", true); break;
            case RowAction.Tokens.PouringOff: startPouringObjects("no", false); break;
            case RowAction.Tokens.FirstTool: startCleaning(false); break;
            case RowAction.Tokens.NextTool: startCleaning(true); break;
            case RowAction.Tokens.GermTestOn: cleaningToolFlag("yes"); break;
            case RowAction.Tokens.GermTestOff: cleaningToolFlag("no"); break;
            case RowAction.Tokens.Finish: finishScene(); break;
            case RowAction.Tokens.TimedFinish: StartSequence(callfnish()); break;
            case RowAction.Tokens.CompletionCue: CompletionCue(); break;
            case RowAction.Tokens.NoAction: break;
            case RowAction.Tokens.BinMoveAction a: BinMoveTween(a.Move); break;
            case RowAction.Tokens.SetCount a: count = a.K; break;
            case RowAction.Tokens.SlideX a: _slideX = a.V; break;
            case RowAction.Tokens.Show a: callcleaningBtn(a.N); break;
            case RowAction.Tokens.OpenCloseUp a: ScaleMoveTween(a.Move); break;
            case RowAction.Tokens.CloseCloseUp a: ScaleMoveTween(a.Move); break;
            case RowAction.Tokens.ObjectReveal a:
                SceneObject revealed = Find(a.Obj);
                revealed.Child(0).SetActive(true);
                Destroy(revealed, 2f);
                break;
            case RowAction.Tokens.Log a: Log(a.Line); break;
            case RowAction.Tokens.Special a:
                if (!a.Scene.IsInstanceOfType(this))
                {
                    throw new InvalidOperationException($"Scene controller '{GetType().Name}' runs a special step of '{a.Scene.Name}'.");
                }
                a.Run(this);
                break;
            default:
                throw new InvalidOperationException($"Action '{action}' is not known to the cleaning scene pattern.");
        }
    }

    private void BinMoveTween(BinMove move)
    {
        SceneObject bin = Find(move.bin);
        if (move.axis == Axis.x)
        {
            Tween.MoveTo(bin, x: move.to, time: move.time, islocal: true, easeType: move.ease, delay: move.delay,
                onComplete: "", oncompletetarget: Object);
        }
        else
        {
            Tween.MoveTo(bin, y: move.to, time: move.time, islocal: true, easeType: move.ease, delay: move.delay,
                onComplete: "", oncompletetarget: Object);
        }
    }

    private void ScaleMoveTween(ScaleMove move) =>
        // The "islocal" the road passes means nothing to a scale.
        Tween.ScaleTo(Find(move.obj), x: move.to, y: move.to, time: move.time, delay: move.delay,
            onComplete: move.completion, oncompletetarget: Object);

    // Pouring objects ------------------------------------------------------------------------------------------

    public void startPouringObjects(string isEn, bool isMoveobject)
    {
        if (isEn != "yes")
        {
            isCollide = true;
            return;
        }
        isCollide = false;
        SceneObject obj = items[count];
        if (_row.stepBoxOn)
        {
            obj.Get<BoxCollider>().Enabled = true;
        }
        addDrag(obj);
        blinking(obj);
        Log($"start pouring object coun{count}");
        bool hinted = _row.pointerForm.counts.Contains(count);
        if (hinted)
        {
            tempTool = count + 1;
        }
        _slideX = 0f;
        if (SettingsRecord.Lookup(_row.readyingSwitch, count) is { } readying)
        {
            Run(readying);
        }
        if (hinted)
        {
            PointerFlag(true);
        }
        WritePouringState(obj);
        bool hintAfterSlide = isMoveobject && _row.pointerWaitsForSlide;
        if (hinted && !hintAfterSlide)
        {
            StartHint(obj);
        }
        if (isMoveobject)
        {
            Tween.MoveTo(obj, x: _slideX, islocal: true, time: 1.0f,
                onComplete: hintAfterSlide ? nameof(showPointerPos) : "", oncompletetarget: Object);
        }
    }

    private void WritePouringState(SceneObject obj)
    {
        GameManager state = Shared;
        switch (_row.sharedToolState)
        {
            case SharedToolState.none:
                return;
            case SharedToolState.fromTables when _row.pouringNameTable is { } names:
                if (names.NameAt(count) is not { } name)
                {
                    return;
                }
                state.ToolName = name;
                break;
            default:
                state.ToolName = _row.pouringNameTable?.NameAt(count) ?? obj.Name;
                break;
        }
        state.loopCounter = 1;
        state.toolParticle = _row.toolParticleName;
        state.ifGermsPresent = false;
    }

    private void StartHint(SceneObject obj)
    {
        if (_row.pointerForm.form == PointerFormKind.objectToTarget)
        {
            showPointer(obj, Find(Names.Of("bowl", tempTool)));
            return;
        }
        if (PointerRow.In(_row.pointerTable, count) is not { } row)
        {
            Tween.Stop(Find("Pointer"));
            return;
        }
        CallPointer(row.startx, row.starty, row.endX, row.endy);
    }

    private void showPointerPos() => showPointer(items[count], Find(Names.Of("bowl", tempTool)));

    private void showPointer(SceneObject startobj, SceneObject endobj)
    {
        SceneObject pointer = Find("Pointer");
        Tween.Stop(pointer);
        Vector3 from = startobj.Position;
        pointer.Position = new Vector3(from.X - 0.2f, from.Y - 0.3f, 10f);
        Vector3 to = endobj.Position;
        Tween.MoveTo(pointer, x: to.X, y: to.Y, easeType: EaseType.Linear, time: 1.2f, delay: 0.4f,
            loopType: LoopType.Loop, onComplete: "", oncompletetarget: Object);
    }

    public void CallPointer(float startx, float starty, float endX, float endy)
    {
        SceneObject pointer = Find("Pointer");
        Tween.Stop(pointer);
        pointer.LocalPosition = new Vector3(startx, starty, 10f);
        Tween.MoveTo(pointer, x: endX, y: endy, islocal: true, easeType: EaseType.Linear, time: 1.2f,
            delay: 0.4f, loopType: LoopType.Loop, onComplete: "", oncompletetarget: Object);
    }

    public void PointerFlag(bool y) => Find("Pointer").Get<SpriteRenderer>().Enabled = y;

    private static void blinking(SceneObject obj1) =>
        Tween.ScaleTo(obj1, x: 1.1f, y: 1.1f, time: 0.4f, easeType: EaseType.Linear, loopType: LoopType.PingPong);

    private void addDrag(SceneObject obj)
    {
        if (_row.dragBehaviour == DragKind.dragobject)
        {
            obj.Add<dragobject>();
        }
        else
        {
            obj.Add<Drag>();
        }
    }

    private void removeDrag(SceneObject obj)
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

    private void PouringTest()
    {
        SceneObject obj = items[count];
        long version = Host.LookupVersion;
        if (_pourReadAt != version || _pourObject != obj || _pourTarget != tempTool)
        {
            // Read in the order the test reads them, so that a missing one is reported as before.
            _pourBox = obj.Get<BoxCollider>();
            _bowlBox = Find(Names.Of("bowl", tempTool)).Get<BoxCollider>();
            _pourObject = obj;
            _pourTarget = tempTool;
            _pourReadAt = version;
        }
        if (_pourBox!.Overlaps(_bowlBox!))
        {
            Landing(obj);
        }
    }

    private void Landing(SceneObject obj)
    {
        PointerFlag(false);
        if (_row.binReaction)
        {
            foreach (string bin in (ReadOnlySpan<string>)["dustbin", "dustbinunderbed", "basket"])
            {
                if (TryFind(bin, out SceneObject? found))
                {
                    found.Child(0).SetActive(true);
                }
            }
        }
        Find(obj.Name).Get<BoxCollider>().Enabled = false;
        Find(Names.Of("bowl", tempTool)).Get<BoxCollider>().Size = Vector3.Zero;
        Tween.Stop(obj);
        isCollide = true;
        removeDrag(obj);
        obj.Get<MeshRenderer>().SortingOrder = 150;
        if (SettingsRecord.Lookup(_row.specialLandings, count) is { } special)
        {
            Run(special);
        }
        else
        {
            StartSequence(updateNextTool(0f));
        }
    }

    /// <summary>The after-landing sequence; a special landing starts it itself, after its own wait.</summary>
    protected IEnumerable<Wait> updateNextTool(float delay)
    {
        yield return Wait.Seconds(delay);
        Log($"before count{count}");
        bowlMaterials(TryFind(Names.Of("bowlItem", count), out SceneObject? item) ? item : null);
        items[count].SetActive(false);
        count++;
        Log($"inside update count{count}");
        if (SettingsRecord.Lookup(_row.landingSwitch, count) is { } row)
        {
            Run(row);
        }
        else
        {
            startPouringObjects("yes", false);
        }
        playParticle();
    }

    private void bowlMaterials(SceneObject? obj)
    {
        if (_row.bowlItemLog)
        {
            Log($"counter bowl1{count}");
        }
        if (obj is null)
        {
            return;
        }
        if (_row.bowlItemLog)
        {
            Log($"counter bowl{count}");
        }
        if (SettingsRecord.Lookup(_row.bowlItemSwitch, count) is { } row)
        {
            Run(row);
        }
        else if (_row.bowlItemRule.Contains(count))
        {
            if (_row.bowlItemNote.Contains(count))
            {
                Log("obj true" + obj.Name);
            }
            obj.Get<MeshRenderer>().Enabled = true;
        }
    }

    /// <summary>The step reward: the big sparkle (or the sparkle particle) and "sound" 1 or 2 at random.</summary>
    private void playParticle()
    {
        if (_row.rewardPicture == RewardPicture.bigSparkle)
        {
            bigsparkle!.SetActive(true);
        }
        else
        {
            Find("sparkle").Get<ParticleSystem>().Play();
        }
        PlayRandomSound();
    }

    private void PlayRandomSound() => Find(Names.Of("sound", Host.Random.Range(1, 3))).Get<AudioSource>().Play();

    // Cleaning tools and germs ---------------------------------------------------------------------------------

    public void startCleaning(bool isCount)
    {
        if (isCount)
        {
            count++;
        }
        Log($"count in startcleaning{count}");
        SceneObject tool = items[count];
        if (_row.stepBoxOn)
        {
            tool.Get<BoxCollider>().Enabled = true;
        }
        addDrag(tool);
        blinking(tool);
        updatecleaningTool(tool);
        cleaningToolFlag("yes");
    }

    public void cleaningToolFlag(string status) => enableCleaningTools = status != "yes";

    private void updatecleaningTool(SceneObject obj)
    {
        cleaningToolCount++;
        Log($"claning tool couterr{cleaningToolCount}");
        GameManager state = Shared;
        float slideTo = 0f;
        if (_row.germGroupChoice == GermGroupChoice.byTable)
        {
            GermGroupRow? row = null;
            foreach (GermGroupRow r in _row.germGroupTable)
            {
                if (r.tool == cleaningToolCount)
                {
                    row = r;
                }
            }
            if (row is not null)
            {
                germstring = row.group;
                slideTo = row.slideX;
                if (row.sharedToolName is { } name && _row.sharedToolState != SharedToolState.none)
                {
                    state.ToolName = name;
                    state.loopCounter = row.germCount ?? 0;
                    state.toolParticle = _row.toolParticleName;
                    state.ifGermsPresent = true;
                    state.germString = row.hintStem ?? "";
                }
            }
        }
        else
        {
            bool writes = _row.sharedToolState != SharedToolState.none;
            if (writes)
            {
                state.ToolName = obj.Name;
                state.ifGermsPresent = true;
            }
            germstring = Find("SCENE GERMS").Child(cleaningToolCount - 1).Name;
            if (writes)
            {
                state.loopCounter = Find(germstring).ChildCount;
            }
            if (cleaningToolCount >= 1 && cleaningToolCount <= _row.toolSlideTable.Count)
            {
                if (writes)
                {
                    state.toolParticle = _row.toolParticleName;
                }
                slideTo = _row.toolSlideTable[cleaningToolCount - 1];
            }
        }
        Tween.MoveTo(obj, x: slideTo, islocal: true, time: 1.0f);
        if (_row.toolGroupLog is { } stem)
        {
            Log(stem + germstring);
        }
        if (_row.germGroupChoice == GermGroupChoice.byPosition && _row.sharedToolState != SharedToolState.none)
        {
            state.germString = "";
        }
        if (_row.germMarker == GermMarker.germPoints)
        {
            addPoints();
        }
    }

    private void addPoints()
    {
        for (int i = 0; i < Find(germstring).ChildCount; i++)
        {
            SceneObject germ = Find(germstring).Child(i);
            Find(Names.Of("germPoint", i + 1)).SetParent(germ);
            SceneObject point = germ.Child(0);
            point.LocalPosition = new Vector3(0f, 0.56f, 10f);
            point.Add<moveupandDown>();
            point.Get<MeshRenderer>().Enabled = false;
        }
    }

    private void GermTest()
    {
        if (_row.frameLog)
        {
            Log(Names.Of("child counter count", count));
            Log(Names.Of("child counter ojb name", items[count].Name));
            Log(Names.Of("child counter", Find(germstring).ChildCount));
        }
        // The group and the tip's box are read once a frame, and again after a burst: a group end inside the loop may
        // ready the next tool and its group.
        SceneObject group = GermGroup();
        Bounds tip = default;
        bool tipRead = false;
        for (int i = 0; i < group.ChildCount; i++)
        {
            SceneObject germ = group.Child(i);
            if (germ.IsDestroyed)
            {
                continue;
            }
            if (!tipRead)
            {
                tip = TipBox().Bounds;
                tipRead = true;
            }
            if (tip.Intersects(GermBox(i, germ).Bounds))
            {
                decreaseAlpha(germ, i);
                if (germ.IsDestroyed)
                {
                    group = GermGroup();
                    tipRead = false;
                }
            }
        }
    }

    // What the germ test reads by name, by child number and by type is kept while no lookup could answer otherwise
    // (the host's lookup version) and the group's name and the tool stay the same; each part is read when first needed,
    // where the test always read it.

    private SceneObject GermGroup()
    {
        long version = Host.LookupVersion;
        if (_germsReadAt != version || !ReferenceEquals(_germsOf, germstring))
        {
            _germGroup = Find(germstring);
            _germsOf = germstring;
            _germsReadAt = version;
            if (_germBoxes.Length < _germGroup.ChildCount)
            {
                _germBoxes = new BoxCollider?[_germGroup.ChildCount * 2];
                _germSprites = new TkSprite?[_germBoxes.Length];
            }
            Array.Clear(_germBoxes);
            Array.Clear(_germSprites);
            _scrub = null;
        }
        return _germGroup!;
    }

    private bool GermsFresh => _germsReadAt == Host.LookupVersion;

    private BoxCollider GermBox(int i, SceneObject germ) => GermsFresh ? _germBoxes[i] ??= germ.Get<BoxCollider>() : germ.Get<BoxCollider>();

    private TkSprite GermSprite(int i, SceneObject germ) => GermsFresh ? _germSprites[i] ??= germ.Get<TkSprite>() : germ.Get<TkSprite>();

    private BoxCollider TipBox()
    {
        SceneObject tool = items[count];
        long version = Host.LookupVersion;
        if (_tipReadAt != version || _tipOf != tool)
        {
            _tipBox = tool.Child(0).Get<BoxCollider>();
            _tipOf = tool;
            _tipReadAt = version;
        }
        return _tipBox!;
    }

    private AudioSource Scrub() => GermsFresh ? _scrub ??= Find("dustremove").Get<AudioSource>() : Find("dustremove").Get<AudioSource>();

    private void decreaseAlpha(SceneObject obj, int child)
    {
        TkSprite sprite = GermSprite(child, obj);
        float a = sprite.Color.A;
        if (a > _row.vanishThreshold)
        {
            sprite.Color = new Color(1f, 1f, 1f, a - _row.fadeStep);
        }
        else
        {
            Burst(obj);
        }
        AudioSource scrub = Scrub();
        if (!scrub.IsPlaying)
        {
            scrub.Play();
        }
    }

    private void Burst(SceneObject germ)
    {
        totalgerm++;
        Log("obj coming" + germ.Name);
        SceneObject effect = Find("completegerm");
        effect.Position = germ.Position;
        effect.Get<ParticleSystem>().Play();
        Find("germsound").Get<AudioSource>().Play();
        if (_row.germMarker == GermMarker.germPoints)
        {
            SceneObject point = germ.Child(0);
            point.Position = Find("dummypos").Position;
            Tween.Stop(point);
            point.Get<MeshRenderer>().Enabled = false;
            point.Destroy<moveupandDown>();
            point.SetParent(null);
        }
        else if (TryFind(germ.Name + "germ", out SceneObject? hint))
        {
            hint.LocalScale = Vector3.Zero;
        }
        SceneObject group = germ.Parent!;
        Destroy(germ);
        if (_row.burstCountLog)
        {
            Log($"gersm counter{group.ChildCount}");
        }
        // Germs burst earlier in this frame are still children until it ends; they count as gone.
        for (int i = 0; i < group.ChildCount; i++)
        {
            if (!group.Child(i).IsDestroyed)
            {
                return;
            }
        }
        GroupEnd(group);
    }

    private void GroupEnd(SceneObject group)
    {
        totalgerm = 0;
        Log($"cleaning flag{cleaningToolCount}");
        if (_row.emptyGroup == EmptyGroup.destroyed)
        {
            Destroy(group);
        }
        items[count].SetActive(false);
        PlayRandomSound();
        if (SettingsRecord.Lookup(_row.endOfGroupSwitch, cleaningToolCount) is { } row)
        {
            Run(row);
        }
        Log($"cleang phase{cleaningToolCount}");
    }

    // Shape buttons and the finish -----------------------------------------------------------------------------

    public void callcleaningBtn(int number)
    {
        SceneObject button = Find(Names.Of("BUTTON", number));
        button.Get<TkButton>().Enabled = true;
        button.Child(0).Get<SpriteRenderer>().Enabled = true;
        button.Child(1).Get<MeshRenderer>().Enabled = true;
    }

    public void cleaningscenebuttons(int i)
    {
        SceneObject button = Find(Names.Of("BUTTON", i));
        button.Get<TkButton>().Enabled = false;
        button.Get<MeshRenderer>().Enabled = false;
        button.Child(0).Get<SpriteRenderer>().Enabled = false;
        Find(Names.Of("button", i, "shape")).Get<MeshRenderer>().Enabled = true;
        button.Child(1).Get<MeshRenderer>().Enabled = false;
        Log($"button pressed number{i}");
        if (SettingsRecord.Lookup(_row.buttonTable, i) is { } row)
        {
            Run(row);
        }
        playParticle();
    }

    protected void CompletionCue()
    {
        Find("Completion Sound").Get<AudioSource>().Play();
        Find("sparkle").Get<ParticleSystem>().Play();
    }

    protected void finishScene()
    {
        Host.Preferences.SetInt(_row.completionKey, 1);
        Host.Preferences.Save();
        CompletionCue();
        SceneObject next = Find("next");
        next.Get<TkButton>().Enabled = true;
        next.Get<MeshRenderer>().Enabled = true;
        StartSequence(showdiag());
        adsManager.Instance.showAppLovin();
    }

    private IEnumerable<Wait> callfnish()
    {
        yield return Wait.Seconds(3f);
        finishScene();
    }

    private IEnumerable<Wait> showdiag()
    {
        Find("thankyou").Get<MeshRenderer>().Enabled = true;
        yield return Wait.Seconds(5f);
        Find("thankyou").Get<MeshRenderer>().Enabled = false;
    }
}
