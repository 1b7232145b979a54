using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Play.Commands;
using CleanAndCook.Play.Moves;
using CleanAndCook.Play.Screen;

namespace CleanAndCook.Play.Tests;

/// <summary>The player touches only what a child's finger could: on the screen, on something shown with a size there, in what the build holds.</summary>
public sealed partial class ReachTests : IDisposable
{
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "cleanandcook-reach-" + Guid.NewGuid().ToString("N"));

    public ReachTests() => Directory.CreateDirectory(_temp);

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    /// <summary>
    /// A unit button on a 1280 by 720 screen whose camera, of size 5 at the origin and z -10, shows x -8.9 to 8.9 and y -5
    /// to 5; with why no touch reaches it, or null when one does.
    /// </summary>
    [Theory]
    [InlineData("well inside", 0f, 0f, 0f, 1f, true, null)]
    [InlineData("just inside the right edge", 8.38f, 0f, 0f, 1f, true, null)]
    [InlineData("half outside the right edge", 8.89f, 0f, 0f, 2f, true, null)]
    [InlineData("half outside the top edge", 0f, 5f, 0f, 2f, true, null)]
    [InlineData("just outside the right edge", 9.4f, 0f, 0f, 1f, true, "'button' lies off the screen, at x 9.4 where the screen shows -8.9 to 8.9")]
    [InlineData("just outside the left edge", -9.4f, 0f, 0f, 1f, true, "'button' lies off the screen, at x -9.4 where the screen shows -8.9 to 8.9")]
    [InlineData("just above the top edge", 0f, 5.51f, 0f, 1f, true, "'button' lies off the screen, at y 5.5 where the screen shows -5 to 5")]
    [InlineData("scaled to 0", 0f, 0f, 0f, 0f, true, "'button' has no size on the screen, its box measuring 0 by 0")]
    [InlineData("its renderer off", 0f, 0f, 0f, 1f, false, "'button' is not shown")]
    [InlineData("behind the camera", 0f, 0f, -20f, 1f, true, "'button' lies behind the camera, at z -19.5 where the camera stands at z -10")]
    [InlineData("level with the camera", 0f, 0f, -10.5f, 1f, true, "'button' lies behind the camera, at z -10 where the camera stands at z -10")]
    public void A_touch_reaches_what_the_screen_shows_of_a_box_and_nothing_past_its_edge(string where, float x, float y, float z, float scale, bool shown, string? why)
    {
        _ = where;
        using GameHost host = Host(scene => Button(scene, new Vector3(x, y, z), new Vector3(scale, scale, 1)).Get<MeshRenderer>().Enabled = shown);
        host.Step();
        AssertReach(host, why);
    }

    /// <summary>
    /// A button whose part on the screen is a pixel more or less than a fingertip across, one way or the other: whole in
    /// the middle of the screen, or a wide or tall box with only an edge of it on the screen.
    /// </summary>
    [Theory]
    [InlineData("a pixel wider and taller than a fingertip", 1f, 1f, false, true)]
    [InlineData("a pixel narrower", -1f, 1f, false, false)]
    [InlineData("a pixel shorter", 1f, -1f, false, false)]
    [InlineData("a wide box a pixel more than a fingertip inside the right edge", 1f, 1f, true, true)]
    [InlineData("a wide box a pixel less than a fingertip inside the right edge", -1f, 1f, true, false)]
    [InlineData("a tall box a pixel less than a fingertip inside the top edge", 1f, -1f, true, false)]
    public void A_touch_needs_a_fingertip_of_the_box_on_the_screen(string what, float widthPast, float heightPast, bool atTheEdge, bool reached)
    {
        _ = what;
        float width = Reach.Fingertip + widthPast;
        float height = Reach.Fingertip + heightPast;
        using GameHost host = Host(scene => Button(scene, Vector3.Zero, Vector3.One));
        host.Step();
        Camera camera = host.Scene.MainCamera!;
        float unit = camera.WorldToScreen(Vector3.UnitX).X - camera.WorldToScreen(Vector3.Zero).X;
        SceneObject button = host.Find("button");
        Vector3 topRight = camera.ScreenToWorld(new Vector2(host.ScreenWidth, host.ScreenHeight));
        // At the edge a box ten fingertips long lies with all but the part asked for past the right edge, or the top.
        var size = new Vector3(width / unit, height / unit, 1);
        var at = new Vector3(0, 0, 0);
        if (atTheEdge && widthPast != heightPast && heightPast < 0)
        {
            size.Y = 10 * Reach.Fingertip / unit;
            at.Y = topRight.Y - (height / unit) + (size.Y / 2);
        }
        else if (atTheEdge)
        {
            size.X = 10 * Reach.Fingertip / unit;
            at.X = topRight.X - (width / unit) + (size.X / 2);
        }
        button.LocalScale = size;
        button.Position = at;
        host.Step();

        AssertReach(host, reached ? null : string.Create(CultureInfo.InvariantCulture,
            $"'button' shows {width:0.##} by {height:0.##} pixels on the screen, less than a fingertip's {Reach.Fingertip} by {Reach.Fingertip}"));
    }

    private static SceneObject Button(Scene scene, Vector3 position, Vector3 scale)
    {
        SceneObject button = scene.CreateObject("button");
        button.Position = position;
        button.LocalScale = scale;
        button.Add<MeshRenderer>();
        button.Add<BoxCollider>();
        button.Add<TkButton>();
        return button;
    }

    /// <summary>Asserts that no touch reaches the scene's button for the reason <paramref name="why"/>, or, when it is null, that a touch on the screen hits it.</summary>
    private static void AssertReach(GameHost host, string? why)
    {
        SceneObject button = host.Find("button");

        Vector2? point = Reach.PointOn(host, button);

        Assert.Equal(why, Reach.WhyNot(host, button));
        Assert.Equal(why is null, point is not null);
        Assert.Equal(why is null, SceneView.Look(host).Buttons.Contains(button));
        if (point is Vector2 p)
        {
            Assert.True(Reach.OnScreen(host, p), $"pressed at {p}, off the screen");
            Assert.Equal(button, host.HitTest(p));
        }
    }

    /// <summary>
    /// One change to a copy of the game's content (a file, a text in it and what it becomes), and the one line that the
    /// load gives, or, where it loads, the line --check gives among its failures.
    /// </summary>
    public static TheoryData<string, string, string, string, string> OutOfReach => new()
    {
        {
            "a machine button off the screen to the right", "scenes/making/bottlecap.json",
            """{"name": "btn1", "position": [-1.05, -1.6, 0],""", """{"name": "btn1", "position": [20, -1.6, 0],""",
            "scene 'bottlecap' played alone: the player is stuck in scene 'bottlecap' at 30.0 s: nothing changed for 30 s of game time, " +
            "with what is shown out of reach: 'btn1' lies off the screen, at x 20 where the screen shows -8.9 to 8.9. Last move: none."
        },
        {
            "a machine button off the screen to the left", "scenes/making/bottlecap.json",
            """{"name": "btn1", "position": [-1.05, -1.6, 0],""", """{"name": "btn1", "position": [-1e6, -1.6, 0],""",
            "scene 'bottlecap' played alone: the player is stuck in scene 'bottlecap' at 30.0 s: nothing changed for 30 s of game time, " +
            "with what is shown out of reach: 'btn1' lies off the screen, at x -1E+6 where the screen shows -8.9 to 8.9. Last move: none."
        },
        {
            "a machine button scaled to 0", "scenes/making/bottlecap.json",
            """{"name": "btn1", "position": [-1.05, -1.6, 0],""", """{"name": "btn1", "position": [-1.05, -1.6, 0], "scale": [0, 0, 1],""",
            "scene 'bottlecap' played alone: the player is stuck in scene 'bottlecap' at 30.0 s: nothing changed for 30 s of game time, " +
            "with what is shown out of reach: 'btn1' has no size on the screen, its box measuring 0 by 0. Last move: none."
        },
        {
            "a tool that slides in along x only, left above the screen", "scenes/gardenscene.json",
            "\"template\": \"tool\", \"position\": [38, -1.5, 0]", "\"template\": \"tool\", \"position\": [38, 1e6, 0]",
            "scene 'gardenscene' played alone: the player is stuck in scene 'gardenscene' at 34.6 s: nothing changed for 30 s of game time after a move out of reach: " +
            "'tool1' lies off the screen, at y 1E+6 where the screen shows -5 to 5. Last move: pressed 'back', which asks for scene 1, and a scene played alone has no other."
        },
        {
            "a scene listed twice", "builds/school.json",
            "\"classroom\", \"staffroom\"", "\"classroom\", \"classroom\"",
            "builds/school.json:3: $.scenes[3]: Expected each scene once in 'scenes', found 'classroom' as scene 3 and as scene 2 before it."
        },
    };

    [Theory]
    [MemberData(nameof(OutOfReach))]
    public void Content_that_a_child_could_not_finish_is_told_in_one_line(string fault, string file, string was, string made, string line)
    {
        Dictionary<string, string> files = GameContentCopy.Files();
        Assert.Contains(was, files[file], StringComparison.Ordinal);
        files[file] = files[file].Replace(was, made, StringComparison.Ordinal);

        AssertToldOnce(fault, files, line);
    }

    /// <summary>
    /// A contributor's change to the repeat of a build's area buttons, with the one line that names each area a child
    /// could not open; the areas, their scenes, the spacing and the screen are all read from the content.
    /// </summary>
    [Theory]
    [InlineData("the area buttons above the screen", "hotel")]
    [InlineData("the area buttons respaced past the screen's right edge", "school")]
    [InlineData("the area buttons behind the camera", "school")]
    [InlineData("the area buttons scaled to a hundredth", "hotel")]
    [InlineData("an area without its button", "hotel")]
    [InlineData("area buttons numbered past the build", "hotel")]
    public void A_selection_whose_area_buttons_a_child_could_not_press_is_told_in_one_line(string fault, string buildName)
    {
        Dictionary<string, string> files = GameContentCopy.Files();
        GameBuild build = GameContent.FromFiles(files, Runner.BehaviourTypes()).Build(buildName);
        string[] scenes = [.. build.Scenes.Select(s => s.Name)];
        string selectionFile = files.Keys.Single(f => f.EndsWith("/" + scenes[AreaChoice.Selection] + ".json", StringComparison.Ordinal));
        JsonNode selection = JsonNode.Parse(files[selectionFile])!;
        JsonObject areas = selection["objects"]!.AsArray().OfType<JsonObject>()
            .Single(o => o["repeat"] is not null && (string?)o["name"] == "area{i}");
        int count = (int)areas["repeat"]!;
        JsonArray position = areas["position"]!.AsArray();
        string line;
        switch (fault)
        {
            case "the area buttons above the screen":
                position[1] = 1e6;
                break;
            case "the area buttons respaced past the screen's right edge":
                // Two screens apart: every button but the first lies wholly past the edge.
                areas["step"] = new JsonArray(2 * ScreenWidth(selection, build), 0, 0);
                break;
            case "the area buttons behind the camera":
                position[2] = (float)selection["camera"]!["position"]![2]! - 10;
                break;
            case "the area buttons scaled to a hundredth":
                areas["scale"] = new JsonArray(0.01, 0.01, 1);
                break;
            case "an area without its button":
                areas["repeat"] = count - 1;
                break;
            default:
                // The last two buttons open scenes past the build's last.
                areas["from"] = scenes.Length - count + 1;
                break;
        }
        files[selectionFile] = selection.ToJsonString();

        if (fault == "area buttons numbered past the build")
        {
            string buildFile = $"builds/{buildName}.json";
            int at = files[buildFile].IndexOf($"\"{scenes[AreaChoice.Selection]}\"", StringComparison.Ordinal);
            line = string.Create(CultureInfo.InvariantCulture,
                $"{buildFile}:{files[buildFile][..at].Count(c => c == '\n') + 1}: $.scenes[{AreaChoice.Selection}]: Expected the buttons of scene '{scenes[AreaChoice.Selection]}' " +
                $"to open scenes of this build, 0 to {scenes.Length - 1}, found 'area{scenes.Length - 1}' opening scene {scenes.Length}, 'area{scenes.Length}' opening scene {scenes.Length + 1}.");
        }
        else
        {
            string unopened = fault == "an area without its button"
                ? $"{Area(scenes, count)}, as no button of the selection opens it"
                : string.Join("; nor ", WhyUnpressed(files, buildName, count).Select(a => $"{Area(scenes, a.Number)}, as its button {a.Why}"));
            line = $"build '{buildName}' not played to its goal: its play ended at {Time} s as on a new install, but the round never opened {unopened}.";
        }
        AssertToldOnce(fault, files, line);
    }

    private const string Time = "(time)";

    private static string Area(string[] scenes, int number) =>
        string.Create(CultureInfo.InvariantCulture, $"area {number} '{scenes[number + 1]}' (scene {number + 1})");

    /// <summary>The world width the selection's camera shows on the build's screen.</summary>
    private static float ScreenWidth(JsonNode selection, GameBuild build) =>
        2 * (float)selection["camera"]!["size"]! * build.ScreenWidth / build.ScreenHeight;

    /// <summary>The area buttons of the changed selection that no touch reaches as it opens, with why, each as the reach rule words it.</summary>
    private static List<(int Number, string Why)> WhyUnpressed(Dictionary<string, string> files, string buildName, int count)
    {
        GameContent content = GameContent.FromFiles(files, Runner.BehaviourTypes());
        using var host = new GameHost(content.Build(buildName), content.HostOptions(firstScene: AreaChoice.Selection));
        host.Step();
        var unpressed = new List<(int, string)>();
        for (int i = 1; i <= count; i++)
        {
            if (Reach.WhyNot(host, host.Find(string.Create(CultureInfo.InvariantCulture, $"area{i}"))) is string why)
            {
                unpressed.Add((i, why));
            }
        }
        Assert.NotEmpty(unpressed);
        return unpressed;
    }

    /// <summary>
    /// Asserts that the content <paramref name="files"/> fails to load with <paramref name="line"/> its one problem, or,
    /// where it loads, that --check tells <paramref name="line"/> once among its failures, game times aside.
    /// </summary>
    private void AssertToldOnce(string fault, Dictionary<string, string> files, string line)
    {
        string[] told;
        try
        {
            _ = GameContent.FromFiles(files, Runner.BehaviourTypes());
            told = Check(files).Split('\n');
            Assert.True(told.Count(l => Timeless(l).StartsWith(line, StringComparison.Ordinal)) == 1, $"{fault}:\n{string.Join('\n', told)}\nexpected: {line}");
        }
        catch (SceneDataException e)
        {
            told = [.. e.Problems.Select(p => p.ToString())];
            Assert.True(told.Length == 1 && told[0] == line, $"{fault}:\n{string.Join('\n', told)}\nexpected: {line}");
        }
    }

    // How long a play takes is the play's, not what a line names.
    private static string Timeless(string line) => TimeOfGoal().Replace(line, $"ended at {Time} s");

    [GeneratedRegex(@"ended at [0-9.]+ s")]
    private static partial Regex TimeOfGoal();

    /// <summary>What --check writes on its error output for the content <paramref name="files"/>.</summary>
    private string Check(Dictionary<string, string> files)
    {
        string folder = Path.Combine(_temp, "content");
        foreach ((string path, string text) in files)
        {
            string to = Path.Combine(folder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.WriteAllText(to, text);
        }
        using var output = new StringWriter();
        using var error = new StringWriter();
        int exit = Runner.Run(["--check", "--content", folder], output, error);
        Assert.Equal(1, exit);
        return error.ToString().ReplaceLineEndings("\n");
    }

    private static GameHost Host(Action<Scene> populate) =>
        new(new GameBuild("reach", [new SceneSource("reach", scene =>
        {
            SceneObject camera = scene.CreateObject("Main Camera");
            camera.LocalPosition = new Vector3(0, 0, -10);
            camera.Add<Camera>();
            populate(scene);
        })]), new GameHostOptions { FailOnError = true });
}
