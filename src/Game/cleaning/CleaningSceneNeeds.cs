using CleanAndCook.Game.core;
using CleanAndCook.Platform.Content;

namespace CleanAndCook.Game.cleaning;

/// <summary>The objects a cleaning scene must hold by name, and the fields it must set, checked when its content is loaded.</summary>
public abstract partial class CleaningScene
{
    // What the cleaning pattern's lookups need, declared with them: a lookup of CleaningScene goes through one of these.
    private static readonly NeededObject Lounge = NeedTable<CleaningScene>.Object("loungescene", "when the row takes the step list from the scene (its children after the first)",
        static (s, _) => s._row.stepListSource == StepListSource.sceneRoot);
    private static readonly NeededObject PouringColliders = NeedTable<CleaningScene>.Object("POURINGColliders", "when the row renames the drop targets (its children become \"bowl\" 1, 2, ...)",
        static (s, _) => s._row.renameTargets != RenameTargets.none);
    private static readonly NeededObject SceneGerms = NeedTable<CleaningScene>.Object("SCENE GERMS", "when the row takes each tool's germ group by position (the children of \"SCENE GERMS\")",
        static (s, _) => s._row.germGroupChoice == GermGroupChoice.byPosition);
    private static readonly NeededObject GermGroups = NeedTable<CleaningScene>.Family("each germ group the row's table names", "when the row takes each tool's germ group from its table",
        static (s, _) => s._row.germGroupChoice == GermGroupChoice.byTable ? s._row.germGroupTable.Select(r => r.group) : []);
    private static readonly NeededObject DummyPos = NeedTable<CleaningScene>.Object("dummypos", "when the germs are marked by germ points: where a burst germ's point goes",
        static (s, _) => s._row.germMarker == GermMarker.germPoints);
    private static readonly NeededObject GermPoints = NeedTable<CleaningScene>.Numbered("\"germPoint\" + n", "when the germs are marked by germ points: one for each germ of a tool's group (not checked: the groups' sizes are the scene's)",
        n => Names.Of("germPoint", n), static (_, _) => []);
    private static readonly NeededObject Buttons = NeedTable<CleaningScene>.Numbered("\"BUTTON\" + n", "for every shape button n the row shows or answers, and button 1 when the scene opens on a button: the button",
        n => Names.Of("BUTTON", n), static (s, _) => s.ShapeButtons());
    private static readonly NeededObject ButtonShapes = NeedTable<CleaningScene>.Numbered("\"button\" + n + \"shape\"", "for every shape button n the row shows or answers, and button 1 when the scene opens on a button: the shape it shows once pressed",
        n => Names.Of("button", n, "shape"), static (s, _) => s.ShapeButtons());
    private static readonly NeededObject Bowls = NeedTable<CleaningScene>.Numbered("\"bowl\" + n", "for every step k of the step list's first run (from step 0 up to the landing whose row readies no next object) that the pointer hints, n = k + 1; when the row renames the drop targets, only \"bowl1\", which the start looks up before it renames them",
        n => Names.Bowls[n], static (s, facts) => s.FirstRunBowls(facts));
    private static readonly NeededObject RowNamed = NeedTable<CleaningScene>.Family("each object a row names", "always: the bins that rows move, the close-ups they open and close, the objects they reveal",
        static (s, _) => s.RowActions().Select(NamedBy).OfType<string>());
    private static readonly NeededObject StepByOwnName = NeedTable<CleaningScene>.Family("each step object, by its own name", "always: the step list's objects are the scene's own, so there is nothing to check",
        static (_, _) => []);
    private static readonly NeededObject StepOwn = NeedTable<CleaningScene>.Family("each object a scene's own steps name", "not checked: the close-ups whose children a scene's own step switches on",
        static (_, _) => []);
    private static readonly NeededObject RewardSparkle = NeedTable<CleaningScene>.Object("sparkle", "when the row's step reward plays the particle rather than the big sparkle",
        static (s, _) => s._row.rewardPicture != RewardPicture.bigSparkle);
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
    // step; a landing row at step k comes once step k - 1 has landed, and readies step k (the next tool: k + 1).
    private protected override int StepListLength(SceneFacts facts) =>
        Math.Max(base.StepListLength(facts), Math.Max(
            _row.stepListSource == StepListSource.sceneRoot ? (facts.ChildCount(Lounge.Single) ?? 1) - 1 : 0,
            _row.landingSwitch.Select(r => r.key + (r.actions.Any(a => a is RowAction.Tokens.NextTool) ? 2
                : r.actions.Any(a => a is RowAction.Tokens.NextObject or RowAction.Tokens.NextObjectSliding or RowAction.Tokens.FirstTool) ? 1 : 0)).DefaultIfEmpty(0).Max()));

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

    /// <summary>
    /// The drop targets of the step list's first run: from step 0 each landing readies the next object until a
    /// landing row readies none, or a special landing takes over; a hinted object aims at "bowl" and its step + 1.
    /// </summary>
    private IEnumerable<int> FirstRunBowls(SceneFacts facts)
    {
        if (!Pours())
        {
            yield break;
        }
        if (_row.renameTargets != RenameTargets.none)
        {
            if (_row.opening == Opening.firstObject && _row.pointerForm.form == PointerFormKind.objectToTarget && _row.pointerForm.counts.Contains(0))
            {
                yield return 1;
            }
            yield break;
        }
        int steps = facts.ListLength(nameof(items)) ?? 0;
        for (int k = 0; k < steps; k++)
        {
            if (_row.pointerForm.counts.Contains(k))
            {
                yield return k + 1;
            }
            if (SettingsRecord.Lookup(_row.specialLandings, k) is not null ||
                SettingsRecord.Lookup(_row.landingSwitch, k + 1) is { } next &&
                !next.Any(a => a is RowAction.Tokens.NextObject or RowAction.Tokens.NextObjectSliding))
            {
                yield break;
            }
        }
    }
}
