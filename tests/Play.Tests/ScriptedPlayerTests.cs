/*
 * Plays small JSON scenes in a GameHost with a ScriptedPlayer, and checks which moves it tells,
 * when it gives up and what its StuckReport says. Most tests open a host, attach a player, call
 * PlayUntil with a goal and a limit in game seconds, then compare the lines told through Moved or
 * read player.Stuck. Lines are collected by a handler, which has to be attached before PlayUntil
 * or the early moves are missed. One test goes through Runner.Run instead and reads the printed
 * lines.
 */
using System.Globalization;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;
using CleanAndCook.Play.Commands;
using CleanAndCook.Play.Moves;
using CleanAndCook.Play.Player;

namespace CleanAndCook.Play.Tests;

public class ScriptedPlayerTests
{
    /// <summary>
    /// Gives host and player the same watched store, so the player can follow what the scene writes
    /// to it. The moves list fills while PlayUntil runs, in the order told. The caller owns the
    /// host and disposes it.
    /// </summary>
    private static (GameHost Host, ScriptedPlayer Player, List<string> Moves) Start(string scene = FixtureScene.Scene)
    {
        var preferences = new WatchedPreferenceStore(new MemoryPreferenceStore());
        GameHost host = FixtureScene.Open(scene, preferences);
        var player = new ScriptedPlayer(host, preferences: preferences);
        var moves = new List<string>();
        player.Moved += moves.Add;
        return (host, player, moves);
    }

    /// <summary>
    /// The variants are made by replacing text in the fixture's JSON. Replace returns the text
    /// unchanged when the snippet is not found, so a change to the fixture's wording or spacing
    /// would quietly make each case play the plain scene.
    /// </summary>
    [Theory]
    [InlineData("germ markers")]
    [InlineData("no markers")]
    [InlineData("a cup that slides in to where the pointer starts")]
    public void The_player_presses_the_shape_button_follows_the_pointer_and_rubs_the_germs_that_fade(string scene)
    {
        (GameHost host, ScriptedPlayer player, List<string> moves) = Start(scene switch
        {
            "no markers" => FixtureScene.Scene.Replace("\"Markers\": [\"germPoint1\", \"germPoint2\"]", "\"Markers\": []", StringComparison.Ordinal),
            "germ markers" => FixtureScene.Scene,
            // Nothing lies where the pointer starts until the cup is there: a child waits rather than grabbing at air.
            _ => FixtureScene.Scene.Replace("\"FadeStep\": 0.009", "\"FadeStep\": 0.009, \"Slide\": 8", StringComparison.Ordinal),
        });
        using (host)
        {
            // The goal asks for a lifted finger as well as the flag, so the run ends with no touch
            // still held.
            bool done = player.PlayUntil(() => host.Preferences.GetInt("fixture") == 1 && !host.Input.IsDown, maxSeconds: 60);

            Assert.True(done, player.Stuck?.ToString());
            Assert.Equal(
                ["pressed 'BUTTON1'", "dragged 'cup' to 'bowl'", "rubbed 'germ1' away with 'tool'", "rubbed 'germ2' away with 'tool'"],
                moves);
            // FindAll also returns inactive objects, while Find fails on a name with no active
            // object, as the cup is by now.
            Assert.False(host.Scene.FindAll("cup").Single().ActiveSelf);
            // germ9 sits in the scene's 'later' group, so full opacity shows that the player
            // rubbed only the germs of the current step.
            Assert.Equal(1f, host.Find("germ9").Get<TkSprite>().Color.A);
            Assert.True(host.Time < 20, $"took {host.Time} s");
        }
    }

    [Fact]
    public void A_player_that_cannot_get_on_stops_after_thirty_seconds_with_what_it_saw()
    {
        (GameHost host, ScriptedPlayer player, List<string> moves) = Start(FixtureScene.Scene.Replace("\"FadeStep\": 0.009", "\"FadeStep\": 0", StringComparison.Ordinal));
        using (host)
        {
            // With a fade step of 0 no germ ever fades and the flag stays unset. The limit of 120
            // s lies far beyond the thirty idle seconds, so it is the idle rule that ends the run.
            bool done = player.PlayUntil(() => host.Preferences.GetInt("fixture") == 1, maxSeconds: 120);

            Assert.False(done);
            StuckReport report = Assert.IsType<StuckReport>(player.Stuck);
            Assert.Equal("fixture", report.Scene);
            // What stopped it is the first move that got nowhere, not whatever it tried after.
            Assert.Equal("nothing changed for 30 s of game time after rubbing with 'tool' faded nothing.", report.Reason);
            Assert.Equal("rubbed with 'tool', but nothing faded", report.LastMove);
            // The thirty seconds count from the last change, not from the start: the button press
            // and the drag come first, and the range leaves up to ten seconds for them.
            Assert.InRange(report.Seconds, 30, 40);
            Assert.Contains("buttons: none", report.Seen);
            Assert.Contains("pointer: none shown", report.Seen);
            Assert.Contains("pulsing: 'tool'", report.Seen);
            // The opacity in brackets is still 1.00 for each germ, which agrees with the reason
            // given. The full path tells the germs of the current group from those of the later
            // one.
            Assert.Contains("germs: 'SCENE GERMS/now/germ1' (1.00), 'SCENE GERMS/now/germ2' (1.00), 'SCENE GERMS/later/germ9' (1.00)", report.Seen);
            Assert.StartsWith("The player is stuck in scene 'fixture' at ", report.ToString());
            // A move that changed nothing waits for the screen to change before it is tried again.
            Assert.Single(moves, m => m.StartsWith("rubbed", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_stuck_report_of_many_germs_names_the_first_few_and_how_many_more()
    {
        // Fade step 0 gets the player stuck, and the repeat turns the single germ9 into fifty
        // germs, germ9 to germ58. With germ1 and germ2 that makes 52.
        string scene = FixtureScene.Scene.Replace("\"FadeStep\": 0.009", "\"FadeStep\": 0", StringComparison.Ordinal)
            .Replace("{\"name\": \"germ9\", \"position\": [-1, -1, 0],", "{\"repeat\": 50, \"from\": 9, \"name\": \"germ{i}\", \"position\": [-1, -1, 0],", StringComparison.Ordinal);
        (GameHost host, ScriptedPlayer player, _) = Start(scene);
        using (host)
        {
            Assert.False(player.PlayUntil(() => host.Preferences.GetInt("fixture") == 1, maxSeconds: 120));

            string germs = Assert.Single(Assert.IsType<StuckReport>(player.Stuck).Seen.Split(Environment.NewLine), l => l.StartsWith("germs: ", StringComparison.Ordinal));
            Assert.StartsWith("germs: 'SCENE GERMS/now/germ1' (1.00), 'SCENE GERMS/now/germ2' (1.00), 'SCENE GERMS/later/germ9' (1.00), ", germs, StringComparison.Ordinal);
            // Ten germs are named: germ1, germ2 and germ9 to germ16. Of the 52 that leaves 42 to
            // be counted.
            Assert.EndsWith("'SCENE GERMS/later/germ16' (1.00) and 42 more", germs, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_button_that_changes_nothing_is_pressed_once_and_the_report_names_it()
    {
        const string scene = """
            {"objects": [
              {"name": "control"},
              {"name": "BUTTON3", "mesh": {}, "box": {}, "button": {"target": "control", "operation": ""}}
            ]}
            """;
        (GameHost host, ScriptedPlayer player, List<string> moves) = Start(scene);
        using (host)
        {
            // The goal can never hold, so PlayUntil returns only when the player gives up or time
            // runs out.
            Assert.False(player.PlayUntil(() => false, maxSeconds: 100));

            // A single line after the whole run shows that the button was not tried again,
            // although the report still lists it as there to press.
            Assert.Equal(["pressed 'BUTTON3', which changed nothing"], moves);
            Assert.Contains("buttons: 'BUTTON3'", player.Stuck!.Seen);
        }
    }

    [Theory]
    [InlineData("a move that looks it up", "it looked for what is not there: Scene 'fixture' has no active object named 'nowhere'.")]
    [InlineData("a move that finds it missing", "it found no active object named 'nowhere'.")]
    [InlineData("the goal, which looks it up", "it looked for what is not there: Scene 'fixture' has no active object named 'nowhere'.")]
    public void An_object_that_is_not_there_stops_the_player_with_a_report_naming_the_scene_the_object_and_the_time(string asker, string reason)
    {
        GameHost host = FixtureScene.Open();
        using (host)
        {
            // Looked for a second in, once the player is under way.
            bool late() => host.Time >= 1;
            // Returns null until the second is up, which leaves the player to its general rules.
            // After that Find throws, and the player has to turn the exception into a report
            // instead of letting it reach the test.
            PlayerAction? looksItUp(GameHost h)
            {
                if (late())
                {
                    _ = h.Find("nowhere");
                }
                return null;
            }
            SceneMove move = asker switch
            {
                "a move that looks it up" => looksItUp,
                "a move that finds it missing" => h => late() && !h.TryFind("nowhere", out _) ? PlayerAction.Missing("nowhere") : null,
                _ => _ => null,
            };
            var player = new ScriptedPlayer(host, new SceneMoves().AddEverywhere(move));

            // For the two move cases this is false and the goal stops there, so only the move
            // looks for the object.
            bool goalLooks = asker.StartsWith("the goal", StringComparison.Ordinal);
            // Find throws before its result is compared, so the goal never becomes true. The
            // comparison with null is there to make the expression a bool.
            bool done = player.PlayUntil(() => goalLooks && late() && host.Find("nowhere") is null, maxSeconds: 60);

            Assert.False(done);
            StuckReport report = Assert.IsType<StuckReport>(player.Stuck);
            Assert.Equal(reason, report.Reason);
            // Moves are asked once the player is free; the goal before every frame.
            Assert.InRange(report.Seconds, 1, goalLooks ? 1.01 : 10);
            // The host's clock has not moved since the report was made: no frame is stepped once
            // the player has stopped.
            Assert.Equal(host.Time, report.Seconds);
            // The report writes its time with a decimal point whatever the machine's culture, so
            // the expected text is built with the invariant culture too.
            Assert.StartsWith(string.Create(CultureInfo.InvariantCulture, $"The player is stuck in scene 'fixture' at {host.Time:0.0} s: {reason}"),
                report.ToString(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Time_running_out_is_told_apart_from_being_stuck()
    {
        (GameHost host, ScriptedPlayer player, _) = Start();
        using (host)
        {
            // Two seconds are too few for the thirty idle seconds to pass, so only the time limit
            // can end this run.
            Assert.False(player.PlayUntil(() => false, maxSeconds: 2));

            Assert.Equal("the goal was not reached in 2 s of game time.", player.Stuck!.Reason);
        }
    }

    [Fact]
    public void A_scene_that_changes_under_a_held_finger_does_not_keep_the_finger_down()
    {
        GameContent content = FixtureScene.Content(FixtureScene.Scene.Replace("\"FadeStep\": 0.009", "\"NextScene\": 1", StringComparison.Ordinal));
        // The order of the scenes matters: 'flag' comes second and so has build index 1, the
        // number given as NextScene.
        using var host = new GameHost(new GameBuild("two", [content.Scene("fixture"), content.Scene("flag")]), content.HostOptions(failOnError: true));
        var player = new ScriptedPlayer(host);

        bool done = player.PlayUntil(() => host.Preferences.GetInt("fixture") == 1, maxSeconds: 60);

        Assert.True(done, player.Stuck?.ToString());
        Assert.Equal("flag", host.Scene.Name);
    }

    [Fact]
    public void A_scene_move_comes_before_the_general_rules()
    {
        // Both buttons call the same operation, so the flag alone could not tell which was
        // pressed; the name in the told line does. BUTTON1 is one the general rules would press by
        // themselves.
        const string scene = """
            {"objects": [
              {"name": "control", "behaviours": [{"class": "Flagger"}]},
              {"name": "BUTTON1", "position": [-3, 0, 0], "mesh": {}, "box": {}, "button": {"target": "control", "operation": "done"}},
              {"name": "menu", "position": [3, 0, 0], "mesh": {}, "box": {}, "button": {"target": "control", "operation": "done"}}
            ]}
            """;
        GameHost host = FixtureScene.Open(scene);
        using (host)
        {
            var player = new ScriptedPlayer(host, new SceneMoves().PressWhenShown("fixture", "menu"));
            var moves = new List<string>();
            player.Moved += moves.Add;

            // Stops at the first line told, before a second move can add another. The result is
            // not checked because the asserts below fail if no move was made.
            player.PlayUntil(() => moves.Count == 1, maxSeconds: 10);

            Assert.Equal(["pressed 'menu', which changed nothing"], moves);
            // The press did its work although its line says it changed nothing: a stored flag
            // alone does not count as a change for this player, which was given no preference
            // store.
            Assert.Equal(1, host.Preferences.GetInt("fixture"));
        }
    }

    [Theory]
    [InlineData("the landing", new[] { "pressed 'BUTTON1'", "dragged 'cup' to 'bowl'" })]
    [InlineData("the last rub", new[] { "pressed 'BUTTON1'", "dragged 'cup' to 'bowl'", "rubbed 'germ1' away with 'tool'", "rubbed 'germ2' away with 'tool'" })]
    public void The_move_that_reaches_the_goal_is_told_and_counted(string reached, string[] told)
    {
        (GameHost host, ScriptedPlayer player, List<string> moves) = Start();
        using (host)
        {
            // Each goal holds from the frame the move takes effect, before the finger has lifted.
            bool done = player.PlayUntil(reached == "the landing"
                ? () => !host.Scene.FindAll("cup").Single().ActiveSelf
                : () => host.Preferences.GetInt("fixture") == 1, maxSeconds: 60);

            Assert.True(done, player.Stuck?.ToString());
            Assert.Equal(told, moves);
            // A move counted twice, or left out because the goal ended the run in the middle of
            // it, would make the count differ from the lines.
            Assert.Equal(told.Length, player.MovesMade);
            Assert.Equal(told[^1], player.LastMove);
        }
    }

    [Fact]
    public void Every_item_of_the_shop_played_alone_is_told_the_ninth_too()
    {
        using var output = new StringWriter();

        int exit = Runner.Run(["--scene", "shoppingscript", "--fresh", "--content", Path.Combine(AppContext.BaseDirectory, "content")], output, TextWriter.Null);

        Assert.Equal(0, exit);
        // The writer uses the platform's line ending; without this, a carriage return left at the
        // end of each line would break the exact comparison on Windows.
        string[] lines = output.ToString().ReplaceLineEndings("\n").Split('\n');
        // Cutting the first eleven characters drops what the runner prints before the move itself.
        // Comparing the whole sequence checks the order of the items as well as their number.
        Assert.Equal([.. Enumerable.Range(1, 9).Select(i => $"dragged 'shopitem{i}' to 'bowl'")],
            lines.Where(l => l.Contains("dragged", StringComparison.Ordinal)).Select(l => l[11..]));
        Assert.Contains(lines, l => l.StartsWith("done in ", StringComparison.Ordinal) && l.Contains(", 9 moves,", StringComparison.Ordinal));
    }

    /// <summary>Told "bake", glides the pizza away for three seconds, then shows "eat".</summary>
    public sealed class Oven : Behaviour
    {
        /// <summary>
        /// The scene's button calls this by the name in its JSON, so renaming it breaks the scene.
        /// The tween calls baked on this behaviour's own object when the three seconds are over.
        /// </summary>
        public void bake() => Tween.MoveTo(Find("pizza"), x: 4f, time: 3f, onComplete: nameof(baked), oncompletetarget: Object);

        /// <summary>
        /// 'eat' is an active object whose renderer is switched off, so Find can reach it before it
        /// shows.
        /// </summary>
        private void baked() => Find("eat").Get<MeshRenderer>().Enabled = true;
    }

    [Theory]
    [InlineData("bake", "pressed 'oven'")]
    [InlineData("", "pressed 'oven', which changed nothing")]
    public void A_press_that_starts_what_shows_later_did_not_change_nothing(string operation, string told)
    {
        // Three dollar signs make only triple braces a placeholder, so the braces of the JSON stay
        // plain text.
        GameContent content = FixtureScene.Content($$$"""
            {"objects": [
              {"name": "control", "behaviours": [{"class": "Oven"}]},
              {"name": "oven", "mesh": {}, "box": {}, "button": {"target": "control", "operation": "{{{operation}}}"}},
              {"name": "pizza", "position": [0, -3, 0], "mesh": {}},
              {"name": "eat", "position": [3, 3, 0], "mesh": {"enabled": false}}
            ]}
            """, [typeof(Oven)]);
        using var host = new GameHost(content.OneSceneBuild("fixture"), content.HostOptions(failOnError: true));
        bool pressed = false;
        // Asks for the press until a move has been told, then gives way for good. The flag is set
        // by the Moved handler, not here, so being asked again before the line is told does no
        // harm.
        var player = new ScriptedPlayer(host, new SceneMoves().Add("fixture", h => pressed ? null : PlayerAction.Press(h.Find("oven"))));
        var moves = new List<string>();
        player.Moved += line =>
        {
            pressed = true;
            moves.Add(line);
        };

        // Five seconds leave room for the press, the three-second glide and the callback that
        // shows 'eat'.
        player.PlayUntil(() => host.Time >= 5, maxSeconds: 10);

        Assert.Equal([told], moves);
        // Checks that the scene really differed between the cases: 'eat' shows only where the
        // press started the glide.
        Assert.Equal(operation == "bake", host.Find("eat").Get<MeshRenderer>().Enabled);
    }

    /// <summary>Told "open", opens the other scene of a two-scene build; with <see cref="Stores"/>, stores a new number each time it starts.</summary>
    public sealed class Opener : Behaviour
    {
        public float Stores;

        protected override void Start()
        {
            if (Stores > 0)
            {
                // Counting up makes each stored value differ from the last, so each start leaves
                // something new in the store.
                Host.Preferences.SetInt("visits", Host.Preferences.GetInt("visits") + 1);
            }
        }

        /// <summary>
        /// Goes from index 0 to 1 and from 1 to 0, so it needs a build of exactly two scenes.
        /// </summary>
        public void open() => LoadScene(1 - Host.Scene.BuildIndex);
    }

    [Theory]
    [InlineData(0, "it came back to scene 'here' with nothing stored since it was there at 0.0 s, a loop: 'here', 'there', 'here'.")]
    [InlineData(1, "the goal was not reached in 20 s of game time.")]
    public void A_return_with_nothing_gained_is_a_loop_given_up_at_once(int stores, string reason)
    {
        // Both scenes use this same text, so the button in each one opens the other and the player
        // can go round without end.
        string scene = $$$"""
            {"objects": [
              {"name": "control", "behaviours": [{"class": "Opener", "Stores": {{{stores}}}}]},
              {"name": "BUTTON1", "mesh": {}, "box": {}, "button": {"target": "control", "operation": "open"}}
            ]}
            """;
        GameContent content = GameContent.FromFiles(new Dictionary<string, string>
        {
            ["settings.json"] = """
                {"adApplicationId": "a", "bannerUnitId": "b", "interstitialUnitId": "i", "rewardedUnitId": "r",
                 "privacyPolicyUrl": "https://example.org/privacy", "ratingUrl": "https://example.org/rate"}
                """,
            ["scenes/here.json"] = scene,
            ["scenes/there.json"] = scene,
        }, [typeof(Opener)]);
        // The player must watch the store the host writes to: the visit count is all that sets the
        // second case apart from a loop.
        var preferences = new WatchedPreferenceStore(new MemoryPreferenceStore());
        using var host = new GameHost(new GameBuild("loop", [content.Scene("here"), content.Scene("there")]), content.HostOptions(preferences, failOnError: true));
        var player = new ScriptedPlayer(host, preferences: preferences);

        // The goal never holds. With nothing stored the loop ends the run early; with a new number
        // at each start the player goes round until the 20 s are up.
        Assert.False(player.PlayUntil(() => false, maxSeconds: 20));

        StuckReport report = Assert.IsType<StuckReport>(player.Stuck);
        Assert.Equal(reason, report.Reason);
        if (stores == 0)
        {
            Assert.Equal("here", report.Scene);
            Assert.InRange(report.Seconds, 0, 1);
            // One press leads to 'there' and one back to 'here', so the loop is found at the first
            // return and not after further rounds.
            Assert.Equal(2, player.MovesMade);
        }
    }
}
