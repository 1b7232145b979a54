using CleanAndCook.Game.core;
using CleanAndCook.Platform.Content;

namespace CleanAndCook.Bench;

/// <summary>The game's content beside the benchmark binary.</summary>
internal static class Content
{
    public static GameContent Load() => GameContent.Load(
        Path.Combine(AppContext.BaseDirectory, "content"),
        GameContent.BehaviourTypesIn(typeof(GameManager).Assembly));
}
