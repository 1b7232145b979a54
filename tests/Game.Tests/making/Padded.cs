using CleanAndCook.Platform;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Preferences;

namespace CleanAndCook.Game.Tests.making;

/// <summary>One scene of the content as scene 0 of a build padded with empty scenes, so that its buttons have scenes to open.</summary>
internal static class Padded
{
    public static GameHost Open(string scene, IPreferenceStore? preferences = null)
    {
        SceneSource source = TestGame.Content.Scene(scene);
        var build = new GameBuild("padded", [source, .. Enumerable.Range(1, 6).Select(i => new SceneSource($"empty {i}", _ => { }))]);
        var host = new GameHost(build, TestGame.Content.HostOptions(preferences ?? new MemoryPreferenceStore(), failOnError: true));
        host.Step();
        return host;
    }
}
