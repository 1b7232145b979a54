/*
 * Plays the makingScript scene: choosing a hot dog in a dialog, dragging four ingredients into the
 * bowl, and working a switch and a water tap. The choice goes into
 * GameManager.Instance.selectedHotdog, from where the frying scene picks its picture, so one test
 * loads both scenes in a single host. Most steps are tapped or dragged as a player would, while
 * some choices are sent straight to the controller to reach moments or values that the dialog does
 * not offer. Timed steps are checked shortly before and after they are due.
 */
using CleanAndCook.Game.core;
using CleanAndCook.Game.core.drag;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.Tests.making;

public class HotDogTests
{
    /// <summary>
    /// Leaves the item held over the bowl, so the caller can read the effect of the landing itself
    /// and must call Release before the next item.
    /// </summary>
    private static void Land(GameHost host, int i)
    {
        host.Press(host.Find("item" + i).Position);
        host.MoveTo(host.Find("bowl").Position);
    }

    private static string? Fill(GameHost host) => host.Find("hotdogFill").Get<SpriteRenderer>().Sprite?.Path;

    [Fact]
    public void At_start_the_first_object_can_be_dragged_without_pulse_or_hint_and_the_dialog_moves_in_after_half_a_second()
    {
        using GameHost host = MachineKit.Open("makingScript");
        SceneObject first = host.Find("item0");

        Assert.True(first.Has<Drag>());
        Assert.DoesNotContain(Tween.Running(first), t => t.Kind == TweenKind.Scale);
        Assert.False(host.SpriteOn("Pointer"));
        Assert.True(host.SpriteOn("bottle1"));
        Assert.False(host.NextShown());
        float y = host.Find("hotdog Diag").Position.Y;
        // The dialog has not moved at 0.45 s and has reached its place by 1.65 s, so other tests
        // wait 1.6 s before tapping a choice.
        host.RunFor(0.45);
        Assert.Equal(y, host.Find("hotdog Diag").Position.Y);
        host.RunFor(1.2);
        Assert.Equal(-0.27f, host.Find("hotdog Diag").Position.Y, 3);
    }

    /// <summary>
    /// The picture name is the choice followed by a letter that runs from d down to a, one per
    /// landing: choice 3 gives 3d, 3c, 3b, 3a. Making no choice uses the prefix 0.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "3d", "3c", "3b", "3a" })]
    [InlineData(0, new[] { "0d", "0c", "0b", "0a" })]
    public void Each_landing_fills_the_hot_dog_with_the_picture_of_the_choice_and_the_fourth_shows_next(int choice, string[] fills)
    {
        using GameHost host = MachineKit.Open("makingScript");
        host.RunFor(1.6);
        if (choice > 0)
        {
            host.Tap("hotdog" + choice);
        }

        var seen = new List<string?>();
        for (int i = 0; i < 4; i++)
        {
            Assert.False(host.NextShown());
            Land(host, i);
            seen.Add(Fill(host));
            Assert.True(host.SpriteOn("hotdogFill"));
            Assert.Equal(6, host.Find("bowlItem" + i).Get<MeshRenderer>().SortingOrder);
            host.Release();
            // The extra frame after the release lets the after-landing sequence run before the
            // next item is picked up.
            host.Step();
        }

        Assert.Equal(fills, seen);
        Assert.True(host.NextShown());
        Assert.Equal(-20, host.Find("saltParticle").Get<ParticleRenderer>().SortingOrder);
        // Kept at the landing, each object is hidden by the after-landing sequence of the next frame.
        Assert.All(Enumerable.Range(0, 4), i => Assert.False(host.Find("road").Child(i).ActiveSelf));
    }

    [Fact]
    public void A_choice_shows_its_picture_is_rewarded_removes_the_dialog_and_is_kept_for_the_frying_scene()
    {
        using GameHost host = MachineKit.Open("makingScript");
        host.RunFor(1.6);

        host.Tap("hotdog2");

        Assert.Equal("making/hotdog2", host.Find("hotdogspr").Get<SpriteRenderer>().Sprite?.Path);
        Assert.Equal(1, host.Rewards());
        Assert.False(host.TryFind("hotdog Diag", out _));
        Assert.False(host.TryFind("hotdog1", out _));
        Assert.Equal(2, GameManager.Instance.selectedHotdog);
    }

    [Fact]
    public void The_frying_scene_opened_after_the_choice_fries_the_chosen_hot_dog()
    {
        // Both scenes share one build and one host, the making scene at index 0 and the frying
        // scene at index 1, so the choice has to survive the scene change.
        var build = new GameBuild("hot dog then frying", [TestGame.Content.Scene("makingScript"), TestGame.Content.Scene("doughmaking")]);
        using var host = new GameHost(build, TestGame.Content.HostOptions(new MemoryPreferenceStore(), failOnError: true));
        host.RunFor(1.6);
        host.Tap("hotdog2");

        host.LoadScene(1);
        host.Step();
        host.Step();

        Assert.Equal("doughmaking", host.Scene.Name);
        Assert.Equal("uncooked (2)", host.Find("hotdog").Get<SpriteRenderer>().Sprite?.Path);
    }

    [Fact]
    public void A_choice_made_while_the_dialog_glides_in_ends_its_glide_quietly()
    {
        using GameHost host = MachineKit.Open("makingScript");
        // At this point the dialog is still in its opening half-second wait with the glide
        // pending. The two seconds after the choice cover the whole time the glide would have
        // taken.
        host.RunFor(0.3);
        SceneObject dialog = host.Find("hotdog Diag");

        host.Find("controller").SendMessage("hotdogselection", 1);
        host.RunFor(2);

        Assert.True(dialog.IsDestroyed);
        // Destroying the dialog must also end its tweens, since one left running would go on to
        // act on a destroyed object.
        Assert.Empty(Tween.Running(dialog));
        Assert.Empty(host.Console.Errors);
        Assert.Equal(1, GameManager.Instance.selectedHotdog);
    }

    [Fact]
    public void A_choice_the_dialog_has_no_picture_for_is_refused_by_name_and_changes_nothing()
    {
        // This host is made without failOnError, because the refusal is expected as a logged error
        // that the test then reads.
        using var host = new GameHost(TestGame.Content.OneSceneBuild("makingScript"),
            TestGame.Content.HostOptions(new MemoryPreferenceStore()));
        host.Step();

        // 4 is just above the accepted range of 1 to 3. It must be refused before anything
        // changes: the dialog stays, the stored choice stays 0 and no reward is given.
        host.Find("controller").SendMessage("hotdogselection", 4);
        host.Step();

        string error = Assert.Single(host.Console.Errors);
        Assert.Contains("Expected a hot-dog choice from 1 to 3, found 4.", error);
        Assert.True(host.TryFind("hotdog Diag", out _));
        Assert.Equal(0, GameManager.Instance.selectedHotdog);
        Assert.Equal(0, host.Rewards());
    }

    [Fact]
    public void The_switch_hides_its_marker_and_makes_the_first_machine_button_pressable_10_s_later()
    {
        using GameHost host = MachineKit.Open("makingScript");

        host.Tap("switch");
        Assert.False(host.TryFind("switchpointer", out _));
        Assert.True(host.Find("machine").Get<Animator>().Enabled);
        // The button is still closed at 9.9 s and open at 10.05 s after the switch was tapped.
        host.RunFor(9.9);
        Assert.False(host.Pressable("btn1"));
        host.RunFor(0.15);

        Assert.True(host.Pressable("btn1"));
        Assert.Equal(1, host.EnableLines());
        host.AssertPointerGlides(4.08f, -0.25f, 4.08f, -0.73f);
    }

    [Fact]
    public void The_tap_runs_water_for_8_s_then_a_clock_for_8_s_while_the_bob_sways_and_then_shows_next()
    {
        using GameHost host = MachineKit.Open("makingScript");
        SceneObject bob = host.Find("bg (7)");
        float x = bob.Position.X;

        host.Tap("bg (9)");
        Assert.False(host.SpriteOn("Pointer (2)"));
        Assert.False(host.Pressable("bg (9)"));
        Assert.True(host.Playing("water"));
        // Counted from the tap, water still runs at 7.9 s. By 8.1 s it has stopped, the clock has
        // taken over and the tap object can no longer be found.
        host.RunFor(7.9);
        Assert.False(host.SpriteOn("clocksound"));
        Assert.Equal(x, bob.Position.X);
        host.RunFor(0.2);
        Assert.True(host.SpriteOn("clocksound"));
        Assert.False(host.TryFind("bg (9)", out _));
        Assert.False(host.Playing("water"));
        Assert.Equal(-5f, host.Find("bg (10)").LocalPosition.Y, 3);
        host.RunFor(1);
        Assert.NotEqual(x, bob.Position.X);
        Assert.False(host.NextShown());
        // Read while the clock runs, so the one extra reward found later belongs to the end of the
        // clock.
        int rewards = host.Rewards();
        // This brings the time to 16 s after the tap: eight seconds of water and eight of clock.
        host.RunFor(6.9);

        Assert.True(host.NextShown());
        Assert.False(host.SpriteOn("clocksound"));
        Assert.Equal(rewards + 1, host.Rewards());
        Assert.Equal(0.91f, host.Find("bg (11)").LocalScale.X, 3);
        // Two readings a second apart must match, which shows that the bob stops swaying when the
        // clock ends.
        float stopped = bob.Position.X;
        host.RunFor(1);
        Assert.Equal(stopped, bob.Position.X);
    }
}
