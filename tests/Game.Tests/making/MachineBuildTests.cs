using CleanAndCook.Platform;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Play;

namespace CleanAndCook.Game.Tests.making;

public class MachineBuildTests
{
    /// <summary>The chains that hold the machine scenes and the bottle lines, by the scene that differs between them.</summary>
    public static TheoryData<string, string> Chains => new()
    {
        { "making-machines", "scene65" },
        { "making-packs", "scene75" },
        { "making-conveyor", "bottleFillingg" },
        { "making-capping", "bottlecap" },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void Each_chain_is_played_from_the_menu_along_the_next_buttons_until_it_comes_round(string build, string fifth)
    {
        using var run = new PlayRun(TestGame.Content, TestGame.Content.Build(build), new MemoryPreferenceStore(),
            moves: MakingChain.AddMoves(SceneMoves.ForGame()));

        bool done = run.Play(MakingChain.Closed, 3600);

        Assert.True(done, run.Player.Stuck?.ToString());
        Assert.Equal(["mainmenu", "makingselection", "makingScript", "bottleFilling", fifth, "lastscene", "makingselection"], run.ScenesOpened);
        Assert.Empty(run.Host.Console.Errors);
    }

    [Theory]
    [InlineData("making-conveyor", "bottleFillingg", 4, 6)]
    [InlineData("making-machines", "bottleFilling", 3, 5)]
    [InlineData("making-capping", "bottlecap", 4, 6)]
    [InlineData("making-machines", "scene65", 4, 6)]
    [InlineData("making-packs", "scene75", 4, 6)]
    [InlineData("making-machines", "lastscene", 5, 1)]
    [InlineData("making-machines", "makingScript", 2, 4)]
    public void Back_and_next_click_and_open_their_neighbours_at_any_moment(string build, string scene, int back, int next)
    {
        foreach ((string button, int number) in (ReadOnlySpan<(string, int)>)[("back", back), ("next", next)])
        {
            int index = TestGame.Content.Build(build).Scenes.Select(s => s.Name).ToList().IndexOf(scene);
            using GameHost host = TestGame.OpenBuild(build, firstScene: index);
            host.RunFor(3.5);
            AudioSource click = host.Find("controller").Get<AudioSource>();

            host.Find("controller").SendMessage(button + "Btn");
            Assert.Equal(1, click.PlayCount);
            host.Step();

            Assert.Equal(number, host.Scene.BuildIndex);
        }
    }
}
