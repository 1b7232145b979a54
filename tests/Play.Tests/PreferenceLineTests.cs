using System.Diagnostics;

namespace CleanAndCook.Play.Tests;

/// <summary>
/// Lines a run gives about its preferences where what it first said would be untrue: each case sets up what a user
/// comes by, and holds the line that must be said against the one that was said before. Linux only: the data folder's
/// variable, the devices and the shell are Linux's.
/// </summary>
public sealed class PreferenceLineTests : IDisposable
{
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "cleanandcook-tests-" + Guid.NewGuid().ToString("N"));

    public PreferenceLineTests() => Directory.CreateDirectory(_temp);

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    private static readonly string Program = Path.Combine(AppContext.BaseDirectory, "CleanAndCook.Play.dll");

    private static readonly string Dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    /// <summary>Each case: what the user comes by, a line that must be said (on the output or the error output), and the untrue one.</summary>
    public static TheoryData<string, string, string> Cases() => new()
    {
        // The system says of a file in the way "Not a directory"; the folder cannot be made, so the header says no flags are kept.
        { "the data folder's variable names a file", "warning: Preferences file '{data}/CleanAndCook/prefs-school.json' cannot be kept: its folder cannot be made (Not a directory); the game starts with no stored values and nothing is written.", "No such file or directory" },
        { "the data folder's variable names a file, in the header", "progress: build 'school' keeps no flags, as its preferences file is not written,", "keeps its flags" },
        // A link to a folder that is gone (a drive not mounted) is told at the start, as a file in the way is.
        { "the data folder's variable names a link to nothing", "warning: Preferences file '{data}/CleanAndCook/prefs-school.json' cannot be kept: its folder cannot be made ('{data}' is a symbolic link to a folder that does not exist); the game starts with no stored values and nothing is written.", "they are lost" },
        // A link to a pipe that a save could never make a file of.
        { "--prefs /dev/stdin from a pipe", "warning: Preferences file '/dev/stdin' cannot be used (it is a named pipe, not a file); the game starts with no stored values and nothing is written over it.", "a save makes that file" },
        // No other run, but a lock that holds nothing and a folder where the pending file cannot be made.
        { "locking off, in a folder where no file can be made", "a lock holds nothing there, and the values could not be kept beside it: ", "another run holds its lock" },
        // The warning cannot be told, and the run stops there: nothing was played, so nothing is found ticked.
        { "the error output closed with a warning to give", "stopped after 0.0 s of game time", "nothing left to play" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_line_about_the_preferences_says_what_is_so(string what, string said, string untrue)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string data = Path.Combine(_temp, "data");
        var start = new ProcessStartInfo("/bin/sh") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string folder = Path.Combine(data, "CleanAndCook");
        string[] args = what switch
        {
            "--prefs /dev/stdin from a pipe" => ["--scene", "hotellobby", "--prefs", "/dev/stdin"],
            "locking off, in a folder where no file can be made" => ["--scene", "hotellobby"],
            "the error output closed with a warning to give" => [],
            _ => ["--build", "school"],
        };
        string redirect = what == "the error output closed with a warning to give" ? " 2>&-" : "";
        foreach (string arg in (string[])["-c", $"exec \"$0\" \"$@\"{redirect}", Dotnet, Program, .. args])
        {
            start.ArgumentList.Add(arg);
        }
        if (what.StartsWith("the data folder's variable names a file", StringComparison.Ordinal))
        {
            File.WriteAllText(data, "in the way");
        }
        else if (what == "the data folder's variable names a link to nothing")
        {
            File.CreateSymbolicLink(data, Path.Combine(_temp, "unmounted"));
        }
        else if (what.StartsWith("locking off", StringComparison.Ordinal))
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "prefs-hotel.json"), "{}");
            File.WriteAllText(Path.Combine(folder, "prefs-hotel.json.lock"), "");
            start.Environment["DOTNET_SYSTEM_IO_DISABLEFILELOCKING"] = "1";
        }
        else
        {
            // A file that cannot be read, moved aside with a warning.
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "prefs-hotel.json"), "garbage{{");
        }
        start.Environment["XDG_DATA_HOME"] = data;
        start.Environment["HOME"] = Path.Combine(_temp, "home");
        bool closed = what.StartsWith("locking off", StringComparison.Ordinal);
        if (closed && !CloseFolder(folder, true))
        {
            return;
        }
        string all;
        int exit;
        try
        {
            (exit, string output, string error) = await RunnerProcessTests.Finish(start);
            all = output + error;
        }
        finally
        {
            if (closed)
            {
                CloseFolder(folder, false);
            }
        }

        Assert.Contains(said.Replace("{data}", data, StringComparison.Ordinal), all, StringComparison.Ordinal);
        Assert.DoesNotContain(untrue, all, StringComparison.Ordinal);
        Assert.Equal(what is "the error output closed with a warning to give" or "locking off, in a folder where no file can be made" ? 1 : 0, exit);
    }

    /// <summary>
    /// Makes <paramref name="folder"/> one where no file can be made, or opens it again: by its mode, or for root, whom
    /// its mode does not stop, by the immutable flag; false where that cannot be had.
    /// </summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private static bool CloseFolder(string folder, bool close)
    {
        if (Environment.UserName != "root")
        {
            File.SetUnixFileMode(folder, close ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            return true;
        }
        using Process chattr = Process.Start(new ProcessStartInfo("chattr", [close ? "+i" : "-i", folder]) { RedirectStandardError = true })!;
        chattr.WaitForExit();
        return chattr.ExitCode == 0;
    }
}
