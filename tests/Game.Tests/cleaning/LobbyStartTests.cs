/*
 * Checks the state of the lobby just after its first frame, before any landing. The start numbers
 * the drop targets, readies litter1, hides the next button and clears the shared tool state. From
 * then on the pointer repeats its hint from the litter to its target. Later steps find objects by
 * the names given here, so the numbering matters beyond the start.
 */
using System.Numerics;
using CleanAndCook.Game.core;
using CleanAndCook.Game.core.drag;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.Tests.cleaning;

public class LobbyStartTests
{
    /// <summary>
    /// Runs one frame, in which the scene's start does its work; the caller owns the host and must
    /// dispose it.
    /// </summary>
    private static GameHost Started()
    {
        GameHost host = TestGame.Open("hotellobby");
        host.Step();
        return host;
    }

    [Fact]
    public void The_start_names_the_targets_readies_the_first_litter_and_hides_the_next_button()
    {
        using GameHost host = Started();

        Assert.Equal([.. Enumerable.Range(1, 10).Select(i => "bowl" + i)], host.Find("POURINGColliders").Children.Select(c => c.Name));
        // Items are numbered one below their bowl, so the tenth bowl holds bowlItem9.
        Assert.Equal("bowlItem9", host.Find("bowl10").Child(0).Name);
        Assert.True(host.Find("litter1").Get<BoxCollider>().Enabled);
        Assert.True(host.Find("litter1").Has<Drag>());
        Assert.Contains(Tween.Running(host.Find("litter1")), t => t.Kind == TweenKind.Scale && t.Loop == LoopType.PingPong);
        Assert.False(host.Find("next").Get<TkButton>().Enabled);
        Assert.False(host.Find("next").Get<MeshRenderer>().Enabled);
        Assert.Contains("rewarded load " + host.Settings.RewardedUnitId, host.Ads.Calls);
        Assert.Contains("start pouring object coun0", host.Console.Lines);
    }

    [Fact]
    public void The_start_reset_clears_the_shared_state_the_first_litter_wrote()
    {
        using GameHost host = Started();
        GameManager state = GameManager.Instance;

        // Readying litter1 writes the shared state, and the reset in the same start clears it
        // again, so the fields are blank although a litter is ready.
        Assert.Equal(("", 0, "", "", false), (state.ToolName, state.loopCounter, state.toolParticle, state.germString, state.ifGermsPresent));
        host.Press(host.Find("litter1").Position);
        // A press shows germ points only for a tool with germs; a litter leaves them hidden.
        Assert.False(host.Find("germPoint1").Get<MeshRenderer>().Enabled);
        Assert.Equal(1, host.Find("itempicksound").Get<AudioSource>().PlayCount);
    }

    [Fact]
    public void The_pointer_waits_glides_from_beside_the_litter_to_its_target_and_jumps_back()
    {
        using GameHost host = Started();
        SceneObject pointer = host.Find("Pointer");
        var near = new Near(0.02f);
        Vector3 start = host.Find("litter1").Position + new Vector3(-0.2f, -0.3f, 0) with { Z = 10 };
        Vector3 end = host.Find("bowl1").Position with { Z = 10 };

        Assert.True(pointer.Get<SpriteRenderer>().Enabled);
        Assert.Equal(start, pointer.Position, near);
        host.RunFor(0.35);
        Assert.Equal(start, pointer.Position, near);
        host.RunFor(0.65);
        // Halfway at 1.0 second and at the end at 1.6, so an even glide lasts 1.2 seconds and
        // begins at 0.4, just after the check at 0.35.
        Assert.Equal(Vector3.Lerp(start, end, 0.5f), pointer.Position, near);
        host.RunFor(0.6);
        Assert.Equal(end, pointer.Position, near);
        host.RunFor(0.1);
        // Back at the start 0.1 seconds later, which is a jump, as a glide back would still be
        // under way.
        Assert.Equal(start, pointer.Position, near);
    }
}
