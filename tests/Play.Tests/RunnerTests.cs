using System.Globalization;
using System.Text.RegularExpressions;
using CleanAndCook.Play.Commands;
using CleanAndCook.Play.Runs;
using CleanAndCook.Tests.Shared;
namespace CleanAndCook.Play.Tests;

public sealed class RunnerTests : IDisposable
{
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "cleanandcook-tests-" + Guid.NewGuid().ToString("N"));

    public RunnerTests() => Directory.CreateDirectory(_temp);

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    private static (int Exit, string Output, string Error) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        int exit = Runner.Run(args, output, error);
        return (exit, output.ToString(), error.ToString());
    }

    private static readonly string GameContent = Path.Combine(AppContext.BaseDirectory, "content");

    private static readonly Lazy<Platform.Content.GameContent> Loaded = new(() => Platform.Content.GameContent.Load(GameContent, Runner.BehaviourTypes()));

    /// <summary>The game's builds, by name, as its messages list them.</summary>
    private static string[] BuildNames => [.. Loaded.Value.Builds.Select(b => b.Name)];

    /// <summary>How many of the game's scenes can be played alone, as its messages count them.</summary>
    private static int ScenesWithGoals => Loaded.Value.SceneNames.Count(new ContentFacts(Loaded.Value).HasGoalOfItsOwn);

    /// <summary>The builds that open the menu, every one, as a message offers them: three named, the rest counted.</summary>
    private static string MenuBuilds =>
        $"{string.Join(", ", BuildNames.Take(3).Select(b => "--build " + b))} or one of {BuildNames.Length - 3} more";

    /// <summary>A content folder of the game's settings, pictures and collections with only the scenes given (and builds/, maybe empty).</summary>
    private string Content(params (string File, string Text)[] scenes)
    {
        string folder = Path.Combine(_temp, "content");
        Directory.CreateDirectory(Path.Combine(folder, "builds"));
        foreach (string file in (string[])["settings.json", "pictures.json", "collections.json"])
        {
            Directory.CreateDirectory(folder);
            File.Copy(Path.Combine(GameContent, file), Path.Combine(folder, file));
        }
        foreach ((string file, string text) in scenes)
        {
            string path = Path.Combine(folder, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        return folder;
    }

    [Fact]
    public void List_names_every_build_with_its_numbered_scenes_and_every_scene_file()
    {
        string content = Content(
            ("scenes/spare.json", """{"objects": []}"""),
            ("scenes/other.json", """{"objects": []}"""),
            ("scenes/passage.json", Passage),
            ("scenes/stray.json", Passage),
            ("builds/through.json", """{"screen": [800, 480], "scenes": ["passage", "other"]}"""),
            ("builds/twice.json", """{"screen": [800, 480], "scenes": ["spare", "other"]}"""));

        (int exit, string output, string error) = Run("--list", "--content", content);

        Assert.Equal(0, exit);
        Assert.Empty(error);
        // A scene with no goal of its own that no build's play opens (here one that no build lists) is told as --scene tells it.
        Assert.Equal("""
            builds:
              through (800x480)
                0  passage
                1  other
              twice (800x480)
                0  spare
                1  other
            scenes:
              other
              passage  (no goal of its own: played in a build)
              spare
              stray  (no goal of its own, and no build opens it in its play)

            """, output.ReplaceLineEndings("\n"));
        (_, _, string refused) = Run("--scene", "stray", "--content", content);
        Assert.Contains(", and no build opens it in its play.", refused, StringComparison.Ordinal);
    }

    /// <summary>A scene of the game's shell alone: it opens scene 1 at once and has nothing to finish.</summary>
    private const string Passage = """{"objects": [{"name": "startup", "behaviours": [{"class": "splash"}]}]}""";

    [Fact]
    public void Check_opens_every_scene_of_every_build_and_plays_every_scene_with_a_goal_of_its_own_to_that_goal_in_the_folder_beside_the_program()
    {
        // No --content: the verdict names the copy beside the program, which is not the one an author edits.
        (int exit, string output, string error) = Run("--check");

        Assert.Equal(0, exit);
        Assert.Empty(error);
        Assert.Contains("build 'hotel' scene 4 'hotellobby': ok", output);
        Assert.Contains("build 'hospital' scene 7 'boutique': ok", output);
        Assert.Contains("scene 'hotellobby' played alone: ok, ", output);
        Assert.Contains("scene 'makingscene4' played alone: ok, ", output);
        Assert.Contains("scene 'mainmenu': not played alone, it has no goal of its own", output);
        Assert.Contains("build 'hotel' played to its goal: ok, ", output);
        Assert.Contains("build 'making-frying' played to its goal: ok, ", output);
        Assert.Matches($@"content in '{Regex.Escape(GameContent)}' is good: {BuildNames.Length} builds, \d+ scenes opened, {ScenesWithGoals} played alone to their goal, {BuildNames.Length} builds played to their goal\.", output);
    }

    /// <summary>
    /// The game's recipe viewer with its page counter among its pages: it loads, and its start, which switches every
    /// page off before it sets the counter, writes an error.
    /// </summary>
    private static string CounterAsPage => GameScene(Path.Combine("making", "scene3recipe.json"), " \"pages/page5\"]", " \"pages/page5\", \"totalcount\"]");

    /// <summary>The game's scene file <paramref name="file"/> with <paramref name="from"/>, which it holds, replaced by <paramref name="to"/>.</summary>
    private static string GameScene(string file, string from, string to)
    {
        string game = File.ReadAllText(Path.Combine(GameContent, "scenes", file));
        Assert.Contains(from, game, StringComparison.Ordinal);
        return game.Replace(from, to, StringComparison.Ordinal);
    }

    [Fact]
    public void Check_fails_on_a_scene_whose_behaviours_write_an_error_when_it_opens_and_does_not_play_it()
    {
        string folder = Content(("scenes/spare.json", CounterAsPage), ("scenes/passage.json", Passage));
        (int exit, string output, string error) = Run("--check", "--content", folder);

        Assert.Equal(1, exit);
        Assert.Contains("scene 'spare' (in no build): error: scene3recipe.Start on 'recipe' threw MissingObjectException: Scene 'spare' has no active object named 'totalcount'.", error);
        Assert.DoesNotContain("scene 'spare' played alone", error);
        Assert.Contains("scene 'passage': not played alone, it has no goal of its own", output);
        Assert.EndsWith($"\ncontent in '{folder}': 1 of 2 scenes failed to open cleanly, 0 of 0 played alone failed to reach their goal, 0 of 0 builds played failed to reach their goal.", error.ReplaceLineEndings("\n").TrimEnd());
    }

    /// <summary>
    /// Scenes that open cleanly and fail only in play: a scene of the game's content with one text in it replaced
    /// (from the file given, or an object with nothing to do when none is), with what --check says of it.
    /// </summary>
    public static TheoryData<string, string?, string, string, string, bool> FailingInPlay => new()
    {
        // The finish shows the thank-you picture, which switched itself off a second after the scene opened, so no lookup
        // finds it: the flag is written all the same.
        { "doorscene", "doorscene.json", "{\"name\": \"thankyou\", \"position\": [27, 0, -1],", "{\"name\": \"thankyou\", \"behaviours\": [{\"class\": \"particleCoding\"}], \"position\": [27, 0, -1],", "reached its goal at 10.7 s, meeting game errors on the way: the game wrote 1 error; the first: error: Doorscene.showdiag on 'Doorscene' threw MissingObjectException: Scene 'doorscene' has no active object named 'thankyou'.", true },
        // The backdrop shown while the pizza bakes is the table the baked pizza is shown on, so the bake switches the table
        // off: the game looks it up once the pizza is baked, and the player, which looks at it first, finds none.
        { "scene4", "making/scene4.json", " \"bakingBg\": \"bakingBg\",", " \"bakingBg\": \"Mainbg (1)\",", "the player is stuck in scene 'scene4' at 12.6 s: it found no active object named 'Mainbg (1)'.", false },
        { "empty", null, "", "", "the player is stuck in scene 'empty' at 30.0 s: nothing changed for 30 s of game time.", false },
    };

    [Theory]
    [MemberData(nameof(FailingInPlay))]
    public void Check_plays_each_scene_and_reports_where_one_that_fails_only_in_play_failed(string scene, string? file, string from, string to, string told, bool reached)
    {
        string text = """{"objects": [{"name": "nothing"}]}""";
        if (file is not null)
        {
            string game = File.ReadAllText(Path.Combine(GameContent, "scenes", file));
            Assert.Contains(from, game, StringComparison.Ordinal);
            text = game.Replace(from, to, StringComparison.Ordinal);
        }

        string folder = Content(($"scenes/{scene}.json", text));
        (int exit, string output, string error) = Run("--check", "--content", folder);

        Assert.Equal(1, exit);
        Assert.Contains($"scene '{scene}' (in no build): ok", output);
        string[] lines = error.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.StartsWith($"scene '{scene}' played alone: ", lines[0], StringComparison.Ordinal);
        Assert.Contains(told, lines[0], StringComparison.Ordinal);
        Assert.Equal($"content in '{folder}': " + (reached
            ? "0 of 1 scene failed to open cleanly, 0 of 1 played alone failed to reach their goal and 1 reached it meeting game errors, 0 of 0 builds played failed to reach their goal."
            : "0 of 1 scene failed to open cleanly, 1 of 1 played alone failed to reach their goal, 0 of 0 builds played failed to reach their goal."), lines[1]);
    }

    /// <summary>
    /// Objects the game looks up with nothing switching them on first, each switched off in a scene of the game's
    /// content, with the one line the load gives.
    /// </summary>
    public static TheoryData<string, string, string> SwitchedOffAtLoad => new()
    {
        // The pointer hint the player follows.
        { "making/shoppingscript.json", "Pointer", "scenes/shoppingscript.json:44: $.objects[8].children[0].active (object 'pointerframe/Pointer'): Expected 'pointerframe/Pointer' to be active as the scene opens, since 'shoppingscript' looks it up by name, found 'active' false." },
        // The thank-you picture of the finish.
        { "doorscene.json", "thankyou", "scenes/doorscene.json:96: $.objects[12].active (object 'thankyou'): Expected 'thankyou' to be active as the scene opens, since 'Doorscene' looks it up by name, found 'active' false." },
        // The table the baked pizza is shown on, looked up only once the pizza is baked.
        { "making/scene4.json", "Mainbg (1)", "scenes/scene4.json:25: $.objects[3].active (object 'Mainbg (1)'): Expected 'Mainbg (1)' to be active as the scene opens, since 'Scene4' looks it up by name, found 'active' false." },
        // The next button, which the start hides.
        { "hotellobby.json", "next", "scenes/hotellobby.json:75: $.objects[10].active (object 'next'): Expected 'next' to be active as the scene opens, since 'hotellobby' looks it up by name, found 'active' false." },
    };

    [Theory]
    [MemberData(nameof(SwitchedOffAtLoad))]
    public void Check_refuses_a_scene_with_an_object_switched_off_that_the_game_looks_up_at_the_load_in_one_located_line_and_plays_nothing(string file, string name, string line)
    {
        string scene = GameScene(file, $"{{\"name\": \"{name}\",", $"{{\"name\": \"{name}\", \"active\": false,");

        string folder = Content(($"scenes/{Path.GetFileName(file)}", scene));
        (int exit, string output, string error) = Run("--check", "--content", folder);

        Assert.Equal(1, exit);
        Assert.Empty(output);
        Assert.Equal($"The content has 1 problem:\n  {line}\ncontent in '{folder}': not loaded, for the 1 problem above, so nothing was played.\n", error.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Check_plays_every_build_to_its_goal_and_fails_one_that_cannot_reach_it()
    {
        string lobby = File.ReadAllText(Path.Combine(GameContent, "scenes", "hotellobby.json"));
        // Its one scene reaches its goal alone, but its next button asks for a scene 1 the build lacks.
        string folder = Content(
            ("scenes/hotellobby.json", lobby),
            ("scenes/spare.json", CounterAsPage),
            ("builds/lobby.json", """{"scenes": ["hotellobby"]}"""),
            ("builds/broken.json", """{"scenes": ["spare"]}"""));
        (int exit, string output, string error) = Run("--check", "--content", folder);

        Assert.Equal(1, exit);
        Assert.Contains("build 'lobby' scene 0 'hotellobby': ok", output);
        Assert.Contains("scene 'hotellobby' played alone: ok, ", output);
        Assert.Contains("build 'broken': not played, its scene 'spare' did not open cleanly", output);
        string[] lines = error.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("build 'broken' scene 0 'spare': error: ", lines[0], StringComparison.Ordinal);
        Assert.StartsWith("build 'lobby' not played to its goal: the player is stuck in scene 'hotellobby' at ", lines[1], StringComparison.Ordinal);
        // Why it is stuck, in one sentence of its own.
        Assert.EndsWith("Build 'lobby' has scenes 0 to 0; there is no scene 1.", lines[1], StringComparison.Ordinal);
        Assert.Equal($"content in '{folder}': 1 of 2 scenes failed to open cleanly, 0 of 1 played alone failed to reach their goal, 1 of 1 build played failed to reach their goal.", lines[2]);
    }

    [Fact]
    public void Check_on_bad_content_fails_with_every_problem_by_file_and_line()
    {
        string folder = Content(("scenes/broken.json", """
            {"objects": [
              {"name": "a", "behaviours": [{"class": "NoSuchBehaviour"}]},
              {"name": "a"}
            ]}
            """));

        (int exit, string output, string error) = Run("--check", "--content", folder);

        Assert.Equal(1, exit);
        Assert.Empty(output);
        Assert.Contains("The content has 2 problems:", error);
        Assert.Contains("scenes/broken.json:2: $.objects[0].behaviours[0].class (object 'a'): Expected the name of a behaviour class of the game, found 'NoSuchBehaviour'.", error);
        Assert.Contains("scenes/broken.json:3: $.objects[1].name:", error);
        Assert.EndsWith($"\ncontent in '{folder}': not loaded, for the 2 problems above, so nothing was played.", error.ReplaceLineEndings("\n").TrimEnd());
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--build", "hotel", "--scene", "hotellobby")]
    [InlineData("--seed", "many")]
    [InlineData("--build", "nowhere")]
    [InlineData("--scene", "nowhere")]
    public void A_usage_error_exits_2_with_a_message_and_plays_nothing(params string[] args)
    {
        (int exit, string output, string error) = Run([.. args, "--content", GameContent]);

        Assert.Equal(2, exit);
        Assert.Empty(output);
        Assert.NotEmpty(error.Trim());
    }

    [Fact]
    public void A_scene_plays_alone_to_its_finish_and_its_flag_is_stored()
    {
        string prefs = Path.Combine(_temp, "prefs.json");

        (int exit, string output, string error) = Run("--scene", "hotellobby", "--prefs", prefs, "--seed", "7", "--content", GameContent);

        Assert.Equal(0, exit);
        Assert.Empty(error);
        Assert.Contains("playing scene 'hotellobby' alone: 1 scene, 1280x720, --seed 7", output);
        Assert.Contains("scene 0 'hotellobby' opened", output);
        Assert.Contains("dragged 'litter1' to 'bowl1'", output);
        Assert.Contains("scene 'hotellobby' finished: flag 'lobby' = 1", output);
        Assert.Contains("done in ", output);
        Assert.Contains("\"lobby\": 1", File.ReadAllText(prefs));
    }

    [Fact]
    public void The_default_build_plays_with_the_game_lines_when_asked_and_a_corrupt_preferences_file_named_is_left_as_it_is()
    {
        string prefs = Path.Combine(_temp, "prefs.json");
        File.WriteAllText(prefs, "{ not json");

        (int exit, string output, string error) = Run("--prefs", prefs, "--log", "--content", GameContent);

        Assert.Equal(0, exit);
        Assert.Contains("playing build 'hotel'", output);
        Assert.Contains("game: admob is shwoing", output);
        Assert.StartsWith("warning: Preferences file '", error);
        // A file the user named may be anything of theirs: only the game's own file is moved aside.
        Assert.Equal("{ not json", File.ReadAllText(prefs));
        Assert.False(File.Exists(prefs + ".corrupt"));
    }

    [Fact]
    public void A_player_stuck_in_a_scene_exits_1_with_its_report()
    {
        string folder = Content(("scenes/empty.json", """{"objects": [{"name": "nothing"}]}"""));

        (int exit, string output, string error) = Run("--scene", "empty", "--content", folder, "--prefs", Path.Combine(_temp, "p.json"));

        Assert.Equal(1, exit);
        Assert.StartsWith("The player is stuck in scene 'empty' at 30.0 s: nothing changed for 30 s of game time.", error);
        Assert.Contains("buttons: none", error);
        Assert.Contains("stopped after 30.0 s of game time", output);
    }

    /// <summary>"{chain}" is the build's scenes in the order of its file, and round to its scene 1.</summary>
    [Theory]
    [InlineData("--build", "making-cooking", "chain: {chain}", "flags written: rateus = 1")]
    [InlineData("--scene", "makingscene4", "done in", "flags written: none")]
    public void A_making_build_plays_along_its_chain_and_a_making_scene_alone_until_its_next_button_shows(string option, string name, string told, string flags)
    {
        if (option == "--build")
        {
            string[] scenes = [.. Loaded.Value.Build(name).Scenes.Select(s => s.Name)];
            told = told.Replace("{chain}", string.Join(" > ", [.. scenes, scenes[1]]), StringComparison.Ordinal);
        }
        (int exit, string output, string error) = Run(option, name, "--prefs", Path.Combine(_temp, "p.json"), "--content", GameContent);

        Assert.Equal(0, exit);
        Assert.Empty(error);
        Assert.Contains(told, output, StringComparison.Ordinal);
        Assert.Contains(flags, output, StringComparison.Ordinal);
    }

    /// <summary>Command lines that cannot be played, with the one line that says why; "{temp}" is a folder of the test.</summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { ["--build"], "Expected a value after --build, found none." },
        { ["--build", "hotel", "--build", "hotel"], "Expected --build once, found it 2 times." },
        { ["--build", "--list"], "Expected a value after --build, found the option '--list'." },
        { ["--scene"], "Expected a value after --scene, found none." },
        { ["--tidy"], "Expected a value after --tidy, found none." },
        { ["--scene", "hotellobby", "--seed"], "Expected a value after --seed, found none." },
        { ["--scene", "hotellobby", "--scene", "hotelbedroom"], "Expected --scene once, found it 2 times." },
        { ["--prefs", ""], "Expected --prefs to name the preferences file, found an empty text." },
        { ["--tidy", "{temp}/file", ""], "Expected --tidy to name content files, found an empty text." },
        { ["--prefs", "{temp}"], "Expected --prefs to name the preferences file, found the folder '{temp}'." },
        { ["--prefs", "{temp}/file/prefs.json"], "Expected --prefs inside a folder, found that '{temp}/file' is a file." },
        { ["--content", ""], "Expected --content to name the content folder, found an empty text." },
        { ["--scene", "nowhere\u001b[2J"], $"Expected a scene with a goal of its own, found 'nowhere\\u001b[2J', which names none of the {ScenesWithGoals}; --list shows them." },
        { ["--build", "nowhere"], $"Expected a build named one of {string.Join(", ", BuildNames.Select(b => $"'{b}'"))}, found 'nowhere'." },
        // Every option at most once, and only options; a word is echoed at most 60 characters long.
        { ["--log", "--log"], "Expected --log once, found it 2 times." },
        { ["--seed", "1", "--seed", "1"], "Expected --seed once, found it 2 times." },
        { ["--tidy", "{temp}/file", "--tidy", "{temp}/file"], "Expected --tidy once, found it 2 times." },
        { ["--help", "--help"], "Expected --help once, found it 2 times." },
        { ["--fresh", "--"], "Expected options only, found '--': the runner takes no other words, so there is nothing for it to set apart." },
        { ["--", "--build", "home"], "Expected options only, found '--': " },
        { ["--", "--", "--build", "home"], "Expected options only, found '--': " },
        { ["--build", "--"], "Expected options only, found '--': " },
        { ["--build", "{long}"], $"Expected a build named one of {string.Join(", ", BuildNames.Select(b => $"'{b}'"))}, found '{{cut}}'." },
        { ["--scene", "{long}"], $"Expected a scene with a goal of its own, found '{{cut}}', which names none of the {ScenesWithGoals}; --list shows them." },
        { ["--seed", "{long}"], "Expected --seed to be a whole number from -2147483648 to 2147483647, found '{cut}'." },
        { ["{long}"], "Expected an option, found '{cut}': a value goes after its option, as in --build NAME." },
        { ["--list", "{long}"], "Expected no value after --list, a switch, found '{cut}'." },
        { ["--help", "{long}"], "Expected --help alone, found it with '{cut}'." },
        // One thing to do at a time.
        { ["--list", "--check"], "Expected at most one of --build, --scene, --list, --check and --tidy, found --list and --check." },
        { ["--check", "--scene", "hotellobby"], "Expected at most one of --build, --scene, --list, --check and --tidy, found --scene and --check." },
        { ["--list", "--build", "nosuch"], "Expected at most one of --build, --scene, --list, --check and --tidy, found --build and --list." },
        { ["--tidy", "{temp}/file", "--build", "hotel"], "Expected at most one of --build, --scene, --list, --check and --tidy, found --build and --tidy." },
        { ["--build", "hotel", "--scene", "hotellobby"], "Expected at most one of --build, --scene, --list, --check and --tidy, found --build and --scene." },
        { ["--list", "--check", "--tidy", "{temp}/file"], "Expected at most one of --build, --scene, --list, --check and --tidy, found --list, --check and --tidy." },
        // What a play is given means nothing to a list, a check or a tidy.
        { ["--check", "--seed", "3"], "Expected --seed only where a build or a scene is played, found it with --check." },
        { ["--check", "--prefs", "{temp}/p.json"], "Expected --prefs only where a build or a scene is played, found it with --check." },
        { ["--list", "--log"], "Expected --log only where a build or a scene is played, found it with --list." },
        { ["--list", "--fresh"], "Expected --fresh only where a build or a scene is played, found it with --list." },
        { ["--tidy", "{temp}/file", "--prefs", "{temp}/p.json"], "Expected --prefs only where a build or a scene is played, found it with --tidy." },
        { ["--content", "{temp}", "--tidy", "{temp}/file"], "Expected --content only where content is read (a play, --list or --check), found it with --tidy, which rewrites the files it names." },
        { ["--fresh", "--prefs", "{temp}/p.json"], "Expected one of --prefs and --fresh, found both: --fresh reads and writes no preferences file." },
        // Help and the version say nothing of what else is on the line.
        { ["--help", "--frob"], "Expected --help alone, found it with '--frob'." },
        { ["--list", "-h"], "Expected --help alone, found it with '--list'." },
        { ["--version", "--build", "hotel"], "Expected --version alone, found it with '--build'." },
        // A scene that only leads on to other scenes of a build.
        { ["--scene", "mainmenu"], $"Expected a scene with a goal of its own, found 'mainmenu', a scene of the game's shell (its menu, an area selection, the start-up or the ad test) that has none; play it in a build that opens it: {MenuBuilds}." },
        { ["--scene", "areaselection"], "Expected a scene with a goal of its own, found 'areaselection', a scene of the game's shell (its menu, an area selection, the start-up or the ad test) that has none; play it in a build that opens it: --build hotel." },
        // The hotel holds these two, but no button of its round opens them.
        { ["--scene", "startup"], "Expected a scene with a goal of its own, found 'startup', a scene of the game's shell (its menu, an area selection, the start-up or the ad test) that has none, and no build opens it in its play." },
        { ["--scene", "adtest"], "Expected a scene with a goal of its own, found 'adtest', a scene of the game's shell (its menu, an area selection, the start-up or the ad test) that has none, and no build opens it in its play." },
    };

    /// <summary>A switch takes no value: a word after it is refused, never read as "true" or "false".</summary>
    public static TheoryData<string[], string> SwitchesGivenAValue => new()
    {
        { ["--check", "false"], "Expected no value after --check, a switch, found 'false'." },
        { ["--list", "false"], "Expected no value after --list, a switch, found 'false'." },
        { ["--fresh", "false"], "Expected no value after --fresh, a switch, found 'false'." },
        { ["--log", "true", "--scene", "hotellobby"], "Expected no value after --log, a switch, found 'true'." },
        { ["--fresh=false"], "Expected no value after --fresh, a switch, found 'false'." },
        { ["--check:yes"], "Expected no value after --check, a switch, found 'yes'." },
    };

    /// <summary>Misspelt and ill-formed words, told in the runner's words with the nearest names it knows.</summary>
    public static TheoryData<string[], string> MisspeltOrIllFormed => new()
    {
        { ["--seed", "abc"], "Expected --seed to be a whole number from -2147483648 to 2147483647, found 'abc'." },
        { ["--seed", "99999999999"], "Expected --seed to be a whole number from -2147483648 to 2147483647, found '99999999999'." },
        { ["--biuld", "hotel"], "Expected an option of the runner, found '--biuld': did you mean --build?" },
        { ["--frob"], "Expected an option of the runner, found '--frob'; --help lists them." },
        { ["hotel"], "Expected an option, found 'hotel': a value goes after its option, as in --build NAME." },
        { ["--build", "hotel", "extra"], "Expected an option, found 'extra': a value goes after its option, as in --build NAME." },
        // A near name is offered for what it is: a build, a scene with a goal of its own, or one without and the builds that open it.
        { ["--build", "hotle"], "Expected a build, found 'hotle': did you mean --build hotel?" },
        { ["--scene", "hotellobyy"], "Expected a scene with a goal of its own, found 'hotellobyy': did you mean --scene hotellobby?" },
        { ["--scene", "makingscript"], "Expected a scene with a goal of its own, found 'makingscript': did you mean --scene makingScript?" },
        { ["--scene", "hotel"], "Expected a scene with a goal of its own, found 'hotel': did you mean --build hotel?" },
        { ["--build", "hotellobby"], "Expected a build, found 'hotellobby': did you mean --scene hotellobby?" },
        { ["--scene", "mainmenuu"], $"Expected a scene with a goal of its own, found 'mainmenuu': did you mean the scene 'mainmenu' (no goal of its own; play it in {MenuBuilds})?" },
        { ["--scene", "schoolselction"], "Expected a scene with a goal of its own, found 'schoolselction': did you mean the scene 'schoolselection' (no goal of its own; play it in --build school)?" },
        { ["--build", "startupp"], "Expected a build, found 'startupp': did you mean the scene 'startup' (no goal of its own, and no build opens it in its play)?" },
    };

    [Fact]
    public void The_usage_line_names_every_option()
    {
        (_, string help, _) = Run("--help");
        string[] options = [.. System.Text.RegularExpressions.Regex.Matches(help, @"^\s+(--[a-z]+)", System.Text.RegularExpressions.RegexOptions.Multiline).Select(m => m.Groups[1].Value)];

        Assert.Contains("--tidy", options);
        Assert.Contains("--fresh", options);
        Assert.All(options, o => Assert.Contains(o, CommandLine.Usage, StringComparison.Ordinal));
    }

    /// <summary>The help's options and the README's table of them: the same options, each with the same words.</summary>
    [Fact]
    public void The_help_and_the_readme_give_every_option_the_same_words()
    {
        (int exit, string help, _) = Run("--help");
        string readme = File.ReadAllText(Path.Combine(Repository.Folder(), "README.md")).ReplaceLineEndings("\n");

        IEnumerable<string> options = help.ReplaceLineEndings("\n").Split('\n').SkipWhile(l => l != "Options:").Skip(1).TakeWhile(l => l.Length > 0);
        IEnumerable<string> rows = readme[readme.IndexOf("| option | what it does |", StringComparison.Ordinal)..].Split('\n').TakeWhile(l => l.StartsWith('|')).Skip(2);

        Assert.Equal(0, exit);
        Assert.Equal(
            options.Select(l => System.Text.RegularExpressions.Regex.Match(l, @"^  (\S.*?)  +(\S.*)$")).Select(m => (m.Groups[1].Value, m.Groups[2].Value)),
            rows.Select(l => System.Text.RegularExpressions.Regex.Match(l, @"^\| `(.*)` \| (.*) \|$")).Select(m => (m.Groups[1].Value, m.Groups[2].Value)));
        // What the help says of all options, and its exit codes, the README says too.
        string plain = readme.Replace("`", "", StringComparison.Ordinal).Replace("\n", " ", StringComparison.Ordinal);
        Assert.All(CommandLine.Rules, rule => Assert.Contains("  " + rule + "\n", help.ReplaceLineEndings("\n"), StringComparison.Ordinal));
        Assert.All(CommandLine.Rules, rule => Assert.Contains(rule, plain, StringComparison.Ordinal));
        // The exit codes as a table: what each means starts in one column, however many digits its code has.
        string[] exits = [.. help.ReplaceLineEndings("\n").Split('\n').SkipWhile(l => l != "Exit codes:").Skip(1).TakeWhile(l => l.Length > 0)];
        Assert.Equal(ExitCodes.All.Select(c => c.Code.ToString(CultureInfo.InvariantCulture) + "  " + c.When), exits.Select(l => l.TrimStart()));
        Assert.Single(exits.Select(l => l.Length - l.TrimStart().Length + l.TrimStart().IndexOf("  ", StringComparison.Ordinal)).Distinct());
        Assert.All(ExitCodes.All, c => Assert.Contains($"| {c.Code} | {c.When} |", readme, StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    [MemberData(nameof(SwitchesGivenAValue))]
    [MemberData(nameof(MisspeltOrIllFormed))]
    public void A_bad_command_line_exits_2_with_one_line_saying_why_and_the_usage(string[] args, string message)
    {
        File.WriteAllText(Path.Combine(_temp, "file"), "");
        string[] given = [.. args.Select(a => a.Replace("{temp}", _temp, StringComparison.Ordinal).Replace("{long}", new string('x', 100_000), StringComparison.Ordinal))];
        message = message.Replace("{cut}", new string('x', CommandLine.EchoedAtMost) + "...", StringComparison.Ordinal);
        // Help, the version and --tidy stand alone: any content folder given would be what they are found with.
        bool asIs = given.Any(a => a is "--content" or "--tidy" or "--help" or "-h" or "--version");

        (int exit, string output, string error) = Run(asIs ? given : ["--content", GameContent, .. given]);

        Assert.Equal(2, exit);
        Assert.Empty(output);
        string[] lines = error.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.StartsWith(message.Replace("{temp}", _temp, StringComparison.Ordinal), lines[0], StringComparison.Ordinal);
        Assert.DoesNotContain('\u001b', lines[0]);
        // In the runner's words, short enough to read: no runtime type, no list of every name.
        Assert.DoesNotContain("System.", lines[0], StringComparison.Ordinal);
        Assert.True(lines[0].Length <= 250 + _temp.Length, lines[0]);
        Assert.Equal(CommandLine.Usage, lines[1]);
    }

    [Fact]
    public void A_save_that_fails_in_a_finish_is_a_warning_and_the_finish_plays_out()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // A folder where no file can be made fails the save, for root as well.
        string prefs = $"/proc/prefs-{Guid.NewGuid():N}.json";

        (int exit, string output, string error) = Run("--scene", "hotellobby", "--prefs", prefs, "--log", "--content", GameContent);

        // The flag is lost, and the last try as the run ends could not save it either.
        Assert.Equal(1, exit);
        Assert.StartsWith($"warning: Could not save preferences to '{prefs}' (its lock file '{Path.GetFileName(prefs)}.lock' could not be opened: No such file or directory); the values stay in memory", error, StringComparison.Ordinal);
        int finished = output.IndexOf("scene 'hotellobby' finished: flag 'lobby' = 1", StringComparison.Ordinal);
        int warned = output.IndexOf("game: warning: Could not save preferences to ", StringComparison.Ordinal);
        int ad = output.IndexOf("ad: second network show interstitial", StringComparison.Ordinal);
        // The flag is told once the save has returned, after the save's warning.
        Assert.True(warned >= 0 && finished > warned && ad > finished, output);
        Assert.Contains("done in ", output);
        Assert.False(File.Exists(prefs));
    }

    [Fact]
    public async Task Two_runs_on_one_preferences_file_keep_both_flags()
    {
        string prefs = Path.Combine(_temp, "prefs.json");

        Task<(int, string, string)>[] runs =
            [.. ((string[])["hotellobby", "hotelelevator"]).Select(scene => Task.Run(() => Run("--scene", scene, "--prefs", prefs, "--content", GameContent)))];
        (int Exit, string, string)[] results = await Task.WhenAll(runs);

        Assert.All(results, r => Assert.Equal(0, r.Exit));
        string saved = File.ReadAllText(prefs);
        Assert.Contains("\"lobby\": 1", saved);
        Assert.Contains("\"elevator\": 1", saved);
    }

    [Fact]
    public void A_settings_address_with_a_line_break_fails_the_check_on_one_line()
    {
        string folder = Content(("scenes/spare.json", """{"objects": []}"""));
        string settings = Path.Combine(folder, "settings.json");
        File.WriteAllText(settings, File.ReadAllText(settings).Replace("\"ratingUrl\": \"", "\"ratingUrl\": \"\\nforged line \\u001b[2J", StringComparison.Ordinal));

        (int exit, string output, string error) = Run("--check", "--content", folder);

        Assert.Equal(1, exit);
        Assert.Empty(output);
        string problem = Assert.Single(error.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n'), l => l.Contains("settings.json", StringComparison.Ordinal));
        Assert.Contains("Expected 'ratingUrl' without control characters, found '\\nforged line \\u001b[2J", problem);
        Assert.DoesNotContain('\u001b', error);
    }

    [EveryAreaTickedFact]
    public void A_second_run_on_one_preferences_file_finds_nothing_left_and_says_so_naming_the_file()
    {
        string build = EveryAreaTicked.Build!;
        string prefs = Path.Combine(_temp, "prefs.json");
        string[] args = ["--build", build, "--prefs", prefs, "--content", GameContent];
        string nothingLeft = $"nothing left to play: every area of build '{build}' is ticked by the values kept in '{prefs}' (--fresh plays as on a new install).";

        (int firstExit, string first, _) = Run(args);
        (int exit, string output, string error) = Run(args);

        Assert.Equal(0, firstExit);
        Assert.DoesNotContain("nothing left", first, StringComparison.Ordinal);
        Assert.Equal(0, exit);
        Assert.Empty(error);
        string[] lines = output.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');
        Assert.Equal(nothingLeft, lines[^2]);
        Assert.StartsWith("done in ", lines[^1], StringComparison.Ordinal);
        Assert.Contains("flags written: none", lines[^1], StringComparison.Ordinal);
    }

    /// <summary>Command lines whose output cannot be written, and whether the writer fails as a closed pipe (a reader gone) or as a full disk.</summary>
    public static TheoryData<string[], bool> UnwritableOutput => new()
    {
        { ["--build", "hotel", "--prefs", "{temp}/p.json"], false },
        { ["--build", "hotel", "--prefs", "{temp}/p.json"], true },
        { ["--scene", "hotellobby", "--prefs", "{temp}/p.json"], false },
        { ["--list"], false },
        { ["--check"], true },
        { ["--help"], false },
    };

    [Theory]
    [MemberData(nameof(UnwritableOutput))]
    public void Output_that_cannot_be_written_ends_the_run_with_one_line_or_quietly_when_the_reader_left(string[] args, bool closedPipe)
    {
        string[] given = [.. args.Select(a => a.Replace("{temp}", _temp, StringComparison.Ordinal))];
        using var output = new FailingWriter(closedPipe ? new IOException("Broken pipe", 32) : new IOException("No space left on device", 28));
        using var error = new StringWriter();

        int exit = Runner.Run(given.Contains("--help") ? given : [.. given, "--content", GameContent], output, error);

        Assert.Equal(1, exit);
        Assert.Equal(1, output.Attempts);
        Assert.Equal(closedPipe ? "" : "Could not write the output (No space left on device); the run stopped there.\n", error.ToString().ReplaceLineEndings("\n"));
        // The run stopped at its first line, before any area was cleaned and saved.
        Assert.False(File.Exists(Path.Combine(_temp, "p.json")));
    }

    /// <summary>A writer whose every write fails as <c>failure</c> says; it counts the writes tried.</summary>
    private sealed class FailingWriter(IOException failure) : TextWriter
    {
        public int Attempts { get; private set; }

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value) => Fail();

        public override void Write(string? value) => Fail();

        public override void Write(char[] buffer, int index, int count) => Fail();

        private void Fail()
        {
            Attempts++;
            throw failure;
        }
    }
}
