/*
 * Checks the behaviour that the kitchen, bedroom, bathroom and garden scenes have of their own.
 * The scripted player brings a scene to the moment of interest, then the test takes over the
 * touches and steps the same host. Player and test share one finger, so it must be up before the
 * test presses. Timed steps are checked by running the host to just before and just after the
 * expected moment.
 */
using System.Numerics;
using CleanAndCook.Game.core;
using CleanAndCook.Game.core.drag;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Play.Moves;
using CleanAndCook.Play.Player;

namespace CleanAndCook.Game.Tests.cleaning.home;

/// <summary>The home scenes with their own forms, played by the scripted player up to the moment a test looks at.</summary>
public class HomeFormsTests
{
    /// <summary>
    /// Owns the host and disposes it; the store is kept so that tests can see when a scene saves
    /// its completion.
    /// </summary>
    internal sealed record Game(GameHost Host, ScriptedPlayer Player, MemoryPreferenceStore Preferences) : IDisposable
    {
        public static Game Open(string scene)
        {
            var preferences = new MemoryPreferenceStore();
            GameHost host = TestGame.Open(scene, preferences);
            return new Game(host, new ScriptedPlayer(host, SceneMoves.ForGame()), preferences);
        }

        /// <summary>Plays until <paramref name="goal"/> holds, then lifts the finger.</summary>
        public void PlayUntil(Func<bool> goal)
        {
            // Fails with the player's own account of where it got stuck if the goal isn't met
            // within 600.
            Assert.True(Player.PlayUntil(goal, 600), Player.Stuck?.ToString());
            // The goal may be met in the middle of a drag, and a finger left down would spoil the
            // test's next press.
            if (Host.Input.IsDown)
            {
                Host.Release();
            }
        }

        /// <summary>
        /// An object can be taken once it carries a drag component, so its presence stands for
        /// readied; an object that isn't found counts as not readied.
        /// </summary>
        public bool Readied(string name) => Host.TryFind(name, out SceneObject? obj) && obj.Has<DragBehaviour>();

        /// <summary>Plays until <paramref name="name"/> is readied and slid in, then drags it onto <paramref name="target"/>, where it lands.</summary>
        public SceneObject Land(string name, string target)
        {
            PlayUntil(() => Readied(name));
            // The object slides in after it is readied; pressing earlier would aim at a place it
            // is leaving.
            Host.RunFor(1.1);
            SceneObject obj = Host.Find(name);
            Host.Press(obj.Position);
            Host.MoveTo(Host.Find(target).Position);
            // Returns in the landing frame with the finger still down, so the caller can check
            // what happens at once and time the rest from here.
            return obj;
        }

        public void Dispose() => Host.Dispose();
    }

    private static bool MeshOn(GameHost host, string name) => host.Find(name).Get<MeshRenderer>().Enabled;

    [Fact]
    public void The_bedroom_shows_a_brush_s_germ_hints_only_while_it_is_held_and_a_burst_shrinks_its_hint_away()
    {
        using Game game = Game.Open("bedroom");
        GameHost host = game.Host;
        game.PlayUntil(() => game.Readied("bedroombrush1"));
        host.RunFor(1.2);
        SceneObject brush = host.Find("bedroombrush1");
        string[] own = ["bedroomwebgerm1germ", "bedroomwebgerm2germ"];
        Assert.All(own, h => Assert.False(MeshOn(host, h)));

        host.Press(brush.Position);
        Assert.All(own, h => Assert.True(MeshOn(host, h)));
        // This hint belongs to another brush's germs and must stay hidden while the first brush is
        // held.
        Assert.False(MeshOn(host, "pencilmarkgerm1germ"));
        SceneObject germ = host.Find("bedroomwebgerm1");
        Lobby.TipTo(host, brush, germ.Position);
        host.RunUntil(() => germ.IsDestroyed, 5);
        // The hint isn't destroyed with its germ but shrunk to nothing, so it can still be found,
        // and its renderer still follows press and release.
        Assert.Equal(Vector3.Zero, host.Find("bedroomwebgerm1germ").LocalScale);
        Assert.Contains("gersm counter2", host.Console.Lines);
        host.Release();

        Assert.All(own, h => Assert.False(MeshOn(host, h)));
    }

    [Fact]
    public void The_kitchen_s_fifth_shape_button_shows_with_the_fridge_but_answers_only_after_the_sixth_group_end()
    {
        using Game game = Game.Open("exampleclean");
        GameHost host = game.Host;
        game.PlayUntil(() => host.TryFind("BUTTON5", out SceneObject? b) && b.Get<MeshRenderer>().Enabled);
        SceneObject button = host.Find("BUTTON5");
        // The renderer is on but the button component is off, so the shape is visible and a tap
        // does nothing.
        Assert.False(button.Get<TkButton>().Enabled);

        host.Tap(button);
        Assert.DoesNotContain("button pressed number5", host.Console.Lines);

        game.PlayUntil(() => button.Get<TkButton>().Enabled);
        // The last flag logged at the moment the button is enabled must be the sixth group end's.
        Assert.Equal("cleaning flag6", host.Console.Lines.Last(l => l.StartsWith("cleaning flag", StringComparison.Ordinal)));
        // The rows' own console lines: before landing row 10's tokens, and after group-end row 2's.
        Assert.Equal(["inside update count10", "inside count 9"], host.Console.Lines.SkipWhile(l => l != "inside update count10").Take(2));
        // Taking three lines from the first match checks that the row's own lines come directly
        // before the phase line.
        Assert.Equal(["value collisionTrue", "call button", "cleang phase2"],
            host.Console.Lines.SkipWhile(l => l != "value collisionTrue").Take(3));
    }

    [Fact]
    public void In_the_garden_only_the_last_two_tree_buttons_fall_and_the_finish_hides_the_shapes_6_to_9_and_the_targets()
    {
        using Game game = Game.Open("garden");
        GameHost host = game.Host;

        game.PlayUntil(() => game.Preferences.Saved.GetValueOrDefault("garden") == 1);

        // Covers BUTTON4 to BUTTON9: 4 to 7 are hidden at the finish, 8 and 9 still show.
        Assert.Equal([false, false, false, false, true, true], Enumerable.Range(4, 6).Select(i => MeshOn(host, "BUTTON" + i)));
        Assert.All((int[])[8, 9], i => Assert.Equal(-4.65f, host.Find("BUTTON" + i).LocalPosition.Y, 3));
        // Button 7 keeps its height, which proves that the fall to -4.65 is limited to 8 and 9.
        Assert.Equal(2.3f, host.Find("BUTTON7").LocalPosition.Y, 3);
        Assert.Equal([true, true, true, true, true, false, false, false, false], Enumerable.Range(1, 9).Select(i => MeshOn(host, $"button{i}shape")));
        Assert.False(host.TryFind("POURINGColliders", out _));
    }

    [Fact]
    public void A_hammer_step_hides_the_object_at_once_the_dent_after_2_seconds_and_readies_the_next_after_2_2()
    {
        using Game game = Game.Open("exampleclean");
        GameHost host = game.Host;

        SceneObject nail = game.Land("stovenail1", "bowl21");

        // Only the renderer is off at first; the nail is seen to be inactive in the last check,
        // once the next one is ready.
        Assert.False(nail.Get<MeshRenderer>().Enabled);
        Assert.True(MeshOn(host, "hameranim"));
        Assert.Equal(new Vector3(4.614693f, -1.27f, 0f), host.Find("hameranim").LocalPosition);
        // Stops at 1.95 seconds, just before the dent goes; the next wait passes 2 seconds and the
        // last reaches 2.25, past 2.2.
        host.RunFor(1.95);
        Assert.True(MeshOn(host, "stovedentgerm1"));
        host.RunFor(0.1);
        Assert.All((string[])["hameranim", "stovedentgerm1germ", "stovedentgerm1"], n => Assert.False(MeshOn(host, n)));
        Assert.False(game.Readied("stovenail2"));
        host.RunFor(0.2);
        Assert.True(game.Readied("stovenail2"));
        Assert.False(nail.ActiveSelf);
    }

    [Fact]
    public void The_toilet_cleaner_pours_the_toilet_flushes_and_the_bathroom_finishes_21_8_seconds_after_it_lands()
    {
        using Game game = Game.Open("bathroom");
        GameHost host = game.Host;

        SceneObject cleaner = game.Land("bedroompouringTool10", "bowl18");
        // Land returns in the landing frame, so the times below count from the landing itself.
        double landed = host.Time;

        Assert.Equal(350, cleaner.Get<TkSprite>().SortingOrder);
        // The landing puts the cleaner in a fixed pouring pose, whatever place the finger dragged
        // it to.
        Assert.Equal(new Vector3(25.74f, 11.68f, -0.9895916f), cleaner.LocalPosition);
        Assert.Equal(-38.218f, cleaner.LocalEulerAngles.Z, 3);
        Assert.True(cleaner.Child(0).Get<ParticleSystem>().IsPlaying);
        // Each time is measured from the landing, not from the event before. The entries must stay
        // in order of time, because the loop waits for them one after another on the same host.
        SceneObject flush = host.Find("flushparticle").Child(0);
        (string Event, Func<bool> Happened, double At)[] timeline =
        [
            ("flush on, cleaner gone", () => flush.ActiveSelf && !cleaner.ActiveSelf, 4.0),
            ("toilet emptied", () => !host.TryFind("insidetoilet", out _), 8.0),
            ("flush off", () => !flush.ActiveSelf, 12.0),
            ("cleaner shown inside", () => MeshOn(host, "insidetoiletcleaner"), 16.2),
            ("finish", () => game.Preferences.Saved.GetValueOrDefault("bathroom") == 1, 21.8),
        ];
        foreach ((string what, Func<bool> happened, double at) in timeline)
        {
            // The limit applies to each wait alone; the longest gap is 21.8 - 16.2 = 5.6 seconds,
            // well within 10.
            Assert.True(host.RunUntil(happened, 10), what);
            // An event is seen only at a frame's end, so 0.02 seconds allows little more than one
            // frame at 60 a second.
            Assert.True(Math.Abs(host.Time - landed - at) < 0.02, $"{what} at {host.Time - landed:0.000} s, not {at} s");
        }
    }

    /// <summary>
    /// Presses the first object after the shape buttons have readied it. The kitchen's drag still
    /// sees the values left behind and plays the named particle once, while in the bedroom they no
    /// longer have an effect.
    /// </summary>
    [Theory]
    [InlineData("exampleclean", new[] { 1, 2, 3 }, "kitchenitem1", "leftstem", 1)]
    [InlineData("bedroom", new[] { 1, 2 }, "bedroompouringTool1", "", 0)]
    public void What_a_list_form_scene_left_in_the_shared_tool_state_reaches_the_kitchen_s_drag_but_not_the_bedroom_s(
        string scene, int[] buttons, string first, string germString, int leftParticlePlays)
    {
        using GameHost host = TestGame.Open(scene);
        GameManager left = GameManager.Instance;
        (left.ToolName, left.loopCounter, left.germString, left.toolParticle, left.ifGermsPresent) = (first, 0, "leftstem", "completegerm", false);
        host.Step();
        foreach (int b in buttons)
        {
            host.Tap(host.Find("BUTTON" + b));
        }

        host.Press(host.Find(first).Position);

        Assert.Equal(germString, GameManager.Instance.germString);
        Assert.Equal(leftParticlePlays, host.Find("completegerm").Get<ParticleSystem>().PlayCount);
    }
}
