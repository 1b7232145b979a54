/*
 * Checks the order in which behaviours wake, enable, start and update, and what switching, adding,
 * destroying and throwing do to that order. Most tests build a small scene through Fixture.Host,
 * step the host frame by frame and compare the console lines that Recorder behaviours write, such
 * as "a:Update". Waking and enabling appear without a frame being stepped, while Start and Update
 * need one. A seeded random test then compares each frame's updates with a plain walk of the
 * object tree.
 */
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Platform.Tests.Behaviours;

public class LifecycleTests
{
    /// <summary>
    /// Keeps just the lines with a colon, the form of the recorded "name:Operation" entries, so
    /// other console output does not disturb the comparisons.
    /// </summary>
    private static List<string> Calls(GameHost host) => [.. host.Console.Lines.Where(l => l.Contains(':', StringComparison.Ordinal))];

    [Fact]
    public void Every_wake_of_a_scene_comes_before_any_start_and_updates_follow_in_hierarchy_order()
    {
        using GameHost host = Fixture.Host(scene =>
        {
            SceneObject a = scene.CreateObject("a");
            a.Add<Recorder>();
            scene.CreateObject("a1", a).Add<Recorder>();
            scene.CreateObject("b").Add<Recorder>();
        });
        // No frame has been stepped yet, so these six lines come from loading the scene. The child
        // a1 comes before b because a parent's whole subtree is walked before the next root.
        Assert.Equal(["a:Awake", "a:OnEnable", "a1:Awake", "a1:OnEnable", "b:Awake", "b:OnEnable"], Calls(host));

        host.Step();

        // Skip(6) drops the wake lines checked above. All three starts come before the first
        // update, rather than each object starting and updating in turn.
        Assert.Equal(["a:Start", "a1:Start", "b:Start", "a:Update", "a1:Update", "b:Update"], Calls(host).Skip(6));
    }

    [Fact]
    public void A_behaviour_left_off_by_the_scene_starts_in_the_first_frame_after_it_is_switched_on()
    {
        using GameHost host = Fixture.Host(scene => scene.CreateObject("late").Add<Recorder>().Enabled = false);
        // Many frames pass without OnEnable or Start. The flag is cleared after Add inside the
        // scene builder, so enabling must wait until the scene is built.
        host.RunFor(0.5);
        Assert.Equal(["late:Awake"], Calls(host));

        host.Find("late").Get<Recorder>().Enabled = true;
        host.Step();
        // A second frame shows that Start is not repeated: it adds an Update and nothing else.
        host.Step();

        Assert.Equal(["late:Awake", "late:OnEnable", "late:Start", "late:Update", "late:Update"], Calls(host));
    }

    [Fact]
    public void Each_activation_of_an_inactive_object_calls_on_enable_but_activating_an_active_one_does_nothing()
    {
        using GameHost host = Fixture.Host(scene =>
        {
            SceneObject o = scene.CreateObject("tool");
            o.Add<Recorder>();
            o.SetActive(false);
        });
        SceneObject tool = host.Scene.Roots.Single(r => r.Name == "tool");

        tool.SetActive(true);
        // Already active, so this call must add no line. Awake likewise comes once over the two
        // real activations, and no Start appears because no frame is stepped.
        tool.SetActive(true);
        tool.SetActive(false);
        tool.SetActive(true);

        Assert.Equal(["tool:Awake", "tool:OnEnable", "tool:OnDisable", "tool:OnEnable"], Calls(host));
    }

    [Fact]
    public void A_behaviour_added_at_run_time_wakes_at_once_and_starts_in_the_next_frame()
    {
        using GameHost host = Fixture.Host(scene => scene.CreateObject("cup"));
        host.Step();

        host.Find("cup").Add<Recorder>();
        // Checked before the next step, which proves that waking happens inside Add and not in the
        // following frame.
        Assert.Equal(["cup:Awake", "cup:OnEnable"], Calls(host));
        host.Step();

        Assert.Equal(["cup:Awake", "cup:OnEnable", "cup:Start", "cup:Update"], Calls(host));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_start_that_waited_many_frames_comes_in_the_first_frame_after_its_behaviour_can_run(bool objectSwitched)
    {
        using GameHost host = Fixture.Host(scene => scene.CreateObject("cup"));
        host.Step();
        SceneObject cup = host.Find("cup");
        Recorder recorder = cup.Add<Recorder>();
        // Either the object or the behaviour alone is switched, and both ways must give the same
        // lines.
        Action<bool> turn = objectSwitched ? cup.SetActive : on => recorder.Enabled = on;

        turn(false);
        host.RunFor(0.5);
        // The pending Start is neither run during these frames nor lost; it is still owed when the
        // behaviour can run again.
        Assert.Equal(["cup:Awake", "cup:OnEnable", "cup:OnDisable"], Calls(host));

        turn(true);
        host.Step();

        // Skip(3) drops the lines checked above. OnEnable comes from the switch itself, Start and
        // Update from the single frame after it.
        Assert.Equal(["cup:OnEnable", "cup:Start", "cup:Update"], Calls(host).Skip(3));
    }

    [Fact]
    public void A_behaviour_switched_off_before_it_is_added_wakes_but_neither_enables_nor_starts()
    {
        using GameHost host = Fixture.Host(scene => scene.CreateObject("cup"));

        // Enabled is cleared before the object knows the behaviour, so Add still wakes it but has
        // nothing to enable.
        host.Find("cup").Add(new Recorder { Enabled = false });
        host.RunFor(0.1);

        Assert.Equal(["cup:Awake"], Calls(host));
    }

    [Fact]
    public void A_destroyed_behaviour_gets_nothing_more_and_leaves_its_object_at_the_end_of_the_frame()
    {
        using GameHost host = Fixture.Host(scene => scene.CreateObject("cup").Add<Recorder>());
        host.Step();
        SceneObject cup = host.Find("cup");

        host.Destroy(cup.Get<Recorder>());
        // Lookups stop finding the behaviour at once, although it leaves the component list only
        // when the frame ends.
        Assert.False(cup.Has<Recorder>());
        host.Step();

        Assert.Empty(cup.Components);
        // The one Update comes from the step before the destroy; a second would mean the destroyed
        // behaviour still ran.
        Assert.Single(Calls(host), "cup:Update");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Through_any_run_of_adds_moves_and_destroys_every_live_behaviour_updates_once_a_frame_in_hierarchy_order(int seed)
    {
        // A fixed seed repeats the same run of changes, so a failure can be replayed.
        var random = new Random(seed);
        // Shared by the scene builder and the loop below, so names stay unique and an expected
        // line points to one object.
        int made = 0;
        using GameHost host = Fixture.Host(scene =>
        {
            for (int i = 0; i < 8; i++)
            {
                scene.CreateObject("o" + made++).Add<Recorder>();
            }
        });
        Scene scene = host.Scene;

        for (int frame = 0; frame < 300; frame++)
        {
            List<SceneObject> objects = [.. All(scene).Where(o => !o.IsDestroyed && o.Name != "Main Camera")];
            SceneObject some = objects[random.Next(objects.Count)];
            // Behaviours without a per-frame operation, like litter's drag, come and go most; the rest moves the order.
            switch (random.Next(8))
            {
                case 0 or 1:
                    some.Add<Quiet>();
                    break;
                // When the picked object has no such behaviour, the guard fails and the default
                // case runs, so each frame still makes a change. The other guarded cases work the
                // same way.
                case 2 when some.TryGet(out Quiet? quiet):
                    host.Destroy(quiet);
                    break;
                case 3:
                    some.Add<Recorder>();
                    break;
                case 4 when some.TryGet(out Recorder? recorder):
                    host.Destroy(recorder);
                    break;
                case 5:
                    SceneObject parent = objects[random.Next(objects.Count)];
                    // A parent inside the moved object's own subtree, or the object itself, would
                    // make a cycle, so that draw is skipped.
                    if (!Below(parent, some))
                    {
                        // One move in four makes the object a root instead.
                        some.SetParent(random.Next(4) == 0 ? null : parent);
                    }
                    break;
                // With four objects or fewer this falls through to the default case, which adds an
                // object.
                case 6 when objects.Count > 4:
                    host.Destroy(some);
                    break;
                default:
                    scene.CreateObject("o" + made++, random.Next(2) == 0 ? some : null).Add(random.Next(2) == 0 ? new Recorder() : new Quiet());
                    break;
            }
            // Marks where this frame's lines begin, so updates of earlier frames are not counted
            // again.
            int before = host.Console.Lines.Count;
            host.Step();

            // Taken after the step, from the tree as it then stands. An object with two live
            // recorders is expected twice, and one whose recorders were destroyed not at all.
            List<string> expected = [.. All(scene)
                .Where(o => !o.IsDestroyed)
                .SelectMany(o => o.Components.OfType<Recorder>().Where(r => !r.IsDestroyed).Select(_ => o.Name + ":Update"))];
            Assert.Equal(expected, host.Console.Lines.Skip(before).Where(l => l.EndsWith(":Update", StringComparison.Ordinal)));
        }
    }

    private static IEnumerable<SceneObject> All(Scene scene) => scene.Roots.SelectMany(Below);

    /// <summary>
    /// Parent first, then each child's subtree in child order, which is the order updates must
    /// follow. The object itself is included.
    /// </summary>
    private static IEnumerable<SceneObject> Below(SceneObject o) => [o, .. o.Children.SelectMany(Below)];

    /// <summary>
    /// Also true when both are the same object, which keeps the caller from parenting an object to
    /// itself.
    /// </summary>
    private static bool Below(SceneObject o, SceneObject top) => Below(top).Contains(o);

    /// <summary>
    /// Overrides nothing and writes no line, but still takes a place among an object's components,
    /// so it can expose slips in the update order.
    /// </summary>
    public sealed class Quiet : Behaviour;

    [Fact]
    public void A_throwing_behaviour_is_logged_with_its_operation_and_the_others_still_run()
    {
        using GameHost host = Fixture.Host(scene =>
        {
            // Created first, so it throws before the good one has updated; an exception that ended
            // the frame would lose "good:Update".
            scene.CreateObject("bad").Add<Thrower>();
            scene.CreateObject("good").Add<Recorder>();
        }, failOnError: false);

        host.Step();

        Assert.Contains("good:Update", host.Console.Lines);
        string error = Assert.Single(host.Console.Errors);
        Assert.Equal("error: Thrower.Update on 'bad' threw InvalidOperationException: broken", error);
    }

    [Fact]
    public void A_host_that_fails_on_errors_turns_a_logged_error_into_an_exception()
    {
        using GameHost host = Fixture.Host(scene => scene.CreateObject("bad").Add<Thrower>());

        // The same failure as in the test above, but here the host is left to fail on errors, so
        // Step itself throws and the message still names the operation.
        var e = Assert.Throws<GameErrorException>(host.Step);
        Assert.Contains("Thrower.Update", e.Message, StringComparison.Ordinal);
    }

    public sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("broken");
    }
}
