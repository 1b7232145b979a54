using CleanAndCook.Platform.Tweens;
using static CleanAndCook.Game.cleaning.RowAction;

namespace CleanAndCook.Game.cleaning.home;

/// <summary>One more room of the home: sixteen pieces of litter, three tools, then shape button 1 finishes.</summary>
public sealed class droom : CleaningScene
{
    public static readonly SettingsRecord Settings = ListForm.Standard("drroom",
        new BinMove("dustbin", Axis.x, 25f, 1.0f, EaseType.Linear, 0.2f)) with
    {
        landingSwitch =
        [
            new(11, binMove("dustbin", Axis.x, 22.06f, 1.2f, EaseType.Linear, 0.2f), nextObject),
            new(16, germTestOn, firstTool),
        ],
        endOfGroupSwitch = [new(1, nextTool), new(2, nextTool), new(3, show(1))],
        buttonTable = [new(1, finish)],
        toolSlideTable = [30f, 30f, 30f],
    };

    public droom() : base(Settings) { }
}
