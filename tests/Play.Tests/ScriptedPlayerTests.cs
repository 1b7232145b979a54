using System.Globalization;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Play.Tests;

public class ScriptedPlayerTests
{
    private static (GameHost Host, ScriptedPlayer Player, List<string> Moves) Start(string scene = FixtureScene.Scene)
    {
        var preferences = new WatchedPreferenceStore(new MemoryPreferenceStore());
        GameHost host = FixtureScene.Open(scene, preferences);
        var player = new ScriptedPlayer(host, preferences: preferences);
        var moves = new List<string>();
        player.Moved += moves.Add;
        return (host, player, moves);
    }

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
            bool done = player.PlayUntil(() => host.Preferences.GetInt("fixture") == 1 && !host.Input.IsDown, maxSeconds: 60);

            Assert.True(done, player.Stuck?.ToString());
            Assert.Equal(
                ["pressed 'BUTTON1'", "dragged 'cup' to 'bowl'", "rubbed 'germ1' away with 'tool'", "rubbed 'germ2' away with 'tool'"],
                moves);
            Assert.False(host.Scene.FindAll("cup").Single().ActiveSelf);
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
            bool done = player.PlayUntil(() => host.Preferences.GetInt("fixture") == 1, maxSeconds: 120);

            Assert.False(done);
            StuckReport report = Assert.IsType<StuckReport>(player.Stuck);
            Assert.Equal("fixture", report.Scene);
            Assert.Equal("nothing changed for 30 s of game time.", report.Reason);
            Assert.Equal("rubbed with 'tool', but nothing faded", report.LastMove);
            Assert.InRange(report.Seconds, 30, 40);
            Assert.Contains("buttons: none", report.Seen);
            Assert.Contains("pointer: none shown", report.Seen);
            Assert.Contains("pulsing: 'tool'", report.Seen);
            Assert.Contains("germs: 'SCENE GERMS/now/germ1' (1.00), 'SCENE GERMS/now/germ2' (1.00), 'SCENE GERMS/later/germ9' (1.00)", report.Seen);
            Assert.StartsWith("The player is stuck in scene 'fixture' at ", report.ToString());
            // A move that changed nothing waits for the screen to change before it is tried again.
            Assert.Single(moves, m => m.StartsWith("rubbed", StringComparison.Ordinal));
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
            Assert.False(player.PlayUntil(() => false, maxSeconds: 100));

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

            bool goalLooks = asker.StartsWith("the goal", StringComparison.Ordinal);
            bool done = player.PlayUntil(() => goalLooks && late() && host.Find("nowhere") is null, maxSeconds: 60);

            Assert.False(done);
            StuckReport report = Assert.IsType<StuckReport>(player.Stuck);
            Assert.Equal(reason, report.Reason);
            // Moves are asked once the player is free; the goal before every frame.
            Assert.InRange(report.Seconds, 1, goalLooks ? 1.01 : 10);
            Assert.Equal(host.Time, report.Seconds);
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
            Assert.False(player.PlayUntil(() => false, maxSeconds: 2));

            Assert.Equal("the goal was not reached in 2 s of game time.", player.Stuck!.Reason);
        }
    }

    [Fact]
    public void A_scene_that_changes_under_a_held_finger_does_not_keep_the_finger_down()
    {
        GameContent content = FixtureScene.Content(FixtureScene.Scene.Replace("\"FadeStep\": 0.009", "\"NextScene\": 1", StringComparison.Ordinal));
        using var host = new GameHost(new GameBuild("two", [content.Scene("fixture"), content.Scene("flag")]), content.HostOptions(failOnError: true));
        var player = new ScriptedPlayer(host);

        bool done = player.PlayUntil(() => host.Preferences.GetInt("fixture") == 1, maxSeconds: 60);

        Assert.True(done, player.Stuck?.ToString());
        Assert.Equal("flag", host.Scene.Name);
    }

    [Fact]
    public void A_scene_move_comes_before_the_general_rules()
    {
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

            player.PlayUntil(() => moves.Count == 1, maxSeconds: 10);

            Assert.Equal(["pressed 'menu', which changed nothing"], moves);
            Assert.Equal(1, host.Preferences.GetInt("fixture"));
        }
    }
}
