using CleanAndCook.Game.core;
using CleanAndCook.Platform.Tweens;
using static CleanAndCook.Game.cleaning.RowAction;

namespace CleanAndCook.Game.cleaning.home;

/// <summary>The door: shape buttons 1 and 2, six pieces of litter, one tool; bowl items only for the first three.</summary>
public sealed class Doorscene : CleaningScene
{
    public static readonly SettingsRecord Settings = ListForm.Interstitial("door") with
    {
        opening = Opening.firstButton,
        landingSwitch =
        [
            new(3, nextObject, binMove("dustbin", Axis.y, 11.63f, 1.2f, EaseType.EaseInOutBounce, 1.0f)),
            new(6, pouringOff, germTestOn, firstTool, binMove("dustbin", Axis.x, 35f, 1.2f, EaseType.Linear, 0.2f)),
        ],
        endOfGroupSwitch = [new(1, germTestOff, finish)],
        buttonTable = [new(1, show(2)), new(2, nextObject)],
        toolSlideTable = [31.32f],
        bowlItemRule = CountSet.Of((0, 2)),
    };

    public Doorscene() : base(Settings) { }
}
