/*
 * Plays makingscene1, the shower and toilet scene, and checks its stored completion flag, its
 * curtain step and how its germs burst. Some tests let a ScriptedPlayer make the moves until
 * "bathroom" is stored as 1; the others press, move and step by hand so that they can count frames
 * or stop at one event. Where a test needs a scene that is built differently,
 * MakingContent.Variant edits the scene's JSON before it opens.
 */
using System.Numerics;
using CleanAndCook.Game.cleaning.home;
using CleanAndCook.Game.core.drag;
using CleanAndCook.Game.Tests.making;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Tweens;
using CleanAndCook.Play.Moves;
using CleanAndCook.Play.Player;

namespace CleanAndCook.Game.Tests.cleaning.home;

public class ShowerToiletTests
{
    [Fact]
    public void The_scripted_player_cleans_the_shower_and_toilet_alone_and_bathroom_is_stored()
    {
        var preferences = new MemoryPreferenceStore();
        using GameHost host = TestGame.Open("makingscene1", preferences);
        var player = new ScriptedPlayer(host, SceneMoves.ForGame());

        // A key not yet written reads as 0, so the player goes on until the scene stores 1 itself.
        // If the limit of 900 passes first, PlayUntil returns false and the assertion reports
        // where the player got stuck.
        bool done = player.PlayUntil(() => preferences.Saved.GetValueOrDefault("bathroom") == 1, 900);

        Assert.True(done, player.Stuck?.ToString());
        Assert.True(NextButton.Shown(host));
        Assert.True(host.Find("thankyou").Get<MeshRenderer>().Enabled);
    }

    [Fact]
    public void Step_0_readied_at_start_keeps_one_drag_and_one_pulse_when_the_curtain_opens_so_a_release_restores_its_order()
    {
        using GameHost host = TestGame.Open("makingscene1");
        // This step readies the curtain piece for the first time. Opening the curtain below
        // readies it again, which is why the test counts drags and scale tweens afterwards.
        host.Step();
        host.Tap(host.Find("handle"));
        Assert.False(host.Find("Pointer").Get<SpriteRenderer>().Enabled);
        host.Tap(host.Find("curtain button"));
        // The pointer is hidden once the handle is tapped, and this wait brings the scene to where
        // it shows again beside the curtain piece.
        host.RunFor(2.1);
        SceneObject piece = host.Find("curtainpiece1");

        Assert.Single(piece.GetAll<Drag>());
        Assert.Single(Tween.Running(piece), t => t.Kind == TweenKind.Scale);
        Assert.True(host.Find("Pointer").Get<SpriteRenderer>().Enabled);
        Assert.Equal(new Vector3(-3.46f, -2.66f, 10), host.Find("Pointer").LocalPosition, new Near());
        host.Press(piece.Position);
        // The piece is drawn at order 350 while held and must fall back to 10. A second Drag on it
        // would answer the same press and release, so the restored order depends on there being
        // just one.
        Assert.Equal(350, piece.Get<MeshRenderer>().SortingOrder);
        host.Release();
        Assert.Equal(10, piece.Get<MeshRenderer>().SortingOrder);
    }

    [Fact]
    public void Without_bowlItem15_the_flush_still_ends_and_bathroom_is_stored_15_seconds_after_the_water_lands()
    {
        var preferences = new MemoryPreferenceStore();
        using GameHost host = MakingContent.Variant("makingscene1", scene => MakingContent.Object(scene, "bowlItem15")["active"] = false, preferences);
        var player = new ScriptedPlayer(host, SceneMoves.ForGame());
        // The reference is taken from the scene's own item list before play starts, so the
        // condition below can watch the object turn active and then lose its box.
        SceneObject water = host.Find("makingscene1").Get<makingscene1>().items[16];
        // Its box goes at the end of the landing frame; it stays in its pour pose until the flush starts.
        Assert.True(player.PlayUntil(() => water.ActiveSelf && !water.Has<BoxCollider>(), 900), player.Stuck?.ToString());
        double landed = host.Time;

        Assert.True(player.PlayUntil(() => preferences.Saved.GetValueOrDefault("bathroom") == 1, 60), player.Stuck?.ToString());

        // Both sides are rounded to one decimal, so the elapsed time must come to 15.0 seconds,
        // counted from the first frame in which the water has no box.
        Assert.Equal(15, host.Time - landed, 1);
        Assert.Empty(host.Console.Errors);
    }

    [Fact]
    public void Two_last_germs_bursting_on_their_168th_frame_together_end_their_group_once()
    {
        using GameHost host = MakingContent.Variant("makingscene1", scene =>
            MakingContent.Object(scene, "Matgerms")["children"]![0]!["step"] = new System.Text.Json.Nodes.JsonArray(0, 0, 0));
        // With the step between the germs zeroed, one brush position rubs mat1 and mat2 at the
        // same time, so both fade by the same amount each frame.
        SceneObject brush = MakingContent.FirstToolReady(host);
        SceneObject mat1 = host.Find("mat1");
        SceneObject mat2 = host.Find("mat2");
        host.Press(brush.Position);

        // The pointer moves by the gap between the brush's first child and mat1, because it is
        // that child, not the brush's centre, that has to lie on the germ.
        host.MoveTo(host.Input.WorldPosition() + (mat1.Position - brush.Child(0).Position));
        // The move above counts as frame 1, so this loop adds 166 more and ends on frame 167, the
        // last one in which the germs still exist.
        for (int frame = 2; frame <= 167; frame++)
        {
            host.Step();
        }
        Assert.False(mat1.IsDestroyed);
        host.Step();
        Assert.True(mat1.IsDestroyed && mat2.IsDestroyed);
        host.RunFor(1.5);

        // One group end logs count 7 and hands over from brush to brush2. If each germ ended the
        // group for itself, count 8 would follow and brush3 would be readied too early.
        Assert.Single(host.Console.Lines, "inside update count7");
        Assert.DoesNotContain("inside update count8", host.Console.Lines);
        Assert.False(brush.ActiveSelf);
        Assert.True(host.Find("brush2").Has<Drag>());
        Assert.False(host.Find("brush3").Has<Drag>());
    }

    [Fact]
    public void A_germ_without_its_hint_stops_its_burst_before_the_show_and_stays()
    {
        // Where a cleaning scene's germ bursts without a hint, the shower room's looks the hint up before the show. The
        // loader refuses a scene without it, so the hint is switched off once the scene plays.
        using GameHost host = MakingContent.Variant("makingscene1", _ => { });
        host.Find("mat1germ").SetActive(false);
        SceneObject brush = MakingContent.FirstToolReady(host);
        SceneObject mat1 = host.Find("mat1");
        ParticleSystem burst = host.Find("completegerm").Get<ParticleSystem>();
        AudioSource sound = host.Find("germsound").Get<AudioSource>();
        host.Press(brush.Position);
        host.MoveTo(host.Input.WorldPosition() + (mat1.Position - brush.Child(0).Position));

        // The error comes out of the running frame, so RunUntil throws before its condition is met
        // or its limit of 5 runs out.
        GameErrorException error = Assert.Throws<GameErrorException>(() => host.RunUntil(() => mat1.IsDestroyed, 5));

        Assert.Contains("mat1germ", error.Message, StringComparison.Ordinal);
        // This line shows that the germ had reached its burst when the lookup failed, so the error
        // does not come from an earlier stage.
        Assert.Contains("obj comingmat1", host.Console.Lines);
        // It tries again in the next frame, as faded as before.
        Assert.Throws<GameErrorException>(host.Step);
        Assert.False(mat1.IsDestroyed);
        // Particles and sound both come after the hint lookup, so neither has started even after
        // two failed attempts.
        Assert.Equal(0, burst.PlayCount);
        Assert.False(sound.IsPlaying);
    }
}
