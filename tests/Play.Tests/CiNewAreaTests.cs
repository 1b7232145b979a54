/*
 * Runs the new-area script in a throwaway git repository, with a fake dotnet placed first on PATH.
 * Repository builds and commits that repository, and NewArea then writes the fake, sets the
 * environment that steers it, starts the script and returns its exit code and standard output. The
 * fake takes its answers from BUILD_EXIT, ADD and TRX and writes what it saw to files beside
 * RECORD, which the tests read afterwards. Everything, the script's temporary folder included,
 * lies under one folder that Dispose deletes.
 */
using System.Diagnostics;
using System.Runtime.Versioning;

namespace CleanAndCook.Play.Tests;

/// <summary>
/// The plumbing of .ci/new-area, run in a small repository with a stand-in for dotnet that records what it is asked and
/// answers as the case says: what the copy holds, and the one line and exit code that follow from the copy's results.
/// </summary>
public sealed class CiNewAreaTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("cleanandcook-newarea-");

    public void Dispose() => _folder.Delete(recursive: true);

    private const string Passing = CiCountTests.Passing;

    private const string Failing = CiCountTests.Failing;

    /// <summary>
    /// Two of the five tests were not executed, which the expected line reports as 5 - 3 = 2
    /// skipped.
    /// </summary>
    private const string Skipping = """<TestRun><ResultSummary outcome="Completed"><Counters total="5" executed="3" passed="3" failed="0" error="0" /></ResultSummary></TestRun>""";

    // Builds as told, noting what the copy holds before anything is added; adds an area where the script names a
    // content folder, and leaves the results told.
    private const string Dotnet = """
        #!/usr/bin/env bash
        echo "$*" >> "$RECORD"
        case "$1" in
          build)
            if [ ! -e "$RECORD.files" ]; then
              find . -type f | sort > "$RECORD.files"
              cp content/scenes/lobby.json "$RECORD.lobby"
            fi
            exit "$BUILD_EXIT" ;;
          test)
            if [ -n "${CLEANANDCOOK_NEW_AREAS:-}" ]; then
              [ "$ADD" = 1 ] && touch "$CLEANANDCOOK_NEW_AREAS/scenes/annexlobby.json"
              exit 0
            fi
            while [ $# -gt 0 ]; do [ "$1" = --results-directory ] && dir=$2; shift; done
            mkdir -p "$dir" && printf '%s' "$TRX" > "$dir/run.trx" ;;
        esac
        """;

    /// <summary>
    /// Each row holds the fake build's exit code, whether an area is added (1 or 0), the text of
    /// the results file, and the expected exit code and start of the last line. The name annexlobby
    /// comes from the scene file the fake touches. An empty results text still leaves a run.trx,
    /// which counts as 0 passed and so fails.
    /// </summary>
    public static TheoryData<int, int, string, int, string> Runs => new()
    {
        { 0, 1, Passing, 0, "new area: on a copy with the new areas annexlobby, 3 passed, 0 failed" },
        { 0, 1, Failing, 1, "new area: on a copy with the new areas annexlobby, 4 passed, 1 failed (the copy is kept in " },
        { 0, 1, Skipping, 0, "new area: on a copy with the new areas annexlobby, 3 passed, 0 failed, 2 skipped" },
        { 0, 1, "", 1, "new area: on a copy with the new areas annexlobby, 0 passed, 0 failed (the copy is kept in " },
        { 0, 0, Passing, 1, "new area: no new area was added to the copy's content (the copy is kept in " },
        { 1, 1, Passing, 1, "new area: the copy did not build before its areas were added (the copy is kept in " },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public async Task The_last_line_and_the_exit_code_say_how_the_copys_tests_went(int buildExit, int adds, string results, int exit, string line)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string repository = await Repository();

        (int code, string output) = await NewArea(repository, buildExit, adds, results);

        Assert.Equal(exit, code);
        // Only the start is compared, as the path of a kept copy differs from run to run.
        Assert.StartsWith(line, output.TrimEnd('\n').Split('\n')[^1], StringComparison.Ordinal);
        // TMPDIR points at this folder, so a copy left behind shows up here: none after success,
        // exactly one after a failure.
        string[] copies = Directory.GetDirectories(Path.Combine(_folder.FullName, "tmp"));
        Assert.Equal(exit == 0 ? 0 : 1, copies.Length);
    }

    [Fact]
    public async Task The_copy_holds_the_working_tree_of_the_files_git_tracks_or_would_track_and_nothing_it_ignores()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string repository = await Repository();
        // Three changes made after the commit: a tracked file edited, a new file git does not
        // know, and a file under the ignored bin/. The first two belong in the copy, the last does
        // not.
        await File.WriteAllTextAsync(Path.Combine(repository, "content", "scenes", "lobby.json"), "{\"changed\": true}");
        await File.WriteAllTextAsync(Path.Combine(repository, "content", "scenes", "new.json"), "{}");
        Directory.CreateDirectory(Path.Combine(repository, "bin"));
        await File.WriteAllTextAsync(Path.Combine(repository, "bin", "built.dll"), "");

        (int code, _) = await NewArea(repository, 0, 1, Passing);

        Assert.Equal(0, code);
        // The fake lists the files at its first build, before an area is added, so annexlobby.json
        // is absent. The list is exact: bin/built.dll or files of a .git folder in the copy would
        // fail it.
        Assert.Equal(
            ["./.ci/count-tests", "./.ci/new-area", "./.gitignore", "./content/scenes/lobby.json", "./content/scenes/new.json"],
            await File.ReadAllLinesAsync(Path.Combine(_folder.FullName, "record.files")));
        // The committed text was "{}", so this shows that the copy takes the working tree's
        // version.
        Assert.Equal("{\"changed\": true}", await File.ReadAllTextAsync(Path.Combine(_folder.FullName, "record.lobby")));
        // The fake appends one line of arguments for each call made to it.
        string[] asked = await File.ReadAllLinesAsync(Path.Combine(_folder.FullName, "record"));
        Assert.Contains(asked, a => a.StartsWith("test CleanAndCook.slnx -c Release --no-build --filter Category!=Approved ", StringComparison.Ordinal));
    }

    /// <summary>A repository of the two scripts and one scene, committed, that ignores bin/.</summary>
    private async Task<string> Repository()
    {
        string repository = Path.Combine(_folder.FullName, "repository");
        Directory.CreateDirectory(Path.Combine(repository, ".ci"));
        Directory.CreateDirectory(Path.Combine(repository, "content", "scenes"));
        foreach (string script in (string[])["new-area", "count-tests"])
        {
            // The longer name is needed because this class's own Repository method hides the
            // helper class of that name.
            File.Copy(Path.Combine(Play.Tests.Repository.Folder(), ".ci", script), Path.Combine(repository, ".ci", script));
        }
        await File.WriteAllTextAsync(Path.Combine(repository, ".gitignore"), "bin/\n");
        await File.WriteAllTextAsync(Path.Combine(repository, "content", "scenes", "lobby.json"), "{}");
        await Git(repository, "init", "-q");
        await Git(repository, "add", ".");
        // The identity is given on the command line so that the commit works on a machine where
        // git has none configured.
        await Git(repository, "-c", "user.name=ci", "-c", "user.email=ci@example.com", "commit", "-q", "-m", "scene");
        return repository;
    }

    /// <summary>
    /// SetUnixFileMode is not supported on Windows; the attribute satisfies the platform analyzer
    /// because callers check IsLinux first.
    /// </summary>
    [SupportedOSPlatform("linux")]
    private async Task<(int Exit, string Output)> NewArea(string repository, int buildExit, int adds, string results)
    {
        string bin = Path.Combine(_folder.FullName, "bin");
        Directory.CreateDirectory(bin);
        string dotnet = Path.Combine(bin, "dotnet");
        // The raw string takes the line endings of the source file, and a carriage return would
        // break the shebang line and the bash code.
        await File.WriteAllTextAsync(dotnet, Dotnet.ReplaceLineEndings("\n") + "\n");
        // Without the execute permission the shell would not run the fake when it looks up dotnet
        // on PATH.
        File.SetUnixFileMode(dotnet, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.CreateDirectory(Path.Combine(_folder.FullName, "tmp"));

        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(repository, ".ci", "new-area"));
        // The fake's folder comes first so that it wins over an installed dotnet; the rest of PATH
        // stays for git and the shell tools.
        start.Environment["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH");
        start.Environment["TMPDIR"] = Path.Combine(_folder.FullName, "tmp");
        start.Environment["RECORD"] = Path.Combine(_folder.FullName, "record");
        start.Environment["BUILD_EXIT"] = buildExit.ToString(System.Globalization.CultureInfo.InvariantCulture);
        start.Environment["ADD"] = adds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        start.Environment["TRX"] = results;
        // The child inherits this process's environment. The fake adds an area instead of writing
        // results when this variable is set, so a value left over from outside could send the
        // wrong call into that branch.
        start.Environment.Remove("CLEANANDCOOK_NEW_AREAS");
        using Process run = Process.Start(start)!;
        // Standard error is read while standard output is, so that neither pipe can fill up and
        // block the script.
        Task<string> error = run.StandardError.ReadToEndAsync();
        string output = await run.StandardOutput.ReadToEndAsync();
        _ = await error;
        await run.WaitForExitAsync();
        return (run.ExitCode, output);
    }

    private static async Task Git(string folder, params string[] args)
    {
        var start = new ProcessStartInfo("git") { WorkingDirectory = folder, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using Process git = Process.Start(start)!;
        string error = await git.StandardError.ReadToEndAsync();
        await git.WaitForExitAsync();
        // A failed git command ends the test here with git's own error text as the message.
        Assert.True(git.ExitCode == 0, error);
    }
}
