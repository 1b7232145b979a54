/*
 * Compiles the game's sources again with one piece of text replaced, plays the result in this
 * process and compares the lines it traces with the approved trace. A test reads the approved
 * lines with Approved, gets the changed ones from Traced and then checks both that the expected
 * line differs and that the rest match in order. Traced owns a temporary folder and a collectible
 * load context for the length of one call, so no compiled game is kept between tests.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using CleanAndCook.Platform;
using CleanAndCook.Play.Commands;

namespace CleanAndCook.Game.Tests.builds;

/// <summary>
/// The approved traces of the builds catch what no printed line shows: the game's code compiled again with one
/// change, played by the runner as the trace test plays it, traces lines other than the approved ones, and the lines
/// that differ are the change.
/// </summary>
public sealed class TraceMutationTests
{
    /// <summary>
    /// Must match the source text exactly and occur once in the file it is sought in, or Traced
    /// fails before compiling.
    /// </summary>
    private const string Pulse = "time: 0.4f, easeType: EaseType.Linear, loopType: LoopType.PingPong";
    /// <summary>
    /// Spans two source lines: the start of the second is put back by the replacement, so only the
    /// sound statement goes.
    /// </summary>
    private const string BowlCookingSound = "        Find(CompletionSound).Get<AudioSource>().Play();\n        Find(EndAnim)";

    [Fact]
    public void A_slower_pulse_shows_in_every_pulse_of_the_hotel_trace()
    {
        string[] approved = Approved("hotel");

        string[] traced = Traced("hotel", "core/SceneController.cs", Pulse, Pulse.Replace("0.4f", "0.5f", StringComparison.Ordinal));

        string[] pulses = [.. approved.Where(l => l.Contains(" tween Scale ", StringComparison.Ordinal) && l.Contains(", 0.4 s after 0 s, Linear, PingPong", StringComparison.Ordinal))];
        Assert.NotEmpty(pulses);
        // Whole sequences are compared, so a pulse left at 0.4 s fails, and so does a change in
        // any other line.
        Assert.Equal(approved.Select(l => pulses.Contains(l) ? l.Replace(", 0.4 s after", ", 0.5 s after", StringComparison.Ordinal) : l), traced);
    }

    [Fact]
    public void The_bowl_cooking_finish_without_its_sound_lacks_that_line_of_the_cooking_trace()
    {
        string[] approved = Approved("making-cooking");

        string[] traced = Traced("making-cooking", "making/makingscene3.cs", BowlCookingSound, "        Find(EndAnim)");

        // With one line missing, the later ones move up, so the first difference is at the missing
        // line: approved A, B, C against traced A, C gives 1.
        int at = Enumerable.Range(0, traced.Length).First(i => approved[i] != traced[i]);
        Assert.EndsWith(" sound 'Completion Sound'", approved[at], StringComparison.Ordinal);
        Assert.Equal(approved.Where((_, i) => i != at), traced);
        // The last scene line before the missing one tells which scene was showing, which ties the
        // sound to the changed file.
        Assert.EndsWith(" scene 'makingscene3'", approved.Take(at).Last(l => l.Contains(" scene '", StringComparison.Ordinal)), StringComparison.Ordinal);
    }

    /// <summary>
    /// A row gives the source text, its replacement and the end of the line that must vanish: a
    /// loop stopping at 23 instead of 24 no longer switches off bowl24.
    /// </summary>
    [Theory]
    [InlineData("\"bedroombrush2\", 4,", "\"bedroombrush2\", 3,", "shown 'germhints/pencilmarkgerm4germ'")]
    [InlineData("i <= 24", "i <= 23", "inactive 'POURINGColliders/bowl24'")]
    public void A_bedroom_that_shows_or_switches_off_one_thing_less_lacks_that_line_of_the_home_trace(string from, string to, string line)
    {
        string[] approved = Approved("home");

        string[] traced = Traced("home", "cleaning/home/bedroom.cs", from, to);

        // The length check comes first, so a trace that merely ends early yields its end as the
        // difference instead of an index out of range.
        int at = Enumerable.Range(0, approved.Length).First(i => i >= traced.Length || approved[i] != traced[i]);
        Assert.EndsWith(" " + line, approved[at], StringComparison.Ordinal);
        Assert.Equal(approved.Where((_, i) => i != at), traced);
    }

    /// <summary>
    /// The compiler fills in the path of this source file, so the repository must still be at that
    /// path when the tests run.
    /// </summary>
    private static string[] Approved(string build, [CallerFilePath] string source = "") =>
        File.ReadAllLines(Path.Combine(Repository(source), "tests", "Play.Tests", "Approved", $"build-{build}.trace.txt"));

    /// <summary>
    /// Climbs from tests/Game.Tests/builds to the root; moving this file to another depth needs
    /// another number of steps.
    /// </summary>
    private static string Repository(string source) => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", ".."));

    /// <summary>
    /// The trace of <paramref name="build"/> played by the runner with the game compiled from its sources, in which
    /// <paramref name="file"/> has <paramref name="from"/> (found once) changed to <paramref name="to"/>; the runner
    /// and the game are loaded apart from the tests' own, the engine is shared.
    /// </summary>
    private static string[] Traced(string build, string file, string from, string to, [CallerFilePath] string source = "")
    {
        string game = Path.Combine(Repository(source), "src", "Game");
        DirectoryInfo folder = Directory.CreateTempSubdirectory("mutant-");
        try
        {
            // Default references are switched off and passed explicitly below. The output name
            // must stay that of the real game assembly, because MutantContext finds it by name.
            var args = new List<string> { "/nologo", "/noconfig", "/nostdlib", "/t:library", "/nullable:enable", "/optimize+", "/nowarn:CS8981",
                "/out:" + Path.Combine(folder.FullName, "CleanAndCook.Game.dll") };
            args.AddRange(Compiler.RuntimeReferences());
            args.Add("/r:" + typeof(GameHost).Assembly.Location);
            string usings = Path.Combine(folder.FullName, "Usings.cs");
            // No project file takes part in this compilation, so the global usings a project would
            // supply are written out here.
            File.WriteAllText(usings, string.Concat(((string[])["System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading", "System.Threading.Tasks"])
                .Select(n => $"global using {n};\n")));
            args.Add(usings);
            // Build folders are skipped, since generated sources in them would be compiled along
            // with the real ones.
            foreach (string path in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
                .Where(p => !Path.GetRelativePath(game, p).Split(Path.DirectorySeparatorChar).Intersect(["bin", "obj"]).Any()))
            {
                string relative = Path.GetRelativePath(game, path).Replace('\\', '/');
                if (relative != file)
                {
                    args.Add(path);
                    continue;
                }
                // Line endings are unified so that a sought text containing "\n" matches in any
                // checkout.
                string text = File.ReadAllText(path).ReplaceLineEndings("\n");
                // Two pieces mean one occurrence; one piece means none, and three mean two.
                Assert.True(text.Split(from).Length == 2, $"'{from}' is not in {file} once.");
                string mutant = Path.Combine(folder.FullName, Path.GetFileName(path));
                File.WriteAllText(mutant, text.Replace(from, to, StringComparison.Ordinal));
                args.Add(mutant);
            }
            (int exit, string output) = Compiler.Run(args);
            Assert.True(exit == 0, output);

            var context = new MutantContext(Path.Combine(folder.FullName, "CleanAndCook.Game.dll"));
            try
            {
                // The Runner loaded here is a different type from the tests' own, so it can only
                // be reached by reflection. Its parameter types come from the shared framework, so
                // the lookup by signature still matches.
                MethodInfo run = context.LoadFromAssemblyName(typeof(Runner).Assembly.GetName()).GetType(typeof(Runner).FullName!)!
                    .GetMethod(nameof(Runner.Run), [typeof(string[]), typeof(TextWriter), typeof(TextWriter)])!;
                string content = Path.Combine(AppContext.BaseDirectory, "content");
                object? status = null;
                PlayTrace trace = PlayTrace.Record(() =>
                    status = run.Invoke(null, [new[] { "--build", build, "--fresh", "--content", content }, TextWriter.Null, TextWriter.Null]));
                // The exit status is added as a last line so that it is compared with the approved
                // one too.
                return [.. trace.Lines, $"--- exit {status} ---"];
            }
            finally
            {
                context.Unload();
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>The compiled game and a runner of its own that plays it; everything else is the tests' own.</summary>
    private sealed class MutantContext(string game) : AssemblyLoadContext("mutant", isCollectible: true)
    {
        /// <summary>
        /// The runner must be loaded here as well, or it would bind to the tests' own game.
        /// Returning null falls back to the default context, which keeps the engine's types
        /// identical on both sides.
        /// </summary>
        protected override Assembly? Load(AssemblyName name) => name.Name switch
        {
            "CleanAndCook.Game" => LoadFromAssemblyPath(game),
            "CleanAndCook.Play" => LoadFromAssemblyPath(typeof(Runner).Assembly.Location),
            _ => null,
        };
    }
}
