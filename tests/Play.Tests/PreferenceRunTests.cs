using System.Diagnostics;
using CleanAndCook.Play.Commands;
using CleanAndCook.Play.Runs;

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

    private async Task<(int Exit, string Output, string Error)> Process(params string[] args)
    {
        var start = new ProcessStartInfo(Dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in (string[])[Program, .. args])
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_temp, "data");
        start.Environment["HOME"] = Path.Combine(_temp, "home");
        using Process process = System.Diagnostics.Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await process.WaitForExitAsync(limit.Token);
        return (process.ExitCode, await output, await error);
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
        string defaultFile = Path.Combine(DefaultFolder, "prefs.json");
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
        var read = new Platform.Preferences.FilePreferenceStore(prefs);
        Assert.Equal([1, 1], [read.GetInt("bedroom"), read.GetInt("lobby")]);

        held.Dispose();
        (exit, _, error) = Run(null, "--scene", "hotellobby", "--prefs", prefs);

        Assert.Equal(0, exit);
        Assert.Empty(error);
        Assert.Empty(Directory.GetFiles(_temp, "prefs.json.*.pending"));
        Assert.Equal(new Dictionary<string, int> { ["bedroom"] = 1, ["lobby"] = 1 }, Platform.Preferences.FilePreferenceStore.ReadValues(prefs));
    }

    [Fact]
    public void A_read_only_file_tells_each_flag_once_warns_once_and_the_summary_names_what_was_not_stored()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        string prefs = Path.Combine(_temp, "prefs.json");
        File.WriteAllText(prefs, "{\"rateus\": 1}");
        File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        (int exit, string output, string error) = Run(null, "--build", "school", "--prefs", prefs);

        Assert.Equal(0, exit);
        Assert.Equal([$"warning: Preferences file '{prefs}' is read-only: its values are read, and nothing is written to it while it stays so."], Lines(error));
        Assert.Equal(
            [.. ((string[])["classroom class", "staffroom staff", "cafeteria cafe", "playground play", "parkinglot parking"]).Select(s => s.Split(' '))
                .Select(s => $"scene '{s[0]}' finished: flag '{s[1]}' = 1, not saved: the file is read-only")],
            Lines(output).Select(Text).Where(l => l.Contains(" flag '", StringComparison.Ordinal)));
        Assert.Contains("flags written: class = 1, staff = 1, cafe = 1, play = 1, parking = 1 (not saved: class, staff, cafe, play, parking), ", Lines(output)[^1], StringComparison.Ordinal);
        Assert.Equal("{\"rateus\": 1}", File.ReadAllText(prefs));
    }

    [Fact]
    public async Task Each_build_keeps_its_progress_in_a_file_of_its_own_and_one_played_before_leaves_another_untouched()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        foreach (string build in (string[])["hospital", "home"])
        {
            (int exit, _, string error) = await Process("--build", build);
            Assert.Equal(0, exit);
            Assert.Empty(error);
        }
        (int hotelExit, string hotel, string hotelError) = await Process("--build", "hotel");

        Assert.Equal(0, hotelExit);
        Assert.Empty(hotelError);
        Assert.Contains($"preferences: {Path.Combine(DefaultFolder, "prefs.json")}", Lines(hotel));
        string[] areas = ["hotelbedroom", "hotelelevator", "hotellobby", "hotelswimming", "hotelrecption"];
        Assert.All(areas, area => Assert.Contains(Lines(hotel), l => l.StartsWith("  scene ", StringComparison.Ordinal) && l.Contains($" '{area}': ", StringComparison.Ordinal)));
        Assert.Equal(["prefs-home.json", "prefs-hospital.json", "prefs.json"],
            Directory.GetFiles(DefaultFolder, "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Contains("\"reception\": 1", File.ReadAllText(Path.Combine(DefaultFolder, "prefs-hospital.json")), StringComparison.Ordinal);
        Assert.Contains("\"bedroom\": 1", File.ReadAllText(Path.Combine(DefaultFolder, "prefs-home.json")), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_build_whose_own_file_does_not_exist_yet_starts_from_the_flags_of_its_own_scenes_in_the_shared_file()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        Directory.CreateDirectory(DefaultFolder);
        string shared = Path.Combine(DefaultFolder, "prefs.json");
        const string Before = "{\"class\": 1, \"lobby\": 1, \"staff\": 2}";
        File.WriteAllText(shared, Before);

        (int exit, string output, string error) = await Process("--scene", "cafeteria");

        Assert.Equal(0, exit);
        Assert.Empty(error);
        string own = Path.Combine(DefaultFolder, "prefs-school.json");
        Assert.Contains($"preferences: {own}", Lines(output));
        Assert.Equal(string.Join(Environment.NewLine, "{", "  \"cafe\": 1,", "  \"class\": 1,", "  \"staff\": 2", "}"), File.ReadAllText(own));
        Assert.Equal(Before, File.ReadAllText(shared));

        // Once the build has a file of its own, the shared file is its no more.
        File.WriteAllText(shared, "{\"play\": 1}");
        (int again, _, _) = await Process("--scene", "staffroom");
        Assert.Equal(0, again);
        Assert.DoesNotContain("\"play\"", File.ReadAllText(own), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("hotel", "bedroom elevator lobby swimming reception")]
    [InlineData("home", "garden door fruit drroom bathroom bedroom kitchen")]
    [InlineData("school", "class staff cafe play parking")]
    [InlineData("hospital", "pharmacy reception toilet market cash boutique")]
    [InlineData("making-cooking", "")]
    public void The_flags_a_build_starts_from_are_those_its_cleaning_scenes_write_when_finished(string build, string keys)
    {
        Platform.Content.GameContent content = Platform.Content.GameContent.Load(GameContent, Runner.BehaviourTypes());

        HashSet<string> found = PreferenceFiles.CompletionKeys(content, content.Build(build));

        Assert.Equal(keys.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal), found.Order(StringComparer.Ordinal));
    }
}
