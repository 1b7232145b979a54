/*
 * Sets up a cleaning level that goes from litter to tools and finishes at a group end, so it sets
 * no buttonTable.
 */
using CleanAndCook.Platform.Tweens;
using static CleanAndCook.Game.cleaning.RowAction;

namespace CleanAndCook.Game.cleaning;

/// <summary>The hotel reception: eleven pieces of litter and five tools; no shape button.</summary>
public sealed class hotelrecption : CleaningScene
{
    /// <summary>
    /// Landing 11 starts tool 1 and group ends 1 to 4 ready tools 2 to 5, so a sixth tool would
    /// need finish moved to a row keyed 6.
    /// </summary>
    public static readonly SettingsRecord Settings = ListForm.Standard("reception",
        new BinMove("dustbin", Axis.x, 23.96755f, 1.0f, EaseType.Linear, 0.2f)) with
    {
        landingSwitch =
        [
            new(9, binMove("dustbin", Axis.x, 21.48f, 1.2f, EaseType.Linear, 0.2f), nextObject),
            new(11, pouringOff, germTestOn, firstTool),
        ],
        endOfGroupSwitch = [new(1, nextTool), new(2, nextTool), new(3, nextTool), new(4, nextTool), new(5, finish)],
    };

    public hotelrecption() : base(Settings) { }
}
