using System.Globalization;
using CleanAndCook.Game.core;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Play.Moves;

namespace CleanAndCook.Game.Tests;

/// <summary>The game's own content, loaded once, opened as hosts that fail on any logged error.</summary>
internal static class TestGame
{
    private static readonly Lazy<GameContent> Loaded = new(() => GameContent.Load(
        Path.Combine(AppContext.BaseDirectory, "content"),
        GameContent.BehaviourTypesIn(typeof(GameManager).Assembly)));

    public static GameContent Content => Loaded.Value;

    /// <summary>A one-scene build of <paramref name="scene"/>.</summary>
    public static GameHost Open(string scene, IPreferenceStore? preferences = null) =>
        new(Content.OneSceneBuild(scene), Content.HostOptions(preferences ?? new MemoryPreferenceStore(), failOnError: true));

    /// <summary>The build <paramref name="build"/>, opened on <paramref name="firstScene"/>.</summary>
    public static GameHost OpenBuild(string build, IPreferenceStore? preferences = null, int firstScene = 0) =>
        new(Content.Build(build), Content.HostOptions(preferences ?? new MemoryPreferenceStore(), failOnError: true, firstScene: firstScene));

    /// <summary>
    /// The areas of <paramref name="build"/>'s round, as its build file and selection scene state them: one for each
    /// "area" + n button of the selection, the build's scene n + 1.
    /// </summary>
    public static string[] Areas(string build)
    {
        using GameHost selection = OpenBuild(build, firstScene: AreaChoice.Selection);
        int buttons = 0;
        while (selection.TryFind("area" + (buttons + 1).ToString(CultureInfo.InvariantCulture), out _))
        {
            buttons++;
        }
        return [.. Content.Build(build).Scenes.Skip(AreaChoice.Selection + 1).Take(buttons).Select(s => s.Name)];
    }
}
