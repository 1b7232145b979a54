/*
 * Sets up a cleaning level in which buttons link the stages: the litter leads to button 1, that
 * button to the tools, and the last group end to buttons 2 and 3.
 */
using CleanAndCook.Platform.Tweens;
using static CleanAndCook.Game.cleaning.RowAction;

namespace CleanAndCook.Game.cleaning.hospital_shops;

/// <summary>The operating theatre: seven pieces of litter, five tools, two object reveals and a finish three seconds late.</summary>
public sealed class operationth : CleaningScene
{
    /// <summary>
    /// The germ test goes on in button 1's row, beside the first tool, and not at landing 7,
    /// because it rubs with the first child of the current step object.
    /// </summary>
    public static readonly SettingsRecord Settings = ListForm.Standard("toilet",
        new BinMove("dustbin", Axis.x, 24.17f, 1.0f, EaseType.Linear, 0.2f)) with
    {
        landingSwitch =
        [
            new(6, binMove("dustbin", Axis.x, 22.06f, 1.2f, EaseType.Linear, 0.2f), nextObject),
            new(7, pouringOff, show(1)),
        ],
        endOfGroupSwitch = [new(1, nextTool), new(2, nextTool), new(3, nextTool), new(4, nextTool), new(5, show(2))],
        buttonTable =
        [
            new(1, germTestOn, firstTool),
            new(2, show(3), objectReveal("OBJ1")),
            new(3, objectReveal("OBJ2"), timedFinish),
        ],
        toolSlideTable = [30f, 30f, 30f, 30f, 30f],
    };

    public operationth() : base(Settings) { }
}
