/*
 * Describes the garden purely as settings handed to the CleaningScene base, with no steps of its
 * own. Litter lands first, then landing 15 turns to the tools, and the third group end finishes.
 */
using CleanAndCook.Game.core;
using CleanAndCook.Platform.Tweens;
using static CleanAndCook.Game.cleaning.RowAction;

namespace CleanAndCook.Game.cleaning.home;

/// <summary>The garden: shape button 1, fifteen pieces of litter, three tools; the third group end finishes.</summary>
public sealed class Gardenscene : CleaningScene
{
    /// <summary>
    /// Landings without a row run next object; a row replaces that default, so row 7 must name
    /// nextObject itself.
    /// </summary>
    public static readonly SettingsRecord Settings = ListForm.Interstitial("garden") with
    {
        opening = Opening.firstButton,
        landingSwitch =
        [
            new(7, nextObject, binMove("dustbin", Axis.y, 10.6f, 1.2f, EaseType.EaseInOutBounce, 1.0f)),
            new(15, pouringOff, germTestOn, firstTool, binMove("dustbin", Axis.x, 21f, 1.2f, EaseType.Linear, 0.2f)),
        ],
        endOfGroupSwitch = [new(1, nextTool), new(2, nextTool), new(3, finish, germTestOff)],
        buttonTable = [new(1, nextObject)],
        toolSlideTable = [31.71f, 31.9f, 24.3f],
    };

    public Gardenscene() : base(Settings) { }
}
