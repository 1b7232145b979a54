namespace CleanAndCook.Game.cleaning;

/// <summary>What most list-form rows share: the hotel rows and the school and hospital rows after them.</summary>
internal static class ListForm
{
    /// <summary>Local x each hotel tool slides to, by tool number.</summary>
    public static readonly IReadOnlyList<float> ToolSlides = [31.55f, 24.33f, 30f, 30f, 30f];

    /// <summary>A row that fills its step list from "loungescene", names its targets, opens on its first object and asks for a rewarded video.</summary>
    public static SettingsRecord Standard(string controller, string completionKey, BinMove startBinMove) => new()
    {
        controller = controller,
        completionKey = completionKey,
        startAd = StartAd.rewardedVideo,
        stepListSource = StepListSource.sceneRoot,
        renameTargets = RenameTargets.full,
        opening = Opening.firstObject,
        startBinMove = startBinMove,
        toolSlideTable = ToolSlides,
    };
}
