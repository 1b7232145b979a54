using CleanAndCook.Platform.Content;

namespace CleanAndCook.Platform.Tests.Content;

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
            "Expected the path of an object in scene 'test', found 'b', which names none."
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
            "found 'positon'."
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
            "found a second 'a/germ'."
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
            "Expected a template named in 'templates' ('button', 'loop'), found 'buton'."
        },
        {
            "template that refers to itself through a child",
            """{"name": "a", "template": "loop"}""",
            2,
            "Expected templates that do not refer to themselves, found the cycle 'loop' -> 'loop'."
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
            {"templates": {"button": {"box": {}},
                           "loop": {"children": [{"name": "inner", "template": "loop"}]}},
             "objects": [
            {"name": "other"},
            {{{objectText}}}
            ]}
            """;

        SceneDataException e = Assert.Throws<SceneDataException>(() => ContentFiles.Load(scene));

        ContentProblem problem = Assert.Single(e.Problems);
        Assert.Equal("scenes/test.json", problem.File);
        Assert.True(line == problem.Line, $"{fault}: line {problem.Line}");
        Assert.EndsWith(message, problem.Message);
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
        { "stray file", "setting.json", "{}", 0, "found this file." },
        { "collection that is not a list", "collections.json", """{"germs": "germ"}""", 1, "Expected the sprites of collection 'germs' as an array, found the text 'germ'." },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_content_file_is_refused_with_its_line(string fault, string file, string text, int line, string message)
    {
        Dictionary<string, string> files = ContentFiles.With("""{"objects": []}""");
        files[file] = text;

        SceneDataException e = Assert.Throws<SceneDataException>(() => ContentFiles.Load(files));

        ContentProblem problem = Assert.Single(e.Problems, p => p.File == file);
        Assert.True(line == problem.Line, $"{fault}: line {problem.Line}");
        Assert.Contains(message, problem.Message);
    }

    [Fact]
    public void A_missing_settings_file_is_named()
    {
        Dictionary<string, string> files = ContentFiles.With("""{"objects": []}""");
        files.Remove("settings.json");

        SceneDataException e = Assert.Throws<SceneDataException>(() => ContentFiles.Load(files));

        Assert.Equal("Expected the file settings.json with the ad ids and web addresses, found none.", Assert.Single(e.Problems).Message);
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_at_once_with_its_object_and_json_path()
    {
        const string scene = """
            {"objects": [
              {"name": "a", "scale": "big",
               "children": [
                 {"name": "b", "behaviours": [{"class": "Holder", "Count": "x", "Target": "a/c"}]}
               ]},
              {"name": "a"}
            ]}
            """;

        SceneDataException e = Assert.Throws<SceneDataException>(() => ContentFiles.Load(scene));

        Assert.Collection(e.Problems,
            p => Assert.Equal((2, "$.objects[0].scale", "a"), (p.Line, p.JsonPath, p.ObjectPath)),
            p => Assert.Equal((4, "$.objects[0].children[0].behaviours[0].Count", "a/b"), (p.Line, p.JsonPath, p.ObjectPath)),
            p => Assert.Equal((4, "$.objects[0].children[0].behaviours[0].Target", "a/b"), (p.Line, p.JsonPath, p.ObjectPath)),
            p => Assert.Equal((6, "$.objects[1].name", (string?)null), (p.Line, p.JsonPath, p.ObjectPath)));
        Assert.StartsWith("The content has 4 problems:", e.Message);
        Assert.Contains("scenes/test.json:4: $.objects[0].children[0].behaviours[0].Count (object 'a/b'): Expected field 'Count' of 'Holder' as a whole number, found the text 'x'.", e.Message);
    }

    [Fact]
    public void A_fault_in_a_template_is_reported_once_however_many_objects_use_it()
    {
        const string scene = """
            {"templates": {"germ": {"tksprite": {"collection": "germs", "sprite": "gem"}}},
             "objects": [{"name": "row", "children": [{"repeat": 5, "name": "germ{i}", "template": "germ"}]}]}
            """;

        SceneDataException e = Assert.Throws<SceneDataException>(() => ContentFiles.Load(scene));

        Assert.Single(e.Problems);
    }

    [Fact]
    public void Two_behaviour_classes_of_one_name_are_refused_by_name()
    {
        Dictionary<string, string> files = ContentFiles.With("""{"objects": [{"name": "a", "behaviours": [{"class": "Holder"}]}]}""");

        SceneDataException e = Assert.Throws<SceneDataException>(() =>
            GameContent.FromFiles(files, [typeof(Holder), typeof(Twin.Holder)]));

        Assert.Contains("Expected one behaviour class named 'Holder', found", Assert.Single(e.Problems).Message);
    }
}
