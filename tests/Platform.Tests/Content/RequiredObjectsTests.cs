/*
 * Checks that a scene is compared, as it loads, with what its behaviours declare through
 * IRequiresObjects: names, components, children, sprites, list lengths, objects that must be
 * active and colliders that code switches on. The nested behaviours make those declarations, and
 * each test writes a scene as JSON, puts it in a file set with ContentFiles.With and passes it to
 * GameContent.FromFiles with the one behaviour type it concerns. A bad scene must throw a
 * SceneDataException whose problems are compared by place and message; a good one must load and
 * list the scene 'test'. The expected line numbers and JSON paths depend on how the scene strings
 * are laid out, so moving a line or an object in one changes what the test must expect.
 */
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Platform.Tests.Content;

/// <summary>A behaviour that declares the objects its scene must hold by name: checked at load, located at the behaviour.</summary>
public sealed class RequiredObjectsTests
{
    /// <summary>Needs "board", and "slot" with each index of its list field.</summary>
    public sealed class Needy : Behaviour, IRequiresObjects
    {
        /// <summary>
        /// Its length alone decides which slots are needed. The scene helper puts the controller
        /// 'ctl' in it three times, since the elements themselves are not looked at here.
        /// </summary>
        public List<SceneObject> Items = [];

        /// <summary>
        /// Works from the list as the scene's data gives it, before any behaviour exists. Three
        /// elements give 'board', 'slot0', 'slot1' and 'slot2'; a null length counts as zero and
        /// leaves 'board' alone.
        /// </summary>
        public IEnumerable<string> RequiredObjects(SceneFacts scene) =>
            ["board", .. Enumerable.Range(0, scene.ListLength(nameof(Items)) ?? 0).Select(k => $"slot{k}")];
    }

    private static string Scene(string objects) => $$"""
        {"objects": [
          {"name": "ctl", "children": [{"name": "needy", "behaviours": [{"class": "Needy", "Items": ["ctl", "ctl", "ctl"]}]}]},
          {{objects}}
        ]}
        """;

    /// <summary>Scenes each lacking one name the behaviour needs, the name reported and the near name offered; a numbered sibling is no guess.</summary>
    [Theory]
    [InlineData("""{"name": "slot0"}, {"name": "slot1"}, {"name": "slot2"}""", "board", ".")]
    [InlineData("""{"name": "board"}, {"name": "slot0"}, {"name": "slot2"}""", "slot1", ".")]
    [InlineData("""{"name": "board", "children": [{"name": "slot0"}, {"name": "slot1"}]}, {"name": "slot 2"}""", "slot2", "; did you mean 'slot 2'?")]
    [InlineData("""{"name": "baord"}, {"name": "slot0"}, {"name": "slot1"}, {"name": "slot2"}""", "board", "; did you mean 'baord'?")]
    public void A_scene_lacking_a_name_a_behaviour_needs_is_one_problem_at_the_behaviour(string objects, string missing, string ending)
    {
        // Needy is the one behaviour type handed over, so the class name in the scene resolves to
        // it and no other declaration can add a problem.
        SceneDataException e = Assert.Throws<SceneDataException>(() => GameContent.FromFiles(ContentFiles.With(Scene(objects)), [typeof(Needy)]));

        ContentProblem problem = Assert.Single(e.Problems);
        Assert.Equal(("scenes/test.json", 2, "$.objects[0].children[0].behaviours[0].class", "ctl/needy"),
            (problem.File, problem.Line, problem.JsonPath, problem.ObjectPath));
        // The ending is either a full stop or a suggestion. 'slot 2' is offered for 'slot2' and
        // 'baord' for 'board', while a scene with 'slot0' and 'slot2' but no 'slot1' gets no
        // suggestion.
        Assert.Equal($"Expected an object named '{missing}' in scene 'test', which 'Needy' looks up by name, found none{ending}", problem.Message);
    }

    /// <summary>
    /// A key misspelt in an object hides what it may have held, so a name the behaviour needs is not told missing
    /// besides; one in a template no object uses hides nothing of the scene.
    /// </summary>
    [Theory]
    [InlineData("""{"name": "holder", "chlidren": [{"name": "board"}]}, {"name": "slot0"}, {"name": "slot1"}, {"name": "slot2"}""", "", 1)]
    [InlineData("""{"name": "slot0"}, {"name": "slot1"}, {"name": "slot2"}""", """ "templates": {"spare": {"chlidren": []}},""", 2)]
    public void A_misspelt_key_hides_the_names_below_it_but_not_from_a_template_no_object_uses(string objects, string templates, int problems)
    {
        // Slips the templates in ahead of the objects on the same line, so no line number moves.
        // The inserted text brings its own trailing comma; when it is empty the replacement equals
        // what it replaces and the scene is unchanged.
        string scene = Scene(objects).Replace("{\"objects\"", "{" + templates + "\"objects\"", StringComparison.Ordinal);

        SceneDataException e = Assert.Throws<SceneDataException>(() => GameContent.FromFiles(ContentFiles.With(scene), [typeof(Needy)]));

        // In the first row 'board' sits under the misspelt key, so the misspelling is the one
        // problem. In the second the misspelling is in an unused template and 'board' is truly
        // absent, which makes two.
        Assert.Equal(problems, e.Problems.Count);
        // The misspelt key must come first in the list, ahead of the missing name it may stand
        // beside.
        Assert.EndsWith("found 'chlidren'; did you mean 'children'?", e.Problems[0].Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The need is for 'board' and three slots, and the scene has 'board' and 'slot1'. The two
    /// names left over share one cause, so they are joined in one message, in the order the
    /// behaviour declares them, instead of giving two problems at the same place.
    /// </summary>
    [Fact]
    public void Names_one_fault_takes_together_are_one_problem_that_lists_them()
    {
        SceneDataException e = Assert.Throws<SceneDataException>(() => GameContent.FromFiles(ContentFiles.With(Scene("""{"name": "board"}, {"name": "slot1"}""")), [typeof(Needy)]));

        Assert.Equal("Expected objects named 'slot0', 'slot2' in scene 'test', which 'Needy' looks up by name, found none of them.", Assert.Single(e.Problems).Message);
    }

    /// <summary>Needs "board" to hold two children, the second with a box, each child a mesh, and a sprite "dirt"; its list of at least two, each with a box; and its own object a sound.</summary>
    public sealed class Shaped : Behaviour, IRequiresObjects
    {
        /// <summary>
        /// Filled from the scene's 'Items' key and named by RequiredLists, so the field name, the
        /// key and the expected messages have to agree.
        /// </summary>
        public List<SceneObject> Items = [];

        public IEnumerable<string> RequiredObjects(SceneFacts scene) => ["board"];

        /// <summary>
        /// FirstChildren goes by position: its two entries demand at least two children, the empty
        /// first shape asks nothing more of child 0, and the second wants a box on child 1.
        /// EveryChild is applied to each child besides. Sprites are sought in the collection the
        /// object's own 'tksprite' names, so a 'board' using a collection without 'dirt' fails
        /// although the sprite it shows at first exists.
        /// </summary>
        public IEnumerable<KeyValuePair<string, ObjectShape>> RequiredShapes(SceneFacts scene) =>
        [
            new("board", new ObjectShape
            {
                Components = [typeof(TkSprite)],
                FirstChildren = [new ObjectShape(), new ObjectShape { Components = [typeof(BoxCollider)] }],
                EveryChild = new ObjectShape { Components = [typeof(MeshRenderer)] },
                Sprites = ["dirt"],
            }),
        ];

        /// <summary>
        /// The number is a minimum and the shape applies to each element. A list of one is too
        /// short, and a list left out altogether has a message of its own.
        /// </summary>
        public IEnumerable<ListNeed> RequiredLists(SceneFacts scene) =>
            [new ListNeed(nameof(Items), 2, new ObjectShape { Components = [typeof(BoxCollider)] })];

        /// <summary>
        /// Concerns the object that carries the behaviour, so 'ctl' needs an 'audio' in each scene
        /// that is meant to load.
        /// </summary>
        public ObjectShape? RequiredOwnShape(SceneFacts scene) => new() { Components = [typeof(AudioSource)] };
    }

    /// <summary>
    /// A 'board' that meets the whole declared shape, given a 'germs' collection that holds 'dirt'.
    /// It has no box itself, which lets one row use it as a list element that fails.
    /// </summary>
    private const string Board = """{"name": "board", "tksprite": {"collection": "germs", "sprite": "germ"}, "children": [{"name": "a", "mesh": {}}, {"name": "b", "mesh": {}, "box": {}}]}""";

    /// <summary>A scene whose "board" and step list each lack one thing, and the message; the last row lacks nothing.</summary>
    [Theory]
    [InlineData("a component", """{"name": "board", "children": [{"name": "a", "mesh": {}}, {"name": "b", "mesh": {}, "box": {}}]}""", "[\"one\", \"two\"]",
        "Expected 'board', which 'Shaped' looks up by name, to have a 'tksprite', found none.")]
    [InlineData("a child", """{"name": "board", "tksprite": {"collection": "germs", "sprite": "germ"}, "children": [{"name": "a", "mesh": {}}]}""", "[\"one\", \"two\"]",
        "Expected 'board', which 'Shaped' looks up by name, to have at least 2 children, found 1.")]
    [InlineData("a component of a child", """{"name": "board", "tksprite": {"collection": "germs", "sprite": "germ"}, "children": [{"name": "a", "mesh": {}}, {"name": "b", "mesh": {}}]}""", "[\"one\", \"two\"]",
        "Expected 'board/b', child 1 of 'board', which 'Shaped' looks up by name, to have a 'box', found none.")]
    [InlineData("a component of every child", """{"name": "board", "tksprite": {"collection": "germs", "sprite": "germ"}, "children": [{"name": "a"}, {"name": "b", "mesh": {}, "box": {}}]}""", "[\"one\", \"two\"]",
        "Expected 'board/a', a child of 'board', which 'Shaped' looks up by name, to have a 'mesh', found none.")]
    [InlineData("a sprite its code sets", """{"name": "board", "tksprite": {"collection": "more", "sprite": "germ"}, "children": [{"name": "a", "mesh": {}}, {"name": "b", "mesh": {}, "box": {}}]}""", "[\"one\", \"two\"]",
        "Expected 'board', which 'Shaped' looks up by name, to be able to show the sprite 'dirt', found none of that name in its collection 'more'.")]
    [InlineData("a long enough list", Board, "[\"one\"]",
        "Expected field 'Items' of 'Shaped' to hold at least 2 elements, which 'Shaped' reads, found 1.")]
    [InlineData("the list", Board, null,
        "Expected field 'Items' of 'Shaped' to be set in scene 'test' with at least 2 elements, which 'Shaped' reads, found it left out.")]
    [InlineData("a component of an element", Board, "[\"one\", \"board\"]",
        "Expected 'board', element 1 of field 'Items' of 'Shaped', to have a 'box', found none.")]
    [InlineData("nothing", Board, "[\"one\", \"two\"]", null)]
    public void What_a_behaviour_needs_of_an_object_beyond_its_name_is_checked_at_load(string lacking, string board, string? items, string? message)
    {
        // A null list leaves the key out of the JSON entirely, which is a different case from a
        // list that is too short.
        string field = items is null ? "" : $", \"Items\": {items}";
        // Of the four closing braces after the field, three end the hole and the last closes the
        // behaviour object. 'ctl' has its 'audio' and 'one' and 'two' have their boxes, so what a
        // row lacks comes from its 'board' or its list alone.
        string scene = $$$"""
            {"objects": [
              {"name": "ctl", "audio": {}, "behaviours": [{"class": "Shaped"{{{field}}}}]},
              {{{board}}},
              {"name": "one", "box": {}}, {"name": "two", "box": {}}
            ]}
            """;
        Dictionary<string, string> files = ContentFiles.With(scene);
        // Both collections hold 'germ', so a 'board' that uses 'more' is valid in what it shows at
        // first; 'dirt' is in 'germs' alone, which isolates the sprite need.
        files["collections.json"] = """{"germs": ["germ", "dirt"], "more": ["germ"]}""";

        // The row with no message shows that the surrounding scene is sound, so the failures in
        // the other rows come from the one thing each leaves out.
        if (message is null)
        {
            Assert.Contains("test", GameContent.FromFiles(files, [typeof(Shaped)]).SceneNames);
            return;
        }
        SceneDataException e = Assert.Throws<SceneDataException>(() => GameContent.FromFiles(files, [typeof(Shaped)]));

        ContentProblem problem = Assert.Single(e.Problems);
        // The place is the behaviour's class, even where the fault lies in 'board' or in one of
        // its children. Comparing inside Assert.True lets a failure print the row's label with the
        // whole problem.
        Assert.True((2, "$.objects[0].behaviours[0].class", "ctl") == (problem.Line, problem.JsonPath, problem.ObjectPath), $"{lacking}: {problem}");
        Assert.Equal(message, problem.Message);
    }

    /// <summary>
    /// Here 'board' and the list satisfy their needs and 'ctl' has no 'audio', so the need on the
    /// behaviour's own object is the one left unmet. The message speaks of the object that holds
    /// the behaviour, not of one looked up by name.
    /// </summary>
    [Fact]
    public void A_behaviour_whose_own_object_lacks_what_its_code_takes_from_it_is_one_problem_at_the_behaviour()
    {
        string scene = $$$"""
            {"objects": [
              {"name": "ctl", "behaviours": [{"class": "Shaped", "Items": ["one", "two"]}]},
              {{{Board}}},
              {"name": "one", "box": {}}, {"name": "two", "box": {}}
            ]}
            """;
        Dictionary<string, string> files = ContentFiles.With(scene);

        SceneDataException e = Assert.Throws<SceneDataException>(() => GameContent.FromFiles(files, [typeof(Shaped)]));

        ContentProblem problem = Assert.Single(e.Problems);
        Assert.Equal((2, "ctl", "Expected 'ctl', which holds 'Shaped', to have a 'audio', found none."), (problem.Line, problem.ObjectPath, problem.Message));
    }

    /// <summary>
    /// Three objects are called 'board'. The first is inactive through its parent 'hidden' and the
    /// last comes after the good one; both are bare, so checking the shape of either would make the
    /// load throw. Loading therefore shows that the middle one was picked.
    /// </summary>
    [Fact]
    public void The_object_whose_shape_is_checked_is_the_first_active_one_of_its_name_as_a_lookup_finds_it()
    {
        string scene = $$$"""
            {"objects": [
              {"name": "ctl", "audio": {}, "behaviours": [{"class": "Shaped", "Items": ["one", "two"]}]},
              {"name": "hidden", "active": false, "children": [{"name": "board"}]},
              {{{Board}}},
              {"name": "later", "children": [{"name": "board"}]},
              {"name": "one", "box": {}}, {"name": "two", "box": {}}
            ]}
            """;
        Dictionary<string, string> files = ContentFiles.With(scene);

        Assert.Contains("test", GameContent.FromFiles(files, [typeof(Shaped)]).SceneNames);
    }

    /// <summary>
    /// Being present is enough for RequiredObjects: 'board' is switched off and still counts. The
    /// repeat has no 'from', so its index runs 0, 1, 2 and gives just the slots the three-element
    /// list asks for, one level down in 'row'.
    /// </summary>
    [Fact]
    public void Names_held_anywhere_in_the_scene_satisfy_the_behaviour_made_by_repeats_and_switched_off_too()
    {
        string scene = Scene("""{"name": "board", "active": false}, {"name": "row", "children": [{"repeat": 3, "name": "slot{i}"}]}""");

        Assert.Contains("test", GameContent.FromFiles(ContentFiles.With(scene), [typeof(Needy)]).SceneNames);
    }

    /// <summary>Looks "lamp" up as its scene opens, with nothing switching it on first.</summary>
    public sealed class Watching : Behaviour, IRequiresObjects
    {
        public IEnumerable<string> RequiredObjects(SceneFacts scene) => ["lamp"];

        /// <summary>
        /// Adds to the need for presence that 'lamp' can be found by a lookup as the scene opens,
        /// which a switched-off object or parent prevents.
        /// </summary>
        public IEnumerable<string> RequiredActive(SceneFacts scene) => ["lamp"];
    }

    /// <summary>Scenes whose lamp a lookup as the scene opens would not find, and the line and object of the 'active' to mend.</summary>
    [Theory]
    [InlineData("""{"name": "lamp", "active": false}""", 3, "lamp",
        "Expected 'lamp' to be active as the scene opens, since 'Watching' looks it up by name, found 'active' false.")]
    [InlineData("""{"name": "room", "active": false, "children": [{"name": "lamp"}]}""", 3, "room",
        "Expected 'room' to be active as the scene opens, since 'Watching' looks up 'room/lamp' by name, found 'active' false.")]
    public void An_object_looked_up_as_the_scene_opens_and_switched_off_is_a_problem_at_its_active(string objects, int line, string objectPath, string message)
    {
        string scene = $$"""
            {"objects": [
              {"name": "ctl", "behaviours": [{"class": "Watching"}]},
              {{objects}}
            ]}
            """;

        SceneDataException e = Assert.Throws<SceneDataException>(() => GameContent.FromFiles(ContentFiles.With(scene), [typeof(Watching)]));

        ContentProblem problem = Assert.Single(e.Problems);
        // The object named is the one whose own 'active' is false: for a lamp inside a
        // switched-off 'room' that is 'room', and the message gives the lamp's path.
        Assert.Equal((line, objectPath, message), (problem.Line, problem.ObjectPath, problem.Message));
        // Unlike a missing name, which is reported at the behaviour's class, this has a key in the
        // scene to point at.
        Assert.EndsWith(".active", problem.JsonPath, StringComparison.Ordinal);
    }

    /// <summary>
    /// The switched-off 'lamp' stands first in the file, so the check must not stop at the first
    /// object of the name: one active 'lamp' is enough.
    /// </summary>
    [Fact]
    public void A_switched_off_object_beside_an_active_one_of_its_name_is_no_problem()
    {
        string scene = """
            {"objects": [
              {"name": "ctl", "behaviours": [{"class": "Watching"}]},
              {"name": "spare", "active": false, "children": [{"name": "lamp"}]},
              {"name": "lamp"}
            ]}
            """;

        Assert.Contains("test", GameContent.FromFiles(ContentFiles.With(scene), [typeof(Watching)]).SceneNames);
    }

    /// <summary>Switches on the box of the object "lever" before anything presses it.</summary>
    public sealed class Switching : Behaviour, IRequiresObjects
    {
        /// <summary>
        /// No names are needed, which keeps these scenes clear of missing-name problems.
        /// </summary>
        public IEnumerable<string> RequiredObjects(SceneFacts scene) => [];

        /// <summary>
        /// Exempts 'lever' from the rule that a button needs an enabled collider, since the code
        /// will enable it. 'knob' is not named here and stays bound by the rule.
        /// </summary>
        public IEnumerable<string> SwitchedOnColliders(SceneFacts scene) => ["lever"];

        public int Pulls { get; private set; }

        /// <summary>
        /// The operation that the buttons in the scenes below name, with 'ctl', the object holding
        /// this behaviour, as their target.
        /// </summary>
        public void Pull() => Pulls++;
    }

    /// <summary>A button whose every collider is off: refused at the first 'enabled', unless the code switches it on (the lever).</summary>
    [Theory]
    [InlineData("""{"name": "knob", "box": {"enabled": false}, "button": {"target": "ctl", "operation": "Pull"}}""", 3)]
    [InlineData("""{"name": "knob", "box": {"enabled": false}, "sphere": {"enabled": false}, "button": {"target": "ctl", "operation": "Pull"}}""", 3)]
    [InlineData("""{"name": "lever", "box": {"enabled": false}, "button": {"target": "ctl", "operation": "Pull"}}""", 0)]
    [InlineData("""{"name": "knob", "box": {"enabled": false}, "sphere": {}, "button": {"target": "ctl", "operation": "Pull"}}""", 0)]
    public void A_button_no_press_can_hit_is_refused_unless_the_code_switches_its_collider_on(string button, int line)
    {
        string scene = $$"""
            {"objects": [
              {"name": "ctl", "behaviours": [{"class": "Switching"}]},
              {{button}}
            ]}
            """;

        // Zero stands for no problem expected: 'lever' is exempt, and a 'knob' with its box off
        // but its sphere on can still be hit.
        if (line == 0)
        {
            Assert.Contains("test", GameContent.FromFiles(ContentFiles.With(scene), [typeof(Switching)]).SceneNames);
            return;
        }
        SceneDataException e = Assert.Throws<SceneDataException>(() => GameContent.FromFiles(ContentFiles.With(scene), [typeof(Switching)]));
        ContentProblem problem = Assert.Single(e.Problems);
        // A 'knob' with both box and sphere off still yields a single problem, placed at the box.
        Assert.Equal((line, "$.objects[1].box.enabled", "knob"), (problem.Line, problem.JsonPath, problem.ObjectPath));
        Assert.Equal("Expected an object with a 'button' to have a 'box' or a 'sphere' that is enabled, which a press must hit, found each 'enabled' false.", problem.Message);
    }
}
