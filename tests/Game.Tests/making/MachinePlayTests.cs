using CleanAndCook.Platform;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Play;

namespace CleanAndCook.Game.Tests.making;

public class MachinePlayTests
{
    private static bool NextShown(GameHost host) =>
        host.TryFind("next", out var next) && next.Get<MeshRenderer>().Enabled && next.Get<TkButton>().Enabled;

    [Theory]
    [InlineData("scene65")]
    [InlineData("scene75")]
    [InlineData("lastscene")]
    [InlineData("makingScript")]
    [InlineData("bottleFillingg")]
    [InlineData("bottleFilling")]
    [InlineData("bottlecap")]
    public void The_scripted_player_plays_each_scene_until_its_next_button_shows(string scene)
    {
        using GameHost host = TestGame.Open(scene);
        host.Step();
        var player = new ScriptedPlayer(host, SceneMoves.ForGame());
        var moves = new List<string>();
        player.Moved += moves.Add;

        bool done = player.PlayUntil(() => NextShown(host), 600);

        Assert.True(done, player.Stuck?.ToString() + "\n" + string.Join("\n", moves));
        Assert.Equal(scene, host.Scene.Name);
    }
}
