/*
 * Sets up a cleaning level as tables of numbered rows: a run of buttons leads to the litter, the
 * litter to the tools, and the last tool back to a button that ends the scene.
 */
using CleanAndCook.Game.core;
using CleanAndCook.Platform.Tweens;
using static CleanAndCook.Game.cleaning.RowAction;

namespace CleanAndCook.Game.cleaning.hospital_shops;

/// <summary>The boutique: a chain of four shape buttons, nine pieces of litter, three tools, then shape button 5 finishes.</summary>
public sealed class BOUTIQUE : CleaningScene
{
    /// <summary>
    /// Button 4 does not show button 5: it goes on to the litter, and group end 3 shows button 5
    /// once the third tool's germs are gone.
    /// </summary>
    public static readonly SettingsRecord Settings = ListForm.Interstitial("boutique") with
    {
        renameTargets = RenameTargets.full,
        opening = Opening.firstButton,
        landingSwitch = [new(9, pouringOff, binMove("dustbin", Axis.x, 22f, 1f, EaseType.Linear, 0.1f), germTestOn, firstTool)],
        endOfGroupSwitch = [new(1, nextTool), new(2, nextTool), new(3, germTestOff, show(5))],
        buttonTable =
        [
            new(1, show(2)),
            new(2, show(3)),
            new(3, show(4)),
            new(4, nextObject, binMove("dustbin", Axis.y, 10.23f, 1.2f, EaseType.EaseInOutBounce, 1f)),
            new(5, finish),
        ],
        toolSlideTable = [30f, 24.27f, 30f],
    };

    public BOUTIQUE() : base(Settings) { }
}
