namespace CleanAndCook.Game.cleaning;

/// <summary>What the five hotel rows share.</summary>
internal static class HotelRows
{
    /// <summary>Local x each hotel tool slides to, by tool number.</summary>
    public static readonly IReadOnlyList<float> ToolSlides = [31.55f, 24.33f, 30f, 30f, 30f];

    public static SettingsRecord Row(string controller, string completionKey, BinMove startBinMove) => new()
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
