using System.Runtime.CompilerServices;
using System.Text;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Files;
using CleanAndCook.Play.Commands;
using CleanAndCook.Tests.Shared;

namespace CleanAndCook.Play.Tests;

/// <summary>
/// What the runner prints for every build (plain and with --log), every scene played alone, --list and --check, held
/// against the files in Approved/. A change that alters a printed line fails here with the lines that differ; when
/// the change is meant, approve it with the approve command (<see cref="Approval"/>) and commit the files it rewrote,
/// so that the diff of Approved/ shows what the change did to the game's output.
/// Beside them, a trace of every build (build-NAME.trace.txt) holds what nothing printed shows: each scene opened,
/// sound played, particle effect played and tween started, with its game time, object and times, each renderer
/// shown or hidden, collider switched on or off and object made active or inactive, and each colour, sprite, picture,
/// sorting order, animator state, position, rotation and scale the game's code set.
/// </summary>
[Trait(Approval.Category, Approval.Approved)]
public sealed class ApprovedOutputTests
{
    private static readonly string GameContent = Path.Combine(AppContext.BaseDirectory, "content");

    private static string ApprovedFolder([CallerFilePath] string source = "") =>
        Path.Combine(Path.GetDirectoryName(source)!, "Approved");

    /// <summary>Every case by the file it is kept in; a new build or scene file joins by itself.</summary>
    public static TheoryData<string, string[]> Cases()
    {
        var cases = new TheoryData<string, string[]>
        {
            { "list", ["--list"] },
            { "check", ["--check"] },
        };
        foreach (string build in Names("builds"))
        {
            cases.Add($"build-{build}", ["--build", build, "--fresh"]);
            cases.Add($"build-{build}.log", ["--build", build, "--fresh", "--log"]);
        }
        foreach (string scene in Names("scenes"))
        {
            cases.Add($"scene-{scene}", ["--scene", scene, "--fresh"]);
        }
        return cases;
    }

    private static IEnumerable<string> Names(string folder) =>
        Directory.EnumerateFiles(Path.Combine(GameContent, folder), "*.json", SearchOption.AllDirectories)
            .Select(Path.GetFileNameWithoutExtension)
            .Order(StringComparer.Ordinal)!;

    /// <summary>The trace of every build, by the file it is kept in.</summary>
    public static TheoryData<string, string> TraceCases()
    {
        var cases = new TheoryData<string, string>();
        foreach (string build in Names("builds"))
        {
            cases.Add($"build-{build}.trace", build);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Printed_lines_are_the_approved_ones(string name, string[] args) =>
        Compare(name, Received(args), $"'{string.Join(' ', args)}' prints other lines than");

    [Theory]
    [MemberData(nameof(TraceCases))]
    public void Sounds_effects_tweens_switches_and_values_set_of_a_build_are_the_approved_ones(string name, string build) =>
        Compare(name, Traced(build), $"'--build {build} --fresh' plays, starts, switches or sets other sounds, effects, tweens, objects or values than");

    private static void Compare(string name, string received, string what)
    {
        string file = Path.Combine(ApprovedFolder(), name + ".txt");
        if (Approval.Approving)
        {
            Directory.CreateDirectory(ApprovedFolder());
            File.WriteAllText(file, received);
            return;
        }
        Assert.True(File.Exists(file), $"No approved output for '{name}' in {file}: run '{Approval.Command}' and commit what it writes.");
        string approved = File.ReadAllText(file).ReplaceLineEndings("\n");
        if (approved != received)
        {
            Assert.Fail($"{what} {Path.GetFileName(file)} holds:\n{LineDiff.Of(approved, received)}");
        }
    }

    /// <summary>
    /// What the host records while the runner plays <paramref name="build"/> as <c>--build NAME --fresh</c> does, a
    /// line each, with the exit status.
    /// </summary>
    internal static string Traced(string build)
    {
        int exit = 0;
        PlayTrace trace = PlayTrace.Record(() => exit = Runner.Run(["--build", build, "--fresh", "--content", GameContent], TextWriter.Null, TextWriter.Null));
        return string.Concat(trace.Lines.Select(l => l + "\n")) + $"--- exit {exit} ---\n";
    }

    [Fact]
    public void Every_approved_file_belongs_to_a_case()
    {
        HashSet<string> cases = [.. Cases().Select(row => (string)row[0]), .. TraceCases().Select(row => (string)row[0])];
        string[] strays = [.. Directory.EnumerateFiles(ApprovedFolder(), "*.txt")
            .Select(Path.GetFileNameWithoutExtension)
            .Where(name => !cases.Contains(name!))
            .Select(name => name!)];
        if (Approval.Approving)
        {
            foreach (string stray in strays)
            {
                File.Delete(Path.Combine(ApprovedFolder(), stray + ".txt"));
            }
            return;
        }
        Assert.Empty(strays);
    }

    [Theory]
    [InlineData("a\nb\nc\n", "a\nB\nc\n", "  line 2:\n    a\n  - b\n  + B\n    c\n")]
    [InlineData("a\nb\n", "a\nb\nc\n", "  line 3:\n    a\n    b\n  + c\n")]
    [InlineData("a\nb\nc\n", "a\nc\n", "  line 2:\n    a\n  - b\n    c\n")]
    // One value changed among many lines: that line alone, two kept on either side.
    [InlineData("1\n2\n3\n4\n150\n6\n7\n8\n9\n", "1\n2\n3\n4\n151\n6\n7\n8\n9\n", "  line 5:\n    3\n    4\n  - 150\n  + 151\n    6\n    7\n")]
    // A line more at the top is that line, not every line after it removed and added.
    [InlineData("a\nb\nc\nd\ne\n", "x\na\nb\nc\nd\ne\n", "  line 1:\n  + x\n    a\n    b\n")]
    // Changes far apart are a place each, near ones one place.
    [InlineData("a\nb\nc\nd\ne\nf\ng\nh\ni\nj\n", "A\nb\nc\nd\ne\nf\ng\nh\ni\nJ\n", "  line 1:\n  - a\n  + A\n    b\n    c\n  line 10:\n    h\n    i\n  - j\n  + J\n")]
    [InlineData("a\nb\nc\nd\ne\nf\n", "A\nb\nc\nd\ne\nF\n", "  line 1:\n  - a\n  + A\n    b\n    c\n    d\n    e\n  - f\n  + F\n")]
    // A line gone and one come in its place further on: both, each where it is.
    [InlineData("a\nb\nc\nd\ne\nf\ng\nh\n", "a\nc\nd\ne\nf\ng\nb\nh\n", "  line 2:\n    a\n  - b\n    c\n    d\n  line 8:\n    f\n    g\n  + b\n    h\n")]
    [InlineData("a\n", "a\n", "")]
    [InlineData("", "a\n", "  line 1:\n  + a\n")]
    public void A_difference_shows_where_and_which_lines(string approved, string received, string expected) =>
        Assert.Equal(expected, LineDiff.Of(approved, received));

    // Many changes show the first ones and how many more; so do texts too far apart to find their fewest changes.
    [Theory]
    [InlineData(200, 2)]
    [InlineData(LineDiff.MostEdits, 1)]
    public void A_long_difference_shows_its_first_changed_lines_and_how_many_more(int lines, int every)
    {
        string approved = string.Concat(Enumerable.Range(0, lines).Select(i => $"line {i}\n"));
        string received = string.Concat(Enumerable.Range(0, lines).Select(i => i % every == 0 ? $"changed {i}\n" : $"line {i}\n"));
        int changed = 2 * ((lines + every - 1) / every);

        string[] shown = LineDiff.Of(approved, received).Split('\n', StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal("  line 1:", shown[0]);
        Assert.Equal(LineDiff.Shown, shown.Count(l => l.StartsWith("  - ", StringComparison.Ordinal) || l.StartsWith("  + ", StringComparison.Ordinal)));
        Assert.Equal($"  ... and {changed - LineDiff.Shown} more changed lines", shown[^1]);
    }

    /// <summary>
    /// Stdout, then stderr if anything was written there, then the exit status, in one text; the content folder, which
    /// lies wherever the tests were built, as {content}.
    /// </summary>
    private static string Received(string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        int exit = Runner.Run([.. args, "--content", GameContent], output, error);
        var text = new StringBuilder(output.ToString().ReplaceLineEndings("\n"));
        if (error.GetStringBuilder().Length > 0)
        {
            text.Append("--- stderr ---\n").Append(error.ToString().ReplaceLineEndings("\n"));
        }
        return text.Append($"--- exit {exit} ---\n").Replace($"'{PrintableText.PathPiece(GameContent)}'", "'{content}'").ToString();
    }
}
