using CleanAndCook.Game.core;
using CleanAndCook.Game.core.ads;

namespace CleanAndCook.Game.cleaning;

/// <summary>The two starts most rows share: the hotel's, and the interstitial one of the scenes with their own step list.</summary>
internal static class ListForm
{
    /// <summary>Local x each hotel tool slides to, by tool number.</summary>
    public static readonly IReadOnlyList<float> ToolSlides = [31.55f, 24.33f, 30f, 30f, 30f];

    /// <summary>A row that fills its step list from "loungescene", names its targets, opens on its first object and asks for a rewarded video.</summary>
    public static SettingsRecord Standard(string completionKey, BinMove startBinMove) => new()
    {
        completionKey = completionKey,
        startAd = StartAd.rewardedVideo,
        stepListSource = StepListSource.sceneRoot,
        renameTargets = RenameTargets.full,
        opening = Opening.firstObject,
        startBinMove = startBinMove,
        toolSlideTable = ToolSlides,
    };

    /// <summary>A row that asks for an interstitial and keeps the step list and target names its content gives.</summary>
    public static SettingsRecord Interstitial(string completionKey) => new()
    {
        completionKey = completionKey,
        startAd = StartAd.interstitial,
        stepListSource = StepListSource.sceneList,
        renameTargets = RenameTargets.none,
    };
}
