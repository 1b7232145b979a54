/*
 * Sets up a cleaning level that runs from litter straight to tools, with no button rows, on a step
 * list taken from the scene.
 */
using CleanAndCook.Platform.Tweens;
using static CleanAndCook.Game.cleaning.RowAction;

namespace CleanAndCook.Game.cleaning.hospital_shops;

/// <summary>The pharmacy: nineteen pieces of litter and three tools; the third group end finishes.</summary>
public sealed class pharmacy : CleaningScene
{
    /// <summary>
    /// Landing 11 shifts the dustbin with 19 - 11 = 8 pieces to go; landing 19 stops the pouring
    /// test, which is meant for litter and not for tools.
    /// </summary>
    public static readonly SettingsRecord Settings = ListForm.Standard("pharmacy",
        new BinMove("dustbin", Axis.x, 24.13f, 1.0f, EaseType.Linear, 0.2f)) with
    {
        stepListSource = StepListSource.sceneList,
        landingSwitch =
        [
            new(11, binMove("dustbin", Axis.x, 22.06f, 1.2f, EaseType.Linear, 0.2f), nextObject),
            new(19, pouringOff, germTestOn, firstTool),
        ],
        endOfGroupSwitch = [new(1, nextTool), new(2, nextTool), new(3, germTestOff, finish)],
        toolSlideTable = [30f, 30f, 30f],
    };

    public pharmacy() : base(Settings) { }
}
