/*
 * Sets up a cleaning level in which two buttons separate the litter from the tools and the last
 * group end finishes it.
 */
using CleanAndCook.Platform.Tweens;
using static CleanAndCook.Game.cleaning.RowAction;

namespace CleanAndCook.Game.cleaning.school;

/// <summary>The cafeteria: twelve pieces of litter, shape buttons 1 and 2, then two tools.</summary>
public sealed class cafeteria : CleaningScene
{
    /// <summary>
    /// Button 2 turns the germ test on with the first tool, and group end 2 turns it off. The slide
    /// table holds one place per tool: 31.52, then 31.61.
    /// </summary>
    public static readonly SettingsRecord Settings = ListForm.Standard("cafe",
        new BinMove("dustbin", Axis.x, 24.08333f, 1.0f, EaseType.Linear, 0.2f)) with
    {
        landingSwitch =
        [
            new(9, binMove("dustbin", Axis.x, 22.29f, 1.2f, EaseType.Linear, 0.2f), nextObject),
            new(12, pouringOff, show(1)),
        ],
        endOfGroupSwitch = [new(1, nextTool), new(2, germTestOff, finish)],
        buttonTable = [new(1, show(2)), new(2, germTestOn, firstTool)],
        toolSlideTable = [31.52f, 31.61f],
    };

    public cafeteria() : base(Settings) { }
}
