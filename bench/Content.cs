using CleanAndCook.Game.core;
using CleanAndCook.Platform.Content;

namespace CleanAndCook.Bench;

/// <summary>The game's content beside the benchmark binary.</summary>
internal static class Content
{
    private static GameContent? s_shared;

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>One load for every benchmark of a run: loading is not what they measure.</summary>
    public static GameContent Shared => s_shared ??= Load();

    public static GameContent Load() => GameContent.Load(Folder, GameContent.BehaviourTypesIn(typeof(GameManager).Assembly));
}
