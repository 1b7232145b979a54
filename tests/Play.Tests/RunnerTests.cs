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

    /// <summary>A content folder of the game's settings, pictures and collections with only the scenes given.</summary>
    private string Content(params (string File, string Text)[] scenes)
    {
        string folder = Path.Combine(_temp, "content");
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
        (int exit, string output, string error) = Run("--list", "--content", Content(
            ("scenes/spare.json", """{"objects": []}"""),
            ("scenes/other.json", """{"objects": []}"""),
            ("builds/twice.json", """{"screen": [800, 480], "scenes": ["spare", "other"]}""")));

        Assert.Equal(0, exit);
        Assert.Empty(error);
        Assert.Equal("""
            builds:
              twice (800x480)
                0  spare
                1  other
            scenes:
              other
              spare

            """, output.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Check_opens_every_scene_of_every_build_and_the_scenes_of_no_build()
    {
        (int exit, string output, string error) = Run("--check", "--content", GameContent);

        Assert.Equal(0, exit);
        Assert.Empty(error);
        Assert.Contains("build 'hotel' scene 4 'hotellobby': ok", output);
        Assert.Contains("build 'hospital' scene 7 'boutique': ok", output);
        Assert.Contains("content is good: ", output);
    }

    [Fact]
    public void Check_fails_on_a_scene_whose_behaviours_write_an_error_when_it_opens()
    {
        const string bare = """{"objects": [{"name": "lobby", "behaviours": [{"class": "hotellobby"}]}]}""";

        (int exit, _, string error) = Run("--check", "--content", Content(("scenes/spare.json", bare), ("scenes/fine.json", """{"objects": []}""")));

        Assert.Equal(1, exit);
        Assert.Contains("scene 'spare' (in no build): error: hotellobby.Start on 'lobby' threw", error);
        Assert.Contains("1 of 2 scenes failed to open cleanly.", error);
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
    public void The_default_build_plays_with_the_game_lines_when_asked_and_a_corrupt_preferences_file_is_set_aside()
    {
        string prefs = Path.Combine(_temp, "prefs.json");
        File.WriteAllText(prefs, "{ not json");

        (int exit, string output, string error) = Run("--prefs", prefs, "--log", "--content", GameContent);

        Assert.Equal(0, exit);
        Assert.Contains("playing build 'hotel'", output);
        Assert.Contains("game: admob is shwoing", output);
        Assert.StartsWith("warning: Preferences file '", error);
        Assert.True(File.Exists(prefs + ".corrupt"));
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

    [Theory]
    [InlineData("--build", "making-cooking", "chain: mainmenu > shoppingscript > scene4 > makingscene3 > makingscene4 > scene65 > lastscene > shoppingscript", "flags written: rateus = 1")]
    [InlineData("--scene", "makingscene4", "done in", "flags written: none")]
    public void A_making_build_plays_along_its_chain_and_a_making_scene_alone_until_its_next_button_shows(string option, string name, string told, string flags)
    {
        (int exit, string output, string error) = Run(option, name, "--prefs", Path.Combine(_temp, "p.json"), "--content", GameContent);

        Assert.Equal(0, exit);
        Assert.Empty(error);
        Assert.Contains(told, output, StringComparison.Ordinal);
        Assert.Contains(flags, output, StringComparison.Ordinal);
    }

    /// <summary>Command lines that cannot be played, with the one line that says why; "{temp}" is a folder of the test.</summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { ["--build"], "Required argument missing for option: '--build'." },
        { ["--build", "hotel", "--build", "hotel"], "Option '--build' expects a single argument but 2 were provided." },
        { ["--build", "--list"], "Expected a value after --build, found the option '--list'." },
        { ["--scene"], "Required argument missing for option: '--scene'." },
        { ["--scene", "hotellobby", "--scene", "hotelbedroom"], "Option '--scene' expects a single argument but 2 were provided." },
        { ["--prefs", ""], "Expected --prefs to name the preferences file, found an empty text." },
        { ["--prefs", "{temp}"], "Expected --prefs to name the preferences file, found the folder '{temp}'." },
        { ["--prefs", "{temp}/file/prefs.json"], "Expected --prefs inside a folder, found that '{temp}/file' is a file." },
        { ["--content", ""], "Expected --content to name the content folder, found an empty text." },
        { ["--scene", "nowhere\u001b[2J"], "Expected a scene named one of " },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_exits_2_with_one_line_saying_why_and_the_usage(string[] args, string message)
    {
        File.WriteAllText(Path.Combine(_temp, "file"), "");
        string[] given = [.. args.Select(a => a.Replace("{temp}", _temp, StringComparison.Ordinal))];
        bool namesContent = given.Contains("--content");

        (int exit, string output, string error) = Run(namesContent ? given : ["--content", GameContent, .. given]);

        Assert.Equal(2, exit);
        Assert.Empty(output);
        string[] lines = error.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.StartsWith(message.Replace("{temp}", _temp, StringComparison.Ordinal), lines[0], StringComparison.Ordinal);
        Assert.DoesNotContain('\u001b', lines[0]);
        Assert.Equal(Runner.Usage, lines[1]);
    }

    [Fact]
    public void A_save_that_fails_in_a_finish_is_a_warning_and_the_finish_plays_out()
    {
        // A folder where the lock file goes fails the save, for root as well.
        string prefs = Path.Combine(_temp, "prefs.json");
        Directory.CreateDirectory(prefs + ".lock");

        (int exit, string output, string error) = Run("--scene", "hotellobby", "--prefs", prefs, "--log", "--content", GameContent);

        Assert.Equal(0, exit);
        Assert.StartsWith($"warning: Could not save preferences to '{prefs}' (the lock file '{prefs}.lock' cannot be used: it is a folder); the values stay in memory", error, StringComparison.Ordinal);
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
}
