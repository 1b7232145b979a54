using System.Text.Json.Nodes;
using CleanAndCook.Platform.Content;
using CleanAndCook.Play.Commands;
using CleanAndCook.Play.Moves;
using CleanAndCook.Play.Runs;

namespace CleanAndCook.Play.Tests;

/// <summary>
/// Adds a new last area to a build in a content folder as a contributor adds one: a scene file of its own (a copy of
/// an area that shows no tick, the build's first where it can), one more button in the selection's repeat of
/// area{i}, the buttons and their ticks respaced over the same stretch of the screen, and the scene put in the build
/// at the number its button opens.
/// </summary>
internal static class NewArea
{
    /// <summary>Every build in <paramref name="folder"/> whose area selection makes its buttons with a repeat of area{i}.</summary>
    public static IEnumerable<string> Builds(string folder)
    {
        GameContent content = GameContent.Load(folder, Runner.BehaviourTypes());
        return content.Builds
            .Where(b => !b.IsChain && b.Scenes.Count > AreaChoice.Selection)
            .Where(b => AreaRepeat(Objects(SceneFile(folder, b.Scenes[AreaChoice.Selection].Name))) is not null)
            .Select(b => b.Name)
            .ToList();
    }

    /// <summary>
    /// Adds the area <paramref name="scene"/> to <paramref name="build"/> in <paramref name="folder"/>: how many areas the
    /// build then has, the new one's number in the build, and the files it changed or made.
    /// </summary>
    public static (int Areas, int Index, string[] Changed) Add(string folder, string build, string scene)
    {
        string buildFile = Path.Combine(folder, "builds", build + ".json");
        JsonNode buildNode = JsonNode.Parse(File.ReadAllText(buildFile))!;
        JsonArray scenes = buildNode["scenes"]!.AsArray();
        string selectionFile = SceneFile(folder, (string)scenes[AreaChoice.Selection]!);
        JsonNode selection = JsonNode.Parse(File.ReadAllText(selectionFile))!;
        JsonArray objects = selection["objects"]!.AsArray();
        JsonNode areas = AreaRepeat(objects)!;

        int count = (int)areas["repeat"]!;
        int from = (int?)areas["from"] ?? 0;
        string source = Source(folder, build, (string)scenes[from + 1]!);
        Assert.True(count >= 2, $"Expected at least two area buttons in '{selectionFile}' to respace, found {count}.");
        double[] start = Vector(areas["position"]!);
        double[] step = Vector(areas["step"]!);
        // The first and the last button stay where they were, so every button stays on the screen; button k moves by
        // k times the change of the step, and each tick with the button it lies nearest to.
        double[] respaced = [.. step.Select(s => s * (count - 1) / count)];
        // Buttons closer than their width would overlap, so they narrow as they close up, and the ticks on them with them.
        JsonNode? box = areas["box"] ?? ((string?)areas["template"] is { } template ? selection["templates"]?[template]?["box"] : null);
        double[] size = box?["size"] is { } sized ? Vector(sized) : [.. step.Select(_ => 0.0)];
        double[] shrink = [.. size.Select((w, i) => step[i] != 0 && Math.Abs(respaced[i]) < w ? (double)(count - 1) / count : 1)];
        if (box?["size"] is not null)
        {
            box["size"] = Json([.. size.Select((w, i) => w * shrink[i])]);
        }
        foreach (JsonNode tick in objects.Select(o => o!).Where(o => ((string?)o["name"])?.StartsWith("tick", StringComparison.Ordinal) == true && o["position"] is not null))
        {
            double[] at = Vector(tick["position"]!);
            int nearest = Math.Clamp((int)Math.Round(at.Zip(start, (a, b) => a - b).Zip(step, (d, s) => d * s).Sum() / step.Sum(s => s * s)), 0, count - 1);
            tick["position"] = Json([.. at.Select((a, i) => start[i] + nearest * respaced[i] + (a - start[i] - nearest * step[i]) * shrink[i])]);
            if (tick["repeat"] is not null && tick["step"] is { } tickStep && Vector(tickStep).SequenceEqual(step))
            {
                tick["step"] = Json(respaced);
            }
        }
        areas["repeat"] = count + 1;
        areas["step"] = Json(respaced);
        File.WriteAllText(selectionFile, selection.ToJsonString());

        // Button area n opens scene n + 1, so the new last area goes right after the last one. Its scene is a copy of
        // an area's, which the scripted player's moves of the game know by no name of its own.
        int index = from + count + 1;
        string newFile = Path.Combine(folder, "scenes", scene + ".json");
        Assert.False(File.Exists(newFile), $"The content already has a scene '{scene}'.");
        File.Copy(SceneFile(folder, source), newFile);
        scenes.Insert(index, scene);
        File.WriteAllText(buildFile, buildNode.ToJsonString());
        return (count + 1, index, [selectionFile, newFile, buildFile]);
    }

    /// <summary>
    /// The area the new one copies: the build's first area where it shows no tick, or else the first area of any build
    /// that shows none and writes no key of this build's scenes. Its copy writes the same key, and a ticked key would need
    /// a tick of its own on the new button, which only the code's table of ticks gives; a key of its own needs none.
    /// </summary>
    private static string Source(string folder, string build, string first)
    {
        GameContent content = GameContent.Load(folder, Runner.BehaviourTypes());
        var facts = new ContentFacts(content);
        AreaTick[] areas = [.. content.Builds.SelectMany(b => facts.AreaTicks(b) ?? [])];
        if (areas.Any(a => a.Scene == first) && !areas.Any(a => a.Scene == first && a.Ticked))
        {
            return first;
        }
        HashSet<string> taken = facts.CompletionKeys(content.Build(build));
        taken.UnionWith(areas.Where(a => a.Ticked).SelectMany(a => facts.CompletionKeysOf(a.Scene)));
        AreaTick? other = areas.FirstOrDefault(a => facts.CompletionKeysOf(a.Scene) is [_, ..] keys && !keys.Any(taken.Contains));
        Assert.True(other is not null, $"Expected an area without a tick whose key build '{build}' does not write, to copy as its new area; found none.");
        return other.Scene;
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
