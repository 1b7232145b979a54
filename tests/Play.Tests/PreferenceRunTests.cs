using System.Collections.Concurrent;
using System.Diagnostics;
using CleanAndCook.Platform.Files;
using CleanAndCook.Play.Commands;
using CleanAndCook.Play.Runs;
using CleanAndCook.Tests.Shared;

namespace CleanAndCook.Play.Tests;

/// <summary>
/// Plays on the preference files a player or a careless user leaves: whatever the file holds, the run plays, and no
/// flag printed as saved is lost. Runs on the default files are processes of their own, with the user's data folder
/// pointed into the test's folder so that no test touches the real user's data. Linux only: the data folder's variable
/// and the devices are Linux's.
/// </summary>
public sealed class PreferenceRunTests : IDisposable
{
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "cleanandcook-tests-" + Guid.NewGuid().ToString("N"));

    public PreferenceRunTests() => Directory.CreateDirectory(_temp);

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    private static readonly string Program = Path.Combine(AppContext.BaseDirectory, "CleanAndCook.Play.dll");

    private static readonly string Dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    private static readonly string GameContent = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Where the default files live for the runs these tests start.</summary>
    private string DefaultFolder => Path.Combine(_temp, "data", "CleanAndCook");

    private Task<(int Exit, string Output, string Error)> Process(params string[] args) => Process(new Dictionary<string, string>(), args);

    private async Task<(int Exit, string Output, string Error)> Process(Dictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo(Dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in (string[])[Program, .. args])
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_temp, "data");
        start.Environment["HOME"] = Path.Combine(_temp, "home");
        foreach ((string name, string value) in environment)
        {
            start.Environment[name] = value;
        }
        return await RunnerProcessTests.Finish(start);
    }

    private static (int Exit, string Output, string Error) Run(TextWriter? error, params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        int exit = Runner.Run([.. args, "--content", GameContent], output, error ?? errors);
        return (exit, output.ToString(), error is null ? errors.ToString() : "");
    }

    private static string[] Lines(string text) => text.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');

    /// <summary>A printed line without its time.</summary>
    private static string Text(string line) => line.Length > 11 && line[7..11] == " s  " ? line[11..] : line;

    private static readonly ConcurrentDictionary<string, Lazy<string>> FreshPlays = new(StringComparer.Ordinal);

    /// <summary>
    /// What <c>--build NAME --fresh</c> prints, played once for all the tests that hold a run against it: what the
    /// build's content makes of a new install, its areas and the flags they write.
    /// </summary>
    private static string Fresh(string build) =>
        FreshPlays.GetOrAdd(build, b => new Lazy<string>(() => Run(null, "--build", b, "--fresh").Output)).Value;

    /// <summary>The lines that tell a scene finished, "scene 'classroom' finished: flag 'class' = 1", without their times.</summary>
    private static string[] Finishes(string output) =>
        [.. Lines(output).Select(Text).Where(l => l.StartsWith("scene '", StringComparison.Ordinal) && l.Contains("' finished: flag '", StringComparison.Ordinal))];

    /// <summary>The flag a finish wrote, as the summary names it: "class = 1".</summary>
    private static string Flag(string finish) =>
        finish[(finish.IndexOf(" flag '", StringComparison.Ordinal) + 7)..].Replace("' = ", " = ", StringComparison.Ordinal);

    private static string Key(string finish) => Flag(finish).Split(' ')[0];

    /// <summary>What each case leaves at the preference path before the lobby is played alone, and what it must find after.</summary>
    public static TheoryData<string> Files() =>
    [
        "the default file with an escaped half character in a key",
        "the default file with the byte FF in a key",
        "the default file with an encoded half character in a key",
        "a named file that is the game's own library",
        "a named device",
        "a named file of 85,000 keys",
    ];

    [Theory]
    [MemberData(nameof(Files))]
    public async Task Whatever_the_preference_file_holds_the_run_plays_and_keeps_what_is_not_its_own(string what)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string defaultFile = Path.Combine(DefaultFolder, "prefs-hotel.json");
        Directory.CreateDirectory(DefaultFolder);
        string? named = null;
        byte[]? bytes = null;
        switch (what)
        {
            case "the default file with an escaped half character in a key":
                bytes = "{\"\\ud800\": 1}"u8.ToArray();
                break;
            case "the default file with the byte FF in a key":
                bytes = [.. "{\"a"u8, 0xFF, .. "\": 1}"u8];
                break;
            case "the default file with an encoded half character in a key":
                bytes = [.. "{\"bedroom\": 1, \""u8, 0xED, 0xA0, 0x80, .. "\": 1}"u8];
                break;
            case "a named file that is the game's own library":
                named = Path.Combine(_temp, "CleanAndCook.Game.dll");
                File.Copy(Path.Combine(AppContext.BaseDirectory, "CleanAndCook.Game.dll"), named);
                break;
            case "a named device":
                named = "/dev/full";
                break;
            case "a named file of 85,000 keys":
                named = Path.Combine(_temp, "big.json");
                // About 935 KB as it is; the same keys indented would be more than the store reads.
                File.WriteAllText(named, "{" + string.Join(",", Enumerable.Range(0, 85_000).Select(i => $"\"k{i:D5}\":1")) + "}");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(what), what, "No such case.");
        }
        if (bytes is not null)
        {
            File.WriteAllBytes(defaultFile, bytes);
        }
        byte[]? namedBytes = named is null || named.StartsWith("/dev/", StringComparison.Ordinal) ? null : File.ReadAllBytes(named);

        (int exit, string output, string error) = await Process(named is null ? ["--scene", "hotellobby"] : ["--scene", "hotellobby", "--prefs", named]);

        Assert.Equal(0, exit);
        Assert.DoesNotContain("Exception", error, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
        Assert.Contains("done in ", output, StringComparison.Ordinal);
        if (bytes is not null)
        {
            Assert.Equal($"warning: Preferences file '{defaultFile}' could not be read (line 1: a key is not valid text); it was moved to '{defaultFile}.corrupt' and the game starts with no stored values.", Lines(error)[0]);
            Assert.Equal(bytes, File.ReadAllBytes(defaultFile + ".corrupt"));
            Assert.Contains("scene 'hotellobby' finished: flag 'lobby' = 1", Lines(output).Select(Text));
            Assert.Equal("{" + Environment.NewLine + "  \"lobby\": 1" + Environment.NewLine + "}", File.ReadAllText(defaultFile));
        }
        else if (what == "a named file of 85,000 keys")
        {
            Assert.Empty(error);
            Assert.Contains("scene 'hotellobby' finished: flag 'lobby' = 1", Lines(output).Select(Text));
            var again = new Platform.Preferences.FilePreferenceStore(named!, ownsFile: false);
            Assert.False(again.KnownUnwritable);
            Assert.All(Enumerable.Range(0, 85_000), i => Assert.Equal(1, again.GetInt($"k{i:D5}")));
            Assert.Equal(1, again.GetInt("lobby"));
        }
        else
        {
            // Said to write nothing at the start, so the flag kept in memory is no failure of the run.
            Assert.StartsWith($"warning: Preferences file '{named}' ", error, StringComparison.Ordinal);
            Assert.Single(Lines(error));
            Assert.Contains("flags written: lobby = 1 (not saved: lobby)", output, StringComparison.Ordinal);
            if (namedBytes is not null)
            {
                Assert.Equal(namedBytes, File.ReadAllBytes(named!));
            }
            Assert.False(Path.Exists(named + ".corrupt"));
            Assert.False(Path.Exists(named + ".lock"));
        }
        if (named is not null)
        {
            Assert.False(Path.Exists(defaultFile));
        }
    }

    [Fact]
    public void A_lock_held_past_the_wait_is_warned_of_once_and_the_flag_kept_beside_the_file_is_merged_by_the_next_run()
    {
        string prefs = Path.Combine(_temp, "prefs.json");
        File.WriteAllText(prefs, "{\"bedroom\": 1}");
        var held = new FileStream(prefs + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

        (int exit, string output, string error) = Run(null, "--scene", "hotellobby", "--prefs", prefs);

        Assert.Equal(0, exit);
        Assert.Equal([$"warning: Preferences file '{prefs}' stayed locked by another run for 5 seconds; saves no longer wait for the lock: the values they cannot merge into the file are kept beside it, and the next save that takes the lock merges them."], Lines(error));
        Assert.Equal("scene 'hotellobby' finished: flag 'lobby' = 1", Assert.Single(Lines(output).Select(Text), l => l.Contains("flag 'lobby'", StringComparison.Ordinal)));
        Assert.DoesNotContain("not saved", output, StringComparison.Ordinal);
        Assert.Equal("{\"bedroom\": 1}", File.ReadAllText(prefs));
        Assert.Single(Directory.GetFiles(_temp, "prefs.json.*.pending"));
        Assert.Empty(Directory.GetFiles(_temp, "*.tmp"));
        var read = new Platform.Preferences.FilePreferenceStore(prefs);
        Assert.Equal([1, 1], [read.GetInt("bedroom"), read.GetInt("lobby")]);

        held.Dispose();
        (exit, _, error) = Run(null, "--scene", "hotellobby", "--prefs", prefs);

        Assert.Equal(0, exit);
        Assert.Empty(error);
        Assert.Empty(Directory.GetFiles(_temp, "prefs.json.*.pending"));
        Assert.Equal(new Dictionary<string, int> { ["bedroom"] = 1, ["lobby"] = 1 }, Platform.Preferences.FilePreferenceStore.ReadValues(prefs));
    }

    /// <summary>
    /// A build whose areas each write a key of their own, and one in which two areas write the same key: each finish is
    /// told as not saved, and the summary names each key once, in the order first written, with its last value.
    /// </summary>
    [Theory]
    [InlineData("school")]
    [InlineData("home")]
    public void A_read_only_file_tells_each_flag_once_warns_once_and_the_summary_names_what_was_not_stored(string build)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        string prefs = Path.Combine(_temp, "prefs.json");
        File.WriteAllText(prefs, "{\"rateus\": 1}");
        File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        (int exit, string output, string error) = Run(null, "--build", build, "--prefs", prefs);

        Assert.Equal(0, exit);
        Assert.Equal([$"warning: Preferences file '{prefs}' is read-only: its values are read, and nothing is written to it while it stays so."], Lines(error));
        // Each finish of a new install's play, told as not saved.
        string[] finishes = Finishes(Fresh(build));
        Assert.NotEmpty(finishes);
        Assert.Equal(
            [.. finishes.Select(f => f + ", not saved: the file is read-only")],
            Lines(output).Select(Text).Where(l => l.Contains(" flag '", StringComparison.Ordinal)));
        IEnumerable<IGrouping<string, string>> keys = finishes.GroupBy(Key, StringComparer.Ordinal);
        Assert.Contains($"flags written: {string.Join(", ", keys.Select(k => Flag(k.Last())))} (not saved: {string.Join(", ", keys.Select(k => k.Key))}), ", Lines(output)[^1], StringComparison.Ordinal);
        Assert.Equal("{\"rateus\": 1}", File.ReadAllText(prefs));
    }

    /// <summary>What a preference file holds, as "key=value" by key, with spaces between.</summary>
    private static string Values(string path) =>
        string.Join(' ', Platform.Preferences.FilePreferenceStore.ReadValues(path)!.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}"));

    /// <summary>The lines of the areas a play visited, "  scene 2 'hotelbedroom': 28 steps, ...", without their steps and times.</summary>
    private static string[] Visits(string output) =>
        [.. Lines(output).Where(l => l.StartsWith("  scene ", StringComparison.Ordinal)).Select(l => l[..l.IndexOf(':', StringComparison.Ordinal)])];

    [Fact]
    public async Task On_a_fresh_data_folder_each_build_plays_every_area_whatever_was_played_before_in_a_file_of_its_own()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        Assert.False(Path.Exists(Path.Combine(_temp, "data")));
        string[] builds = ["hotel", "hospital", "home"];

        foreach (string build in builds)
        {
            (int exit, string output, string error) = await Process("--build", build);

            Assert.Equal(0, exit);
            Assert.Empty(error);
            Assert.Equal($"preferences: {Path.Combine(DefaultFolder, $"prefs-{build}.json")}", Lines(output)[1]);
            // A new install plays every area; so must a build that shares keys with one played before.
            string fresh = Fresh(build);
            Assert.NotEmpty(Visits(fresh));
            Assert.Equal(Visits(fresh), Visits(output));
        }

        // The data folder is made when it is missing, and the old shared file never written.
        Assert.Equal(builds.Select(b => $"prefs-{b}.json").Order(StringComparer.Ordinal),
            Directory.GetFiles(DefaultFolder, "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Contains("\"reception\": 1", File.ReadAllText(Path.Combine(DefaultFolder, "prefs-hospital.json")), StringComparison.Ordinal);
        Assert.Contains("\"bedroom\": 1", File.ReadAllText(Path.Combine(DefaultFolder, "prefs-home.json")), StringComparison.Ordinal);
    }

    /// <summary>What is played on the old shared file, the file of its own that it goes to, what that file holds after, and a play once that file exists.</summary>
    public static TheoryData<string, string, string, string> TakeOvers() => new()
    {
        { "cafeteria", "prefs-school.json", "cafe=1 class=1 staff=2", "staffroom" },
        { "hotelswimming", "prefs-hotel.json", "lobby=1 swimming=1", "hotelbedroom" },
        // A scene that no build holds is a game of its own.
        { "lonelobby", "prefs-scene-lonelobby.json", "lobby=1", "lonelobby" },
    };

    [Theory]
    [MemberData(nameof(TakeOvers))]
    public async Task A_build_whose_own_file_does_not_exist_yet_starts_from_the_flags_of_its_own_scenes_in_the_old_shared_file(
        string scene, string ownFile, string values, string again)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string content = Path.Combine(_temp, "content");
        foreach (string file in Directory.EnumerateFiles(GameContent, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(content, Path.GetRelativePath(GameContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        File.Copy(Path.Combine(GameContent, "scenes", "hotellobby.json"), Path.Combine(content, "scenes", "lonelobby.json"));
        Directory.CreateDirectory(DefaultFolder);
        string shared = Path.Combine(DefaultFolder, "prefs.json");
        const string Before = "{\"class\": 1, \"lobby\": 1, \"staff\": 2}";
        File.WriteAllText(shared, Before);

        (int exit, string output, string error) = await Process("--scene", scene, "--content", content);

        Assert.Equal(0, exit);
        Assert.Empty(error);
        string own = Path.Combine(DefaultFolder, ownFile);
        Assert.Equal($"preferences: {own}", Lines(output)[1]);
        Assert.Equal(values, Values(own));
        Assert.Equal(Before, File.ReadAllText(shared));
        Assert.Equal([ownFile, "prefs.json"], Directory.GetFiles(DefaultFolder, "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal));

        // Once the build has a file of its own, the shared file is its no more.
        File.WriteAllText(shared, "{\"play\": 1, \"elevator\": 1}");
        (int exitAgain, _, _) = await Process("--scene", again, "--content", content);
        Assert.Equal(0, exitAgain);
        Assert.DoesNotContain("play=", Values(own), StringComparison.Ordinal);
        Assert.DoesNotContain("elevator=", Values(own), StringComparison.Ordinal);
    }

    public static TheoryData<string> Builds() =>
        [.. Directory.EnumerateFiles(Path.Combine(GameContent, "builds"), "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal)];

    [Theory]
    [MemberData(nameof(Builds))]
    public void The_flags_a_build_starts_from_are_those_its_cleaning_scenes_write_when_finished(string build)
    {
        Platform.Content.GameContent content = Platform.Content.GameContent.Load(GameContent, Runner.BehaviourTypes());

        HashSet<string> found = new ContentFacts(content).CompletionKeys(content.Build(build));

        Assert.Equal(Finishes(Fresh(build)).Select(Key).Distinct().Order(StringComparer.Ordinal), found.Order(StringComparer.Ordinal));
    }
    /// <summary>A value the game sets without a save of its own: where it is played, and whether the file can take it.</summary>
    [Theory]
    [InlineData("--scene", "scene4", false)]
    [InlineData("--build", "making-cooking", false)]
    [InlineData("--scene", "scene4", true)]
    public void A_value_set_without_a_save_is_saved_as_the_run_ends_and_named_in_the_summary_when_it_cannot_be(string option, string name, bool readOnly)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        string prefs = Path.Combine(_temp, "p.json");
        if (readOnly)
        {
            File.WriteAllText(prefs, "{}");
            File.SetUnixFileMode(prefs, UnixFileMode.UserRead);
        }

        (int exit, string output, string error) = Run(null, option, name, "--prefs", prefs);

        Assert.Equal(0, exit);
        string told = Assert.Single(Lines(output).Select(Text), l => l.Contains("flag 'rateus'", StringComparison.Ordinal));
        string last = Lines(output)[^1];
        if (readOnly)
        {
            Assert.Single(Lines(error));
            Assert.Equal("flag 'rateus' = 1, not saved: the file is read-only", told);
            Assert.Contains("flags written: rateus = 1 (not saved: rateus), ", last, StringComparison.Ordinal);
            Assert.Equal("{}", File.ReadAllText(prefs));
        }
        else
        {
            Assert.Empty(error);
            Assert.Equal("flag 'rateus' = 1, saved as the run ended", told);
            Assert.Contains("flags written: rateus = 1, ", last, StringComparison.Ordinal);
            Assert.Equal("rateus=1", Values(prefs));
        }
    }

    /// <summary>
    /// Every build, and whether its selection leaves an area without a tick: a run on a file that holds every flag a new
    /// install's play writes plays some area again. A chain has no selection.
    /// </summary>
    public static TheoryData<string, bool> BuildsAndUntickedAreas()
    {
        Platform.Content.GameContent content = Platform.Content.GameContent.Load(GameContent, Runner.BehaviourTypes());
        string folder = Directory.CreateTempSubdirectory("cleanandcook-ticks-").FullName;
        try
        {
            var builds = new TheoryData<string, bool>();
            foreach (Platform.GameBuild build in content.Builds)
            {
                if (build.IsChain)
                {
                    builds.Add(build.Name, false);
                    continue;
                }
                string prefs = Path.Combine(folder, build.Name + ".json");
                File.WriteAllText(prefs, "{" + string.Join(", ", Finishes(Fresh(build.Name)).Select(f => $"\"{Key(f)}\": 1")) + "}");
                builds.Add(build.Name, Visits(Run(null, "--build", build.Name, "--prefs", prefs).Output).Length > 0);
            }
            return builds;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(BuildsAndUntickedAreas))]
    public void A_build_whose_area_selection_shows_no_tick_on_some_of_its_areas_says_so_and_the_others_do_not(string build, bool untickedAreas)
    {
        Platform.Content.GameContent content = Platform.Content.GameContent.Load(GameContent, Runner.BehaviourTypes());

        string? note = PreferenceFiles.NoTicksNote(new ContentFacts(content), content.Build(build));

        Assert.Equal(untickedAreas, note is not null);
        if (note is not null)
        {
            Assert.StartsWith($"progress: build '{build}' keeps its flags, but its area selection shows ", note, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The third line of every run of a build whose selection leaves some areas without a tick says which areas every
    /// run plays again: those that a second run plays, by name where not all of them are.
    /// </summary>
    [Theory]
    [InlineData("school")]
    [InlineData("home")]
    public void A_second_run_of_a_build_whose_selection_shows_no_ticks_on_some_areas_is_told_in_its_first_lines_which_it_plays_again(string build)
    {
        string prefs = Path.Combine(_temp, "p.json");
        Platform.Content.GameContent content = Platform.Content.GameContent.Load(GameContent, Runner.BehaviourTypes());
        string note = PreferenceFiles.NoTicksNote(new ContentFacts(content), content.Build(build))!;

        (int first, string played, _) = Run(null, "--build", build, "--prefs", prefs);
        (int second, string again, _) = Run(null, "--build", build, "--prefs", prefs);
        string fresh = Fresh(build);

        Assert.Equal([0, 0], [first, second]);
        Assert.Equal(note, Lines(played)[2]);
        Assert.Equal(note, Lines(again)[2]);
        Assert.Equal(Visits(fresh), Visits(played));
        string[] playedAgain = Visits(again);
        Assert.NotEmpty(playedAgain);
        if (playedAgain.Length == Visits(fresh).Length)
        {
            Assert.EndsWith($" so every run plays its {playedAgain.Length} areas again.", note, StringComparison.Ordinal);
        }
        else
        {
            string[] named = [.. note[(note.LastIndexOf(": ", StringComparison.Ordinal) + 2)..^1].Replace(" and ", ", ", StringComparison.Ordinal).Split(", ")];
            Assert.Equal([.. playedAgain.Select(v => v[v.IndexOf('\'', StringComparison.Ordinal)..])], named);
            Assert.Contains($" so every run plays its {playedAgain.Length} other areas again: ", note, StringComparison.Ordinal);
        }
        // With nothing kept, a run that plays every area again is no news.
        Assert.DoesNotContain(note, Lines(fresh));
    }

    [Fact]
    public void A_preferences_file_in_a_folder_that_does_not_exist_is_a_usage_error_and_makes_no_folder()
    {
        string missing = Path.Combine(_temp, "nodir");

        (int exit, string output, string error) = Run(null, "--prefs", Path.Combine(missing, "sub", "p.json"));

        Assert.Equal(2, exit);
        Assert.Empty(output);
        Assert.Equal([$"Expected --prefs inside a folder that exists, found no folder '{missing}'.", CommandLine.Usage], Lines(error));
        Assert.False(Path.Exists(missing));
    }

    /// <summary>Runs <paramref name="script"/> in the default folder: a name that is not UTF-8 is made and removed by its bytes.</summary>
    private async Task Bash(string script)
    {
        using Process bash = System.Diagnostics.Process.Start("bash", ["-c", "cd \"$1\" && " + script, "bash", DefaultFolder])!;
        await bash.WaitForExitAsync();
        Assert.Equal(0, bash.ExitCode);
    }

    /// <summary>Where a default run's values come from, and what a named file keeps: each case, told as the runner tells it.</summary>
    public static TheoryData<string> Sources() =>
    [
        "an old shared file that cannot be read",
        "a default file linked to a path that is not UTF-8",
        "a read-only --prefs file",
        "a --prefs file that holds no preferences",
    ];

    /// <summary>The cases whose values tick every area of a build, which the run then finds nothing left of.</summary>
    public static TheoryData<string> SourcesOfEveryTick() => [.. EveryTick];

    private static readonly string[] EveryTick =
    [
        "a data folder with only the old shared file",
        "a run after one under a held lock",
        "a run after one with the runtime's file locking off",
    ];

    [Theory]
    [MemberData(nameof(Sources))]
    [EveryAreaTickedData(nameof(SourcesOfEveryTick))]
    public async Task The_runner_names_where_the_values_came_from_and_says_a_file_keeps_flags_only_where_it_does(string what)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        Directory.CreateDirectory(DefaultFolder);
        // A default run plays the default build; a case whose values tick every area plays a build that ticks them all.
        bool everyTick = EveryTick.Contains(what);
        string build = everyTick ? EveryAreaTicked.Build! : BuildPlan.DefaultBuild;
        string[] play = everyTick ? ["--build", build] : [];
        string own = Path.Combine(DefaultFolder, PreferenceFiles.FileName(build));
        string old = Path.Combine(DefaultFolder, "prefs.json");
        string firstVisit = Visits(Fresh(build))[0];
        string ticked = "{" + string.Join(", ", Finishes(Fresh(build)).Select(f => $"\"{Key(f)}\": 1")) + "}";
        string nothingLeft(string where) => $"nothing left to play: every area of build '{build}' is ticked by the values kept in {where} (--fresh plays as on a new install).";
        string pending() => PrintableText.PathPiece(Assert.Single(Directory.GetFiles(DefaultFolder, PreferenceFiles.FileName(build) + ".*.pending")));
        var off = new Dictionary<string, string> { ["DOTNET_SYSTEM_IO_DISABLEFILELOCKING"] = "1" };
        string prefs = Path.Combine(_temp, "p.json");
        string noFlags = $"progress: build 'school' keeps no flags, as its preferences file is not written, and its area selection shows no ticks, so every run plays its {Visits(Fresh("school")).Length} areas again.";
        (int exit, string output, string error) run;
        string[] errors;
        string line;
        switch (what)
        {
            case "a data folder with only the old shared file":
                File.WriteAllText(old, ticked);
                run = await Process(play);
                (errors, line) = ([], nothingLeft($"the old shared file '{old}'"));
                break;
            case "a run after one under a held lock":
                using (new FileStream(own + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
                {
                    Assert.Equal(0, (await Process(play)).Exit);
                    run = await Process(play);
                }
                Assert.False(File.Exists(own));
                (errors, line) = ([], nothingLeft($"the pending file '{pending()}'"));
                break;
            case "a run after one with the runtime's file locking off":
                (int Exit, string Output, string Error) first = await Process(off, play);
                Assert.Equal(0, first.Exit);
                Assert.DoesNotContain("not saved", first.Output, StringComparison.Ordinal);
                Assert.Equal([$"warning: Preferences file '{own}' is used with the runtime's file locking turned off (DOTNET_SYSTEM_IO_DISABLEFILELOCKING), where a lock holds nothing, so saves cannot merge into it safely: the values are kept beside it in a file of pending values, which every run reads."], Lines(first.Error));
                run = await Process(off, play);
                (errors, line) = ([], nothingLeft($"the pending file '{pending()}'"));
                // A later save gathers what is pending into a file of its own, so that where no lock holds they do not pile up.
                Platform.Content.GameContent content = Platform.Content.GameContent.Load(GameContent, Runner.BehaviourTypes());
                string alone = Visits(Fresh(build)).Select(v => v.Split('\'')[1]).First(scene => PreferenceFiles.BuildOf(content, scene) == build);
                Assert.Equal(0, (await Process(off, "--scene", alone)).Exit);
                _ = pending(); // the one file they were gathered into
                var kept = new Platform.Preferences.FilePreferenceStore(own);
                Assert.All(Finishes(Fresh(build)).Select(Key), key => Assert.Equal(1, kept.GetInt(key)));
                Assert.False(File.Exists(own));
                break;
            case "an old shared file that cannot be read":
                File.WriteAllText(old, "garbage{{");
                run = await Process();
                (errors, line) = ([$"warning: The old shared preferences file '{old}' could not be read (line 1, column 1: it is not valid JSON); it stays as it is, and build '{build}' starts without the flags it may hold."], firstVisit);
                Assert.Equal("garbage{{", File.ReadAllText(old));
                break;
            case "a default file linked to a path that is not UTF-8":
                // The runtime reads the target back as text with U+FFFD for the byte, which names another file.
                await Bash($"printf '%s' '{ticked}' > real$'\\xff'.json && ln -s real$'\\xff'.json {PreferenceFiles.FileName(build)}");
                string[] before = Directory.GetFileSystemEntries(DefaultFolder);
                run = await Process();
                Assert.Equal(before, Directory.GetFileSystemEntries(DefaultFolder));
                await Bash("rm -f real$'\\xff'.json");
                (errors, line) = ([$"warning: Preferences file '{own}' cannot be used (it is a symbolic link to 'real\uFFFD.json', a path that cannot be told as text: '\uFFFD' stands for a byte that is not UTF-8 (or is U+FFFD itself)); the game starts with no stored values and nothing is written over it."], firstVisit);
                break;
            case "a read-only --prefs file":
                File.WriteAllText(prefs, "{}");
                File.SetUnixFileMode(prefs, UnixFileMode.UserRead);
                run = Run(null, "--build", "school", "--prefs", prefs);
                (errors, line) = ([$"warning: Preferences file '{prefs}' is read-only: its values are read, and nothing is written to it while it stays so."], noFlags);
                break;
            default:
                File.WriteAllText(prefs, "buy milk");
                run = Run(null, "--build", "school", "--prefs", prefs);
                (errors, line) = ([$"warning: Preferences file '{prefs}' could not be read (line 1, column 1: it is not valid JSON); it is left as it is, the game starts with no stored values and nothing is written to it."], noFlags);
                break;
        }

        Assert.Equal(0, run.exit);
        Assert.Equal(errors, Lines(run.error).Where(l => l.Length > 0));
        Assert.Contains(Lines(run.output), l => l.StartsWith(line, StringComparison.Ordinal));
    }
}
