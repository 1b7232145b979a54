using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Platform.Tests.Behaviours;

public class LifecycleTests
{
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
        Assert.Equal(["a:Awake", "a:OnEnable", "a1:Awake", "a1:OnEnable", "b:Awake", "b:OnEnable"], Calls(host));

        host.Step();

        Assert.Equal(["a:Start", "a1:Start", "b:Start", "a:Update", "a1:Update", "b:Update"], Calls(host).Skip(6));
    }

    [Fact]
    public void A_behaviour_left_off_by_the_scene_starts_in_the_first_frame_after_it_is_switched_on()
    {
        using GameHost host = Fixture.Host(scene => scene.CreateObject("late").Add<Recorder>().Enabled = false);
        host.RunFor(0.5);
        Assert.Equal(["late:Awake"], Calls(host));

        host.Find("late").Get<Recorder>().Enabled = true;
        host.Step();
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
        Assert.Equal(["cup:Awake", "cup:OnEnable"], Calls(host));
        host.Step();

        Assert.Equal(["cup:Awake", "cup:OnEnable", "cup:Start", "cup:Update"], Calls(host));
    }

    [Fact]
    public void A_behaviour_switched_off_before_it_is_added_wakes_but_neither_enables_nor_starts()
    {
        using GameHost host = Fixture.Host(scene => scene.CreateObject("cup"));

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
        Assert.False(cup.Has<Recorder>());
        host.Step();

        Assert.Empty(cup.Components);
        Assert.Single(Calls(host), "cup:Update");
    }

    [Fact]
    public void A_throwing_behaviour_is_logged_with_its_operation_and_the_others_still_run()
    {
        using GameHost host = Fixture.Host(scene =>
        {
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

        var e = Assert.Throws<GameErrorException>(host.Step);
        Assert.Contains("Thrower.Update", e.Message, StringComparison.Ordinal);
    }

    public sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("broken");
    }
}
