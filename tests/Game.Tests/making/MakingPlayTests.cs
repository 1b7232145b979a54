using CleanAndCook.Platform.Preferences;
using CleanAndCook.Play;

namespace CleanAndCook.Game.Tests.making;

public class MakingPlayTests
{
    [Theory]
    [InlineData("makingscene3")]
    [InlineData("makingscene4")]
    [InlineData("doughmaking")]
    public void The_scripted_player_plays_each_making_scene_alone_until_its_next_button_shows(string scene)
    {
        using var run = new PlayRun(TestGame.Content, TestGame.Content.OneSceneBuild(scene), new MemoryPreferenceStore());

        bool done = run.Play(RunGoals.For(oneScene: true, new AreaRound()), 600);

        Assert.True(done, run.Player.Stuck?.ToString());
        Assert.True(MakingMoves.NextShown(run.Host));
        Assert.Empty(run.Host.Console.Errors);
        Assert.Empty(run.FlagsWritten);
    }

    [Theory]
    [InlineData("making-cooking", new[] { "mainmenu", "makingselection", "makingscene3", "makingscene4", "makingselection" })]
    [InlineData("making-frying", new[] { "mainmenu", "makingselection", "doughmaking", "makingselection" })]
    public void A_making_build_is_played_from_the_menu_along_the_next_buttons_until_its_chain_comes_round(string build, string[] scenes)
    {
        using var run = new PlayRun(TestGame.Content, TestGame.Content.Build(build), new MemoryPreferenceStore(),
            moves: MakingChain.AddMoves(SceneMoves.ForGame()));

        bool done = run.Play(MakingChain.Closed, 600);

        Assert.True(done, run.Player.Stuck?.ToString());
        Assert.Equal(scenes, run.ScenesOpened);
        Assert.Empty(run.Host.Console.Errors);
    }
}
