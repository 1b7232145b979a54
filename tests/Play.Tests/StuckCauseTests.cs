using System.Text.RegularExpressions;
using CleanAndCook.Play.Commands;
using CleanAndCook.Play.Screen;

namespace CleanAndCook.Play.Tests;

/// <summary>
/// One change to a copy of the game's content, and the run's exit code with the one line that tells what came of it:
/// the stuck report's first line names what a child could not touch, and a button renamed where the game's code never
/// looks its name up is pressed as before.
/// </summary>
public sealed class StuckCauseTests : IDisposable
{
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "cleanandcook-cause-" + Guid.NewGuid().ToString("N"));

    public StuckCauseTests() => Directory.CreateDirectory(_temp);

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    private const string ShapeButtons = """{"repeat": 2, "from": 1, "name": "BUTTON{i}", "template": "shapebutton", "position": [21, 4.3, 0],""";
    private const string ShapeButtonsAtZero = """{"repeat": 2, "from": 1, "name": "BUTTON{i}", "template": "shapebutton", "position": [0, 4.3, 0],""";
    private const string CapButton = """{"name": "btn1", "position": [-1.05, -1.6, 0],""";
    private const string OffScreen = "'BUTTON1' lies off the screen, at x 0 where the screen shows *";
    private const string AloneBack = "pressed 'back', which asks for scene 1, and a scene played alone has no other";

    /// <summary>
    /// What changes (a scene file, a text in it and what it becomes), the command line, its exit code and the line it
    /// tells, "*" standing for any text: for a play stuck, the first line of its error output; for --check, one of its
    /// lines there; for a play done or a check passed, one of its lines of output.
    /// </summary>
    public static TheoryData<string, string, string, string, string[], int, string> Cases => new()
    {
        // Cleaning scenes: with the shape buttons moved off to where the camera never looks, nothing moves on.
        {
            "shape buttons off the screen, the scene alone", "cashcounter.json", ShapeButtons, ShapeButtonsAtZero, ["--scene", "cashcounter", "--fresh"], 1,
            $"The player is stuck in scene 'cashcounter' at * s: nothing changed for 30 s of game time, with what is shown out of reach: {OffScreen}."
        },
        {
            "shape buttons off the screen, in the build", "cashcounter.json", ShapeButtons, ShapeButtonsAtZero, ["--build", "hospital", "--fresh"], 1,
            $"The player is stuck in scene 'hospitalselection' at * s: it left scene 'cashcounter' by pressing 'back' with what is shown there out of reach: {OffScreen}; " +
            "then it came back to scene 'hospitalselection' *"
        },
        {
            "shape buttons off the screen, --check of the scene alone", "cashcounter.json", ShapeButtons, ShapeButtonsAtZero, ["--check"], 1,
            $"scene 'cashcounter' played alone: the player is stuck in scene 'cashcounter' at * s: nothing changed for 30 s of game time, with what is shown out of reach: {OffScreen}. " +
            $"Last move: {AloneBack}."
        },
        {
            "shape buttons off the screen, --check of the build", "cashcounter.json", ShapeButtons, ShapeButtonsAtZero, ["--check"], 1,
            $"build 'hospital' not played to its goal: the player is stuck in scene 'hospitalselection' at * s: it left scene 'cashcounter' by pressing 'back' with what is shown there out of reach: {OffScreen}; *"
        },
        // A machine button too small for a finger, or behind the camera.
        {
            "a machine button smaller than a fingertip", "making/bottlecap.json", CapButton, CapButton + """ "scale": [0.01, 0.01, 1],""", ["--scene", "bottlecap", "--fresh"], 1,
            "The player is stuck in scene 'bottlecap' at * s: nothing changed for 30 s of game time, with what is shown out of reach: " +
            $"'btn1' shows * by * pixels on the screen, less than a fingertip's {Reach.Fingertip} by {Reach.Fingertip}."
        },
        {
            "a machine button behind the camera", "making/bottlecap.json", CapButton, """{"name": "btn1", "position": [-1.05, -1.6, -20],""", ["--scene", "bottlecap", "--fresh"], 1,
            "The player is stuck in scene 'bottlecap' at * s: nothing changed for 30 s of game time, with what is shown out of reach: 'btn1' lies behind the camera, at z * where the camera stands at z *."
        },
        // The recipe viewer's way on behind the camera: its page buttons still change a page, and that is not why it is stuck.
        {
            "the recipe viewer's next button behind the camera", "making/scene2recipe.json", """{"name": "next", "template": "button", "position": [7.8, -4.2, 0],""",
            """{"name": "next", "template": "button", "position": [7.8, -4.2, -30],""", ["--build", "making-frying", "--fresh"], 1,
            "The player is stuck in scene 'scene2recipe' at * s: nothing changed for 30 s of game time, with what is shown out of reach: " +
            "'next' lies behind the camera, at z * where the camera stands at z *, after *."
        },
        // The last area's last germ moved off the screen: its flag is never written, and the rub says which germ the finger cannot get to.
        {
            "a germ of the last area off the screen", "hotelrecption.json", """{"name": "receptiongerm3_3", "template": "germ", "position": [28.3, -0.2, 0]}""",
            """{"name": "receptiongerm3_3", "template": "germ", "position": [500, -0.2, 0]}""", ["--build", "hotel", "--fresh"], 1,
            "The player is stuck in scene 'hotelrecption' at * s: nothing changed for 30 s of game time after rubbing with '*' faded nothing, " +
            "as bringing its tip to 'receptiongerm3_3' takes the finger off the screen, at x * where the screen shows * to *."
        },
        // What the pointer shows to take, shrunk to half a fingertip: a child's finger cannot take it.
        {
            "what the pointer shows smaller than a fingertip", "exampleclean.json", """{"name": "kitchenitem1", "template": "litter", "position": [-2.99, -1.92, 0]}""",
            """{"name": "kitchenitem1", "template": "litter", "position": [-2.99, -1.92, 0], "scale": [0.5, 0.5, 1]}""", ["--scene", "exampleclean", "--fresh"], 1,
            "The player is stuck in scene 'exampleclean' at * s: nothing changed for 30 s of game time after a move out of reach: " +
            $"'kitchenitem1' shows * by * pixels on the screen, less than a fingertip's {Reach.Fingertip} by {Reach.Fingertip}."
        },
        // Buttons renamed that the game's code knows by no name: a child presses them for what they show and do.
        {
            "the recipe viewer's next button renamed", "making/scene3recipe.json", """{"name": "next", """, """{"name": "next2", """, ["--build", "making-machines", "--fresh"], 0,
            "* s  pressed 'next2'"
        },
        {
            "the recipe viewer's page button renamed", "making/scene3recipe.json", """{"name": "up", """, """{"name": "up2", """, ["--scene", "scene3recipe", "--fresh"], 0,
            "* s  pressed 'up2' (x*)"
        },
        {
            "the menu's play button renamed", "mainmenu.json", """{"name": "playbutton", """, """{"name": "play", """, ["--build", "hotel", "--fresh"], 0,
            "* s  pressed 'play'"
        },
        {
            "the pizza's category buttons renamed", "making/scene4.json", "\"name\": \"category{i}\"", "\"name\": \"kind{i}\"", ["--scene", "scene4", "--fresh"], 0,
            "* s  pressed 'kind1'"
        },
        {
            "the pizza's oven button renamed", "making/scene4.json", """{"name": "oven", """, """{"name": "stove", """, ["--scene", "scene4", "--fresh"], 0,
            "* s  pressed 'stove'"
        },
        {
            "the hot-dog scene's switch renamed", "making/makingScript.json", """{"name": "switch", """, """{"name": "knob", """, ["--scene", "makingScript", "--fresh"], 0,
            "* s  pressed 'knob'"
        },
        {
            "the hotel's area buttons renamed", "areaselection.json", "\"name\": \"area{i}\"", "\"name\": \"room{i}\"", ["--build", "hotel", "--fresh"], 0,
            "* s  pressed 'room1'"
        },
        {
            "the hotel's area buttons renamed, --check", "areaselection.json", "\"name\": \"area{i}\"", "\"name\": \"room{i}\"", ["--check"], 0,
            "build 'hotel' played to its goal: ok, *"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_run_tells_what_a_child_could_not_touch_and_presses_what_a_child_sees(string what, string file, string was, string made, string[] args, int exit, string line)
    {
        string content = GameContentCopy.Make(Path.Combine(_temp, "content"), (file, was, made));
        using var output = new StringWriter();
        using var error = new StringWriter();

        int code = Runner.Run([.. args, "--content", content], output, error);

        string[] outLines = output.ToString().ReplaceLineEndings("\n").Split('\n');
        string[] errLines = error.ToString().ReplaceLineEndings("\n").Split('\n');
        var pattern = new Regex("^" + string.Join(".*", line.Split('*').Select(Regex.Escape)) + "$", RegexOptions.None, TimeSpan.FromSeconds(1));
        string[] told = exit == 0 ? outLines : args.Contains("--check") ? errLines : errLines[..1];
        Assert.True(code == exit && told.Count(pattern.IsMatch) == 1, $"{what}: exit {code}, expected {exit} and one line like\n{line}\nfound\n{output}\n{error}");
        // Its back button asks a scene played alone for a scene it does not hold: no fault of the game's.
        Assert.DoesNotContain("game error: ", output.ToString(), StringComparison.Ordinal);
    }
}
