using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Files;
using CleanAndCook.Play.Commands;
using CleanAndCook.Play.Moves;
using CleanAndCook.Play.Runs;

namespace CleanAndCook.Play.Tests;

/// <summary>
/// A new last area added to a copy of the game's content as a contributor adds one: a scene file of its own (a copy of
/// the build's first area under a name that sorts before the others), one more button in the selection's repeat of
/// area{i}, the buttons and their ticks respaced over the same stretch of the screen, and the scene put in the build
/// at the number its button opens. The copy is laid out, checked and played with nothing else changed, and every
/// check that reads what it needs from the content passes on it.
/// </summary>
public sealed class NewAreaTests : IDisposable
{
    private const string NewScene = "annex";

    private static readonly string GameContent = Path.Combine(AppContext.BaseDirectory, "content");

    private readonly DirectoryInfo _temp = Directory.CreateTempSubdirectory("cleanandcook-area-");

    public void Dispose() => _temp.Delete(recursive: true);

    /// <summary>Every build whose area selection makes its buttons with a repeat of area{i}.</summary>
    public static TheoryData<string> BuildsWithAreaRepeats()
    {
        GameContent content = Platform.Content.GameContent.Load(GameContent, Runner.BehaviourTypes());
        var builds = new TheoryData<string>();
        foreach (GameBuild build in content.Builds.Where(b => !b.IsChain && b.Scenes.Count > AreaChoice.Selection))
        {
            if (AreaRepeat(Objects(SceneFile(GameContent, build.Scenes[AreaChoice.Selection].Name))) is not null)
            {
                builds.Add(build.Name);
            }
        }
        return builds;
    }

    [Theory]
    [MemberData(nameof(BuildsWithAreaRepeats))]
    public void A_new_area_added_as_the_contributors_guide_says_is_laid_out_checked_and_played_with_nothing_else_changed(string build)
    {
        (string folder, int areas, int index, string[] changed) = AddArea(build);

        (int tidied, string tidyOutput, string tidyError) = Run(["--tidy", .. changed]);
        Assert.True(tidied == 0, tidyError);
        Assert.All(changed, file => Assert.Matches($"^{Regex.Escape(file)}: (already )?laid out$", tidyOutput.ReplaceLineEndings("\n").Split('\n').First(l => l.StartsWith(file + ":", StringComparison.Ordinal))));

        GameContent content = Platform.Content.GameContent.Load(folder, Runner.BehaviourTypes());
        var facts = new ContentFacts(content);
        (int checkedExit, string output, string error) = Run(["--check", "--content", folder]);
        Assert.True(checkedExit == 0, error);
        Assert.Empty(error);
        Assert.Contains($"build '{build}' scene {index} '{NewScene}': ok", output, StringComparison.Ordinal);
        Assert.Contains($"scene '{NewScene}' played alone: ok", output, StringComparison.Ordinal);
        Assert.Contains($"build '{build}' played to its goal: ok", output, StringComparison.Ordinal);
        int scenesWithGoals = content.SceneNames.Count(facts.HasGoalOfItsOwn);
        Assert.Matches($@"content in '{Regex.Escape(PrintableText.PathPiece(folder))}' is good: {content.Builds.Count} builds, \d+ scenes opened, {scenesWithGoals} played alone to their goal, {content.Builds.Count} builds played to their goal\.", output);

        // A new install's play opens every area, the new one last, and its finish writes the key its scene writes.
        (int played, string play, string playError) = Run(["--build", build, "--fresh", "--content", folder]);
        Assert.True(played == 0, playError);
        string[] visits = [.. play.ReplaceLineEndings("\n").Split('\n').Where(l => l.StartsWith("  scene ", StringComparison.Ordinal))];
        Assert.Equal(areas, visits.Length);
        Assert.StartsWith($"  scene {index} '{NewScene}': ", visits[^1], StringComparison.Ordinal);
        Assert.Contains($"scene '{NewScene}' finished: flag '", play, StringComparison.Ordinal);

        (int listed, string list, _) = Run(["--list", "--content", folder]);
        Assert.Equal(0, listed);
        Assert.Matches($@"\n +{index}  {NewScene}\n", list.ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// Copies the content and adds the new area to <paramref name="build"/>: how many areas the build then has, the new
    /// one's number in the build, and the files it changed or made.
    /// </summary>
    private (string Folder, int Areas, int Index, string[] Changed) AddArea(string build)
    {
        string folder = GameContentCopy.Make(Path.Combine(_temp.FullName, "content"));
        string buildFile = Path.Combine(folder, "builds", build + ".json");
        JsonNode buildNode = JsonNode.Parse(File.ReadAllText(buildFile))!;
        JsonArray scenes = buildNode["scenes"]!.AsArray();
        string selectionFile = SceneFile(folder, (string)scenes[AreaChoice.Selection]!);
        JsonNode selection = JsonNode.Parse(File.ReadAllText(selectionFile))!;
        JsonArray objects = selection["objects"]!.AsArray();
        JsonNode areas = AreaRepeat(objects)!;

        int count = (int)areas["repeat"]!;
        int from = (int?)areas["from"] ?? 0;
        Assert.True(count >= 2, $"Expected at least two area buttons in '{selectionFile}' to respace, found {count}.");
        double[] start = Vector(areas["position"]!);
        double[] step = Vector(areas["step"]!);
        // The first and the last button stay where they were, so every button stays on the screen; button k moves by
        // k times the change of the step, and each tick with the button it lies nearest to.
        double[] respaced = [.. step.Select(s => s * (count - 1) / count)];
        double[] change = [.. respaced.Zip(step, (r, s) => r - s)];
        foreach (JsonNode tick in objects.Select(o => o!).Where(o => ((string?)o["name"])?.StartsWith("tick", StringComparison.Ordinal) == true && o["position"] is not null))
        {
            double[] at = Vector(tick["position"]!);
            int nearest = Math.Clamp((int)Math.Round(at.Zip(start, (a, b) => a - b).Zip(step, (d, s) => d * s).Sum() / step.Sum(s => s * s)), 0, count - 1);
            tick["position"] = Json([.. at.Select((a, i) => a + nearest * change[i])]);
            if (tick["repeat"] is not null && tick["step"] is { } tickStep && Vector(tickStep).SequenceEqual(step))
            {
                tick["step"] = Json(respaced);
            }
        }
        areas["repeat"] = count + 1;
        areas["step"] = Json(respaced);
        File.WriteAllText(selectionFile, selection.ToJsonString());

        // Button area n opens scene n + 1, so the new last area goes right after the last one. Its scene is the first
        // area's, which the scripted player's moves of the game know by no name of its own.
        int index = from + count + 1;
        string first = (string)scenes[from + 1]!;
        string newFile = Path.Combine(folder, "scenes", NewScene + ".json");
        Assert.False(File.Exists(newFile), $"The game's content already has a scene '{NewScene}'.");
        File.Copy(SceneFile(folder, first), newFile);
        scenes.Insert(index, NewScene);
        File.WriteAllText(buildFile, buildNode.ToJsonString());
        return (folder, count + 1, index, [selectionFile, newFile, buildFile]);
    }

    private static (int Exit, string Output, string Error) Run(string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        int exit = Runner.Run(args, output, error);
        return (exit, output.ToString(), error.ToString());
    }

    private static string SceneFile(string folder, string scene) =>
        Assert.Single(Directory.GetFiles(Path.Combine(folder, "scenes"), scene + ".json", SearchOption.AllDirectories));

    private static JsonArray Objects(string sceneFile) => JsonNode.Parse(File.ReadAllText(sceneFile))!["objects"]!.AsArray();

    /// <summary>The top-level object that repeats the area buttons, or null.</summary>
    private static JsonNode? AreaRepeat(JsonArray objects) =>
        objects.FirstOrDefault(o => o?["repeat"] is not null && (string?)o["name"] == "area{i}" && o["step"] is not null);

    private static double[] Vector(JsonNode node) => [.. node.AsArray().Select(n => (double)n!)];

    private static JsonArray Json(double[] vector) => [.. vector.Select(v => (JsonNode?)JsonValue.Create(Math.Round(v, 4)))];
}
