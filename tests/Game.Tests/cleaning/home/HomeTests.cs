/*
 * Plays the openings of three scenes in a simulated game host and checks what the first press or
 * the landings leave behind. Each test steps the scene once after opening it, then taps, presses
 * or lands in the order the scene needs. The two litter tests differ in whether a shape button
 * comes before litter1, and both read the outcome from the play count of the particle system on
 * "empty".
 */
using CleanAndCook.Platform;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Rendering;

namespace CleanAndCook.Game.Tests.cleaning.home;

public class HomeTests
{
    private static int ToolParticlePlays(GameHost host) => host.Find("empty").Get<ParticleSystem>().PlayCount;

    [Fact]
    public void A_scene_opening_on_a_shape_button_readies_its_first_litter_after_the_reset_so_the_litter_plays_its_tool_particle()
    {
        using GameHost host = TestGame.Open("gardenscene");
        host.Step();
        Assert.False(host.Find("litter1").Get<BoxCollider>().Enabled);

        host.Tap(host.Find("BUTTON1"));
        host.Press(host.Find("litter1").Position);

        Assert.Equal(1, ToolParticlePlays(host));
        host.Release();
        Assert.False(host.Find("empty").Get<ParticleSystem>().IsPlaying);
    }

    [Fact]
    public void A_scene_opening_on_its_first_litter_has_cleared_what_it_wrote_so_the_litter_plays_nothing()
    {
        using GameHost host = TestGame.Open("lounge");
        host.Step();

        host.Press(host.Find("litter1").Position);

        Assert.Equal(0, ToolParticlePlays(host));
    }

    [Fact]
    public void The_door_shows_bowl_items_only_for_its_first_three_landings_but_logs_every_one()
    {
        using GameHost host = TestGame.Open("doorscene");
        host.Step();
        host.Tap(host.Find("BUTTON1"));
        host.Tap(host.Find("BUTTON2"));

        for (int k = 1; k <= 5; k++)
        {
            Lobby.Land(host, k);
        }

        // Landing k shows bowlItem(k-1), so landings 1 to 3 enable items 0 to 2, while "counter
        // bowl4" can only come from a landing after the third.
        Assert.Equal([true, true, true, false, false], Enumerable.Range(0, 5).Select(i => host.Find("bowlItem" + i).Get<MeshRenderer>().Enabled));
        Assert.Contains("counter bowl4", host.Console.Lines);
    }
}
