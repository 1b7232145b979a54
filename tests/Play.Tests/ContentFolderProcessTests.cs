using System.Diagnostics;
using System.Text;

namespace CleanAndCook.Play.Tests;

/// <summary>
/// Content folders made to exhaust the loader: links that lead round, hard links that repeat one large scene. The
/// runner runs as a process of its own with its managed heap held to 1 GB and must end within 20 s with the problem
/// named. And folders that are no content folder at all, told in one line. Linux only (the links are made as Linux
/// makes them).
/// </summary>
public sealed class ContentFolderProcessTests : IDisposable
{
    private readonly string _temp = Directory.CreateTempSubdirectory("cleanandcook-folder-").FullName;

    public void Dispose() => TempFolders.Remove(_temp);

    private string Content()
    {
        string folder = Path.Combine(_temp, "content");
        foreach (string file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "content"), "*.json", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(folder, Path.GetRelativePath(Path.Combine(AppContext.BaseDirectory, "content"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        return folder;
    }

    /// <summary>Each folder: what is put into the content, and a line its report must hold.</summary>
    public static TheoryData<string, string> Folders => new()
    {
        { "two links to the parent folder", "scenes/up: Expected a folder or a file, found a link to a folder ('..'), which is not followed" },
        { "a link to /usr", "scenes/system: Expected a folder or a file, found a link to a folder ('/usr'), which is not followed" },
        { "300 hard links to one scene of 3.8 MB", "Expected content files of at most 8388608 bytes in all, found more: the rest from this file on is not read." },
        // The runtime names it with U+FFFD, by which name it is not there: not "gone", but a name that cannot be told.
        { "a scene file whose name is not UTF-8", "scenes/bad\uFFFD.json: Expected a name in UTF-8, found one where '\uFFFD' stands for a byte that is not UTF-8" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public async Task A_content_folder_made_to_exhaust_the_loader_is_refused_with_its_problem_in_little_memory_and_time(string what, string problem)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string content = Content();
        string scenes = Path.Combine(content, "scenes");
        switch (what)
        {
            case "two links to the parent folder":
                File.CreateSymbolicLink(Path.Combine(scenes, "up"), "..");
                File.CreateSymbolicLink(Path.Combine(scenes, "up2"), "..");
                break;
            case "a link to /usr":
                File.CreateSymbolicLink(Path.Combine(scenes, "system"), "/usr");
                break;
            case "a scene file whose name is not UTF-8":
                using (Process cp = Process.Start("/bin/sh", ["-c", "cp \"$0/hotellobby.json\" \"$0/$(printf 'bad\\377').json\"", scenes]))
                {
                    cp.WaitForExit();
                    Assert.Equal(0, cp.ExitCode);
                }
                break;
            default:
                string big = Path.Combine(scenes, "big0.json");
                var text = new StringBuilder("{\"objects\": [");
                for (int i = 0; i < 50_000; i++)
                {
                    text.Append(i == 0 ? "" : ", ").Append($$$"""{"name": "a{{{i}}}", "position": [{{{i}}}, 0.5, 0], "box": {"size": [1, 1, 1]}}""");
                }
                File.WriteAllText(big, text.Append("]}").ToString());
                using (Process ln = Process.Start("/bin/sh", ["-c", "for i in $(seq 1 299); do ln \"$0\" \"${0%0.json}$i.json\" || exit 1; done", big]))
                {
                    ln.WaitForExit();
                    Assert.Equal(0, ln.ExitCode);
                }
                break;
        }

        foreach (string command in (string[])["--list", "--check"])
        {
            var clock = Stopwatch.StartNew();
            (int exit, string output, string error) = await Runner(command, "--content", content);

            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"{what}, {command}: took {clock.Elapsed}");
            Assert.True(exit == 1, $"{what}, {command}: exit {exit}, {error}");
            Assert.Empty(output);
            Assert.StartsWith("The content has ", error, StringComparison.Ordinal);
            Assert.Contains(problem, error, StringComparison.Ordinal);
            Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
        }
    }

    /// <summary>Folders that are no content folder, as a path from the repository's root or "{temp}", and the one line said of each.</summary>
    public static TheoryData<string, string> NotContent => new()
    {
        // The root holds bin/ and obj/ folders of JSON files, none of it content.
        { ".", "Expected a content folder, found '{repo}', which holds no builds/ and no settings.json: not a content folder. The folder '{repo}/content' in it is one." },
        { "content/scenes", "Expected a content folder, found '{repo}/content/scenes', which holds no builds/ and no settings.json: not a content folder. The folder '{repo}/content' that holds it is one." },
        { "content/scenes/making", "Expected a content folder, found '{repo}/content/scenes/making', which holds no builds/ and no settings.json: not a content folder. The folder '{repo}/content' that holds it is one." },
        { "{temp}/nobuilds", "Expected a content folder, found '{temp}/nobuilds', which holds no builds/: not a content folder." },
        { "{temp}", "Expected a content folder, found '{temp}', which holds no builds/ and no settings.json: not a content folder. The folder '{temp}/content' in it is one." },
    };

    [Theory]
    [MemberData(nameof(NotContent))]
    public async Task A_folder_that_is_no_content_folder_is_one_line_naming_the_content_folder_nearby(string folder, string line)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string repo = Repository.Folder();
        Content();
        Directory.CreateDirectory(Path.Combine(_temp, "nobuilds", "scenes"));
        File.Copy(Path.Combine(_temp, "content", "settings.json"), Path.Combine(_temp, "nobuilds", "settings.json"));
        string Filled(string text) => text.Replace("{repo}", repo, StringComparison.Ordinal).Replace("{temp}", _temp, StringComparison.Ordinal);

        foreach (string command in (string[])["--list", "--check"])
        {
            (int exit, string output, string error) = await Runner(command, "--content", Path.GetFullPath(Filled(folder), repo));

            Assert.Equal(1, exit);
            Assert.Empty(output);
            Assert.Equal(Filled(line) + "\n", error.ReplaceLineEndings("\n"));
        }
    }

    /// <summary>Runs the runner as a process of its own, its managed heap held to 1 GB, for at most two minutes.</summary>
    private static async Task<(int Exit, string Output, string Error)> Runner(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in (string[])[Path.Combine(AppContext.BaseDirectory, "CleanAndCook.Play.dll"), .. args])
        {
            start.ArgumentList.Add(arg);
        }
        // Past 1 GB the runtime fails with an out-of-memory error instead of growing.
        start.Environment["DOTNET_GCHeapHardLimit"] = "0x40000000";
        return await RunnerProcessTests.Finish(start);
    }
}
