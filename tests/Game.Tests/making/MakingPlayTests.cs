/*
 * Plays the making scenes with a scripted player, first each alone as a one-scene build and then
 * along the whole chain of a build, and checks that the scene files on disk and the chain builds
 * agree. Both play tests make a PlayRun with a fresh preference store, play it towards a goal from
 * RunGoals and then read what the run recorded. A run that misses its goal fails with the reason
 * the player got stuck.
 */
using CleanAndCook.Platform;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Play.Moves;
using CleanAndCook.Play.Runs;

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
        Assert.True(NextButton.Shown(run.Host));
        Assert.Empty(run.Host.Console.Errors);
        Assert.Empty(run.FlagsWritten);
    }

    /// <summary>Each making build with its chain, its build file's scenes from 1 on: every back and next number a neighbour, round to scene 1.</summary>
    public static TheoryData<string, string[]> Chains()
    {
        var chains = new TheoryData<string, string[]>();
        foreach (GameBuild build in TestGame.Content.Builds.Where(b => b.IsChain))
        {
            // Scene 0 is left out because it is the menu, which the test puts in front of the
            // chain itself.
            chains.Add(build.Name, [.. build.Scenes.Skip(1).Select(s => s.Name)]);
        }
        return chains;
    }

    [Theory]
    [MemberData(nameof(Chains))]
    public void A_making_build_is_played_from_the_menu_along_its_chain_until_it_comes_round(string build, string[] chain)
    {
        using var run = new PlayRun(TestGame.Content, TestGame.Content.Build(build), new MemoryPreferenceStore(),
            moves: MakingChain.AddMoves(SceneMoves.ForGame()));

        bool done = run.Play(RunGoals.ChainClosed, 3600);

        Assert.True(done, run.Player.Stuck?.ToString());
        // For a chain of a and b this expects mainmenu, a, b, a: the run ends when the first chain
        // scene opens again.
        Assert.Equal(["mainmenu", .. chain, chain[0]], run.ScenesOpened);
        Assert.Empty(run.Host.Console.Errors);
    }

    [Fact]
    public void Every_making_scene_is_in_a_making_build()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "making");
        string[] making = [.. Directory.GetFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>()];
        HashSet<string> inBuilds = [.. TestGame.Content.Builds.Where(b => b.IsChain).SelectMany(b => b.Scenes.Select(s => s.Name))];

        // Assert.All passes on an empty list, so without this check an empty folder would pass.
        Assert.NotEmpty(making);
        Assert.All(making, name => Assert.Contains(name, inBuilds));
    }
}
