/*
 * Lands "item0" on the bowl of "lastscene" while it is still held and checks that the picture, the
 * replay button and one reward come at once, while the next button stays hidden because no machine
 * pour has run.
 */
using CleanAndCook.Platform;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Game.Tests.making;

public class LastSceneTests
{
    [Fact]
    public void The_landing_shows_the_picture_and_the_replay_button_at_once_and_the_next_button_waits_for_the_machine()
    {
        using GameHost host = MachineKit.Open("lastscene");
        SceneObject item = host.Find("item0");
        host.AssertPointerGlides(-1.45f, -0.33f, 0.84f, -0.33f);
        Assert.False(host.Pressable("replay"));
        Assert.False(host.MeshOn("replay"));

        host.Press(item.Position);
        host.MoveTo(host.Find("bowl").Position);

        Assert.Equal(1, host.Rewards());
        Assert.True(host.SpriteOn("bg (3)3"));
        Assert.True(host.Pressable("replay") && host.MeshOn("replay"));
        Assert.False(host.TryFind("prev", out _));
        Assert.False(item.ActiveSelf);
        Assert.False(host.SpriteOn("Pointer"));
        host.Release();
        // The wait gives anything delayed time to show: the landing must bring neither a late next
        // button nor a second reward.
        host.RunFor(5);
        Assert.False(host.NextShown());
        Assert.Equal(1, host.Rewards());
    }
}
