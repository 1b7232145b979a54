/*
 * Plays a scene from its settings row: Start readies the opening, Update runs the germ and pouring
 * tests, and landings, emptied germ groups and pressed buttons look up rows of actions for Run to
 * carry out. The inherited count picks the current step in items, pouring object and tool alike,
 * while cleaningToolCount numbers the tools from 1. Two flags gate the frame and read backwards:
 * enableCleaningTools false lets the germ test run, isCollide false the pouring test. An action
 * may start another row, so count and the flags can change during Run.
 */
using System.Numerics;
using CleanAndCook.Game.core;
using CleanAndCook.Game.core.ads;
using CleanAndCook.Game.core.effects;
using CleanAndCook.Platform.Collision;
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
/// the per-frame tests read is kept by the engine while the host's lookup version holds.
/// </summary>
public abstract partial class CleaningScene : SceneController
{
    private readonly SettingsRecord _row;
    /// <summary>
    /// Local x that a sliding step object ends at. startPouringObjects zeroes it before the
    /// readying row and reads it afterwards, so a SlideX action counts only for the readying whose
    /// row holds it.
    /// </summary>
    private float _slideX;

    public SceneObject? clock;
    protected float aplhaVal = 1.0f;
    protected float speed;
    protected int germtemp;
    public SceneObject? bigsparkle;

    protected CleaningScene(SettingsRecord row)
    {
        // Start treats whatever is not firstObject as a button opening, so other openings have to
        // be refused here.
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
            // Child 0 of the lounge is not a step: with four children, items 0 to 2 become
            // children 1 to 3.
            for (int i = 0; i + 1 < Find(Lounge).ChildCount; i++)
            {
                items[i] = Find(Lounge).Child(i + 1);
            }
        }
        cleaningToolCount = 0;
        HideNext();
        cleaningToolFlag("no");
        if (_row.opening == Opening.firstObject)
        {
            startPouringObjects("yes", false);
        }
        else
        {
            // Pouring stays off and only button 1 is shown; the scene then waits until
            // cleaningscenebuttons runs that button's row.
            startPouringObjects("no", false);
            callcleaningBtn(1);
        }
        if (_row.startBinMove is { } move)
        {
            BinMoveTween(move);
        }
        // This comes after the opening, so it also clears what readying the first object wrote to
        // the shared state.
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
        // The two tests are gated separately, so a frame may run both, one or neither.
        if (!enableCleaningTools)
        {
            if (_row.frameLog)
            {
                Log(Names.Of("child counter count", count));
                Log(Names.Of("child counter ojb name", items[count].Name));
                Log(Names.Of("child counter", Find(GermGroups, germstring).ChildCount));
            }
            GermTest(_row.fadeStep, _row.vanishThreshold);
        }
        if (!isCollide)
        {
            PouringTest();
        }
    }

    private void renameObjectColliders()
    {
        for (int i = 0; i < Find(PouringColliders).ChildCount; i++)
        {
            // Targets are numbered from 1 but bowl items from 0: the third collider, i = 2, gets
            // bowl number 3 and, under the full rule, its bowl's first child gets bowlItem number
            // 2.
            string bowl = Names.Of("bowl", i + 1);
            Find(PouringColliders).Child(i).Name = bowl;
            if (_row.renameTargets == RenameTargets.full)
            {
                Find(Bowls, i + 1).Child(0).Name = Names.Of("bowlItem", i);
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
        // Only direct children are switched on; the parent's own active state is left alone.
        SceneObject content = Find(StepOwn, parent);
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
        // An action that runs a row of its own, as readying a pouring object can, finishes that
        // row before the next action here starts.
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
            // Sets the step without readying it. After SetCount 4, NextObject readies items[4],
            // but NextTool adds one first and readies items[5].
            case RowAction.Tokens.SetCount a: count = a.K; break;
            case RowAction.Tokens.SlideX a: _slideX = a.V; break;
            case RowAction.Tokens.Show a: callcleaningBtn(a.N); break;
            case RowAction.Tokens.OpenCloseUp a: ScaleMoveTween(a.Move); break;
            case RowAction.Tokens.CloseCloseUp a: ScaleMoveTween(a.Move); break;
            case RowAction.Tokens.ObjectReveal a:
                SceneObject revealed = Find(RowNamed, a.Obj);
                revealed.Child(0).SetActive(true);
                Destroy(revealed, 2f);
                break;
            case RowAction.Tokens.Log a: Log(a.Line); break;
            case RowAction.Tokens.Special a:
                // The step was written for one controller type, and a subclass of it will do. On
                // any other controller the step would not find the members it expects, so the row
                // is refused before it runs.
                if (!a.Scene.IsInstanceOfType(this))
                {
                    throw new InvalidOperationException($"Scene controller '{GetType().Name}' runs a special step of '{a.Scene.Name}'.");
                }
                a.Run(this);
                break;
            default:
                // A null action ends here too, as does any token type added without a case above.
                throw new InvalidOperationException($"Action '{action}' is not known to the cleaning scene pattern.");
        }
    }

    private void BinMoveTween(BinMove move)
    {
        SceneObject bin = Find(RowNamed, move.bin);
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

    /// <summary>
    /// Width and height go to the same value and depth is not given. The completion is the name of
    /// a method called on this scene's object, so renaming that method means changing the rows that
    /// name it.
    /// </summary>
    private void ScaleMoveTween(ScaleMove move) =>
        // The "islocal" the road passes means nothing to a scale.
        Tween.ScaleTo(Find(RowNamed, move.obj), x: move.to, y: move.to, time: move.time, delay: move.delay,
            onComplete: move.completion, oncompletetarget: Object);

    // Pouring objects ------------------------------------------------------------------------------------------

    public void startPouringObjects(string isEn, bool isMoveobject)
    {
        // Only the exact word "yes" readies an object. Anything else just stops the pouring test
        // and leaves count, the pointer and the shared state as they are.
        if (isEn != "yes")
        {
            isCollide = true;
            return;
        }
        isCollide = false;
        // The object is fixed here, before the readying row. A SetCount in that row changes the
        // count used for the shared tool name and for a table hint, but not which object is
        // readied.
        SceneObject obj = items[count];
        if (_row.stepBoxOn)
        {
            obj.Get<BoxCollider>().Enabled = true;
        }
        ReadyStepObject(obj);
        Log($"start pouring object coun{count}");
        bool hinted = _row.pointerForm.counts.Contains(count);
        if (hinted)
        {
            // Steps count from 0 and bowls from 1, so step 2 points at bowl 3. It is set before
            // the hint, which looks up its bowl by this number.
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
        // When the row asks for it, the hint of a sliding object is left to the tween's
        // completion, so that the pointer starts from where the object comes to rest and not from
        // where it set out.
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
        // With none, nothing is written. With fromTables and a name table, a step missing from the
        // table also writes nothing, so the values of the step before stay. Otherwise, fromTables
        // without a table included, the name comes from the table if it has one and from the
        // object if not.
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
        // A pouring step counts as a single item without germs; ToolSlideTo writes the germ count
        // and a true flag for tools.
        state.loopCounter = 1;
        state.toolParticle = _row.toolParticleName;
        state.ifGermsPresent = false;
    }

    private void StartHint(SceneObject obj)
    {
        // This form points from the object itself to its bowl; other forms take fixed points from
        // the pointer table's row for the current count.
        if (_row.pointerForm.form == PointerFormKind.objectToTarget)
        {
            showPointer(obj, Find(Bowls, tempTool));
            return;
        }
        ShowPointerRow(PointerRow.In(_row.pointerTable, count));
    }

    /// <summary>
    /// Called by name when the slide ends, so it reads count and tempTool as they are then.
    /// </summary>
    private void showPointerPos() => showPointer(items[count], Find(Bowls, tempTool));

    /// <summary>The pointer hint from just below and left of <paramref name="startobj"/> to <paramref name="endobj"/>, in world coordinates.</summary>
    private void showPointer(SceneObject startobj, SceneObject endobj)
    {
        Vector3 from = startobj.Position;
        Vector3 to = endobj.Position;
        // An object at x 1, y 2 gets a pointer that starts at x 0.8, y 1.7. Depth is always 10,
        // whatever the depth of the two objects.
        GlidePointer(new Vector3(from.X - 0.2f, from.Y - 0.3f, 10f), to.X, to.Y, islocal: false);
    }

    /// <summary>The pointer hint between two local points; it stays shown or hidden as it was: the readying shows it.</summary>
    public override void CallPointer(float startx, float starty, float endX, float endy) =>
        GlidePointer(new Vector3(startx, starty, 10f), endX, endy, islocal: true);

    protected override void addDrag(SceneObject obj) =>
        AddStepDrag(obj, dragobject: _row.dragBehaviour == DragKind.dragobject, keepsLive: false, centresBox: false);

    /// <summary>
    /// Read from tempTool on each call, so the target follows that number as soon as it changes.
    /// </summary>
    protected override string DropTarget => Names.Bowls[tempTool];

    protected override void AtLanding(SceneObject obj)
    {
        if (_row.binReaction)
        {
            // A scene need not have all of the named bins; the missing ones are passed over.
            foreach (string bin in BinNames)
            {
                if (TryFind(Bins, bin, out SceneObject? found))
                {
                    found.Child(0).SetActive(true);
                }
            }
        }
        // With its box off, the landed object can no longer be picked up through it. The bowl's
        // collider stays enabled but shrinks to a point.
        Find(StepByOwnName, obj.Name).Get<BoxCollider>().Enabled = false;
        Find(Bowls, tempTool).Get<BoxCollider>().Size = Vector3.Zero;
    }

    protected override void AfterLanding(SceneObject obj)
    {
        obj.Get<MeshRenderer>().SortingOrder = 150;
        // The key is the step that has just landed, since count has not moved yet. ReadyNextStep
        // looks up its row after adding one, so the landing of step 3 is key 3 here and key 4 in
        // landingSwitch. A special row replaces the sequence, so it must start updateNextTool
        // itself if the scene is to go on.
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
    protected IEnumerable<Wait> updateNextTool(float delay) => AfterLandingSequence(delay);

    private protected override bool WritesBeforeCount => true;

    private protected override bool SequenceShowsBowlItem => true;

    // The cleaning pattern has no end of the step list: its rows say what follows the last landing.
    private protected override void ReadyNextStep()
    {
        count++;
        Log($"inside update count{count}");
        if (SettingsRecord.Lookup(_row.landingSwitch, count) is { } row)
        {
            Run(row);
        }
        else
        {
            // Without a row the next item in the list is readied as a pouring object, with no
            // slide. A step followed by a tool, a button or the finish therefore needs a row.
            startPouringObjects("yes", false);
        }
        playParticle();
    }

    private void bowlMaterials(SceneObject? obj) => ShowBowlItem(obj);

    /// <summary>The row's bowl item rule: its switch row, or the mesh at the steps of its rule; "counter bowl" lines where the row writes them.</summary>
    private protected override BowlItemShow BowlItemAt(SceneObject? obj)
    {
        if (_row.bowlItemLog)
        {
            Log($"counter bowl1{count}");
        }
        if (obj is null)
        {
            return BowlItemShow.none;
        }
        if (_row.bowlItemLog)
        {
            Log($"counter bowl{count}");
        }
        // A switch row goes before the rule. It does its own showing as it runs, so the caller is
        // told to show nothing more.
        if (SettingsRecord.Lookup(_row.bowlItemSwitch, count) is { } row)
        {
            Run(row);
            return BowlItemShow.none;
        }
        if (!_row.bowlItemRule.Contains(count))
        {
            return BowlItemShow.none;
        }
        if (_row.bowlItemNote.Contains(count))
        {
            Log("obj true" + obj.Name);
        }
        return BowlItemShow.mesh;
    }

    /// <summary>The step reward: the big sparkle (or the sparkle particle) and "sound" 1 or 2 at random.</summary>
    private void playParticle() =>
        StepReward(_row.rewardPicture == RewardPicture.bigSparkle ? Needed(bigsparkle, BigSparkle) : null, RewardSparkle, sound: null);

    // Cleaning tools and germs ---------------------------------------------------------------------------------

    public void startCleaning(bool isCount)
    {
        // The first tool uses count as the last landing left it, while later tools move it on:
        // with count at 10, FirstTool takes items[10] and NextTool then takes items[11].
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
        ReadyStepObject(tool);
        updatecleaningTool(tool);
        // Switched on last, so that the tool is readied before the germ test can run on it.
        cleaningToolFlag("yes");
    }

    /// <summary>
    /// Stored the wrong way round on purpose of its readers: "yes" gives false, and Update tests
    /// for false.
    /// </summary>
    public void cleaningToolFlag(string status) => enableCleaningTools = status != "yes";

    private void updatecleaningTool(SceneObject obj) => ReadyCleaningTool(obj);

    /// <summary>Before the slide: "claning tool couterr", the tool's germ group and the shared tool state, by the row's table or by position.</summary>
    protected override float? ToolSlideTo(SceneObject tool)
    {
        Log($"claning tool couterr{cleaningToolCount}");
        GameManager state = Shared;
        float slideTo = 0f;
        if (_row.germGroupChoice == GermGroupChoice.byTable)
        {
            GermGroupRow? row = null;
            // The search does not stop at a match, so of several rows for one tool the last one
            // wins.
            foreach (GermGroupRow r in _row.germGroupTable)
            {
                if (r.tool == cleaningToolCount)
                {
                    row = r;
                }
            }
            // A tool without a row keeps the germ group of the tool before it and slides to local
            // x 0.
            if (row is not null)
            {
                germstring = row.group;
                slideTo = row.slideX;
                // The group and slide apply in any case; the shared state is written only if the
                // row names a tool and the scene uses that state. A missing germ count becomes 0.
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
                state.ToolName = tool.Name;
                state.ifGermsPresent = true;
            }
            // Tool 1 takes the first child of the germ root, so cleaningToolCount must be at least
            // 1 and there must be a group for each tool.
            germstring = Find(SceneGerms).Child(cleaningToolCount - 1).Name;
            if (writes)
            {
                state.loopCounter = Find(GermGroups, germstring).ChildCount;
            }
            // Tools beyond the table slide to local x 0 and leave the particle name unchanged:
            // with three entries, tool 3 uses entry 2 and tool 4 uses none.
            if (cleaningToolCount >= 1 && cleaningToolCount <= _row.toolSlideTable.Count)
            {
                if (writes)
                {
                    state.toolParticle = _row.toolParticleName;
                }
                slideTo = _row.toolSlideTable[cleaningToolCount - 1];
            }
        }
        return slideTo;
    }

    /// <summary>After the slide has started: the row's group line, the shared germ string cleared, the germ points.</summary>
    protected override void ToolReadied(SceneObject tool)
    {
        if (_row.toolGroupLog is { } stem)
        {
            Log(stem + germstring);
        }
        // Only the choice by position clears the germ string; the table has written its hint stem
        // there, which clearing would lose.
        if (_row.germGroupChoice == GermGroupChoice.byPosition && _row.sharedToolState != SharedToolState.none)
        {
            Shared.germString = "";
        }
        if (_row.germMarker == GermMarker.germPoints)
        {
            addPoints();
        }
    }

    private void addPoints()
    {
        for (int i = 0; i < Find(GermGroups, germstring).ChildCount; i++)
        {
            SceneObject germ = Find(GermGroups, germstring).Child(i);
            // Points are numbered from 1, so a group of five germs needs points 1 to 5. Child 0 is
            // then taken to be the point, so a germ must have no other child ahead of it.
            Find(GermPoints, i + 1).SetParent(germ);
            SceneObject point = germ.Child(0);
            point.LocalPosition = new Vector3(0f, 0.56f, 10f);
            point.Add<moveupandDown>();
            point.Get<MeshRenderer>().Enabled = false;
        }
    }

    protected override void Burst(SceneObject germ) => BurstGerm(germ, markFirst: false, countLog: _row.burstCountLog);

    /// <summary>The germ point, back to its place and still; or the germ's hint shrunk, if it has one.</summary>
    protected override void RemoveGermMark(SceneObject germ)
    {
        if (_row.germMarker == GermMarker.germPoints)
        {
            SceneObject point = germ.Child(0);
            point.Position = Find(DummyPos).Position;
            Tween.Stop(point);
            point.Get<MeshRenderer>().Enabled = false;
            point.Destroy<moveupandDown>();
            // Detached so that the point does not share the germ's fate: addPoints takes points by
            // number from 1 for each tool and uses the same ones again.
            point.SetParent(null);
        }
        else if (TryFind(GermHints, Names.Of(germ.Name, "germ"), out SceneObject? hint))
        {
            hint.LocalScale = Vector3.Zero;
        }
    }

    protected override void GroupEnd(SceneObject group)
    {
        Log($"cleaning flag{cleaningToolCount}");
        if (_row.emptyGroup == EmptyGroup.destroyed)
        {
            Destroy(group);
        }
        // The tool is hidden before the row runs, because a NextTool action there moves count on
        // and this line would then hide the new tool.
        items[count].SetActive(false);
        PlayRandomSound();
        // Keyed by the tool's number, not by count. Without a row nothing further is started here.
        if (SettingsRecord.Lookup(_row.endOfGroupSwitch, cleaningToolCount) is { } row)
        {
            Run(row);
        }
        Log($"cleang phase{cleaningToolCount}");
    }

    // Shape buttons and the finish -----------------------------------------------------------------------------

    public void callcleaningBtn(int number)
    {
        SceneObject button = Find(Buttons, number);
        button.Get<TkButton>().Enabled = true;
        button.Child(0).Get<SpriteRenderer>().Enabled = true;
        button.Child(1).Get<MeshRenderer>().Enabled = true;
    }

    public void cleaningscenebuttons(int i)
    {
        SceneObject button = Find(Buttons, i);
        // Switched off before the row runs, so that a second press cannot run it again.
        button.Get<TkButton>().Enabled = false;
        button.Get<MeshRenderer>().Enabled = false;
        button.Child(0).Get<SpriteRenderer>().Enabled = false;
        Find(ButtonShapes, i).Get<MeshRenderer>().Enabled = true;
        button.Child(1).Get<MeshRenderer>().Enabled = false;
        Log($"button pressed number{i}");
        if (SettingsRecord.Lookup(_row.buttonTable, i) is { } row)
        {
            Run(row);
        }
        playParticle();
    }

    /// <summary>The key under which the scene's finish stores its completion flag.</summary>
    public string CompletionKey => _row.completionKey;

    protected void finishScene() => Finish(_row.completionKey, flagAfterShow: false);

    private IEnumerable<Wait> callfnish()
    {
        // The wait belongs to the sequence, so the row that started it carries on at once; the
        // plain Finish action has no such wait.
        yield return Wait.Seconds(3f);
        finishScene();
    }
}
