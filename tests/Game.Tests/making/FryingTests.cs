/*
 * Checks the frying scene's timed sequence, and that leaving a making scene halfway stops what it
 * had under way. The first test sets the chosen hot dog in GameManager.Instance and samples flip,
 * tilt, picture and next button at fixed times. The second goes back in mid-sequence and lets
 * enough time pass for leftovers to show themselves.
 */
using System.Numerics;
using CleanAndCook.Game.core;
using CleanAndCook.Game.making;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Game.Tests.making;

public class FryingTests
{
    [Theory]
    [InlineData(3, "uncooked (3)", "cooked (3)")]
    [InlineData(0, null, null)]
    public void The_hot_dog_flips_every_three_seconds_turns_cooked_at_12_and_the_next_button_shows_at_18(
        int chosen, string? uncooked, string? cooked)
    {
        using GameHost host = TestGame.Open("doughmaking");
        // The choice has to be set before the first step, after which the hot dog already has its
        // picture. A choice of 0 leaves it without one, so the path stays null throughout.
        GameManager.Instance.selectedHotdog = chosen;
        host.Step();
        SpriteRenderer hotdog = host.Find("hotdog").Get<SpriteRenderer>();
        Assert.Equal(uncooked, hotdog.Sprite?.Path);

        var seen = new List<(float Flip, float Tilt, string? Picture, bool Next)>();
        foreach (double at in (double[])[2.9, 3.05, 6.05, 9.05, 11.95, 12.05, 15.05, 17.95])
        {
            // The listed times are absolute, and subtracting host.Time turns each into the
            // remaining wait, so overshoot does not add up.
            host.RunFor(at - host.Time);
            seen.Add((hotdog.Object.LocalScale.Y, host.Find("pan").LocalEulerAngles.Z, hotdog.Sprite?.Path, host.Find("next").Get<TkButton>().Enabled));
        }

        // Flip and tilt change together at 3, 6, 9, 12 and 15 s, the tilt being -6 when the flip
        // is -1 and 6 when it is 1. The picture changes with the flip at 12, between the samples
        // at 11.95 and 12.05.
        Assert.Equal(
        [
            (1f, 0f, uncooked, false), (-1f, -6f, uncooked, false), (1f, 6f, uncooked, false), (-1f, -6f, uncooked, false),
            (-1f, -6f, uncooked, false), (1f, 6f, cooked, false), (-1f, -6f, cooked, false), (-1f, -6f, cooked, false),
        ], seen);
        Assert.True(host.TryFind("Flame", out _));
        host.RunFor(0.1);
        Assert.True(host.Find("next").Get<TkButton>().Enabled);
        Assert.True(host.Find("next").Get<MeshRenderer>().Enabled);
        Assert.False(host.TryFind("Flame", out _));
        Assert.False(host.Find("hotdog (1)").Get<SpriteRenderer>().Enabled);
        Assert.Equal(1, host.Find("sparkle").Get<ParticleSystem>().PlayCount);
        Assert.Equal((1f, 6f), (hotdog.Object.LocalScale.Y, host.Find("pan").LocalEulerAngles.Z));
    }

    [Theory]
    [InlineData("making-frying", 3, 5.0, "scene4", 1)]
    [InlineData("making-cooking", 4, 1.0, "makingscene3", 0)]
    public void Back_in_the_middle_of_a_scenes_sequence_opens_its_back_scene_and_nothing_of_it_runs_later(
        string build, int scene, double after, string opened, int clicks)
    {
        using GameHost host = TestGame.OpenBuild(build, firstScene: scene);
        host.RunFor(after);
        // The sound source is fetched before going back, because afterwards the scene's roots are
        // those of the opened scene.
        AudioSource click = host.Scene.Roots.First(r => r.Has<MakingScene>()).Get<AudioSource>();

        host.Tap(host.Find("back"));
        // Twenty seconds outlasts the 18-second frying sequence as well as the pan's slide, so a
        // surviving step would have run by now.
        host.RunFor(20);

        Assert.Equal(opened, host.Scene.Name);
        Assert.Equal(clicks, click.PlayCount);
        Assert.Empty(host.Console.Errors);
        // The pan's slide, had it outlived its scene, would have found this scene's bowl.
        if (host.TryFind("bowl", out SceneObject? bowl))
        {
            Assert.Equal(new Vector3(15.35f, -1.85f, 0), bowl.Position, new Near());
        }
    }
}
