/*
 * Plays small fixture scenes by tapping their numbered buttons and checks what a press changes and
 * what happens once the scene is finished. Each test opens its own host and steps it one frame
 * before the first tap; those about the saved flag pass in a preference store to inspect
 * afterwards. Delays are checked by running the host to just before and just after the moment
 * expected.
 */
using CleanAndCook.Platform;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Game.Tests.cleaning;

public class FinishTests
{
    private static void Press(GameHost host, int button) => host.Tap(host.Find("BUTTON" + button));

    [Fact]
    public void A_pressed_shape_button_hides_shows_its_shape_and_cannot_be_pressed_again()
    {
        using GameHost host = Lobby.Variant<ButtonsFixture>();
        host.Step();
        SceneObject button = host.Find("BUTTON1");
        Assert.True(button.Get<TkButton>().Enabled);
        Assert.True(button.Child(0).Get<SpriteRenderer>().Enabled);

        Press(host, 1);
        // The second tap must do nothing: the console would otherwise hold two lines and
        // Assert.Single would fail.
        Press(host, 1);

        Assert.Single(host.Console.Lines, "button pressed number1");
        Assert.True(host.Find("button1shape").Get<MeshRenderer>().Enabled);
        Assert.False(button.Get<TkButton>().Enabled);
        Assert.False(button.Child(1).Get<MeshRenderer>().Enabled);
        Assert.True(host.Find("BUTTON2").Get<TkButton>().Enabled);
    }

    [Fact]
    public void The_finish_saves_the_flag_celebrates_shows_next_and_the_thank_you_picture_for_five_seconds()
    {
        var preferences = new MemoryPreferenceStore();
        using GameHost host = Lobby.Variant<ButtonsFixture>(preferences: preferences);
        host.Step();
        Press(host, 1);
        // Counted after the first press, so the difference below belongs to the finishing press
        // alone. The two counts are summed because either sound may be the one played.
        int rewardsBefore = host.Find("sound1").Get<AudioSource>().PlayCount + host.Find("sound2").Get<AudioSource>().PlayCount;

        Press(host, 2);

        Assert.Equal(1, preferences.Saved["fixture"]);
        Assert.Equal(1, host.Find("Completion Sound").Get<AudioSource>().PlayCount);
        Assert.Equal(1, host.Find("sparkle").Get<ParticleSystem>().PlayCount);
        Assert.True(host.Find("next").Get<TkButton>().Enabled);
        Assert.True(host.Find("next").Get<MeshRenderer>().Enabled);
        Assert.Equal("second network show interstitial", host.Ads.Calls[^1]);
        Assert.Equal(rewardsBefore + 1, host.Find("sound1").Get<AudioSource>().PlayCount + host.Find("sound2").Get<AudioSource>().PlayCount);
        Assert.True(host.Find("thankyou").Get<MeshRenderer>().Enabled);
        // Brackets the five seconds: still shown at 4.9 s, gone at 5.1 s.
        host.RunFor(4.9);
        Assert.True(host.Find("thankyou").Get<MeshRenderer>().Enabled);
        host.RunFor(0.2);
        Assert.False(host.Find("thankyou").Get<MeshRenderer>().Enabled);
    }

    [Fact]
    public void Leaving_within_three_seconds_of_a_timed_finish_leaves_the_flag_unwritten()
    {
        var preferences = new MemoryPreferenceStore();
        using GameHost host = Lobby.Variant<TimedFixture>(preferences: preferences, copies: 2);
        host.Step();
        Press(host, 1);
        // Stops short of the three seconds, so the write is still pending when the scene is left.
        host.RunFor(2.8);

        host.Tap(host.Find("back"));
        // Runs to 7.8 s after the press, well past the time of the write, so a write that outlived
        // its scene would show up.
        host.RunFor(5);

        Assert.Equal(1, host.Scene.BuildIndex);
        Assert.False(preferences.HasKey("fixture"));
    }

    [Fact]
    public void A_timed_finish_writes_the_flag_three_seconds_after_the_press()
    {
        var preferences = new MemoryPreferenceStore();
        using GameHost host = Lobby.Variant<TimedFixture>(preferences: preferences);
        host.Step();
        Press(host, 1);

        // No key at 2.9 s and the value 1 at 3.1 s place the write between the two.
        host.RunFor(2.9);
        Assert.False(preferences.HasKey("fixture"));
        host.RunFor(0.2);
        Assert.Equal(1, preferences.GetInt("fixture"));
    }
}
