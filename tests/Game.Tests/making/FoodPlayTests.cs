/*
 * Lets the scripted player finish four food scenes, each in a build of its own, and then checks
 * what a finished scene must have left behind. The run supplies both the host and the player: Play
 * drives them until RunGoals.SceneDone holds or the limit is reached, and the host is inspected
 * afterwards. Preferences are kept in memory, so one case cannot pass its progress to the next.
 */
using CleanAndCook.Platform;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Play.Moves;
using CleanAndCook.Play.Runs;

namespace CleanAndCook.Game.Tests.making;

public class FoodPlayTests
{
    [Theory]
    [InlineData("scene4")]
    [InlineData("shoppingscript")]
    [InlineData("scene2recipe")]
    [InlineData("scene3recipe")]
    public void The_scripted_player_finishes_each_scene_alone(string scene)
    {
        // As the runner plays a scene alone; the pizza's "rateus" key is no completion flag.
        using var run = new PlayRun(TestGame.Content, TestGame.Content.OneSceneBuild(scene), new MemoryPreferenceStore());
        GameHost host = run.Host;

        bool done = run.Play(RunGoals.SceneDone, 300);

        // If the goal was not reached, the failure message carries what the player reports as the
        // point where it got stuck.
        Assert.True(done, run.Player.Stuck?.ToString());
        Assert.Empty(host.Console.Errors);
        switch (scene)
        {
            case "scene4":
                // Cheese was the last category, so each bite in the final stage also left a topping.
                Assert.Equal(2 * FoodSceneMoves.Taps, host.Find("Pizza").Children.Count(c => c.Tag == "cheese"));
                // Each bite leaves one mask clone, so their number equals the number of taps,
                // while the cheese count above is twice that.
                Assert.Equal(FoodSceneMoves.Taps, host.Scene.Roots.Count(o => o.Name == "mask(Clone)"));
                Assert.True(host.Find("Mainbg (1)").Get<SpriteRenderer>().Enabled);
                Assert.Equal("shape11", host.Find("PizzaShape").Get<TkSprite>().SpriteName);
                Assert.True(host.Find("replaybtn").ActiveSelf);
                break;
            case "shoppingscript":
                Assert.All(Enumerable.Range(0, 9), i => Assert.True(host.Find("bowlItem" + i).Get<MeshRenderer>().Enabled));
                break;
            // Both recipe scenes end here, with the viewer on page 5.
            default:
                Assert.Equal("5", host.Find("imagenumber").Get<TextLabel>().Text);
                break;
        }
    }
}
