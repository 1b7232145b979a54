/*
 * Follows content from JSON to a running scene: transforms, templates, repeats, components,
 * behaviour fields and references, then builds and the settings that reach the host. Most tests
 * open a scene through one helper that loads the file set, builds 'test' and starts a GameHost,
 * then compare live objects with the values written in the JSON. Those that need several hosts
 * from one content, or extra build files, load the content themselves. The large shared scene
 * serves several tests, so changing a value, a name or the order of its objects affects the
 * expectations of more than one.
 */
using System.Numerics;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Platform.Tests.Content;

public class SceneContentTests
{
    /// <summary>
    /// The index in names starts at 'from', while the step counts copies from zero: BUTTON1 stays
    /// at x 0 and BUTTON2 lies at 2.5. References are written both as bare names and as paths such
    /// as 'row/germ2'. 'row' is inactive, so the germs below it also test that content reaches
    /// switched-off objects.
    /// </summary>
    private const string Scene = """
        {
          "camera": {"position": [1, 2, -10], "size": 4},
          "templates": {
            "shape": {"mesh": {"order": 3}, "box": {"size": [2, 1, 1]},
                      "button": {"target": "control", "operation": "Press"},
                      "children": [{"name": "glow", "sprite": {"picture": "ui/thankyou", "enabled": false}}]}
          },
          "objects": [
            {"name": "control", "tag": "Controller",
             "behaviours": [
               {"class": "Holder", "Count": 7, "Speed": 1.5, "Weight": -2.25, "Flag": true, "Label": "hi",
                "Offset": [1, 2, 3], "Tint": [1, 0.5, 0], "Target": "row/germ2", "TargetBox": "BUTTON1",
                "Other": "row/germ3", "Mood": "Busy", "Items": ["row/germ1", "BUTTON2"], "Numbers": [4, 5],
                "Pictures": ["ui/thankyou"], "Title": "set"},
               {"class": "Waker", "Target": "row", "enabled": false}
             ]},
            {"repeat": 2, "from": 1, "name": "BUTTON{i}", "template": "shape",
             "position": [0, -3, 0], "step": [2.5, 0, 0], "button": {"itemno": "{i}"}},
            {"name": "row", "active": false, "rotation": [0, 0, 90], "scale": [2, 2, 1],
             "children": [
               {"repeat": 3, "from": 1, "name": "germ{i}", "position": [0.5, 0, 0], "step": [1, 0, 0],
                "tksprite": {"collection": "germs", "sprite": "germ", "color": [0.2, 0.3, 0.4, 0.5]},
                "sphere": {"radius": 0.25, "center": [0, 1, 0]},
                "behaviours": [{"class": "Holder", "Label": "germ {i}"}]}
             ]},
            {"name": "sounds",
             "audio": {"length": 2.5, "loop": true}, "particle": {"duration": 0.75, "order": 9},
             "animator": {"states": ["idle", "shine"], "enabled": false}, "text": "Well done"}
          ]
        }
        """;

    /// <summary>
    /// Loads the content afresh for the build and again for the options, and asks the host to fail
    /// on an error. The caller owns the host and must dispose it.
    /// </summary>
    private static GameHost Open(string scene = Scene) =>
        new(ContentFiles.Load(scene).Build("test"), ContentFiles.Load(scene).HostOptions(failOnError: true));

    [Fact]
    public void Objects_keep_their_tree_transform_activity_and_tag()
    {
        using GameHost host = Open();
        Scene scene = host.Scene;

        // The camera is written apart from the objects yet becomes the first root, and the
        // repeated button becomes two roots in its place. Hence the indexes used below: 1 is
        // 'control', 3 is 'BUTTON2' and 4 is 'row'.
        Assert.Equal(["Main Camera", "control", "BUTTON1", "BUTTON2", "row", "sounds"], scene.Roots.Select(r => r.Name));
        Assert.Equal(new Vector3(1, 2, -10), scene.MainCamera!.Object.Position);
        Assert.Equal(4f, scene.MainCamera.OrthographicSize);
        Assert.Equal("Controller", scene.Roots[1].Tag);
        // An object whose content gives no tag still has one, 'Untagged'.
        Assert.Equal("Untagged", scene.Roots[2].Tag);

        SceneObject row = scene.Roots[4];
        Assert.False(row.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, 90), row.LocalEulerAngles);
        Assert.Equal(new Vector3(2, 2, 1), row.LocalScale);
        Assert.Equal(["germ1", "germ2", "germ3"], row.Children.Select(c => c.Name));
        // Each copy adds one more step to the position: 0.5, then 0.5 + 1, then 0.5 + 2.
        Assert.Equal([0.5f, 1.5f, 2.5f], row.Children.Select(c => c.LocalPosition.X));
        // The second copy has moved by one step: (0, -3, 0) plus (2.5, 0, 0).
        Assert.Equal(new Vector3(2.5f, -3, 0), scene.Roots[3].LocalPosition);
    }

    [Fact]
    public void A_template_gives_its_components_and_children_and_the_object_adds_to_them()
    {
        using GameHost host = Open();
        SceneObject control = host.Find("control");

        // Both copies come from the template 'shape', and the repeat starts at 1, so the index
        // written into 'itemno' is 1 and 2.
        foreach ((SceneObject button, int number) in new[] { (host.Find("BUTTON1"), 1), (host.Find("BUTTON2"), 2) })
        {
            TkButton tk = button.Get<TkButton>();
            // Target and operation come from the template's 'button' and the item number from the
            // object's own, so the two are merged key by key: setting one key must not drop the
            // others.
            Assert.Same(control, tk.Target);
            Assert.Equal("Press", tk.Operation);
            // The JSON holds the text '{i}', which has to be filled in for each copy before it is
            // read as a number.
            Assert.Equal(number, tk.Itemno);
            Assert.Equal(3, button.Get<MeshRenderer>().SortingOrder);
            Assert.Equal(new Vector3(2, 1, 1), button.Get<BoxCollider>().Size);
            SpriteRenderer glow = button.Child(0).Get<SpriteRenderer>();
            Assert.False(glow.Enabled);
            Assert.Equal("ui/thankyou", glow.Sprite?.Path);
        }
    }

    [Fact]
    public void Components_carry_what_the_content_sets()
    {
        using GameHost host = Open();
        // 'germ2' lies below the inactive 'row', and FindAll still returns it; Single also asserts
        // that there is just one.
        SceneObject germ = host.Scene.FindAll("germ2").Single();
        SceneObject sounds = host.Find("sounds");

        TkSprite sprite = germ.Get<TkSprite>();
        Assert.Equal(("germs", "germ"), (sprite.Collection.Name, sprite.SpriteName));
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 0.5f), sprite.Color);
        // The germ's content has no 'mesh'; its 'tksprite' brings the renderer along.
        Assert.True(germ.Has<MeshRenderer>());
        Assert.Equal((0.25f, new Vector3(0, 1, 0)), (germ.Get<SphereCollider>().Radius, germ.Get<SphereCollider>().Center));
        Assert.Equal((2.5f, true), (sounds.Get<AudioSource>().ClipLength, sounds.Get<AudioSource>().Loop));
        Assert.Equal(0.75f, sounds.Get<ParticleSystem>().Duration);
        // One 'particle' entry feeds two components: the duration goes to the system and the order
        // to its renderer.
        Assert.Equal(9, sounds.Get<ParticleRenderer>().SortingOrder);
        // Sorted before comparing, so the test does not depend on the order in which the animator
        // gives its states.
        Assert.Equal(["idle", "shine"], sounds.Get<Animator>().States.Order());
        Assert.False(sounds.Get<Animator>().Enabled);
        Assert.Equal("Well done", sounds.Get<TextLabel>().Text);
    }

    /// <summary>
    /// Each silent object fails one condition: 'quiet' is not told to play, 'off' is disabled, and
    /// 'inner' is inactive through its parent 'asleep'.
    /// </summary>
    [Fact]
    public void A_sound_told_to_play_at_start_plays_when_its_scene_opens_if_its_object_is_active_and_it_is_enabled()
    {
        const string scene = """
            {"objects": [
              {"name": "music", "audio": {"length": 2, "loop": true, "playAtStart": true}},
              {"name": "quiet", "audio": {"length": 2, "loop": true}},
              {"name": "off", "audio": {"length": 2, "playAtStart": true, "enabled": false}},
              {"name": "asleep", "active": false, "children": [{"name": "inner", "audio": {"playAtStart": true}}]}
            ]}
            """;
        using GameHost host = Open(scene);
        // Searches all objects by name, because 'inner' sits below a switched-off parent.
        AudioSource Sound(string name) => host.Scene.AllObjects().Single(o => o.Name == name).Get<AudioSource>();

        for (int frame = 0; frame < 300; frame++)
        {
            host.Step();
        }

        // After the 300 steps the looping sound is still playing and counts as one play, not as
        // one for each round.
        Assert.Equal((true, 1), (Sound("music").IsPlaying, Sound("music").PlayCount));
        Assert.All(["quiet", "off", "inner"], name => Assert.Equal(0, Sound(name).PlayCount));
    }

    /// <summary>A whole number as tools that write every number as a float give it; the mesh order and a repeat's count read it too.</summary>
    [Theory]
    [InlineData("30", 30)]
    [InlineData("30.0", 30)]
    [InlineData("3e1", 30)]
    [InlineData("300E-1", 30)]
    [InlineData("-2.000", -2)]
    [InlineData("2147483647.0", int.MaxValue)]
    [InlineData("-2.147483648e9", int.MinValue)]
    [InlineData("0.0e99999999999999999999", 0)]
    [InlineData("-0.0", 0)]
    [InlineData("0.000300e+5", 30)]
    public void A_whole_number_is_read_whatever_its_json_form(string written, int value)
    {
        // The same text is put where three or four readers meet it. A repeat gets it just for
        // values from 1 to 99, and otherwise a plain 1, as a negative count, zero or int.MaxValue
        // copies would be no use here. '300E-1', for example, makes 30 copies.
        string scene = $$"""
            {"objects": [
              {"name": "control", "mesh": {"order": {{written}}}, "behaviours": [{"class": "Holder", "Count": {{written}}, "Numbers": [{{written}}]}]},
              {"repeat": {{(value is > 0 and < 100 ? written : "1")}}, "name": "copy{i}"}
            ]}
            """;
        using GameHost host = Open(scene);
        SceneObject control = host.Find("control");

        // The field, the list element and the mesh order must all agree, so a number form accepted
        // by one reader and not by another fails here.
        Assert.Equal((value, value, value), (control.Get<Holder>().Count, control.Get<Holder>().Numbers[0], control.Get<MeshRenderer>().SortingOrder));
        Assert.Equal(value is > 0 and < 100 ? value : 1, host.Scene.AllObjects().Count(o => o.Name.StartsWith("copy", StringComparison.Ordinal)));
    }

    [Fact]
    public void Behaviour_fields_of_every_kind_are_set_and_references_point_into_the_scene()
    {
        using GameHost host = Open();
        Holder h = host.Find("control").Get<Holder>();
        // Gathered with FindAll, as the germs stand below the inactive 'row'; the array index is
        // one less than the number in the name.
        SceneObject[] germs = [.. host.Scene.FindAll("germ1"), .. host.Scene.FindAll("germ2"), .. host.Scene.FindAll("germ3")];

        Assert.Equal((7, 1.5f, -2.25, true, "hi", "set"), (h.Count, h.Speed, h.Weight, h.Flag, h.Label, h.Title));
        Assert.Equal(new Vector3(1, 2, 3), h.Offset);
        // The content gives three colour parts and the alpha becomes 1.
        Assert.Equal(new Color(1, 0.5f, 0, 1), h.Tint);
        Assert.Same(germs[1], h.Target);
        // The text names an object, but the field has a component type, so the reference resolves
        // to that object's box. 'Other' works the same way with the Holder on 'germ3'.
        Assert.Same(host.Find("BUTTON1").Get<BoxCollider>(), h.TargetBox);
        Assert.Same(germs[2].Get<Holder>(), h.Other);
        Assert.Equal(Mood.Busy, h.Mood);
        // A list may mix a path and a bare name, and keeps the order in which they are written.
        Assert.Equal([germs[0], host.Find("BUTTON2")], h.Items);
        Assert.Equal([4, 5], h.Numbers);
        Assert.Equal(host.Pictures.Load("ui/thankyou"), Assert.Single(h.Pictures));
        // The index is filled into behaviour fields as well as names, once for each copy.
        Assert.Equal(["germ 1", "germ 2", "germ 3"], germs.Select(g => g.Get<Holder>().Label));
    }

    /// <summary>
    /// The first Waker refers to an object written after it, so seeing 'late/child' as it wakes
    /// shows that references are set before any wake.
    /// </summary>
    [Fact]
    public void A_disabled_behaviour_neither_wakes_late_nor_starts_and_fields_are_set_before_any_wake()
    {
        const string scene = """
            {"objects": [
              {"name": "early", "behaviours": [{"class": "Waker", "Target": "late/child"}]},
              {"name": "late", "children": [{"name": "child"}],
               "behaviours": [{"class": "Waker", "Target": "early", "enabled": false}]}
            ]}
            """;
        using GameHost host = Open(scene);

        // The disabled Waker has its line too: 'enabled' false does not hold back its wake. The
        // list is exact, so a further line or another order fails.
        Assert.Equal(["awake sees late/child", "awake sees early"], host.Console.Lines);
        Assert.False(host.Find("late").Get<Waker>().Enabled);
    }

    [Fact]
    public void Every_opening_of_a_scene_gets_fresh_objects_and_lists()
    {
        // One content serves both hosts, which is the point here: the helper loads anew each time
        // and could not show state shared between two builds.
        GameContent content = ContentFiles.Load(Scene);
        using var first = new GameHost(content.Build("test"), content.HostOptions());
        using var second = new GameHost(content.Build("test"), content.HostOptions());

        List<SceneObject> items = first.Find("control").Get<Holder>().Items;
        // Emptying the first host's list would empty the second's too if the builds shared it; the
        // second must still hold its two items.
        items.Clear();

        Assert.Equal(2, second.Find("control").Get<Holder>().Items.Count);
        Assert.NotSame(first.Find("control"), second.Find("control"));
    }

    /// <summary>
    /// With its own index 'j', which starts at 0 for want of a 'from', the inner repeat can still
    /// use the outer 'i': 'germ2_1' is the second copy in the second group. A nested repeat without
    /// a named index takes 'i' for itself, so 'inner{i}' gives 'inner7' in both groups.
    /// </summary>
    [Fact]
    public void A_nested_repeat_has_its_own_index_and_can_name_another()
    {
        const string scene = """
            {"objects": [
              {"repeat": 2, "from": 1, "name": "group{i}", "children": [
                {"repeat": 2, "index": "j", "name": "germ{i}_{j}"},
                {"repeat": 1, "from": 7, "name": "inner{i}"}
              ]}
            ]}
            """;
        using GameHost host = Open(scene);

        Assert.Equal(["germ1_0", "germ1_1", "inner7"], host.Find("group1").Children.Select(c => c.Name));
        Assert.Equal(["germ2_0", "germ2_1", "inner7"], host.Find("group2").Children.Select(c => c.Name));
    }

    [Fact]
    public void Content_reaches_the_host_and_a_one_scene_build_takes_the_screen_of_its_build()
    {
        GameContent content = ContentFiles.Load(Scene);
        GameBuild one = content.OneSceneBuild("test");
        using var host = new GameHost(one, content.HostOptions());

        // The one-scene build is named after its scene. Its screen size is not in the scene, and
        // has to come from the build that the scene belongs to.
        Assert.Equal(("test", 800, 600), (one.Name, one.ScreenWidth, one.ScreenHeight));
        Assert.Equal(["test"], content.SceneNames);
        Assert.Equal("https://example.org/rate", host.Settings.RatingUrl);
        Assert.Equal("banner-test", host.Settings.BannerUnitId);
        Assert.NotNull(host.Pictures.Load("ui/thankyou"));
        Assert.True(host.Collections.Get("germs").Contains("dirt"));
    }

    /// <summary>
    /// Leaving 'chain' out means the same as false. A build made of one scene is no chain, even
    /// when a build file that holds the same scene says true.
    /// </summary>
    [Theory]
    [InlineData("""{"scenes": ["test"]}""", false)]
    [InlineData("""{"chain": false, "scenes": ["test"]}""", false)]
    [InlineData("""{"chain": true, "scenes": ["test"]}""", true)]
    public void A_build_is_played_as_a_chain_when_its_file_says_so(string build, bool chain)
    {
        Dictionary<string, string> files = ContentFiles.With(Scene);
        // The file name gives the build its name, so this adds 'making-test' to the file set.
        files["builds/making-test.json"] = build;

        GameContent content = ContentFiles.Load(files);

        Assert.Equal(chain, content.Build("making-test").IsChain);
        Assert.False(content.OneSceneBuild("test").IsChain);
    }

    [Fact]
    public void Unknown_build_and_scene_names_are_refused_with_the_names_there_are()
    {
        GameContent content = ContentFiles.Load(Scene);

        // The ending in brackets is added by ArgumentException itself from the parameter name, so
        // renaming that parameter changes this text. The scene check below compares the start
        // alone and is not tied to it.
        Assert.Equal("Expected a build named one of 'test', found 'hotel'. (Parameter 'name')",
            Assert.Throws<ArgumentException>(() => content.Build("hotel")).Message);
        Assert.StartsWith("Expected a scene named one of 'test', found 'lobby'.",
            Assert.Throws<ArgumentException>(() => content.OneSceneBuild("lobby")).Message);
    }
}
