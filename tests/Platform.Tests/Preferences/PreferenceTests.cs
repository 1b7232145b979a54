/*
 * Checks what a FilePreferenceStore keeps in memory, what it writes and what it warns of, mostly
 * through a file in a folder that does not exist at first. Most tests follow one path: plant a
 * file or none, open a store with a list collecting its warnings, set and save, then open a second
 * store to see what really reached the disk. Warnings are often compared word for word, so a
 * change of wording in the store shows up here. SetReadOnly is also used by PreferencePathTests.
 * Some tests need Linux or root and return early without them.
 */
using CleanAndCook.Platform.Preferences;

namespace CleanAndCook.Platform.Tests.Preferences;

public sealed class PreferenceTests : IDisposable
{
    /// <summary>
    /// Each test runs on a new instance and so in a new folder; nothing carries over from one test
    /// to another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("prefs-").FullName;

    /// <summary>
    /// The player folder is not made here: the store has to create it on saving, and a test that
    /// plants a file creates it first. Files put directly in _folder therefore lie outside the
    /// store's folder.
    /// </summary>
    private string PrefsPath => Path.Combine(_folder, "player", "prefs.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_missing_key_reads_0_and_saved_values_come_back_in_a_new_store()
    {
        var store = new FilePreferenceStore(PrefsPath);
        Assert.Equal(0, store.GetInt("lobby"));

        store.SetInt("lobby", 1);
        store.Save();

        // The value can only come from the file, since the new store shares no memory with the
        // first.
        Assert.Equal(1, new FilePreferenceStore(PrefsPath).GetInt("lobby"));
        // No temporary file is left behind; the lock file stays for the next save.
        Assert.Equal([PrefsPath, PrefsPath + ".lock"], Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Values_not_saved_are_not_written()
    {
        var store = new FilePreferenceStore(PrefsPath);
        store.SetInt("lobby", 1);

        // SetInt changes memory alone; without Save not even an empty file may appear.
        Assert.False(File.Exists(PrefsPath));
    }

    /// <summary>
    /// One sample for each way to be wrong: broken JSON, an array at the top, a text as a value,
    /// and a number that is not whole.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"lobby\": \"yes\"}")]
    [InlineData("{\"lobby\": 1.5}")]
    public void A_corrupt_file_is_moved_aside_with_a_warning_and_later_flags_are_saved(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, content);
        var warnings = new List<string>();

        var store = new FilePreferenceStore(PrefsPath, warnings.Add);
        store.SetInt("lobby", 1);
        store.Save();

        // Exactly one warning, given on opening. Once the bad file is out of the way the save
        // succeeds and has nothing to add.
        string warning = Assert.Single(warnings);
        Assert.Contains($"moved to '{PrefsPath}.corrupt'", warning, StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".corrupt"));
        Assert.Equal(1, new FilePreferenceStore(PrefsPath).GetInt("lobby"));
    }

    /// <summary>
    /// Files that hold no preferences, each as Latin-1 text (so that "\u00FF" is the raw byte FF), with what the
    /// warning says of it.
    /// </summary>
    public static TheoryData<string, string> NotPreferences => new()
    {
        { "", "it is empty" },
        { " \r\n ", "it is empty" },
        { "{ not json", "line 1, column 3: it is not valid JSON" },
        { "{\"lobby\": 1,\n \"pool\": 1,\n \"bedroom\" 1}", "line 3, column 12: it is not valid JSON" },
        { "{\"lobby\": 1} {}", "line 1, column 14: it is not valid JSON" },
        { "[1, 2]", "line 1: expected an object of whole numbers by key, found an array" },
        { "{\"lobby\": 1,\n\"pool\": \"yes\"}", "line 2: expected a whole number from -2147483648 to 2147483647 as the value of 'pool', found a text" },
        { "{\"lobby\": 2147483648}", "line 1: expected a whole number from -2147483648 to 2147483647 as the value of 'lobby', found '2147483648'" },
        { "{\"lobby\": 1,\n\"\\ud800\": 1}", "line 2: a key is not valid text" },
        { "{\"lobby\": 1, \"\\udc00\\ud800\": 1}", "line 1: a key is not valid text" },
        { "{\"a\u00FFb\": 1}", "line 1: a key is not valid text" },
        { "{\"\u00ED\u00A0\u0080\": 1}", "line 1: a key is not valid text" },
        { "{\"lobby\": 1, \"\u00C3\": 1}", "line 1: a key is not valid text" },
    };

    /// <summary>
    /// Shares its data with the next test. Here the store owns the file, which is the default, so
    /// it may move the file away and start a new one at the same path.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotPreferences))]
    public void A_file_that_holds_no_preferences_is_moved_aside_when_the_store_owns_it_and_its_flags_are_saved(string content, string reason)
    {
        byte[] bytes = WriteLatin1(content);
        var warnings = new List<string>();

        var store = new FilePreferenceStore(PrefsPath, warnings.Add);
        store.SetInt("lobby", 1);
        store.Save();

        Assert.Equal($"Preferences file '{PrefsPath}' could not be read ({reason}); it was moved to '{PrefsPath}.corrupt' and the game starts with no stored values.", Assert.Single(warnings));
        // Compared as bytes, since several samples are not valid UTF-8 and would change if read as
        // text.
        Assert.Equal(bytes, File.ReadAllBytes(PrefsPath + ".corrupt"));
        Assert.False(store.LastSaveFailed);
        Assert.Equal(1, new FilePreferenceStore(PrefsPath).GetInt("lobby"));
    }

    /// <summary>
    /// The same contents with ownsFile false: the store must neither move nor write the file, and
    /// has to say so once, however often it saves.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotPreferences))]
    public void A_file_that_holds_no_preferences_and_that_the_user_named_is_left_byte_for_byte_and_never_written(string content, string reason)
    {
        byte[] bytes = WriteLatin1(content);
        var warnings = new List<string>();

        var store = new FilePreferenceStore(PrefsPath, warnings.Add, ownsFile: false);
        store.SetInt("lobby", 1);
        store.Save();
        // A second value and save show that the refusal lasts and is not told again.
        store.SetInt("pool", 1);
        store.Save();

        Assert.Equal($"Preferences file '{PrefsPath}' could not be read ({reason}); it is left as it is, the game starts with no stored values and nothing is written to it.", Assert.Single(warnings));
        Assert.True(store.KnownUnwritable);
        Assert.Equal($"it holds no preferences: {reason}", store.LastSaveProblem);
        // Both flags can still be read in this run although neither save reached the disk.
        Assert.Equal([1, 1], [store.GetInt("lobby"), store.GetInt("pool")]);
        Assert.Equal(bytes, File.ReadAllBytes(PrefsPath));
        // Not even a lock file beside it.
        Assert.Equal([PrefsPath], Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!));
    }

    private byte[] WriteLatin1(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        byte[] bytes = System.Text.Encoding.Latin1.GetBytes(content);
        File.WriteAllBytes(PrefsPath, bytes);
        return bytes;
    }

    /// <summary>
    /// Covers the step between the two layouts: values that fit only without indentation must still
    /// be saved, not refused.
    /// </summary>
    [Fact]
    public void A_store_too_large_to_write_indented_is_written_compact_and_reads_back_whole()
    {
        // About 935 KB compact: indented, it would pass the size the store reads.
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        const int Keys = 85_000;
        // D5 pads each number to five digits, so an entry such as "k00000":1 takes 10 bytes and a
        // comma. 85,000 of them with the braces make 935,001 bytes; a line break, two spaces and a
        // space after the colon would add at least 4 bytes to each.
        File.WriteAllText(PrefsPath, "{" + string.Join(",", Enumerable.Range(0, Keys).Select(i => $"\"k{i:D5}\":1")) + "}");
        var warnings = new List<string>();
        var store = new FilePreferenceStore(PrefsPath, warnings.Add);
        // The last key shows that the file was read to its end before anything is saved.
        Assert.Equal(1, store.GetInt("k84999"));

        store.SetInt("lobby", 1);
        store.Save();

        Assert.Empty(warnings);
        // The upper bound is the size the store itself accepts, so the file it wrote can be opened
        // again.
        Assert.InRange(new FileInfo(PrefsPath).Length, 1, FilePreferenceStore.MaxFileBytes);
        var again = new FilePreferenceStore(PrefsPath, warnings.Add);
        Assert.Empty(warnings);
        // Checks each key, as a file cut short or written in part could still hold the first ones.
        Assert.All(Enumerable.Range(0, Keys), i => Assert.Equal(1, again.GetInt($"k{i:D5}")));
        Assert.Equal(1, again.GetInt("lobby"));
    }

    [Fact]
    public void Values_that_no_file_the_store_reads_could_hold_are_kept_in_memory_and_the_file_is_left_as_it_was()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, "{\"bedroom\": 1}");
        var warnings = new List<string>();
        var store = new FilePreferenceStore(PrefsPath, warnings.Add);

        // Far more than a file of at most MaxFileBytes holds, even compact.
        for (int i = 0; i < 60_000; i++)
        {
            // Each entry takes 46 bytes when compact: 41 for the key, 2 quotes, a colon, a digit
            // and a comma. 60,000 of them come to about 2.76 MB.
            store.SetInt($"a key long enough to fill the file {i:D6}", 1);
        }
        store.Save();
        // The second save fails for the same reason and must stay silent, which the single warning
        // below checks.
        store.Save();

        Assert.True(store.LastSaveFailed);
        // The count is the 60,000 keys set here plus bedroom, which came from the file.
        Assert.Equal($"Could not save preferences to '{PrefsPath}' (its 60001 values would make a file larger than {FilePreferenceStore.MaxFileBytes} bytes, which could not be read back); the values stay in memory and the next save tries again.", Assert.Single(warnings));
        // The old file is still whole, so the size is found out before anything is written over
        // it.
        Assert.Equal("{\"bedroom\": 1}", File.ReadAllText(PrefsPath));
        Assert.Equal(1, store.GetInt("a key long enough to fill the file 059999"));
    }

    /// <summary>A file of <paramref name="count"/> keys of 46 bytes each written compact, numbered from <paramref name="from"/>.</summary>
    private static string Keys(int from, int count) =>
        "{" + string.Join(",", Enumerable.Range(from, count).Select(i => $"\"a key long enough to fill the file {i:D6}\":1")) + "}";

    /// <summary>
    /// Runs twice: once with the main file nearly full, once with most of the values in a pending
    /// file beside it. The warning has to name whichever of the two brings the most values.
    /// </summary>
    [Theory]
    [InlineData("the file")]
    [InlineData("a file of pending values")]
    public void Values_too_many_for_a_file_are_told_once_while_it_lasts_naming_the_file_that_makes_them_too_many(string where)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        // Just under the size the store reads: one key more passes it.
        int inFile = where == "the file" ? (FilePreferenceStore.MaxFileBytes - 2) / 46 : 8_000;
        // Keys writes n entries as 46n + 1 bytes: n times 46, less one comma, plus two braces. For
        // 8,000 keys that is 368,001 bytes.
        File.WriteAllText(PrefsPath, Keys(0, inFile));
        // The name has the store's own shape: the path, a process id that no live run has, 32 hex
        // digits and the suffix. In the first case it is only a name, as no such file is written.
        string pending = $"{PrefsPath}.99999998.0123456789abcdef0123456789abcdef.pending";
        if (where != "the file")
        {
            // Numbering goes on from inFile, giving keys 8,000 to 22,999, so no key is in both
            // files and the 15,000 counted in the warning are all its own.
            File.WriteAllText(pending, Keys(inFile, 15_000));
        }
        var warnings = new List<string>();
        var store = new FilePreferenceStore(PrefsPath, warnings.Add);

        // Starts at 900,000 to stay clear of the keys in the files. Each round adds a value and
        // saves again, so the number of values changes while the failure stays the same one.
        for (int i = 900_000; i < 900_003; i++)
        {
            store.SetInt($"a key long enough to fill the file {i:D6}", 1);
            store.Save();
        }

        string from = where == "the file" ? $"{inFile} of them from '{PrefsPath}'" : $"15000 of them from '{pending}'";
        string warning = Assert.Single(warnings);
        // The check stops before the total number of values; the second one picks up after it, at
        // the part that names the file.
        Assert.StartsWith($"Could not save preferences to '{PrefsPath}' (its ", warning, StringComparison.Ordinal);
        Assert.Contains($" values ({from}) would make a file larger than {FilePreferenceStore.MaxFileBytes} bytes", warning, StringComparison.Ordinal);
        Assert.Equal(1, store.GetInt("a key long enough to fill the file 900002"));
    }

    /// <summary>
    /// Writes 4,096-byte blocks one after another until the disk refuses. The limit of 1 GiB ends
    /// the loop on a disk that does not fill up, and then the caller's Assert.Throws fails.
    /// </summary>
    private static void Fill(Microsoft.Win32.SafeHandles.SafeFileHandle file)
    {
        for (long at = 0; at < 1L << 30; at += 4096)
        {
            RandomAccess.Write(file, new byte[4096], at);
        }
    }

    /// <summary>Runs a tool and fails the test when it fails.</summary>
    internal static void Tool(string name, params string[] args)
    {
        // Starts the program directly, without a shell, so arguments need no quoting.
        using var tool = System.Diagnostics.Process.Start(name, args);
        tool.WaitForExit();
        Assert.Equal(0, tool.ExitCode);
    }

    /// <summary>
    /// The lock is tried free and held, because the values must not leave a partial file behind by
    /// either route.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_on_a_full_disk_removes_what_it_wrote_whether_the_lock_is_free_or_held(bool lockHeld)
    {
        // A small disk of its own, filled up: only root may make one.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            return;
        }
        string disk = Path.Combine(_folder, "disk");
        Directory.CreateDirectory(disk);
        // Mounted before the try begins, so the unmount in the finally runs only for a disk that
        // is there.
        Tool("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", disk);
        try
        {
            string prefs = Path.Combine(disk, "prefs.json");
            // Written while there is still room; after the fill it could not be.
            File.WriteAllText(prefs, "{\"bedroom\": 1}");
            using (var fill = File.OpenHandle(Path.Combine(disk, "fill"), FileMode.CreateNew, FileAccess.Write))
            {
                // Filling up must end in an IOException. The fill file stays, so there is still no
                // space when the store saves.
                Assert.Throws<IOException>(() => Fill(fill));
            }
            using FileStream? held = lockHeld ? new FileStream(prefs + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None) : null;
            // With lockHeld, the stream above keeps the lock file open with FileShare.None until
            // the try block ends, so each save here finds it taken.
            var warnings = new List<string>();
            var store = new FilePreferenceStore(prefs, warnings.Add);

            foreach (string key in (string[])["lobby", "pool", "bar"])
            {
                store.SetInt(key, 1);
                store.Save();
                // Checked after each save, not once at the end, so that a later save cannot clear
                // away what an earlier one left.
                Assert.Empty(Directory.GetFiles(disk, "*.tmp"));
                Assert.Empty(Directory.GetFiles(disk, "*.pending"));
            }

            Assert.True(store.LastSaveFailed);
            // Only the end is compared, which leaves the store free to say first which step
            // failed.
            Assert.EndsWith(": No space left on device", store.LastSaveProblem, StringComparison.Ordinal);
            // Three saves failed, but the lasting trouble is told once. The filter lets warnings
            // about other things pass.
            Assert.Single(warnings, w => w.StartsWith("Could not save preferences", StringComparison.Ordinal));
            Assert.Equal(1, store.GetInt("bar"));
            Assert.Equal("{\"bedroom\": 1}", File.ReadAllText(prefs));
        }
        finally
        {
            // Has to come before Dispose deletes the folder. The -l option detaches the disk even
            // if something still holds a file on it.
            Tool("umount", "-l", disk);
        }
    }

    [Fact]
    public void A_key_that_is_not_valid_text_is_never_written_and_the_file_stays_readable()
    {
        var warnings = new List<string>();
        var store = new FilePreferenceStore(PrefsPath, warnings.Add);
        store.SetInt("lobby", 1);
        // Puts a good file in place first, so that the failing save has something it could damage.
        store.Save();

        store.SetInt("\ud800", 1);
        store.Save();

        Assert.Equal("a key is not valid text", store.LastSaveProblem);
        Assert.StartsWith($"Could not save preferences to '{PrefsPath}' (a key is not valid text)", Assert.Single(warnings), StringComparison.Ordinal);
        // Adds to the same list, so the single warning below also shows that the file reads
        // without trouble after the failed save.
        Assert.Equal(1, new FilePreferenceStore(PrefsPath, warnings.Add).GetInt("lobby"));
        Assert.Single(warnings);
    }

    [Fact]
    public void A_store_whose_file_does_not_exist_yet_starts_from_the_values_given_and_its_first_save_writes_them()
    {
        var inherited = new Dictionary<string, int> { ["bedroom"] = 1, ["garden"] = 2 };
        // No file exists, so the given values stand in for its content before anything is saved.
        var store = new FilePreferenceStore(PrefsPath, startFrom: inherited);
        Assert.Equal([1, 2], [store.GetInt("bedroom"), store.GetInt("garden")]);

        store.SetInt("door", 1);
        store.Save();

        // Now the file exists, so startFrom is ignored: kitchen reads 0 and the inherited values
        // come from the file.
        var after = new FilePreferenceStore(PrefsPath, startFrom: new Dictionary<string, int> { ["kitchen"] = 1 });
        Assert.Equal([1, 2, 1, 0], [after.GetInt("bedroom"), after.GetInt("garden"), after.GetInt("door"), after.GetInt("kitchen")]);
        // Leaving out door, the file holds just the inherited pairs, which also shows that the
        // first save wrote them and not only the new flag.
        Assert.Equal(inherited, FilePreferenceStore.ReadValues(PrefsPath)!.Where(p => p.Key != "door"));
    }

    [Fact]
    public void A_second_corrupt_file_does_not_overwrite_the_first_one_moved_aside()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, "first");
        // Opening alone moves the bad file aside, with no save needed. That frees the path for the
        // second bad file.
        _ = new FilePreferenceStore(PrefsPath);
        File.WriteAllText(PrefsPath, "second");

        _ = new FilePreferenceStore(PrefsPath);

        Assert.Equal("first", File.ReadAllText(PrefsPath + ".corrupt"));
        // The first name is taken, so the next one gets a number, and both contents survive.
        Assert.Equal("second", File.ReadAllText(PrefsPath + ".corrupt1"));
    }

    [Fact]
    public void A_failed_save_is_a_warning_the_value_stays_and_the_next_save_writes_it()
    {
        // The store's folder cannot be made while a file holds its name; that fails for root too. Put there after the
        // store opened, it is a failure of the save, not one told on opening.
        string folder = Path.GetDirectoryName(PrefsPath)!;
        var warnings = new List<string>();
        var store = new FilePreferenceStore(PrefsPath, warnings.Add);
        // Takes the name of the player folder, so it has to happen after the constructor: placed
        // earlier, it would be a trouble met on opening.
        File.WriteAllText(folder, "in the way");

        store.SetInt("lobby", 1);
        store.Save();

        string warning = Assert.Single(warnings);
        Assert.StartsWith($"Could not save preferences to '{PrefsPath}' (", warning, StringComparison.Ordinal);
        Assert.EndsWith("); the values stay in memory and the next save tries again.", warning, StringComparison.Ordinal);
        Assert.Equal(1, store.GetInt("lobby"));
        Assert.Equal("in the way", File.ReadAllText(folder));

        File.Delete(folder);
        // No value is set in between: the save has to try again with what memory still holds from
        // the failed one.
        store.Save();

        // A save that succeeds adds no warning, so the one from the failure is still alone.
        Assert.Single(warnings);
        Assert.Equal(1, new FilePreferenceStore(PrefsPath).GetInt("lobby"));
    }

    /// <summary>
    /// Failures of the write of the new file, each as the runtime reports it (its message naming the temporary file,
    /// a new one at every save), with what the warning says of it.
    /// </summary>
    public static TheoryData<string, string> WriteFailures => new()
    {
        { "a full disk", "No space left on device" },
        { "a quota used up", "Disk quota exceeded" },
        { "a write the system denies", "Permission denied" },
    };

    /// <summary>
    /// Builds the exception the hook throws. The temporary file's path is in the message, so a
    /// store that passed messages on as they are would word each failure differently. The number
    /// given to IOException becomes its HResult.
    /// </summary>
    private static Exception WriteFailure(string what, string temp) => what switch
    {
        "a full disk" => new IOException($"No space left on device : '{temp}'", 28),
        "a quota used up" => new IOException($"Disk quota exceeded : '{temp}'", 122),
        _ => new UnauthorizedAccessException($"Access to the path '{temp}' is denied."),
    };

    [Theory]
    [MemberData(nameof(WriteFailures))]
    public void A_failure_that_lasts_is_told_once_though_each_save_writes_another_temporary_file_and_told_again_once_it_has_ended(string what, string words)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var warnings = new List<string>();
        var store = new FilePreferenceStore(PrefsPath, warnings.Add);
        var temps = new HashSet<string>(StringComparer.Ordinal);
        // The hook reads this variable at each call, so changing it between saves starts or ends
        // the failure.
        bool failing = true;
        store.BeforeWrite = temp =>
        {
            // Throws only for a temporary name not seen before, since Add returns false for one
            // already in the set. A save that used an old name again would get through and break
            // the checks below.
            if (failing && temps.Add(temp))
            {
                throw WriteFailure(what, temp);
            }
        };

        foreach (string key in (string[])["class", "staff", "cafe"])
        {
            store.SetInt(key, 1);
            store.Save();
            // The text has no path in it and so is the same after each save, which lets three
            // failures count as one.
            Assert.Equal($"the new file could not be written: {words}", store.LastSaveProblem);
        }
        // One successful save ends the first failure; the same failure after it counts as new and
        // is told again, hence two equal warnings below.
        failing = false;
        store.Save();
        failing = true;
        store.SetInt("play", 1);
        store.Save();

        // Three failing saves and the one after the recovery need at least four different names;
        // the names are listed if there are fewer.
        Assert.True(temps.Count >= 4, string.Join(", ", temps));
        string warning = $"Could not save preferences to '{PrefsPath}' (the new file could not be written: {words}); the values stay in memory and the next save tries again.";
        Assert.Equal([warning, warning], warnings);
        // The successful save wrote the three values kept in memory until then. Play was set later
        // and its save failed, so it is missing here but readable from the store.
        Assert.Equal(new Dictionary<string, int> { ["cafe"] = 1, ["class"] = 1, ["staff"] = 1 }, FilePreferenceStore.ReadValues(PrefsPath));
        Assert.Equal(1, store.GetInt("play"));
    }

    [Fact]
    public void A_link_out_of_the_folder_to_a_file_that_holds_no_preferences_is_left_with_its_target_and_the_values_stay_in_memory()
    {
        // In _folder and not in player, so the target lies outside the folder the link is in.
        string notes = Path.Combine(_folder, "notes.txt");
        File.WriteAllText(notes, "buy milk");
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.CreateSymbolicLink(PrefsPath, notes);
        var warnings = new List<string>();

        var store = new FilePreferenceStore(PrefsPath, warnings.Add);
        store.SetInt("lobby", 1);
        store.Save();

        Assert.Equal($"Preferences file '{PrefsPath}' is a symbolic link to '{notes}', outside its folder, which could not be read (line 1, column 1: it is not valid JSON); it is left as it is, the game starts with no stored values and nothing is written to it.", Assert.Single(warnings));
        // Known on opening already, since no later save could write through this link while the
        // notes stay as they are.
        Assert.True(store.KnownUnwritable);
        Assert.Equal(1, store.GetInt("lobby"));
        Assert.Equal(notes, new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal("buy milk", File.ReadAllText(notes));
        // Nothing beside the notes: no file moved aside, no lock, no new file.
        Assert.Equal([notes], Directory.GetFiles(_folder));
        Assert.Equal([PrefsPath], Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!));
    }

    /// <summary>
    /// Keys go in out of order and the values include a negative one, the largest int and 0, which
    /// must be written like the others.
    /// </summary>
    [Fact]
    public void The_file_is_indented_json_in_key_order_and_a_save_of_what_was_read_writes_the_same_bytes()
    {
        var store = new FilePreferenceStore(PrefsPath);
        store.SetInt("lobby", 1);
        store.SetInt("bedroom", -2);
        store.SetInt("caf\u00e9 <1>", int.MaxValue);
        store.SetInt("\"quoted\"", 0);
        store.Save();

        string expected = string.Join(Environment.NewLine,
            "{", "  \"\\u0022quoted\\u0022\": 0,", "  \"bedroom\": -2,", "  \"caf\\u00E9 \\u003C1\\u003E\": 2147483647,", "  \"lobby\": 1", "}");
        byte[] written = File.ReadAllBytes(PrefsPath);
        Assert.Equal(expected, System.Text.Encoding.UTF8.GetString(written));

        var again = new FilePreferenceStore(PrefsPath);
        // Setting a value to what it already is must not alter the file in order, layout or line
        // endings.
        again.SetInt("lobby", again.GetInt("lobby"));
        again.Save();
        Assert.Equal(written, File.ReadAllBytes(PrefsPath));
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_save_is_removed_by_the_next_save_and_nothing_else_beside_it()
    {
        string folder = Path.GetDirectoryName(PrefsPath)!;
        Directory.CreateDirectory(folder);
        // Has the form the store's temporary names need: 32 lowercase hex digits.
        const string Id = "0123456789abcdef0123456789abcdef";
        // Process ids past the largest Linux gives: no live run, whatever else the machine is running, made these.
        string leftover = $"{PrefsPath}.99999998.{Id}.tmp";
        // JSON broken off in the middle, as a killed write might leave it.
        File.WriteAllText(leftover, "{\"lobby\": ");
        // Near misses that must survive: no process id or hex part, no hex part, an x before the
        // number, 31 digits, capital letters, an ending after '.tmp', a file moved aside, and two
        // names that belong to other files, one of which merely ends in prefs.json.
        string[] kept =
        [
            $"{PrefsPath}.tmp",
            $"{PrefsPath}.99999998.tmp",
            $"{PrefsPath}.x4242.{Id}.tmp",
            $"{PrefsPath}.99999998.{Id[..^1]}.tmp",
            $"{PrefsPath}.99999998.{Id.ToUpperInvariant()}.tmp",
            $"{PrefsPath}.99999998.{Id}.tmp.bak",
            $"{PrefsPath}.corrupt",
            Path.Combine(folder, $"other.json.99999998.{Id}.tmp"),
            Path.Combine(folder, $"xprefs.json.99999998.{Id}.tmp"),
        ];
        foreach (string path in kept)
        {
            File.WriteAllText(path, "mine");
        }
        // The name fits the pattern, with another number so as not to clash with the leftover
        // file, but it is a folder.
        string keptFolder = $"{PrefsPath}.99999997.{Id}.tmp";
        Directory.CreateDirectory(keptFolder);
        var warnings = new List<string>();

        var store = new FilePreferenceStore(PrefsPath, warnings.Add);
        store.SetInt("lobby", 1);
        store.Save();

        // A folder at a temporary file's name is none of the store's own: told once, never removed.
        Assert.Equal([$"Preferences file '{PrefsPath}' has '{keptFolder}' beside it, which is not a file of the store's own (it is a folder); it is left as it is and never read or written."], warnings);
        Assert.False(File.Exists(leftover));
        // Content is compared too, so a file deleted and made anew would be noticed.
        Assert.All(kept, path => Assert.Equal("mine", File.ReadAllText(path)));
        Assert.True(Directory.Exists(keptFolder));
        Assert.Equal(1, new FilePreferenceStore(PrefsPath).GetInt("lobby"));
    }

    /// <summary>
    /// Modes that let this user write nothing, by which a file is read-only whoever runs the store: 444 and 400, and
    /// 000, which lets no one write and which root reads all the same (others cannot read it at all).
    /// </summary>
    public static TheoryData<UnixFileMode> ReadOnlyModes()
    {
        var modes = new TheoryData<UnixFileMode> { ReadByAll, UnixFileMode.UserRead };
        if (!OperatingSystem.IsWindows() && Environment.UserName == "root")
        {
            // Only for root, since the test expects bedroom to be read from the file, and mode 000
            // stops other users from reading it.
            modes.Add(UnixFileMode.None);
        }
        return modes;
    }

    /// <summary>
    /// Goes through both states with one store: read-only on opening and for two saves, then
    /// writable for a third.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReadOnlyModes))]
    public void A_read_only_file_is_left_as_it_is_with_a_warning_and_written_at_the_first_save_once_it_can_be(UnixFileMode mode)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, "{\"bedroom\": 1}");
        SetReadOnly(PrefsPath, true, mode);
        var warnings = new List<string>();
        var store = new FilePreferenceStore(PrefsPath, warnings.Add);

        // Root may write any file, so the store goes by the file's mode, not by a write that fails.
        store.SetInt("lobby", 1);
        store.Save();
        store.SetInt("kitchen", 1);
        store.Save();

        Assert.True(store.LastSaveFailed);
        Assert.Equal("the file is read-only", store.LastSaveProblem);
        Assert.True(store.KnownUnwritable);
        // Said once, on opening; the saves that fail for it add nothing.
        Assert.Equal([$"Preferences file '{PrefsPath}' is read-only: its values are read, and nothing is written to it while it stays so."], warnings);
        // Neither save may have changed the content, nor the mode or attribute checked next.
        Assert.Equal("{\"bedroom\": 1}", File.ReadAllText(PrefsPath));
        if (OperatingSystem.IsWindows())
        {
            Assert.True(File.GetAttributes(PrefsPath).HasFlag(FileAttributes.ReadOnly));
        }
        else
        {
            Assert.Equal(mode, File.GetUnixFileMode(PrefsPath));
        }
        // The store gives up before it takes the lock, so a file it may not write gets no
        // neighbour either.
        Assert.False(File.Exists(PrefsPath + ".lock"));
        Assert.Equal([1, 1, 1], [store.GetInt("bedroom"), store.GetInt("lobby"), store.GetInt("kitchen")]);

        SetReadOnly(PrefsPath, false);
        // Nothing is set after the file becomes writable: this save brings both values kept in
        // memory to disk.
        store.Save();

        Assert.False(store.LastSaveFailed);
        // The flag follows the file's present state and is not fixed when the store opens.
        Assert.False(store.KnownUnwritable);
        Assert.Single(warnings);
        var after = new FilePreferenceStore(PrefsPath);
        Assert.Equal([1, 1, 1], [after.GetInt("bedroom"), after.GetInt("lobby"), after.GetInt("kitchen")]);
    }

    /// <summary>
    /// A constant because it is the default of an optional parameter, which the compiler has to
    /// know.
    /// </summary>
    private const UnixFileMode ReadByAll = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    /// <summary>
    /// Mode 444 (what chmod a-w does to a file of the user's), or <paramref name="mode"/> when given, or 644 on Unix;
    /// the read-only attribute on Windows.
    /// </summary>
    internal static void SetReadOnly(string path, bool readOnly, UnixFileMode mode = ReadByAll)
    {
        // Windows has only the attribute here, so the mode is ignored. Normal clears the other
        // attributes as well.
        if (OperatingSystem.IsWindows())
        {
            File.SetAttributes(path, readOnly ? FileAttributes.ReadOnly : FileAttributes.Normal);
            return;
        }
        // The | binds tighter than the ?:, so write permission is added only in the second branch:
        // 444 becomes 644. The mode argument plays no part when readOnly is false.
        File.SetUnixFileMode(path, readOnly ? mode : ReadByAll | UnixFileMode.UserWrite);
    }

    [Fact]
    public void Two_stores_on_one_file_keep_each_others_flags()
    {
        var first = new FilePreferenceStore(PrefsPath);
        // Both stores open before anything is saved, so neither has seen the other's flag. A save
        // that wrote only its own memory would drop lobby here.
        var second = new FilePreferenceStore(PrefsPath);

        first.SetInt("lobby", 1);
        first.Save();
        second.SetInt("bedroom", 1);
        second.Save();
        // Changes a key that is already in the file: the value set in this store has to win over
        // the one on disk.
        first.SetInt("lobby", 2);
        first.Save();

        var after = new FilePreferenceStore(PrefsPath);
        Assert.Equal(2, after.GetInt("lobby"));
        Assert.Equal(1, after.GetInt("bedroom"));
        // Set only through the second store, so the first must have taken it in from the file
        // during its own last save.
        Assert.Equal(1, first.GetInt("bedroom"));
    }

    [Fact]
    public void Stores_saving_at_the_same_time_lose_no_key()
    {
        const int keys = 25;
        // The stores warn from several threads at once, for which a plain list would not do.
        var warnings = new System.Collections.Concurrent.ConcurrentQueue<string>();
        Parallel.For(0, 4, run =>
        {
            // Each run has a store of its own. They share only the file, so it is the locking
            // between stores that is tested, not one store used by many threads.
            var store = new FilePreferenceStore(PrefsPath, warnings.Enqueue);
            for (int k = 0; k < keys; k++)
            {
                store.SetInt($"run{run}key{k}", 1);
                // Saving after each key gives 100 saves in all, and so many chances for two of
                // them to meet.
                store.Save();
            }
        });

        // Waiting for another store's save is normal and must not be reported as trouble.
        Assert.Empty(warnings);
        var after = new FilePreferenceStore(PrefsPath);
        // Turns one number back into run and key: 57 gives run 2 and key 7. All 100 keys are
        // checked, as a lost update would show as a 0.
        Assert.All(Enumerable.Range(0, 4 * keys), n => Assert.Equal(1, after.GetInt($"run{n / keys}key{n % keys}")));
    }
}
