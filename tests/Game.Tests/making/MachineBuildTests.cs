/*
 * Opens each listed scene inside its build, sends the controller its back or next message 3.5 s
 * in, and checks one click sound and the build index of the scene that is current a frame later.
 */
using CleanAndCook.Platform;
using CleanAndCook.Platform.Effects;

namespace CleanAndCook.Game.Tests.making;

public class MachineBuildTests
{
    [Theory]
    [InlineData("making-bottles", "bottleFillingg", 4, 6)]
    [InlineData("making-machines", "bottleFilling", 3, 5)]
    [InlineData("making-machines", "bottlecap", 4, 6)]
    [InlineData("making-cooking", "scene65", 4, 6)]
    [InlineData("making-frying", "scene75", 4, 6)]
    [InlineData("making-machines", "lastscene", 5, 1)]
    [InlineData("making-machines", "makingScript", 2, 4)]
    public void Back_and_next_click_and_open_their_neighbours_at_any_moment(string build, string scene, int back, int next)
    {
        foreach ((string button, int number) in (ReadOnlySpan<(string, int)>)[("back", back), ("next", next)])
        {
            // The build is opened by position, so the scene's name is first turned into its index
            // there.
            int index = TestGame.Content.Build(build).Scenes.Select(s => s.Name).ToList().IndexOf(scene);
            using GameHost host = TestGame.OpenBuild(build, firstScene: index);
            host.RunFor(3.5);
            AudioSource click = host.Find("controller").Get<AudioSource>();

            // The message, such as "backBtn", goes straight to the controller, so the outcome does
            // not hang on the button being pressable yet.
            host.Find("controller").SendMessage(button + "Btn");
            Assert.Equal(1, click.PlayCount);
            host.Step();

            Assert.Equal(number, host.Scene.BuildIndex);
        }
    }
}
