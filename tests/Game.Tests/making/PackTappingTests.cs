/*
 * Checks the packs that are dragged into the bowl and then tapped open, in two scenes that share
 * the object names road, bowl and bowlItemN. Each test opens a scene, lands the road's children in
 * index order and taps the bowl item that stands for the pack. The tests then read the tap spots,
 * the rewards, the next button and whether the following road object has become ready. The order
 * matters, because in scene65 object 2 is not ready until the first pack is open, nor object 4
 * until the second is.
 */
using CleanAndCook.Game.core.drag;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.Tests.making;

public class PackTappingTests
{
    /// <summary>Drags step object <paramref name="i"/> onto the bowl, where it lands while held, and lets the after-landing sequence run.</summary>
    private static void Land(GameHost host, int i)
    {
        host.Press(host.Find("road").Child(i).Position);
        host.MoveTo(host.Find("bowl").Position);
        host.Release();
        host.Step();
    }

    /// <summary>
    /// Ready means active, draggable and pulsing: an object that is merely visible does not count,
    /// since a ping-pong scale tween must also be running on it.
    /// </summary>
    private static bool Ready(GameHost host, int i)
    {
        SceneObject item = host.Find("road").Child(i);
        return item.ActiveSelf && item.Has<Drag>() && Tween.Running(item).Any(t => t.Kind == TweenKind.Scale && t.Loop == LoopType.PingPong);
    }

    /// <summary>
    /// Returns every spot that is on, so comparing the result with a single name also proves the
    /// other three are off.
    /// </summary>
    private static string[] SpotsShown(GameHost host) =>
        [.. Enumerable.Range(1, 4).Select(n => "point" + n).Where(host.SpriteOn)];

    [Theory]
    [InlineData("scene65", new[] { "pack11", "pack12", "pack13", "pack14" }, true)]
    [InlineData("scene75", new[] { "pack2_03", "pack3_03", "pack4_03", "pack5_03" }, false)]
    public void Each_tap_changes_the_pack_and_moves_the_tap_spot_and_the_fourth_opens_it(string scene, string[] sprites, bool firstTapHidesPartner)
    {
        using GameHost host = MachineKit.Open(scene);
        Land(host, 0);
        Land(host, 1);
        if (scene == "scene75")
        {
            // Nothing on this road makes the pack tappable; its content could, as the first scene's road does.
            Assert.True(Ready(host, 2));
            host.Find("bowlItem0").Get<TkButton>().Enabled = true;
        }
        else
        {
            Assert.False(Ready(host, 2));
            Assert.Equal(["point1"], SpotsShown(host));
            Assert.False(host.SpriteOn("Pointer"));
        }
        // Read after both landings, so that the check at the end counts the rewards of the four
        // taps alone.
        int rewards = host.Rewards();

        for (int tap = 1; tap <= 3; tap++)
        {
            host.Tap("bowlItem0");
            Assert.Equal(sprites[tap - 1], host.Find("bowlItem0").Get<TkSprite>().SpriteName);
            // The spot runs one ahead of the taps: tap 1 shows point2 and tap 3 shows point4,
            // where the opening tap falls.
            Assert.Equal(["point" + (tap + 1)], SpotsShown(host));
            // In scene65 the partner's mesh goes off with the first tap and stays off; in scene75
            // it stays on through all three.
            Assert.Equal(!firstTapHidesPartner, host.MeshOn("bowlItem1"));
        }
        host.Tap("bowlItem0");

        // The opening tap takes both halves of the pack out of the scene, not just out of sight.
        Assert.False(host.TryFind("bowlItem0", out _));
        Assert.False(host.TryFind("bowlItem1", out _));
        Assert.Empty(SpotsShown(host));
        Assert.True(host.SpriteOn("soap1"));
        Assert.True(host.SpriteOn("Pointer"));
        Assert.True(Ready(host, 2));
        Assert.Equal(rewards + 1, host.Rewards());
        Assert.False(host.NextShown());
    }

    [Fact]
    public void The_second_pack_opens_from_the_first_tap_spot_again_shows_next_and_rewards_twice_at_once()
    {
        using GameHost host = MachineKit.Open("scene65");
        Land(host, 0);
        Land(host, 1);
        // Opens the first pack, without which object 2 could not be dragged.
        for (int tap = 0; tap < 4; tap++)
        {
            host.Tap("bowlItem0");
        }
        Land(host, 2);
        Assert.True(Ready(host, 3));
        Land(host, 3);
        Assert.Equal(["point1"], SpotsShown(host));
        Assert.False(Ready(host, 4));

        host.Tap("bowlItem2");
        Assert.Equal("pack11", host.Find("bowlItem2").Get<TkSprite>().SpriteName);
        Assert.False(host.MeshOn("bowlItem3"));
        host.Tap("bowlItem2");
        host.Tap("bowlItem2");
        // Read just before the fourth tap, so both rewards must come from that one tap.
        int rewards = host.Rewards();
        host.Tap("bowlItem2");

        Assert.Equal(rewards + 2, host.Rewards());
        Assert.True(host.NextShown());
        Assert.True(host.SpriteOn("soap2"));
        Assert.False(host.TryFind("bowlItem2", out _));
        Assert.True(Ready(host, 4));
    }

    [Fact]
    public void The_second_pack_scene_shows_next_at_its_fifth_landing_with_a_second_reward_and_readies_nothing_more()
    {
        using GameHost host = MachineKit.Open("scene75");
        // The first four objects land one after another with no tap between them, and each landing
        // brings exactly one reward.
        for (int i = 0; i < 4; i++)
        {
            int before = host.Rewards();
            Land(host, i);
            Assert.Equal(before + 1, host.Rewards());
            Assert.False(host.NextShown());
        }
        host.Press(host.Find("road").Child(4).Position);
        // Read while the object is held but not yet over the bowl. The move alone must then bring
        // both rewards and the next button, before the release.
        int rewards = host.Rewards();
        host.MoveTo(host.Find("bowl").Position);

        Assert.Equal(rewards + 2, host.Rewards());
        Assert.True(host.NextShown());
        Assert.False(host.SpriteOn("Pointer"));
        Assert.True(host.MeshOn("bowlItem4"));
        // Letting go and waiting a second must not bring the pointer back; the landed road object
        // is inactive by then.
        host.Release();
        host.RunFor(1);
        Assert.False(host.Find("road").Child(4).ActiveSelf);
        Assert.False(host.SpriteOn("Pointer"));
    }
}
