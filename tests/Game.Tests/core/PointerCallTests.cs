using System.Numerics;
using CleanAndCook.Game.cleaning;
using CleanAndCook.Game.core;
using CleanAndCook.Game.Tests.making;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.Tests.core;

/// <summary>Each pattern's <see cref="SceneController.CallPointer"/>: the same placing and glide, its own say on whether the pointer shows.</summary>
public class PointerCallTests
{
    public static TheoryData<string, bool, bool> Cases => new()
    {
        // The cleaning pattern leaves the pointer as it was: its readying shows it.
        { "cleaning", false, false },
        { "cleaning", true, true },
        // The making pattern's call shows it.
        { "making", false, true },
        { "making", true, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CallPointer_replaces_the_glide_with_one_between_two_local_points_and_shows_the_pointer_as_the_pattern_says(
        string pattern, bool shownBefore, bool shownAfter)
    {
        using GameHost host = pattern == "cleaning" ? TestGame.Open("hotellobby") : MakingFixture.Open(MakingFixture.Plain);
        host.Step();
        SceneController controller = pattern == "cleaning" ? host.Find("hotellobby").Get<hotellobby>() : host.Find("Scene1").Get<ValuesOnly>();
        SceneObject pointer = host.Find("Pointer");
        // Both scenes have readied their first object under a gliding pointer by now.
        Assert.NotEmpty(Tween.Running(pointer));
        controller.PointerFlag(shownBefore);

        controller.CallPointer(1, 2, 3, 4);

        Assert.Equal(shownAfter, pointer.Get<SpriteRenderer>().Enabled);
        Assert.Equal(new Vector3(1, 2, 10), pointer.LocalPosition, new Near());
        TweenInfo glide = Assert.Single(Tween.Running(pointer));
        Assert.Equal((true, LoopType.Loop, EaseType.Linear, 1.2f, 0.4f), (glide.IsLocal, glide.Loop, glide.EaseType, glide.Duration, glide.Delay));
        Assert.Equal(new Vector3(3, 4, 10), glide.To, new Near());
        // After the wait and half the glide, linear: half way.
        host.RunFor(1.0);
        Assert.Equal(new Vector3(2, 3, 10), pointer.LocalPosition, new Near(0.05f));
    }
}
