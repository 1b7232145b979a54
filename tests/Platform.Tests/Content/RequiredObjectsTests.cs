using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Platform.Tests.Content;

/// <summary>A behaviour that declares the objects its scene must hold by name: checked at load, located at the behaviour.</summary>
public sealed class RequiredObjectsTests
{
    /// <summary>Needs "board", and "slot" with each index of its list field.</summary>
    public sealed class Needy : Behaviour, IRequiresObjects
    {
        public List<SceneObject> Items = [];

        public IEnumerable<string> RequiredObjects(SceneFacts scene) =>
            ["board", .. Enumerable.Range(0, scene.ListLength(nameof(Items)) ?? 0).Select(k => $"slot{k}")];
    }

    private static string Scene(string objects) => $$"""
        {"objects": [
          {"name": "ctl", "children": [{"name": "needy", "behaviours": [{"class": "Needy", "Items": ["ctl", "ctl", "ctl"]}]}]},
          {{objects}}
        ]}
        """;

    /// <summary>Scenes each lacking one name the behaviour needs, and the name reported.</summary>
    [Theory]
    [InlineData("""{"name": "slot0"}, {"name": "slot1"}, {"name": "slot2"}""", "board")]
    [InlineData("""{"name": "board"}, {"name": "slot0"}, {"name": "slot2"}""", "slot1")]
    [InlineData("""{"name": "board", "children": [{"name": "slot0"}, {"name": "slot1"}]}, {"name": "slot 2"}""", "slot2")]
    public void A_scene_lacking_a_name_a_behaviour_needs_is_one_problem_at_the_behaviour(string objects, string missing)
    {
        SceneDataException e = Assert.Throws<SceneDataException>(() => GameContent.FromFiles(ContentFiles.With(Scene(objects)), [typeof(Needy)]));

        ContentProblem problem = Assert.Single(e.Problems);
        Assert.Equal(("scenes/test.json", 2, "$.objects[0].children[0].behaviours[0].class", "ctl/needy"),
            (problem.File, problem.Line, problem.JsonPath, problem.ObjectPath));
        Assert.Equal($"Expected an object named '{missing}' in scene 'test', which 'Needy' looks up by name, found none.", problem.Message);
    }

    [Fact]
    public void Names_held_anywhere_in_the_scene_satisfy_the_behaviour_made_by_repeats_and_switched_off_too()
    {
        string scene = Scene("""{"name": "board", "active": false}, {"name": "row", "children": [{"repeat": 3, "name": "slot{i}"}]}""");

        Assert.Contains("test", GameContent.FromFiles(ContentFiles.With(scene), [typeof(Needy)]).SceneNames);
    }
}
