/*
 * Checks Drag by moving a simulated pointer over a small scene and reading back positions, sorting
 * orders, sound and particle state. Scene() gives each test the same objects: cup as an ordinary
 * draggable object and brush as a candidate for the current tool. Which object is the tool, and
 * how many germ points it shows, comes from GameManager.Instance, so the tool test sets those
 * fields after building the scene and before pressing.
 */
using System.Numerics;
using CleanAndCook.Game.core;
using CleanAndCook.Game.core.drag;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.Tests.core.drag;

public class DragTests
{
    /// <summary>A pulsing step object "cup" at (2, 1), a tool "brush" with three germ points, a tool particle and the pick-up sound.</summary>
    private static GameHost Scene()
    {
        GameHost host = Kit.Host(scene =>
        {
            scene.Sprite("cup", new Vector3(2, 1, 0)).Get<MeshRenderer>().SortingOrder = 12;
            scene.Sprite("brush", new Vector3(-3, 0, 0));
            // Four points are made, so with loopCounter at 3 the fourth is the one that has to
            // stay hidden. They start disabled, so a point seen enabled was switched on later.
            for (int i = 1; i <= 4; i++)
            {
                scene.CreateObject("germPoint" + i).Add<MeshRenderer>().Enabled = false;
            }
            scene.CreateObject("brushparticle").Add<ParticleSystem>().Loop = true;
            scene.CreateObject("empty");
            scene.Sound("itempicksound");
        });
        host.Find("cup").Add<Drag>();
        host.Find("brush").Add<Drag>();
        // The endless pulse keeps the cup's scale moving, which lets the lift test see that
        // holding freezes the scale and that releasing leaves no tween paused.
        Tween.ScaleTo(host.Find("cup"), Tween.Args("x", 1.1f, "y", 1.1f, "time", 0.4f, "easeType", "linear", "loopType", "pingPong"));
        host.Step();
        return host;
    }

    private static bool[] GermPointsShown(GameHost host) =>
        [.. Enumerable.Range(1, 4).Select(i => host.Find("germPoint" + i).Get<MeshRenderer>().Enabled)];

    [Fact]
    public void A_step_object_that_is_not_the_current_tool_is_lifted_follows_the_finger_and_goes_back()
    {
        using GameHost host = Scene();
        SceneObject cup = host.Find("cup");

        // The finger lands 0.3 right of and 0.2 above the cup's centre, and that offset is kept:
        // moving to (5.3, -1.8) puts the cup at (5, -2).
        host.Press(new Vector3(2.3f, 1.2f, 0));
        Vector3 scaleWhenPressed = cup.LocalScale;
        host.MoveTo(new Vector3(5.3f, -1.8f, 0));
        host.RunFor(0.5);

        Assert.Equal(new Vector3(5, -2, 0), cup.Position, new Near());
        Assert.Equal(350, cup.Get<MeshRenderer>().SortingOrder);
        Assert.Equal(scaleWhenPressed, cup.LocalScale);
        Assert.Equal(1, host.Find("itempicksound").Get<AudioSource>().PlayCount);
        Assert.All(GermPointsShown(host), Assert.False);
        Assert.False(host.Find("brushparticle").Get<ParticleSystem>().IsPlaying);

        host.Release();

        Assert.Equal(new Vector3(2, 1, 0), cup.Position, new Near());
        Assert.Equal(12, cup.Get<MeshRenderer>().SortingOrder);
        Assert.True(Tween.Running(cup).All(t => !t.IsPaused));
    }

    /// <summary>
    /// ifGermsPresent gates the points and loopCounter sets how many show, counted from germPoint1.
    /// The particle plays in all three cases, so it depends on neither.
    /// </summary>
    [Theory]
    [InlineData(3, true, new[] { true, true, true, false }, true)]
    [InlineData(0, true, new[] { false, false, false, false }, true)]
    [InlineData(3, false, new[] { false, false, false, false }, true)]
    public void The_current_tool_shows_its_germ_points_and_plays_its_particle_while_held(
        int loopCounter, bool ifGermsPresent, bool[] shown, bool particle)
    {
        using GameHost host = Scene();
        GameManager state = GameManager.Instance;
        state.ToolName = "brush";
        state.loopCounter = loopCounter;
        state.ifGermsPresent = ifGermsPresent;
        state.toolParticle = "brushparticle";

        host.Press(new Vector3(-3, 0, 0));

        Assert.Equal(shown, GermPointsShown(host));
        Assert.Equal(particle, host.Find("brushparticle").Get<ParticleSystem>().IsPlaying);
        host.Release();
        Assert.All(GermPointsShown(host), Assert.False);
        Assert.False(host.Find("brushparticle").Get<ParticleSystem>().IsPlaying);
    }

    [Fact]
    public void A_drag_behaviour_removed_while_held_gets_no_release_and_its_object_stays_where_it_was_dropped()
    {
        using GameHost host = Scene();
        SceneObject cup = host.Find("cup");
        host.Press(new Vector3(2, 1, 0));
        host.MoveTo(new Vector3(6, 3, 0));

        // With Drag gone, the later move and release no longer reach the cup, so it keeps its last
        // held place (6, 3) and the raised order of 350 instead of returning to 12.
        host.Destroy(cup.Get<Drag>());
        host.MoveTo(new Vector3(0, 0, 0));
        host.Release();

        Assert.Equal(new Vector3(6, 3, 0), cup.Position, new Near());
        Assert.Equal(350, cup.Get<MeshRenderer>().SortingOrder);
    }

    [Theory]
    [InlineData("Item222227")]
    [InlineData("222Tool")]
    public void Two_objects_stay_where_they_are_released(string name)
    {
        using GameHost host = Scene();
        SceneObject cup = host.Find("cup");
        // The rename comes after Drag was added and a frame was run, so the name has to be looked
        // at later than that. Under the name "cup" the same release returns the object to (2, 1).
        cup.Name = name;
        host.Press(new Vector3(2, 1, 0));
        host.MoveTo(new Vector3(6, 3, 0));

        host.Release();

        Assert.Equal(new Vector3(6, 3, 0), cup.Position, new Near());
    }
}
