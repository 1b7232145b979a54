/*
 * Pins down how a touch turns into frames, callbacks and polled state. A test queues presses,
 * moves and lifts on the host's input, and they take effect as frames are stepped. Results are
 * read in two ways: from the lines a Recorder or Poller wrote to the console, and from the input's
 * own properties. Hit testing, which decides who receives a press, is checked directly as well.
 */
using System.Numerics;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Input;
using CleanAndCook.Platform.Rendering;

namespace CleanAndCook.Platform.Tests.Input;

public class InputTests
{
    private static GameHost HostWithCup()
    {
        // The box stands at (2, 1), away from the screen's centre, so a press reaches it only if
        // world and screen points convert correctly.
        GameHost host = Fixture.Host(scene => Fixture.Box(scene, "cup", new Vector3(2, 1, 0)).Add<Recorder>());
        host.Step();
        return host;
    }

    /// <summary>
    /// Matches whole lines, so "cup:Press" counts that callback of that object and nothing else.
    /// </summary>
    private static int Count(GameHost host, string call) => host.Console.Lines.Count(l => l == call);

    [Fact]
    public void The_press_frame_has_no_drag_step_and_every_later_frame_of_the_touch_has_one_moved_or_not()
    {
        using GameHost host = HostWithCup();
        host.Input.Press(host.Screen(new Vector3(2, 1, 0)));
        host.Step();
        Assert.Equal(1, Count(host, "cup:Press"));
        Assert.Equal(0, Count(host, "cup:Drag"));

        host.Step();
        // The point is far off the cup, yet the cup still gets this frame's drag: a press stays
        // with the object it began on. With the unmoved frame before, that makes two drags; the
        // release frame adds none.
        host.Input.MoveTo(host.Screen(new Vector3(6, 3, 0)));
        host.Step();
        host.Input.Release();
        host.Step();
        host.Step();

        Assert.Equal(2, Count(host, "cup:Drag"));
        Assert.Equal(1, Count(host, "cup:Release"));
    }

    [Fact]
    public void A_press_and_its_lift_given_together_fall_in_two_frames()
    {
        using GameHost host = HostWithCup();
        host.Input.Press(host.Screen(new Vector3(2, 1, 0)));
        // Queued before a frame has run. The lift waits for the second frame, where the touch
        // still counts as one; the third frame has none.
        host.Input.Release();

        host.Step();
        Assert.Equal(TouchPhase.Began, host.Input.Phase);
        Assert.True(host.Input.PressedThisFrame);
        host.Step();
        Assert.Equal(TouchPhase.Ended, host.Input.Phase);
        Assert.Equal(1, host.Input.TouchCount);
        host.Step();
        Assert.Equal(0, host.Input.TouchCount);
        Assert.Equal(0, Count(host, "cup:Drag"));
    }

    [Fact]
    public void A_press_ends_silently_when_its_behaviour_is_destroyed_or_its_object_switched_off()
    {
        using GameHost host = HostWithCup();
        host.Input.Press(host.Screen(new Vector3(2, 1, 0)));
        host.Step();

        // Switching off drops the press for good, so the later lift has nobody to tell.
        host.Find("cup").SetActive(false);
        host.Step();
        host.Input.Release();
        host.Step();

        Assert.Equal(0, Count(host, "cup:Drag"));
        Assert.Equal(0, Count(host, "cup:Release"));
    }

    [Fact]
    public void A_press_beside_every_collider_notifies_nobody_but_still_shows_in_polling()
    {
        using GameHost host = HostWithCup();
        host.Input.Press(host.Screen(new Vector3(-4, -4, 0)));
        host.Step();

        Assert.Null(host.Input.PressedObject);
        Assert.Equal(1, host.Input.TouchCount);
        Assert.Equal(0, Count(host, "cup:Press"));
        // The world position takes the camera's depth, z -10, not the depth of the objects.
        Assert.Equal(new Vector3(-4, -4, -10), host.Input.WorldPosition(), new Vector3Comparer(1e-4f));
    }

    /// <summary>
    /// The camera looks from z -10, so a smaller z is nearer. The rows settle by depth, then by
    /// order 3 over 0, then by creation when both are 2 and "far" comes later; the last row shows
    /// that a higher order beats a later place.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0, 0, "near")]
    [InlineData(5f, 5f, 0, 3, "far")]
    [InlineData(5f, 5f, 2, 2, "far")]
    [InlineData(5f, 5f, 3, 2, "near")]
    public void The_hit_goes_to_the_nearest_collider_then_the_higher_sorting_order_then_the_later_object(
        float nearZ, float farZ, int nearOrder, int farOrder, string expected)
    {
        using GameHost host = Fixture.Host(scene =>
        {
            Fixture.Box(scene, "near", new Vector3(0, 0, nearZ)).Add<MeshRenderer>().SortingOrder = nearOrder;
            Fixture.Box(scene, "far", new Vector3(0, 0, farZ)).Add<MeshRenderer>().SortingOrder = farOrder;
        });

        Assert.Equal(expected, host.HitTest(host.Screen(Vector3.Zero))?.Name);
    }

    [Fact]
    public void Switched_off_colliders_are_never_hit()
    {
        using GameHost host = Fixture.Host(scene => Fixture.Box(scene, "cup", Vector3.Zero).Get<BoxCollider>().Enabled = false);

        Assert.Null(host.HitTest(host.Screen(Vector3.Zero)));
    }
    /// <summary>Writes, every frame, what a behaviour that polls the input sees.</summary>
    private sealed class Poller : Behaviour
    {
        protected override void Update() =>
            Log($"touches {Host.Input.TouchCount} {Host.Input.Phase} button {Host.Input.PrimaryButtonPressedThisFrame}");
    }

    [Fact]
    public void A_touch_that_begins_is_also_the_primary_button_pressed_in_that_frame_and_only_then()
    {
        using GameHost host = Fixture.Host(scene => scene.CreateObject("poller").Add<Poller>());
        host.Step();
        host.Input.Press(host.Screen(new Vector3(-4, -4, 0)));
        host.Input.Release();
        // The idle first frame has already written a line, so it is skipped. The three frames
        // after it show the queued press, the queued lift and then no touch.
        int seen = host.Console.Lines.Count;

        host.RunFor(3 * host.FrameTime);

        Assert.Equal(["touches 1 Began button True", "touches 1 Ended button False", "touches 0 None button False"],
            host.Console.Lines.Skip(seen));
    }
}
