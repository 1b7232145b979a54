using CleanAndCook.Platform;
using CleanAndCook.Play.Runs;

namespace CleanAndCook.Play.Tests;

public class BuildPlanTests
{
    /// <summary>The build file says whether a build is a chain; its name says nothing, and a scene alone is never one.</summary>
    [Theory]
    [InlineData("making-cooking", false, false, false)]
    [InlineData("home", true, false, true)]
    [InlineData("home", true, true, false)]
    public void A_build_is_played_as_a_chain_only_when_it_says_so_and_is_played_whole(string name, bool isChain, bool oneScene, bool chain)
    {
        var build = new GameBuild(name, [FixtureScene.Content().Scene("fixture")], isChain: isChain);

        BuildPlan plan = BuildPlan.For(build, oneScene);

        Assert.Equal(chain, plan.IsChain);
        Assert.Equal(chain, plan.Goal == RunGoals.ChainClosed);
    }
}
