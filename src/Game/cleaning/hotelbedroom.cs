/*
 * Sets up a cleaning level that goes from litter to tools and closes on a chain of two buttons,
 * the second of which finishes it.
 */
using CleanAndCook.Platform.Tweens;
using static CleanAndCook.Game.cleaning.RowAction;

namespace CleanAndCook.Game.cleaning;

/// <summary>The hotel bedroom: seventeen pieces of litter, three tools, two shape buttons.</summary>
public sealed class hotelbedroom : CleaningScene
{
    /// <summary>
    /// Three tools run here but toolSlideTable is not set, so the value that ListForm.Standard
    /// gives it stays in force.
    /// </summary>
    public static readonly SettingsRecord Settings = ListForm.Standard("bedroom",
        new BinMove("dustbin", Axis.x, 32.36267f, 1.0f, EaseType.Linear, 0.2f)) with
    {
        landingSwitch =
        [
            new(14, binMove("dustbin", Axis.x, 33.79f, 1.2f, EaseType.Linear, 0.2f), nextObject),
            new(17, pouringOff, germTestOn, firstTool),
        ],
        endOfGroupSwitch = [new(1, nextTool), new(2, nextTool), new(3, germTestOff, show(1))],
        buttonTable = [new(1, show(2)), new(2, finish)],
    };

    public hotelbedroom() : base(Settings) { }
}
