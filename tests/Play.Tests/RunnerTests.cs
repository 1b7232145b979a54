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
    [InlineData("--build", "making-cooking", "chain: mainmenu > makingselection > makingscene3 > makingscene4 > makingselection")]
    [InlineData("--scene", "makingscene4", "done in")]
    public void A_making_build_plays_along_its_chain_and_a_making_scene_alone_until_its_next_button_shows(string option, string name, string told)
    {
        (int exit, string output, string error) = Run(option, name, "--prefs", Path.Combine(_temp, "p.json"), "--content", GameContent);

        Assert.Equal(0, exit);
        Assert.Empty(error);
        Assert.Contains(told, output, StringComparison.Ordinal);
        Assert.Contains("flags written: none", output, StringComparison.Ordinal);
    }
}
