using CleanAndCook.Platform.Tweens;
using static CleanAndCook.Game.cleaning.RowAction;

namespace CleanAndCook.Game.cleaning.school;

/// <summary>The parking lot: nine pieces of litter and four tools; its content names its own bowl items.</summary>
public sealed class parkinglot : CleaningScene
{
    public static readonly SettingsRecord Settings = ListForm.Standard("parking",
        new BinMove("dustbin", Axis.x, 25.02f, 1.0f, EaseType.Linear, 0.2f)) with
    {
        stepListSource = StepListSource.sceneList,
        renameTargets = RenameTargets.bowlOnly,
        landingSwitch = [new(9, binMove("dustbin", Axis.x, 22.06f, 1.2f, EaseType.Linear, 0.2f), pouringOff, germTestOn, firstTool)],
        endOfGroupSwitch = [new(1, nextTool), new(2, nextTool), new(3, nextTool), new(4, finish, germTestOff)],
        toolSlideTable = [30f, 30f, 30f, 30f],
    };

    public parkinglot() : base(Settings) { }
}
