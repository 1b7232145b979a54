/*
 * Sets up a cleaning level whose litter comes in two parts with the buttons between them; the
 * tools follow, and the second group end finishes it.
 */
using CleanAndCook.Game.core;
using CleanAndCook.Platform.Tweens;
using static CleanAndCook.Game.cleaning.RowAction;

namespace CleanAndCook.Game.cleaning.hospital_shops;

/// <summary>The cash counter: four pieces of litter, two shape buttons, ten more pieces, then two tools.</summary>
public sealed class Cashcounter : CleaningScene
{
    /// <summary>
    /// Landing keys are running totals, not counts per part: landing 4 shows button 1, button 2
    /// resumes the litter, and ten pieces later 4 + 10 = 14 starts the tools.
    /// </summary>
    public static readonly SettingsRecord Settings = ListForm.Interstitial("cash") with
    {
        renameTargets = RenameTargets.full,
        opening = Opening.firstObject,
        landingSwitch =
        [
            new(4, pouringOff, show(1)),
            new(14, pouringOff, binMove("dustbin", Axis.x, 22f, 1f, EaseType.Linear, 0.1f), germTestOn, firstTool),
        ],
        endOfGroupSwitch = [new(1, nextTool), new(2, germTestOff, finish)],
        buttonTable = [new(1, show(2)), new(2, nextObject, binMove("dustbin", Axis.x, 24.07204f, 1f, EaseType.Linear, 0.1f))],
        toolSlideTable = [30f, 30f],
    };

    public Cashcounter() : base(Settings) { }
}
