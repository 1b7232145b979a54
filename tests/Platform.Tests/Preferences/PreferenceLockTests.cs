using System.Diagnostics;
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
        string held = $"{PrefsPath}.4242.{Id}.tmp";
        string left = $"{PrefsPath}.4243.{Id}.tmp";
        File.WriteAllText(left, "{\"lobby\": ");
        using var writing = new FileStream(held, FileMode.CreateNew, FileAccess.Write, FileShare.Delete);
        var store = new FilePreferenceStore(PrefsPath);

        store.SetInt("lobby", 1);
        store.Save();

        Assert.True(File.Exists(held));
        Assert.False(File.Exists(left));
        Assert.Equal(1, new FilePreferenceStore(PrefsPath).GetInt("lobby"));
    }

    /// <summary>Lock files that cannot be had, with what the warning says of each.</summary>
    public static TheoryData<string, string> UnusableLocks => new()
    {
        { "a folder", "its lock file 'prefs.json.lock' cannot be used: it is a folder" },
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
        string path = PrefsPath;
        if (what == "a folder")
        {
            Directory.CreateDirectory(path + ".lock");
        }
        else
        {
            path = "/proc/p.json";
        }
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
