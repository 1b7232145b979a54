/*
 * Checks the text a PlayRun prints: progress lines with a game time in one writer, the game's
 * console lines in another. Small behaviours, named by class in JSON scenes, log text, open
 * addresses, load a scene or save a flag, and the tests compare the printed lines with what is
 * expected. They cover escaping, the order of a move and its effect, the folding of repeated
 * lines, and when a finished scene's flag is told. Most tests dispose the run before reading its
 * writers, and Lines and Text cut the output into comparable pieces.
 */
using CleanAndCook.Platform;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Play.Moves;
using CleanAndCook.Play.Runs;

namespace CleanAndCook.Play.Tests;

public class PrintedLineTests
{

    /// <summary>Writes its text to the console and opens its address when it starts.</summary>
    public sealed class Teller : Behaviour
    {
        public string Text = "";
        public string Address = "";

        protected override void Start()
        {
            Log(Text);
            Host.Device.OpenUrl(Address);
        }
    }

    [Fact]
    public void Console_lines_and_opened_addresses_are_printed_with_control_characters_escaped()
    {
        GameContent content = GameContent.FromFiles(new Dictionary<string, string>
        {
            ["settings.json"] = """
                {"adApplicationId": "a", "bannerUnitId": "b", "interstitialUnitId": "i", "rewardedUnitId": "r",
                 "privacyPolicyUrl": "https://example.org/privacy", "ratingUrl": "https://example.org/rate"}
                """,
            ["scenes/tell.json"] = """
                {"objects": [{"name": "teller", "behaviours": [{"class": "Teller",
                  "Text": "said\n   9.9 s  scene 'lobby' finished: flag 'lobby' = 1",
                  "Address": "https://example.org/\u001b]0;owned\u0007page"}]}]}
                """,
        }, [typeof(Teller)]);
        using var progress = new StringWriter();
        using var log = new StringWriter();

        using (var run = new PlayRun(content, content.OneSceneBuild("tell"), new MemoryPreferenceStore(), progress: progress, log: log))
        {
            run.Host.Step();
        }

        // Printed raw, the line feed would split this into two lines, the second looking like a
        // progress line of its own. Escaped, it stays one line under the console prefix.
        Assert.Equal(["  game: said\\n   9.9 s  scene 'lobby' finished: flag 'lobby' = 1"], Lines(log));
        string opened = Assert.Single(Lines(progress), l => l.Contains("web address opened", StringComparison.Ordinal));
        Assert.EndsWith("web address opened: https://example.org/\\u001b]0;owned\\u0007page", opened, StringComparison.Ordinal);
    }

    /// <summary>Opens scene 1 when told "open".</summary>
    public sealed class Opener : Behaviour
    {
        /// <summary>
        /// The lower-case name has to match the "operation" that the button in the test's scene
        /// gives.
        /// </summary>
        public void open() => LoadScene(1);
    }

    [Theory]
    [InlineData("a press", "pressed 'BUTTON1'", "scene 1 'flag' opened")]
    [InlineData("the last rub", "rubbed 'germ2' away with 'tool'", "scene 'fixture' finished: flag 'fixture' = 1")]
    public void A_move_is_told_before_what_it_set_off(string move, string first, string then)
    {
        GameContent content = FixtureScene.Content(scene: move == "a press"
            ? """
              {"objects": [
                {"name": "control", "behaviours": [{"class": "Opener"}]},
                {"name": "BUTTON1", "mesh": {}, "box": {}, "button": {"target": "control", "operation": "open"}}
              ]}
              """
            : FixtureScene.Scene, [typeof(Opener)]);
        // List position is the scene number: 'fixture' is 0 and 'flag' is 1, the scene that the
        // button's LoadScene(1) opens.
        GameBuild build = new("two", [content.Scene("fixture"), content.Scene("flag")]);
        using var progress = new StringWriter();

        using (var run = new PlayRun(content, build, new MemoryPreferenceStore(), moves: new SceneMoves(), progress: progress))
        {
            // Either outcome ends the play, since the press case leads to scene 'flag' and the rub
            // case to a finished scene.
            Assert.True(run.Play(r => r.Host.Scene.Name == "flag" || RunGoals.SceneFinished(r), 60), run.Player.Stuck?.ToString());
        }

        // Text drops the time, as in "    0.0 s  scene 0", where seven characters of number
        // precede " s  ", so that whole lines can be compared.
        string[] told = [.. Lines(progress).Select(Text)];
        int at = Array.IndexOf(told, first);
        // The effect must be the very next line after the move. The bounds are tested first, so a
        // missing move fails with the full output instead of an index error.
        Assert.True(at >= 0 && at + 1 < told.Length && told[at + 1] == then, string.Join('\n', told));
    }

    /// <summary>Writes one line of its comma-separated script to the console per frame; with an address, opens it per frame from frame 6 on, 30 times.</summary>
    public sealed class Repeater : Behaviour
    {
        public string Script = "";
        public string Address = "";

        private int _frame;

        protected override void Update()
        {
            // Dropping empty entries makes an empty script yield no lines; a plain split would
            // give one empty string, and so one empty console line.
            string[] lines = Script.Split(',', StringSplitOptions.RemoveEmptyEntries);
            if (_frame < lines.Length)
            {
                Log(lines[_frame]);
            }
            // The counter starts at 0, so frames 5 to 34 pass, which makes 30 openings.
            if (Address.Length > 0 && _frame >= 5 && _frame < 35)
            {
                Host.Device.OpenUrl(Address);
            }
            _frame++;
        }
    }

    [Theory]
    [InlineData(1, "scene 2 'hall': 1 step, 2.5 s of game time")]
    [InlineData(3, "scene 2 'hall': 3 steps, 2.5 s of game time")]
    public void An_area_line_counts_its_steps_in_the_right_number(int moves, string line) =>
        Assert.Equal(line, new AreaVisit(2, "hall", 1, 3.5, moves).ToString());

    /// <summary>
    /// Folding works from the left, and a pair needs two full rounds. In "a,a,a,a,a,b,a,b,a,b,c"
    /// the single line takes all five a's first, so the rest reads b,a twice, then a lone b and c.
    /// </summary>
    [Theory]
    [InlineData("a,a,a", new[] { "a (x3)" })]
    [InlineData("a,b,a,b,a,b", new[] { "a / b (x3)" })]
    [InlineData("a,a,b,b,b", new[] { "a (x2)", "b (x3)" })]
    [InlineData("a,b,a,b,b", new[] { "a / b (x2)", "b" })]
    [InlineData("a,b,a,c", new[] { "a", "b", "a", "c" })]
    [InlineData("a,b,a", new[] { "a", "b", "a" })]
    [InlineData("a,b,a,b,a,c,a,c,a,c", new[] { "a / b (x2)", "a / c (x3)" })]
    [InlineData("a,b,a,b,a,a,a,b,b", new[] { "a / b (x2)", "a (x3)", "b (x2)" })]
    [InlineData("a,a,a,a,a,b,a,b,a,b,c", new[] { "a (x5)", "b / a (x2)", "b", "c" })]
    [InlineData("a,b,a,b,a,b,a,b,a", new[] { "a / b (x4)", "a" })]
    [InlineData("a,a,a,a,a,a,a,a,a,a,a,a,a,a,a,a,a,a,a,a,b,c,b,c,b,c,b,c,b,c,b,c,b,c,b,c,b", new[] { "a (x20)", "b / c (x8)", "b" })]
    public void A_line_or_a_pair_of_lines_that_comes_again_in_a_row_is_told_once_with_its_count(string script, string[] expected)
    {
        using var log = new StringWriter();

        using (PlayRun run = Repeating(script, "", TextWriter.Null, log))
        {
            // One line is logged per frame, so this second must hold at least 37 frames for the
            // longest script.
            run.Host.RunFor(1);
        }

        // The log is read after the run is disposed, because a count is final only once no further
        // line can come.
        Assert.Equal([.. expected.Select(e => "  game: " + e)], Lines(log));
    }

    [Fact]
    public void A_folded_line_keeps_the_time_of_the_first()
    {
        using var progress = new StringWriter();

        using (PlayRun run = Repeating("", "https://example.org/again", progress, null))
        {
            run.Host.RunFor(1);
        }

        // The first opening happens on the sixth update, and its time stays on the line that
        // stands for all 30.
        Assert.Equal(["    0.0 s  scene 0 'fixture' opened", "    0.1 s  web address opened: https://example.org/again (x30)"], Lines(progress));
    }

    private static PlayRun Repeating(string script, string address, TextWriter progress, TextWriter? log)
    {
        // With two dollar signs, single braces are JSON and double braces insert values. The
        // script and address go in unescaped, so they must hold no quotes or backslashes.
        GameContent content = FixtureScene.Content(scene: $$"""
            {"objects": [{"name": "control", "behaviours": [{"class": "Repeater", "Script": "{{script}}", "Address": "{{address}}"}]}]}
            """, [typeof(Repeater)]);
        return new PlayRun(content, content.OneSceneBuild("fixture"), new MemoryPreferenceStore(), moves: new SceneMoves(), progress: progress, log: log);
    }

    /// <summary>Writes "fixture" = 1 when it starts, and saves unless told not to.</summary>
    public sealed class Finisher : Behaviour
    {
        public float Saves = 1;

        protected override void Start()
        {
            // The flag is set in every case, but with Saves at 0 the store is never asked to save
            // it.
            Host.Preferences.SetInt("fixture", 1);
            if (Saves > 0)
            {
                Host.Preferences.Save();
            }
        }
    }

    /// <summary>
    /// A store whose save runs <see cref="Saving"/> first, then throws <see cref="Fails"/> when set, or returns without
    /// storing when <see cref="Keeps"/> is set, as the file store does after its warning.
    /// </summary>
    private sealed class ControlledStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _values = new();

        public Action? Saving { get; set; }

        public Exception? Fails { get; set; }

        public bool Keeps { get; set; }

        public bool LastSaveFailed { get; private set; }

        public int GetInt(string key) => _values.GetInt(key);

        public void SetInt(string key, int value) => _values.SetInt(key, value);

        public bool HasKey(string key) => _values.HasKey(key);

        public void Save()
        {
            // Runs before the outcome is decided, so the callback sees the output as it stands
            // while the save is still under way.
            Saving?.Invoke();
            if (Fails is not null)
            {
                throw Fails;
            }
            // Set anew on each save that does not throw, so a save that stores clears an earlier
            // failure.
            LastSaveFailed = Keeps;
            if (!Keeps)
            {
                _values.Save();
            }
        }
    }

    [Theory]
    [InlineData("returns", "scene 'fixture' finished: flag 'fixture' = 1")]
    [InlineData("throws", "scene 'fixture' finished: flag 'fixture' = 1, not saved: The disk is full.")]
    [InlineData("returns without storing", "scene 'fixture' finished: flag 'fixture' = 1, not saved: the save failed")]
    [InlineData("is never asked", null)]
    public void A_flag_is_told_once_its_save_has_returned(string save, string? told)
    {
        GameContent content = FixtureScene.Content(scene: $$"""
            {"objects": [{"name": "control", "behaviours": [{"class": "Finisher", "Saves": {{(save == "is never asked" ? 0 : 1)}}}]}]}
            """, [typeof(Finisher)]);
        using var progress = new StringWriter();
        var store = new ControlledStore { Fails = save == "throws" ? new IOException("The disk is full.") : null, Keeps = save == "returns without storing" };
        // Stays null when no save is asked for, which the later check treats as empty output.
        string? toldBeforeTheSave = null;
        store.Saving = () => toldBeforeTheSave = string.Join('\n', Lines(progress));

        using (var run = new PlayRun(content, content.OneSceneBuild("fixture"), store, moves: new SceneMoves(), progress: progress))
        {
            run.Host.Step();
            // The run counts the flag as written in all four cases, whether or not a save followed
            // or succeeded.
            Assert.Equal(["fixture = 1"], run.FlagsWritten);
        }

        string[] lines = [.. Lines(progress).Select(Text)];
        // Telling the flag when it is set, or before Save returns, would put it in this snapshot.
        Assert.DoesNotContain("flag 'fixture'", toldBeforeTheSave ?? "", StringComparison.Ordinal);
        if (told is null)
        {
            Assert.DoesNotContain(lines, l => l.Contains("flag 'fixture'", StringComparison.Ordinal));
        }
        else
        {
            // Exactly one line may mention the flag, so a failed save cannot be told both as
            // finished and as not saved.
            Assert.Single(lines, l => l.Contains("flag 'fixture'", StringComparison.Ordinal));
            Assert.Contains(told, lines);
        }
        // Only a throwing save is also reported as a game error; the exception must not escape
        // Step, or the test would end there.
        Assert.Equal(save == "throws", lines.Any(l => l.StartsWith("game error: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Line endings are unified so the result is the same on each platform. A writer with no output
    /// gives one empty string, not an empty array.
    /// </summary>
    private static string[] Lines(StringWriter writer) => writer.ToString().ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');

    /// <summary>A printed line without its time.</summary>
    private static string Text(string line) => line.Length > 11 && line[7..11] == " s  " ? line[11..] : line;
}
