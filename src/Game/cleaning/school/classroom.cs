/*
 * Sets up a cleaning level that runs from litter to tools without button rows and finishes at a
 * group end.
 */
using CleanAndCook.Platform.Tweens;
using static CleanAndCook.Game.cleaning.RowAction;

namespace CleanAndCook.Game.cleaning.school;

/// <summary>The classroom: thirteen pieces of litter and three tools; the third group end finishes.</summary>
public sealed class classroom : CleaningScene
{
    /// <summary>
    /// Keep toolSlideTable in step with the group ends: rows 1 and 2 ready tools 2 and 3, so it has
    /// three entries, 24 for the first tool and 30 for the others.
    /// </summary>
    public static readonly SettingsRecord Settings = ListForm.Standard("class",
        new BinMove("dustbin", Axis.x, 31.617f, 1.0f, EaseType.Linear, 0.2f)) with
    {
        landingSwitch =
        [
            new(8, binMove("dustbin", Axis.x, 34f, 1.2f, EaseType.Linear, 0.2f), nextObject),
            new(13, pouringOff, germTestOn, firstTool),
        ],
        endOfGroupSwitch = [new(1, nextTool), new(2, nextTool), new(3, germTestOff, finish)],
        toolSlideTable = [24f, 30f, 30f],
    };

    public classroom() : base(Settings) { }
}
