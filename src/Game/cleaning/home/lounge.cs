/*
 * Runs the lounge from its tables alone: pieces 0 to 18, then at count 19 the first of two tools,
 * the second of which ends the scene.
 */
using CleanAndCook.Game.core;
using CleanAndCook.Platform.Tweens;
using static CleanAndCook.Game.cleaning.RowAction;

namespace CleanAndCook.Game.cleaning.home;

/// <summary>The lounge: nineteen pieces of litter and two tools; bowl items only for the first three.</summary>
public sealed class lounge : CleaningScene
{
    /// <summary>
    /// The two toolSlideTable entries match the two rows of endOfGroupSwitch; a third tool needs
    /// both extended.
    /// </summary>
    public static readonly SettingsRecord Settings = ListForm.Interstitial("fruit") with
    {
        opening = Opening.firstObject,
        startBinMove = new BinMove("dustbin", Axis.y, 11.29f, 1.0f, EaseType.EaseInOutBounce, 0.2f),
        landingSwitch = [new(19, pouringOff, binMove("dustbin", Axis.x, 35f, 1.2f, EaseType.Linear, 0.2f), germTestOn, firstTool)],
        endOfGroupSwitch = [new(1, nextTool), new(2, finish, germTestOff)],
        toolSlideTable = [30f, 30f],
        bowlItemRule = CountSet.Of((0, 2)),
    };

    public lounge() : base(Settings) { }
}
