using System.Numerics;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Play.Commands;
using CleanAndCook.Play.Screen;

namespace CleanAndCook.Play.Tests;

/// <summary>The player touches only what a child's finger could: on the screen, on something shown with a size there, in what the build holds.</summary>
public sealed class ReachTests : IDisposable
{
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "cleanandcook-reach-" + Guid.NewGuid().ToString("N"));

    public ReachTests() => Directory.CreateDirectory(_temp);

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    /// <summary>
    /// A unit button on a 1280 by 720 screen whose camera, of size 5 at the origin, shows x -8.9 to 8.9 and y -5 to 5;
    /// with why no touch reaches it, or null when one does.
    /// </summary>
    [Theory]
    [InlineData("well inside", 0f, 0f, 1f, true, null)]
    [InlineData("just inside the right edge", 8.38f, 0f, 1f, true, null)]
    [InlineData("half outside the right edge", 8.89f, 0f, 1f, true, null)]
    [InlineData("half outside the top edge", 0f, 5f, 1f, true, null)]
    [InlineData("just outside the right edge", 9.4f, 0f, 1f, true, "'button' lies off the screen, at x 9.4 where the screen shows -8.9 to 8.9")]
    [InlineData("just outside the left edge", -9.4f, 0f, 1f, true, "'button' lies off the screen, at x -9.4 where the screen shows -8.9 to 8.9")]
    [InlineData("just above the top edge", 0f, 5.51f, 1f, true, "'button' lies off the screen, at y 5.5 where the screen shows -5 to 5")]
    [InlineData("scaled to 0", 0f, 0f, 0f, true, "'button' has no size on the screen, its box measuring 0 by 0")]
    [InlineData("its renderer off", 0f, 0f, 1f, false, "'button' is not shown")]
    public void A_touch_reaches_what_the_screen_shows_of_a_box_and_nothing_past_its_edge(string where, float x, float y, float scale, bool shown, string? why)
    {
        _ = where;
        using GameHost host = Host(scene =>
        {
            SceneObject button = scene.CreateObject("button");
            button.Position = new Vector3(x, y, 0);
            button.LocalScale = new Vector3(scale, scale, 1);
            button.Add<MeshRenderer>().Enabled = shown;
            button.Add<BoxCollider>();
            button.Add<TkButton>();
        });
        host.Step();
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

    private static readonly string[] HotelAreas = ["hotelbedroom", "hotelelevator", "hotellobby", "hotelswimming", "hotelrecption"];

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
            "'tool1' lies off the screen, at y 1E+6 where the screen shows -5 to 5. Last move: pressed 'back', which changed nothing."
        },
        {
            "the hotel's area buttons above the screen", "scenes/areaselection.json",
            "\"name\": \"area{i}\", \"template\": \"area\", \"position\": [-6, 0.5, 0]", "\"name\": \"area{i}\", \"template\": \"area\", \"position\": [-6, 1e6, 0]",
            "build 'hotel' not played to its goal: its play ended at 0.1 s as on a new install, but the round never opened " +
            string.Join("; nor ", HotelAreas.Select((s, i) =>
                $"area {i + 1} '{s}' (scene {i + 2}), as its button 'area{i + 1}' lies off the screen, at y 1E+6 where the screen shows -5 to 5")) + "."
        },
        {
            "the school's area buttons respaced past the screen's right edge", "scenes/schoolselection.json",
            "\"name\": \"area{i}\", \"template\": \"area\", \"position\": [-6, 0.5, 0], \"step\": [3, 0, 0]",
            "\"name\": \"area{i}\", \"template\": \"area\", \"position\": [-3, 0.5, 0], \"step\": [4.5, 0, 0]",
            "build 'school' not played to its goal: its play ended at 57.7 s as on a new install, but the round never opened area 4 'playground' (scene 5), as its button 'area4' lies off the screen, " +
            "at x 10.5 where the screen shows -8.9 to 8.9; nor area 5 'parkinglot' (scene 6), as its button 'area5' lies off the screen, at x 15 where the screen shows -8.9 to 8.9."
        },
        {
            "an area without its button", "scenes/areaselection.json",
            """{"repeat": 5, "from": 1, "name": "area{i}",""", """{"repeat": 4, "from": 1, "name": "area{i}",""",
            "build 'hotel' not played to its goal: its play ended at 89.3 s as on a new install, but the round never opened area 5 'hotelrecption' (scene 6), as the selection shows no 'area5'."
        },
        {
            "area buttons numbered past the build", "scenes/areaselection.json",
            """{"repeat": 5, "from": 1, "name": "area{i}",""", """{"repeat": 5, "from": 5, "name": "area{i}",""",
            "builds/hotel.json:3: $.scenes[1]: Expected the buttons of scene 'areaselection' to open scenes of this build, 0 to 8, " +
            "found 'area8' opening scene 9, 'area9' opening scene 10."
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

        string[] told;
        try
        {
            _ = GameContent.FromFiles(files, Runner.BehaviourTypes());
            told = Check(files).Split('\n');
            Assert.True(told.Count(l => l.StartsWith(line, StringComparison.Ordinal)) == 1, $"{fault}:\n{string.Join('\n', told)}");
        }
        catch (SceneDataException e)
        {
            told = [.. e.Problems.Select(p => p.ToString())];
            Assert.True(told.Length == 1 && told[0] == line, $"{fault}:\n{string.Join('\n', told)}");
        }
    }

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
