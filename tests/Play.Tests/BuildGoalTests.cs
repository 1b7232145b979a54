using System.Text.Json;
using System.Text.RegularExpressions;
using CleanAndCook.Play.Commands;

namespace CleanAndCook.Play.Tests;

/// <summary>
/// A build is done only when a child could have finished every scene it holds: copies of the game's content, each
/// with one change after which some scene of a build is never played, and the exit code and the one line that names
/// that scene and why.
/// </summary>
public sealed class BuildGoalTests : IDisposable
{
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "cleanandcook-goal-" + Guid.NewGuid().ToString("N"));

    public BuildGoalTests() => Directory.CreateDirectory(_temp);

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    private static readonly Dictionary<string, string> Shipped = GameContentCopy.Files();

    /// <summary>The scene names of a build, by number.</summary>
    private static string[] Scenes(string build) =>
        [.. JsonDocument.Parse(Shipped[$"builds/{build}.json"]).RootElement.GetProperty("scenes").EnumerateArray().Select(s => s.GetString()!)];

    /// <summary>"scene 3 'name'", as the runner names scene 3 of <paramref name="scenes"/>.</summary>
    private static string Scene(string[] scenes, int number) => $"scene {number} '{scenes[number]}'";

    /// <summary>"area 2 'name' (scene 3)", as the runner names area button 2's scene.</summary>
    private static string Area(string[] scenes, int area) => $"area {area} '{scenes[area + 1]}' (scene {area + 1})";

    private static string And(IReadOnlyList<string> items) =>
        items.Count == 1 ? items[0] : string.Join(", ", items.Take(items.Count - 1)) + " and " + items[^1];

    /// <summary>How many area buttons the selection's repeat of "area{i}" makes.</summary>
    private static int AreaButtons(string selection) =>
        int.Parse(Regex.Match(Shipped[$"scenes/{selection}.json"], @"""repeat"": (\d+), ""from"": 1, ""name"": ""area\{i\}""").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary><paramref name="text"/> as a pattern of a whole line, with "{time}" for any game time ("148.5 s").</summary>
    private static string Line(string text) => "^" + Regex.Escape(text).Replace(@"\{time}", @"\d+\.\d s", StringComparison.Ordinal) + "$";

    /// <summary>
    /// What is changed (a file, a pattern that matches once in it and what it becomes), the runner's arguments ("{prefs}"
    /// for a preferences file that does not exist), its exit code, and a pattern that one line of its error output, and
    /// only one, matches.
    /// </summary>
    public static TheoryData<string, string, string, string, string[], int, string> Undone()
    {
        var rows = new TheoryData<string, string, string, string, string[], int, string>();

        // The butter behind what a touch there hits: the stuck player goes back, which in a chain is no way on.
        string[] cooking = Scenes("making-cooking");
        int pan = Array.IndexOf(cooking, "makingscene4");
        rows.Add("the pan's butter set back to z 5", "scenes/making/makingscene4.json",
            @"(""name"": ""butter"", ""template"": ""thing"", ""position"": \[[^,]+, [^,]+, )-0\.5\]", "${1}5]",
            ["--build", "making-cooking", "--fresh"], 1,
            "^" + Regex.Escape($"Build 'making-cooking' is not done: the chain never opened {And([.. Enumerable.Range(pan + 1, cooking.Length - pan - 1).Select(i => Scene(cooking, i))])}, " +
                $"as {Scene(cooking, pan)} led back to {Scene(cooking, pan - 1)} when the player pressed '") + "[^']+" + Regex.Escape("', and in a chain going back is never a way on.") + "$");

        // A scene after the chain's last: the last one's way on comes round to the first before it.
        string[] longer = [.. cooking, "scene75"];
        rows.Add("a scene added at the end of a chain", "builds/making-cooking.json",
            @"""(\]\s*\}\s*)$", @""", ""scene75""$1", ["--check"], 1,
            Line($"build 'making-cooking' not played to its goal: its play ended at {{time}} as on a new install, but the chain never opened {Scene(longer, longer.Length - 1)}, " +
                $"as {Scene(longer, longer.Length - 2)} came round to {Scene(longer, 1)} before it."));

        // The last area button pushed off the screen: the round ends with it never opened.
        string[] school = Scenes("school");
        int areas = AreaButtons("schoolselection");
        rows.Add("the school's area buttons spaced past the screen", "scenes/schoolselection.json",
            @"(""name"": ""area\{i\}"", [^\n]*""step"": \[)[^,]+(, 0, 0\])", "${1}5$2", ["--build", "school", "--fresh"], 1,
            "^" + Regex.Escape("Build 'school' is not done: the round never opened ") + "(.+; nor )?" +
                Regex.Escape($"{Area(school, areas)}, as its button 'area{areas}' lies off the screen, at x ") + @"[^;]+\.$");

        // The last area button sends the number of the one before it: the load names it, no play is needed.
        string[] hotel = Scenes("hotel");
        int rooms = AreaButtons("areaselection");
        rows.Add("an area button sending another area's number", "scenes/areaselection.json",
            @"\{""repeat"": (\d+)(, ""from"": 1, ""name"": ""area\{i\}"", ""template"": ""area"")([^\n]*\n[^\n]*""itemno"": )""\{i\}""\}\},",
            $"{{\"repeat\": {rooms - 1}$2$3\"{{i}}\"}}}},\n    {{\"name\": \"area{rooms}\", \"template\": \"area\", " +
                $"\"button\": {{\"target\": \"selection\", \"operation\": \"selectionbutton\", \"itemno\": {rooms - 1}}}}},",
            ["--check"], 1,
            "^" + Regex.Escape("  scenes/areaselection.json:") + @"\d+: .*" +
                Regex.Escape($"Expected the button of 'area{rooms}' to send 'itemno' {rooms}, as area button n opens scene n + 1, found {rooms - 1}, which opens scene {rooms}, the number of 'area{rooms - 1}' too.") + "$");

        // Buttons known by no name the game looks up, the last sending the one before's number: a child plays that area
        // from either, and no button opens the last.
        rows.Add("renamed area buttons, the last sending another area's number", "scenes/areaselection.json",
            @"\{""repeat"": (\d+), ""from"": 1, ""name"": ""area\{i\}""(, ""template"": ""area"")([^\n]*\n[^\n]*""itemno"": )""\{i\}""\}\},",
            $"{{\"repeat\": {rooms - 1}, \"from\": 1, \"name\": \"room{{i}}\"$2$3\"{{i}}\"}}}},\n    {{\"name\": \"room{rooms}\", \"template\": \"area\", \"position\": [0, -2.5, 0], " +
                $"\"button\": {{\"target\": \"selection\", \"operation\": \"selectionbutton\", \"itemno\": {rooms - 1}}}}},",
            ["--build", "hotel", "--fresh"], 1,
            Line($"Build 'hotel' is not done: the round never opened {Area(hotel, rooms)}, as no button of the selection opens it."));

        // Area buttons drawn with alpha 0, and no preferences file: nothing is ticked, and nothing is left to play only when all is.
        using JsonDocument collections = JsonDocument.Parse(Shipped["collections.json"]);
        JsonProperty collection = collections.RootElement.EnumerateObject().First();
        rows.Add("the hotel's area buttons drawn with alpha 0", "scenes/areaselection.json",
            @"(""area"": \{""box"": \{[^}]*\}), ""mesh""",
            $"$1, \"tksprite\": {{\"collection\": \"{collection.Name}\", \"sprite\": \"{collection.Value[0].GetString()}\", \"color\": [1, 1, 1, 0]}}, \"mesh\"",
            ["--build", "hotel", "--prefs", "{prefs}"], 1,
            Line("Build 'hotel' is not done: the round never opened " +
                string.Join("; nor ", Enumerable.Range(1, rooms).Select(i => $"{Area(hotel, i)}, as its button 'area{i}' is not shown")) + "."));

        // The door's pointer switches itself off: the player goes round the selection with nothing gained, and is stuck.
        string[] home = Scenes("home");
        int door = Array.IndexOf(home, "doorscene");
        rows.Add("the door's pointer switched off a second after it opens", "scenes/doorscene.json",
            @"\{""name"": ""Pointer"", ", @"{""name"": ""Pointer"", ""behaviours"": [{""class"": ""particleCoding""}], ", ["--build", "home", "--fresh"], 1,
            Line($"Build 'home' is not done: {And([.. Enumerable.Range(door - 1, AreaButtons("homeselection") - door + 2).Select(i => Area(home, i))])} " +
                $"were never played to their flag, as the player got stuck in {Scene(home, 1)}."));

        // A shop's shape buttons moved where the camera never looks, in a build whose selection ticks an area played
        // before: stuck as the selection opens again, before its ticks show, so no tick is said to be missing.
        string[] hospital = Scenes("hospital");
        int till = Array.IndexOf(hospital, "cashcounter");
        rows.Add("the till's shape buttons off the screen", "scenes/cashcounter.json",
            @"(""name"": ""BUTTON\{i\}"", ""template"": ""shapebutton"", ""position"": \[)[^,]+,", "${1}0,", ["--build", "hospital", "--fresh"], 1,
            Line($"Build 'hospital' is not done: {And([.. Enumerable.Range(till - 1, AreaButtons("hospitalselection") - till + 2).Select(i => Area(hospital, i))])} " +
                $"were never played to their flag, as the player got stuck in {Scene(hospital, 1)}."));
        return rows;
    }

    [Theory]
    [MemberData(nameof(Undone))]
    public void A_build_with_a_scene_a_child_could_not_play_is_not_done_and_one_line_names_the_scene_and_why(
        string change, string file, string pattern, string replacement, string[] args, int exit, string line)
    {
        Dictionary<string, string> files = GameContentCopy.Files();
        Assert.True(Regex.Count(files[file], pattern) == 1, $"{change}: the pattern does not match once in {file}");
        files[file] = Regex.Replace(files[file], pattern, replacement);
        string content = Path.Combine(_temp, "content");
        foreach ((string path, string text) in files)
        {
            string to = Path.Combine(content, path);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.WriteAllText(to, text);
        }
        string prefs = Path.Combine(_temp, "p.json");
        using var output = new StringWriter();
        using var error = new StringWriter();

        int exited = Runner.Run([.. args.Select(a => a.Replace("{prefs}", prefs, StringComparison.Ordinal)), "--content", content], output, error);

        string[] lines = error.ToString().ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');
        Assert.True(exit == exited, $"{change}: exit {exited}\n{error}");
        Assert.True(lines.Count(l => Regex.IsMatch(l, line)) == 1, $"{change}: no one line matches {line}:\n{error}");
        // Nothing the play prints says it went well.
        Assert.DoesNotContain("done in ", output.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("nothing left to play", output.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("content is good", output.ToString(), StringComparison.Ordinal);
    }
}
