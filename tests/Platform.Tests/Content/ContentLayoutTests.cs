/*
 * Holds the scene files of the repository to the one layout that ContentLayout.Canonical writes,
 * and checks the rules of that layout on short texts. For the files, SceneFiles lists the paths
 * below the root that FindRoot finds, and two theories use them: a file must come out unchanged,
 * and must come back the same after its layout was destroyed by OneValueALine. Dump turns a text
 * into a list of its values, so that lost or reordered content is told apart from a mere
 * difference in spacing. The remaining tests give Canonical a made-up path, which serves to name
 * the file in problems.
 */
using System.Text;
using System.Text.Json;
using CleanAndCook.Platform.Content;

namespace CleanAndCook.Platform.Tests.Content;

public class ContentLayoutTests
{
    /// <summary>
    /// Shown in a failure with the file's path added. The lone '--' ends dotnet's own arguments, so
    /// '--tidy' and the path reach the program.
    /// </summary>
    public const string TidyCommand = "dotnet run --project src/Play -- --tidy";

    /// <summary>The scene files of the repository's content folder, as paths from the repository's root.</summary>
    public static TheoryData<string> SceneFiles()
    {
        var files = new TheoryData<string>();
        // The file system promises no order, so the paths are sorted by character code, which
        // gives the same order of rows under any culture.
        foreach (string path in Directory.EnumerateFiles(Path.Combine(RepositoryRoot, "content", "scenes"), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Forward slashes keep the names of the tests and the paths in messages the same on
            // Windows and elsewhere.
            files.Add(Path.GetRelativePath(RepositoryRoot, path).Replace('\\', '/'));
        }
        return files;
    }

    /// <summary>
    /// Found once, when the class is first used, and kept for the tests that follow.
    /// </summary>
    private static string RepositoryRoot { get; } = FindRoot();

    private static string FindRoot()
    {
        // Goes up from the folder of the built tests, one parent at a time. Parent is null at the
        // top of the drive, which ends the loop.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            // The solution file marks the root; if it is renamed or moved, the theories over scene
            // files can no longer find their rows.
            if (File.Exists(Path.Combine(d.FullName, "CleanAndCook.slnx")))
            {
                return d.FullName;
            }
        }
        // Reached when the built tests run from a place outside the checkout. An exception is
        // clearer than a path made from no root.
        throw new InvalidOperationException($"Expected the repository's root above '{AppContext.BaseDirectory}', found none.");
    }

    [Theory]
    [MemberData(nameof(SceneFiles))]
    public void Every_scene_file_is_in_the_canonical_layout(string file)
    {
        // A checkout may turn the newlines into CRLF; the layout is about everything else.
        string text = File.ReadAllText(Path.Combine(RepositoryRoot, file)).ReplaceLineEndings("\n");
        string laidOut = ContentLayout.Canonical(file, text);

        // Compared by hand and not with Assert.Equal, so that the failure can name the line and
        // the command that mends the file.
        if (laidOut != text)
        {
            string[] have = text.Split('\n');
            string[] want = laidOut.Split('\n');
            int line = Enumerable.Range(0, Math.Min(have.Length, want.Length)).FirstOrDefault(i => have[i] != want[i], Math.Min(have.Length, want.Length));
            Assert.Fail($"{file} is not in the canonical layout; line {line + 1} should read:\n{want.ElementAtOrDefault(line)}\n"
                + $"but reads:\n{have.ElementAtOrDefault(line)}\nRewrite it with: {TidyCommand} {file}");
        }
    }

    /// <summary>
    /// A file already in order could pass through a layout that merely keeps its input. Starting
    /// from a spread-out form proves that the line breaks are made from the values alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(SceneFiles))]
    public void Laying_out_a_scene_written_one_value_a_line_gives_back_its_file_with_every_value_in_order(string file)
    {
        string text = File.ReadAllText(Path.Combine(RepositoryRoot, file)).ReplaceLineEndings("\n");
        string spread = OneValueALine(text);

        string laidOut = ContentLayout.Canonical(file, spread);

        // Compared before the text, so that a lost, changed or moved value fails as such and not
        // as a difference in layout.
        Assert.Equal(Dump(file, text), Dump(file, laidOut));
        Assert.Equal(text, laidOut);
    }

    [Fact]
    public void Short_values_stay_on_one_line_long_lists_are_packed_and_objects_hang_under_their_first_key()
    {
        // Fourteen names are too long for one line, so the expected text packs them four to a
        // line, with two left for the last, lined up under the first name.
        string names = string.Join(", ", Enumerable.Range(1, 14).Select(i => $"\"loungescene/litter{i}\""));
        // The text is not interpolated, because its braces, '{i}' among them, must stay. NAMES is
        // replaced afterwards instead.
        string input = """
            {"camera": {"position": [27, 0, -10], "size": 5},
             "templates": {"germ": {"tksprite": {"collection": "hotel", "sprite": "germ", "color": [0.55, 0.8, 0.3, 1]}, "mesh": {"order": 5}, "box": {"size": [0.8, 0.8, 1]}}},
             "objects": [{"name": "lobby", "behaviours": [{"class": "hotellobby", "items": [NAMES]}]},
                         {"name": "row", "children": [{"repeat": 3, "from": 1, "name": "germ{i}", "template": "germ", "position": [21, 0.5, 0], "step": [2, 0.5, 0]}]},
                         {"name": "empty", "children": [], "button": {}}]}
            """.Replace("NAMES", names, StringComparison.Ordinal);

        // A raw text takes its newlines from the source file, so they are made '\n' before
        // comparing. The blank line at the end stands for the single newline that closes a
        // laid-out file.
        Assert.Equal("""
            {
              "camera": {"position": [27, 0, -10], "size": 5},
              "templates": {
                "germ": {"tksprite": {"collection": "hotel", "sprite": "germ", "color": [0.55, 0.8, 0.3, 1]}, "mesh": {"order": 5},
                         "box": {"size": [0.8, 0.8, 1]}}
              },
              "objects": [
                {"name": "lobby",
                 "behaviours": [
                   {"class": "hotellobby",
                    "items": ["loungescene/litter1", "loungescene/litter2", "loungescene/litter3", "loungescene/litter4",
                              "loungescene/litter5", "loungescene/litter6", "loungescene/litter7", "loungescene/litter8",
                              "loungescene/litter9", "loungescene/litter10", "loungescene/litter11", "loungescene/litter12",
                              "loungescene/litter13", "loungescene/litter14"]}
                 ]},
                {"name": "row",
                 "children": [
                   {"repeat": 3, "from": 1, "name": "germ{i}", "template": "germ", "position": [21, 0.5, 0], "step": [2, 0.5, 0]}
                 ]},
                {"name": "empty", "children": [], "button": {}}
              ]
            }

            """.ReplaceLineEndings("\n"), ContentLayout.Canonical("scenes/lobby.json", input));
    }

    /// <summary>Values as read, and as the layout must write them.</summary>
    public static TheoryData<string, string, string> Values => new()
    {
        { "numbers keep their written form", """[1.50, -0, 1e-3, 2E+2, 0.8500000238418579]""", """[1.50, -0, 1e-3, 2E+2, 0.8500000238418579]""" },
        { "texts escape only what JSON must", """["a\"b\\c", "tab\tnew\nline", "\u0001", "\u00e9\u002B<"]""", """["a\"b\\c", "tab\tnew\nline", "\u0001", "é+<"]""" },
        { "true, false and null", """[true,false,null]""", """[true, false, null]""" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_are_written_as_they_were_read(string what, string values, string written)
    {
        // 'values' is no key of a scene object, yet it must pass: the layout deals with JSON and
        // does not check what the content means.
        string input = $$"""{"objects": [{"name": "v", "values": {{values}}}]}""";

        string laidOut = ContentLayout.Canonical("scenes/v.json", input);

        // The key is part of the search, so the values must also begin on the line of their key. A
        // failure shows the whole layout.
        Assert.True(laidOut.Contains($"\"values\": {written}", StringComparison.Ordinal), $"{what}: {laidOut}");
        Assert.Equal(Dump("scenes/v.json", input), Dump("scenes/v.json", laidOut));
    }

    /// <summary>Texts the layout refuses, the line it names and what it says.</summary>
    public static TheoryData<string, string, int, string> Refused => new()
    {
        { "a comment would be lost", "{\n  \"objects\": [] // none yet\n}", 2, "Expected no comments in a file to lay out, found one" },
        { "a block comment too", "{\n\n  /* later */ \"objects\": []\n}", 3, "Expected no comments in a file to lay out, found one" },
        { "not JSON", "{\n  \"objects\": [\n}", 3, "Expected well-formed JSON, found an error" },
        { "a key twice", "{\"objects\": [],\n \"objects\": []}", 2, "Expected each key once in an object, found 'objects' again at $." },
        { "nothing at all", "  \n", 1, "Expected a JSON value, found an empty file." },
    };

    /// <summary>
    /// The output is built from the values, so what is not a value, or is held only once for two
    /// keys, would vanish without a word. Such a text has to be refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void A_text_that_cannot_be_laid_out_without_loss_is_refused_with_its_file_and_line(string what, string text, int line, string message)
    {
        SceneDataException e = Assert.Throws<SceneDataException>(() => ContentLayout.Canonical("scenes/bad.json", text));

        ContentProblem problem = Assert.Single(e.Problems);
        Assert.Equal(("scenes/bad.json", line), (problem.File, problem.Line));
        Assert.True(problem.Message.StartsWith(message, StringComparison.Ordinal), $"{what}: {problem.Message}");
    }

    /// <summary>The text as System.Text.Json writes it indented: one value a line, as the scene files once were.</summary>
    private static string OneValueALine(string text)
    {
        using JsonDocument document = JsonDocument.Parse(text);
        using var stream = new MemoryStream();
        // The writer holds back bytes until it is flushed. Its own block disposes it before the
        // stream is read; otherwise the end of the text could be missing.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            document.WriteTo(writer);
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Every value of the text with its JSON path, in the order written: equal dumps hold the same content.</summary>
    private static List<string> Dump(string file, string text)
    {
        var problems = new ProblemList();
        ContentNode? root = ContentJson.Parse(file, text, problems);
        // A text with problems throws here, before the walk, which counts on there being a root.
        problems.ThrowIfAny();
        var lines = new List<string>();
        Walk(root!, lines);
        return lines;
    }

    /// <summary>
    /// Adds a node before its children and goes down in the order written, so two texts with the
    /// same values in another order give different lists.
    /// </summary>
    private static void Walk(ContentNode node, List<string> lines)
    {
        // The counts of keys and items make a parent differ when a child is missing. For {"a": [1,
        // 2]} the root ends in '1 0', 'a' in '0 2' and each number in '0 0'.
        lines.Add($"{node.Path} {node.Kind} {node.Text} {node.Properties.Count} {node.Items.Count}");
        foreach (KeyValuePair<string, ContentNode> p in node.Properties)
        {
            Walk(p.Value, lines);
        }
        foreach (ContentNode item in node.Items)
        {
            Walk(item, lines);
        }
    }
}
