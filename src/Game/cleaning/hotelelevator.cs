/*
 * Sets up a cleaning level whose buttons stand between litter and tools, so the last group end,
 * not a button, finishes it.
 */
using CleanAndCook.Platform.Tweens;
using static CleanAndCook.Game.cleaning.RowAction;

namespace CleanAndCook.Game.cleaning;

/// <summary>The hotel elevator: three pieces of litter, three shape buttons, then five tools.</summary>
public sealed class hotelelevator : CleaningScene
{
    /// <summary>
    /// Landing 3 leads to button 1 rather than to a tool; button 3 then readies the first tool and
    /// turns the germ test on.
    /// </summary>
    public static readonly SettingsRecord Settings = ListForm.Standard("elevator",
        new BinMove("dustbin", Axis.x, 31.65865f, 1.0f, EaseType.Linear, 0.2f)) with
    {
        landingSwitch = [new(3, binMove("dustbin", Axis.x, 33.79f, 1.2f, EaseType.Linear, 0.2f), pouringOff, show(1))],
        endOfGroupSwitch = [new(1, nextTool), new(2, nextTool), new(3, nextTool), new(4, nextTool), new(5, finish)],
        buttonTable = [new(1, show(2)), new(2, show(3)), new(3, firstTool, germTestOn)],
    };

    public hotelelevator() : base(Settings) { }
}
