/*
 * Drives the lobby's first cleaning tool by touch and checks how its germs fade, burst and end
 * their group. The tests start from the lobby variant whose group ends have no rows, press the
 * tool, and bring its tip onto a germ, since contact with the tip is what fades one. Time passes
 * only as the host steps, so counts of frames stand for durations. Results are read from sprite
 * alpha, console lines, sound play counts and the places of the germ points.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Game.Tests.cleaning;

public class GermTests
{
    private static GameHost ToolReady(Action<JsonNode>? edit = null) => Lobby.ToolReady(edit);

    [Fact]
    public void An_opaque_germ_fades_for_110_rubbed_frames_and_bursts_in_the_111th()
    {
        using GameHost host = ToolReady();
        SceneObject tool = host.Find("tool1");
        SceneObject germ = host.Find("floorgerm1");
        host.Press(tool.Position);
        Lobby.TipTo(host, tool, germ.Position);

        // Starts at 1 because the move made by TipTo already runs the first rubbed frame.
        int frames = 1;
        while (!germ.IsDestroyed)
        {
            host.Step();
            frames++;
        }

        // Each rubbed frame takes 0.009 off the alpha: 1 - 110 × 0.009 = 0.01, so the next frame,
        // the 111th, bursts the germ.
        Assert.Equal(111, frames);
        Assert.Contains("obj comingfloorgerm1", host.Console.Lines);
        Assert.Equal(1, host.Find("germsound").Get<AudioSource>().PlayCount);
        Assert.Equal(germ.Position, host.Find("completegerm").Position);
        SceneObject point = host.Find("germPoint1");
        // The burst frees the germ point from the germ and parks it at dummypos, so it outlives
        // the germ it hung under.
        Assert.Null(point.Parent);
        Assert.Equal(host.Find("dummypos").Position, point.Position);
    }

    /// <summary>
    /// The slower fade takes 0.006 a frame: 165 frames leave about 0.01, the 166th about 0.004, and
    /// the burst comes in the 167th.
    /// </summary>
    [Theory]
    [InlineData("list form, 0.009 down to 0.01", 111)]
    [InlineData("kitchen, 0.006 down to 0.01", 167)]
    public void Each_form_s_fade_bursts_an_opaque_germ_in_its_own_rubbed_frame(string form, int burstFrame)
    {
        using GameHost host = form.StartsWith("list", StringComparison.Ordinal) ? ToolReady() : Lobby.ToolReady<SlowFadeFixture>();
        SceneObject tool = host.Find("tool1");
        SceneObject germ = host.Find("floorgerm1");
        host.Press(tool.Position);
        Lobby.TipTo(host, tool, germ.Position);

        int frames = 1;
        // The cap of 300 makes a germ that never bursts fail the comparison below instead of
        // looping for ever.
        while (!germ.IsDestroyed && frames < 300)
        {
            host.Step();
            frames++;
        }

        Assert.Equal(burstFrame, frames);
    }

    [Fact]
    public void The_first_fade_turns_a_tinted_germ_white()
    {
        using GameHost host = ToolReady();
        SceneObject tool = host.Find("tool1");
        SceneObject germ = host.Find("floorgerm2");
        host.Press(tool.Position);

        Lobby.TipTo(host, tool, germ.Position);

        // One rubbed frame gives 1 - 0.009 = 0.991, and the fade writes white over the tint rather
        // than keeping the germ's own colour.
        Assert.Equal(new Color(1, 1, 1, 0.991f), germ.Get<TkSprite>().Color);
    }

    [Fact]
    public void Only_the_tool_tip_rubs()
    {
        using GameHost host = ToolReady();
        SceneObject tool = host.Find("tool1");
        SceneObject germ = host.Find("floorgerm1");
        host.Press(tool.Position);

        Vector3 finger = host.Input.WorldPosition();
        // Moves the finger by the distance that puts the tool's own position 0.7 right of and
        // above the germ. The tool's box then overlaps the germ while its tip, a separate child,
        // stays off it.
        host.MoveTo(finger + (germ.Position + new Vector3(0.7f, 0.7f, 0) - tool.Position));
        host.RunFor(0.5);

        Assert.True(tool.Get<BoxCollider>().Overlaps(germ.Get<BoxCollider>()));
        Assert.Equal(1f, germ.Get<TkSprite>().Color.A);
    }

    [Fact]
    public void The_scrub_sound_is_restarted_only_once_it_has_stopped()
    {
        using GameHost host = ToolReady();
        SceneObject tool = host.Find("tool1");
        host.Press(tool.Position);

        Lobby.TipTo(host, tool, host.Find("floorgerm1").Position);
        host.RunFor(1.0);

        // 61 rubbed frames of a half-second sound: started at frames 1, 31 and 61.
        Assert.Equal(3, host.Find("dustremove").Get<AudioSource>().PlayCount);
    }

    [Fact]
    public void Germs_bursting_together_end_their_group_once_and_a_group_end_without_a_row_leaves_the_road_waiting()
    {
        using GameHost host = ToolReady(scene => scene["templates"]!["tool"]!["children"]![0]!["box"]!["size"] = new JsonArray(30, 30, 1));
        SceneObject tool = host.Find("tool1");
        host.Press(tool.Position);

        // 2.5 seconds is more than the 111 frames an opaque germ needs, so the three germs have
        // burst by now.
        host.RunFor(2.5);

        Assert.Equal(3, host.Console.Lines.Count(l => l.StartsWith("obj coming", StringComparison.Ordinal)));
        Assert.Single(host.Console.Lines, "cleaning flag1");
        Assert.Single(host.Console.Lines, "cleang phase1");
        Assert.False(tool.ActiveSelf);
        host.Release();
        host.RunFor(5);
        // With no row for this group end nothing readies the second tool or button 2, even after 5
        // more seconds.
        Assert.False(host.Find("tool2").Get<BoxCollider>().Enabled);
        Assert.False(host.Find("BUTTON2").Get<TkButton>().Enabled);
    }

    [Fact]
    public void Holding_the_tool_shows_the_germ_points_of_its_group_parked_ones_included()
    {
        using GameHost host = ToolReady();
        SceneObject tool = host.Find("tool1");
        host.Press(tool.Position);
        Assert.True(host.Find("germPoint3").Get<MeshRenderer>().Enabled);
        SceneObject germ = host.Find("floorgerm1");
        Lobby.TipTo(host, tool, germ.Position);
        host.RunUntil(() => germ.IsDestroyed, 3);
        host.Release();
        host.Step();

        host.Press(tool.Position);

        // germPoint1 was parked by the burst and no longer hangs under a germ, yet the new press
        // shows it with the other two.
        Assert.All(Enumerable.Range(1, 3), i => Assert.True(host.Find("germPoint" + i).Get<MeshRenderer>().Enabled));
    }
}
