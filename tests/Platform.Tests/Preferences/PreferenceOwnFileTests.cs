/*
 * Runs FilePreferenceStore against real files in a fresh temporary folder: a test lays out files,
 * links, pipes or sockets beside prefs.json, opens a store, sets values and saves, then compares
 * warnings, stored values and folder contents with exact expectations. Data holds the store's
 * files and Outside stands for everything beyond them, so several tests take OutsideNow before and
 * after the store runs. Three tests set static hooks, StoreFile.BeforeMoveAside or
 * PreferenceDraft.BeforeRename, to act as another process at an exact moment; they clear the hook
 * in a finally block because it would outlive the test. Tests that need Linux tools, file modes or
 * name limits return early elsewhere.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using CleanAndCook.Platform.Preferences;

namespace CleanAndCook.Platform.Tests.Preferences;

/// <summary>
/// What stands at the names of the store's own files beside its file (the lock, a file of pending values, a temporary
/// file, the name a corrupt file is moved to): only a regular file with no other name is the store's; anything else is
/// told once and left, and nothing outside the store's folder is read, made or changed through it.
/// </summary>
public sealed class PreferenceOwnFileTests : IDisposable
{
    /// <summary>
    /// Has the shape of the identifier in the store's own names, 32 lowercase hex digits, as the
    /// pattern for a temporary file's name further down expects; names built with it are therefore
    /// taken for the store's.
    /// </summary>
    private const string Id = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder and no case
    /// sees files left by another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("prefs-own-").FullName;

    /// <summary>
    /// The value "outside" in notes.json is bait: a store that read the file through a link would
    /// return 1 for it, where an unknown name gives 0.
    /// </summary>
    public PreferenceOwnFileTests()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Outside);
        File.WriteAllText(Path.Combine(Outside, "notes.json"), "{\"outside\": 1}");
    }

    /// <summary>
    /// A recursive delete removes symbolic links themselves and does not enter their targets, so
    /// the link to /etc/passwd goes and the file it names stays.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Data => Path.Combine(_folder, "data");

    private string Outside => Path.Combine(_folder, "outside");

    private string PrefsPath => Path.Combine(Data, "prefs.json");

    /// <summary>Every file outside the store's folder with what it holds, to show that nothing there changed.</summary>
    private string[] OutsideNow() =>
        [.. Directory.GetFileSystemEntries(Outside).Order(StringComparer.Ordinal).Select(p => $"{Path.GetFileName(p)}: {File.ReadAllText(p)}")];

    /// <summary>
    /// The reasons are compared word for word inside whole warnings, so a change to the store's
    /// wording has to be made here too.
    /// </summary>
    private const string NotFollowed = "it is a symbolic link, which the store does not follow";
    /// <summary>
    /// The count is 2 because Put gives notes.json one more name beside its own.
    /// </summary>
    private const string HardLink = "it is a file with 2 names (hard links), not one of the store's own";

    /// <summary>
    /// Each case: the store's name ("lock", "pending", "temporary"), what is put there, and why the store leaves it
    /// (null for a file of its own that cannot be parsed, which is moved aside).
    /// </summary>
    public static TheoryData<string, string, string?> AtOwnNames => new()
    {
        { "lock", "a dangling link out", NotFollowed },
        { "lock", "a link out", NotFollowed },
        { "lock", "a hard link out", HardLink },
        { "lock", "a named pipe", "it is a named pipe, not a file" },
        { "pending", "a link out", NotFollowed },
        { "pending", "a link to /etc/passwd", NotFollowed },
        { "pending", "a hard link out", HardLink },
        { "pending", "a folder", "it is a folder" },
        { "pending", "a named pipe", "it is a named pipe, not a file" },
        { "pending", "a socket", "it is a socket, not a file" },
        { "pending", "garbage", null },
        { "pending", "an empty file", null },
        { "pending", "a value that is not a whole number", null },
        { "pending", "100 MB", null },
        { "temporary", "a link out", NotFollowed },
        { "temporary", "a hard link out", HardLink },
        { "temporary", "a named pipe", "it is a named pipe, not a file" },
    };

    /// <summary>
    /// Opens a store and saves twice with one odd thing in place. The warning must come once over
    /// the opening and both saves, and the three values must survive in every case, also when the
    /// lock cannot be used and they are kept in pending files.
    /// </summary>
    [Theory]
    [MemberData(nameof(AtOwnNames))]
    public async Task Whatever_stands_at_the_stores_own_names_is_told_once_and_nothing_outside_is_read_made_or_changed(string name, string what, string? why)
    {
        // The cases need ln, mkfifo and /etc/passwd; on another system the test returns and counts
        // as passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        File.WriteAllText(PrefsPath, "{\"bedroom\": 1}");
        // The lock has one fixed name, while pending and temporary files carry a number and an
        // identifier. The number stands where a process id does, and 99999998 is above the largest
        // id Linux gives out, so it cannot belong to a running process.
        string at = name switch
        {
            "lock" => PrefsPath + ".lock",
            "pending" => $"{PrefsPath}.99999998.{Id}.pending",
            _ => $"{PrefsPath}.99999998.{Id}.tmp",
        };
        using Socket? socket = Put(what, at);
        // Taken after Put, so that any difference found later was made by the store and not by the
        // arrangement.
        string[] outside = OutsideNow();
        var warnings = new List<string>();

        // Opening a named pipe can block until something opens its other end, so the store runs on
        // another thread where a hang can be noticed.
        Task<FilePreferenceStore> run = Task.Run(() =>
        {
            var opened = new FilePreferenceStore(PrefsPath, warnings.Add);
            opened.SetInt("lobby", 1);
            opened.Save();
            opened.SetInt("pool", 1);
            opened.Save();
            return opened;
        });
        // If the delay finishes first, WhenAny returns a different task and the test fails after
        // 30 seconds instead of hanging. Awaiting the run afterwards rethrows whatever exception
        // it ended with.
        Assert.Same(run, await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30))));
        FilePreferenceStore store = await run;

        // Three outcomes: an unusable lock sends values to pending files, a file that cannot be
        // parsed is moved aside, and anything else is left where it is.
        string told = name == "lock"
            ? $"Preferences file '{PrefsPath}' has a lock file '{at}' that the store will not use ({why}); until it is removed the values are kept beside the file in files of pending values, which every run reads: remove '{at}' and the next save merges them."
            : why is null
            ? $"File of pending preferences '{at}' could not be read ({Unparsed(what)}); it was moved to '{at}.corrupt' and its values are not merged."
            : $"Preferences file '{PrefsPath}' has '{at}' beside it, which is not a file of the store's own ({why}); it is left as it is and never read or written.";
        Assert.Equal([told], warnings);
        Assert.Equal(outside, OutsideNow());
        // This is the target of the dangling link; opening the lock through that link in a mode
        // that creates files would have made it.
        Assert.False(File.Exists(Path.Combine(Outside, "created-by-run")));
        Assert.Equal(0, store.GetInt("outside"));
        Assert.Equal([1, 1, 1], [store.GetInt("bedroom"), store.GetInt("lobby"), store.GetInt("pool")]);
        // What is not the store's must still be there, and a file that cannot be parsed must be
        // gone from its name. LinkTarget looks at the link itself, so a link counts as present
        // whatever its target is.
        Assert.Equal(why is not null, Path.Exists(at) || new FileInfo(at).LinkTarget is not null);
        if (why is null)
        {
            Assert.True(File.Exists(at + ".corrupt"));
        }
        // A second store has nothing in memory from the first, so finding "lobby" shows that the
        // value reached the disk.
        var again = new FilePreferenceStore(PrefsPath);
        Assert.Equal(1, again.GetInt("lobby"));
        Assert.Equal(0, again.GetInt("outside"));
    }

    /// <summary>
    /// Gives the reason the store prints in brackets for each unreadable content. The last arm
    /// serves the 100 MB file, so that case holds only while MaxFileBytes is below 104857600.
    /// </summary>
    private static string Unparsed(string what) => what switch
    {
        "garbage" => "line 1, column 1: it is not valid JSON",
        "an empty file" => "it is empty",
        "a value that is not a whole number" => "line 1: expected a whole number from -2147483648 to 2147483647 as the value of 'lobby', found '1.5'",
        _ => $"it is larger than {FilePreferenceStore.MaxFileBytes} bytes",
    };

    /// <summary>Puts <paramref name="what"/> at <paramref name="at"/>; a socket is returned to be closed after the test.</summary>
    private Socket? Put(string what, string at)
    {
        string notes = Path.Combine(Outside, "notes.json");
        switch (what)
        {
            case "a dangling link out":
                File.CreateSymbolicLink(at, Path.Combine(Outside, "created-by-run"));
                break;
            case "a link out":
                File.CreateSymbolicLink(at, notes);
                break;
            case "a link to /etc/passwd":
                File.CreateSymbolicLink(at, "/etc/passwd");
                break;
            case "a hard link out":
                // Without -s, ln makes a second name for the same file, so writing at either name
                // would change what Outside holds.
                Tool("ln", notes, at);
                break;
            case "a folder":
                Directory.CreateDirectory(at);
                break;
            case "a named pipe":
                Tool("mkfifo", at);
                break;
            case "a socket":
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                // Bind creates the entry in the folder. A Unix socket path is limited to about 108
                // bytes on Linux; under /tmp this one takes 87 (21 for the temporary folder, 16
                // for /data/prefs.json, 50 for the number, identifier and ending), so a much
                // longer temporary path or file name would make Bind throw.
                socket.Bind(new UnixDomainSocketEndPoint(at));
                return socket;
            case "garbage":
                File.WriteAllText(at, "garbage{{");
                break;
            case "an empty file":
                File.WriteAllText(at, "");
                break;
            case "a value that is not a whole number":
                // Valid JSON with a valid number, so it gets past the syntax and fails on the
                // value's type.
                File.WriteAllText(at, "{\"lobby\": 1.5}");
                break;
            default:
                using (var big = new FileStream(at, FileMode.CreateNew))
                {
                    // Sets the length without writing the content, which is enough for a check on
                    // size and keeps the case quick.
                    big.SetLength(100L * 1024 * 1024);
                }
                break;
        }
        return null;
    }

    /// <summary>
    /// The first name for a corrupt file is taken by a link whose target does not exist. A move
    /// that judged the name free by its target, or wrote through it, would show up in Outside; the
    /// store must go on to the next name, .corrupt1.
    /// </summary>
    [Fact]
    public void A_name_to_move_a_corrupt_file_to_that_is_a_link_out_is_passed_over_and_nothing_is_made_outside()
    {
        File.WriteAllText(PrefsPath, "{ not json");
        File.CreateSymbolicLink(PrefsPath + ".corrupt", Path.Combine(Outside, "created-by-run"));
        string[] outside = OutsideNow();

        _ = new FilePreferenceStore(PrefsPath);

        Assert.Equal("{ not json", File.ReadAllText(PrefsPath + ".corrupt1"));
        Assert.Equal(outside, OutsideNow());
        Assert.Equal(Path.Combine(Outside, "created-by-run"), new FileInfo(PrefsPath + ".corrupt").LinkTarget);
    }

    /// <summary>
    /// Lays out 151 pending files, 150 of them garbage, and follows the work across two steps:
    /// opening clears 100, and the save clears the other 50 and merges the good one.
    /// </summary>
    [Fact]
    public void Reading_files_of_pending_values_is_bounded_each_read_and_those_that_cannot_be_read_are_moved_aside_the_first_few_by_name()
    {
        File.WriteAllText(PrefsPath, "{\"bedroom\": 1}");
        // File i is stamped i seconds after a time one hour ago, so the order by age is 0, 1, 2
        // and so on, and even the last, at 149 seconds, is older than the good file written now.
        DateTime written = DateTime.UtcNow.AddHours(-1);
        for (int i = 0; i < 150; i++)
        {
            string garbage = $"{PrefsPath}.{i}.{Id}.pending";
            File.WriteAllText(garbage, "garbage{{");
            File.SetLastWriteTimeUtc(garbage, written.AddSeconds(i));
        }
        // The newest, so read only once the garbage before it is out of the way.
        File.WriteAllText($"{PrefsPath}.99999996.{Id}.pending", "{\"lobby\": 1}");
        var warnings = new List<string>();

        var store = new FilePreferenceStore(PrefsPath, warnings.Add);

        // Three warnings that name a file and one that speaks for the rest.
        Assert.Equal(4, warnings.Count);
        Assert.Equal($"File of pending preferences '{PrefsPath}.0.{Id}.pending' could not be read (line 1, column 1: it is not valid JSON); it was moved to '{PrefsPath}.0.{Id}.pending.corrupt' and its values are not merged.", warnings[0]);
        Assert.Equal($"More files of pending preferences beside '{PrefsPath}' could not be read; they are moved aside the same way as they are found, without a warning each.", warnings[3]);
        // 151 files less the 100 moved aside on opening. The pattern must match the whole name, so
        // those now ending in .pending.corrupt are not counted.
        Assert.Equal(51, Directory.GetFiles(Data, "prefs.json.*.pending").Length);

        store.SetInt("pool", 1);
        store.Save();

        // The save moves 50 more files aside, yet the closing warning was already given and
        // nothing is added.
        Assert.Equal(4, warnings.Count);
        // Checked before the values, because ReadValues also counts values still in pending files;
        // an empty list shows that "lobby" was really merged into the file.
        Assert.Empty(Directory.GetFiles(Data, "prefs.json.*.pending"));
        Assert.Equal(150, Directory.GetFiles(Data, "prefs.json.*.pending.corrupt").Length);
        Assert.Equal(new Dictionary<string, int> { ["bedroom"] = 1, ["lobby"] = 1, ["pool"] = 1 }, FilePreferenceStore.ReadValues(PrefsPath));
    }

    /// <summary>
    /// Differs from garbage in that links and pipes cannot be moved out of the way: they stay for
    /// every later save, so they must neither bring new warnings nor keep the one real pending file
    /// from being read.
    /// </summary>
    [Fact]
    public void Many_things_at_the_stores_own_names_are_told_in_four_warnings_a_store_and_passed_over_without_a_look_again()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        File.WriteAllText(PrefsPath, "{\"bedroom\": 1}");
        for (int i = 0; i < 150; i++)
        {
            File.CreateSymbolicLink($"{PrefsPath}.{i}.{Id}.pending", Path.Combine(Outside, "created-by-run"));
        }
        // Puts something at a temporary file's name as well, so the limit on warnings is tested
        // across both kinds of name.
        Tool("mkfifo", $"{PrefsPath}.7.{Id}.tmp");
        File.WriteAllText($"{PrefsPath}.99999996.{Id}.pending", "{\"lobby\": 1}");
        string[] outside = OutsideNow();
        var warnings = new List<string>();

        var store = new FilePreferenceStore(PrefsPath, warnings.Add);
        store.SetInt("pool", 1);
        store.Save();
        store.SetInt("spa", 1);
        store.Save();

        Assert.Equal(4, warnings.Count);
        Assert.Equal($"Preferences file '{PrefsPath}' has '{PrefsPath}.0.{Id}.pending' beside it, which is not a file of the store's own ({NotFollowed}); it is left as it is and never read or written.", warnings[0]);
        Assert.Equal($"Preferences file '{PrefsPath}' has more things beside it at the names of the store's own files that are not files of its own; they are left as they are and never read or written, without a warning each.", warnings[3]);
        Assert.Equal(new Dictionary<string, int> { ["bedroom"] = 1, ["lobby"] = 1, ["pool"] = 1, ["spa"] = 1 }, FilePreferenceStore.ReadValues(PrefsPath));
        // 151 names were laid out and the real file was merged and removed; the 150 links remain.
        Assert.Equal(150, Directory.GetFiles(Data, "prefs.json.*.pending").Length);
        Assert.True(File.Exists($"{PrefsPath}.7.{Id}.tmp"));
        Assert.Equal(outside, OutsideNow());
    }

    /// <summary>
    /// Two runs find the same unreadable file and the other one moves it first. The store then has
    /// nothing left to move, which must count neither as a problem to report nor as a sign that the
    /// folder is unwritable.
    /// </summary>
    [Theory]
    [InlineData("the file")]
    [InlineData("a file of pending values")]
    public void A_file_that_cannot_be_parsed_and_another_run_moves_aside_first_is_no_warning(string which)
    {
        File.WriteAllText(PrefsPath, which == "the file" ? "garbage{{" : "{\"bedroom\": 1}");
        string garbage = which == "the file" ? PrefsPath : $"{PrefsPath}.99999998.{Id}.pending";
        File.WriteAllText(garbage, "garbage{{");
        var warnings = new List<string>();
        // Does what the other run would do, after the store has judged the file and just before
        // its own move.
        StoreFile.BeforeMoveAside = path => File.Move(path, path + ".corrupt");
        FilePreferenceStore store;
        try
        {
            store = new FilePreferenceStore(PrefsPath, warnings.Add);
            store.SetInt("lobby", 1);
            store.Save();
        }
        finally
        {
            StoreFile.BeforeMoveAside = null;
        }

        Assert.Empty(warnings);
        Assert.False(store.KnownUnwritable);
        Assert.Equal("garbage{{", File.ReadAllText(garbage + ".corrupt"));
        // A second copy would mean that the store had also moved something aside.
        Assert.False(File.Exists(garbage + ".corrupt1"));
        Assert.Equal(1, FilePreferenceStore.ReadValues(PrefsPath)!["lobby"]);
    }

    /// <summary>
    /// What is put at the new file's name, when (before the save's look at it, or between the look and the rename,
    /// where the rename puts it in the file's place) and how often: once, or at every rename the save tries.
    /// </summary>
    public static TheoryData<string, bool, bool> Swaps => new()
    {
        { "a link out", false, false },
        { "a link out", true, false },
        { "a file", true, false },
        { "a link out", true, true },
    };

    /// <summary>
    /// Acts as another process that replaces the freshly written file at its temporary name. Before
    /// the look the store notices and the save fails; after the look the rename carries the swapped
    /// thing into place, and the store has to notice that afterwards and repair it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Swaps))]
    public void Something_put_at_the_new_files_name_before_its_rename_changes_nothing_outside_and_loses_no_value(string what, bool afterTheLook, bool everyTime)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        File.WriteAllText(PrefsPath, "{\"bedroom\": 1}");
        // Owner-only access, so that a file written again with default rights would be caught
        // below.
        File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        string secret = Path.Combine(Outside, "secret");
        File.WriteAllText(secret, "mine");
        // The secret gets the same rights, which shows that no change of mode went through the
        // link.
        File.SetUnixFileMode(secret, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        string[] outside = OutsideNow();
        var warnings = new List<string>();
        var store = new FilePreferenceStore(PrefsPath, warnings.Add);
        int swapped = 0;
        PreferenceDraft.BeforeRename = (path, looked) =>
        {
            // The hook runs before and after the look, with looked telling which. In the last case
            // it swaps at the first rename and again at the repeated one, so swapped ends at 2; in
            // the others the count stops it at 1.
            if (looked == afterTheLook && (everyTime || swapped == 0))
            {
                swapped++;
                File.Delete(path);
                if (what == "a file")
                {
                    File.WriteAllText(path, "{\"bedroom\": 2}");
                }
                else
                {
                    File.CreateSymbolicLink(path, secret);
                }
            }
        };
        try
        {
            store.SetInt("class", 1);
            store.Save();
        }
        finally
        {
            PreferenceDraft.BeforeRename = null;
        }

        // One taken by the rename is written again at once, with the values the file held; a second such swap fails the save.
        bool writtenAgain = afterTheLook && !everyTime;
        Assert.Equal(everyTime ? 2 : 1, swapped);
        Assert.Equal(!writtenAgain, store.LastSaveFailed);
        string warning = Assert.Single(warnings);
        if (writtenAgain)
        {
            // The temporary name holds a number and an identifier chosen at run time, so the
            // warning is matched by pattern, with the path escaped because its dots would match
            // any character.
            Assert.Matches($"^Preferences file '{Regex.Escape(PrefsPath)}' was replaced by something put at the new file's name '{Regex.Escape(PrefsPath)}\\.[0-9]+\\.[0-9a-f]{{32}}\\.tmp' just before it was renamed; the values the file held were written again\\.$", warning);
            // "bedroom" must be 1: the planted file says 2, so this tells the values held before
            // from those put there by the swap.
            Assert.Equal(new Dictionary<string, int> { ["bedroom"] = 1, ["class"] = 1 }, FilePreferenceStore.ReadValues(PrefsPath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PrefsPath));
        }
        else
        {
            Assert.StartsWith($"Could not save preferences to '{PrefsPath}' (the new file could not be put in its place: something else was put at the new file's name '{PrefsPath}.", warning, StringComparison.Ordinal);
        }
        Assert.Equal(outside, OutsideNow());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(secret));
        // Nothing the next save would follow out of the folder; a link left at the new file's name is never followed.
        Assert.Null(new FileInfo(PrefsPath).LinkTarget);
        // A failed save must not drop the values from memory, or the save that follows would have
        // nothing to write.
        Assert.Equal([1, 1], [store.GetInt("bedroom"), store.GetInt("class")]);

        // The hook is cleared by now, so this save must succeed and put "class" on disk even where
        // the first one failed.
        store.Save();

        Assert.False(store.LastSaveFailed, store.LastSaveProblem);
        Assert.Equal(new Dictionary<string, int> { ["bedroom"] = 1, ["class"] = 1 }, FilePreferenceStore.ReadValues(PrefsPath));
        // What the store wrote is renamed or removed; only a link put at its name before the look is left there.
        Assert.All(Directory.GetFiles(Data, "*.tmp"), path => Assert.NotNull(new FileInfo(path).LinkTarget));
        Assert.Equal(outside, OutsideNow());
    }

    /// <summary>
    /// The store judges one file unreadable, but another stands at the name by the time it moves
    /// it. Moving by name alone would put a good file aside and lose "kitchen".
    /// </summary>
    [Theory]
    [InlineData("on opening")]
    [InlineData("in a save")]
    public void A_file_that_cannot_be_parsed_is_moved_aside_only_when_it_is_still_the_one_read(string when)
    {
        bool opening = when == "on opening";
        File.WriteAllText(PrefsPath, opening ? "garbage{{" : "{\"bedroom\": 1}");
        var warnings = new List<string>();
        // For the save case the store opens while the file is still good, so that it meets the
        // garbage for the first time in Save.
        var store = opening ? null : new FilePreferenceStore(PrefsPath, warnings.Add);
        if (!opening)
        {
            File.WriteAllText(PrefsPath, "garbage{{");
        }
        // A run that stalled after its read: meanwhile another run's save put a good file in its place.
        StoreFile.BeforeMoveAside = path =>
        {
            File.WriteAllText(path + ".new", "{\"kitchen\": 1}");
            // Renaming over the path puts a different file at the same name, as a save by another
            // run would, instead of changing the content of the one already read.
            File.Move(path + ".new", path, overwrite: true);
        };
        try
        {
            // Opens the store here in the opening case, once the hook is in place; in the other
            // case it keeps the one made above.
            store ??= new FilePreferenceStore(PrefsPath, warnings.Add);
            store.SetInt("lobby", 1);
            store.Save();
        }
        finally
        {
            StoreFile.BeforeMoveAside = null;
        }

        Assert.Empty(warnings);
        Assert.False(File.Exists(PrefsPath + ".corrupt"));
        // "bedroom" is missing although the store read it in the save case: a save puts the values
        // set in this run onto what the file holds now, and does not bring back what it held
        // earlier.
        Assert.Equal(new Dictionary<string, int> { ["kitchen"] = 1, ["lobby"] = 1 }, FilePreferenceStore.ReadValues(PrefsPath));
    }

    /// <summary>
    /// Without the lock the store may not move the file, so opening only reports it and the later
    /// save does the move. Both warnings are expected because they tell of different outcomes.
    /// </summary>
    [Fact]
    public void A_file_that_cannot_be_parsed_on_opening_while_another_run_holds_the_lock_is_moved_aside_by_the_save_that_takes_it()
    {
        string garbage = "garbage{{";
        File.WriteAllText(PrefsPath, garbage);
        var warnings = new List<string>();
        FilePreferenceStore store;
        // FileShare.None makes the store's own attempt to open the lock fail, even within one
        // process, until the using block ends.
        using (new FileStream(PrefsPath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            store = new FilePreferenceStore(PrefsPath, warnings.Add);

            Assert.Equal(garbage, File.ReadAllText(PrefsPath));
        }
        store.SetInt("lobby", 1);
        store.Save();

        Assert.Equal(
            [
                $"Preferences file '{PrefsPath}' could not be read (line 1, column 1: it is not valid JSON); it is left as it is until a save that takes its lock moves it aside, and the game starts with no stored values.",
                $"Preferences file '{PrefsPath}' could not be read (line 1, column 1: it is not valid JSON); it was moved to '{PrefsPath}.corrupt' and the save goes on without its values.",
            ], warnings);
        Assert.Equal(garbage, File.ReadAllText(PrefsPath + ".corrupt"));
        Assert.Equal(1, FilePreferenceStore.ReadValues(PrefsPath)!["lobby"]);
    }

    /// <summary>Names of the longest a folder holds, 255 bytes: of one-byte characters, and of two-byte ones that a cut must not split.</summary>
    public static TheoryData<string> LongestNames => new()
    {
        new string('a', 250) + ".json",
        string.Concat(Enumerable.Repeat("é", 124)) + "xx.json",
    };

    /// <summary>
    /// The name already fills the limit, so adding .lock, .pending, .tmp or .corrupt to it whole
    /// would be refused by the file system. The store's own names must be shortened, which is why
    /// the test finds them by their endings instead of building them from the path.
    /// </summary>
    [Theory]
    [MemberData(nameof(LongestNames))]
    public void A_file_with_the_longest_name_is_saved_kept_pending_moved_aside_and_cleared_of_leftovers(string name)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // 250 + 5 bytes for the first name; 124 × 2 + 2 + 5 for the second.
        Assert.Equal(255, System.Text.Encoding.UTF8.GetByteCount(name));
        string path = Path.Combine(Data, name);
        var warnings = new List<string>();
        var store = new FilePreferenceStore(path, warnings.Add);

        store.SetInt("lobby", 1);
        store.Save();

        Assert.False(store.LastSaveFailed, store.LastSaveProblem);
        Assert.Equal(1, new FilePreferenceStore(path).GetInt("lobby"));

        // A backup's hard link makes the lock one the store will not use: the next value is kept pending.
        string lockFile = Assert.Single(Directory.GetFiles(Data, "*.lock"));
        Tool("ln", lockFile, Path.Combine(Outside, "backup.lock"));
        store.SetInt("pool", 1);
        store.Save();
        // Takes the lock back to one name, so that the last save can use it and merge what is
        // pending.
        File.Delete(Path.Combine(Outside, "backup.lock"));

        // Keeping a value in a pending file counts as a successful save.
        Assert.False(store.LastSaveFailed, store.LastSaveProblem);
        Assert.Single(Directory.GetFiles(Data, "*.pending"));
        // "pool" is still in the pending file here, so ReadValues takes in pending files as well
        // as the main one.
        Assert.Equal(new Dictionary<string, int> { ["lobby"] = 1, ["pool"] = 1 }, FilePreferenceStore.ReadValues(path));

        // Destroys the main file while "pool" is pending: "lobby" is lost with it, and "pool" must
        // come through.
        File.WriteAllText(path, "garbage{{");
        // Makes a valid temporary name and swaps this process's id for one that Linux does not
        // give out, so the file looks left behind by a run that has ended.
        string left = OwnNames.New(path, ".tmp").Replace($".{Environment.ProcessId}.", ".99999999.", StringComparison.Ordinal);
        File.WriteAllText(left, "{");
        var again = new FilePreferenceStore(path, warnings.Add);

        string aside = Assert.Single(Directory.GetFiles(Data, "*.corrupt"));
        // The last warning is taken because the list already holds what was told about the lock.
        Assert.Equal($"Preferences file '{path}' could not be read (line 1, column 1: it is not valid JSON); it was moved to '{aside}' and the game starts with no stored values.", warnings[^1]);
        Assert.Equal(1, again.GetInt("pool"));

        again.SetInt("spa", 1);
        again.Save();

        Assert.False(again.LastSaveFailed, again.LastSaveProblem);
        Assert.Empty(Directory.GetFiles(Data, "*.pending"));
        Assert.False(File.Exists(left));
        Assert.Equal(new Dictionary<string, int> { ["pool"] = 1, ["spa"] = 1 }, FilePreferenceStore.ReadValues(path));
    }

    /// <summary>
    /// Runs a command for what .NET has no call for here, hard links and named pipes. The arguments
    /// go as a list without a shell, so paths need no quoting, and a non-zero exit fails the test
    /// at once instead of letting it go on with a missing arrangement.
    /// </summary>
    private static void Tool(string name, params string[] args)
    {
        using Process tool = Process.Start(name, args);
        tool.WaitForExit();
        Assert.Equal(0, tool.ExitCode);
    }
}
