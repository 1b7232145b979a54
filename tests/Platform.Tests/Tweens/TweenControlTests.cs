/*
 * Tests control over running tweens: pausing, stopping, overlapping, and what happens when an
 * object or its scene goes away. Each test starts tweens on scene objects, advances the host by a
 * set number of frames, and compares positions with hand-worked values. A second is 60 frames, and
 * the curves in those checks are linear, so half the frames give half the distance. Tweens of one
 * object are applied in the order they were started, which several tests depend on.
 */
using System.Numerics;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Platform.Tests.Tweens;

public class TweenControlTests
{
    [Fact]
    public void Pause_holds_every_tween_of_the_object_its_pending_delay_too_and_resume_goes_on()
    {
        using GameHost host = TweenFixture.Host(scene =>
        {
            scene.CreateObject("cup");
            scene.CreateObject("other");
        });
        SceneObject cup = host.Find("cup");
        SceneObject other = host.Find("other");
        Tween.MoveTo(cup, Tween.Args("x", 2f, "time", 1f, "delay", 0.5f, "easeType", "linear"));
        Tween.ScaleTo(cup, Tween.Args("y", 3f, "time", 1f, "easeType", "linear"));
        // The same move on an object that is not paused serves as the control: it shows that Pause
        // reaches only the cup.
        Tween.MoveTo(other, Tween.Args("x", 2f, "time", 1f, "delay", 0.5f, "easeType", "linear"));

        // After 15 frames the move is halfway through its 30 frame delay, and the scaling has done
        // a quarter of its way.
        host.Frames(15);
        Tween.Pause(cup);
        Vector3 scale = cup.LocalScale;
        host.Frames(120);

        Assert.Equal((Vector3.Zero, scale), (cup.Position, cup.LocalScale));
        Assert.All(Tween.Running(cup), t => Assert.True(t.IsPaused));
        // Index 0 is the move, as it was started first; it is still held in its delay after 120
        // paused frames.
        Assert.True(Tween.Running(cup)[0].InDelay);
        Assert.Equal(new Vector3(2, 0, 0), other.Position);

        Tween.Resume(cup);
        // 15 + 14 makes 29 delay frames, one short of 30, so the cup must not have moved. Had the
        // paused time counted, it would have arrived long ago.
        host.Frames(14);
        Assert.Equal(Vector3.Zero, cup.Position);
        // The total is now 90 frames, 30 of delay and 60 of movement, so the end value is reached
        // exactly.
        host.Frames(61);
        Assert.Equal(new Vector3(2, 0, 0), cup.Position);
        Assert.Equal(3f, cup.LocalScale.Y);
    }

    [Fact]
    public void Stop_ends_every_tween_of_the_object_where_it_is_without_a_completion()
    {
        using GameHost host = TweenFixture.Host(scene => scene.CreateObject("cup").Add<Done>());
        SceneObject cup = host.Find("cup");
        Tween.MoveTo(cup, Tween.Args("x", 2f, "time", 1f, "easeType", "linear", "loopType", "loop", "onComplete", "legDone"));
        Tween.ScaleTo(cup, Tween.Args("x", 2f, "time", 1f, "easeType", "linear", "onComplete", "legDone"));
        host.Frames(30);

        Tween.Stop(cup);
        // Another 60 frames would have finished both tweens, so a stop that failed would show in
        // the values or on the console.
        host.Frames(60);

        // Stopping neither jumps to the end nor goes back: x stays at half of 2, and the scale
        // halfway from 1 to 2.
        Assert.Equal(new Vector3(1, 0, 0), cup.Position, new NearComparer());
        Assert.Equal(1.5f, cup.LocalScale.X, 4);
        Assert.Empty(Tween.Running(cup));
        Assert.Empty(host.Console.Lines);
    }

    [Fact]
    public void Tweens_of_one_object_write_only_the_coordinates_they_name_in_the_order_they_were_started()
    {
        using GameHost host = TweenFixture.Box(new Vector3(0, 0, 7), out SceneObject box);

        Tween.MoveTo(box, Tween.Args("x", 2f, "time", 1f, "easeType", "linear"));
        Tween.MoveTo(box, Tween.Args("y", 3f, "time", 0.5f, "easeType", "linear"));
        // The delay equals the length of the tween before it, so this one takes over y in the
        // frame where that one ends at 3.
        Tween.MoveTo(box, Tween.Args("y", -3f, "time", 0.25f, "delay", 0.5f, "easeType", "linear"));
        host.Frames(30);
        Assert.Equal(new Vector3(1, 3, 7), box.Position, new NearComparer());
        // The last tween read its start after the earlier ones had written this frame.
        Assert.Equal(new Vector3(1, 3, 7), Tween.Running(box)[1].From, new NearComparer());
        // No tween names z, so a value set from outside between frames has to survive the next
        // writes.
        box.Position = box.Position with { Z = 9 };
        host.Frames(15);

        // After 45 frames x is at 0.75 of 2, and y has finished its 15 frame trip from 3 to -3.
        Assert.Equal(new Vector3(1.5f, -3, 9), box.Position, new NearComparer());
        Assert.Equal(2f, Assert.Single(Tween.Running(box)).To.X);
    }

    [Fact]
    public void The_later_of_two_tweens_on_one_coordinate_wins()
    {
        using GameHost host = TweenFixture.Box(Vector3.Zero, out SceneObject box);

        Tween.MoveTo(box, Tween.Args("x", 5f, "time", 1f, "easeType", "linear"));
        Tween.MoveTo(box, Tween.Args("x", -5f, "time", 1f, "easeType", "linear"));
        host.Frames(30);

        // Both are halfway, at 2.5 and -2.5. The later one writes last, so its value stands, not
        // their sum of 0.
        Assert.Equal(-2.5f, box.Position.X, 4);
    }

    [Fact]
    public void A_missing_object_is_ignored_and_a_destroyed_one_loses_its_tweens_at_once()
    {
        using GameHost host = TweenFixture.Host(scene =>
        {
            scene.CreateObject("gone").Add<Done>();
            scene.CreateObject("watcher").Add<Done>();
        });
        SceneObject gone = host.Find("gone");
        // Null is accepted by the start, control and query calls alike, so callers need no check
        // of their own.
        Tween.MoveTo(null, Tween.Args("x", 1f));
        Tween.Pause(null);
        Tween.Stop(null);
        Assert.Empty(Tween.Running(null));

        // The completion is aimed at the watcher, which stays alive, so one sent by mistake would
        // not be lost along with the destroyed object.
        Tween.MoveTo(gone, Tween.Args("x", 1f, "time", 0.1f, "onComplete", "legDone", "oncompletetarget", host.Find("watcher")));
        host.Destroy(gone);
        // Starting a tween on an object already destroyed must have no effect and must not throw.
        Tween.MoveTo(gone, Tween.Args("x", 1f));
        host.Frames(30);

        Assert.Empty(Tween.Running(gone));
        Assert.Equal(0f, gone.Position.X);
        Assert.Empty(host.Console.Lines);
    }

    [Fact]
    public void Leaving_a_scene_ends_its_tweens_and_kept_objects_go_on()
    {
        // Held outside the scene builder so that the object can still be examined after its scene
        // has been left.
        SceneObject? left = null;
        using var host = new GameHost(new GameBuild("two", [
            new SceneSource("first", scene =>
            {
                left = scene.CreateObject("left");
                scene.CreateObject("kept");
            }),
            new SceneSource("second", _ => { }),
        ]), new GameHostOptions { FailOnError = true });
        SceneObject kept = host.Find("kept");
        // The object must be marked as kept before the scene changes, or it would go with the
        // scene.
        host.Keep(kept);
        Tween.MoveTo(left, Tween.Args("x", 1f, "time", 1f, "easeType", "linear"));
        Tween.MoveTo(kept, Tween.Args("x", 1f, "time", 1f, "easeType", "linear"));
        host.Frames(29);

        // The scene changes at the end of the next frame, after its tweens have advanced.
        host.LoadScene(1);
        host.Frames(31);

        Assert.Empty(Tween.Running(left));
        // The 30th frame still moves the object to 0.5 before the change takes effect; the 30
        // frames after it carry only the kept one on to 1.
        Assert.Equal(0.5f, left!.Position.X, 4);
        Assert.Equal(1f, kept.Position.X);
    }

    private sealed class NearComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= 1e-4f;

        /// <summary>
        /// Vectors that differ slightly can count as equal, and equal values must have equal hash
        /// codes, so one constant serves for all.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
