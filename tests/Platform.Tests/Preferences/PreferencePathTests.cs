/*
 * Opens a FilePreferenceStore on paths that hold folders, pipes, devices, links or damaged files,
 * sets a flag, saves, and checks the warnings, the value in memory and what is left on disk.
 * Arrange turns a case name into a path plus a check to run after the save, so the names in Paths
 * must match the cases of its switch word for word. The swap test changes the file through the
 * RegularFile.BeforeOpen hook. Runs that could block go on a worker task with a 30 second limit.
 */
using System.Diagnostics;
using CleanAndCook.Platform.Files;
using CleanAndCook.Platform.Preferences;

namespace CleanAndCook.Platform.Tests.Preferences;

/// <summary>Whatever sits at the preference path, a run opens, plays and saves without an exception, and loses nothing.</summary>
public sealed class PreferencePathTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each case gets an empty folder of its own and
    /// the fixed name prefs.json cannot clash between cases.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("prefs-paths-").FullName;

    /// <summary>
    /// Runs after each case. The recursive delete removes a symbolic link itself and does not
    /// descend into its target.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string At(string name) => Path.Combine(_folder, name);

    /// <summary>
    /// Goes by the user name, not by trying a privileged call, and is false on Windows.
    /// </summary>
    private static bool IsRoot => !OperatingSystem.IsWindows() && Environment.UserName == "root";

    /// <summary>
    /// Each case: what sits at the path, whether the run is warned, and whether the run's flag can reach the file
    /// (else it stays in memory).
    /// </summary>
    public static TheoryData<string, bool, bool> Paths()
    {
        // The second value is compared with whether there was at least one warning, the third
        // decides whether a second store must read the flag back. A dangling link has true for
        // both: the user is told, and the save still lands in the link's target.
        var cases = new TheoryData<string, bool, bool>
        {
            { "a folder", true, false },
            { "a named pipe", true, false },
            { "a character device", true, false },
            { "a file even root cannot read", true, false },
            { "a file of the proc filesystem", true, false },
            { "a symbolic link loop", true, false },
            { "a dangling symbolic link", true, true },
            { "a dangling symbolic link into a folder that does not exist", true, false },
            { "a corrupt file whose '.corrupt' is a folder", true, true },
            { "a file far over the size limit", true, true },
            { "a stale '.tmp' folder of another run", false, true },
            { "a symbolic link to a good file", false, true },
            { "a symbolic link out of the folder to a good file", false, true },
            { "a symbolic link out of the folder to a file that holds no preferences", true, false },
            { "a read-only file that cannot be parsed", true, false },
        };
        // Root reads a file whatever its mode says; the proc case above covers a read that fails for root too.
        if (!IsRoot)
        {
            // Only offered to a user whom mode 000 really stops, since the case expects a warning
            // about a failed read.
            cases.Add("a file without read permission", true, false);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public async Task Whatever_is_at_the_path_the_store_works_and_keeps_what_was_there(string what, bool warned, bool flagReachesTheFile)
    {
        (string path, Action kept) = Arrange(what);
        // The worker task fills this list and the test reads it only after awaiting that task, so
        // a plain list needs no lock.
        var warnings = new List<string>();

        // A store that opens a pipe to read it waits for a writer forever: that must fail the test, not hang it.
        Task<FilePreferenceStore> open = Task.Run(() =>
        {
            // Opening, setting and saving all sit inside the task, because either the open or the
            // save could be the call that blocks.
            var opened = new FilePreferenceStore(path, warnings.Add);
            opened.SetInt("lobby", 1);
            opened.Save();
            return opened;
        });
        // WhenAny hands back whichever task ends first. If that is the delay, Assert.Same fails
        // after 30 seconds and the blocked thread is abandoned. A run that threw also counts as
        // ended and passes here.
        Assert.Same(open, await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(30))));
        // Rethrows whatever the run threw, which is how an exception from the store fails the
        // case.
        FilePreferenceStore store = await open;

        // Compares only warned or not warned, so a case may give more than one warning. The two
        // checks that follow pass on an empty list.
        Assert.Equal(warned, warnings.Count > 0);
        Assert.All(warnings, w => Assert.Contains($"'{Path.GetFullPath(path)}'", w, StringComparison.Ordinal));
        // Each says what is there in words, never only that something failed.
        Assert.All(warnings, w => Assert.DoesNotContain("the system gave no number for", w, StringComparison.Ordinal));
        // Holds for each case, including those whose file cannot be written: the flag then lives
        // in memory only.
        Assert.Equal(1, store.GetInt("lobby"));
        // Has to come after the save, since it compares what is on disk now with what Arrange put
        // there.
        kept();
        if (flagReachesTheFile)
        {
            // A second store knows nothing of the first one's memory, so reading 1 here proves
            // that the flag went through the file.
            Assert.Equal(1, new FilePreferenceStore(path).GetInt("lobby"));
        }
    }

    /// <summary>
    /// Puts the named thing in place and returns the path to open with the check to run later. The
    /// checks capture the variable path itself, so a case that moves it elsewhere does so before
    /// the store opens.
    /// </summary>
    private (string Path, Action Kept) Arrange(string what)
    {
        string path = At("prefs.json");
        switch (what)
        {
            case "a folder":
                Directory.CreateDirectory(path);
                // The file inside shows afterwards whether the folder was emptied or replaced.
                File.WriteAllText(Path.Combine(path, "inside.txt"), "mine");
                return (path, () =>
                {
                    Assert.Equal("mine", File.ReadAllText(Path.Combine(path, "inside.txt")));
                    Assert.False(Path.Exists(path + ".lock"));
                }
                );
            case "a named pipe":
                // Needs the mkfifo tool on the machine; a failing tool fails the case before a
                // store is opened.
                Tool("mkfifo", path);
                return (path, () =>
                {
                    // A store that had written a new file over the pipe would make the probe
                    // answer File here.
                    Assert.Equal(PathKind.Unusable, FileProbe.Of(path).Kind);
                    Assert.False(Path.Exists(path + ".lock"));
                }
                );
            case "a character device":
                // Root may make a device node of its own; anyone else is given the null device, which they cannot move.
                if (IsRoot)
                {
                    // The arguments after the path are the node type, c for a character device,
                    // and its major and minor numbers.
                    Tool("mknod", path, "c", "1", "3");
                }
                else
                {
                    path = "/dev/null";
                }
                // No lock file beside a device either: /dev is not the game's to litter.
                return (path, () =>
                {
                    Assert.Equal("it is a character device, not a file", FileProbe.Of(path).Problem);
                    Assert.False(Path.Exists(path + ".lock"));
                }
                );
            case "a file even root cannot read":
                // Lies outside the test's folder, so Dispose leaves it alone. The probe calls it
                // an ordinary file, which means that looking at the path is not enough to foresee
                // the trouble: it shows only on reading.
                return ("/proc/self/mem", () => Assert.Equal(PathKind.File, FileProbe.Of("/proc/self/mem").Kind));
            case "a file of the proc filesystem":
                // Can be read, but its text is not JSON, so the store meets content it cannot
                // parse at a path in a filesystem the kernel provides.
                return ("/proc/self/status", () => Assert.Contains("Pid:", File.ReadAllText("/proc/self/status"), StringComparison.Ordinal));
            case "a symbolic link loop":
                // The target need not exist when a link is made, so each link can name the other.
                // LinkTarget later reads the link's own text without following it, which works in
                // a loop too.
                File.CreateSymbolicLink(path, At("other.json"));
                File.CreateSymbolicLink(At("other.json"), path);
                return (path, () => Assert.Equal(At("other.json"), new FileInfo(path).LinkTarget));
            case "a dangling symbolic link":
                File.CreateSymbolicLink(path, At("real.json"));
                return (path, () =>
                {
                    Assert.Equal(At("real.json"), new FileInfo(path).LinkTarget);
                    // The space after the colon is part of the indented form the store writes, and
                    // finding the text in real.json shows that the save went through the link and
                    // did not replace it.
                    Assert.Contains("\"lobby\": 1", File.ReadAllText(At("real.json")), StringComparison.Ordinal);
                }
                );
            case "a dangling symbolic link into a folder that does not exist":
                // A link names a file, not a folder to make: nothing appears at its far end.
                File.CreateSymbolicLink(path, At("gone/real.json"));
                return (path, () =>
                {
                    Assert.False(Path.Exists(At("gone")));
                    Assert.Equal(At("gone/real.json"), new FileInfo(path).LinkTarget);
                }
                );
            case "a corrupt file whose '.corrupt' is a folder":
                File.WriteAllText(path, "{ not json");
                // Takes the first name the store would move a corrupt file to, so the file has to
                // end up at the next one, '.corrupt1'.
                Directory.CreateDirectory(path + ".corrupt");
                return (path, () =>
                {
                    Assert.True(Directory.Exists(path + ".corrupt"));
                    Assert.Equal("{ not json", File.ReadAllText(path + ".corrupt1"));
                }
                );
            case "a file far over the size limit":
                using (var big = new FileStream(path, FileMode.CreateNew))
                {
                    // Sets the length without writing any data. The L is needed because 3 * 1024 *
                    // 1024 * 1024 is 3,221,225,472, more than an int holds.
                    big.SetLength(3L * 1024 * 1024 * 1024);
                }
                // The full length at the new name shows that the file was moved whole, not cut to
                // the size limit.
                return (path, () => Assert.Equal(3L * 1024 * 1024 * 1024, new FileInfo(path + ".corrupt").Length));
            case "a stale '.tmp' folder of another run":
                File.WriteAllText(path, "{\"bedroom\": 1}");
                // A folder at the plain name with '.tmp' added neither stops the save nor causes a
                // warning.
                Directory.CreateDirectory(path + ".tmp");
                return (path, () =>
                {
                    Assert.True(Directory.Exists(path + ".tmp"));
                    // The key that was in the file before must survive the save that added lobby.
                    Assert.Equal(1, new FilePreferenceStore(path).GetInt("bedroom"));
                }
                );
            case "a symbolic link to a good file":
                Directory.CreateDirectory(At("synced"));
                // The target lies in a subfolder beside the link, so it is still within the link's
                // own folder, unlike in the next case.
                File.WriteAllText(At("synced/prefs.json"), "{\"bedroom\": 1}");
                File.CreateSymbolicLink(path, At("synced/prefs.json"));
                return (path, () =>
                {
                    Assert.Equal(At("synced/prefs.json"), new FileInfo(path).LinkTarget);
                    Assert.Contains("\"lobby\": 1", File.ReadAllText(At("synced/prefs.json")), StringComparison.Ordinal);
                    Assert.Equal(1, new FilePreferenceStore(path).GetInt("bedroom"));
                }
                );
            case "a symbolic link out of the folder to a good file":
                // Moves the link one level down, so that synced.json in the test's folder lies
                // outside the folder the link is in.
                path = At("data/prefs.json");
                Directory.CreateDirectory(At("data"));
                File.WriteAllText(At("synced.json"), "{\"bedroom\": 1}");
                File.CreateSymbolicLink(path, At("synced.json"));
                return (path, () =>
                {
                    Assert.Equal(At("synced.json"), new FileInfo(path).LinkTarget);
                    Assert.Equal(1, new FilePreferenceStore(path).GetInt("bedroom"));
                }
                );
            case "a symbolic link out of the folder to a file that holds no preferences":
                path = At("data/prefs.json");
                Directory.CreateDirectory(At("data"));
                // Not JSON, so this target must be taken for somebody else's file: neither moved
                // aside nor written.
                File.WriteAllText(At("notes.txt"), "buy milk");
                File.CreateSymbolicLink(path, At("notes.txt"));
                return (path, () =>
                {
                    Assert.Equal(At("notes.txt"), new FileInfo(path).LinkTarget);
                    Assert.Equal("buy milk", File.ReadAllText(At("notes.txt")));
                    // GetFiles lists only this level and leaves out the data folder, so one entry
                    // means that no lock, temporary or moved file appeared beside the notes.
                    Assert.Equal([At("notes.txt")], Directory.GetFiles(_folder));
                }
                );
            case "a read-only file that cannot be parsed":
                File.WriteAllText(path, "{ not json");
                // Combines two troubles: an unparsable file would normally be moved to '.corrupt',
                // and being read-only has to prevent that.
                PreferenceTests.SetReadOnly(path, true);
                return (path, () =>
                {
                    Assert.Equal("{ not json", File.ReadAllText(path));
                    Assert.True(File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly));
                    Assert.False(File.Exists(path + ".corrupt"));
                }
                );
            case "a file without read permission":
                if (OperatingSystem.IsWindows())
                {
                    throw new PlatformNotSupportedException();
                }
                File.WriteAllText(path, "{\"bedroom\": 1}");
                File.SetUnixFileMode(path, UnixFileMode.None);
                return (path, () =>
                {
                    if (!OperatingSystem.IsWindows())
                    {
                        // The permission is given back only so that the test itself can read the
                        // content.
                        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                    }
                    Assert.Equal("{\"bedroom\": 1}", File.ReadAllText(path));
                }
                );
            default:
                // A name added to Paths without a case here fails loudly and does not test an
                // empty folder by mistake.
                throw new ArgumentOutOfRangeException(nameof(what), what, "No such case.");
        }
    }

    /// <summary>
    /// The file swapped, between the store's look at it and its open, for what a race could put there: when the store
    /// opens and when it saves, with the warning it gives, as for the same thing there all along.
    /// </summary>
    public static TheoryData<string, string, string> Swaps => new()
    {
        { "opening", "a named pipe", "Preferences file '{path}' cannot be used (it is a named pipe, not a file); the game starts with no stored values and nothing is written over it." },
        { "opening", "a folder", "Preferences file '{path}' cannot be used (it is a folder); the game starts with no stored values and nothing is written over it." },
        { "saving", "a named pipe", "Could not save preferences to '{path}' (it is a named pipe, not a file); the values stay in memory and the next save tries again." },
        { "saving", "a folder", "Could not save preferences to '{path}' (it is a folder); the values stay in memory and the next save tries again." },
    };

    /// <summary>
    /// The hook is static, so it is set and cleared inside the same task. The store sees a good
    /// file when it looks and something else when it opens.
    /// </summary>
    [Theory]
    [MemberData(nameof(Swaps))]
    public async Task A_file_swapped_at_the_open_is_refused_as_what_it_became_without_waiting(string when, string swapped, string warning)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string path = At("prefs.json");
        File.WriteAllText(path, "{\"bedroom\": 1}");
        var warnings = new List<string>();
        void SwapAtOpen() => RegularFile.BeforeOpen = opened =>
        {
            // Acts only on the preference path, so opens of other files go through untouched, and
            // File.Exists is false once a folder stands there.
            if (opened == path && File.Exists(path))
            {
                Content.ContentOpenRaceTests.SwapIn(path, swapped);
            }
        };

        Task<FilePreferenceStore> run = Task.Run(() =>
        {
            try
            {
                if (when == "opening")
                {
                    // Armed before the constructor, so the very first read meets the swapped path
                    // and bedroom is never loaded.
                    SwapAtOpen();
                }
                var store = new FilePreferenceStore(path, warnings.Add);
                // In the saving case the constructor has already read the good file by now, and
                // only the opens during the save meet the swap.
                SwapAtOpen();
                store.SetInt("lobby", 1);
                store.Save();
                return store;
            }
            finally
            {
                // A static hook left set would reach into other tests, so it is cleared even when
                // the store throws.
                RegularFile.BeforeOpen = null;
            }
        });
        Assert.Same(run, await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30))));
        FilePreferenceStore store = await run;

        // Exactly one warning: in the opening case the save that follows must not add a second
        // one.
        Assert.Equal([warning.Replace("{path}", path, StringComparison.Ordinal)], warnings);
        Assert.Equal(1, store.GetInt("lobby"));
        // Opening met the swap before anything was read, hence 0. Saving met it after bedroom was
        // loaded, hence 1.
        Assert.Equal(when == "opening" ? 0 : 1, store.GetInt("bedroom"));
        // Neither a file nor missing: what was swapped in is still there, not overwritten and not
        // deleted.
        Assert.NotEqual(PathKind.File, FileProbe.Of(path).Kind);
        Assert.NotEqual(PathKind.Missing, FileProbe.Of(path).Kind);
    }

    [Fact]
    public void A_link_whose_target_is_not_utf8_is_refused_in_one_line_and_nothing_is_read_or_written_through_it()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string path = At("prefs.json");
        // The runtime reads the target back as text with U+FFFD for the byte, which names another file.
        Tool("bash", "-c", "cd \"$1\" && printf '{\"lobby\": 1}' > real$'\\xff'.json && ln -s real$'\\xff'.json prefs.json", "bash", _folder);
        // Taken after the link is made and before the store opens, so a lock, temporary or moved
        // file would show up as a difference.
        string[] before = Directory.GetFileSystemEntries(_folder);
        var warnings = new List<string>();

        try
        {
            var store = new FilePreferenceStore(path, warnings.Add);
            store.SetInt("pool", 1);
            store.Save();

            Assert.Equal([$"Preferences file '{path}' cannot be used (it is a symbolic link to 'real\uFFFD.json', a path that cannot be told as text: '\uFFFD' stands for a byte that is not UTF-8 (or is U+FFFD itself)); the game starts with no stored values and nothing is written over it."], warnings);
            // The real file holds lobby as 1, so 0 proves that it was not read through the link.
            Assert.Equal(0, store.GetInt("lobby"));
            Assert.True(store.KnownUnwritable);
            Assert.Equal(before, Directory.GetFileSystemEntries(_folder));
        }
        finally
        {
            // Removed by its own bytes: through the runtime's text it names another file.
            Tool("bash", "-c", "rm -f \"$1\"/real$'\\xff'.json", "bash", _folder);
        }
    }

    /// <summary>
    /// Passes each argument separately, with no shell quoting in between, and fails the test on a
    /// nonzero exit code, so no case runs on a half-made arrangement.
    /// </summary>
    private static void Tool(string name, params string[] args)
    {
        using Process tool = Process.Start(name, args);
        // ExitCode can be read only once the process has ended.
        tool.WaitForExit();
        Assert.Equal(0, tool.ExitCode);
    }
}
