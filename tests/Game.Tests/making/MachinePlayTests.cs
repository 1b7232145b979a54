/*
 * Lets the scripted player play each machine scene as a build of its own until its goal is met,
 * then checks that the next button shows, that no other scene was opened and that the console has
 * no errors. The switch adds what a finished scene must have left behind. Scenes without a case
 * there rest on the shared checks alone.
 */
using CleanAndCook.Game.core;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Play.Runs;

namespace CleanAndCook.Game.Tests.making;

public class MachinePlayTests
{
    [Theory]
    [InlineData("scene65")]
    [InlineData("scene75")]
    [InlineData("lastscene")]
    [InlineData("makingScript")]
    [InlineData("bottleFillingg")]
    [InlineData("bottleFilling")]
    [InlineData("bottlecap")]
    public void The_scripted_player_plays_each_scene_alone_until_its_next_button_shows(string scene)
    {
        using var run = new PlayRun(TestGame.Content, TestGame.Content.OneSceneBuild(scene), new MemoryPreferenceStore());

        bool done = run.Play(RunGoals.For(oneScene: true, new AreaRound()), 600);

        // When the player gives up, the place where it got stuck becomes the failure message.
        Assert.True(done, run.Player.Stuck?.ToString());
        GameHost host = run.Host;
        Assert.Equal([scene], run.ScenesOpened);
        Assert.True(host.NextShown());
        Assert.Empty(host.Console.Errors);
        switch (scene)
        {
            case "lastscene":
                // Only the machine's sixth pour shows this scene's next button.
                Assert.Equal(1, host.Find("part6").Get<ParticleSystem>().PlayCount);
                Assert.True(host.SpriteOn("bg (3)3"));
                break;
            case "makingScript":
                // The choice kept in the game manager and the picture in the scene must agree: hot
                // dog 1 goes with picture "1a".
                Assert.Equal(1, GameManager.Instance.selectedHotdog);
                Assert.Equal("1a", host.Find("hotdogFill").Get<SpriteRenderer>().Sprite?.Path);
                break;
            case "scene65":
                Assert.True(host.SpriteOn("soap1") && host.SpriteOn("soap2"));
                break;
            case "bottlecap":
                Assert.True(host.SpriteOn("bottle3"));
                break;
            default:
                break;
        }
    }
}
