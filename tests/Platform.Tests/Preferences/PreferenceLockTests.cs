using System.Diagnostics;
using System.Globalization;
using CleanAndCook.Platform.Preferences;

namespace CleanAndCook.Platform.Tests.Preferences;

/// <summary>
/// The lock beside the file: held by a run that does not let go (stopped mid-save), it costs one wait and loses
/// nothing; a save holds it only to check and rename; a lock file that cannot be had is told in the program's words.
/// </summary>
public sealed class PreferenceLockTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("prefs-lock-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string PrefsPath => Path.Combine(_folder, "prefs.json");

    private string[] Pending => Directory.GetFiles(_folder, "prefs.json.*.pending");

    /// <summary>Takes the lock at <paramref name="path"/> as another run would, until disposed.</summary>
    private static IDisposable Hold(string how, string path)
    {
        if (how == "a handle of this process")
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        var holder = Process.Start("flock", ["-x", path, "sleep", "120"]);
        var clock = Stopwatch.StartNew();
        while (!IsHeld(path))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "flock did not take the lock");
            Thread.Sleep(10);
        }
        return new Stops(holder);
    }

    private static bool IsHeld(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    private sealed class Stops(Process holder) : IDisposable
    {
        public void Dispose()
        {
            // flock's child holds the lock too.
            holder.Kill(entireProcessTree: true);
            holder.WaitForExit();
            holder.Dispose();
        }
    }

    [Theory]
    [InlineData("a flock process")]
    [InlineData("a handle of this process")]
    public void A_lock_that_another_run_holds_costs_one_wait_loses_nothing_and_the_next_save_that_takes_it_merges_what_was_kept(string how)
    {
        if (!OperatingSystem.IsLinux() && how == "a flock process")
        {
            return;
        }
        File.WriteAllText(PrefsPath, "{\"bedroom\": 1}");
        var warnings = new List<string>();
        var store = new FilePreferenceStore(PrefsPath, warnings.Add);
        string[] keys = ["class", "staff", "cafe", "play", "parking"];
        TimeSpan took;
        using (Hold(how, PrefsPath + ".lock"))
        {
            var clock = Stopwatch.StartNew();
            foreach (string key in keys)
            {
                store.SetInt(key, 1);
                store.Save();
                Assert.False(store.LastSaveFailed, store.LastSaveProblem);
            }
            // The run ends with a last save of nothing new.
            store.Save();
            took = clock.Elapsed;

            Assert.Equal("{\"bedroom\": 1}", File.ReadAllText(PrefsPath));
            // Another run, while the lock is still held, reads what was kept beside the file.
            Assert.All(keys, key => Assert.Equal(1, new FilePreferenceStore(PrefsPath).GetInt(key)));
        }

        // One wait of five seconds, not one at each of the five saves.
        Assert.InRange(took, TimeSpan.FromSeconds(4.9), TimeSpan.FromSeconds(9));
        Assert.Equal([$"Preferences file '{PrefsPath}' stayed locked by another run for 5 seconds; saves no longer wait for the lock: the values they cannot merge into the file are kept beside it, and the next save that takes the lock merges them."], warnings);
        Assert.Single(Pending);

        var next = new FilePreferenceStore(PrefsPath, warnings.Add);
        next.SetInt("kitchen", 1);
        next.Save();

        Assert.Single(warnings);
        Assert.Empty(Pending);
        Assert.Equal(new Dictionary<string, int> { ["bedroom"] = 1, ["cafe"] = 1, ["class"] = 1, ["kitchen"] = 1, ["parking"] = 1, ["play"] = 1, ["staff"] = 1 },
            FilePreferenceStore.ReadValues(PrefsPath));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_writes_and_flushes_its_new_file_before_it_takes_the_lock_and_writes_again_under_it_when_another_run_saved_in_between(bool anotherSaves)
    {
        File.WriteAllText(PrefsPath, "{\"bedroom\": 1}");
        var store = new FilePreferenceStore(PrefsPath);
        var lockFreeAtWrite = new List<bool>();
        store.BeforeWrite = _ =>
        {
            lockFreeAtWrite.Add(!IsHeld(PrefsPath + ".lock"));
            if (anotherSaves && lockFreeAtWrite.Count == 1)
            {
                var other = new FilePreferenceStore(PrefsPath);
                other.SetInt("kitchen", 1);
                other.Save();
            }
        };

        store.SetInt("lobby", 1);
        store.Save();

        Assert.Equal(anotherSaves ? [true, false] : [true], lockFreeAtWrite);
        var expected = new Dictionary<string, int> { ["bedroom"] = 1, ["lobby"] = 1 };
        if (anotherSaves)
        {
            expected["kitchen"] = 1;
        }
        Assert.Equal(expected, FilePreferenceStore.ReadValues(PrefsPath));
        // The first new file, written from what has changed since, is not left behind.
        Assert.Equal([PrefsPath, PrefsPath + ".lock"], Directory.GetFiles(_folder).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_new_file_that_a_stopped_save_holds_open_is_no_leftover_and_is_not_removed()
    {
        const string Id = "0123456789abcdef0123456789abcdef";
        string held = $"{PrefsPath}.99999998.{Id}.tmp";
        // Past the largest process id Linux gives: its run has surely ended.
        string left = $"{PrefsPath}.99999999.{Id}.tmp";
        File.WriteAllText(left, "{\"lobby\": ");
        using var writing = new FileStream(held, FileMode.CreateNew, FileAccess.Write, FileShare.Delete);
        var store = new FilePreferenceStore(PrefsPath);

        store.SetInt("lobby", 1);
        store.Save();

        Assert.True(File.Exists(held));
        Assert.False(File.Exists(left));
        Assert.Equal(1, new FilePreferenceStore(PrefsPath).GetInt("lobby"));
    }

    [Fact]
    public void A_new_file_of_a_live_run_is_no_leftover_before_it_is_locked()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // Another run, between making its new file and locking it: alive, and holding no lock on the file yet.
        using var other = Process.Start("sleep", ["60"]);
        string making = $"{PrefsPath}.{other.Id}.0123456789abcdef0123456789abcdef.tmp";
        File.WriteAllText(making, "{\"lobby\": 1}");
        var store = new FilePreferenceStore(PrefsPath);

        store.SetInt("pool", 1);
        store.Save();

        Assert.True(File.Exists(making));

        other.Kill();
        other.WaitForExit();
        store.SetInt("kitchen", 1);
        store.Save();

        Assert.False(File.Exists(making));
    }

    [Theory]
    [InlineData("locks that hold")]
    [InlineData("the runtime's file locking off")]
    public void A_new_file_of_a_run_killed_and_never_collected_is_a_leftover(string how)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // A killed run that no one collects stays listed, as under a container's first process that collects nothing:
        // here a child that its parent, by then a sleep, never collects.
        var start = new ProcessStartInfo("sh", ["-c", "sleep 0 & echo $!; exec sleep 60"]) { RedirectStandardOutput = true };
        using var parent = Process.Start(start)!;
        int ended = int.Parse(parent.StandardOutput.ReadLine()!, CultureInfo.InvariantCulture);
        var clock = Stopwatch.StartNew();
        while (!File.ReadAllText($"/proc/{ended}/stat").Contains(") Z ", StringComparison.Ordinal) && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(10);
        }
        string left = $"{PrefsPath}.{ended}.0123456789abcdef0123456789abcdef.tmp";
        File.WriteAllText(left, "{\"lobby\": ");
        OwnFile.LockingOffHere = how == "the runtime's file locking off";
        try
        {
            var store = new FilePreferenceStore(PrefsPath);

            store.SetInt("pool", 1);
            store.Save();

            Assert.False(store.LastSaveFailed, store.LastSaveProblem);
            Assert.False(File.Exists(left));
            Assert.Equal(1, new FilePreferenceStore(PrefsPath).GetInt("pool"));
        }
        finally
        {
            OwnFile.LockingOffHere = false;
            parent.Kill();
            parent.WaitForExit();
        }
    }

    [Theory]
    [InlineData("the runtime's file locking off")]
    [InlineData("a lock file with a second name")]
    public void Where_no_lock_holds_a_save_removes_the_new_files_of_runs_that_ended_and_never_a_live_runs(string how)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        const string Id = "0123456789abcdef0123456789abcdef";
        File.WriteAllText(PrefsPath, "{\"bedroom\": 1}");
        if (how == "a lock file with a second name")
        {
            File.WriteAllText(PrefsPath + ".lock", "");
            LinkFromBackup(PrefsPath + ".lock");
        }
        // A save killed midway, and another run still writing its new file.
        string left = $"{PrefsPath}.99999999.{Id}.tmp";
        File.WriteAllText(left, "{\"lobby\": ");
        using var other = Process.Start("sleep", ["60"]);
        string making = $"{PrefsPath}.{other.Id}.{Id}.tmp";
        File.WriteAllText(making, "{\"lobby\": 1}");
        var warnings = new List<string>();
        OwnFile.LockingOffHere = how == "the runtime's file locking off";
        try
        {
            var store = new FilePreferenceStore(PrefsPath, warnings.Add);

            store.SetInt("pool", 1);
            store.Save();

            Assert.False(store.LastSaveFailed, store.LastSaveProblem);
            Assert.False(File.Exists(left));
            Assert.True(File.Exists(making));

            other.Kill();
            other.WaitForExit();
            store.SetInt("kitchen", 1);
            store.Save();

            Assert.False(store.LastSaveFailed, store.LastSaveProblem);
            Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
            Assert.Equal(new Dictionary<string, int> { ["bedroom"] = 1, ["kitchen"] = 1, ["pool"] = 1 }, FilePreferenceStore.ReadValues(PrefsPath));
            // The lock's warning alone: a leftover removed is no news.
            Assert.Single(warnings);
        }
        finally
        {
            OwnFile.LockingOffHere = false;
        }
    }

    /// <summary>
    /// Lock files that the store will not use, each as a user comes by it (a backup made of hard links, a run as root
    /// that left it, a folder at its name), with why the warning gives.
    /// </summary>
    public static TheoryData<string, string> RefusedLocks => new()
    {
        { "a hard link from a backup", "it is a file with 2 names (hard links), not one of the store's own" },
        { "a file this user may not open", "it cannot be opened: " },
        { "a folder", "it is a folder" },
    };

    [Theory]
    [MemberData(nameof(RefusedLocks))]
    public void A_lock_file_the_store_will_not_use_keeps_the_values_beside_the_file_and_the_warning_says_to_remove_it(string what, string why)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        File.WriteAllText(PrefsPath, "{\"bedroom\": 1}");
        string lockFile = PrefsPath + ".lock";
        if (what == "a folder")
        {
            Directory.CreateDirectory(lockFile);
        }
        else
        {
            File.WriteAllText(lockFile, "");
        }
        if (what == "a hard link from a backup")
        {
            LinkFromBackup(lockFile);
        }
        bool immutable = false;
        if (what == "a file this user may not open" && !LockOut(lockFile, out immutable))
        {
            return;
        }
        try
        {
            var warnings = new List<string>();
            var store = new FilePreferenceStore(PrefsPath, warnings.Add);

            store.SetInt("lobby", 1);
            store.Save();
            store.SetInt("pool", 1);
            store.Save();

            Assert.False(store.LastSaveFailed, store.LastSaveProblem);
            string warning = Assert.Single(warnings);
            Assert.StartsWith($"Preferences file '{PrefsPath}' has a lock file '{lockFile}' that the store will not use ({why}", warning, StringComparison.Ordinal);
            Assert.EndsWith($"); until it is removed the values are kept beside the file in files of pending values, which every run reads: remove '{lockFile}' and the next save merges them.", warning, StringComparison.Ordinal);
            Assert.Equal("{\"bedroom\": 1}", File.ReadAllText(PrefsPath));
            Assert.Equal(new Dictionary<string, int> { ["bedroom"] = 1, ["lobby"] = 1, ["pool"] = 1 }, FilePreferenceStore.ReadValues(PrefsPath));
            // Kept in one file, not one a save: where no save merges them they would pile up.
            Assert.Single(Pending);
        }
        finally
        {
            if (immutable)
            {
                Run("chattr", "-i", lockFile);
            }
        }

        // Mended as the warning says: the next save merges what was kept.
        if (Directory.Exists(lockFile))
        {
            Directory.Delete(lockFile);
        }
        File.Delete(lockFile);
        var next = new FilePreferenceStore(PrefsPath);
        next.SetInt("kitchen", 1);
        next.Save();

        Assert.Empty(Pending);
        Assert.Equal(new Dictionary<string, int> { ["bedroom"] = 1, ["kitchen"] = 1, ["lobby"] = 1, ["pool"] = 1 }, FilePreferenceStore.ReadValues(PrefsPath));
    }

    [Theory]
    [InlineData("another run holds its lock")]
    [InlineData("its lock file is not one the store uses")]
    public void A_save_that_cannot_keep_its_values_beside_the_file_says_why_it_did_not_merge_them(string why)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        File.WriteAllText(PrefsPath, "{\"bedroom\": 1}");
        string lockFile = PrefsPath + ".lock";
        File.WriteAllText(lockFile, "");
        if (why == "its lock file is not one the store uses")
        {
            LinkFromBackup(lockFile);
        }
        using FileStream? held = why == "another run holds its lock" ? new FileStream(lockFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None) : null;
        var store = new FilePreferenceStore(PrefsPath) { BeforeWrite = path => throw new IOException($"No space left on device : '{path}'", 28) };
        // Stopping, it does not wait the lock out.
        store.StopWaiting();

        store.SetInt("lobby", 1);
        store.Save();

        Assert.Equal($"{why}, and the values could not be kept beside it: No space left on device", store.LastSaveProblem);
        Assert.Empty(Pending);
    }

    /// <summary>
    /// Makes <paramref name="path"/> a file this user may not open for writing: by its mode, or for root, whom its mode
    /// does not stop, by the <paramref name="immutable"/> flag; false where that cannot be had.
    /// </summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private static bool LockOut(string path, out bool immutable)
    {
        immutable = Environment.UserName == "root";
        if (!immutable)
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead);
            return true;
        }
        immutable = Run("chattr", "+i", path) == 0;
        return immutable;
    }

    /// <summary>Gives the lock file a second name, as a backup made of hard links (cp -al) leaves it.</summary>
    private void LinkFromBackup(string lockFile) =>
        Assert.Equal(0, Run("ln", lockFile, Path.Combine(Directory.CreateDirectory(Path.Combine(_folder, "backup")).FullName, Path.GetFileName(lockFile))));

    private static int Run(string file, params string[] args)
    {
        using Process process = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true })!;
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Lock files that cannot be had, with what the warning says of each.</summary>
    public static TheoryData<string, string> UnusableLocks => new()
    {
        { "a file system where no file can be made", "its lock file 'p.json.lock' could not be opened: No such file or directory" },
    };

    [Theory]
    [MemberData(nameof(UnusableLocks))]
    public void A_lock_file_that_cannot_be_had_fails_the_save_once_in_the_programs_words(string what, string reason)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string path = what == "a file system where no file can be made" ? "/proc/p.json" : PrefsPath;
        var warnings = new List<string>();
        var store = new FilePreferenceStore(path, warnings.Add);

        store.SetInt("lobby", 1);
        store.Save();
        store.SetInt("pool", 1);
        store.Save();

        Assert.True(store.LastSaveFailed);
        Assert.Equal(reason, store.LastSaveProblem);
        Assert.Equal([$"Could not save preferences to '{path}' ({reason}); the values stay in memory and the next save tries again."], warnings);
        Assert.Equal([1, 1], [store.GetInt("lobby"), store.GetInt("pool")]);
    }
}
