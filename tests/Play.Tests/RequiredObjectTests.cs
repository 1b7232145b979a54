/*
 * Holds three things to one another: the NeededObjects lists of the scene patterns, the scenes of
 * the game's content, and the tables in content/README.md. Two theories spoil one scene's text in
 * memory, load the files through GameContent.FromFiles and expect a single ContentProblem that
 * names what is missing and where. A fact loads the unspoiled files as the counterpart. The last
 * test rebuilds the README's rows from the lists with WithTable and RowsOf, then compares the
 * result with the file, or writes it when Approval.Approving is set.
 */
using System.Text.RegularExpressions;
using CleanAndCook.Game.cleaning;
using CleanAndCook.Game.cleaning.home;
using CleanAndCook.Game.cleaning.school;
using CleanAndCook.Game.core;
using CleanAndCook.Game.core.drag;
using CleanAndCook.Game.core.needs;
using CleanAndCook.Game.making;
using CleanAndCook.Game.shell;
using CleanAndCook.Platform.Content;
using CleanAndCook.Play.Commands;
using CleanAndCook.Tests.Shared;

namespace CleanAndCook.Play.Tests;

/// <summary>The objects each scene pattern looks up by name: checked when content is loaded, and listed in content/README.md.</summary>
public sealed class RequiredObjectTests
{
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
        // What a step object's drag looks up: the pick sound of every press, what a mixing tool mixes.
        { "hotellobby.json", "itempicksound", "itempicksound", "hotellobby" },
        { "making/makingscene3.json", "itempicksound", "itempicksound", "Scene1" },
        { "making/makingscene3.json", "bowlitem2", "bowlitem2", "Scene1" },
        { "making/makingscene3.json", "girl", "girl", "Scene1" },
        // What a scene's own controller looks up.
        { "playground.json", "grass", "grass", "playground" },
        { "making/scene2recipe.json", "totalcount", "totalcount", "recipe" },
        { "making/scene4.json", "stovesound", "stovesound", "Scene4" },
        { "exampleclean.json", "hameranim", "hameranim", "exampleclean" },
        { "making/makingscene3.json", "juice", "juice", "Scene1" },
        { "making/makingscene4.json", "pepper", "pepper", "Scene1" },
        { "making/doughmaking.json", "Flame", "Flame", "fryer" },
        { "making/shoppingscript.json", "letsshop", "letsshop", "shoppingscript" },
        { "makingscene1.json", "toilethandle", "toilethandle", "makingscene1" },
        { "making/lastscene.json", "handanim", "handanim", "controller" },
        { "making/lastscene.json", "bottle1", "bottle1", "controller" },
        { "making/lastscene.json", "replay", "replay", "controller" },
        { "making/scene65.json", "soap2", "soap2", "controller" },
        { "making/makingScript.json", "hotdog Diag", "hotdog Diag", "controller" },
        { "making/makingScript.json", "hotdogFill", "hotdogFill", "controller" },
        { "making/bottleFilling.json", "bg (13)", "bg (13)", "controller" },
        { "making/bottleFilling.json", "btn2", "btn2", "controller" },
        { "making/bottlecap.json", "armdown", "armdown", "controller" },
    };

    /// <summary>
    /// The object is renamed and not removed, so the JSON stays valid and the missing name is the
    /// only thing wrong with the scene.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lacking))]
    public void A_scene_that_lacks_an_object_its_pattern_looks_up_is_refused_at_load_with_the_name(string file, string renamed, string missing, string controller)
    {
        Dictionary<string, string> files = GameContentCopy.Files();
        string scene = files[$"scenes/{file}"];
        string written = $"\"name\": \"{renamed}\"";
        // Replace leaves the text alone when it finds nothing, so without this check a changed
        // spacing or name in the content would show up only as a puzzling "no exception thrown".
        Assert.Contains(written, scene, StringComparison.Ordinal);
        // Every object of that name is renamed, so no second one can satisfy the lookup. The
        // closing quote in the searched text keeps "sound1" from matching a longer name such as
        // "sound10".
        files[$"scenes/{file}"] = scene.Replace(written, $"\"name\": \"{renamed} gone\"", StringComparison.Ordinal);

        SceneDataException e = Assert.Throws<SceneDataException>(() => GameContent.FromFiles(files, Runner.BehaviourTypes()));

        // One missing name must give one problem, with no follow-on errors beside it.
        ContentProblem problem = Assert.Single(e.Problems);
        // Drops the folder as well as the extension: "making/scene4.json" is reported as scene
        // "scene4", while the problem's File keeps the whole path.
        string name = Path.GetFileNameWithoutExtension(file);
        // The problem is placed at the object that holds the controller, not at the renamed one:
        // for "bowl" in making/makingscene3.json that is "Scene1".
        Assert.Equal(($"scenes/{file}", controller), (problem.File, problem.ObjectPath));
        Assert.True(problem.Line > 0, $"{file}: no line");
        Assert.EndsWith(".class", problem.JsonPath, StringComparison.Ordinal);
        // Names are escaped because some hold regex characters: unescaped, "bg (13)" would match
        // "bg 13". The looking-up class is left open, and the message may end in a suggestion, as
        // the renamed object can be close enough to the missing name to be offered.
        Assert.Matches($"^Expected an object named '{Regex.Escape(missing)}' in scene '{name}', which '[A-Za-z0-9]+' looks up by name, found none(\\.|; did you mean '[^']+'\\?)$", problem.Message);
    }

    /// <summary>A scene of the game's content with one field of its controller left out, which its pattern uses.</summary>
    public static TheoryData<string, string, string, string> LeftOut => new()
    {
        { "hotellobby.json", "hotellobby", "bigsparkle", "hotellobby" },
        { "bedroom.json", "bedroom", "bigsparkle", "bedroom" },
    };

    [Theory]
    [MemberData(nameof(LeftOut))]
    public void A_scene_that_leaves_out_a_field_its_pattern_uses_is_refused_at_load_with_the_field(string file, string controller, string field, string path)
    {
        Dictionary<string, string> files = GameContentCopy.Files();
        string scene = files[$"scenes/{file}"];
        // Matches only when the field comes straight after the class, has its own name as value
        // and is followed by another field, as in {"class": "bedroom", "bigsparkle": "bigsparkle",
        // and so on. The doubled braces stand for one brace in an interpolated string.
        string written = $"{{\"class\": \"{controller}\", \"{field}\": \"{field}\",";
        Assert.Contains(written, scene, StringComparison.Ordinal);
        // The comma after the class is kept, so the next field follows it and the JSON stays
        // valid.
        files[$"scenes/{file}"] = scene.Replace(written, $"{{\"class\": \"{controller}\",", StringComparison.Ordinal);

        SceneDataException e = Assert.Throws<SceneDataException>(() => GameContent.FromFiles(files, Runner.BehaviourTypes()));

        ContentProblem problem = Assert.Single(e.Problems);
        Assert.Equal(($"scenes/{file}", path), (problem.File, problem.ObjectPath));
        Assert.True(problem.Line > 0, $"{file}: no line");
        // The message is compared whole, since a field left out has no near name to suggest and so
        // no varying end.
        Assert.Equal($"Expected field '{field}' of '{controller}' to be set in scene '{Path.GetFileNameWithoutExtension(file)}', which '{controller}' uses, found it left out.", problem.Message);
    }

    /// <summary>
    /// The load itself is the check, as it throws when a lookup would fail. NotEmpty keeps the test
    /// from passing on content without scenes.
    /// </summary>
    [Fact]
    public void Every_scene_of_the_game_holds_the_objects_its_pattern_looks_up() =>
        Assert.NotEmpty(GameContent.FromFiles(GameContentCopy.Files(), Runner.BehaviourTypes()).SceneNames);

    /// <summary>The tables of content/README.md, by heading, and the lists the loader checks that they hold.</summary>
    private static readonly (string Heading, IReadOnlyList<NeededObject> Rows)[] Tables =
    [
        ("### Both patterns", SceneController.SharedNeededObjects),
        ("### A cleaning scene", CleaningScene.NeededObjects),
        ("### A making scene", MakingScene.NeededObjects),
        ("### A step object's drag", DragBehaviour.NeededObjects),
        ("### The area selection", selectionscene.NeededObjects),
        ("#### `Scene4`, the pizza scene", Scene4.NeededObjects),
        ("#### `RecipeViewer`, both recipe viewers", RecipeViewer.NeededObjects),
        ("#### `playground`", playground.NeededObjects),
        ("#### `bathroom`", bathroom.NeededObjects),
        ("#### `bedroom`", bedroom.NeededObjects),
        ("#### `garden`", garden.NeededObjects),
        ("#### `exampleclean`", exampleclean.NeededObjects),
        ("#### `makingscene3`", makingscene3.NeededObjects),
        ("#### `makingscene4`", makingscene4.NeededObjects),
        ("#### `doughMaking`", doughMaking.NeededObjects),
        ("#### `shoppingscript`", shoppingscript.NeededObjects),
        ("#### `makingscene1`", makingscene1.NeededObjects),
        ("#### `MachineButtons`, every machine scene and bottle line", MachineButtons.NeededObjects),
        ("#### `MachineScene`, the machine scenes", MachineScene.NeededObjects),
        ("#### `PackScene`, the pack scenes", PackScene.NeededObjects),
        ("#### `scene75`", scene75.NeededObjects),
        ("#### `lastscene`", lastscene.NeededObjects),
        ("#### `makingScript`", makingScript.NeededObjects),
        ("#### `bottleFilling`", bottleFilling.NeededObjects),
        ("#### `bottleFillingg`", bottleFillingg.NeededObjects),
        ("#### `bottlecap`", bottlecap.NeededObjects),
    ];

    /// <summary>
    /// The README's table of each pattern is the pattern's own list, row by row; the approve command of the approved
    /// outputs (CLEANANDCOOK_APPROVE=1) writes the tables from the lists.
    /// </summary>
    [Fact]
    [Trait(Approval.Category, Approval.Approved)]
    public void The_readme_tables_of_needed_objects_are_the_lists_the_loader_checks()
    {
        // The path leads to the repository's own README, so approving changes the source file and
        // not a copy beside the tests.
        string file = Path.Combine(Repository.Folder(), "content", "README.md");
        // RowsOf searches for bare "\n", so a checkout with "\r\n" has to be normalised first. It
        // also keeps line endings from counting as a difference below.
        string readme = File.ReadAllText(file).ReplaceLineEndings("\n");
        // Each table is replaced in the text the previous one produced, and its place is searched
        // for anew, because a changed number of rows shifts everything after it.
        string written = Tables.Aggregate(readme, (text, t) => WithTable(text, t.Heading, t.Rows));
        if (Approval.Approving)
        {
            // Approving writes and returns without comparing, so a run in that mode does not
            // verify the tables.
            File.WriteAllText(file, written);
            return;
        }
        Assert.True(readme == written, $"content/README.md holds other rows than the lists:\n{LineDiff.Of(readme, written)}");
    }

    /// <summary>Where the rows of the first table after <paramref name="heading"/> lie, its header left out.</summary>
    private static (int Start, int End) RowsOf(string readme, string heading)
    {
        // The line break makes the heading match only up to the end of its line, so a longer
        // heading that begins the same is passed over.
        int at = readme.IndexOf(heading + "\n", StringComparison.Ordinal);
        Assert.True(at >= 0, $"no heading '{heading}'");
        // The added 1 steps over the line break, so start lies on the table's first bar.
        int start = readme.IndexOf("\n|", at, StringComparison.Ordinal) + 1;
        // Skips two lines, the column titles and the dashes below them. In "### H\n| N | W
        // |\n|---|---|\n| x | y |\n" start goes from 6 to 16 to 26, and the loop below then takes
        // end to 36.
        for (int header = 0; header < 2; header++)
        {
            start = readme.IndexOf('\n', start) + 1;
        }
        // A table without rows gives end equal to start, so new rows are inserted and nothing is
        // cut.
        int end = start;
        // The rows end at the first line that does not begin with a bar. The length is tested
        // first because a table may close the file.
        while (end < readme.Length && readme[end] == '|')
        {
            end = readme.IndexOf('\n', end) + 1;
        }
        return (start, end);
    }

    private static string WithTable(string readme, string heading, IReadOnlyList<NeededObject> rows)
    {
        (int start, int end) = RowsOf(readme, heading);
        // The end is exclusive, so the text after the table is kept from its first character. Each
        // row brings its own line break, which keeps that text on a line of its own.
        return readme[..start] + string.Concat(rows.Select(n => $"| {n.Name} | {n.When} |\n")) + readme[end..];
    }
}
