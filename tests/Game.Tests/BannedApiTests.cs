/*
 * Checks which API uses the ban list reports and which it lets through. The rows in `Uses` feed
 * both the theory and, through the lazy `Sample`, a single generated class that `Compile` writes
 * to a temporary folder and hands to the compiler. `Compile` records the source line given to each
 * use and collects the line numbers in the RS0030 warnings. The test then joins the two by the
 * text of the use. Since the rows share one compilation, a use that does not compile fails them
 * all.
 */
using System.Text;
using System.Text.RegularExpressions;
using CleanAndCook.Platform;

namespace CleanAndCook.Game.Tests;

/// <summary>
/// The game's banned list as its build applies it: one sample of game code, a use a line, compiled once with the SDK's
/// compiler, the banned-API analyzer and src/Game/BannedSymbols.txt; each line is banned or not.
/// </summary>
public partial class BannedApiTests
{
    /// <summary>
    /// A row is one statement on one line, valid inside an instance method of a `Behaviour`, hence
    /// the `_ =` before bare expressions. Its text is also its key in `LineOf`, so keep it unique.
    /// The flag says whether RS0030 is expected on that line.
    /// </summary>
    public static TheoryData<string, bool> Uses => new()
    {
        // Files, the machine and the process.
        { """_ = System.IO.File.ReadAllText("save.json");""", true },
        { """_ = System.IO.Path.GetRandomFileName();""", true },
        { """_ = System.IO.Path.Combine("content", "scenes");""", true },
        { """_ = System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile);""", true },
        { """_ = System.Environment.GetEnvironmentVariables();""", true },
        { """_ = System.Environment.CurrentDirectory;""", true },
        { """_ = System.Environment.GetCommandLineArgs();""", true },
        { """_ = System.Diagnostics.Process.Start("sh");""", true },
        // The network.
        { """_ = new System.Net.Http.HttpClient();""", true },
        // Clocks, threads and tasks.
        { """_ = System.Environment.TickCount64;""", true },
        { """_ = System.DateTime.Now;""", true },
        { """_ = System.Diagnostics.Stopwatch.GetTimestamp();""", true },
        { """System.Threading.Thread.Sleep(1);""", true },
        { """_ = System.Threading.Tasks.ValueTask.CompletedTask;""", true },
        { """_ = System.Threading.Tasks.Task.Delay(1);""", true },
        { """_ = System.Guid.CreateVersion7();""", true },
        { """_ = System.Guid.CreateVersion7(default);""", true },
        { """new System.Threading.ManualResetEventSlim().Wait(1);""", true },
        { """System.Threading.SpinWait.SpinUntil(() => true, 1);""", true },
        { """_ = new System.Threading.PeriodicTimer(System.TimeSpan.FromSeconds(1));""", true },
        { """new System.Threading.SemaphoreSlim(0).Wait(1);""", true },
        { """System.Threading.Monitor.Wait(this, 1);""", true },
        // The machine, the process and files by another road.
        { """_ = System.TimeZoneInfo.Local;""", true },
        { """_ = System.AppContext.BaseDirectory;""", true },
        { """_ = System.Runtime.InteropServices.RuntimeInformation.OSDescription;""", true },
        { """_ = System.Xml.Linq.XDocument.Load("save.xml");""", true },
        // Code found and called by a name made at run time.
        { """_ = System.Type.GetType("System.IO.File")!.GetMethod("Delete")!.Invoke(null, ["save.json"]);""", true },
        { """_ = typeof(GameHost).GetProperty("Time")!.GetValue(Host);""", true },
        { """_ = System.Activator.CreateInstance(typeof(object));""", true },
        { """_ = typeof(GameHost).InvokeMember("Step", System.Reflection.BindingFlags.InvokeMethod, null, Host, []);""", true },
        { """_ = typeof(GameHost).Assembly.GetTypes();""", true },
        // The console and the process's random source.
        { """System.Console.WriteLine("hello");""", true },
        { """System.Diagnostics.Debug.WriteLine("hello");""", true },
        { """System.Diagnostics.Debugger.Log(0, "game", "hello");""", true },
        { """_ = new System.Random().Next();""", true },
        // The engine's own doors to files, for a host alone.
        { """_ = new FilePreferenceStore("prefs.json");""", true },
        { """_ = GameContent.Load("content", []);""", true },
        { """_ = new GameHost(null!);""", true },
        // What only a host may do: run frames, end the run, touch the screen.
        { """Host.Step();""", true },
        { """Host.RunFor(1);""", true },
        { """_ = Host.RunUntil(() => true, 1);""", true },
        { """Host.Dispose();""", true },
        { """Host.Input.Press(System.Numerics.Vector2.Zero);""", true },
        { """Host.Input.MoveTo(System.Numerics.Vector2.Zero);""", true },
        { """Host.Input.Release();""", true },
        // What the game has instead, and what it uses beside.
        { """_ = Host.Random.Range(1, 3);""", false },
        { """_ = Host.Time;""", false },
        { """Host.Preferences.SetInt("lobby", 1);""", false },
        { """Log("hello");""", false },
        { """_ = new System.Threading.Lock();""", false },
        { """_ = GetType().Name;""", false },
        { """_ = Host.Input.WorldPosition(0f);""", false },
        { """_ = Host.Input.PressedThisFrame;""", false },
    };

    /// <summary>
    /// Nothing is compiled until the first row asks for the value; later rows reuse it. `Lazy` also
    /// keeps an exception thrown by `Compile`, so such a failure repeats for each row without
    /// another attempt.
    /// </summary>
    private static readonly Lazy<Compiled> Sample = new(() => Compile([.. Uses.Select(row => (string)row[0])]));

    [Theory]
    [MemberData(nameof(Uses))]
    public void A_use_in_game_code_is_banned_by_the_list_or_compiles(string use, bool banned)
    {
        Compiled sample = Sample.Value;

        // This must come first: a misspelled or missing API would draw no RS0030 and could pass
        // for an allowed use. The compiler's output is the failure message, so the offending line
        // can be read there.
        Assert.True(sample.ExitCode == 0, sample.Output);
        Assert.Equal(banned, sample.BannedLines.Contains(sample.LineOf[use]));
    }

    /// <summary>
    /// Holds only text and numbers taken from the run, so it stays usable after the temporary
    /// folder is deleted. `LineOf` and `BannedLines` both count lines from 1, as the compiler does.
    /// </summary>
    private sealed record Compiled(int ExitCode, string Output, Dictionary<string, int> LineOf, HashSet<int> BannedLines);

    private static Compiled Compile(IReadOnlyList<string> uses)
    {
        // The blank line before the closing quotes makes the text end in a newline, so the first
        // use starts on a line of its own.
        var source = new StringBuilder("""
            using CleanAndCook.Platform;
            using CleanAndCook.Platform.Behaviours;
            using CleanAndCook.Platform.Content;
            using CleanAndCook.Platform.Preferences;

            namespace Sample;

            public sealed class Uses : Behaviour
            {
                private void Use()
                {

            """);
        int line = source.ToString().Count(c => c == '\n');
        var lineOf = new Dictionary<string, int>();
        foreach (string use in uses)
        {
            lineOf[use] = ++line;
            source.Append("        ").AppendLine(use);
        }
        source.AppendLine("    }").AppendLine("}");

        DirectoryInfo folder = Directory.CreateTempSubdirectory("banned-");
        try
        {
            string file = Path.Combine(folder.FullName, "Uses.cs");
            File.WriteAllText(file, source.ToString());
            string analyzers = Compiler.Metadata("BannedApiAnalyzers");
            // `/noconfig` and `/nostdlib` keep out default references, leaving those added below.
            // With no option turning warnings into errors, a banned use still leaves the exit code
            // at 0.
            var args = new List<string> { "/nologo", "/noconfig", "/nostdlib", "/t:library", "/out:" + Path.Combine(folder.FullName, "Uses.dll") };
            args.AddRange(Compiler.RuntimeReferences());
            args.Add("/r:" + typeof(GameHost).Assembly.Location);
            args.AddRange(Directory.GetFiles(analyzers, "*.dll").Select(dll => "/analyzer:" + dll));
            args.Add("/additionalfile:" + Path.Combine(AppContext.BaseDirectory, "banned", "BannedSymbols.txt"));
            args.Add(file);
            (int exitCode, string output) = Compiler.Run(args);
            // A line can draw several warnings, and the set folds them into one entry.
            HashSet<int> banned = [.. output.Split('\n').Select(l => Banned().Match(l)).Where(m => m.Success).Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture))];
            return new Compiled(exitCode, output, lineOf, banned);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Captures the line and skips the column: `Uses.cs(12,13): warning RS0030:` yields 12. It
    /// matches warnings only, so raising the rule to an error would leave the set empty.
    /// </summary>
    [GeneratedRegex(@"Uses\.cs\((\d+),\d+\): warning RS0030:")]
    private static partial Regex Banned();
}
