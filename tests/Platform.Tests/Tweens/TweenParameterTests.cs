/*
 * Pins down how a tween call reads its name-and-value parameters: matching of names, accepted
 * types, defaults, coordinate space, completion target and refusals. The tests build a small scene
 * through TweenFixture, start tweens with Tween.Args and step the host until the effect can be
 * read from the object, the console or Tween.Running. A step counts as 1/60 s, so the frame counts
 * are seconds times 60 and must change along with the durations.
 */
using System.Numerics;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Platform.Tests.Tweens;

public class TweenParameterTests
{
    [Theory]
    [InlineData(2, 0.5)]
    [InlineData(2.0, 0.5f)]
    [InlineData(2f, 1)]
    public void Names_match_in_any_case_numbers_of_any_kind_work_and_unknown_names_are_ignored(object x, object time)
    {
        using GameHost host = TweenFixture.Box(new Vector3(0, 4, 1), out SceneObject box);

        Tween.MoveTo(box, Tween.Args("X", x, "TIME", time, "EaseType", "LINEAR", "isdelay", true, "looptype", "NONE"));
        TweenInfo info = Tween.Running(box).Single();
        // Half the duration in frames: 0.5 s gives 15 and 1 s gives 30. A linear move of x from 0
        // to 2 is then at 1, while y and z, which were not given, keep 4 and 1.
        host.Frames((int)(60 * info.Duration / 2));

        Assert.Equal((TweenKind.Move, EaseType.Linear, 0f), (info.Kind, info.EaseType, info.Delay));
        // The time arrives boxed as a double, a float or an int, so it is converted before it is
        // compared with the float duration.
        Assert.Equal(Convert.ToSingle(time, System.Globalization.CultureInfo.InvariantCulture), info.Duration);
        TweenFixture.Near(new Vector3(1, 4, 1), box.Position);
    }

    [Theory]
    [InlineData(21, "linear")]
    [InlineData(24, "easeOutBounce")]
    [InlineData(25, "easeInOutBounce")]
    [InlineData(30, "easeOutElastic")]
    [InlineData(16, "easeOutExpo")]
    [InlineData(22, "spring")]
    [InlineData(0, "easeInQuad")]
    [InlineData(32, "punch")]
    public void An_ease_by_number_and_by_name_give_the_same_curve(int number, string name)
    {
        using GameHost host = TweenFixture.Host(scene =>
        {
            scene.CreateObject("by number");
            scene.CreateObject("by name");
        });
        SceneObject byNumber = host.Find("by number");
        SceneObject byName = host.Find("by name");

        Tween.RotateTo(byNumber, Tween.Args("z", 90f, "easeType", number, "time", 0.5f));
        Tween.RotateTo(byName, Tween.Args("z", 90f, "easeType", name, "time", 0.5f));
        var seen = new HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            Assert.Equal(byNumber.EulerAngles, byName.EulerAngles);
            // Two objects that both stood still would pass the equality above, so the distinct
            // angles are collected and more than 20 are asked for in 30 frames.
            seen.Add(byName.EulerAngles.Z);
        }

        Assert.Equal(name, ((EaseType)number).ToString(), ignoreCase: true);
        Assert.True(seen.Count > 20, "The curve moves the object from frame to frame.");
    }

    [Fact]
    public void Defaults_are_one_second_no_delay_no_loop_ease_out_exponential_and_world_coordinates()
    {
        using GameHost host = TweenFixture.Host(scene =>
        {
            SceneObject parent = scene.CreateObject("parent");
            parent.LocalPosition = new Vector3(10, 0, 0);
            scene.CreateObject("box", parent);
            scene.CreateObject("by ease", parent);
        });
        SceneObject box = host.Find("box");
        SceneObject byEase = host.Find("by ease");

        Tween.MoveTo(box, Tween.Args("x", 4f));
        Tween.MoveTo(byEase, Tween.Args("x", 4f, "easeType", "easeOutExpo"));
        TweenInfo info = Tween.Running(box).Single();
        // 59 of the 60 frames compare the unnamed ease with easeOutExpo on the way; the last step,
        // outside the loop, lands on the target.
        for (int i = 0; i < 59; i++)
        {
            host.Step();
            Assert.Equal(byEase.Position, box.Position);
        }
        host.Step();

        Assert.Equal((1f, 0f, LoopType.None, EaseType.EaseOutExpo, false), (info.Duration, info.Delay, info.Loop, info.EaseType, info.IsLocal));
        Assert.Equal(new Vector3(4, 0, 0), box.Position);
        // World x 4 under a parent at 10 is local 4 - 10 = -6.
        Assert.Equal(new Vector3(-6, 0, 0), box.LocalPosition);
        Assert.Empty(Tween.Running(box));
    }

    /// <summary>
    /// The expected values follow from the parent, which is at x 10 and, for turns, rotated by 30
    /// degrees: a world turn to 10 leaves the child at 10 - 30 = -20 locally, and a local one shows
    /// as 10 + 30 = 40 in the world.
    /// </summary>
    [Theory]
    [InlineData(TweenKind.Move, false, -9f, 1f)]
    [InlineData(TweenKind.Move, true, 1f, 11f)]
    [InlineData(TweenKind.Rotate, false, -20f, 10f)]
    [InlineData(TweenKind.Rotate, true, 10f, 40f)]
    public void Islocal_works_in_the_parents_coordinates_and_world_is_the_default(TweenKind kind, bool local, float own, float world)
    {
        using GameHost host = TweenFixture.Host(scene =>
        {
            SceneObject parent = scene.CreateObject("parent");
            parent.LocalPosition = new Vector3(10, 0, 0);
            parent.LocalEulerAngles = kind == TweenKind.Rotate ? new Vector3(0, 0, 30) : Vector3.Zero;
            scene.CreateObject("child", parent);
        });
        SceneObject child = host.Find("child");

        if (kind == TweenKind.Move)
        {
            Tween.MoveTo(child, Tween.Args("x", 1f, "islocal", local, "time", 0.5f));
        }
        else
        {
            Tween.RotateTo(child, Tween.Args("z", 10f, "islocal", local, "time", 0.5f));
        }
        // 30 frames are the full 0.5 s, so the targets have been reached.
        host.Frames(30);

        (float ownNow, float worldNow) = kind == TweenKind.Move
            ? (child.LocalPosition.X, child.Position.X)
            : (child.LocalEulerAngles.Z, child.EulerAngles.Z);
        Assert.Equal(own, ownNow, 3);
        Assert.Equal(world, worldNow, 3);
    }

    [Fact]
    public void The_completion_goes_to_the_tweened_object_unless_another_target_is_named_and_needs_no_receiver()
    {
        using GameHost host = TweenFixture.Host(scene =>
        {
            scene.CreateObject("box").Add<Done>();
            scene.CreateObject("controller").Add<Done>();
            scene.CreateObject("deaf");
        });
        SceneObject box = host.Find("box");

        Tween.MoveTo(box, Tween.Args("x", 1f, "time", 0.1f, "onComplete", "legDone"));
        Tween.ScaleTo(box, Tween.Args("x", 2f, "time", 0.1f, "onComplete", "legDone", "oncompletetarget", host.Find("controller")));
        Tween.RotateTo(box, Tween.Args("z", 5f, "time", 0.1f, "onComplete", ""));
        Tween.MoveTo(host.Find("deaf"), Tween.Args("y", 1f, "time", 0.1f, "onComplete", "legDone"));
        // Six frames are the full 0.1 s. The exact list below shows the two lines in the order
        // their tweens were started, and that the completion sent to the object without a
        // behaviour neither logs nor stops anything.
        host.Frames(6);

        Assert.Equal(["box done", "controller done"], host.Console.Lines);
    }

    /// <summary>
    /// failOnError is off because the exception is expected and is read back from the console. The
    /// other tween was started after the failing one and is due in the same frame, so its arrival
    /// at 1 shows that the rest of the frame still ran.
    /// </summary>
    [Fact]
    public void A_completion_that_throws_is_logged_and_the_frame_goes_on()
    {
        using GameHost host = TweenFixture.Host(scene =>
        {
            scene.CreateObject("box").Add<Done>();
            scene.CreateObject("other");
        }, failOnError: false);
        SceneObject other = host.Find("other");

        Tween.MoveTo(host.Find("box"), Tween.Args("x", 1f, "time", 0.1f, "onComplete", "fails"));
        Tween.MoveTo(other, Tween.Args("x", 1f, "time", 0.1f, "easeType", "linear"));
        host.Frames(6);

        Assert.Contains("fails", Assert.Single(host.Console.Errors), StringComparison.Ordinal);
        Assert.Equal(1f, other.Position.X);
    }

    /// <summary>
    /// A row holds a parameter list and a piece of the message it must cause. 33 is one past the
    /// highest ease number, and X after x is a duplicate because names ignore case.
    /// </summary>
    [Theory]
    [InlineData(new object[] { "x" }, "pairs")]
    [InlineData(new object[] { 3, 1f }, "needs a name")]
    [InlineData(new object[] { "x", 1f, "X", 2f }, "'X' is given twice")]
    [InlineData(new object[] { "easeType", "easeSideways" }, "'easeType' takes an ease type name or a number from 0 to 32; it was given the String 'easeSideways'")]
    [InlineData(new object[] { "easeType", 33 }, "'easeType' takes an ease type")]
    [InlineData(new object[] { "loopType", "bounce" }, "'loopType' takes")]
    [InlineData(new object[] { "time", "long" }, "'time' takes a number")]
    [InlineData(new object[] { "time", -1f }, "'time' is a time in seconds and cannot be negative")]
    [InlineData(new object[] { "islocal", 1 }, "'islocal' takes true or false")]
    [InlineData(new object[] { "oncompletetarget", "controller" }, "'oncompletetarget' takes a scene object")]
    public void Bad_parameters_are_errors_that_say_which_and_why(object[] namesAndValues, string expected)
    {
        using GameHost host = TweenFixture.Box(Vector3.Zero, out SceneObject box);

        // Args is called inside the lambda, so a refusal counts whether it comes from building the
        // list or from starting the tween. ThrowsAny also accepts subclasses of ArgumentException.
        ArgumentException e = Assert.ThrowsAny<ArgumentException>(() => Tween.MoveTo(box, Tween.Args(namesAndValues)));

        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // A refused call must leave no tween behind on the object.
        Assert.Empty(Tween.Running(box));
    }
}
