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

    /// <summary>
    /// A content folder of the demonstration scene alone: build "hotel" of it, build "twice" of it twice, and
    /// <paramref name="extra"/> files; the tests stay put while the game's own content grows.
    /// </summary>
    private string Content(params (string File, string Text)[] extra)
    {
        string folder = Path.Combine(_temp, "content");
        string demo = Path.Combine(AppContext.BaseDirectory, "content");
        (string, string)[] files =
        [
            ("settings.json", File.ReadAllText(Path.Combine(demo, "settings.json"))),
            ("collections.json", """{"demo": ["cup", "bowl", "sponge", "stain"]}"""),
            ("pictures.json", """["demo/pointer"]"""),
            ("scenes/demo.json", DemoScene),
            ("builds/hotel.json", """{"scenes": ["demo"]}"""),
            ("builds/twice.json", """{"screen": [800, 480], "scenes": ["demo", "demo"]}"""),
            .. extra,
        ];
        foreach ((string file, string text) in files)
        {
            string path = Path.Combine(folder, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        return folder;
    }

    private const string DemoScene = """
        {
          "objects": [
            {"name": "kitchen", "behaviours": [{"class": "DemoKitchen", "Cup": "cup", "Bowl": "bowl", "Sponge": "sponge",
              "Pointer": "Pointer", "Stains": "SCENE GERMS/stains"}]},
            {"name": "cup", "position": [-4, 1, 0], "tksprite": {"collection": "demo", "sprite": "cup"}, "box": {"enabled": false}},
            {"name": "bowl", "position": [4, 1, 0], "tksprite": {"collection": "demo", "sprite": "bowl"}, "box": {}},
            {"name": "sponge", "position": [-4, -3, 0], "tksprite": {"collection": "demo", "sprite": "sponge"},
             "box": {"enabled": false}, "children": [{"name": "tip", "position": [0.8, 0, 0], "box": {"size": [0.3, 0.3, 1]}}]},
            {"name": "SCENE GERMS", "children": [{"name": "stains", "children": [
              {"repeat": 2, "from": 1, "name": "stain{i}", "position": [0, -1, 0], "step": [2, 0, 0],
               "tksprite": {"collection": "demo", "sprite": "stain"}, "box": {"size": [0.5, 0.5, 1]}}]}]},
            {"name": "Pointer", "sprite": {"picture": "demo/pointer", "enabled": false}}
          ]
        }
        """;

    [Fact]
    public void List_names_every_build_with_its_numbered_scenes_and_every_scene_file()
    {
        (int exit, string output, string error) = Run("--list", "--content", Content(("scenes/spare.json", """{"objects": []}""")));

        Assert.Equal(0, exit);
        Assert.Empty(error);
        Assert.Equal("""
            builds:
              hotel (1280x720)
                0  demo
              twice (800x480)
                0  demo
                1  demo
            scenes:
              demo
              spare

            """, output.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Check_opens_every_scene_of_every_build_and_the_scenes_of_no_build()
    {
        (int exit, string output, string error) = Run("--check", "--content", Content(("scenes/spare.json", """{"objects": []}""")));

        Assert.Equal(0, exit);
        Assert.Empty(error);
        Assert.Contains("build 'hotel' scene 0 'demo': ok", output);
        Assert.Contains("build 'twice' scene 1 'demo': ok", output);
        Assert.Contains("scene 'spare' (in no build): ok, 1 object", output);
        Assert.Contains("content is good: 2 builds, 4 scenes opened.", output);
    }

    [Fact]
    public void Check_fails_on_a_scene_whose_behaviours_write_an_error_when_it_opens()
    {
        const string stuck = """{"objects": [{"name": "kitchen", "behaviours": [{"class": "DemoKitchen"}]}]}""";

        (int exit, _, string error) = Run("--check", "--content", Content(("scenes/spare.json", stuck)));

        Assert.Equal(1, exit);
        Assert.Contains("scene 'spare' (in no build): error: DemoKitchen.Start on 'kitchen' threw", error);
        Assert.Contains("1 of 4 scenes failed to open cleanly.", error);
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
    [InlineData("--build", "hotel", "--scene", "demo")]
    [InlineData("--seed", "many")]
    [InlineData("--build", "nowhere")]
    [InlineData("--scene", "nowhere")]
    public void A_usage_error_exits_2_with_a_message_and_plays_nothing(params string[] args)
    {
        (int exit, string output, string error) = Run([.. args, "--content", Content()]);

        Assert.Equal(2, exit);
        Assert.Empty(output);
        Assert.NotEmpty(error.Trim());
    }

    [Fact]
    public void A_scene_plays_alone_to_its_finish_and_its_flag_is_stored()
    {
        string prefs = Path.Combine(_temp, "prefs.json");

        (int exit, string output, string error) = Run("--scene", "demo", "--prefs", prefs, "--seed", "7", "--content", Content());

        Assert.Equal(0, exit);
        Assert.Empty(error);
        Assert.Contains("playing scene 'demo' alone: 1 scene, 1280x720, --seed 7", output);
        Assert.Contains("scene 0 'demo' opened", output);
        Assert.Contains("dragged 'cup' to 'bowl'", output);
        Assert.Contains("scene 'demo' finished: flag 'demo' = 1", output);
        Assert.Contains("done in ", output);
        Assert.Contains("\"demo\": 1", File.ReadAllText(prefs));
    }

    [Fact]
    public void The_default_build_plays_with_the_game_lines_when_asked_and_a_corrupt_preferences_file_is_set_aside()
    {
        string prefs = Path.Combine(_temp, "prefs.json");
        File.WriteAllText(prefs, "{ not json");

        (int exit, string output, string error) = Run("--prefs", prefs, "--log", "--content", Content());

        Assert.Equal(0, exit);
        Assert.Contains("playing build 'hotel'", output);
        Assert.Contains("game: the kitchen is clean", output);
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
}
