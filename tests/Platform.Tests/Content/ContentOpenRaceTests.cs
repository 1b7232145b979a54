using System.Diagnostics;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Files;

namespace CleanAndCook.Platform.Tests.Content;

/// <summary>
/// A content file swapped for something else between the loader's look at it and its open: refused as if it had been
/// there all along, and never waited on. Linux only: the non-blocking open is Linux's.
/// </summary>
public sealed class ContentOpenRaceTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("content-race-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Each file of the content folder, what takes its place at the open, and what the loader says of that.</summary>
    public static TheoryData<string, string, string> Swaps => new()
    {
        { "scenes/test.json", "a named pipe", "Expected a regular file that can be read, found that it is a named pipe, not a file." },
        { "builds/test.json", "a named pipe", "Expected a regular file that can be read, found that it is a named pipe, not a file." },
        { "settings.json", "a named pipe", "Expected a regular file that can be read, found that it is a named pipe, not a file." },
        { "pictures.json", "a named pipe", "Expected a regular file that can be read, found that it is a named pipe, not a file." },
        { "scenes/test.json", "a folder", "Expected a regular file that can be read, found that it is a folder." },
    };

    [Theory]
    [MemberData(nameof(Swaps))]
    public async Task A_file_swapped_at_the_open_is_refused_as_what_it_became_without_waiting(string file, string swapped, string message)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        foreach ((string name, string text) in ContentFiles.With("""{"objects": []}"""))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_folder, name))!);
            File.WriteAllText(Path.Combine(_folder, name), text);
        }
        string path = Path.Combine(_folder, file);

        Task<SceneDataException> load = Task.Run(() =>
        {
            RegularFile.BeforeOpen = opened =>
            {
                if (opened == path && File.Exists(path))
                {
                    SwapIn(path, swapped);
                }
            };
            try
            {
                return Assert.Throws<SceneDataException>(() => GameContent.Load(_folder, ContentFiles.Types));
            }
            finally
            {
                RegularFile.BeforeOpen = null;
            }
        });
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(30))));

        ContentProblem problem = Assert.Single((await load).Problems, p => p.File == file);
        Assert.Equal((0, message), (problem.Line, problem.Message));
    }

    /// <summary>Puts <paramref name="what"/> ("a named pipe", "a folder") where the file at <paramref name="path"/> was.</summary>
    internal static void SwapIn(string path, string what)
    {
        File.Delete(path);
        if (what == "a folder")
        {
            Directory.CreateDirectory(path);
            return;
        }
        using Process mkfifo = Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
