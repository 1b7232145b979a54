/*
 * Follows litter from the touch that drops it on its target to the readying of what comes next. A
 * landing spans two frames: the overlapping frame takes the object out of play, and the
 * after-landing sequence then shows the bowl item, raises the counter and readies the next object.
 * The tests check that order through components, console lines and the shared GameManager state.
 * Two variants of the lobby put special steps into the landing rows.
 */
using CleanAndCook.Game.core;
using CleanAndCook.Game.core.drag;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;

namespace CleanAndCook.Game.Tests.cleaning;

public class LandingTests
{
    [Fact]
    public void The_litter_lands_in_the_first_overlapping_frame_and_its_bowl_item_shows_one_frame_later()
    {
        using GameHost host = TestGame.Open("hotellobby");
        host.Step();
        SceneObject litter = host.Find("litter1");

        host.Press(litter.Position);
        // The move runs the frame in which the litter first overlaps its target, so the checks
        // below see the landing before the after-landing sequence.
        host.MoveTo(host.Find("bowl1").Position);

        Assert.False(host.Find("Pointer").Get<SpriteRenderer>().Enabled);
        // Drag and collider are removed, not switched off, so the landed litter can't be picked up
        // again while it is still visible.
        Assert.False(litter.Has<Drag>());
        Assert.False(litter.Has<BoxCollider>());
        Assert.Equal(150, litter.Get<MeshRenderer>().SortingOrder);
        Assert.True(host.Scene.Roots.Single(o => o.Name == "dustbin").Child(0).ActiveSelf);
        Assert.False(host.Find("bowlItem0").Get<MeshRenderer>().Enabled);
        Assert.True(litter.ActiveSelf);

        host.Step();

        // Bowl items count from 0 and litter from 1, so litter1 shows bowlItem0.
        Assert.True(host.Find("bowlItem0").Get<MeshRenderer>().Enabled);
        Assert.False(litter.ActiveSelf);
        Assert.True(host.Find("bigsparkle").ActiveSelf);
        Assert.Equal(1, host.Find("sound1").Get<AudioSource>().PlayCount + host.Find("sound2").Get<AudioSource>().PlayCount);
        // Starts at the first matching line and takes five, so both the order and the absence of
        // other lines between them are checked.
        Assert.Equal(["before count0", "counter bowl10", "counter bowl0", "inside update count1", "start pouring object coun1"],
            host.Console.Lines.SkipWhile(l => l != "before count0").Take(5));
    }

    [Fact]
    public void A_landing_without_a_row_readies_the_next_litter_towards_the_next_target()
    {
        using GameHost host = TestGame.Open("hotellobby");
        host.Step();

        Lobby.Land(host, 1);

        Assert.True(host.Find("litter2").Has<Drag>());
        Assert.Equal("litter2", GameManager.Instance.ToolName);
        // The counter is 1 after the first landing, and a litter, unlike a tool, is readied with
        // no germs and the particle name "empty".
        Assert.Equal((1, false, "empty"), (GameManager.Instance.loopCounter, GameManager.Instance.ifGermsPresent, GameManager.Instance.toolParticle));
        Lobby.Land(host, 2);
        Assert.True(host.Find("bowlItem1").Get<MeshRenderer>().Enabled);
    }

    [Fact]
    public void A_released_litter_that_missed_goes_back_and_stays_current()
    {
        using GameHost host = TestGame.Open("hotellobby");
        host.Step();
        SceneObject litter = host.Find("litter1");
        var from = litter.Position;

        host.Press(from);
        // Lifts the litter 2.5 units to a place where no target catches it, so the release counts
        // as a miss.
        host.MoveTo(from + new System.Numerics.Vector3(0, 2.5f, 0));
        host.Release();

        Assert.Equal(from, litter.Position, new Near());
        // A full landing from the same place proves that the missed litter can still be dragged.
        Lobby.Land(host, 1);
        Assert.False(litter.ActiveSelf);
    }

    [Fact]
    public void The_ninth_landing_moves_the_dustbin_and_the_tenth_readies_the_first_tool()
    {
        using GameHost host = TestGame.Open("hotellobby");
        host.Step();

        for (int k = 1; k <= 9; k++)
        {
            Lobby.Land(host, k);
        }
        // Lets the dustbin finish its move before its X is read and before the tenth litter is
        // dropped.
        host.RunFor(1.5);
        Assert.Equal(33.79f, host.Scene.Roots.Single(o => o.Name == "dustbin").LocalPosition.X, 3);
        Lobby.Land(host, 10);
        // The tool slides in after it is readied, so its final X can be read only after this wait.
        host.RunFor(1.1);

        Assert.Equal(31.55f, host.Find("tool1").LocalPosition.X, 3);
        Assert.Equal(("tool1", 3, true), (GameManager.Instance.ToolName, GameManager.Instance.loopCounter, GameManager.Instance.ifGermsPresent));
        // Readying a tool hangs the germ points under the germs of its group, the first point
        // under the first germ.
        Assert.Same(host.Find("lobbygerms1").Child(0), host.Find("germPoint1").Parent);
        Assert.Contains("claning tool couterr1", host.Console.Lines);
        Assert.Contains("germs stringlobbygerms1", host.Console.Lines);
    }

    /// <summary>
    /// The special row stands at counter 1, which is the second landing: the first passes as usual
    /// and raises the counter from 0 to 1.
    /// </summary>
    [Fact]
    public void A_special_landing_replaces_the_after_landing_sequence_at_its_counter_only()
    {
        using GameHost host = Lobby.Variant<SpecialLandingFixture>();
        host.Step();
        Lobby.Land(host, 1);
        Assert.Contains("inside update count1", host.Console.Lines);
        SceneObject litter = host.Find("litter2");

        host.Press(litter.Position);
        host.MoveTo(host.Find("bowl2").Position);
        host.Step();

        // The special step logs the counter, still 1, and starts the usual sequence with a delay
        // of 1 second. Until then the counter doesn't rise and the litter stays visible.
        Assert.Contains("pose1", host.Console.Lines);
        Assert.DoesNotContain("before count1", host.Console.Lines);
        Assert.True(litter.ActiveSelf);
        host.RunFor(1.0);
        Assert.Contains("inside update count2", host.Console.Lines);
        Assert.False(litter.ActiveSelf);
    }

    [Fact]
    public void A_row_naming_another_scene_s_special_step_is_an_error_that_names_both()
    {
        using GameHost host = Lobby.Variant<ForeignStepFixture>();
        host.Step();

        // The row calls a step typed for hotellobby while ForeignStepFixture is the running
        // controller. The host is set to fail on errors, so the exception reaches the test.
        GameErrorException error = Assert.Throws<GameErrorException>(() => Lobby.Land(host, 1));

        Assert.Contains("ForeignStepFixture", error.Message, StringComparison.Ordinal);
        Assert.Contains("hotellobby", error.Message, StringComparison.Ordinal);
    }
}
