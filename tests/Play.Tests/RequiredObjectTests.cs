using CleanAndCook.Game.cleaning;
using CleanAndCook.Game.making;
using CleanAndCook.Platform.Content;
using CleanAndCook.Play.Commands;

namespace CleanAndCook.Play.Tests;

/// <summary>The objects each scene pattern looks up by name: checked when content is loaded, and listed in content/README.md.</summary>
public sealed class RequiredObjectTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Every file of the game's content, by its path inside the content folder.</summary>
    private static Dictionary<string, string> GameFiles() =>
        Directory.EnumerateFiles(Content, "*.json", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(Content, f).Replace('\\', '/'), File.ReadAllText, StringComparer.Ordinal);

    /// <summary>
    /// A scene of the game's content with one object renamed, so that the scene lacks the name its pattern looks up:
    /// the scene file, the object's name as written, the name then missing, and the object holding the controller.
    /// </summary>
    public static TheoryData<string, string, string, string> Lacking => new()
    {
        { "hotellobby.json", "Pointer", "Pointer", "hotellobby" },
        { "hotellobby.json", "next", "next", "hotellobby" },
        { "hotellobby.json", "thankyou", "thankyou", "hotellobby" },
        { "hotellobby.json", "Completion Sound", "Completion Sound", "hotellobby" },
        { "hotellobby.json", "sparkle", "sparkle", "hotellobby" },
        { "hotellobby.json", "sound2", "sound2", "hotellobby" },
        { "hotellobby.json", "dustremove", "dustremove", "hotellobby" },
        { "hotellobby.json", "completegerm", "completegerm", "hotellobby" },
        { "hotellobby.json", "germsound", "germsound", "hotellobby" },
        { "hotellobby.json", "SCENE GERMS", "SCENE GERMS", "hotellobby" },
        { "hotellobby.json", "dustbin", "dustbin", "hotellobby" },
        { "bedroom.json", "BUTTON2", "BUTTON2", "bedroom" },
        { "garden.json", "bowl3", "bowl3", "garden" },
        { "making/makingscene3.json", "bowl", "bowl", "Scene1" },
        { "making/lastscene.json", "spSound", "spSound", "controller" },
        { "making/shoppingscript.json", "saltParticle", "saltParticle", "shoppingscript" },
        { "making/scene65.json", "bowlItem1", "bowlItem1", "controller" },
        { "makingscene1.json", "sound1", "sound1", "makingscene1" },
    };

    [Theory]
    [MemberData(nameof(Lacking))]
    public void A_scene_that_lacks_an_object_its_pattern_looks_up_is_refused_at_load_with_the_name(string file, string renamed, string missing, string controller)
    {
        Dictionary<string, string> files = GameFiles();
        string scene = files[$"scenes/{file}"];
        string written = $"\"name\": \"{renamed}\"";
        Assert.Contains(written, scene, StringComparison.Ordinal);
        files[$"scenes/{file}"] = scene.Replace(written, $"\"name\": \"{renamed} gone\"", StringComparison.Ordinal);

        SceneDataException e = Assert.Throws<SceneDataException>(() => GameContent.FromFiles(files, Runner.BehaviourTypes()));

        ContentProblem problem = Assert.Single(e.Problems);
        string name = Path.GetFileNameWithoutExtension(file);
        Assert.Equal(($"scenes/{file}", controller), (problem.File, problem.ObjectPath));
        Assert.True(problem.Line > 0, $"{file}: no line");
        Assert.EndsWith(".class", problem.JsonPath, StringComparison.Ordinal);
        Assert.Matches($"^Expected an object named '{missing}' in scene '{name}', which '[A-Za-z0-9]+' looks up by name, found none\\.$", problem.Message);
    }

    [Fact]
    public void Every_scene_of_the_game_holds_the_objects_its_pattern_looks_up() =>
        Assert.NotEmpty(GameContent.FromFiles(GameFiles(), Runner.BehaviourTypes()).SceneNames);

    /// <summary>The README's table of each pattern is the pattern's own list, row by row.</summary>
    [Fact]
    public void The_readme_tables_of_needed_objects_are_the_lists_the_loader_checks()
    {
        string readme = File.ReadAllText(Path.Combine(Repository.Folder(), "content", "README.md"));

        Assert.Equal(CleaningScene.NeededObjects.Select(n => (n.Name, n.When)), Table(readme, "### A cleaning scene"));
        Assert.Equal(MakingScene.NeededObjects.Select(n => (n.Name, n.When)), Table(readme, "### A making scene"));
    }

    /// <summary>The rows of the first table after <paramref name="heading"/>, its header left out, as (object, when).</summary>
    private static List<(string, string)> Table(string readme, string heading)
    {
        int at = readme.IndexOf(heading + "\n", StringComparison.Ordinal);
        Assert.True(at >= 0, $"no heading '{heading}'");
        IEnumerable<string> lines = readme[at..].Split('\n').SkipWhile(l => !l.StartsWith('|')).TakeWhile(l => l.StartsWith('|')).Skip(2);
        return [.. lines.Select(l => l.Trim('|').Split(" | ")).Select(c => (c[0].Trim(), c[1].Trim()))];
    }
}
