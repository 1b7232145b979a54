using System.Diagnostics;
using System.Globalization;
using System.Text;
using CleanAndCook.Platform.Content;

namespace CleanAndCook.Platform.Tests.Content;

/// <summary>Content that would take all memory, hang the loader or fail only in play is a content problem, named where it is.</summary>
public sealed class ContentLimitTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("content-limits-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Small scenes that expand past the caps: the line and object path of the problem, and its message.</summary>
    public static TheoryData<string, string, int, string, string> Explosions => new()
    {
        {
            "a repeat of the largest count",
            """
            {"objects": [
              {"name": "row", "children": [
                {"repeat": 2147483647, "name": "germ{i}"}]}
            ]}
            """,
            3, "row/germ{i}", "Expected a 'repeat' of at most 10000, the most objects a scene may hold, found '2147483647'."
        },
        {
            "nested repeats",
            """
            {"objects": [
              {"repeat": 200, "name": "row{r}", "index": "r", "children": [
                {"repeat": 200, "name": "cell{c}", "index": "c"}]}
            ]}
            """,
            // Each row is 201 objects, so the 10001st is the 151st cell of row 49.
            3, "row49/cell150", "Expected a scene of at most 10000 objects, found more: this object is past the cap, 10000 made before it."
        },
        { "templates that double at every level", Doubling, 0, "", "Expected a scene that expands to at most 10000 objects, found more" },
        { "objects nested too deep", Nesting, 0, "", "Expected objects nested at most 32 deep, found this one at depth 33." },
        { "templates built on templates", Chain, 0, "", "Expected an object and its parents made from at most 64 templates, found more:" },
    };

    [Theory]
    [MemberData(nameof(Explosions))]
    public void A_scene_that_expands_past_the_caps_is_refused_quickly_naming_the_object(string fault, string scene, int line, string objectPath, string message)
    {
        var clock = Stopwatch.StartNew();

        SceneDataException e = Assert.Throws<SceneDataException>(() => ContentFiles.Load(scene));

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"{fault}: took {clock.Elapsed}");
        ContentProblem problem = Assert.Single(e.Problems);
        Assert.StartsWith(message, problem.Message, StringComparison.Ordinal);
        Assert.NotNull(problem.ObjectPath);
        if (line > 0)
        {
            Assert.Equal((line, objectPath), (problem.Line, problem.ObjectPath));
        }
    }

    /// <summary>Scenes of exactly the most objects: made by one repeat, or written out one by one, each from a template.</summary>
    public static TheoryData<string, string> MostObjects => new()
    {
        { "one repeat", """{"objects": [{"repeat": 10000, "name": "germ{i}"}]}""" },
        {
            "each from a template",
            """{"templates": {"germ": {"mesh": {}}}, "objects": [""" +
                string.Join(", ", Enumerable.Range(1, 10000).Select(n => $$"""{"name": "germ{{n}}", "template": "germ"}""")) + "]}"
        },
    };

    [Theory]
    [MemberData(nameof(MostObjects))]
    public void A_scene_of_exactly_the_most_objects_loads(string fault, string scene)
    {
        GameContent content = ContentFiles.Load(scene);

        using var host = new GameHost(content.Build("test"));
        Assert.True(host.Scene.AllObjects().Count() == SceneExpansion.MaxObjects + 1, fault);
    }

    /// <summary>24 templates, each holding two copies of the next: 16 million objects from a file of 2 KB.</summary>
    private static string Doubling => Templates(24, n => n < 23
        ? $$"""{"children": [{"name": "a", "template": "t{{n + 1}}"}, {"name": "b", "template": "t{{n + 1}}"}]}"""
        : "{}");

    /// <summary>40 templates, each holding the next as its child: objects 40 deep.</summary>
    private static string Nesting => Templates(40, n => n < 39 ? $$"""{"children": [{"name": "down", "template": "t{{n + 1}}"}]}""" : "{}");

    /// <summary>100 templates, each made from the next.</summary>
    private static string Chain => Templates(100, n => n < 99 ? $$"""{"template": "t{{n + 1}}"}""" : "{}");

    private static string Templates(int count, Func<int, string> body) =>
        $$"""{"templates": {{{string.Join(", ", Enumerable.Range(0, count).Select(n => $"\"t{n}\": {body(n)}"))}}}, "objects": [{"name": "down", "template": "t0"}]}""";

    [Fact]
    public void Objects_nested_too_deep_are_named_by_their_path()
    {
        SceneDataException e = Assert.Throws<SceneDataException>(() => ContentFiles.Load(Nesting));

        Assert.Equal(string.Join('/', Enumerable.Repeat("down", 33)), Assert.Single(e.Problems).ObjectPath);
    }

    /// <summary>Objects written in the file nested <paramref name="depth"/> deep, the deepest with a box.</summary>
    private static string Nested(int depth)
    {
        string objects = """{"name": "down", "box": {"size": [1, 1, 1]}}""";
        for (int d = 1; d < depth; d++)
        {
            objects = $$"""{"name": "down", "children": [{{objects}}]}""";
        }
        return $$"""{"objects": [{{objects}}]}""";
    }

    [Theory]
    [InlineData(SceneExpansion.MaxDepth, null)]
    [InlineData(SceneExpansion.MaxDepth + 1, "Expected objects nested at most 32 deep, found this one at depth 33.")]
    public void Objects_nest_as_deep_as_the_limit_and_one_deeper_is_told_in_the_loaders_words(int depth, string? message)
    {
        if (message is null)
        {
            Assert.Equal(["test"], ContentFiles.Load(Nested(depth)).SceneNames);
            return;
        }

        SceneDataException e = Assert.Throws<SceneDataException>(() => ContentFiles.Load(Nested(depth)));

        ContentProblem problem = Assert.Single(e.Problems);
        Assert.Equal((message, string.Join('/', Enumerable.Repeat("down", depth))), (problem.Message, problem.ObjectPath));
    }

    [Fact]
    public void Values_nested_past_what_any_scene_needs_are_one_problem_in_the_loaders_words()
    {
        string deep = new string('[', 300) + new string(']', 300);

        SceneDataException e = Assert.Throws<SceneDataException>(() => ContentFiles.Load($$"""{"objects": [{"name": "a", "behaviours": [{"class": "Holder", "Numbers": {{deep}}}]}]}"""));

        ContentProblem problem = Assert.Single(e.Problems, p => p.File == "scenes/test.json");
        Assert.Equal((1, "Expected values nested at most 256 deep, found deeper ones."), (problem.Line, problem.Message));
    }

    /// <summary>Repeats whose numbers would run past the largest whole number; the last that fits loads.</summary>
    [Theory]
    [InlineData(2147483647, 1, null)]
    [InlineData(2147483646, 2, null)]
    [InlineData(2147483647, 2, "Expected a 'repeat' whose numbers end at most at 2147483647, found 'from' '2147483647' and 'repeat' '2', which end at '2147483648'.")]
    [InlineData(2147480000, 10000, "Expected a 'repeat' whose numbers end at most at 2147483647, found 'from' '2147480000' and 'repeat' '10000', which end at '2147489999'.")]
    public void A_repeat_whose_numbers_leave_the_range_is_a_located_problem(int from, int count, string? message)
    {
        string scene = $$"""
            {"objects": [
              {"name": "row", "children": [
                {"repeat": {{count}}, "from": {{from}}, "name": "x{i}"}]}
            ]}
            """;
        if (message is null)
        {
            Assert.Equal(["test"], ContentFiles.Load(scene).SceneNames);
            return;
        }

        SceneDataException e = Assert.Throws<SceneDataException>(() => ContentFiles.Load(scene));

        ContentProblem problem = Assert.Single(e.Problems);
        Assert.Equal((3, "$.objects[0].children[0].from", "row/x{i}", message), (problem.Line, problem.JsonPath, problem.ObjectPath, problem.Message));
    }

    /// <summary>Faults found while templates and repeats expand, in the second of two objects: the problem names that one.</summary>
    public static TheoryData<string, string, string> ExpansionFaults => new()
    {
        { "repeat count that is not a number", """{"repeat": "many", "name": "germ{i}"}""", "row/germ{i}" },
        { "negative repeat count", """{"repeat": -2, "name": "germ{i}"}""", "row/germ{i}" },
        { "'step' without 'repeat'", """{"name": "germ", "step": [1, 0, 0]}""", "row/germ" },
        { "unknown template", """{"name": "germ", "template": "nope"}""", "row/germ" },
        { "unknown template of a grandchild", """{"name": "germ", "children": [{"name": "tip", "template": "nope"}]}""", "row/germ/tip" },
    };

    [Theory]
    [MemberData(nameof(ExpansionFaults))]
    public void A_fault_found_while_expanding_names_the_object_at_fault(string fault, string objectText, string objectPath)
    {
        string scene = $$$"""
            {"templates": {"empty": {}},
             "objects": [{"name": "row", "children": [
               {"name": "before", "children": [{"name": "inside"}]},
               {{{objectText}}}]}]}
            """;

        SceneDataException e = Assert.Throws<SceneDataException>(() => ContentFiles.Load(scene));

        ContentProblem problem = Assert.Single(e.Problems);
        Assert.True(objectPath == problem.ObjectPath, $"{fault}: named '{problem.ObjectPath}'");
        Assert.Equal(4, problem.Line);
    }

    /// <summary>Content that loaded and then failed in play: an empty reference, a camera that shows nothing.</summary>
    public static TheoryData<string, string, string> PlayFaults => new()
    {
        {
            "object reference left null",
            """{"objects": [{"name": "a", "behaviours": [{"class": "Holder", "Target": null}]}]}""",
            "Expected field 'Target' of 'Holder' to be given a value, found 'null'; leave the field out when the scene has nothing for it."
        },
        {
            "null in a list of objects",
            """{"objects": [{"name": "a", "behaviours": [{"class": "Holder", "Items": ["a", null]}]}]}""",
            "Expected element 1 of field 'Items' of 'Holder' to be given a value, found 'null'; leave the field out when the scene has nothing for it."
        },
        {
            "camera of size 0",
            """{"camera": {"size": 0}, "objects": []}""",
            "Expected the camera's size (half the height it shows, in world units) above 0, found '0', which shows nothing."
        },
        {
            "camera of negative size",
            """{"camera": {"size": -5}, "objects": []}""",
            "Expected the camera's size (half the height it shows, in world units) above 0, found '-5', which shows nothing."
        },
    };

    [Theory]
    [MemberData(nameof(PlayFaults))]
    public void Content_that_would_fail_in_play_is_refused_at_load(string fault, string scene, string message)
    {
        SceneDataException e = Assert.Throws<SceneDataException>(() => ContentFiles.Load(scene));

        Assert.True(message == Assert.Single(e.Problems).Message, fault);
    }

    [Theory]
    [InlineData("https://example.org/rate\nscene 'lobby' finished: flag 'lobby' = 1", "https://example.org/rate\\nscene")]
    [InlineData("https://example.org/\u001b[2Jrate", "https://example.org/\\u001b[2Jrate")]
    [InlineData("https://example.org/\trate", "https://example.org/\\trate")]
    public void A_settings_address_with_a_control_character_is_refused_and_reported_on_one_line(string address, string printed)
    {
        Dictionary<string, string> files = ContentFiles.With("""{"objects": []}""");
        files["settings.json"] = ContentFiles.Settings.Replace("https://example.org/rate", System.Text.Json.JsonEncodedText.Encode(address).ToString(), StringComparison.Ordinal);

        SceneDataException e = Assert.Throws<SceneDataException>(() => ContentFiles.Load(files));

        ContentProblem problem = Assert.Single(e.Problems);
        Assert.StartsWith("Expected 'ratingUrl' without control characters, found '", problem.Message, StringComparison.Ordinal);
        Assert.Contains(printed, problem.ToString(), StringComparison.Ordinal);
        Assert.Equal(2, e.Message.Split('\n').Length);
    }

    /// <summary>
    /// Bad scene files on disk, each the scene of a build: every problem as "file:line: what" (the start of its message).
    /// "&lt;0xE9&gt;" stands for that byte alone, which is not UTF-8; "&lt;too large&gt;" for a file over the size limit.
    /// </summary>
    public static TheoryData<string, string, string[]> BadInput => new()
    {
        {
            "a short file that expands to a huge one",
            "{\"objects\": [\n  {\"name\": \"row\", \"children\": [\n    {\"repeat\": 10000, \"name\": \"label{i}\", \"text\": \"" + new string('x', 400_000) + "{i}\"}]}\n]}",
            ["scenes/x.json:3: Expected a scene that expands to at most 1000000 characters and values, found more: this object is past the cap."]
        },
        {
            "a merge marker after the closing brace",
            "{\"objects\": []}\n<<<<<<< HEAD\n",
            [
                "builds/x.json:1: Expected a scene that can be read, found 'x', whose file 'scenes/x.json' could not be read (its own problem says why).",
                "scenes/x.json:2: Expected nothing after the file's value, which ends on line 1, found more.",
            ]
        },
        {
            "a byte that is not UTF-8",
            "{\"objects\": [\n  {\"name\": \"caf<0xE9>\"}]}",
            [
                "builds/x.json:1: Expected a scene that can be read, found 'x'",
                "scenes/x.json:2: Expected UTF-8 text, found the byte 0xE9 (byte 16 of the line), which does not belong to a UTF-8 character.",
            ]
        },
        {
            "a box of negative size",
            "{\"objects\": [\n  {\"name\": \"a\", \"box\": {\"size\": [-1, -1, -1]}}]}",
            ["scenes/x.json:2: Expected the box's 'size' above 0 on every axis, found [-1, -1, -1], which no touch or overlap can meet."]
        },
        {
            "a button operation that its target has not",
            "{\"objects\": [\n  {\"name\": \"control\", \"behaviours\": [{\"class\": \"Holder\"}]},\n  {\"name\": \"next\", \"box\": {}, \"button\": {\"target\": \"control\", \"operation\": \"nextBtnTypo\"}}]}",
            ["scenes/x.json:3: Expected the button's 'operation' to be an operation of a behaviour of 'control' ('Holder'), found 'nextBtnTypo'."]
        },
        {
            "a scene file cut short",
            "{\"objects\": [\n  {\"name\": \"a\",\n",
            [
                "builds/x.json:1: Expected a scene that can be read, found 'x'",
                "scenes/x.json:3: Expected well-formed JSON, found an error:",
            ]
        },
        {
            "names of 150,000 letters, almost alike",
            "{\"objects\": [\n  {\"name\": \"" + new string('a', 150_000) + "\"},\n  {\"name\": \"c\", \"behaviours\": [{\"class\": \"Holder\", \"Target\": \"" +
                new string('a', 149_999) + "b\"}]}]}",
            ["scenes/x.json:3: Expected the path of an object in scene 'x', found '" + new string('a', 40) + "...', which names none."]
        },
        {
            "5,000 templates and as many objects each naming one a letter off",
            "{\"templates\": {" + string.Join(", ", Enumerable.Range(0, 5000).Select(i => $"\"t{i}\": {{}}")) + "},\n \"objects\": [\n" +
                string.Join(",\n", Enumerable.Range(0, 5000).Select(i => $"  {{\"name\": \"o{i}\", \"template\": \"t{i}x\"}}")) + "]}",
            [
                .. Enumerable.Range(0, ProblemList.MaxPerFile).Select(i => $"scenes/x.json:{i + 3}: Expected a template named in 'templates'"),
                "scenes/x.json:0: Expected at most 100 problems listed for one file, found more",
            ]
        },
        {
            "a behaviour of 200,000 keys, none a field of its class",
            "{\"objects\": [\n  {\"name\": \"c\", \"behaviours\": [{\"class\": \"Holder\", " +
                string.Join(", ", Enumerable.Range(0, 200_000).Select(i => $"\"k{i}\": 0")) + "}]}]}",
            [
                .. Enumerable.Range(0, ProblemList.MaxPerFile).Select(i => $"scenes/x.json:2: Expected a public field or settable property of 'Holder', found 'k{i}'."),
                "scenes/x.json:0: Expected at most 100 problems listed for one file, found more",
            ]
        },
        {
            "names with a line break and marks that turn the line around",
            "{\"objects\": [\n  {\"name\": \"a\\u202eb\\nc\"},\n  {\"name\": \"c\", \"behaviours\": [{\"class\": \"Holder\", \"Target\": \"a\\u2067b\\nd\"}]}]}",
            ["scenes/x.json:3: Expected the path of an object in scene 'x', found 'a\\u2067b\\nd', which names none."]
        },
        {
            "a scene file over the size limit",
            "<too large>",
            [
                "builds/x.json:1: Expected a scene that can be read, found 'x'",
                "scenes/x.json:0: Expected a content file of at most 4194304 bytes, found 4194305.",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_input_is_a_located_problem_found_quickly_in_little_memory(string fault, string text, string[] expected)
    {
        foreach ((string file, string content) in ContentFiles.With("""{"objects": []}"""))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_folder, file))!);
            File.WriteAllText(Path.Combine(_folder, file), content);
        }
        File.WriteAllText(Path.Combine(_folder, "builds", "x.json"), """{"scenes": ["test", "x"]}""");
        byte[] bytes = text == "<too large>"
            ? Encoding.ASCII.GetBytes(new string(' ', GameContent.MaxFileBytes + 1))
            : [.. text.Split("<0xE9>").SelectMany((part, i) => i == 0 ? Encoding.UTF8.GetBytes(part) : [0xE9, .. Encoding.UTF8.GetBytes(part)])];
        File.WriteAllBytes(Path.Combine(_folder, "scenes", "x.json"), bytes);
        var clock = Stopwatch.StartNew();
        long allocated = GC.GetAllocatedBytesForCurrentThread();

        SceneDataException e = Assert.Throws<SceneDataException>(() => GameContent.Load(_folder, ContentFiles.Types));

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"{fault}: took {clock.Elapsed}");
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - allocated < 256 << 20, $"{fault}: took {(GC.GetAllocatedBytesForCurrentThread() - allocated) >> 20} MB");
        Assert.True(expected.Length == e.Problems.Count, $"{fault}: {e.Message}");
        foreach (string problem in expected)
        {
            string[] parts = problem.Split(':', 3);
            Assert.True(e.Problems.Any(p => p.File == parts[0] && p.Line == int.Parse(parts[1], CultureInfo.InvariantCulture) &&
                p.Message.StartsWith(parts[2].TrimStart(), StringComparison.Ordinal)), $"{fault}: no '{problem}' in {e.Message}");
        }
        Assert.All(e.Message.Split('\n'), line => Assert.True(line.Length < 300, $"{fault}: a line of {line.Length} characters"));
    }

    /// <summary>
    /// A build file saved in UTF-16 or UTF-32, as some editors save by default: told as such, with or without its
    /// byte-order mark, and behind a UTF-8 mark too.
    /// </summary>
    [Theory]
    [InlineData(16, false, false, false, "UTF-16 (little-endian)")]
    [InlineData(16, true, false, false, "UTF-16 (little-endian)")]
    [InlineData(16, false, true, false, "UTF-16 (big-endian)")]
    [InlineData(16, true, true, false, "UTF-16 (big-endian)")]
    [InlineData(16, false, false, true, "UTF-16 (little-endian) after a UTF-8 byte-order mark")]
    [InlineData(16, false, true, true, "UTF-16 (big-endian) after a UTF-8 byte-order mark")]
    [InlineData(32, false, false, false, "UTF-32 (little-endian)")]
    [InlineData(32, true, false, false, "UTF-32 (little-endian)")]
    [InlineData(32, false, true, false, "UTF-32 (big-endian)")]
    [InlineData(32, true, true, false, "UTF-32 (big-endian)")]
    public void A_file_in_utf16_or_utf32_is_told_as_such(int bits, bool mark, bool bigEndian, bool utf8Mark, string told)
    {
        foreach ((string file, string content) in ContentFiles.With("""{"objects": []}"""))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_folder, file))!);
            File.WriteAllText(Path.Combine(_folder, file), content);
        }
        Encoding wide = bits == 16 ? new UnicodeEncoding(bigEndian, byteOrderMark: mark) : new UTF32Encoding(bigEndian, byteOrderMark: mark);
        byte[] before = utf8Mark ? [0xEF, 0xBB, 0xBF] : [];
        File.WriteAllBytes(Path.Combine(_folder, "builds", "test.json"), [.. before, .. wide.GetPreamble(), .. wide.GetBytes("{\"scenes\": [\"test\"]}")]);

        SceneDataException e = Assert.Throws<SceneDataException>(() => GameContent.Load(_folder, ContentFiles.Types));

        Assert.Equal($"builds/test.json:1: Expected UTF-8 text, found {told}; save the file as UTF-8.", Assert.Single(e.Problems).ToString());
    }

    /// <summary>
    /// Files of more problems than can be read: each lists its first hundred and says there are more, and a load lists
    /// a thousand in all, then names the file where its list stops.
    /// </summary>
    [Theory]
    [InlineData(1, 101, "scenes/test.json", "Expected at most 100 problems listed for one file, found more; mend these and load again to see the rest.")]
    // Ten files fill the list, each but the tenth saying it has more; the tenth's line says that and all the rest.
    [InlineData(15, 1010, "scenes/more09.json", "Expected at most 1000 problems listed for one load, found more from this file on; mend these and load again to see the rest.")]
    public void Files_of_more_problems_than_can_be_read_list_the_first_and_say_there_are_more(int files, int listed, string cutAt, string cut)
    {
        string keys = string.Join(", ", Enumerable.Range(0, 150).Select(k => $"\"k{k}\": 0"));
        Dictionary<string, string> content = ContentFiles.With($$"""{"objects": [{"name": "a", {{keys}}}]}""");
        for (int i = 0; i < files - 1; i++)
        {
            content[$"scenes/more{i:00}.json"] = content["scenes/test.json"];
        }

        SceneDataException e = Assert.Throws<SceneDataException>(() => ContentFiles.Load(content));

        Assert.Equal(listed, e.Problems.Count);
        Assert.EndsWith("found 'k99'.", e.Problems[^2].Message, StringComparison.Ordinal);
        Assert.Equal((cutAt, 0, cut), (e.Problems[^1].File, e.Problems[^1].Line, e.Problems[^1].Message));
    }

    /// <summary>Scene files on disk that cannot be read as text: the loader reports them, and never waits on a pipe.</summary>
    public static TheoryData<string, string> BadSceneFiles => new()
    {
        { "a named pipe", "Expected a regular file that can be read, found that it is a named pipe, not a file." },
        { "a file over the size limit", "Expected a content file of at most 4194304 bytes, found 4194305." },
        { "a link to a file even root cannot read", "Expected a file that can be read, found an error: " },
        { "a loop of links", "Expected a regular file that can be read, found a path the system cannot look at (Too many levels of symbolic links)." },
    };

    [Theory]
    [MemberData(nameof(BadSceneFiles))]
    public async Task A_scene_file_that_cannot_be_read_is_a_reported_problem(string what, string message)
    {
        foreach ((string file, string text) in ContentFiles.With("""{"objects": []}"""))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_folder, file))!);
            File.WriteAllText(Path.Combine(_folder, file), text);
        }
        string bad = Path.Combine(_folder, "scenes", "x.json");
        switch (what)
        {
            case "a named pipe":
                using (Process mkfifo = Process.Start("mkfifo", bad))
                {
                    mkfifo.WaitForExit();
                }
                break;
            case "a file over the size limit":
                using (var big = new FileStream(bad, FileMode.CreateNew))
                {
                    big.SetLength(GameContent.MaxFileBytes + 1);
                }
                break;
            case "a loop of links":
                File.CreateSymbolicLink(bad, Path.Combine(_folder, "scenes", "loop"));
                File.CreateSymbolicLink(Path.Combine(_folder, "scenes", "loop"), bad);
                break;
            default:
                File.CreateSymbolicLink(bad, "/proc/self/mem");
                break;
        }

        Task<SceneDataException> load = Task.Run(() => Assert.Throws<SceneDataException>(() => GameContent.Load(_folder, ContentFiles.Types)));
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(30))));

        ContentProblem problem = Assert.Single((await load).Problems);
        Assert.Equal("scenes/x.json", problem.File);
        Assert.StartsWith(message, problem.Message, StringComparison.Ordinal);
    }

    private void WriteContent()
    {
        foreach ((string file, string text) in ContentFiles.With("""{"objects": []}"""))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_folder, file))!);
            File.WriteAllText(Path.Combine(_folder, file), text);
        }
    }

    /// <summary>
    /// Links to folders inside the content folder: each is one problem at the link, and never followed. One in place of
    /// a build's scene file leaves the build's scene unread, not missing, told after the link.
    /// </summary>
    [Theory]
    [InlineData("scenes/up", "..")]
    [InlineData("scenes/system", "/usr")]
    [InlineData("builds/again", "../scenes")]
    [InlineData("scenes/self", ".")]
    [InlineData("scenes/test.json", ".")]
    public void A_link_to_a_folder_is_a_problem_at_the_link_and_is_not_followed(string link, string target)
    {
        WriteContent();
        File.Delete(Path.Combine(_folder, link));
        File.CreateSymbolicLink(Path.Combine(_folder, link), target);

        SceneDataException e = Assert.Throws<SceneDataException>(() => GameContent.Load(_folder, ContentFiles.Types));

        ContentProblem problem = e.Problems[0];
        Assert.Equal((link, 0), (problem.File, problem.Line));
        Assert.StartsWith($"Expected a folder or a file, found a link to a folder ('{target}'), which is not followed", problem.Message, StringComparison.Ordinal);
        Assert.All(e.Problems.Skip(1), p => Assert.Equal(
            "builds/test.json:1: $.scenes[0]: Expected a scene that can be read, found 'test', whose file 'scenes/test.json' could not be read (its own problem says why).", p.ToString()));
        Assert.Equal(link.EndsWith(".json", StringComparison.Ordinal) ? 2 : 1, e.Problems.Count);
    }

    [Fact]
    public void A_link_to_a_scene_file_is_read_as_the_file()
    {
        WriteContent();
        File.WriteAllText(Path.Combine(_folder, "elsewhere.txt"), """{"objects": [{"name": "a"}]}""");
        File.CreateSymbolicLink(Path.Combine(_folder, "scenes", "linked.json"), "../elsewhere.txt");

        Assert.Contains("linked", GameContent.Load(_folder, ContentFiles.Types).SceneNames);
    }

    [Fact]
    public void Content_files_past_the_most_bytes_in_all_are_one_problem_at_the_first_file_past_it()
    {
        WriteContent();
        // Each file keeps to the limit of one file; hard links make them cost no disk.
        string first = Path.Combine(_folder, "scenes", "big0.json");
        File.WriteAllText(first, "{\"objects\": []}" + new string(' ', 3 << 20));
        for (int i = 1; i < 5; i++)
        {
            using Process ln = Process.Start("ln", [first, Path.Combine(_folder, "scenes", $"big{i}.json")]);
            ln.WaitForExit();
        }

        SceneDataException e = Assert.Throws<SceneDataException>(() => GameContent.Load(_folder, ContentFiles.Types));

        // Two files of 3 MiB fit in the 8 MiB; the third does not.
        ContentProblem problem = Assert.Single(e.Problems);
        Assert.Equal(("scenes/big2.json", $"Expected content files of at most {GameContent.MaxContentBytes} bytes in all, found more: the rest from this file on is not read."),
            (problem.File, problem.Message));
    }

    [Fact]
    public void Scenes_that_each_keep_to_their_caps_but_pass_the_contents_cap_together_are_one_problem_at_the_object_past_it()
    {
        Dictionary<string, string> files = ContentFiles.With("""{"objects": []}""");
        string text = new('x', 90);
        for (int s = 0; s < 4; s++)
        {
            files[$"scenes/s{s}.json"] = $$$"""{"objects": [{"name": "row", "children": [{"repeat": 4000, "name": "label{i}", "text": "{{{text}}}"}]}]}""";
        }

        SceneDataException e = Assert.Throws<SceneDataException>(() => ContentFiles.Load(files));

        ContentProblem problem = Assert.Single(e.Problems);
        Assert.StartsWith("Expected content whose scenes expand to at most 2000000 characters and values in all, found more: this object is past the cap", problem.Message, StringComparison.Ordinal);
        Assert.StartsWith("row/label", problem.ObjectPath, StringComparison.Ordinal);
    }

    /// <summary>A content folder named where there is none: what is there, in plain words.</summary>
    [Theory]
    [InlineData("a file", "found a file, not a folder.")]
    [InlineData("nothing", "found none.")]
    [InlineData("a device", "found that it is a character device, not a folder.")]
    public void A_content_folder_that_is_not_a_folder_says_what_is_there(string what, string found)
    {
        string path = what == "a device" ? "/dev/null" : Path.Combine(_folder, "README.md");
        if (what == "a file")
        {
            File.WriteAllText(path, "# Content");
        }

        SceneDataException e = Assert.Throws<SceneDataException>(() => GameContent.Load(path, ContentFiles.Types));

        Assert.Equal($"Expected a content folder at '{path}', {found}", Assert.Single(e.Problems).Message);
    }
}
