/*
 * Exercises the runner's --tidy command on small content files, judging it by exit code, by what
 * it writes to each output and by what is left on disk. A test puts its input in a temporary
 * folder, then starts the command by one of two helpers. Run calls the runner inside the test
 * process and captures its writers. Shell starts it as a separate process, for cases that depend
 * on the current folder or on a limit set for the process. Messages quote paths as they were
 * given, so expected texts are built from the same path strings that are passed in.
 */
using System.Diagnostics;
using CleanAndCook.Play.Commands;

namespace CleanAndCook.Play.Tests;

/// <summary>
/// xUnit makes a new instance for each test case, so the constructor and Dispose give every theory
/// row a folder of its own, and tests can count the files left there without seeing another's.
/// </summary>
public sealed class TidyTests : IDisposable
{
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "cleanandcook-tidy-" + Guid.NewGuid().ToString("N"));

    public TidyTests() => Directory.CreateDirectory(_temp);

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    /// <summary>
    /// Writes without a byte order mark and leaves line endings alone, so the bytes on disk are
    /// exactly the text given. The full path returned is what the expected messages quote.
    /// </summary>
    private string Write(string name, string text)
    {
        string path = Path.Combine(_temp, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static (int Exit, string Output, string Error) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        int exit = Runner.Run(args, output, error);
        return (exit, output.ToString(), error.ToString());
    }

    [Fact]
    public void Tidy_rewrites_each_file_in_the_layout_and_leaves_one_that_cannot_be_read_as_it_was()
    {
        // Holds what the layout must change (an object spread over lines, no final line break) and
        // what it must keep: 2.50 stays 2.50, so numbers are copied as written, not parsed and
        // printed anew.
        string spread = Write("spread.json", "{\n \"objects\": [\n  {\n   \"name\": \"a\",\n   \"position\": [\n    1,\n    2.50,\n    0\n   ]\n  }\n ]\n}");
        string bad = Write("bad.json", "{\"objects\": [] // soon\n}");
        string tidy = Write("tidy.json", "{\n  \"objects\": []\n}\n");
        string missing = Path.Combine(_temp, "missing.json");
        string folder = Directory.CreateDirectory(Path.Combine(_temp, "scenes")).FullName;

        (int exit, string output, string error) = Run("--tidy", spread, bad, tidy, missing, folder);

        // One bad file is enough for exit code 1, yet it does not end the run: tidy.json comes
        // after bad.json in the arguments and is still reported.
        Assert.Equal(1, exit);
        Assert.Equal("{\n  \"objects\": [{\"name\": \"a\", \"position\": [1, 2.50, 0]}]\n}\n", File.ReadAllText(spread));
        Assert.Equal("{\"objects\": [] // soon\n}", File.ReadAllText(bad));
        Assert.Equal("{\n  \"objects\": []\n}\n", File.ReadAllText(tidy));
        Assert.Equal($"{spread}: laid out\n{tidy}: already laid out\n", output.ReplaceLineEndings("\n"));
        Assert.Contains($"{bad}:1: Expected no comments in a file to lay out", error, StringComparison.Ordinal);
        Assert.Contains($"Expected a content file at '{missing}', found none.", error, StringComparison.Ordinal);
        Assert.Contains($"Expected a content file at '{folder}', found a folder: name the files in it.", error, StringComparison.Ordinal);
    }

    /// <summary>Files that are not content as the loader reads it: each reported as --check reports it, and left as it was.</summary>
    [Theory]
    [InlineData("a merge marker after the value", ":4: Expected nothing after the file's value, which ends on line 3, found more.")]
    [InlineData("a byte that is not UTF-8", ":2: Expected UTF-8 text, found the byte 0xE9 (byte 16 of the line)")]
    [InlineData("a named pipe", ": Expected a regular file that can be read, found that it is a named pipe, not a file.")]
    [InlineData("a loop of links", "', found a path the system cannot look at (Too many levels of symbolic links).")]
    public async Task Tidy_reports_a_file_it_cannot_read_as_content_and_leaves_it(string what, string problem)
    {
        string path = Path.Combine(_temp, "bad.json");
        byte[] bytes = what switch
        {
            "a merge marker after the value" => "{\n  \"objects\": []\n}\n<<<<<<< HEAD\n"u8.ToArray(),
            "a byte that is not UTF-8" => [.. "{\"objects\": [\n  {\"name\": \"caf"u8, 0xE9, .. "\"}]}\n"u8],
            _ => [],
        };
        if (what == "a named pipe")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
            await mkfifo.WaitForExitAsync();
        }
        else if (what == "a loop of links")
        {
            // The link leads to itself, so following it never reaches a file and the system gives
            // up with an error.
            File.CreateSymbolicLink(path, path);
        }
        else
        {
            File.WriteAllBytes(path, bytes);
        }

        // Opening a named pipe to read can block until something opens it to write. The
        // synchronous run therefore goes to another thread, and the test fails if the 30 second
        // delay finishes first, instead of hanging.
        Task<(int, string, string)> tidy = Task.Run(() => Run("--tidy", path));
        Assert.Same(tidy, await Task.WhenAny(tidy, Task.Delay(TimeSpan.FromSeconds(30))));
        (int exit, string output, string error) = await tidy;

        Assert.Equal(1, exit);
        Assert.Empty(output);
        Assert.Contains(path + problem, error, StringComparison.Ordinal);
        // Stack trace lines start this way, so this shows the problem is told as a message and not
        // as an exception dump.
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
        // The pipe and the looping link hold no bytes to compare: reading the pipe back would
        // block, and reading the link would throw.
        if (what is not ("a named pipe" or "a loop of links"))
        {
            Assert.Equal(bytes, File.ReadAllBytes(path));
        }
    }

    /// <summary>A file named twice, as given or by another way to it, is laid out or told once.</summary>
    [Theory]
    [InlineData("{\"objects\": [\n]}", 0, "{file}: laid out\n", "")]
    [InlineData("{\n", 1, "", "{file}:2: Expected well-formed JSON")]
    public void Tidy_of_a_file_named_twice_tells_it_once(string text, int exit, string laidOut, string told)
    {
        string file = Write("twice.json", text);
        // Path.Combine does not resolve "..", so this is a different string for the same file, and
        // comparing the arguments as text would not find the repeat.
        string again = Path.Combine(_temp, "..", Path.GetFileName(_temp), "twice.json");

        (int code, string output, string error) = Run("--tidy", file, again);

        Assert.Equal(exit, code);
        Assert.Equal(laidOut.Replace("{file}", file, StringComparison.Ordinal), output.ReplaceLineEndings("\n"));
        string[] lines = error.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Only the file name is matched, so either spelling of the path counts. With nothing
        // expected, the empty text is contained in every line, so a count of 0 means there are no
        // lines at all.
        Assert.Equal(told.Length == 0 ? 0 : 1, lines.Count(l => l.Contains(told.Replace("{file}", "twice.json", StringComparison.Ordinal), StringComparison.Ordinal)));
        // A failing run writes two lines in all: the problem, once, and one other.
        Assert.Equal(told.Length == 0 ? 0 : 2, lines.Length);
    }

    [Fact]
    public void Tidy_of_files_already_in_the_layout_succeeds_and_changes_nothing()
    {
        string tidy = Write("tidy.json", "{\n  \"objects\": []\n}\n");

        (int exit, _, string error) = Run("--tidy", tidy);

        Assert.Equal(0, exit);
        Assert.Empty(error);
        Assert.Equal("{\n  \"objects\": []\n}\n", File.ReadAllText(tidy));
    }

    /// <summary>
    /// The runner as a process under a file size limit of 4 KB, so that the laid-out text cannot be written whole, as
    /// on a full disk: the file keeps every byte it had and nothing is left beside it. Linux only (the limit is its shell's).
    /// </summary>
    [Fact]
    public async Task A_write_that_fails_leaves_the_file_as_it_was()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // Laid out, each object still takes at least 37 characters, as in {"name": "a0",
        // "position": [0, 2, 0]}, so 200 of them need over 7,400 bytes, well past the limit.
        string objects = string.Join(",\n", Enumerable.Range(0, 200).Select(i => $"  {{\n   \"name\": \"a{i}\",\n   \"position\": [{i}, 2, 0]\n  }}"));
        string spread = Write("spread.json", "{\n \"objects\": [\n" + objects + "\n ]\n}\n");
        byte[] before = File.ReadAllBytes(spread);
        // The runtime's double-mapped code would need a file larger than the limit.
        (int exit, string output, string error) = await Shell("trap '' XFSZ; ulimit -f 4; exec \"$0\" \"$@\"", "DOTNET_EnableWriteXorExecute", "--tidy", spread);

        // The shell line ignores the XFSZ signal, and an ignored signal stays ignored across exec.
        // The write past the limit then returns an error the runner can report, where the signal
        // would have killed it.
        Assert.Equal(1, exit);
        Assert.Empty(output);
        Assert.StartsWith($"{spread}: Expected a file that can be written, found an error: ", error, StringComparison.Ordinal);
        Assert.EndsWith("; the file is as it was.\n", error, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(spread));
        Assert.Equal([spread], Directory.GetFiles(_temp));
    }

    /// <summary>A current folder that is gone: a file named twice there is told once, in one line, and nothing throws.</summary>
    [Fact]
    public async Task Tidy_in_a_current_folder_that_is_gone_tells_a_file_named_twice_once()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        (int exit, string output, string error) = await Shell("mkdir gone && cd gone && rmdir ../gone && exec \"$0\" \"$@\"", null, "--tidy", "f.json", "f.json");

        Assert.Equal(1, exit);
        Assert.Empty(output);
        // The whole error output is compared, so a second line for the repeated name, or a
        // complaint about the lost folder, would fail here.
        Assert.Equal("Expected a content file at 'f.json', found none.\n", error);
    }

    /// <summary>
    /// The runner as a process that the shell line <paramref name="script"/> starts in the test's folder, with the
    /// runtime's setting <paramref name="off"/> at 0 when one is named: its exit code and outputs.
    /// </summary>
    private async Task<(int Exit, string Output, string Error)> Shell(string script, string? off, params string[] args)
    {
        var start = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = _temp };
        // After -c and the script, sh takes the next argument as $0 and the rest as $@. So exec
        // "$0" "$@" runs the dotnet host on the runner's dll with args, needing no quoting, and as
        // exec replaces the shell, the exit code is the runner's own.
        foreach (string arg in (string[])["-c", script, Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", Path.Combine(AppContext.BaseDirectory, "CleanAndCook.Play.dll"), .. args])
        {
            start.ArgumentList.Add(arg);
        }
        if (off is not null)
        {
            start.Environment[off] = "0";
        }
        using Process process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills one pipe while nobody reads it
        // would block and never exit.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        // When the two minutes run out the wait throws, so a hung runner fails the test.
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await process.WaitForExitAsync(limit.Token);
        return (process.ExitCode, await output, await error);
    }

    /// <summary>A name so long that the temporary file beside it cannot be named: told in the system's words, not the runtime's message, which repeats that name whole.</summary>
    [Fact]
    public void A_write_that_fails_on_a_name_too_long_is_told_without_the_temporary_name()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // With ".json" the name is 245 bytes, under the 255 that common Linux file systems allow,
        // so the file itself can be created while a name lengthened by more than 10 bytes cannot.
        string spread = Write(new string('s', 240) + ".json", "{\n \"objects\": [\n  {\"name\": \"a\"}\n ]\n}");

        (int exit, string output, string error) = Run("--tidy", spread);

        Assert.Equal(1, exit);
        Assert.Empty(output);
        // The message cuts the name to its first 40 characters and "...". Only the end is
        // compared, as the folder's path comes before it.
        Assert.EndsWith($"/{new string('s', 40)}...: Expected a file that can be written, found an error: File name too long; the file is as it was.\n", error, StringComparison.Ordinal);
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal([spread], Directory.GetFiles(_temp));
    }

    /// <summary>A link, however it and the file it leads to are named: the file is laid out where the link leads, and the link kept.</summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public async Task Tidy_of_a_link_lays_out_the_file_it_leads_to_and_keeps_the_link(bool leadsByFullPath, bool namedByFullPath)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string spread = Write("spread.json", "{\n \"objects\": [\n  {\"name\": \"a\"}\n ]\n}");
        string link = Path.Combine(_temp, "link.json");
        // A relative target is resolved from the link's own folder, not from the current one.
        File.CreateSymbolicLink(link, leadsByFullPath ? spread : "spread.json");

        (int exit, string output, string error) = await Shell("exec \"$0\" \"$@\"", null, "--tidy", namedByFullPath ? link : "link.json");

        Assert.True(exit == 0, error);
        Assert.Equal($"{(namedByFullPath ? link : "link.json")}: laid out\n", output);
        // LinkTarget gives the stored text of the link, and null for a regular file. This fails
        // both if the link was replaced by the laid-out file and if its relative target was
        // rewritten as a full path.
        Assert.Equal(leadsByFullPath ? spread : "spread.json", new FileInfo(link).LinkTarget);
        Assert.Equal("{\n  \"objects\": [{\"name\": \"a\"}]\n}\n", File.ReadAllText(spread));
        Assert.Equal([link, spread], Directory.GetFileSystemEntries(_temp).Order(StringComparer.Ordinal));
    }
}
