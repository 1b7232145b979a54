/*
 * Plays parts of three hotel scenes by touch and checks what sets each apart from the lobby: when
 * rewards sound, what ends the scene, and where the dustbin moves. Litter must land in number
 * order, because one landing readies the next piece, and tools are cleaned with only after the
 * last landing. The shared Lobby helpers make the landings and the cleaning.
 */
using System.Numerics;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Game.Tests.cleaning;

public class HotelTests
{
    /// <summary>
    /// Adds both sounds up, so a reward counts whichever of the two played.
    /// </summary>
    private static int Rewards(GameHost host) =>
        host.Find("sound1").Get<AudioSource>().PlayCount + host.Find("sound2").Get<AudioSource>().PlayCount;

    [Fact]
    public void The_elevator_rewards_its_third_landing_and_each_press_including_the_one_that_readies_the_first_tool()
    {
        using GameHost host = TestGame.Open("hotelelevator");
        host.Step();
        for (int k = 1; k <= 3; k++)
        {
            Lobby.Land(host, k);
        }
        Assert.Equal(3, Rewards(host));
        Assert.True(host.Find("BUTTON1").Get<TkButton>().Enabled);

        for (int b = 1; b <= 3; b++)
        {
            host.Tap(host.Find("BUTTON" + b));
            // Three landings have given 3 rewards, so the presses bring the sum to 4, 5 and 6; the
            // last press also readies tool1.
            Assert.Equal(3 + b, Rewards(host));
        }

        Assert.True(host.Find("tool1").Get<BoxCollider>().Enabled);
        Assert.Contains("count in startcleaning3", host.Console.Lines);
    }

    [Fact]
    public void The_reception_finishes_at_its_fifth_group_end_without_any_shape_button()
    {
        var preferences = new MemoryPreferenceStore();
        using GameHost host = TestGame.Open("hotelrecption", preferences);
        host.Step();
        for (int k = 1; k <= 11; k++)
        {
            Lobby.Land(host, k);
        }
        for (int t = 1; t <= 5; t++)
        {
            // Gives the next tool time to slide in, since Clean presses it where it stands at that
            // moment.
            host.RunFor(1.1);
            // Checked before each of the five groups, so only the end of the fifth can have
            // written the key.
            Assert.False(preferences.HasKey("reception"));
            Lobby.Clean(host, "tool" + t, "receptiongerms" + t);
        }

        Assert.Equal(1, preferences.Saved["reception"]);
        Assert.DoesNotContain(host.Console.Lines, l => l.StartsWith("button pressed number", StringComparison.Ordinal));
    }

    [Fact]
    public void The_swimming_pool_dustbin_moves_on_y_at_the_start_and_on_x_at_the_thirteenth_landing()
    {
        using GameHost host = TestGame.Open("hotelswimming");
        SceneObject bin = host.Find("dustbin");
        Vector3 from = bin.LocalPosition;
        host.RunFor(1.5);
        // Only Y has changed here; X and Z still equal the place noted before the first frame.
        Assert.Equal(new Vector3(from.X, 11.7355f, from.Z), bin.LocalPosition, new Near());

        for (int k = 1; k <= 13; k++)
        {
            Lobby.Land(host, k);
        }
        host.RunFor(1.5);

        // X moves now while Y keeps the value of the first move, so the second move must not put
        // the bin back.
        Assert.Equal(new Vector3(21.48f, 11.7355f, from.Z), bin.LocalPosition, new Near());
    }
}
