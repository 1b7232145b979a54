/*
 * Sets up a cleaning level that runs litter, tools and then a chain of buttons, each showing the
 * next until the last finishes it.
 */
using CleanAndCook.Platform.Tweens;
using static CleanAndCook.Game.cleaning.RowAction;

namespace CleanAndCook.Game.cleaning.school;

/// <summary>The staff room: thirteen pieces of litter, three tools, then shape buttons 1 to 4.</summary>
public sealed class staffroom : CleaningScene
{
    /// <summary>
    /// Landing 7 moves the dustbin with 13 - 7 = 6 pieces to go. Group end 3 has no next tool, so
    /// it stops the germ test and shows button 1.
    /// </summary>
    public static readonly SettingsRecord Settings = ListForm.Standard("staff",
        new BinMove("dustbin", Axis.x, 23.86f, 1.0f, EaseType.Linear, 0.2f)) with
    {
        landingSwitch =
        [
            new(7, binMove("dustbin", Axis.x, 22.29f, 1.2f, EaseType.Linear, 0.2f), nextObject),
            new(13, pouringOff, germTestOn, firstTool),
        ],
        endOfGroupSwitch = [new(1, nextTool), new(2, nextTool), new(3, germTestOff, show(1))],
        buttonTable = [new(1, show(2)), new(2, show(3)), new(3, show(4)), new(4, finish)],
        toolSlideTable = [31.52f, 31.61f, 31.45509f],
    };

    public staffroom() : base(Settings) { }
}
