using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using CleanAndCook.Platform;
using CleanAndCook.Play.Commands;

namespace CleanAndCook.Game.Tests.trace;

/// <summary>
/// The traces of the builds catch what no printed line shows: the game's code compiled again with one change, played
/// by the runner as the trace test plays it, traces other lines than the same code compiled and played without the
/// change, and the lines that differ are the change. Held against that play, not the approved file, a test fails
/// only for its own change.
/// </summary>
public sealed class TraceMutationTests
{
    private const string Pulse = "time: 0.4f, easeType: EaseType.Linear, loopType: LoopType.PingPong";
    private const string BowlCookingSound = "        Find(CompletionSound).Get<AudioSource>().Play();\n        Find(EndAnim)";

    // The play of each build compiled from the sources as they stand, made once for all the changes to it.
    private static readonly ConcurrentDictionary<string, Lazy<string[]>> Unchanged = new(StringComparer.Ordinal);

    public static TheoryData<string, string, string, string, string, Func<string, string>> Changes => new()
    {
        {
            "a slower pulse", "hotel", "core/SceneController.cs", Pulse, Pulse.Replace("0.4f", "0.5f", StringComparison.Ordinal),
            l => l.Contains(" tween Scale ", StringComparison.Ordinal) ? l.Replace(", 0.4 s after 0 s, Linear, PingPong", ", 0.5 s after 0 s, Linear, PingPong", StringComparison.Ordinal) : l
        },
        {
            "a stirred mix tinted", "making-cooking", "core/drag/DragBehaviour.cs", "sprite.Color = new Color(1f, 1f, 1f, value);", "sprite.Color = new Color(1f, 0.5f, 1f, value);",
            l => l.Contains(" colour 'stove/bowl/bowlItem7' ", StringComparison.Ordinal) ? l.Replace("(1, 1, 1, ", "(1, 0.5, 1, ", StringComparison.Ordinal) : l
        },
        {
            "the jug pouring with another sprite", "making-cooking", "making/makingscene3.cs", "SetSprite(JugPouring)", "SetSprite(\"mix1_03\")",
            l => l.Replace(" sprite 'kitchen/Item1 (1)' 'jugpouring_03' ", " sprite 'kitchen/Item1 (1)' 'mix1_03' ", StringComparison.Ordinal)
        },
        {
            "a held object drawn lower", "making-cooking", "core/drag/DragBehaviour.cs", "HoldSortingOrder = 350;", "HoldSortingOrder = 340;",
            l => l.Contains(" order '", StringComparison.Ordinal) ? l.Replace("' 350", "' 340", StringComparison.Ordinal) : l
        },
        {
            "the jug set down elsewhere to pour", "making-cooking", "making/makingscene3.cs", "new Vector3(20.81388f, 1.15f, 0f)", "new Vector3(20.9f, 1.15f, 0f)",
            l => l.Replace(" position 'kitchen/Item1 (1)' (20.81388, ", " position 'kitchen/Item1 (1)' (20.9, ", StringComparison.Ordinal)
        },
        {
            "the hot dog flipped by half", "making-frying", "making/doughMaking.cs", "new Vector3(1f, flip, 1f)", "new Vector3(1f, flip * 0.5f, 1f)",
            l => l.Contains(" scale 'pan/hotdog' ", StringComparison.Ordinal) ? l.Replace("(1, -1, 1)", "(1, -0.5, 1)", StringComparison.Ordinal).Replace("(1, 1, 1)", "(1, 0.5, 1)", StringComparison.Ordinal) : l
        },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_of_what_the_player_sees_changes_just_its_lines_of_the_trace(string what, string build, string file, string from, string to, Func<string, string> changed)
    {
        string[] unchanged = UnchangedPlay(build);

        string[] traced = Traced(build, file, from, to);

        Assert.True(unchanged.Any(l => changed(l) != l), $"{what}: the unchanged play of '{build}' has no line the change would alter.");
        Assert.Equal(unchanged.Select(changed), traced);
    }

    [Fact]
    public void The_bowl_cooking_finish_without_its_sound_lacks_that_line_of_the_cooking_trace()
    {
        string[] unchanged = UnchangedPlay("making-cooking");

        string[] traced = Traced("making-cooking", "making/makingscene3.cs", BowlCookingSound, "        Find(EndAnim)");

        int at = Enumerable.Range(0, traced.Length).First(i => unchanged[i] != traced[i]);
        Assert.EndsWith(" sound 'Completion Sound'", unchanged[at], StringComparison.Ordinal);
        Assert.Equal(unchanged.Where((_, i) => i != at), traced);
        Assert.EndsWith(" scene 'makingscene3'", unchanged.Take(at).Last(l => l.Contains(" scene '", StringComparison.Ordinal)), StringComparison.Ordinal);
    }

    // What was wrong with holding a play against the approved file: a change of the trace elsewhere (the butter shown
    // melted at once), not approved, failed every test of that build. Against the same play, it fails none.
    [Fact]
    public void A_change_elsewhere_in_the_play_leaves_the_cooking_finish_without_its_sound_to_its_own_line()
    {
        Change elsewhere = new("making/makingscene4.cs", "SetSprite(Melting)", "SetSprite(Melted)");
        string[] changedElsewhere = Traced("making-cooking", [elsewhere]);
        Assert.NotEqual(UnchangedPlay("making-cooking"), changedElsewhere);

        string[] traced = Traced("making-cooking", [elsewhere, new Change("making/makingscene3.cs", BowlCookingSound, "        Find(EndAnim)")]);

        int at = Enumerable.Range(0, traced.Length).First(i => changedElsewhere[i] != traced[i]);
        Assert.EndsWith(" sound 'Completion Sound'", changedElsewhere[at], StringComparison.Ordinal);
        Assert.Equal(changedElsewhere.Where((_, i) => i != at), traced);
    }

    [Theory]
    [InlineData("\"bedroombrush2\", 4,", "\"bedroombrush2\", 3,", "shown 'germhints/pencilmarkgerm4germ'")]
    [InlineData("i <= 24", "i <= 23", "inactive 'POURINGColliders/bowl24'")]
    public void A_bedroom_that_shows_or_switches_off_one_thing_less_lacks_that_line_of_the_home_trace(string from, string to, string line)
    {
        string[] unchanged = UnchangedPlay("home");

        string[] traced = Traced("home", "cleaning/home/bedroom.cs", from, to);

        int at = Enumerable.Range(0, unchanged.Length).First(i => i >= traced.Length || unchanged[i] != traced[i]);
        Assert.EndsWith(" " + line, unchanged[at], StringComparison.Ordinal);
        Assert.Equal(unchanged.Where((_, i) => i != at), traced);
    }

    // Changes whose lines come and go rather than change in place: the pointer set turned as each glide starts, and the
    // machine set back by its first animator twice while the hand's animator is left as the pour left it.
    [Theory]
    [InlineData("hotel", "core/SceneController.cs", "Tween.Stop(pointer);\n", "Tween.Stop(pointer);\n        pointer.LocalEulerAngles = new Vector3(0f, 0f, 10f);\n", " rotation 'Pointer' ")]
    [InlineData("making-machines", "making/MachineScene.cs", "Find(HandAnim).Get<Animator>().Play(\"default\");", "Find(MachineAnim).Get<Animator>().Play(\"default\");", " state 'machine block/handanim' ")]
    public void A_change_of_a_rotation_or_an_animator_state_differs_from_the_unchanged_play_in_just_those_lines(string build, string file, string from, string to, string lines)
    {
        string[] unchanged = UnchangedPlay(build);

        string[] traced = Traced(build, file, from, to);

        Assert.NotEqual(unchanged, traced);
        Assert.Equal(unchanged.Where(l => !l.Contains(lines, StringComparison.Ordinal)), traced.Where(l => !l.Contains(lines, StringComparison.Ordinal)));
    }

    private static string[] UnchangedPlay(string build) =>
        Unchanged.GetOrAdd(build, b => new Lazy<string[]>(() => Traced(b, []))).Value;

    private static string Repository(string source) => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", ".."));

    /// <summary>A change to the game's sources: in <see cref="File"/> (under src/Game), <see cref="From"/>, found once, becomes <see cref="To"/>.</summary>
    private sealed record Change(string File, string From, string To);

    private static string[] Traced(string build, string file, string from, string to) => Traced(build, [new Change(file, from, to)]);

    /// <summary>
    /// The trace of <paramref name="build"/> played by the runner with the game compiled from its sources with
    /// <paramref name="changes"/> made (none: as they stand); the runner and the game are loaded apart from the tests'
    /// own, the engine is shared.
    /// </summary>
    private static string[] Traced(string build, IReadOnlyList<Change> changes, [CallerFilePath] string source = "")
    {
        string game = Path.Combine(Repository(source), "src", "Game");
        DirectoryInfo folder = Directory.CreateTempSubdirectory("mutant-");
        try
        {
            var args = new List<string> { "/nologo", "/noconfig", "/nostdlib", "/t:library", "/nullable:enable", "/optimize+", "/nowarn:CS8981",
                "/out:" + Path.Combine(folder.FullName, "CleanAndCook.Game.dll") };
            args.AddRange(Compiler.RuntimeReferences());
            args.Add("/r:" + typeof(GameHost).Assembly.Location);
            string usings = Path.Combine(folder.FullName, "Usings.cs");
            File.WriteAllText(usings, string.Concat(((string[])["System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading", "System.Threading.Tasks"])
                .Select(n => $"global using {n};\n")));
            args.Add(usings);
            foreach (string path in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
                .Where(p => !Path.GetRelativePath(game, p).Split(Path.DirectorySeparatorChar).Intersect(["bin", "obj"]).Any()))
            {
                string relative = Path.GetRelativePath(game, path).Replace('\\', '/');
                List<Change> here = [.. changes.Where(c => c.File == relative)];
                if (here.Count == 0)
                {
                    args.Add(path);
                    continue;
                }
                string text = File.ReadAllText(path).ReplaceLineEndings("\n");
                foreach (Change change in here)
                {
                    Assert.True(text.Split(change.From).Length == 2, $"'{change.From}' is not in {relative} once.");
                    text = text.Replace(change.From, change.To, StringComparison.Ordinal);
                }
                string mutant = Path.Combine(folder.FullName, relative.Replace('/', '_'));
                File.WriteAllText(mutant, text);
                args.Add(mutant);
            }
            (int exit, string output) = Compiler.Run(args);
            Assert.True(exit == 0, output);

            var context = new MutantContext(Path.Combine(folder.FullName, "CleanAndCook.Game.dll"));
            try
            {
                MethodInfo run = context.LoadFromAssemblyName(typeof(Runner).Assembly.GetName()).GetType(typeof(Runner).FullName!)!
                    .GetMethod(nameof(Runner.Run), [typeof(string[]), typeof(TextWriter), typeof(TextWriter)])!;
                string content = Path.Combine(AppContext.BaseDirectory, "content");
                object? status = null;
                PlayTrace trace = PlayTrace.Record(() =>
                    status = run.Invoke(null, [new[] { "--build", build, "--fresh", "--content", content }, TextWriter.Null, TextWriter.Null]));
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
        protected override Assembly? Load(AssemblyName name) => name.Name switch
        {
            "CleanAndCook.Game" => LoadFromAssemblyPath(game),
            "CleanAndCook.Play" => LoadFromAssemblyPath(typeof(Runner).Assembly.Location),
            _ => null,
        };
    }
}
