using CleanAndCook.Game.core;
using CleanAndCook.Platform.Content;

namespace CleanAndCook.Game.cleaning;

/// <summary>The objects a cleaning scene must hold by name, checked when its content is loaded.</summary>
public abstract partial class CleaningScene : IRequiresObjects
{
    /// <summary>What the cleaning pattern looks up by name and when; the table in content/README.md is this list.</summary>
    public static IReadOnlyList<NeededObject<CleaningScene>> NeededObjects { get; } =
    [
        Needed.Whenever<CleaningScene>("\"next\"", "always: hidden as the scene starts, shown at its finish", _ => true, "next"),
        Needed.Whenever<CleaningScene>("\"thankyou\"", "always: the dialog of the finish", _ => true, "thankyou"),
        Needed.Whenever<CleaningScene>("\"Completion Sound\"", "always: the sound of the finish", _ => true, "Completion Sound"),
        Needed.Whenever<CleaningScene>("\"sparkle\"", "always: the particle of the finish", _ => true, "sparkle"),
        Needed.Whenever<CleaningScene>("\"sound1\", \"sound2\"", "always: a step's reward plays one of them at random", _ => true, "sound1", "sound2"),
        Needed.Whenever<CleaningScene>("\"Pointer\"", "always: the pointer hint, hidden at every landing", _ => true, "Pointer"),
        Needed.Whenever<CleaningScene>("\"loungescene\"", "when the row takes the step list from the scene (its children after the first)",
            s => s._row.stepListSource == StepListSource.sceneRoot, "loungescene"),
        Needed.Whenever<CleaningScene>("\"POURINGColliders\"", "when the row renames the drop targets (its children become \"bowl\" 1, 2, ...)",
            s => s._row.renameTargets != RenameTargets.none, "POURINGColliders"),
        Needed.Whenever<CleaningScene>("\"SCENE GERMS\"", "when the row takes each tool's germ group by position (the children of \"SCENE GERMS\")",
            s => s._row.germGroupChoice == GermGroupChoice.byPosition, "SCENE GERMS"),
        Needed.Whenever<CleaningScene>("\"dustremove\", \"completegerm\", \"germsound\"", "when the row readies a cleaning tool: the scrubbing sound, a germ's burst and its sound",
            s => s.RowActions().Any(a => a is RowAction.Tokens.FirstTool or RowAction.Tokens.NextTool), "dustremove", "completegerm", "germsound"),
        Needed.Whenever<CleaningScene>("\"dummypos\"", "when the germs are marked by germ points: where a burst germ's point goes",
            s => s._row.germMarker == GermMarker.germPoints, "dummypos"),
        new("\"BUTTON\" + n, \"button\" + n + \"shape\"", "for every shape button n the row shows or answers, and button 1 when the scene opens on a button",
            static (s, _) => s.ShapeButtons().SelectMany(n => (string[])[Names.Of("BUTTON", n), Names.Of("button", n, "shape")])),
        new("\"bowl\" + n", "for every step k of the step list's first run (from step 0 up to the landing whose row readies no next object) that the pointer hints, n = k + 1; when the row renames the drop targets, only \"bowl1\", which the start looks up before it renames them",
            static (s, facts) => s.FirstRunBowls(facts)),
        new("each object a row names", "always: the bins that rows move, the close-ups they open and close, the objects they reveal",
            static (s, _) => s.RowActions().Select(NamedBy).OfType<string>()),
    ];

    IEnumerable<string> IRequiresObjects.RequiredObjects(SceneFacts scene) => NeededObjects.SelectMany(n => n.Names(this, scene));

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
    private IEnumerable<string> FirstRunBowls(SceneFacts facts)
    {
        bool pours = _row.opening == Opening.firstObject ||
            RowActions().Any(a => a is RowAction.Tokens.NextObject or RowAction.Tokens.NextObjectSliding);
        if (!pours)
        {
            yield break;
        }
        if (_row.renameTargets != RenameTargets.none)
        {
            if (_row.opening == Opening.firstObject && _row.pointerForm.form == PointerFormKind.objectToTarget && _row.pointerForm.counts.Contains(0))
            {
                yield return Names.Bowls[1];
            }
            yield break;
        }
        int steps = facts.ListLength(nameof(items)) ?? 0;
        for (int k = 0; k < steps; k++)
        {
            if (_row.pointerForm.counts.Contains(k))
            {
                yield return Names.Bowls[k + 1];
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
