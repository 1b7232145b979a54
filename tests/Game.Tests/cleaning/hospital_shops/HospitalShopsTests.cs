/*
 * Checks timed reveals, the first litter and a shared completion flag in the operating theatre,
 * boutique and reception scenes. The theatre test starts from a helper that plays everything
 * before its second button, then measures delays by reading the state just before and just after
 * the expected moment. The reception test carries one preference store from the played scene into
 * the area selection, which reads its ticks from it.
 */
using CleanAndCook.Platform;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Rendering;

namespace CleanAndCook.Game.Tests.cleaning.hospital_shops;

public class HospitalShopsTests
{
    /// <summary>The operating theatre up to shape button 2: seven landings, button 1, five tools.</summary>
    private static GameHost TheatreAtButton2(MemoryPreferenceStore preferences)
    {
        GameHost host = TestGame.Open("operationth", preferences);
        host.Step();
        for (int k = 1; k <= 7; k++)
        {
            Lobby.Land(host, k);
        }
        host.Tap(host.Find("BUTTON1"));
        for (int t = 1; t <= 5; t++)
        {
            // The wait comes before every clean, the first included, so each tool has time to
            // become ready after the button or the previous group.
            host.RunFor(1.1);
            Lobby.Clean(host, "tool" + t, "theatregerms" + t);
        }
        host.Step();
        return host;
    }

    [Fact]
    public void The_theatre_reveals_shows_a_child_then_removes_the_object_and_finishes_three_seconds_after_the_last_press()
    {
        var preferences = new MemoryPreferenceStore();
        using GameHost host = TheatreAtButton2(preferences);

        host.Tap(host.Find("BUTTON2"));
        Assert.True(host.Find("OBJ1open").ActiveSelf);
        host.RunFor(1.9);
        // OBJ1 is still there after 1.9 seconds and gone after 2.1, which places its removal about
        // two seconds after the tap.
        Assert.True(host.TryFind("OBJ1", out _));
        host.RunFor(0.2);
        Assert.False(host.TryFind("OBJ1", out _));

        host.Tap(host.Find("BUTTON3"));
        Assert.True(host.Find("OBJ2open").ActiveSelf);
        host.RunFor(2.9);
        // The theatre stores its completion under the key "toilet". At 2.9 seconds it is still
        // missing although OBJ2 has gone, and by 3.1 seconds it is 1.
        Assert.False(preferences.HasKey("toilet"));
        Assert.False(host.TryFind("OBJ2", out _));
        host.RunFor(0.2);
        Assert.Equal(1, preferences.Saved["toilet"]);
    }

    [Fact]
    public void The_boutique_readies_its_first_litter_after_the_reset_so_pressing_it_plays_its_tool_particle()
    {
        using GameHost host = TestGame.Open("boutique");
        host.Step();
        for (int b = 1; b <= 4; b++)
        {
            host.Tap(host.Find("BUTTON" + b));
        }

        host.Press(host.Find("litter1").Position);

        Assert.Equal(1, host.Find("empty").Get<ParticleSystem>().PlayCount);
    }

    [Fact]
    public void Finishing_the_hospital_reception_ticks_the_hotel_reception_area()
    {
        var preferences = new MemoryPreferenceStore();
        // The first host is disposed before the selection opens, so only the store links the two
        // scenes.
        using (GameHost host = TestGame.Open("reception", preferences))
        {
            Assert.True(new Play.Player.ScriptedPlayer(host).PlayUntil(() => preferences.Saved.GetValueOrDefault("reception") == 1, 600));
        }

        using GameHost selection = TestGame.Open("areaselection", preferences);
        selection.Step();

        // The "reception" key drives tick5; tick1 is read as well to show that the flag does not
        // tick another area.
        Assert.True(selection.Find("tick5").Get<MeshRenderer>().Enabled);
        Assert.False(selection.Find("tick1").Get<MeshRenderer>().Enabled);
    }
}
