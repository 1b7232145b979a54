using System.CommandLine;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Services;

namespace CleanAndCook.Play;

/// <summary>
/// The command line: plays a build (or one scene) with the scripted player and prints what happens, lists the builds,
/// or checks that every scene of every build opens. Exit codes: 0 done, 1 bad content or a stuck player, 2 a usage error.
/// </summary>
public static class Runner
{
    public const string DefaultBuild = "hotel";

    /// <summary>Game seconds a whole run may take before it counts as stuck.</summary>
    public const double MaxSeconds = 3600;

    /// <summary>The line printed after a usage error.</summary>
    public const string Usage =
        "usage: CleanAndCook.Play [--build NAME | --scene NAME] [--prefs PATH] [--seed N] [--log] [--list] [--check] [--content DIR] (--help tells more)";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var build = new Option<string?>("--build") { Description = $"The build to play, a file of content/builds without '.json' (default: {DefaultBuild}).", HelpName = "NAME" };
        var scene = new Option<string?>("--scene") { Description = "Plays this one scene alone, a file of content/scenes without '.json'.", HelpName = "NAME" };
        var prefs = new Option<string?>("--prefs") { Description = $"The preferences file (default: {DefaultPreferencesPath()}).", HelpName = "PATH" };
        var randomStart = new Option<int>("--seed") { Description = "Fixes the game's random source; the same number plays the same game.", HelpName = "N" };
        var log = new Option<bool>("--log") { Description = "Prints the game's console lines as they are written." };
        var list = new Option<bool>("--list") { Description = "Lists the builds and their scenes, and every scene file." };
        var check = new Option<bool>("--check") { Description = "Opens every scene of every build and reports what is wrong." };
        var content = new Option<string?>("--content") { Description = "The content folder (default: the one beside the program).", HelpName = "DIR" };
        var tidy = new Option<string[]>("--tidy") { Description = "Rewrites the given content files in the canonical layout, and does nothing else.", HelpName = "FILE", AllowMultipleArgumentsPerToken = true };
        var root = new RootCommand("Plays CleanAndCook with a scripted player, headless, and prints what happens.")
        {
            build, scene, prefs, randomStart, log, list, check, content, tidy,
        };
        root.Validators.Add(result =>
        {
            // GetResult, not GetValue: a value that did not parse has its own error and must not throw here.
            if (result.GetResult(build) is not null && result.GetResult(scene) is not null)
            {
                result.AddError("Expected one of --build and --scene, found both.");
            }
        });
        string[] names = [.. root.Options.Select(o => o.Name)];
        foreach (Option<string?> named in (Option<string?>[])[build, scene, prefs, content])
        {
            named.Validators.Add(result =>
            {
                // "--build --list" would otherwise play a build named "--list".
                if (result.Tokens is [{ Value: string value }] && names.Contains(value, StringComparer.Ordinal))
                {
                    result.AddError($"Expected a value after {named.Name}, found the option '{value}'.");
                }
            });
        }
        prefs.Validators.Add(result =>
        {
            if (result.Tokens is [{ Value: string path }] && PreferencesPathProblem(path) is string problem)
            {
                result.AddError(problem);
            }
        });
        content.Validators.Add(result =>
        {
            if (result.Tokens is [{ Value: "" }])
            {
                result.AddError("Expected --content to name the content folder, found an empty text.");
            }
        });
        root.SetAction(parsed =>
        {
            if (parsed.GetValue(tidy) is { Length: > 0 } files)
            {
                return ContentTidy.Run(files, output, error);
            }
            string folder = parsed.GetValue(content) ?? Path.Combine(AppContext.BaseDirectory, "content");
            GameContent loaded;
            try
            {
                loaded = GameContent.Load(folder, BehaviourTypes());
            }
            catch (SceneDataException e)
            {
                error.WriteLine(e.Message);
                return 1;
            }
            if (parsed.GetValue(list))
            {
                List(loaded, output);
                return 0;
            }
            if (parsed.GetValue(check))
            {
                return Check(loaded, output, error);
            }
            return Play(loaded, parsed.GetValue(build), parsed.GetValue(scene), parsed.GetValue(prefs) ?? DefaultPreferencesPath(),
                parsed.GetValue(randomStart), parsed.GetValue(log), output, error);
        });

        ParseResult parsedArgs = root.Parse(args);
        if (parsedArgs.Errors.Count > 0)
        {
            return UsageError(parsedArgs.Errors[0].Message, error);
        }
        return parsedArgs.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    private static int UsageError(string message, TextWriter error)
    {
        error.WriteLine(PrintableText.Escape(message));
        error.WriteLine(Usage);
        return 2;
    }

    /// <summary>Why a preferences file can never be kept at <paramref name="path"/>, or null; what is at the path now (a pipe, a bad file) the store itself deals with.</summary>
    public static string? PreferencesPathProblem(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0)
        {
            return "Expected --prefs to name the preferences file, found an empty text.";
        }
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException)
        {
            return $"Expected --prefs as a file path, found '{path}': {e.Message}";
        }
        if (Directory.Exists(full) || Path.EndsInDirectorySeparator(full))
        {
            return $"Expected --prefs to name the preferences file, found the folder '{full}'.";
        }
        for (string? folder = Path.GetDirectoryName(full); folder is not null; folder = Path.GetDirectoryName(folder))
        {
            if (File.Exists(folder))
            {
                return $"Expected --prefs inside a folder, found that '{folder}' is a file.";
            }
            if (Directory.Exists(folder))
            {
                break;
            }
        }
        return null;
    }

    /// <summary>Where the preferences live unless --prefs says: the user's local data folder.</summary>
    public static string DefaultPreferencesPath()
    {
        string data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(data.Length > 0 ? data : Path.GetTempPath(), "CleanAndCook", "prefs.json");
    }

    /// <summary>The behaviour classes that content may name: the game's.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Play.csproj keeps the game assembly whole (TrimmerRootAssembly).")]
    public static IReadOnlyList<Type> BehaviourTypes() =>
        GameContent.BehaviourTypesIn(typeof(CleanAndCook.Game.core.GameManager).Assembly);

    private static void List(GameContent content, TextWriter output)
    {
        output.WriteLine("builds:");
        foreach (GameBuild b in content.Builds)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {b.Name} ({b.ScreenWidth}x{b.ScreenHeight})"));
            for (int i = 0; i < b.Scenes.Count; i++)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {i}  {b.Scenes[i].Name}"));
            }
        }
        output.WriteLine("scenes:");
        foreach (string name in content.SceneNames)
        {
            output.WriteLine("  " + name);
        }
    }

    private static int Check(GameContent content, TextWriter output, TextWriter error)
    {
        int bad = 0;
        int opened = 0;
        var inBuilds = new HashSet<string>(StringComparer.Ordinal);
        foreach (GameBuild b in content.Builds)
        {
            for (int i = 0; i < b.Scenes.Count; i++)
            {
                inBuilds.Add(b.Scenes[i].Name);
                bad += CheckScene(content, b, i, $"build '{b.Name}' scene {i} '{b.Scenes[i].Name}'", output, error) ? 0 : 1;
                opened++;
            }
        }
        foreach (string name in content.SceneNames.Where(n => !inBuilds.Contains(n)))
        {
            // Empty scenes after it, so that a scene that moves on at once (a start-up scene) has somewhere to go.
            GameBuild alone = content.OneSceneBuild(name);
            var padded = new GameBuild(name, [alone.Scenes[0], .. Enumerable.Range(1, 9).Select(i => new SceneSource($"empty {i}", _ => { }))],
                alone.ScreenWidth, alone.ScreenHeight);
            bad += CheckScene(content, padded, 0, $"scene '{name}' (in no build)", output, error) ? 0 : 1;
            opened++;
        }
        if (bad > 0)
        {
            error.WriteLine($"{bad} of {PlayRun.Count(opened, "scene")} failed to open cleanly.");
            return 1;
        }
        output.WriteLine($"content is good: {PlayRun.Count(content.Builds.Count, "build")}, {PlayRun.Count(opened, "scene")} opened.");
        return 0;
    }

    /// <summary>Opens one scene and runs its first frame: wakes and starts must not write errors.</summary>
    private static bool CheckScene(GameContent content, GameBuild build, int index, string what, TextWriter output, TextWriter error)
    {
        try
        {
            using var host = new GameHost(build, content.HostOptions(new MemoryPreferenceStore(), firstScene: index));
            int objects = host.Scene.AllObjects().Count();
            host.Step();
            if (host.Console.Errors.Count > 0)
            {
                error.WriteLine(PrintableText.Escape($"{what}: {host.Console.Errors[0]}"));
                return false;
            }
            output.WriteLine($"{what}: ok, {PlayRun.Count(objects, "object")}");
            return true;
        }
#pragma warning disable CA1031 // a scene that cannot open is reported, and the check goes on with the next
        catch (Exception e)
#pragma warning restore CA1031
        {
            error.WriteLine(PrintableText.Escape($"{what}: {e.GetType().Name}: {e.Message}"));
            return false;
        }
    }

    private static int Play(GameContent content, string? buildName, string? sceneName, string prefsPath, int randomStart, bool log,
        TextWriter output, TextWriter error)
    {
        GameBuild build;
        try
        {
            build = sceneName is null ? content.Build(buildName ?? DefaultBuild) : content.OneSceneBuild(sceneName);
        }
        catch (ArgumentException e)
        {
            return UsageError(e.Message.Replace($" (Parameter 'name')", "", StringComparison.Ordinal), error);
        }
        PlayRun? run = null;
        // A save that fails during play is also a line of the game's console, beside the finish it did not stop.
        var store = new FilePreferenceStore(prefsPath, warning =>
        {
            error.WriteLine("warning: " + PrintableText.Escape(warning));
            run?.Host.Console.Warning(warning);
        });
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"playing {(sceneName is null ? $"build '{build.Name}'" : $"scene '{sceneName}' alone")}: {PlayRun.Count(build.Scenes.Count, "scene")}, {build.ScreenWidth}x{build.ScreenHeight}, --seed {randomStart}"));
        output.WriteLine("preferences: " + PrintableText.Escape(store.Path));
        BuildPlan plan = BuildPlan.For(build, oneScene: sceneName is not null);
        bool chain = plan.IsChain;
        using PlayRun played = run = new PlayRun(content, build, store, randomStart, plan.Moves, progress: output, log: log ? output : null);
        plan.Round.Watch(run);
        bool done = run.Play(plan.Goal, MaxSeconds);
        if (!done)
        {
            error.WriteLine(run.Player.Stuck);
            output.WriteLine("stopped after " + run.Summary());
            return 1;
        }
        if (chain)
        {
            output.WriteLine("  chain: " + string.Join(" > ", run.ScenesOpened));
        }
        foreach (AreaVisit visit in chain ? [] : plan.Round.Visits)
        {
            output.WriteLine("  " + visit);
        }
        output.WriteLine("done in " + run.Summary());
        if (run.Host.Console.Errors.Count > 0)
        {
            error.WriteLine(PrintableText.Escape($"The game wrote {run.Host.Console.Errors.Count} errors; the first: {run.Host.Console.Errors[0]}"));
            return 1;
        }
        return 0;
    }
}
