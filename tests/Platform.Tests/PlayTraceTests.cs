using System.Numerics;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;

namespace CleanAndCook.Platform.Tests;

public class PlayTraceTests
{
    /// <summary>
    /// A cup whose mesh starts hidden, with a lid (a sprite and a box) under it, steam (a particle renderer, a sphere
    /// and a behaviour), and a shelf holding an inactive lamp; what the scene sets here is its start, not a switch.
    /// </summary>
    private static void Kitchen(Scene scene)
    {
        SceneObject cup = scene.CreateObject("cup");
        cup.Add<MeshRenderer>().Enabled = false;
        SceneObject lid = scene.CreateObject("lid", cup);
        lid.Add<SpriteRenderer>();
        lid.Add<BoxCollider>();
        SceneObject steam = scene.CreateObject("steam");
        steam.Add<ParticleRenderer>();
        steam.Add<SphereCollider>();
        steam.Add<Recorder>();
        scene.CreateObject("lamp", scene.CreateObject("shelf")).SetActive(false);
    }

    public static TheoryData<string, Action<GameHost>, string[]> Switches => new()
    {
        { "a mesh shown", h => h.Find("cup").Get<MeshRenderer>().Enabled = true, ["0.017 shown 'cup'"] },
        { "a sprite hidden", h => h.Find("lid").Get<SpriteRenderer>().Enabled = false, ["0.017 hidden 'cup/lid'"] },
        { "a particle renderer hidden", h => h.Find("steam").Get<ParticleRenderer>().Enabled = false, ["0.017 hidden 'steam'"] },
        { "a box switched off", h => h.Find("lid").Get<BoxCollider>().Enabled = false, ["0.017 box off 'cup/lid'"] },
        { "a sphere switched off", h => h.Find("steam").Get<SphereCollider>().Enabled = false, ["0.017 sphere off 'steam'"] },
        { "an object made active", h => h.Find("shelf").Child(0).SetActive(true), ["0.017 active 'shelf/lamp'"] },
        { "an object made inactive, its lid with it", h => h.Find("cup").SetActive(false), ["0.017 inactive 'cup'"] },
        { "a hidden mesh hidden again", h => h.Find("cup").Get<MeshRenderer>().Enabled = false, [] },
        { "an active object made active again", h => h.Find("cup").SetActive(true), [] },
        { "a behaviour switched off", h => h.Find("steam").Get<Recorder>().Enabled = false, [] },
        { "a mesh shown and hidden in one frame", h => Switch(h.Find("cup").Get<MeshRenderer>(), true, false), [] },
        { "a box switched off, on and off in one frame", h => Switch(h.Find("lid").Get<BoxCollider>(), false, true, false), ["0.017 box off 'cup/lid'"] },
        { "an object made inactive and active in one frame", h => { SceneObject cup = h.Find("cup"); cup.SetActive(false); cup.SetActive(true); }, [] },
        { "a mesh shown in one frame and hidden in the next", h => { Switch(h.Find("cup").Get<MeshRenderer>(), true); h.Step(); Switch(h.Find("cup").Get<MeshRenderer>(), false); }, ["0.017 shown 'cup'", "0.033 hidden 'cup'"] },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_after_the_scene_is_made_is_a_line_when_it_changes_what_its_frame_ends_with(string what, Action<GameHost> switches, string[] expected)
    {
        PlayTrace trace = PlayTrace.Record(() =>
        {
            using GameHost host = Fixture.Host(Kitchen);
            host.Step();
            switches(host);
        });

        Assert.True(expected.SequenceEqual(trace.Lines.Skip(1)), $"{what}: traced {string.Join(" | ", trace.Lines.Skip(1))}");
    }

    [Fact]
    public void What_a_scene_and_a_copy_start_with_is_no_switch_and_what_a_wake_changes_is()
    {
        PlayTrace trace = PlayTrace.Record(() =>
        {
            using GameHost host = Fixture.Host(true, ("kitchen", Kitchen), ("stove", Stove));
            host.LoadScene(1);
            host.Step();
            SceneObject template = host.Find("pan");
            template.SetActive(false);
            host.Instantiate(template, Vector3.Zero, Vector3.Zero);
        });

        Assert.Equal(["0.000 scene 'kitchen'", "0.017 scene 'stove'", "0.017 hidden 'pot'", "0.017 inactive 'pan'"], trace.Lines);
    }

    /// <summary>A pot whose mesh its behaviour hides when it wakes, and a pan whose box starts off.</summary>
    private static void Stove(Scene scene)
    {
        SceneObject pot = scene.CreateObject("pot");
        pot.Add<MeshRenderer>();
        pot.Add<HidesOnWake>();
        scene.CreateObject("pan").Add<BoxCollider>().Enabled = false;
    }

    private static void Switch(Component component, params bool[] values)
    {
        foreach (bool value in values)
        {
            component.Enabled = value;
        }
    }

    /// <summary>Hides its object's mesh when it wakes, as a scene's controller does with what it shows later.</summary>
    private sealed class HidesOnWake : Behaviour
    {
        protected override void Awake() => Object.Get<MeshRenderer>().Enabled = false;
    }
}
