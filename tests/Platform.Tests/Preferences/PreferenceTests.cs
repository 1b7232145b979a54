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
        Assert.Equal([PrefsPath], Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!));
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
}
