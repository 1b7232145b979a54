/*
 * Fixes the frame in which tweens wait, move, arrive, repeat and report completion. The tests
 * start tweens on objects of a TweenFixture host, whose own first step has already run, then
 * advance a counted number of frames and read the object, the console or Tween.Running. One step
 * is 1/60 s of tween time, so a delay or duration takes its seconds times 60 in frames, rounded
 * up, and the counts in the tests depend on that.
 */
using System.Numerics;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Platform.Tests.Tweens;

public class TweenTimingTests
{
    [Fact]
    public void The_pointer_hint_waits_glides_jumps_back_and_completes_every_leg()
    {
        using GameHost host = TweenFixture.Host(scene =>
        {
            scene.CreateObject("Pointer").LocalPosition = new Vector3(4.8f, 1.7f, 10);
            scene.CreateObject("controller").Add<Done>();
        });
        SceneObject pointer = host.Find("Pointer");
        var start = new Vector3(4.8f, 1.7f, 10);
        var end = new Vector3(9, -1, 10);

        Tween.MoveTo(pointer, Tween.Args("x", 9f, "y", -1f, "easeType", "linear", "time", 1.2f, "delay", 0.4f,
            "loopType", "loop", "onComplete", "legDone", "oncompletetarget", host.Find("controller")));

        // The delay is 24 frames (0.4 s) and the glide 72 (1.2 s), so a leg is 96. Frame 23 is
        // still inside the delay, frame 60 is 36 into the glide and so halfway, frame 95 is one
        // short of the target and frame 96 is on it.
        host.Frames(23);
        Assert.Equal(start, pointer.Position);
        Assert.True(Tween.Running(pointer).Single().InDelay);
        host.Frames(37);
        TweenFixture.Near(Vector3.Lerp(start, end, 0.5f), pointer.Position);
        host.Frames(35);
        Assert.NotEqual(end, pointer.Position);
        host.Step();
        Assert.Equal(end, pointer.Position);
        Assert.Equal(1, host.Console.Count("controller done"));

        // The target is held for the frame that ends the leg; the jump back comes with the next
        // step, number 97. The second leg is still waiting at frame 119 and arrives at 192, twice
        // 96.
        host.Step();
        Assert.Equal(start, pointer.Position);
        host.Frames(22);
        Assert.Equal(start, pointer.Position);
        Assert.True(Tween.Running(pointer).Single().InDelay);
        host.Frames(73);
        Assert.Equal(end, pointer.Position);
        Assert.Equal(2, host.Console.Count("controller done"));
        TweenInfo info = Tween.Running(pointer).Single();
        Assert.Equal((start, end, LoopType.Loop), (info.From, info.To, info.Loop));
    }

    [Fact]
    public void A_ping_pong_pulse_grows_to_its_target_and_back_leaving_z_alone()
    {
        using GameHost host = TweenFixture.Host(scene => scene.CreateObject("cup").LocalScale = new Vector3(1, 1, 0.5f));
        SceneObject cup = host.Find("cup");

        Tween.ScaleTo(cup, Tween.Args("x", 1.1f, "y", 1.1f, "time", 0.4f, "easeType", "linear", "loopType", "pingPong"));

        // A leg is 24 frames, so samples 12 apart fall on the middle and the end of each leg: up,
        // down and up again.
        float[] expectedX = [1.05f, 1.1f, 1.05f, 1f, 1.05f, 1.1f];
        foreach (float x in expectedX)
        {
            host.Frames(12);
            TweenFixture.Near(new Vector3(x, x, 0.5f), cup.LocalScale);
        }
        TweenInfo pulse = Tween.Running(cup).Single();
        Assert.Equal((TweenKind.Scale, LoopType.PingPong), (pulse.Kind, pulse.Loop));
        // No z was given, so the target takes z 0.5 from the object itself.
        Assert.Equal(new Vector3(1.1f, 1.1f, 0.5f), pulse.To);
    }

    /// <summary>
    /// The frames are the duration times 60, rounded up: 0.21 s is 12.6 frames and arrives in the
    /// 13th. The row with null leaves easeType out and runs on the default.
    /// </summary>
    [Theory]
    [InlineData("linear", 0.5f, 30)]
    [InlineData("easeOutElastic", 0.5f, 30)]
    [InlineData("spring", 0.5f, 30)]
    [InlineData("easeInOutBounce", 0.21f, 13)]
    [InlineData(null, 1f, 60)]
    public void The_value_is_exactly_the_target_in_the_frame_the_time_is_up_and_the_completion_goes_once(
        string? ease, float time, int frames)
    {
        using GameHost host = TweenFixture.Host(scene => scene.CreateObject("box").Add<Done>());
        SceneObject box = host.Find("box");
        TweenArgs args = ease is null
            ? Tween.Args("x", 3.3f, "y", -1.7f, "time", time, "onComplete", "legDone")
            : Tween.Args("x", 3.3f, "y", -1.7f, "time", time, "easeType", ease, "onComplete", "legDone");

        Tween.MoveTo(box, args);
        host.Frames(frames - 1);
        Assert.NotEqual(new Vector3(3.3f, -1.7f, 0), box.Position);
        Assert.Empty(host.Console.Lines);
        host.Step();

        // Compared exactly and not with Near: the last frame must hold the target itself, with no
        // rounding left over from the curve.
        Assert.Equal(new Vector3(3.3f, -1.7f, 0), box.Position);
        Assert.Equal(["box done"], host.Console.Lines);
        Assert.Empty(Tween.Running(box));
        // Half a second more would bring to light a completion sent a second time.
        host.Frames(30);
        Assert.Single(host.Console.Lines);
    }

    [Fact]
    public void The_start_is_read_when_the_delay_ends()
    {
        using GameHost host = TweenFixture.Box(Vector3.Zero, out SceneObject box);
        Tween.MoveTo(box, Tween.Args("x", 10f, "time", 1f, "delay", 0.5f, "easeType", "linear"));
        host.Frames(15);
        Assert.Equal(Vector3.Zero, Tween.Running(box).Single().From);

        // Moved by hand at frame 15 of a 30-frame delay. The start is then taken as (6, 2, 0), so
        // halfway through the glide x is (6 + 10) / 2 = 8 and y stays at 2.
        box.Position = new Vector3(6, 2, 0);
        host.Frames(15);
        host.Frames(30);

        Assert.Equal(new Vector3(6, 2, 0), Tween.Running(box).Single().From);
        TweenFixture.Near(new Vector3(8, 2, 0), box.Position);
    }

    [Fact]
    public void A_tween_started_in_a_frame_first_moves_in_the_next_one()
    {
        using GameHost host = TweenFixture.Host(scene => scene.CreateObject("box").Add<StartsTween>());
        SceneObject box = host.Find("box");

        // The behaviour started its tween in the fixture's first frame, before tweens advanced.
        Assert.Equal(0f, box.Position.X);
        // If the fixture's own step had counted towards the one second, the box would already be
        // at 1 after these 59 frames; it has to take 60.
        host.Frames(59);
        Assert.NotEqual(1f, box.Position.X);
        host.Step();
        Assert.Equal(1f, box.Position.X);
    }

    [Fact]
    public void A_punch_swings_about_the_start_dies_away_and_ends_there()
    {
        using GameHost host = TweenFixture.Host(scene => scene.CreateObject("star").LocalScale = new Vector3(2, 1, 1));
        SceneObject star = host.Find("star");

        // The 0.5 is a swing about the start scale of 2, not a target. The 60th step is kept out
        // of xs because it must put back the exact start, while the 59th need only be near it.
        Tween.PunchScale(star, Tween.Args("x", 0.5f, "time", 1f, "easeType", "linear"));
        var xs = new List<float>();
        for (int i = 0; i < 59; i++)
        {
            host.Step();
            xs.Add(star.LocalScale.X);
            Assert.Equal(1f, star.LocalScale.Y);
        }
        host.Step();

        Assert.True(xs.Max() > 2.2f && xs.Min() < 1.95f, "The scale swings both ways about its start.");
        Assert.True(Math.Abs(xs[^1] - 2f) < 0.01f, "The swing has died away by the end.");
        Assert.Equal(new Vector3(2, 1, 1), star.LocalScale);
        Assert.Empty(Tween.Running(star));
    }

    [Fact]
    public void A_punch_follows_its_own_curve_whatever_the_ease()
    {
        using GameHost host = TweenFixture.Host(scene =>
        {
            scene.CreateObject("a");
            scene.CreateObject("b");
        });
        SceneObject a = host.Find("a");
        SceneObject b = host.Find("b");

        Tween.PunchScale(a, Tween.Args("y", 0.3f, "time", 1.5f, "easeType", "linear", "loopType", "pingPong"));
        Tween.PunchScale(b, Tween.Args("y", 0.3f, "time", 1.5f, "easeType", 24, "loopType", 2));
        // 120 frames go past the first leg of 90 (1.5 s), so the name pingPong and the number 2
        // are compared in a second leg as well.
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            Assert.Equal(a.LocalScale, b.LocalScale);
        }
        // The target of a punch reads as start plus amount, here 1 + 0.3.
        TweenFixture.Near(new Vector3(1, 1.3f, 1), Tween.Running(a).Single().To);
    }

    [Fact]
    public void Tweens_of_an_inactive_object_wait_and_go_on_when_it_is_active_again()
    {
        using GameHost host = TweenFixture.Host(scene =>
        {
            SceneObject group = scene.CreateObject("group");
            scene.CreateObject("box", group);
        });
        SceneObject box = host.Find("box");
        Tween.MoveTo(box, Tween.Args("x", 2f, "time", 1f, "delay", 0.5f, "easeType", "linear"));

        // 30 frames of delay and 30 of a 60-frame move bring x halfway, to 1. The 60 frames spent
        // inactive add nothing, so 30 more are needed to finish.
        host.Frames(60);
        host.Find("group").SetActive(false);
        host.Frames(60);
        TweenFixture.Near(new Vector3(1, 0, 0), box.Position);
        box.Parent!.SetActive(true);
        host.Frames(30);

        Assert.Equal(new Vector3(2, 0, 0), box.Position);
    }

    /// <summary>
    /// Starts its tween from within the fixture's step, and gives no time, so the move lasts the
    /// default one second.
    /// </summary>
    public sealed class StartsTween : Behaviour
    {
        protected override void Start() => Tween.MoveTo(Object, Tween.Args("x", 1f, "easeType", "linear"));
    }
}
