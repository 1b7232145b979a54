/*
 * Runs the count-tests script under bash on a temporary folder of made-up .trx files, then
 * compares its standard output and exit code with what the case expects. xUnit makes a new
 * instance for each case, so the files of one case never reach another, and Dispose deletes the
 * folder afterwards. The two result texts are shared with CiNewAreaTests.
 */
using System.Diagnostics;

namespace CleanAndCook.Play.Tests;

/// <summary>
/// The count that ends .ci/run (.ci/count-tests), on folders of test results as a run leaves them: its last line is the
/// tests line from the counters it found, whatever else the folder holds.
/// </summary>
public sealed class CiCountTests : IDisposable
{
    private readonly DirectoryInfo _results = Directory.CreateTempSubdirectory("cleanandcook-results-");

    public void Dispose() => _results.Delete(recursive: true);

    internal const string Passing = """<TestRun><ResultSummary outcome="Completed"><Counters total="3" executed="3" passed="3" failed="0" error="0" /></ResultSummary></TestRun>""";

    internal const string Failing = """<TestRun><ResultSummary outcome="Failed"><Counters total="5" executed="5" passed="4" failed="1" error="0" /></ResultSummary></TestRun>""";

    /// <summary>
    /// Counters are summed over the files: Passing and Failing together give 3 + 4 = 7 passed and 0
    /// + 1 = 1 failed. Exit 0 needs more than no failures: an empty folder, an empty file or a
    /// truncated one gives 1, even where another file has 3 passes to count.
    /// </summary>
    public static TheoryData<string[], string, int> Folders => new()
    {
        { [Passing], "tests: 3 passed, 0 failed", 0 },
        { [Passing, Failing], "tests: 7 passed, 1 failed", 1 },
        { [], "tests: 0 passed, 0 failed", 1 },
        { [""], "tests: 0 passed, 0 failed", 1 },
        { ["not a results file"], "tests: 0 passed, 0 failed", 1 },
        { ["<TestRun><ResultSummary outcome=\"Failed\">", Passing], "tests: 3 passed, 0 failed", 1 },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_count_ends_with_the_tests_line_from_the_counters_found(string[] files, string line, int exit)
    {
        // Elsewhere than on Linux the case returns here and is reported as passed, not as skipped.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        for (int i = 0; i < files.Length; i++)
        {
            File.WriteAllText(Path.Combine(_results.FullName, $"run{i}.trx"), files[i]);
        }

        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(Repository.Folder(), ".ci", "count-tests"));
        start.ArgumentList.Add(_results.FullName);
        using Process count = Process.Start(start)!;
        string output = count.StandardOutput.ReadToEnd();
        _ = count.StandardError.ReadToEnd();
        count.WaitForExit();

        // The whole of standard output is compared, so the script may print nothing there besides
        // this line.
        Assert.Equal(line + "\n", output);
        Assert.Equal(exit, count.ExitCode);
    }
}
