/*
 * Checks that tweens started through typed parameters behave like those started through name and
 * value pairs. The first test gives one sibling the typed call and the other the pairs, then
 * compares the running tweens and, after each step, both transforms. The others cover the
 * completion callback, which a private counter behaviour receives by method name, and the refusal
 * of bad numbers. Hosts come from TweenFixture and are disposed with their test.
 */
using System.Numerics;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Platform.Tests.Tweens;

public class TypedTweenTests
{
    /// <summary>
    /// A kind without a case of its own falls to the default branch and runs the punch, so a new
    /// name here needs a new case below.
    /// </summary>
    public static TheoryData<string> Kinds => ["move", "local move", "scale", "turn", "punch"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_typed_call_plays_frame_for_frame_as_the_same_named_pairs(string kind)
    {
        using GameHost host = TweenFixture.Host(scene =>
        {
            SceneObject parent = scene.CreateObject("parent");
            // Moved and scaled so that world and local values differ: world x 3 is local x (3 - 1)
            // / 2 = 1.
            parent.LocalPosition = new Vector3(1, 2, 0);
            parent.LocalScale = new Vector3(2, 2, 1);
            scene.CreateObject("typed").SetParent(parent);
            scene.CreateObject("pairs").SetParent(parent);
        });
        SceneObject typed = host.Find("typed");
        SceneObject pairs = host.Find("pairs");

        switch (kind)
        {
            case "move":
                Tween.MoveTo(typed, x: 3f, y: -1f, time: 0.5f, delay: 0.2f, easeType: EaseType.EaseInOutBounce, loopType: LoopType.PingPong);
                Tween.MoveTo(pairs, Tween.Args("x", 3f, "y", -1f, "time", 0.5f, "delay", 0.2f, "easeType", "easeInOutBounce", "loopType", "pingPong"));
                break;
            case "local move":
                Tween.MoveTo(typed, z: 4f, islocal: true, easeType: EaseType.Linear, loopType: LoopType.Loop);
                Tween.MoveTo(pairs, Tween.Args("z", 4f, "islocal", true, "easeType", "linear", "loopType", "loop"));
                break;
            case "scale":
                Tween.ScaleTo(typed, x: 1.1f, y: 1.1f, time: 0.4f, easeType: EaseType.Linear, loopType: LoopType.PingPong);
                Tween.ScaleTo(pairs, Tween.Args("x", 1.1f, "y", 1.1f, "time", 0.4f, "easeType", "linear", "loopType", "pingPong"));
                break;
            case "turn":
                Tween.RotateTo(typed, x: -140.54f, islocal: true, easeType: EaseType.EaseOutBounce);
                Tween.RotateTo(pairs, Tween.Args("x", -140.54f, "islocal", true, "easeType", "easeOutBounce"));
                break;
            default:
                Tween.PunchScale(typed, y: 0.3f, time: 0.7f);
                Tween.PunchScale(pairs, Tween.Args("y", 0.3f, "time", 0.7f));
                break;
        }

        // Single fails unless exactly one tween runs on the object. The object and the completion
        // target necessarily differ, so both are replaced before the records are compared.
        Assert.Equal(Tween.Running(pairs).Single(), Tween.Running(typed).Single() with { Object = pairs, OnCompleteTarget = pairs });
        for (int i = 0; i < 150; i++)
        {
            host.Step();
            Assert.Equal((pairs.LocalPosition, pairs.LocalEulerAngles, pairs.LocalScale),
                (typed.LocalPosition, typed.LocalEulerAngles, typed.LocalScale));
        }
    }

    [Fact]
    public void A_typed_completion_reaches_its_target_at_the_end_of_every_leg()
    {
        using GameHost host = TweenFixture.Box(Vector3.Zero, out SceneObject box);
        Counter counter = host.Scene.CreateObject("counter").Add<Counter>();

        Tween.MoveTo(box, x: 1f, time: 0.5f, loopType: LoopType.Loop, onComplete: "Count", oncompletetarget: counter.Object);
        // A leg of 0.5 s is 30 frames, so ends fall at frames 30 and 60; the third, at 90, is out
        // of reach.
        host.Frames(61);

        Assert.Equal(2, counter.Calls);
    }

    /// <summary>
    /// Each row holds one bad value, so a refusal can be laid to that value alone.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f, 0f)]
    [InlineData(1f, -0.1f, 0f)]
    [InlineData(1f, 1f, float.PositiveInfinity)]
    public void A_bad_typed_value_is_refused_as_a_bad_pair_is(float x, float time, float delay)
    {
        using GameHost host = TweenFixture.Box(Vector3.Zero, out SceneObject box);

        Assert.ThrowsAny<ArgumentException>(() => Tween.MoveTo(box, x: x, time: time, delay: delay));
        Assert.Empty(Tween.Running(box));
    }

    private sealed class Counter : Behaviour
    {
        public int Calls { get; private set; }

        /// <summary>
        /// Called by name through onComplete, so renaming it breaks the test, not the build.
        /// </summary>
        private void Count() => Calls++;
    }
}
