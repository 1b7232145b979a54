/*
 * Covers the bowl scene makingscene3, with its mixing and jug pouring, and the pan scene
 * makingscene4, with its butter, ingredients and cream jug. Ingredients are brought over their
 * target by MakingContent.DropOn and let go by a separate Release, so a test can look at the
 * landing frame while the item is still held. Steps in these scenes open one after another, so
 * each test first plays or waits through the earlier ones. Waits such as 1.9 and then 0.2 s
 * enclose a change due at two seconds.
 */
using System.Numerics;
using CleanAndCook.Game.core.drag;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Game.Tests.making;

public class CookingTests
{
    /// <summary>
    /// Reads the renderer and not the active state, since these scenes hide some items by disabling
    /// the renderer and others, such as the poured jug, by deactivating the object.
    /// </summary>
    private static bool Shown(GameHost host, string name) => host.Find(name).Get<MeshRenderer>().Enabled;

    /// <summary>
    /// Counts how often the sparkle has played since the scene opened, so a test compares it with a
    /// count taken earlier.
    /// </summary>
    private static int Rewards(GameHost host) => host.Find("sparkle").Get<ParticleSystem>().PlayCount;

    /// <summary>The bowl cooking scene with its ingredient in the bowl and the mixing tool slid in.</summary>
    private static GameHost BowlReadyToMix()
    {
        GameHost host = TestGame.Open("makingscene3");
        host.Step();
        MakingContent.DropOn(host, host.Find("pumpkin"), host.Find("bowl"));
        host.Release();
        // The mixing tool needs about two seconds to slide in after the landing, and pressing it
        // sooner would not find it in place.
        host.RunFor(2.1);
        return host;
    }

    [Fact]
    public void The_mix_ends_on_the_721st_held_frame_with_one_updatesetting_that_readies_the_jug_at_once()
    {
        using GameHost host = BowlReadyToMix();
        Assert.False(host.TryFind("Item1 (1)", out _));
        int rewards = Rewards(host);

        host.Press(host.Find("22222").Position);
        // Holding for 720 frames must not yet make the jug available; the single step after the
        // loop is the one that does. Adding a frame before the loop would move that boundary.
        for (int step = 1; step <= 720; step++)
        {
            host.Step();
        }
        Assert.False(host.TryFind("Item1 (1)", out _));
        host.Step();

        Assert.True(host.TryFind("Item1 (1)", out SceneObject? jug));
        Assert.True(jug.Has<Drag>());
        Assert.Equal(rewards + 1, Rewards(host));
        Assert.Equal(new Vector3(1.47f, -1.89f, 10), host.Find("Pointer").LocalPosition, new Near());
        Assert.False(host.TryFind("girl", out _));
        // The tool is still held here, so a mix that finished again on later frames would raise
        // the count a second time.
        host.RunFor(1);
        Assert.Equal(rewards + 1, Rewards(host));
    }

    [Fact]
    public void The_jug_is_placed_to_pour_in_the_frame_it_lands_and_the_next_button_shows_two_seconds_later()
    {
        using GameHost host = BowlReadyToMix();
        host.Press(host.Find("22222").Position);
        host.RunFor(12.5);
        host.Release();
        SceneObject jug = host.Find("Item1 (1)");

        MakingContent.DropOn(host, jug, host.Find("bowlcollider"));

        // Checked before the release, which shows that landing alone puts the jug in its pouring
        // pose. The same check after the release shows that letting go does not send it back to
        // where it was picked up.
        Assert.Equal(new Vector3(20.81388f, 1.15f, 0), jug.LocalPosition, new Near());
        Assert.Equal("jugpouring_03", jug.Get<TkSprite>().SpriteName);
        Assert.True(host.Find("juice").Get<ParticleSystem>().IsPlaying);
        host.Release();
        Assert.Equal(new Vector3(20.81388f, 1.15f, 0), jug.LocalPosition, new Near());
        host.RunFor(1.9);
        Assert.False(Shown(host, "next"));
        host.RunFor(0.2);
        Assert.True(Shown(host, "next"));
        Assert.True(host.Find("next").Get<TkButton>().Enabled);
        Assert.True(Shown(host, "bowlPumpkin"));
        Assert.False(jug.ActiveSelf);
    }

    [Fact]
    public void The_pans_butter_can_be_taken_only_once_the_pan_has_slid_in_after_three_seconds()
    {
        using GameHost host = TestGame.Open("makingscene4");
        SceneObject butter = host.Find("butter");
        Vector3 start = butter.Position;
        host.RunFor(2.9);

        // At 2.9 s the pan is still sliding, so the grab has no effect. It is released before time
        // goes on, which makes the later press a new grab and not a continued one.
        host.Press(start);
        host.MoveTo(start + new Vector3(-1, -1, 0));
        Assert.Equal(start, butter.Position, new Near());
        host.Release();
        host.RunFor(0.2);

        Assert.Equal(-8.14f, host.Find("bowl").LocalPosition.X, 3);
        Assert.True(butter.Has<Drag>());
        host.Press(start);
        host.MoveTo(start + new Vector3(-1, 0.5f, 0));
        Assert.Equal(start + new Vector3(-1, 0.5f, 0), butter.Position, new Near());
    }

    [Fact]
    public void A_pour_pose_placed_in_the_landing_frame_stays_for_two_seconds_then_its_bowl_item_shows()
    {
        using GameHost host = TestGame.Open("makingscene4");
        host.RunFor(3.1);
        // The cream jug takes its turn after these four, so they have to land first and in this
        // order. Counting from butter as bowlItem0, the jug is the fifth ingredient and its item
        // is bowlItem4.
        foreach (string item in (string[])["butter", "onion", "tomato", "mushroom"])
        {
            host.RunFor(1.6);
            MakingContent.DropOn(host, host.Find(item), host.Find("bowl"));
            host.Release();
        }
        host.RunFor(1.6);
        SceneObject cream = host.Find("creamjug");

        MakingContent.DropOn(host, cream, host.Find("bowl"));

        // The jug is still held when its position and 70 degree tilt are read, so the pose must
        // win over the drag within the landing frame.
        Assert.Equal(new Vector3(19.26753f, 0.54f, 0), cream.LocalPosition, new Near());
        Assert.Equal(70f, cream.EulerAngles.Z, 3);
        Assert.True(host.Find("cream").Get<ParticleSystem>().IsPlaying);
        host.Release();
        host.RunFor(1.9);
        Assert.Equal(new Vector3(19.26753f, 0.54f, 0), cream.LocalPosition, new Near());
        Assert.False(Shown(host, "bowlItem4"));
        host.RunFor(0.2);
        Assert.False(cream.ActiveSelf);
        Assert.True(Shown(host, "bowlItem4"));
        Assert.True(host.Find("saltshaker").ActiveSelf);
    }

    [Fact]
    public void The_butter_melts_one_and_two_seconds_after_its_bowl_item_shows()
    {
        using GameHost host = TestGame.Open("makingscene4");
        host.RunFor(3.1);
        MakingContent.DropOn(host, host.Find("butter"), host.Find("bowl"));
        host.Release();
        TkSprite butter = host.Find("bowlItem0").Get<TkSprite>();

        // The first picture is there with no wait after the landing. The next two follow at 1 and
        // 2 s, so a later first check would shift both.
        Assert.Equal("butterinpan1_03", butter.SpriteName);
        host.RunFor(1.0);
        Assert.Equal("butterinpan2_03", butter.SpriteName);
        host.RunFor(1.0);
        Assert.Equal("butterinpan3_03", butter.SpriteName);
    }
}
