/*
 * Sets up a cleaning level that closes with a chain of buttons, which the last tool's group end
 * starts.
 */
using CleanAndCook.Platform.Tweens;
using static CleanAndCook.Game.cleaning.RowAction;

namespace CleanAndCook.Game.cleaning;

/// <summary>The hotel lobby: ten pieces of litter, three tools, five shape buttons.</summary>
public sealed class hotellobby : CleaningScene
{
    /// <summary>
    /// Each table has its own numbering: key 3 in endOfGroupSwitch shows button 1, while key 3 in
    /// buttonTable shows button 4.
    /// </summary>
    public static readonly SettingsRecord Settings = ListForm.Standard("lobby",
        new BinMove("dustbin", Axis.x, 23.93f, 1.0f, EaseType.Linear, 0.2f)) with
    {
        landingSwitch =
        [
            new(9, binMove("dustbin", Axis.x, 33.79f, 1.2f, EaseType.Linear, 0.2f), nextObject),
            new(10, pouringOff, germTestOn, firstTool),
        ],
        endOfGroupSwitch = [new(1, nextTool), new(2, nextTool), new(3, show(1))],
        buttonTable = [new(1, show(2)), new(2, show(3)), new(3, show(4)), new(4, show(5)), new(5, finish)],
    };

    public hotellobby() : base(Settings) { }
}
