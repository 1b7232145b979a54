/*
 * Checks that a crowd of running tweens costs no managed memory per frame. Four repeating tweens
 * on each of 50 objects run for a while before the measure, so that what they allocate on first
 * use is not counted. ThreadAllocations.Of then steps the host, and its result must be zero.
 */
using System.Numerics;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Tweens;
using CleanAndCook.Tests;
using CleanAndCook.Tests.Shared;

namespace CleanAndCook.Platform.Tests.Tweens;

[Collection(AllocationMeasures.Name)]
[Trait(AllocationMeasures.Trait, AllocationMeasures.Name)]
public class TweenCostTests
{
    [Fact]
    public void Steady_frames_of_many_looping_tweens_allocate_nothing()
    {
        using GameHost host = TweenFixture.Host(scene =>
        {
            for (int i = 0; i < 50; i++)
            {
                scene.CreateObject($"item{i}").LocalPosition = new Vector3(i, 0, 0);
            }
        });
        for (int i = 0; i < 50; i++)
        {
            SceneObject o = host.Find($"item{i}");
            Tween.MoveTo(o, Tween.Args("y", 2f, "time", 0.3f, "delay", 0.1f, "easeType", "linear", "loopType", "loop", "onComplete", ""));
            Tween.ScaleTo(o, Tween.Args("x", 1.1f, "y", 1.1f, "time", 0.4f, "easeType", "easeOutElastic", "loopType", "pingPong"));
            Tween.RotateTo(o, Tween.Args("z", 10f, "time", 1f, "easeType", 21, "loopType", 2, "onComplete", "nobodyAnswers"));
            Tween.PunchScale(o, Tween.Args("y", 0.3f, "time", 0.5f, "loopType", "pingPong"));
        }
        // Legs end, completions go out and paused tweens resume while measured.
        host.RunFor(1);
        Tween.Pause(host.Find("item3"));

        long allocated = ThreadAllocations.Of(() =>
        {
            // 120 frames are two seconds: the delayed move, with a leg of 24 frames (0.1 s + 0.3
            // s), ends several times and the one-second turn about twice.
            for (int i = 0; i < 120; i++)
            {
                host.Step();
            }
            Tween.Resume(host.Find("item3"));
            host.Step();
        });

        Assert.Equal(0, allocated);
        // Four tweens still on the last object show that the zero was not measured on an idle
        // host.
        Assert.Equal(4, Tween.Running(host.Find("item49")).Count);
    }
}
