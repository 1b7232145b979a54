/*
 * Plays a whole build from the menu through the selection into an area, and checks that the same
 * background sound object outlives both scene changes without its sound being started again.
 */
using CleanAndCook.Platform;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Game.Tests.shell;

public class BgSoundTests
{
    private static void Run(GameHost host, double seconds)
    {
        // Ends only because stepping advances host.Time; the last step may run slightly past the
        // end time.
        for (double end = host.Time + seconds; host.Time < end;)
        {
            host.Step();
        }
    }

    [Theory]
    [InlineData("hotel")]
    [InlineData("hospital")]
    public void The_menus_background_sound_plays_from_the_start_and_goes_on_through_the_selection_and_an_area(string build)
    {
        using GameHost host = TestGame.OpenBuild(build);
        host.Step();
        SceneObject kept = host.Find("BgSound");
        AudioSource sound = kept.Get<AudioSource>();
        Assert.True(sound.IsPlaying);

        host.Tap(host.Find("playbutton"));
        Run(host, 1);
        Assert.Equal(1, host.Scene.BuildIndex);
        host.Tap(host.Find("area1"));
        Run(host, 70);

        Assert.Equal(2, host.Scene.BuildIndex);
        Assert.Same(kept, host.Find("BgSound"));
        // The host finds the object but the current scene does not, so it is held outside the
        // scene.
        Assert.Empty(host.Scene.FindAll("BgSound"));
        Assert.Equal((true, 1), (sound.IsPlaying, sound.PlayCount));
    }
}
