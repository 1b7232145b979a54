/*
 * Sets up a cleaning level without button rows: the landings lead straight to the tools, and the
 * third group end finishes it.
 */
using CleanAndCook.Game.core;
using CleanAndCook.Platform.Tweens;
using static CleanAndCook.Game.cleaning.RowAction;

namespace CleanAndCook.Game.cleaning.hospital_shops;

/// <summary>The market shelf: eleven pieces of litter and three tools; its content names its own targets.</summary>
public sealed class marketshelve : CleaningScene
{
    /// <summary>
    /// Landing 9 moves the dustbin along y with 11 - 9 = 2 pieces still to come; landing 11 moves
    /// it along x and starts the tools.
    /// </summary>
    public static readonly SettingsRecord Settings = ListForm.Interstitial("market") with
    {
        opening = Opening.firstObject,
        landingSwitch =
        [
            new(9, binMove("dustbin", Axis.y, 10.61f, 1.2f, EaseType.Linear, 0.2f), nextObject),
            new(11, binMove("dustbin", Axis.x, 35f, 1.2f, EaseType.Linear, 0.2f), pouringOff, germTestOn, firstTool),
        ],
        endOfGroupSwitch = [new(1, nextTool), new(2, nextTool), new(3, finish, germTestOff)],
        toolSlideTable = [30f, 30f, 30f],
    };

    public marketshelve() : base(Settings) { }
}
