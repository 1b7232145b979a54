/*
 * Sets up a cleaning level of litter, then tools, with its step list taken from the scene and the
 * second group end finishing it.
 */
using CleanAndCook.Platform.Tweens;
using static CleanAndCook.Game.cleaning.RowAction;

namespace CleanAndCook.Game.cleaning.hospital_shops;

/// <summary>The hospital reception: twenty pieces of litter and two tools; it shares the hotel reception's key.</summary>
public sealed class reception : CleaningScene
{
    /// <summary>
    /// The text "reception" is also what hotelrecption passes, so changing it in one class alone
    /// parts the two. Landing 18 leaves 20 - 18 = 2 pieces.
    /// </summary>
    public static readonly SettingsRecord Settings = ListForm.Standard("reception",
        new BinMove("dustbin", Axis.x, 24.13f, 1.0f, EaseType.Linear, 0.2f)) with
    {
        stepListSource = StepListSource.sceneList,
        landingSwitch =
        [
            new(18, binMove("dustbin", Axis.x, 22.06f, 1.2f, EaseType.Linear, 0.2f), nextObject),
            new(20, pouringOff, germTestOn, firstTool),
        ],
        endOfGroupSwitch = [new(1, nextTool), new(2, germTestOff, finish)],
        toolSlideTable = [30f, 30f],
    };

    public reception() : base(Settings) { }
}
