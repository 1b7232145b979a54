using CleanAndCook.Platform.Preferences;

namespace CleanAndCook.Platform.Tests.Preferences;

public sealed class PreferenceTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("prefs-").FullName;

    private string PrefsPath => Path.Combine(_folder, "player", "prefs.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_missing_key_reads_0_and_saved_values_come_back_in_a_new_store()
    {
        var store = new FilePreferenceStore(PrefsPath);
        Assert.Equal(0, store.GetInt("lobby"));

        store.SetInt("lobby", 1);
        store.Save();

        Assert.Equal(1, new FilePreferenceStore(PrefsPath).GetInt("lobby"));
        // No temporary file is left behind; the lock file stays for the next save.
        Assert.Equal([PrefsPath, PrefsPath + ".lock"], Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Values_not_saved_are_not_written()
    {
        var store = new FilePreferenceStore(PrefsPath);
        store.SetInt("lobby", 1);

        Assert.False(File.Exists(PrefsPath));
    }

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

        string warning = Assert.Single(warnings);
        Assert.Contains($"moved to '{PrefsPath}.corrupt'", warning, StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".corrupt"));
        Assert.Equal(1, new FilePreferenceStore(PrefsPath).GetInt("lobby"));
    }

    [Fact]
    public void A_second_corrupt_file_does_not_overwrite_the_first_one_moved_aside()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, "first");
        _ = new FilePreferenceStore(PrefsPath);
        File.WriteAllText(PrefsPath, "second");

        _ = new FilePreferenceStore(PrefsPath);

        Assert.Equal("first", File.ReadAllText(PrefsPath + ".corrupt"));
        Assert.Equal("second", File.ReadAllText(PrefsPath + ".corrupt1"));
    }

    [Fact]
    public void A_failed_save_is_a_warning_the_value_stays_and_the_next_save_writes_it()
    {
        // The store's folder cannot be made while a file holds its name; that fails for root too.
        string folder = Path.GetDirectoryName(PrefsPath)!;
        File.WriteAllText(folder, "in the way");
        var warnings = new List<string>();
        var store = new FilePreferenceStore(PrefsPath, warnings.Add);

        store.SetInt("lobby", 1);
        store.Save();

        string warning = Assert.Single(warnings);
        Assert.StartsWith($"Could not save preferences to '{PrefsPath}' (", warning, StringComparison.Ordinal);
        Assert.EndsWith("); the values stay in memory and the next save tries again.", warning, StringComparison.Ordinal);
        Assert.Equal(1, store.GetInt("lobby"));
        Assert.Equal("in the way", File.ReadAllText(folder));

        File.Delete(folder);
        store.Save();

        Assert.Single(warnings);
        Assert.Equal(1, new FilePreferenceStore(PrefsPath).GetInt("lobby"));
    }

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
        again.SetInt("lobby", again.GetInt("lobby"));
        again.Save();
        Assert.Equal(written, File.ReadAllBytes(PrefsPath));
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_save_is_removed_by_the_next_save_and_nothing_else_beside_it()
    {
        string folder = Path.GetDirectoryName(PrefsPath)!;
        Directory.CreateDirectory(folder);
        const string Id = "0123456789abcdef0123456789abcdef";
        string leftover = $"{PrefsPath}.4242.{Id}.tmp";
        File.WriteAllText(leftover, "{\"lobby\": ");
        string[] kept =
        [
            $"{PrefsPath}.tmp",
            $"{PrefsPath}.4242.tmp",
            $"{PrefsPath}.x4242.{Id}.tmp",
            $"{PrefsPath}.4242.{Id[..^1]}.tmp",
            $"{PrefsPath}.4242.{Id.ToUpperInvariant()}.tmp",
            $"{PrefsPath}.4242.{Id}.tmp.bak",
            $"{PrefsPath}.corrupt",
            Path.Combine(folder, $"other.json.4242.{Id}.tmp"),
            Path.Combine(folder, $"xprefs.json.4242.{Id}.tmp"),
        ];
        foreach (string path in kept)
        {
            File.WriteAllText(path, "mine");
        }
        string keptFolder = $"{PrefsPath}.4243.{Id}.tmp";
        Directory.CreateDirectory(keptFolder);
        var warnings = new List<string>();

        var store = new FilePreferenceStore(PrefsPath, warnings.Add);
        store.SetInt("lobby", 1);
        store.Save();

        Assert.Empty(warnings);
        Assert.False(File.Exists(leftover));
        Assert.All(kept, path => Assert.Equal("mine", File.ReadAllText(path)));
        Assert.True(Directory.Exists(keptFolder));
        Assert.Equal(1, new FilePreferenceStore(PrefsPath).GetInt("lobby"));
    }

    [Fact]
    public void A_read_only_file_is_left_as_it_is_with_a_warning_and_written_at_the_first_save_once_it_can_be()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, "{\"bedroom\": 1}");
        SetReadOnly(PrefsPath, true);
        var warnings = new List<string>();
        var store = new FilePreferenceStore(PrefsPath, warnings.Add);

        // Root may write any file, so the store goes by the file's mode, not by a write that fails.
        store.SetInt("lobby", 1);
        store.Save();
        store.SetInt("kitchen", 1);
        store.Save();

        Assert.True(store.LastSaveFailed);
        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, w => Assert.Equal(
            $"Could not save preferences to '{PrefsPath}' (the file is read-only); the values stay in memory and the next save tries again.", w));
        Assert.Equal("{\"bedroom\": 1}", File.ReadAllText(PrefsPath));
        Assert.True(File.GetAttributes(PrefsPath).HasFlag(FileAttributes.ReadOnly));
        Assert.False(File.Exists(PrefsPath + ".lock"));
        Assert.Equal([1, 1, 1], [store.GetInt("bedroom"), store.GetInt("lobby"), store.GetInt("kitchen")]);

        SetReadOnly(PrefsPath, false);
        store.Save();

        Assert.False(store.LastSaveFailed);
        Assert.Equal(2, warnings.Count);
        var after = new FilePreferenceStore(PrefsPath);
        Assert.Equal([1, 1, 1], [after.GetInt("bedroom"), after.GetInt("lobby"), after.GetInt("kitchen")]);
    }

    /// <summary>Mode 444 or 644 on Unix (what chmod a-w does to a file of the user's), the read-only attribute on Windows.</summary>
    internal static void SetReadOnly(string path, bool readOnly)
    {
        if (OperatingSystem.IsWindows())
        {
            File.SetAttributes(path, readOnly ? FileAttributes.ReadOnly : FileAttributes.Normal);
            return;
        }
        const UnixFileMode Read = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        File.SetUnixFileMode(path, readOnly ? Read : Read | UnixFileMode.UserWrite);
    }

    [Fact]
    public void Two_stores_on_one_file_keep_each_others_flags()
    {
        var first = new FilePreferenceStore(PrefsPath);
        var second = new FilePreferenceStore(PrefsPath);

        first.SetInt("lobby", 1);
        first.Save();
        second.SetInt("bedroom", 1);
        second.Save();
        first.SetInt("lobby", 2);
        first.Save();

        var after = new FilePreferenceStore(PrefsPath);
        Assert.Equal(2, after.GetInt("lobby"));
        Assert.Equal(1, after.GetInt("bedroom"));
        Assert.Equal(1, first.GetInt("bedroom"));
    }

    [Fact]
    public void Stores_saving_at_the_same_time_lose_no_key()
    {
        const int keys = 25;
        var warnings = new System.Collections.Concurrent.ConcurrentQueue<string>();
        Parallel.For(0, 4, run =>
        {
            var store = new FilePreferenceStore(PrefsPath, warnings.Enqueue);
            for (int k = 0; k < keys; k++)
            {
                store.SetInt($"run{run}key{k}", 1);
                store.Save();
            }
        });

        Assert.Empty(warnings);
        var after = new FilePreferenceStore(PrefsPath);
        Assert.All(Enumerable.Range(0, 4 * keys), n => Assert.Equal(1, after.GetInt($"run{n / keys}key{n % keys}")));
    }
}
