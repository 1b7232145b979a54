using CleanAndCook.Play.Commands;

namespace CleanAndCook.Play.Tests;

/// <summary>A build whose scene lacks what the player must look at, or only fails when played, ends as a stuck run, never as a crash or at the hour.</summary>
public sealed class StuckRunTests : IDisposable
{
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "cleanandcook-stuck-" + Guid.NewGuid().ToString("N"));

    public StuckRunTests() => Directory.CreateDirectory(_temp);

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    // Both objects are active as their scenes open, so the load takes them; the game itself switches them off: the
    // table named as the backdrop shown while the pizza bakes, which the bake hides, and the page counter named as a
    // page, which the viewer hides as it opens.
    [Theory]
    [InlineData("making-cooking", "making/scene4.json", """ "bakingBg": "bakingBg",""",
        """ "bakingBg": "Mainbg (1)",""", "scene4", "Mainbg (1)", "25.6")]
    [InlineData("making-machines", "making/scene3recipe.json", """ "pages/page5"]""",
        """ "pages/page5", "totalcount"]""", "scene3recipe", "totalcount", "0.1")]
    public void A_lookup_that_finds_nothing_is_a_stuck_report_naming_the_scene_the_object_and_the_time(
        string build, string scene, string was, string made, string stuckIn, string missing, string at)
    {
        string content = ContentWith(scene, was, made);
        using var output = new StringWriter();
        using var error = new StringWriter();

        int exit = Runner.Run(["--build", build, "--content", content, "--prefs", Path.Combine(_temp, "prefs.json")], output, error);

        Assert.Equal(1, exit);
        Assert.StartsWith($"The player is stuck in scene '{stuckIn}' at {at} s: it found no active object named '{missing}'.", error.ToString(), StringComparison.Ordinal);
        Assert.Contains($"stopped after {at} s of game time", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_build_that_comes_back_to_where_it_was_with_nothing_gained_is_given_up_at_once_naming_the_loop()
    {
        // The door's pointer hint switches itself off a second after the scene opens (only active objects are found),
        // so the first landing fails before it readies the next step: the player goes back to the selection, and
        // would go round for ever.
        string content = ContentWith("doorscene.json", "{\"name\": \"Pointer\", ", "{\"name\": \"Pointer\", " + SwitchesItselfOff);
        using var output = new StringWriter();
        using var error = new StringWriter();

        int exit = Runner.Run(["--build", "home", "--fresh", "--content", content], output, error);

        Assert.Equal(1, exit);
        Assert.StartsWith("The player is stuck in scene 'homeselection' at 38.3 s: it came back to scene 'homeselection' with nothing stored " +
            "since it was there at 21.7 s, a loop: 'homeselection', 'doorscene', 'homeselection'.", error.ToString(), StringComparison.Ordinal);
        Assert.Single(output.ToString().Split('\n'), l => l.Contains("scene 3 'doorscene' opened", StringComparison.Ordinal));
    }

    /// <summary>Scenes broken so that a move only sets off what it did before, with when and why their play alone stops.</summary>
    public static TheoryData<string, string, string, string, string, string> OnlyFailing => new()
    {
        // The second button's operation plays a pour, then fails on the bottle it cannot find (switched off by itself a
        // second after the scene opens: only active objects are found): each press shows the pour again and writes the
        // same error. The first press that failed, at 3.6 s, was the last change.
        {
            "making/bottleFilling.json", "{\"name\": \"bg (14)\", ", "{\"name\": \"bg (14)\", " + SwitchesItselfOff, "bottleFilling", "33.6",
            "nothing changed for 30 s of game time but the same game error, written 31 times: error: bottleFilling.button2Switch on 'controller' " +
            "threw MissingObjectException: Scene 'bottleFilling' has no active object named 'bg (14)'."
        },
        // With the germs' group renamed the brush finds no germ: each touch of it puffs its dust again, and rubs nothing away.
        { "bedroom.json", "\"SCENE GERMS\"", "\"SCENE GERMS renamed\"", "bedroom", "33.1", "nothing changed for 30 s of game time after rubbing with 'bedroombrush1' faded nothing." },
    };

    [Theory]
    [MemberData(nameof(OnlyFailing))]
    public void A_move_that_only_sets_off_what_it_did_before_ends_the_run_within_thirty_seconds_never_at_the_hour(string file, string was, string made, string scene, string at, string reason)
    {
        string content = ContentWith(file, was, made);
        using var output = new StringWriter();
        using var error = new StringWriter();

        int exit = Runner.Run(["--scene", scene, "--fresh", "--content", content], output, error);

        Assert.Equal(1, exit);
        Assert.StartsWith($"The player is stuck in scene '{scene}' at {at} s: {reason}", error.ToString(), StringComparison.Ordinal);
        Assert.Contains($"stopped after {at} s of game time", output.ToString(), StringComparison.Ordinal);

        // Played alone and in every build that holds it, it stops the play in its first 30 s there.
        using var checkOutput = new StringWriter();
        using var checkError = new StringWriter();
        Assert.Equal(1, Runner.Run(["--check", "--content", content], checkOutput, checkError));
        string[] told = [.. checkError.ToString().ReplaceLineEndings("\n").Split('\n').Where(l => l.Contains(" the player is stuck in scene ", StringComparison.Ordinal))];
        Assert.NotEmpty(told);
        Assert.All(told, l => Assert.Contains($" the player is stuck in scene '{scene}' at ", l, StringComparison.Ordinal));
        Assert.All(told, l => Assert.Contains(reason, l, StringComparison.Ordinal));
    }

    /// <summary>
    /// The game's effect behaviour that switches its object off a second after it is switched on, put on an object the
    /// code looks up: active as the scene opens, so the load takes it, and gone once the second is over.
    /// </summary>
    private const string SwitchesItselfOff = "\"behaviours\": [{\"class\": \"particleCoding\"}], ";

    /// <summary>A copy of the game's content with <paramref name="was"/> in the scene file <paramref name="scene"/> replaced by <paramref name="made"/>.</summary>
    private string ContentWith(string scene, string was, string made) => GameContentCopy.Make(Path.Combine(_temp, "content"), (scene, was, made));
}
