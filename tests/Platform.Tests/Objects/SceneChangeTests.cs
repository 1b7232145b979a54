/*
 * Checks when a scene change takes effect, what outlives it, and what the host does with a scene
 * number its build lacks. TwoScenes gives a host with "menu" as scene 0 and "selection" as scene
 * 1; Leaver asks for scene 1 by message, and Keeper moves its object into the host's kept set. A
 * request only records the change, so a test has to call Step before it looks for the new scene.
 */
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Platform.Tests.Objects;

public class SceneChangeTests
{
    /// <summary>Asks for scene 1 and then goes on writing, as a button handler does.</summary>
    public sealed class Leaver : Behaviour
    {
        public void backBtn()
        {
            LoadScene(1);
            Log($"still in {Scene.Name}");
        }
    }

    /// <summary>Keeps its object across scene changes unless one like it is kept already.</summary>
    public sealed class Keeper : Behaviour
    {
        protected override void Awake()
        {
            // Kept objects are matched by name: the first "BgSound" finds none and is kept, the
            // one in the next scene finds it and goes. The return stops a duplicate from being
            // kept as well as destroyed.
            if (Host.Kept.Roots.Any(o => o.Name == Object.Name))
            {
                Destroy(Object);
                return;
            }
            Host.Keep(Object);
        }
    }

    private static GameHost TwoScenes() => Fixture.Host(true,
        ("menu", s =>
        {
            s.CreateObject("menu object").Add<Leaver>();
            s.CreateObject("BgSound").Add<Keeper>();
        }
    ),
        ("selection", s =>
        {
            s.CreateObject("selection object");
            s.CreateObject("BgSound").Add<Keeper>();
            s.CreateObject("back").Add<Leaver>();
        }
    ));

    [Fact]
    public void A_scene_change_asked_for_in_a_handler_lets_the_handler_finish_and_happens_at_the_end_of_the_frame()
    {
        using GameHost host = TwoScenes();

        host.Find("menu object").SendMessage("backBtn");
        Assert.Equal("menu", host.Scene.Name);
        Assert.Equal(["still in menu"], host.Console.Lines);
        host.Step();

        Assert.Equal("selection", host.Scene.Name);
        Assert.False(host.TryFind("menu object", out _));
        Assert.True(host.TryFind("selection object", out _));
    }

    [Fact]
    public void Kept_objects_survive_scene_changes_and_a_second_keeper_destroys_itself()
    {
        using GameHost host = TwoScenes();
        // Taken before any change, so that Assert.Same below can tell the first object from a
        // later one of the same name.
        SceneObject kept = host.Find("BgSound");

        host.LoadScene(1);
        host.Step();
        // This asks for scene 1 from within scene 1, so "selection" is built anew and a further
        // "BgSound" wakes beside the kept one.
        host.Find("back").SendMessage("backBtn");
        host.Step();
        // The duplicate destroyed itself on waking; it leaves at the end of the next frame.
        host.Step();

        Assert.Same(kept, host.Find("BgSound"));
        Assert.Single(host.Kept.Roots);
        Assert.Empty(host.Scene.FindAll("BgSound"));
    }

    [Fact]
    public void A_scene_number_outside_the_build_is_refused_with_the_range()
    {
        using GameHost host = TwoScenes();

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => host.LoadScene(7));
        Assert.StartsWith("Build 'test' has scenes 0 to 1; there is no scene 7.", e.Message, StringComparison.Ordinal);
        // The refusal is recorded as well as thrown: one refused, and the last number asked for is
        // 7.
        Assert.Equal((1, 7), (host.ScenesRefused, host.SceneRefused));
    }

    [Fact]
    public void A_handler_that_asks_for_a_scene_a_build_of_one_scene_lacks_is_counted_as_refused_and_writes_its_error()
    {
        using var host = new GameHost(GameBuild.OneScene(new SceneSource("menu", s => s.CreateObject("menu object").Add<Leaver>())));
        host.Step();
        Assert.True(host.Build.IsSceneAlone);
        Assert.Equal((0, null), (host.ScenesRefused, host.SceneRefused));

        host.Find("menu object").SendMessage("backBtn");
        host.Step();

        // Scene 1 is past the only scene, 0. The error goes to the console and not to the caller
        // of SendMessage, and the menu stays.
        Assert.Equal((1, 1), (host.ScenesRefused, host.SceneRefused));
        Assert.Equal("menu", host.Scene.Name);
        Assert.Single(host.Console.Errors);
        // The same single scene passed to the constructor is not "alone": the flag comes from
        // OneScene, not from counting scenes.
        Assert.False(new GameBuild("menu", [host.Build.Scenes[0]]).IsSceneAlone);
    }
}
