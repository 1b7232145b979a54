/*
 * Checks the text lines a PlayTrace writes while a game runs: scene loads, parts switched on or
 * off, values set, tweens and animator states. The two tables pair an action on the Kitchen scene
 * with the lines expected of it; their theories run the action inside PlayTrace.Record, one frame
 * in, and compare. What counts is the state a frame ends with against the state before it, so
 * writes that cancel out within a frame leave no line. The last test covers what a scene, a waking
 * behaviour and a copy contribute.
 */
using System.Numerics;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Platform.Tests;

public class PlayTraceTests
{
    private static readonly SpriteCollection Jars = new("jars", ["jam", "honey"]);

    /// <summary>
    /// A cup whose mesh starts hidden and whose animator can pour or rest, with a lid (a sprite, a box and a handle that lifts it) under it, steam (a
    /// particle renderer, a sphere and a behaviour) to the left, a shelf off to the right holding an inactive lamp, and a label of
    /// jam; what the scene sets here is its start, not a switch.
    /// </summary>
    private static void Kitchen(Scene scene)
    {
        SceneObject cup = scene.CreateObject("cup");
        cup.Add<MeshRenderer>().Enabled = false;
        Animator pouring = cup.Add<Animator>();
        pouring.AddState("pour");
        pouring.AddState("rest");
        SceneObject lid = scene.CreateObject("lid", cup);
        lid.Add<SpriteRenderer>();
        // A unit box at the origin, where Lift presses; the steam and the shelf stand three units
        // to either side.
        lid.Add<BoxCollider>().Size = Vector3.One;
        lid.Add<Handle>();
        SceneObject steam = scene.CreateObject("steam");
        steam.LocalPosition = new Vector3(-3f, 0f, 0f);
        steam.Add<ParticleRenderer>();
        steam.Add<SphereCollider>();
        steam.Add<Recorder>();
        SceneObject shelf = scene.CreateObject("shelf");
        shelf.LocalPosition = new Vector3(3f, 0f, 0f);
        scene.CreateObject("lamp", shelf).SetActive(false);
        scene.CreateObject("label").Add<TkSprite>().SetSprite(Jars, "jam");
    }

    /// <summary>
    /// Each row is a name, an action and its lines. Times are frames of 1/60 s to three decimals:
    /// 0.017 after one Step, 0.033 after two. A frame gives a line for its net change only: a box
    /// put off, on and off again is off once, while a mesh shown and hidden is as it was. Making
    /// the cup inactive names the cup and not the lid beneath it, and a behaviour's own switch is
    /// not traced.
    /// </summary>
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
            // One frame passes first, so the action's changes carry 0.017 and stand apart from the
            // scene's start. No Step has to follow the action: its last frame is still written by
            // the time Record returns.
            host.Step();
            switches(host);
        });

        // The first line tells of the scene's load and is skipped. The message prints the row's
        // name and all the other lines, as a plain comparison would not say which row failed.
        Assert.True(expected.SequenceEqual(trace.Lines.Skip(1)), $"{what}: traced {string.Join(" | ", trace.Lines.Skip(1))}");
    }

    /// <summary>
    /// Changes of one value in successive frames join into one line with the first value, the last
    /// value, its time and the number of frames; a frame without a change between them splits the
    /// run, as in "a position set in frames apart". A tween is told once, by its start, and not by
    /// the values it sets. Positions are local: world (4, 1, 0) under the shelf at x 3 is (1, 1,
    /// 0). A new parent or a copy gives no line, though local values may change with it.
    /// </summary>
    public static TheoryData<string, Action<GameHost>, string[]> Values => new()
    {
        { "a colour", h => Lid(h).Color = new Color(1f, 0.5f, 1f, 1f), ["0.017 colour 'cup/lid' (1, 0.5, 1, 1)"] },
        { "a picture", h => Lid(h).Sprite = new Picture("pictures/lid"), ["0.017 picture 'cup/lid' 'pictures/lid'"] },
        { "a toolkit sprite", h => h.Find("label").Get<TkSprite>().SetSprite("honey"), ["0.017 sprite 'label' 'honey' of 'jars'"] },
        { "a sorting order", h => Lid(h).SortingOrder = 5, ["0.017 order 'cup/lid' 5"] },
        { "a position", h => h.Find("cup").Position = new Vector3(1f, 2f, 0f), ["0.017 position 'cup' (1, 2, 0)"] },
        { "a world position under a parent, as its local one", h => h.Find("shelf").Child(0).Position = new Vector3(4f, 1f, 0f), ["0.017 position 'shelf/lamp' (1, 1, 0)"] },
        { "a scale, mirrored", h => h.Find("cup").LocalScale = new Vector3(-1f, 1f, 1f), ["0.017 scale 'cup' (-1, 1, 1)"] },
        { "values set to what they hold", h => { Lid(h).Color = Color.White; Lid(h).SortingOrder = 0; h.Find("cup").LocalScale = Vector3.One; h.Find("label").Get<TkSprite>().SetSprite("jam"); }, [] },
        { "a colour changed and back in one frame", h => { Lid(h).Color = Color.White.WithAlpha(0.5f); Lid(h).Color = Color.White; }, [] },
        { "a fade over three frames", h => Fade(h, 0.75f, 0.5f, 0.25f), ["0.017 colour 'cup/lid' (1, 1, 1, 0.75), frame by frame to (1, 1, 1, 0.25) at 0.050, 3 frames"] },
        { "a fade whose last frame is taken back within it", h => { Fade(h, 0.75f, 0.5f); Lid(h).Color = Color.White.WithAlpha(0.75f); }, ["0.017 colour 'cup/lid' (1, 1, 1, 0.75)"] },
        { "a position set in frames apart", h => { h.Find("cup").LocalPosition = Vector3.UnitX; h.RunFor(2 / 60.0); h.Find("cup").LocalPosition = Vector3.UnitY; }, ["0.017 position 'cup' (1, 0, 0)", "0.050 position 'cup' (0, 1, 0)"] },
        { "a move and a scale by tweens", h => { Tween.MoveTo(h.Find("cup"), x: 1f, time: 0.05f); Tween.ScaleTo(h.Find("cup"), x: 2f, time: 0.05f); h.RunFor(0.1); }, ["0.017 tween Move 'cup' to x 1, 0.05 s after 0 s, EaseOutExpo, None, world", "0.017 tween Scale 'cup' to x 2, 0.05 s after 0 s, EaseOutExpo, None, world"] },
        { "a rotation", h => h.Find("cup").LocalEulerAngles = new Vector3(0f, 0f, 10f), ["0.017 rotation 'cup' (0, 0, 10)"] },
        { "a turn in each of three frames", h => { for (int i = 0; i < 3; i++) { if (i > 0) { h.Step(); } h.Find("cup").RotateZ(5f); } }, ["0.017 rotation 'cup' (0, 0, 5), frame by frame to (0, 0, 15) at 0.050, 3 frames"] },
        { "a turn by a tween", h => { Tween.RotateTo(h.Find("cup"), z: 90f, time: 0.05f); h.RunFor(0.1); }, ["0.017 tween Rotate 'cup' to z 90, 0.05 s after 0 s, EaseOutExpo, None, world"] },
        { "an animator state played", h => h.Find("cup").Get<Animator>().Play("pour"), ["0.017 state 'cup' 'pour'"] },
        { "a state played again, then another frames later", h => { Animator a = h.Find("cup").Get<Animator>(); a.Play("pour"); a.Play("pour"); h.RunFor(2 / 60.0); a.Play("rest"); }, ["0.017 state 'cup' 'pour'", "0.050 state 'cup' 'rest'"] },
        { "an object given a new parent", h => h.Find("cup").SetParent(h.Find("shelf")), [] },
        { "an object given a turned parent", h => { SceneObject shelf = h.Find("shelf"); shelf.LocalEulerAngles = new Vector3(0f, 0f, 30f); h.Step(); h.Find("cup").SetParent(shelf); }, ["0.017 rotation 'shelf' (0, 0, 30)"] },
        { "a copy made at a place", h => h.Instantiate(h.Find("cup"), new Vector3(2f, 0f, 0f), Vector3.Zero), [] },
        { "a lid lifted, dragged and put back: its order, not its moves", Lift, ["0.033 order 'cup/lid' 9", "0.067 order 'cup/lid' 0"] },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_the_code_sets_is_a_line_when_it_changes_what_its_frames_end_with(string what, Action<GameHost> sets, string[] expected)
    {
        // The same course as for the switches: build, one Step, act, then compare without the
        // scene's line.
        PlayTrace trace = PlayTrace.Record(() =>
        {
            using GameHost host = Fixture.Host(Kitchen);
            host.Step();
            sets(host);
        });

        Assert.True(expected.SequenceEqual(trace.Lines.Skip(1)), $"{what}: traced {string.Join(" | ", trace.Lines.Skip(1))}");
    }

    private static SpriteRenderer Lid(GameHost host) => host.Find("lid").Get<SpriteRenderer>();

    /// <summary>Sets the lid's alpha to each value in a frame of its own, the first in the frame running now.</summary>
    private static void Fade(GameHost host, params float[] alphas)
    {
        for (int i = 0; i < alphas.Length; i++)
        {
            // Three alphas take two steps and fall at 0.017, 0.033 and 0.050. The last frame is
            // left running, so a caller can still change its outcome, as the row that takes the
            // fade back does.
            if (i > 0)
            {
                host.Step();
            }
            Lid(host).Color = Color.White.WithAlpha(alphas[i]);
        }
    }

    private static void Lift(GameHost host)
    {
        // Handlers answer input during a Step, so each input gets one. Starting at 0.017, the
        // press shows at 0.033 (order 9), the drag at 0.050 and the release at 0.067 (order 0).
        // The drag and the return move the lid, yet the row expects no position line for either.
        host.Input.Press(host.Screen(Vector3.Zero));
        host.Step();
        host.Input.MoveTo(host.Screen(new Vector3(1f, 1f, 0f)));
        host.Step();
        host.Input.Release();
        host.Step();
    }

    [Fact]
    public void What_a_scene_and_a_copy_start_with_is_no_switch_and_what_a_wake_changes_is()
    {
        // Nothing is stepped before LoadScene, so the kitchen stands at 0.000 and the one Step
        // brings the stove at 0.017. The pan is made inactive before it is copied: that switch is
        // a line, while the copy, with its box off, adds none.
        PlayTrace trace = PlayTrace.Record(() =>
        {
            using GameHost host = Fixture.Host(true, ("kitchen", Kitchen), ("stove", Stove));
            host.LoadScene(1);
            host.Step();
            SceneObject template = host.Find("pan");
            template.SetActive(false);
            host.Instantiate(template, Vector3.Zero, Vector3.Zero);
        });

        // Compared whole, scene lines included. The pot's mesh is hidden by code on waking and is
        // told; the pan's box was off as the scene was built and is not.
        Assert.Equal(["0.000 scene 'kitchen'", "0.017 scene 'stove'", "0.017 hidden 'pot'", "0.017 inactive 'pan'"], trace.Lines);
    }

    /// <summary>A pot whose mesh its behaviour hides when it wakes, and a pan whose box starts off.</summary>
    private static void Stove(Scene scene)
    {
        SceneObject pot = scene.CreateObject("pot");
        // The mesh goes on first, since HidesOnWake looks it up on the same object when it wakes.
        pot.Add<MeshRenderer>();
        pot.Add<HidesOnWake>();
        scene.CreateObject("pan").Add<BoxCollider>().Enabled = false;
    }

    private static void Switch(Component component, params bool[] values)
    {
        // No Step comes between the values, so they all fall in one frame and only the last can
        // show in the trace.
        foreach (bool value in values)
        {
            component.Enabled = value;
        }
    }

    /// <summary>Lifts its object on top while pressed, moves it with the finger and puts it back where it was.</summary>
    private sealed class Handle : Behaviour
    {
        /// <summary>
        /// World position at the press; OnRelease relies on OnPress having set it.
        /// </summary>
        private Vector3 _from;

        protected override void OnPress()
        {
            _from = Object.Position;
            Object.Get<SpriteRenderer>().SortingOrder = 9;
        }

        protected override void OnDrag() => Object.Position = Host.Input.WorldPosition();

        protected override void OnRelease()
        {
            Object.Position = _from;
            // Zero is the order the lid starts with, as the row "values set to what they hold"
            // shows, so this undoes the lift. It is a fixed number, unlike the position, which is
            // remembered.
            Object.Get<SpriteRenderer>().SortingOrder = 0;
        }
    }

    /// <summary>Hides its object's mesh when it wakes, as a scene's controller does with what it shows later.</summary>
    private sealed class HidesOnWake : Behaviour
    {
        protected override void Awake() => Object.Get<MeshRenderer>().Enabled = false;
    }
}
