using CleanAndCook.Game.core;
using CleanAndCook.Game.core.needs;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Game.cleaning;

/// <summary>The objects a cleaning scene must hold by name, and the fields it must set, checked when its content is loaded.</summary>
public abstract partial class CleaningScene
{
    // What the cleaning pattern's lookups need, declared with them: a lookup of CleaningScene goes through one of these.
    private static readonly NeededObject Lounge = NeedTable<CleaningScene>.Object("loungescene", "when the row takes the step list from the scene (its children after the first)",
        static (s, _) => s._row.stepListSource == StepListSource.sceneRoot).ActiveAsItOpens();
    private static readonly NeededObject PouringColliders = NeedTable<CleaningScene>.Object("POURINGColliders", "when the row renames the drop targets (its children become \"bowl\" 1, 2, ...): a child for every drop target of the step list's first run (below), each with a 'box' and active as the scene opens, and with a child (its bowl item) active as the scene opens where the row renames those too",
        static (s, _) => s._row.renameTargets != RenameTargets.none).Shaped<CleaningScene>(new ObjectShape(), static (s, facts) => s._row.renameTargets == RenameTargets.none ? null : new ObjectShape
        {
            Children = s.FirstRunBowls(facts).DefaultIfEmpty(0).Max(),
            // The start renames them and the steps find them by their new names: none is switched on first.
            EveryChild = s._row.renameTargets == RenameTargets.full
                ? new ObjectShape { Components = [typeof(BoxCollider)], Active = true, FirstChildren = [new ObjectShape { Active = true }] }
                : new ObjectShape { Components = [typeof(BoxCollider)], Active = true },
        }).ActiveAsItOpens();
    private static readonly NeededObject SceneGerms = NeedTable<CleaningScene>.Object("SCENE GERMS", "when the row takes each tool's germ group by position (the children of \"SCENE GERMS\"): a child for every cleaning tool of the step list (below)",
        static (s, _) => s._row.germGroupChoice == GermGroupChoice.byPosition).Shaped<CleaningScene>(new ObjectShape { EveryChild = GermGroup },
        static (s, facts) => new ObjectShape { Children = s.StepShapes(facts).Count, EveryChild = GermGroup }).ActiveAsItOpens();
    private static readonly NeededObject GermGroups = NeedTable<CleaningScene>.Family("each germ group the row's table names", "when the row takes each tool's germ group from its table",
        static (s, _) => s._row.germGroupChoice == GermGroupChoice.byTable ? s._row.germGroupTable.Select(r => r.group) : []).Shaped(GermGroup);
    private static readonly NeededObject DummyPos = NeedTable<CleaningScene>.Object("dummypos", "when the germs are marked by germ points: where a burst germ's point goes",
        static (s, _) => s._row.germMarker == GermMarker.germPoints).ActiveAsItOpens();
    // Each readied tool's germs take points 1, 2, ... in turn: the largest group a tool readies needs as many.
    private static readonly NeededObject GermPoints = NeedTable<CleaningScene>.Numbered("\"germPoint\" + n", "when the germs are marked by germ points and the scene readies cleaning tools: from 1, one for each germ of the largest germ group a tool readies",
        n => Names.Of("germPoint", n), static (s, facts) => s.GermPointNumbers(facts)).Having(typeof(MeshRenderer)).ActiveAsItOpens();
    // A button's first child is its picture and its second its glow; both show while it may be pressed.
    private static readonly ObjectShape ShapeButton = new()
    {
        Components = [typeof(TkButton), typeof(MeshRenderer)],
        FirstChildren = [new ObjectShape { Components = [typeof(SpriteRenderer)] }, new ObjectShape { Components = [typeof(MeshRenderer)] }],
    };
    // A press answers by its button's number, so button n sends n.
    private static readonly NeededObject Buttons = NeedTable<CleaningScene>.Numbered("\"BUTTON\" + n", "for every shape button n the row shows or answers, and button 1 when the scene opens on a button: the button, whose 'itemno' is n",
        n => Names.Of("BUTTON", n), static (s, _) => s.ShapeButtons()).ShapedEach<CleaningScene>(ShapeButton,
            static (_, _, name) => ShapeButton with { Itemno = int.Parse(name.AsSpan("BUTTON".Length), System.Globalization.CultureInfo.InvariantCulture) }).ActiveAsItOpens();
    private static readonly NeededObject ButtonShapes = NeedTable<CleaningScene>.Numbered("\"button\" + n + \"shape\"", "for every shape button n the row shows or answers, and button 1 when the scene opens on a button: the shape it shows once pressed",
        n => Names.Of("button", n, "shape"), static (s, _) => s.ShapeButtons()).Having(typeof(MeshRenderer)).ActiveAsItOpens();
    private static readonly NeededObject Bowls = NeedTable<CleaningScene>.Numbered("\"bowl\" + n", "for every step k of the step list that the pointer hints, in its first run (from step 0 up to the landing whose row readies no next object, and on past a landing that shows a button, once for each button row that readies the next object) or after it, where it is not a cleaning tool (below), n = k + 1; when the row renames the drop targets, only \"bowl1\", which the start looks up before it renames them",
        n => Names.Bowls[n], static (s, facts) => s.LookedUpBowls(facts)).Having(typeof(BoxCollider)).ActiveAsItOpens();
    private static readonly NeededObject RowNamed = NeedTable<CleaningScene>.Family("each object a row names", "always: the bins that rows move, the close-ups they open and close, the objects they reveal",
        static (s, _) => s.RowActions().Select(NamedBy).OfType<string>()).ActiveAsItOpens();
    private static readonly NeededObject RowRevealed = NeedTable<CleaningScene>.Family("each object a row reveals", "always: its first child is switched on",
        static (s, _) => s.RowActions().OfType<RowAction.Tokens.ObjectReveal>().Select(a => a.Obj)).Shaped(new ObjectShape { Children = 1 }).ActiveAsItOpens();
    private static readonly string[] BinNames = ["dustbin", "dustbinunderbed", "basket"];
    private static readonly NeededObject Bins = NeedTable<CleaningScene>.Family("\"dustbin\", \"dustbinunderbed\", \"basket\"", "when the row makes the bins react at a landing: each that the scene holds, whose first child is switched on",
        static (s, facts) => s._row.binReaction ? BinNames.Where(facts.Holds) : []).Shaped(new ObjectShape { Children = 1 }).ActiveAsItOpens();
    private static readonly NeededObject GermHints = NeedTable<CleaningScene>.Family("each germ's hint: its name and \"germ\"", "not checked: where the germs are not marked by germ points, a burst germ's hint shrinks away if the scene holds one",
        static (_, _) => []);
    private static readonly NeededObject ToolTips = NeedTable<CleaningScene>.Family("each cleaning tool of the step list", "when a landing row, or a button pressed at the one landing that shows one, readies the first tool: that step and each next tool after it, whose first child's box is the tip the germ test rubs with",
        static (_, _) => []);
    private static readonly NeededObject StepByOwnName = NeedTable<CleaningScene>.Family("each step object, by its own name", "always: the step list's objects are the scene's own, so there is nothing to check",
        static (_, _) => []);
    private static readonly NeededObject StepOwn = NeedTable<CleaningScene>.Family("each object a scene's own steps name", "always: the close-ups whose children a scene's own step switches on",
        static (s, _) => s.CloseUps).ActiveAsItOpens();
    private static readonly NeededObject RewardSparkle = NeedTable<CleaningScene>.Object("sparkle", "when the row's step reward plays the particle rather than the big sparkle",
        static (s, _) => s._row.rewardPicture != RewardPicture.bigSparkle).Having(typeof(ParticleSystem)).ActiveAsItOpens();
    private static readonly NeededObject BigSparkle = NeedTable<CleaningScene>.Field(nameof(bigsparkle), "when the row's step reward shows the big sparkle",
        static s => s._row.rewardPicture == RewardPicture.bigSparkle);
    private static readonly IReadOnlyList<NeededObject> Declared = NeedTable<CleaningScene>.Rows;

    /// <summary>What the cleaning pattern looks up by name, and the fields it needs set, and when; the table in content/README.md is this list.</summary>
    public static IReadOnlyList<NeededObject> NeededObjects => Declared;

    private protected override IReadOnlyList<NeededObject> Table => [.. SharedNeededObjects, .. Declared];

    private protected override bool Uses(SharedUse use) => use switch
    {
        SharedUse.germTest => RowActions().Any(a => a is RowAction.Tokens.FirstTool or RowAction.Tokens.NextTool),
        SharedUse.stepDrag => Pours() || RowActions().Any(a => a is RowAction.Tokens.FirstTool or RowAction.Tokens.NextTool),
        _ => true,
    };

    /// <summary>The field <paramref name="value"/> of the row <paramref name="need"/>, which the loader has seen set.</summary>
    private static T Needed<T>(T? value, NeededObject need)
        where T : class =>
        value ?? throw new InvalidOperationException($"The scene leaves {need.Name} empty, which the loader checks it sets.");

    // The row that takes the step list from the scene writes each child of "loungescene" after the first over its own
    // step; a landing row at step k comes once step k - 1 has landed, and readies step k (the next tool: k + 1); the
    // ends of groups ready the tools after the first.
    /// <summary>The close-ups whose children the scene's own steps switch on (<see cref="activateChildren"/>).</summary>
    private protected virtual IReadOnlyList<string> CloseUps => [];

    private protected override Opening OpensWith => _row.opening;

    private protected override bool StepBoxesSwitchedOn => _row.stepBoxOn;

    private protected override (string Parent, int Skip)? StepParent => _row.stepListSource == StepListSource.sceneRoot ? (Lounge.Single, 1) : null;

    private protected override int StepListLength(SceneFacts facts) =>
        Math.Max(base.StepListLength(facts), Math.Max(
            _row.stepListSource == StepListSource.sceneRoot ? (facts.ChildCount(Lounge.Single) ?? 1) - 1 : 0,
            _row.landingSwitch.Select(r => r.key + (r.actions.Any(a => a is RowAction.Tokens.NextTool) ? 2
                : r.actions.Any(a => a is RowAction.Tokens.NextObject or RowAction.Tokens.NextObjectSliding or RowAction.Tokens.FirstTool) ? 1 : 0))
                .Concat(StepShapes(facts).Select(t => t.Key + 1)).DefaultIfEmpty(0).Max()));

    private protected override IEnumerable<int> MeshBowlItemSteps(SceneFacts facts) =>
        Enumerable.Range(0, facts.ListLength(nameof(items)) ?? 0).Where(k => _row.bowlItemRule.Contains(k) && SettingsRecord.Lookup(_row.bowlItemSwitch, k) is null);

    private bool Pours() => _row.opening == Opening.firstObject ||
        RowActions().Any(a => a is RowAction.Tokens.NextObject or RowAction.Tokens.NextObjectSliding);

    private IEnumerable<RowAction> RowActions()
    {
        IReadOnlyList<Row>[] tables =
            [_row.landingSwitch, _row.specialLandings, _row.endOfGroupSwitch, _row.buttonTable, _row.readyingSwitch, _row.bowlItemSwitch];
        IEnumerable<RowAction> actions = tables.SelectMany(t => t).SelectMany(r => r.actions);
        return _row.startBinMove is { } move ? actions.Prepend(new RowAction.Tokens.BinMoveAction(move)) : actions;
    }

    private static string? NamedBy(RowAction action) => action switch
    {
        RowAction.Tokens.BinMoveAction a => a.Move.bin,
        RowAction.Tokens.OpenCloseUp a => a.Move.obj,
        RowAction.Tokens.CloseCloseUp a => a.Move.obj,
        RowAction.Tokens.ObjectReveal a => a.Obj,
        _ => null,
    };

    private IEnumerable<int> ShapeButtons()
    {
        IEnumerable<int> shown = RowActions().OfType<RowAction.Tokens.Show>().Select(a => a.N).Concat(_row.buttonTable.Select(r => r.key));
        return (_row.opening == Opening.firstButton ? shown.Prepend(1) : shown).Distinct().Order();
    }

    /// <summary>The germ points that the germs of the groups the scene's tools ready take, numbered from 1.</summary>
    private IEnumerable<int> GermPointNumbers(SceneFacts facts)
    {
        if (_row.germMarker != GermMarker.germPoints || !Uses(SharedUse.germTest))
        {
            return [];
        }
        IEnumerable<string> groups = _row.germGroupChoice == GermGroupChoice.byTable
            ? _row.germGroupTable.Select(r => r.group)
            : facts.ChildNames(SceneGerms.Single).Take(StepShapes(facts).Count);
        return Enumerable.Range(1, groups.Select(g => facts.ChildCount(g) ?? 0).DefaultIfEmpty(0).Max());
    }

    /// <summary>The drop targets the scene looks up by name: those of the hinted steps that pour, or only "bowl1" before the start renames them.</summary>
    private IEnumerable<int> LookedUpBowls(SceneFacts facts)
    {
        if (!Pours())
        {
            return [];
        }
        if (_row.renameTargets != RenameTargets.none)
        {
            return _row.opening == Opening.firstObject && _row.pointerForm.form == PointerFormKind.objectToTarget && _row.pointerForm.counts.Contains(0) ? [1] : [];
        }
        HashSet<int> tools = [.. StepShapes(facts).Select(t => t.Key)];
        int steps = facts.ListLength(nameof(items)) ?? 0;
        return FirstRunBowls(facts).Union(Enumerable.Range(0, steps).Where(k => _row.pointerForm.counts.Contains(k) && !tools.Contains(k)).Select(k => k + 1));
    }

    /// <summary>
    /// The drop targets of the step list's first run: from step 0 each landing readies the next object until a
    /// landing row readies none, or a special landing takes over; a hinted object aims at "bowl" and its step + 1.
    /// A landing that shows a button is passed once for each button row that readies the next object: the press takes the run on.
    /// </summary>
    private IEnumerable<int> FirstRunBowls(SceneFacts facts)
    {
        if (!Pours())
        {
            yield break;
        }
        int resumes = _row.buttonTable.Count(r => r.actions.Any(a => a is RowAction.Tokens.NextObject or RowAction.Tokens.NextObjectSliding));
        int steps = facts.ListLength(nameof(items)) ?? 0;
        for (int k = 0; k < steps; k++)
        {
            if (_row.pointerForm.counts.Contains(k))
            {
                yield return k + 1;
            }
            if (SettingsRecord.Lookup(_row.specialLandings, k) is not null)
            {
                yield break;
            }
            if (SettingsRecord.Lookup(_row.landingSwitch, k + 1) is { } next &&
                !next.Any(a => a is RowAction.Tokens.NextObject or RowAction.Tokens.NextObjectSliding) &&
                !(next.Any(a => a is RowAction.Tokens.Show) && resumes-- > 0))
            {
                yield break;
            }
        }
    }

    /// <summary>
    /// The cleaning tools of the step list: the step a landing row readies as the first tool (the next one for a next
    /// tool), and where no other table readies a tool, each next tool that the ends of groups 1, 2, ... ready after
    /// the first tools in turn, one step further each: a group end that readies none ends that first tool's run.
    /// </summary>
    private protected override IReadOnlyList<KeyValuePair<int, ObjectShape>> StepShapes(SceneFacts facts)
    {
        var tools = new List<int>();
        var firsts = new List<int>();
        foreach (Row row in _row.landingSwitch)
        {
            if (row.actions.Any(a => a is RowAction.Tokens.FirstTool))
            {
                tools.Add(row.key);
                firsts.Add(row.key);
            }
            else if (row.actions.Any(a => a is RowAction.Tokens.NextTool))
            {
                tools.Add(row.key + 1);
            }
        }
        // Where no landing readies a tool, one button may: the step list waits, at the one landing that shows a
        // button and readies nothing, for the press that readies that step as the first tool.
        IEnumerable<Row> others = _row.buttonTable.Concat(_row.specialLandings).Concat(_row.readyingSwitch);
        if (tools.Count == 0 && _row.buttonTable.Count(r => r.actions.Any(a => a is RowAction.Tokens.FirstTool)) == 1 &&
            _row.landingSwitch.Where(r => r.actions.Any(a => a is RowAction.Tokens.Show)).ToList() is [{ } shows] &&
            !shows.actions.Any(a => a is RowAction.Tokens.NextObject or RowAction.Tokens.NextObjectSliding))
        {
            tools.Add(shows.key);
            firsts.Add(shows.key);
            others = others.Where(r => !r.actions.Any(a => a is RowAction.Tokens.FirstTool) || !_row.buttonTable.Contains(r));
        }
        // A landing's next tool starts a run only where it is the one tool a landing readies.
        List<int> starts = firsts.Count == tools.Count ? [.. firsts.Order()] : tools.Count == 1 ? [.. tools] : [];
        if (starts.Count > 0 && !others.Any(r => r.actions.Any(a => a is RowAction.Tokens.FirstTool or RowAction.Tokens.NextTool)))
        {
            int run = 0;
            int next = starts[0];
            for (int group = 1; run < starts.Count && SettingsRecord.Lookup(_row.endOfGroupSwitch, group) is { } end &&
                !end.Any(a => a is RowAction.Tokens.SetCount); group++)
            {
                if (end.Any(a => a is RowAction.Tokens.NextTool))
                {
                    tools.Add(++next);
                }
                else if (++run < starts.Count)
                {
                    next = starts[run];
                }
            }
        }
        ObjectShape tip = ToolTip;
        return [.. tools.Distinct().Select(k => new KeyValuePair<int, ObjectShape>(k, tip))];
    }
}
