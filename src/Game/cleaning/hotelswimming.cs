/*
 * Sets up a cleaning level with a single landing row, which starts the tools; the last group end
 * opens the closing chain of buttons.
 */
using CleanAndCook.Platform.Tweens;
using static CleanAndCook.Game.cleaning.RowAction;

namespace CleanAndCook.Game.cleaning;

/// <summary>The hotel swimming pool: thirteen pieces of litter, two tools, three shape buttons.</summary>
public sealed class hotelswimming : CleaningScene
{
    /// <summary>
    /// The move handed to ListForm.Standard is along y and landing 13's is along x, so 11.7355 and
    /// 21.48 are not two places on one line.
    /// </summary>
    public static readonly SettingsRecord Settings = ListForm.Standard("swimming",
        new BinMove("dustbin", Axis.y, 11.7355f, 1.0f, EaseType.Linear, 0.2f)) with
    {
        landingSwitch = [new(13, binMove("dustbin", Axis.x, 21.48f, 1.2f, EaseType.Linear, 0.2f), pouringOff, germTestOn, firstTool)],
        endOfGroupSwitch = [new(1, nextTool), new(2, show(1))],
        buttonTable = [new(1, show(2)), new(2, show(3)), new(3, finish)],
    };

    public hotelswimming() : base(Settings) { }
}
