/*
 * Feeds the content loader small content folders, held as dictionaries from file path to text, and
 * pins what it says when one of them is bad. A test takes the good folder from ContentFiles.With,
 * puts a fault in the scene or in another file, and loads it through ContentFiles.Load, or through
 * GameContent.FromFiles when it needs its own list of behaviour types. The loader gathers its
 * findings in the Problems of one SceneDataException, and the tests compare their file, line, JSON
 * path, object path and message. Two tests go the other way and show input that must load. The
 * expected lines are counted within the texts, so adding or joining lines in a text changes them.
 */
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Files;

namespace CleanAndCook.Platform.Tests.Content;

/// <summary>
/// Tests share no folder: With builds a new dictionary at each call, so a test may replace or
/// remove entries without touching another's input.
/// </summary>
public class ContentErrorTests
{
    /// <summary>Bad objects, each on line 5 of scenes/test.json, the line of the fault and the message it must give.</summary>
    public static TheoryData<string, string, int, string> BadScenes => new()
    {
        {
            "unknown behaviour class",
            """{"name": "a", "behaviours": [{"class": "Nope"}]}""",
            5,
            "Expected the name of a behaviour class of the game, found 'Nope'."
        },
        {
            "unknown field",
            """{"name": "a", "behaviours": [{"class": "Holder", "cuont": 1}]}""",
            5,
            "Expected a public field or settable property of 'Holder', found 'cuont'."
        },
        {
            "read-only property",
            """{"name": "a", "behaviours": [{"class": "Holder", "Fixed": "x"}]}""",
            5,
            "Expected a public field or settable property of 'Holder', found 'Fixed'."
        },
        {
            "wrong field type",
            """{"name": "a", "behaviours": [{"class": "Holder", "Flag": "yes"}]}""",
            5,
            "Expected field 'Flag' of 'Holder' as true or false, found the text 'yes'."
        },
        {
            "picture not in pictures.json",
            """{"name": "a", "behaviours": [{"class": "Holder", "Pictures": ["ui/thankyou", "ui/nope"]}]}""",
            5,
            "Expected element 1 of field 'Pictures' of 'Holder' to be a picture listed in pictures.json, found 'ui/nope'."
        },
        {
            "fraction for a whole number",
            """{"name": "a", "behaviours": [{"class": "Holder", "Count": 1.5}]}""",
            5,
            "Expected field 'Count' of 'Holder' as a whole number, found the number '1.5'."
        },
        {
            "whole number past the range",
            """{"name": "a", "behaviours": [{"class": "Holder", "Count": 2147483648}]}""",
            5,
            "Expected field 'Count' of 'Holder' as a whole number from -2147483648 to 2147483647, found the number '2147483648'."
        },
        {
            "fraction too small for a float to keep",
            """{"name": "a", "behaviours": [{"class": "Holder", "Count": 1e-400}]}""",
            5,
            "Expected field 'Count' of 'Holder' as a whole number, found the number '1e-400'."
        },
        {
            "fraction too fine for a decimal to keep",
            """{"name": "a", "behaviours": [{"class": "Holder", "Count": 30.00000000000000000000000000001}]}""",
            5,
            "Expected field 'Count' of 'Holder' as a whole number, found the number '30.00000000000000000000000000001'."
        },
        {
            "whole number written past the range with an exponent",
            """{"name": "a", "behaviours": [{"class": "Holder", "Count": 1e400}]}""",
            5,
            "Expected field 'Count' of 'Holder' as a whole number from -2147483648 to 2147483647, found the number '1e400'."
        },
        {
            "number out of range",
            """{"name": "a", "behaviours": [{"class": "Holder", "Speed": 1e99}]}""",
            5,
            "Expected field 'Speed' of 'Holder' as a finite number, found the number '1e99'."
        },
        {
            "unknown enum name",
            """{"name": "a", "behaviours": [{"class": "Holder", "Mood": "Sleepy"}]}""",
            5,
            "Expected field 'Mood' of 'Holder' as one of 'Calm', 'Busy', found 'Sleepy'."
        },
        {
            "a sound told to play at start with a text",
            """{"name": "a", "audio": {"loop": true, "playAtStart": "yes"}}""",
            5,
            "Expected the audio's 'playAtStart' as true or false, found the text 'yes'."
        },
        {
            "dangling object reference",
            """{"name": "a", "behaviours": [{"class": "Holder", "Target": "a/b"}]}""",
            5,
            "Expected the path of an object in scene 'test', found 'a/b', which names none."
        },
        {
            "dangling reference in a list",
            """{"name": "a", "behaviours": [{"class": "Holder", "Items": ["a", "b"]}]}""",
            5,
            "Expected the path of an object in scene 'test', found 'b', which names none; did you mean 'a'?"
        },
        {
            "component reference to an object without it",
            """{"name": "a", "behaviours": [{"class": "Holder", "TargetBox": "a"}]}""",
            5,
            "Expected an object with a 'BoxCollider' at 'a', found none there."
        },
        {
            "dangling button target",
            """{"name": "a", "box": {}, "button": {"target": "control", "operation": "go"}}""",
            5,
            "Expected the path of an object in scene 'test', found 'control', which names none."
        },
        {
            "unknown sprite collection",
            """{"name": "a", "tksprite": {"collection": "germz", "sprite": "germ"}}""",
            5,
            "Expected a sprite collection listed in collections.json, found 'germz'."
        },
        {
            "unknown sprite",
            """{"name": "a", "tksprite": {"collection": "germs", "sprite": "gem"}}""",
            5,
            "Expected a sprite of collection 'germs', found 'gem'."
        },
        {
            "unknown picture",
            """{"name": "a", "sprite": {"picture": "ui/thanks"}}""",
            5,
            "Expected a picture listed in pictures.json, found 'ui/thanks'."
        },
        {
            "short vector",
            """{"name": "a", "position": [1, 2]}""",
            5,
            "Expected 'position' as [x, y, z], found an array of 2."
        },
        {
            "misspelt key",
            """{"name": "a", "positon": [1, 2, 3]}""",
            5,
            "Expected a key of a scene object, found 'positon'; did you mean 'position'?"
        },
        {
            "sibling objects with the same name",
            """{"name": "a", "children": [{"name": "b"}, {"name": "b"}]}""",
            5,
            "Expected sibling objects with different names, so that paths name one object, found a second 'a/b'."
        },
        {
            "repeat making the same name twice",
            """{"name": "a", "children": [{"repeat": 2, "name": "germ"}]}""",
            5,
            "Expected the name of a 'repeat' of 2 to hold its index '{i}', so that each copy has a name of its own, found 'germ'."
        },
        {
            "negative repeat",
            """{"repeat": -1, "name": "germ{i}"}""",
            5,
            "Expected 'repeat' as a count of 0 or more, found '-1'."
        },
        {
            "unknown template",
            """{"name": "a", "template": "buton"}""",
            5,
            "Expected a template named in 'templates', found 'buton'; did you mean 'button'?"
        },
        {
            "unknown template near none",
            """{"name": "a", "template": "sprinkler"}""",
            5,
            "Expected a template named in 'templates' ('button', 'loop'), found 'sprinkler'."
        },
        {
            "box flat on one axis",
            """{"name": "a", "box": {"size": [1, 0, 1]}}""",
            5,
            "Expected the box's 'size' above 0 on every axis, found [1, 0, 1], which no touch or overlap can meet."
        },
        {
            "sphere of negative radius",
            """{"name": "a", "sphere": {"radius": -0.5}}""",
            5,
            "Expected the sphere's 'radius' above 0, found '-0.5', which no touch or overlap can meet."
        },
        {
            "sound of no length",
            """{"name": "a", "audio": {"length": 0}}""",
            5,
            "Expected the audio's 'length' above 0, found '0', which makes a sound that is over as it starts."
        },
        {
            "particle effect of negative duration",
            """{"name": "a", "particle": {"duration": -1}}""",
            5,
            "Expected the particle's 'duration' above 0, found '-1', which makes an effect that is over as it starts."
        },
        {
            "button operation of a target without behaviours",
            """{"name": "a", "box": {}, "button": {"target": "other", "operation": "go"}}""",
            5,
            "Expected the button's 'operation' to be an operation of a behaviour of 'other', found 'go', and 'other' has no behaviours."
        },
        {
            "button operation from a template that its target has not",
            """{"name": "a", "template": "button", "button": {"target": "a/b"}, "children": [{"name": "b", "behaviours": [{"class": "Waker"}]}]}""",
            1,
            "Expected the button's 'operation' to be an operation of a behaviour of 'a/b' ('Waker'), found 'Press'."
        },
        {
            "object without a name",
            """{"position": [0, 0, 0]}""",
            5,
            "Expected a 'name' in every scene object, found none."
        },
    };

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void A_bad_scene_is_refused_with_the_file_line_and_what_is_wrong(string fault, string objectText, int line, string message)
    {
        // Templates open the file so that each bad object sits on line 5, alone.
        string scene = $$$"""
            {"templates": {"button": {"box": {}, "button": {"operation": "Press"}},
                           "loop": {"children": [{"name": "inner", "template": "button"}]}},
             "objects": [
            {"name": "other"},
            {{{objectText}}}
            ]}
            """;

        // Load(string) stores the text as scenes/test.json, the file the problem must name. Throws
        // accepts this exact exception type only, so a stray exception from inside the loader
        // fails the row.
        SceneDataException e = Assert.Throws<SceneDataException>(() => ContentFiles.Load(scene));

        // One mistake must give one problem. A loader that went on to report what follows from the
        // mistake, such as an unknown template and then the parts it did not bring, would fail
        // here.
        ContentProblem problem = Assert.Single(e.Problems);
        Assert.Equal("scenes/test.json", problem.File);
        // True is used in place of Equal so that a failure can show the row's fault next to the
        // line that was found.
        Assert.True(line == problem.Line, $"{fault}: line {problem.Line}");
        // Only the end is compared: a row holds the message up to its last character, and text in
        // front of it would pass.
        Assert.EndsWith(message, problem.Message);
        // Whoever sees only the exception's text must still get the place of the problem, so the
        // problem's full form has to be part of it.
        Assert.Contains(problem.ToString(), e.Message);
    }

    public static TheoryData<string, string, string, int, string> BadFiles => new()
    {
        { "malformed JSON", "scenes/test.json", "{\"objects\": [\n{\"name\": \"a\",}\n,,]}", 3, "Expected well-formed JSON, found an error:" },
        { "empty file", "scenes/test.json", "", 1, "Expected a JSON value, found an empty file." },
        { "key given twice", "scenes/test.json", "{\"objects\": [\n{\"name\": \"a\",\n \"name\": \"b\"}]}", 3, "Expected each key once in an object, found 'name' again at $.objects[0]." },
        { "build naming a missing scene", "builds/test.json", """{"scenes": ["test", "nope"]}""", 1, "found 'nope', for which there is no 'nope.json'." },
        { "build without scenes", "builds/test.json", """{"scenes": []}""", 1, "Expected at least one scene in 'scenes', found none." },
        { "bad screen", "builds/test.json", """{"screen": [800, 0], "scenes": ["test"]}""", 1, "Expected a screen width and height above 0, found '800' by '0'." },
        { "web address that is not one", "settings.json", ContentFiles.Settings.Replace("https://example.org/rate", "example.org/rate", StringComparison.Ordinal), 4, "Expected 'ratingUrl' as an absolute http or https address, found 'example.org/rate'." },
        { "second value after the first", "scenes/test.json", "{\"objects\": []}\n// a note\n{\"objects\": []}", 3, "Expected nothing after the file's value, which ends on line 1, found more." },
        { "escape of half a character", "scenes/test.json", "{\"objects\": [\n{\"name\": \"a\\ud800\"}]}", 2, "Expected a text whose escapes make whole characters, found 'a\\ud800', which escapes half of one." },
        { "chain that is not true or false", "builds/test.json", """{"chain": "yes", "scenes": ["test"]}""", 1, "Expected 'chain' (whether the build is played as a chain of scenes) as true or false, found the text 'yes'." },
        { "stray file", "setting.json", "{}", 0, "found this file." },
        { "collection that is not a list", "collections.json", """{"germs": "germ"}""", 1, "Expected the sprites of collection 'germs' as an array, found the text 'germ'." },
    };

    /// <summary>
    /// Here the fault may be in any file of the folder, so the row names the file, and the problem
    /// is looked for under that name.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_content_file_is_refused_with_its_line(string fault, string file, string text, int line, string message)
    {
        // A scene without objects takes no names from the other files, so replacing
        // collections.json cannot leave a dangling name in the scene.
        Dictionary<string, string> files = ContentFiles.With("""{"objects": []}""");
        // The indexer replaces a file that With made and adds one that it did not, as the
        // 'setting.json' row needs.
        files[file] = text;

        SceneDataException e = Assert.Throws<SceneDataException>(() => ContentFiles.Load(files));

        // Exactly one problem must belong to the changed file. Problems of other files are not
        // counted, unlike in the test of bad scenes.
        ContentProblem problem = Assert.Single(e.Problems, p => p.File == file);
        Assert.True(line == problem.Line, $"{fault}: line {problem.Line}");
        // Contains, because several rows give only a fragment: 'found this file.' is the end of a
        // message, and 'found an error:' is followed by the JSON reader's own words.
        Assert.Contains(message, problem.Message);
    }

    /// <summary>A file that scenes take names from, made unreadable: its own problem is the only one.</summary>
    [Theory]
    [InlineData("collections.json", """{"germs": ["germ", "dirt"]""", 1)]
    [InlineData("collections.json", "{\"germs\": x[\"germ\", \"dirt\"]}", 1)]
    [InlineData("pictures.json", """["ui/thankyou""", 1)]
    public void A_file_that_cannot_be_read_is_one_problem_and_what_depends_on_it_is_not_reported_again(string file, string text, int line)
    {
        // Both files that the rows break are used here: collections.json through 'tksprite',
        // pictures.json through 'sprite' and through the Pictures field of a behaviour. The names
        // are right for the good folder, so a further problem could only come from checking them
        // against a file that was not read.
        Dictionary<string, string> files = ContentFiles.With("""
            {"objects": [
              {"name": "a", "tksprite": {"collection": "germs", "sprite": "germ"}, "sprite": {"picture": "ui/thankyou"}},
              {"name": "b", "behaviours": [{"class": "Holder", "Pictures": ["ui/thankyou"]}]}
            ]}
            """);
        // The rows break the file in different ways: a missing closing brace, a stray 'x' before
        // the array, and a text that never ends.
        files[file] = text;

        SceneDataException e = Assert.Throws<SceneDataException>(() => ContentFiles.Load(files));

        // Without a filter on the file, so that a problem reported against the scene fails the
        // test too.
        ContentProblem problem = Assert.Single(e.Problems);
        Assert.Equal((file, line), (problem.File, problem.Line));
        // What follows the colon is the JSON reader's wording, which is left open here.
        Assert.StartsWith("Expected well-formed JSON, found an error:", problem.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The counterpart of the row 'second value after the first': what follows the value is refused
    /// only when it is more than white space and comments.
    /// </summary>
    [Fact]
    public void Comments_and_white_space_after_a_files_value_are_no_problem()
    {
        // Scene files allow no comments at all (they are kept in one layout): a build's may follow its value.
        Dictionary<string, string> files = ContentFiles.With("{\"objects\": []}\n\n");
        // The text also starts with a byte order mark, which must not count as bad JSON. It has no
        // 'screen' either, so a build loads without one.
        files["builds/test.json"] = "\uFEFF{\"scenes\": [\"test\"]} \n// the end\n/* really */\n";

        // Loading without an exception is half of the check; the scene name shows that the value
        // before the comments was really read.
        Assert.Equal(["test"], ContentFiles.Load(files).SceneNames);
    }

    /// <summary>Button operations that a message finds on the target, or that send nothing.</summary>
    [Theory]
    [InlineData("Press", "a public operation with a number")]
    [InlineData("Ring", "an operation that is not public")]
    [InlineData("", "the empty name, which sends nothing")]
    public void A_button_operation_that_a_message_would_find_loads(string operation, string what)
    {
        // The empty operation needs no receiver at all.
        string other = operation.Length == 0 ? "plain" : "control";
        // Three dollar signs make three braces an insertion, which leaves the single and double
        // braces of the JSON as text. Press is on Holder and Ring on Waker, so it is enough that
        // one of the target's behaviours has the operation. Button 'a' gives an 'itemno' and 'b'
        // gives none: both forms must load.
        string scene = $$$"""
            {"objects": [
              {"name": "control", "behaviours": [{"class": "Holder"}, {"class": "Waker"}]},
              {"name": "plain"},
              {"name": "a", "box": {}, "button": {"target": "control", "operation": "{{{operation}}}", "itemno": 2}},
              {"name": "b", "box": {}, "button": {"target": "{{{other}}}", "operation": "{{{operation}}}"}}
            ]}
            """;

        // An operation that is refused throws here, so reaching the next line is the real test.
        GameContent content = ContentFiles.Load(scene);

        Assert.True(content.SceneNames.Contains("test"), what);
    }

    /// <summary>Every hook the engine calls on a behaviour, refused as a button's operation though the target overrides it.</summary>
    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("OnDisable")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("OnPress")]
    [InlineData("OnDrag")]
    [InlineData("OnRelease")]
    public void A_button_operation_the_engine_calls_itself_is_refused_at_load(string operation)
    {
        // Hooked overrides the hooks named in the rows, so the refusal cannot come from an
        // operation that the target lacks.
        string scene = $$$"""
            {"objects": [
              {"name": "control", "behaviours": [{"class": "Hooked"}]},
              {"name": "a", "box": {}, "button": {"target": "control", "operation": "{{{operation}}}"}}
            ]}
            """;

        // ContentFiles.Types holds only Holder and Waker. With that list 'Hooked' would be an
        // unknown class, and the wrong problem would be found, so the test hands over its own
        // list.
        SceneDataException e = Assert.Throws<SceneDataException>(() => GameContent.FromFiles(ContentFiles.With(scene), [typeof(Hooked)]));

        ContentProblem problem = Assert.Single(e.Problems);
        // The button is on the third line of the text and is the second object, hence index 1 in
        // the JSON path. The path goes down to the key 'operation', while the object path stops at
        // the object that holds the button.
        Assert.Equal(("scenes/test.json", 3, "$.objects[1].button.operation", "a"), (problem.File, problem.Line, problem.JsonPath, problem.ObjectPath));
        // The hooks are listed in alphabetical order, not in the order of the rows. A change to
        // the engine's list changes this text, and a new hook also needs a row here and an
        // override in Hooked.
        Assert.Equal($"Expected the button's 'operation' to be an operation of the game, not one the engine calls itself ('Awake', 'OnDisable', 'OnDrag', " +
            $"'OnEnable', 'OnPress', 'OnRelease', 'Start', 'Update'), found '{operation}'.", problem.Message);
    }

    /// <summary>A value quoted in a message, as long as the cut and one longer: a name, and a broken literal the JSON reader quotes.</summary>
    [Theory]
    [InlineData(false, PrintableText.LongestPiece)]
    [InlineData(false, PrintableText.LongestPiece + 1)]
    [InlineData(true, PrintableText.LongestPiece)]
    [InlineData(true, PrintableText.LongestPiece + 1)]
    public void A_quoted_value_is_cut_after_40_characters(bool literal, int length)
    {
        // The reader quotes a broken literal with all that follows it: "f", then the rest of the file.
        string tail = literal ? "}]}" : "";
        // The filler is what remains after the leading 'f' or 'N' and the tail. For a broken
        // literal of length 40 that is 40 - 1 - 3 = 36 letters, for a name 39.
        string value = new('n', length - 1 - tail.Length);
        // After 'f{{{value}}}' the brace, bracket and brace that close the scene are the tail
        // counted above. A change to the end of this text must be made in the tail too, or the
        // lengths no longer fit.
        string scene = literal
            ? $$$"""{"objects": [{"name": "a", "active": f{{{value}}}}]}"""
            : $$$"""{"objects": [{"name": "a", "behaviours": [{"class": "N{{{value}}}"}]}]}""";
        // Rebuilds the whole quoted text as the loader meets it, so that the expected cut is taken
        // from the same characters.
        string full = (literal ? "f" : "N") + value + tail;

        SceneDataException e = Assert.Throws<SceneDataException>(() => ContentFiles.Load(scene));

        // A text of the longest length stays whole. One character more loses its last character
        // and gains three dots: with a limit of 40, a text of 41 is shown as 40 and '...', 43 in
        // all.
        string quoted = full.Length <= PrintableText.LongestPiece ? full : full[..PrintableText.LongestPiece] + "...";
        // Checks the test's own arithmetic: if the filler were miscounted, the rows would no
        // longer stand on the two sides of the limit.
        Assert.Equal(length, full.Length);
        // The reader's message introduces the quoted text with "error: '" and the loader's own
        // with "found '". Turning the first into the second lets one check serve both. The closing
        // quote is part of the search, so a text cut too late fails as well.
        Assert.Contains($"found '{quoted}'", Assert.Single(e.Problems, p => p.File == "scenes/test.json").Message.Replace("error: '", "found '", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    /// <summary>
    /// Joins the two treatments of quoted input, escaping and cutting, and checks them in the
    /// message and in the object path, since both can carry text from a file.
    /// </summary>
    [Fact]
    public void A_quoted_piece_of_bad_input_is_cut_short_and_escaped()
    {
        // The name begins with an escape character, which a terminal could act on if it were
        // printed raw, and is far longer than the limit.
        string name = "\u001b[2J" + new string('n', 5000);
        // JSON allows no raw control character inside a text, so the character is written as its
        // six-character escape. Without the Replace the scene would fail as malformed JSON before
        // any class name was looked up.
        string scene = $$$"""
            {"objects": [
            {"name": "{{{name}}}", "behaviours": [{"class": "{{{name}}}"}]}
            ]}
            """.Replace("\u001b", "\\u001b", StringComparison.Ordinal);

        SceneDataException e = Assert.Throws<SceneDataException>(() => ContentFiles.Load(scene));

        ContentProblem problem = Assert.Single(e.Problems);
        // The cut counts characters of the input, not of the output. The escape character counts
        // as one and '[2J' as three, which is the 4 taken off; its longer printed form uses up
        // nothing. With a limit of 40, 36 letters remain and the piece prints as 48 characters.
        string piece = "\\u001b[2J" + new string('n', PrintableText.LongestPiece - 4) + "...";
        Assert.Equal($"Expected the name of a behaviour class of the game, found '{piece}'.", problem.Message);
        // Pins the printed form of a problem: file, line, JSON path, object path in brackets,
        // message. The object is named by the same cut and escaped piece, so its long name does
        // not come in by that way.
        Assert.Equal($"scenes/test.json:2: $.objects[0].behaviours[0].class (object '{piece}'): {problem.Message}", problem.ToString());
    }

    /// <summary>
    /// Differs from the row 'escape of half a character': there the JSON holds an escape in plain
    /// letters, here the C# text itself holds the lone half.
    /// </summary>
    [Fact]
    public void Half_a_character_in_a_text_given_to_the_loader_is_refused_not_replaced()
    {
        // .NET's default UTF-8 encoding turns a lone half into U+FFFD without a word, so a loader
        // that encoded the text unchecked would load an object of another name.
        SceneDataException e = Assert.Throws<SceneDataException>(() => ContentFiles.Load("{\"objects\": [\n{\"name\": \"a\ud800\"}]}"));

        ContentProblem problem = Assert.Single(e.Problems, p => p.File == "scenes/test.json");
        // The half is named by its code, because it cannot be shown as a character. The line is
        // that of the text, 2, as for other faults.
        Assert.Equal((2, "Expected a text of whole characters, found half of one (U+D800) on its own."), (problem.Line, problem.Message));
    }

    /// <summary>
    /// A file that is absent has no line to point at, so the message itself must say which file is
    /// wanted and what belongs in it.
    /// </summary>
    [Fact]
    public void A_missing_settings_file_is_named()
    {
        Dictionary<string, string> files = ContentFiles.With("""{"objects": []}""");
        // The folder from With is complete, so after this the settings are the only thing wrong.
        files.Remove("settings.json");

        SceneDataException e = Assert.Throws<SceneDataException>(() => ContentFiles.Load(files));

        // Equal and Single together: the whole message is fixed, and the absent settings give no
        // second problem.
        Assert.Equal("Expected the file settings.json with the ad ids and web addresses, found none.", Assert.Single(e.Problems).Message);
    }

    /// <summary>
    /// Loading must go on after a fault. The scene has a wrong 'scale', a wrong 'Count', a dangling
    /// 'Target' and a second 'd', at different depths, and a loader that stopped at the first would
    /// report one.
    /// </summary>
    [Fact]
    public void Every_problem_of_a_file_is_reported_at_once_with_its_object_and_json_path()
    {
        const string scene = """
            {"objects": [
              {"name": "a", "scale": "big",
               "children": [
                 {"name": "b", "behaviours": [{"class": "Holder", "Count": "x", "Target": "a/b/c"}]}
               ]},
              {"name": "d"}, {"name": "d"}
            ]}
            """;

        SceneDataException e = Assert.Throws<SceneDataException>(() => ContentFiles.Load(scene));

        // Collection asks for exactly these four in this order. The second 'd' is at index 2 of
        // 'objects' and has no object path; the problem is placed at its 'name'.
        Assert.Collection(e.Problems,
            p => Assert.Equal((2, "$.objects[0].scale", "a"), (p.Line, p.JsonPath, p.ObjectPath)),
            p => Assert.Equal((4, "$.objects[0].children[0].behaviours[0].Count", "a/b"), (p.Line, p.JsonPath, p.ObjectPath)),
            p => Assert.Equal((6, "$.objects[2].name", (string?)null), (p.Line, p.JsonPath, p.ObjectPath)),
            // A path that names no object may follow from a mistake further down: it comes after the file's other problems.
            p => Assert.Equal((4, "$.objects[0].children[0].behaviours[0].Target", "a/b"), (p.Line, p.JsonPath, p.ObjectPath)));
        // The exception's text opens with the count and then holds the problems, each in the form
        // that a single problem prints.
        Assert.StartsWith("The content has 4 problems:", e.Message);
        Assert.Contains("scenes/test.json:4: $.objects[0].children[0].behaviours[0].Count (object 'a/b'): Expected field 'Count' of 'Holder' as a whole number, found the text 'x'.", e.Message);
    }

    /// <summary>Faults of a template that no object uses: each found as it would be on an object, at the template.</summary>
    public static TheoryData<string, string, string, string> UnusedTemplates => new()
    {
        { "unknown key", """{"box": {}, "boxx": {}}""", "$.templates.bad.boxx", "Expected a key of a scene object, found 'boxx'; did you mean 'box'?" },
        { "unknown key far from every key", """{"box": {}, "wobble": {}}""", "$.templates.bad.wobble", "Expected a key of a scene object ('name', 'active', " },
        { "null child", """{"children": [null]}""", "$.templates.bad.children[0]", "Expected a scene object as an object, found 'null'." },
        { "unknown behaviour", """{"behaviours": [{"class": "Nope"}]}""", "$.templates.bad.behaviours[0].class", "Expected the name of a behaviour class of the game, found 'Nope'." },
        { "bad field", """{"behaviours": [{"class": "Holder", "Count": "x"}]}""", "$.templates.bad.behaviours[0].Count", "Expected field 'Count' of 'Holder' as a whole number, found the text 'x'." },
        { "unknown sprite", """{"tksprite": {"collection": "germs", "sprite": "gem"}}""", "$.templates.bad.tksprite.sprite", "Expected a sprite of collection 'germs', found 'gem'." },
        { "template that refers to itself through a child", """{"children": [{"name": "inner", "template": "bad"}]}""", "$.templates.bad.children[0].template", "Expected templates that do not refer to themselves, found the cycle 'bad' -> 'bad'." },
        { "dangling button target", """{"box": {}, "button": {"target": "nowhere", "operation": "Press"}}""", "$.templates.bad.button.target", "Expected the path of an object in scene 'test', found 'nowhere', which names none." },
    };

    /// <summary>
    /// A mistake in a template must show before an object uses it. The object here uses 'good', so
    /// the faults of 'bad' can be found only by checking the template itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnusedTemplates))]
    public void A_template_no_object_uses_is_checked_as_an_object_is(string fault, string template, string jsonPath, string message)
    {
        string scene = $$$"""
            {"templates": {"good": {"box": {}},
                           "bad": {{{template}}}},
             "objects": [{"name": "a", "template": "good"}]}
            """;

        SceneDataException e = Assert.Throws<SceneDataException>(() => ContentFiles.Load(scene));

        // Checking the template by itself must not repeat a fault, and 'good' and its object must
        // add none.
        ContentProblem problem = Assert.Single(e.Problems);
        Assert.True((2, jsonPath) == (problem.Line, problem.JsonPath), $"{fault}: {problem}");
        // One row gives only the start of a message that goes on to list the keys, so the
        // comparison is from the front.
        Assert.StartsWith(message, problem.Message, StringComparison.Ordinal);
        // A template has no place in the scene, so 'templates/' and its name stand where an
        // object's path would be. What may follow the name is left open.
        Assert.StartsWith("templates/bad", problem.ObjectPath, StringComparison.Ordinal);
    }

    /// <summary>
    /// Guards against the two ways of checking growing apart, by giving the same faults to a
    /// template in use and to one that is not.
    /// </summary>
    [Fact]
    public void A_template_that_no_object_uses_gives_the_problems_it_gives_on_an_object()
    {
        // Three faults of different kinds: a collection that does not exist, a null child and a
        // misspelt key. Each has to be found by both checks.
        const string faults = """{"tksprite": {"collection": "germz", "sprite": "germ"}, "children": [null], "colour": [1, 1, 1]}""";

        // The object made from the template is called 'bad' here, and so is the template in the
        // second text, so the two sides go under one name.
        ContentProblem[] onObject = [.. Assert.Throws<SceneDataException>(() => ContentFiles.Load($$"""{"templates": {"t": {{faults}}}, "objects": [{"name": "bad", "template": "t"}]}""")).Problems];
        ContentProblem[] unused = [.. Assert.Throws<SceneDataException>(() => ContentFiles.Load($$"""{"templates": {"bad": {{faults}}}, "objects": []}""")).Problems];

        // Comparing the lists alone would pass if both lacked the same problem; the count rules
        // that out.
        Assert.Equal(3, onObject.Length);
        // Only the messages and their order are compared, since the places differ: the template
        // has another name and another object path.
        Assert.Equal(onObject.Select(p => p.Message), unused.Select(p => p.Message));
    }

    /// <summary>
    /// Templates are checked once and copied often; the reader should see the fault where it is
    /// written and not once for each copy.
    /// </summary>
    [Fact]
    public void A_fault_in_a_template_is_reported_once_however_many_objects_use_it()
    {
        // 'repeat' makes five objects from the template with the wrong sprite. The '{i}' gives
        // them different names, so no problem of equal siblings can mix in.
        const string scene = """
            {"templates": {"germ": {"tksprite": {"collection": "germs", "sprite": "gem"}}},
             "objects": [{"name": "row", "children": [{"repeat": 5, "name": "germ{i}", "template": "germ"}]}]}
            """;

        SceneDataException e = Assert.Throws<SceneDataException>(() => ContentFiles.Load(scene));

        Assert.Single(e.Problems);
    }

    /// <summary>
    /// Scenes name a behaviour by its simple class name, so two types that share one would leave
    /// open which of them is meant.
    /// </summary>
    [Fact]
    public void Two_behaviour_classes_of_one_name_are_refused_by_name()
    {
        Dictionary<string, string> files = ContentFiles.With("""{"objects": [{"name": "a", "behaviours": [{"class": "Holder"}]}]}""");

        // The list is passed directly because ContentFiles.Types has only one Holder. The scene
        // uses the doubtful name, and still only one problem may come of it.
        SceneDataException e = Assert.Throws<SceneDataException>(() =>
            GameContent.FromFiles(files, [typeof(Holder), typeof(Twin.Holder)]));

        // The text stops at 'found', so how the two types are described is not fixed here.
        Assert.Contains("Expected one behaviour class named 'Holder', found", Assert.Single(e.Problems).Message);
    }
}
