/*
 * Follows Tween.IsRunning through the life of two tweens: it must match object, kind and loop type
 * together, and count a paused tween as running. The ping-pong on box repeats until Stop removes
 * it, whereas the half-second move on other runs out by itself.
 */
using System.Numerics;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Tweens;
using CleanAndCook.Tests;
using CleanAndCook.Tests.Shared;

namespace CleanAndCook.Platform.Tests.Tweens;

/// <summary>
/// xUnit does not run the tests of one collection in parallel, so this class and TweenCostTests do
/// not measure at the same time.
/// </summary>
[Collection(AllocationMeasures.Name)]
[Trait(AllocationMeasures.Trait, AllocationMeasures.Name)]
public class TweenQueryTests
{
    [Fact]
    public void A_tween_runs_by_its_kind_and_loop_paused_too_until_it_is_stopped_or_ends_and_asking_allocates_nothing()
    {
        using GameHost host = TweenFixture.Box(Vector3.Zero, out SceneObject box);
        SceneObject other = host.Scene.CreateObject("other");
        Tween.ScaleTo(box, x: 1.1f, y: 1.1f, time: 0.4f, easeType: EaseType.Linear, loopType: LoopType.PingPong);
        Tween.MoveTo(other, x: 2f, time: 0.5f);

        Assert.True(Tween.IsRunning(box, TweenKind.Scale, LoopType.PingPong));
        Assert.False(Tween.IsRunning(box, TweenKind.Scale, LoopType.Loop));
        Assert.False(Tween.IsRunning(box, TweenKind.Move, LoopType.PingPong));
        Assert.False(Tween.IsRunning(other, TweenKind.Scale, LoopType.PingPong));
        // A null object may be asked about and answers false.
        Assert.False(Tween.IsRunning(null, TweenKind.Scale, LoopType.PingPong));
        Assert.Equal(0, ThreadAllocations.Of(() => _ = Tween.IsRunning(box, TweenKind.Scale, LoopType.PingPong)));

        Tween.Pause(box);
        Assert.True(Tween.IsRunning(box, TweenKind.Scale, LoopType.PingPong));
        Assert.True(Tween.IsRunning(other, TweenKind.Move, LoopType.None));
        // 60 frames are twice what the 0.5 s move needs.
        host.Frames(60);
        Assert.False(Tween.IsRunning(other, TweenKind.Move, LoopType.None));
        Tween.Stop(box);
        Assert.False(Tween.IsRunning(box, TweenKind.Scale, LoopType.PingPong));
    }
}
