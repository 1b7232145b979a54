using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using CleanAndCook.Play.Commands;

namespace CleanAndCook.Play.Tests;

/// <summary>
/// Lines of the runner that once said something untrue: each case's command line, on the game's content or a copy
/// changed as the case says, and a line it must print. "{temp}" is a folder of the test, "{long}" a name of 200 letters.
/// </summary>
public sealed class RunnerLineTests : IDisposable
{
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "cleanandcook-lines-" + Guid.NewGuid().ToString("N"));

    public RunnerLineTests() => Directory.CreateDirectory(_temp);

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    private static readonly string Long = new('a', 200);

    // A path is cut name by name: the long name to its first 40 letters, the file's own name kept.
    private static readonly string LongCut = new string('a', 40) + "...";

    /// <summary>The kitchen's first litter out of every touch's reach.</summary>
    private static readonly string[] KitchenOutOfReach =
        ["exampleclean.json", """{"name": "kitchenitem1", "template": "litter", "position": [-2.99, -1.92, 0]}""", """{"name": "kitchenitem1", "template": "litter", "position": [1e38, -1.92, 0]}"""];

    /// <summary>The kitchen's first litter where the pointer shows it, but hidden: a child sees nothing there to take.</summary>
    private static readonly string[] KitchenHidden =
        ["exampleclean.json", """{"name": "kitchenitem1", "template": "litter", "position": [-2.99, -1.92, 0]}""", """{"name": "kitchenitem1", "template": "litter", "position": [-2.99, -1.92, 0], "mesh": {"order": 10, "enabled": false}}"""];

    /// <summary>
    /// The game's effect behaviour that switches its object off a second after the scene opens, put on an object the code
    /// looks up: the load takes it, and every lookup after that second is a game error.
    /// </summary>
    private const string SwitchesItselfOff = "\"behaviours\": [{\"class\": \"particleCoding\"}], ";

    /// <summary>The garden's tools out of reach (they slide in along x only), and the sound every pick-up plays switching itself off, so that each later pick-up is a game error.</summary>
    private static readonly string[] GardenErrorsThenOutOfReach =
    [
        "gardenscene.json", "\"template\": \"tool\", \"position\": [38, -1.5, 0]", "\"template\": \"tool\", \"position\": [38, 1e38, 0]",
        "gardenscene.json", """{"name": "itempicksound", """, """{"name": "itempicksound", """ + SwitchesItselfOff,
    ];

    /// <summary>Each case: the content's changes (scene file, text, its replacement, in threes), the command line, and where a line goes and what it holds.</summary>
    public static TheoryData<string, string[], string[], string, string> Cases => new()
    {
        // --fresh saves nothing, so no line says it did.
        { "--fresh on a making build", [], ["--build", "making-cooking", "--fresh"], "out", "  flag 'rateus' = 1, kept in memory as the run ended (--fresh writes nothing)\n" },
        { "--fresh on the pizza alone", [], ["--scene", "scene4", "--fresh"], "out", "  flag 'rateus' = 1, kept in memory as the run ended (--fresh writes nothing)\n" },
        // A long path is cut; a path the system cannot look at is told in a sentence of the runner's.
        { "--prefs in a missing folder of a long name", [], ["--prefs", "{temp}/{long}/p.json"], "err", $"/{LongCut}'.\n" },
        { "--prefs in a folder of a name too long", [], ["--prefs", "{temp}/{long}{long}/p.json"], "err", $"/{LongCut}' cannot be looked at (" },
        { "--content at a missing folder of a long name", [], ["--content", "{temp}/{long}"], "err", $"/{LongCut}', found none.\n" },
        { "--content at a name too long", [], ["--content", "{temp}/{long}{long}"], "err", $"/{LongCut}', found a path the system cannot look at (" },
        { "--tidy of a file in a missing folder of a long name", [], ["--tidy", "{temp}/{long}/x.json"], "err", $"/{LongCut}/x.json', found none.\n" },
        { "--tidy of a file of a name too long", [], ["--tidy", "{temp}/{long}{long}.json"], "err", $"/{LongCut}', found a path the system cannot look at (" },
        // A count of one is one error.
        {
            "a scene alone that meets one game error", ["gardenscene.json", """{"name": "sparkle", """, """{"name": "sparkle", """ + SwitchesItselfOff],
            ["--scene", "gardenscene", "--fresh"], "err", "The game wrote 1 error; the first: error: Gardenscene.Update on 'Gardenscene' threw MissingObjectException: "
        },
        // The list and --scene say one thing of a scene that no build's play opens.
        { "the list's mark of the ad test", [], ["--list"], "out", "\n  adtest  (no goal of its own, and no build opens it in its play)\n" },
        { "the list's mark of a menu", [], ["--list"], "out", "\n  mainmenu  (no goal of its own: played in a build)\n" },
        { "--scene of the ad test", [], ["--scene", "adtest"], "err", "that has none, and no build opens it in its play.\n" },
        { "the help names the program", [], ["--help"], "out", $"\n  {CommandLine.ProgramName} [options]\n" },
        // A scene alone stuck: the report names the move that stopped it, and tells the game's errors apart from it; its
        // back button, pressed as a last try, has no scene to open alone, which is no game error.
        {
            "a scene alone stuck out of reach", KitchenOutOfReach, ["--scene", "exampleclean", "--fresh"], "err",
            "The player is stuck in scene 'exampleclean' at 30.1 s: nothing changed for 30 s of game time, with what is shown out of reach: 'kitchenitem1' lies off the screen, " +
            "at x 1E+38 where the screen shows -8.9 to 8.9, after it found nothing to take where 'Pointer' starts, at (-2.99, -1.92).\n" +
            "last move: pressed 'back', which asks for scene 1, and a scene played alone has no other\n"
        },
        {
            "a scene alone stuck on what the pointer starts on, hidden", KitchenHidden, ["--scene", "exampleclean", "--fresh"], "err",
            "The player is stuck in scene 'exampleclean' at 30.1 s: nothing changed for 30 s of game time after it found only 'kitchenitem1', which is not shown, where 'Pointer' starts, at (-2.99, -1.92).\n"
        },
        {
            "--check of a scene alone stuck out of reach", KitchenOutOfReach, ["--check"], "err",
            "scene 'exampleclean' played alone: the player is stuck in scene 'exampleclean' at 30.1 s: nothing changed for 30 s of game time, with what is shown out of reach: " +
            "'kitchenitem1' lies off the screen, at x 1E+38 where the screen shows -8.9 to 8.9, after it found nothing to take where 'Pointer' starts, at (-2.99, -1.92). " +
            "Last move: pressed 'back', which asks for scene 1, and a scene played alone has no other.\n"
        },
        {
            "a machine scene alone stuck on a button out of reach",
            ["making/bottleFilling.json", """{"name": "btn2", "template": "button", "position": [3, -3.5, 0]""", """{"name": "btn2", "template": "button", "position": [1e38, -3.5, 0]"""],
            ["--scene", "bottleFilling", "--fresh"], "err",
            "The player is stuck in scene 'bottleFilling' at 33.5 s: nothing changed for 30 s of game time, with what is shown out of reach: 'btn2' lies off the screen, " +
            "at x 1E+38 where the screen shows -8.9 to 8.9.\nlast move: pressed 'btn1'\n"
        },
        {
            "a scene alone stuck after game errors", GardenErrorsThenOutOfReach, ["--scene", "gardenscene", "--fresh"], "err",
            "The player is stuck in scene 'gardenscene' at 34.6 s: nothing changed for 30 s of game time after a move out of reach: 'tool1' lies off the screen, at y 1E+38 where the screen shows -5 to 5.\n" +
            "Before it got stuck the game wrote 10 errors; the first: error: Drag.Press on 'gardenscene/litter6' threw MissingObjectException: Scene 'gardenscene' has no active object named 'itempicksound'.\n" +
            "last move: pressed 'back', which asks for scene 1, and a scene played alone has no other\n"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_line_says_what_is_true(string name, string[] changes, string[] args, string stream, string line)
    {
        string content = changes.Length == 0
            ? Path.Combine(AppContext.BaseDirectory, "content")
            : GameContentCopy.Make(Path.Combine(_temp, "content"), [.. changes.Chunk(3).Select(c => (c[0], c[1], c[2]))]);
        string[] given = [.. args.Select(a => a.Replace("{temp}", _temp, StringComparison.Ordinal).Replace("{long}", Long, StringComparison.Ordinal))];
        bool asIs = given.Any(a => a is "--content" or "--help" or "--tidy");
        using var output = new StringWriter();
        using var error = new StringWriter();
        // Never the real user's preferences: every play here is fresh, and a path given to --prefs is refused.
        Runner.Run(asIs ? given : [.. given, "--content", content], output, error);

        string printed = (stream == "out" ? output : error).ToString().ReplaceLineEndings("\n");
        Assert.True(printed.Contains(line, StringComparison.Ordinal), $"{name}: expected a line with\n{line}\nfound\n{printed}");
        if (given.Contains("--fresh"))
        {
            Assert.DoesNotContain(" saved", output.ToString(), StringComparison.Ordinal);
        }
        // A long name is never repeated whole.
        Assert.DoesNotContain(new string('a', 41), output + error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// A scene file whose name holds a line break and a mark that turns the line around: every line that names it, in the
    /// list and in the check, is one line with both escaped.
    /// </summary>
    [Theory]
    [InlineData("--list", "  odd\\n\\u202ename\n")]
    [InlineData("--check", "scene 'odd\\n\\u202ename' played alone: ok, ")]
    public void A_scene_named_with_a_line_break_or_a_direction_mark_takes_one_line(string command, string line)
    {
        string content = GameContentCopy.Make(Path.Combine(_temp, "content"));
        File.Copy(Path.Combine(content, "scenes", "hotellobby.json"), Path.Combine(content, "scenes", "odd\n\u202ename.json"));
        using var output = new StringWriter();
        using var error = new StringWriter();

        Runner.Run([command, "--content", content], output, error);

        string printed = output.ToString().ReplaceLineEndings("\n");
        Assert.True(printed.Contains(line, StringComparison.Ordinal), $"expected a line with\n{line}\nfound\n{printed}{error}");
        Assert.DoesNotContain('\u202e', printed + error);
        Assert.DoesNotContain("\nname", printed + error.ToString().ReplaceLineEndings("\n"), StringComparison.Ordinal);
    }

    /// <summary>The store's warnings and the play's header repeat a long path cut as the runner's own messages do.</summary>
    [Fact]
    public void A_warning_of_the_store_cuts_a_long_path()
    {
        string folder = Directory.CreateDirectory(Path.Combine(_temp, Long)).FullName;
        File.WriteAllText(Path.Combine(folder, "p.json"), "garbage{{");
        using var output = new StringWriter();
        using var error = new StringWriter();

        Runner.Run(["--scene", "hotellobby", "--prefs", Path.Combine(folder, "p.json"), "--content", Path.Combine(AppContext.BaseDirectory, "content")], output, error);

        Assert.StartsWith("warning: Preferences file '", error.ToString(), StringComparison.Ordinal);
        Assert.Matches($@"\npreferences: /[^\n]*/{LongCut.Replace(".", @"\.", StringComparison.Ordinal)}/p\.json\n", output.ToString().ReplaceLineEndings("\n"));
        Assert.DoesNotContain(new string('a', 41), output.ToString(), StringComparison.Ordinal);
        Assert.Contains($"/{LongCut}/p.json' could not be read (line 1, column 1: it is not valid JSON)", error.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain(new string('a', 41), error.ToString(), StringComparison.Ordinal);
        Assert.Equal("garbage{{", File.ReadAllText(Path.Combine(folder, "p.json")));
    }

    /// <summary>A named pipe where --prefs wants a folder is told for what it is, as the store would see it, not as a folder that is missing.</summary>
    [Fact]
    public async Task A_preferences_file_under_a_named_pipe_is_a_usage_error_naming_the_pipe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string pipe = Path.Combine(_temp, "pipe");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe))
        {
            await mkfifo.WaitForExitAsync();
        }
        using var output = new StringWriter();
        using var error = new StringWriter();

        int exit = Runner.Run(["--prefs", Path.Combine(pipe, "p.json")], output, error);

        Assert.Equal(2, exit);
        Assert.StartsWith($"Expected --prefs inside a folder, found that '{pipe}' is a named pipe.\n", error.ToString().ReplaceLineEndings("\n"), StringComparison.Ordinal);
    }

    /// <summary>
    /// Played alone, the pizza, shop and recipe scenes end before the press that would leave them, as README.md says:
    /// a build of one scene has no scene for it to open.
    /// </summary>
    [Theory]
    [InlineData("scene4", "pressed 'back'", "pressed 'Pizza'")]
    [InlineData("shoppingscript", "pressed 'next'", "dragged ")]
    [InlineData("scene2recipe", "pressed 'next'", "pressed 'up'")]
    [InlineData("scene3recipe", "pressed 'next'", "pressed 'up'")]
    public void A_food_scene_played_alone_ends_before_the_press_that_would_leave_it(string scene, string leaving, string last)
    {
        using var output = new StringWriter();

        Assert.Equal(0, Runner.Run(["--scene", scene, "--fresh", "--content", Path.Combine(AppContext.BaseDirectory, "content")], output, TextWriter.Null));

        string[] moves = [.. output.ToString().ReplaceLineEndings("\n").Split('\n').Where(l => l.Contains(" s  pressed ", StringComparison.Ordinal) || l.Contains(" s  dragged ", StringComparison.Ordinal))];
        Assert.DoesNotContain(moves, m => m.Contains(leaving, StringComparison.Ordinal));
        Assert.Contains(last, moves[^1], StringComparison.Ordinal);
    }

    /// <summary>
    /// A fresh play that passes by an area is a fault of the content even when its round comes to an end: here the
    /// bedroom's tick, moved onto the kitchen's button, shows the kitchen as done once the bedroom is cleaned; or the
    /// selection's next button, moved and grown, covers the kitchen's button whole.
    /// </summary>
    [Theory]
    [InlineData("tick1", false, "the tick 'tick1' lies on its button 'area7'")]
    [InlineData("next", true, "its button 'area7' lies under 'next'")]
    public void Check_reports_a_fresh_play_that_leaves_an_area_unopened_naming_the_tick_or_button_in_the_way(string moved, bool grown, string inTheWay)
    {
        const int Kitchen = 7;
        string content = GameContentCopy.Make(Path.Combine(_temp, "content"));
        string file = Path.Combine(content, "scenes", "homeselection.json");
        JsonNode scene = JsonNode.Parse(File.ReadAllText(file))!;
        JsonArray objects = scene["objects"]!.AsArray();
        JsonNode areas = objects.Single(o => (string?)o!["name"] == "area{i}")!;
        double[] start = [.. areas["position"]!.AsArray().Select(v => (double)v!)];
        double[] step = [.. areas["step"]!.AsArray().Select(v => (double)v!)];
        int from = (int?)areas["from"] ?? 0;
        JsonNode thing = objects.Single(o => (string?)o!["name"] == moved)!;
        double z = (double)thing["position"]![2]!;
        thing["position"] = new JsonArray(start[0] + (Kitchen - from) * step[0], start[1] + (Kitchen - from) * step[1], z);
        if (grown)
        {
            double[] button = [.. scene["templates"]!["area"]!["box"]!["size"]!.AsArray().Select(v => (double)v!)];
            thing["box"]!["size"] = new JsonArray(button[0] + 0.3, button[1] + 0.6, 1);
        }
        File.WriteAllText(file, scene.ToJsonString());
        string area = Platform.Content.GameContent.Load(content, Runner.BehaviourTypes()).Build("home").Scenes[Kitchen + 1].Name;
        using var output = new StringWriter();
        using var error = new StringWriter();

        int exit = Runner.Run(["--check", "--content", content], output, error);

        Assert.Equal(1, exit);
        string[] lines = error.ToString().ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.Matches($@"^build 'home' not played to its goal: its play ended at \d+\.\d s as on a new install, but the round never opened area {Kitchen} '{area}' \(scene {Kitchen + 1}\), as " + inTheWay + @"\.$", lines[0]);
        Assert.Matches($@"^content in '{Regex.Escape(content)}': 0 of \d+ scenes failed to open cleanly, 0 of \d+ played alone failed to reach their goal, 1 of \d+ builds played failed to reach their goal\.$", lines[1]);
        Assert.DoesNotContain("build 'home' played to its goal: ok", output.ToString(), StringComparison.Ordinal);
    }
}
