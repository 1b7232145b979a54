using CleanAndCook.Platform;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Files;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Play.Print;

namespace CleanAndCook.Play.Runs;

/// <summary>
/// Where each build keeps its preferences by default: a file of its own, "prefs-NAME.json", as on a phone, where each
/// build is a game installed on its own. Every build once shared "prefs.json": a build whose own file does not exist
/// yet starts from the completion flags of its own scenes that the old file holds, and the old file is never written.
/// </summary>
public static class PreferenceFiles
{
    /// <summary>The file every build once shared; read for the take-over only.</summary>
    public const string OldFileName = "prefs.json";

    /// <summary>The folder of the default files: "CleanAndCook" in the user's local data folder (<see cref="DataFolder"/>).</summary>
    public static string Folder() => Path.Combine(DataFolder().Path, "CleanAndCook");

    /// <summary>
    /// The user's local data folder and the variable of the environment it comes from (null when none): on Linux
    /// $XDG_DATA_HOME when it is an absolute path, else ~/.local/share ($HOME, or the user's home folder when it is not
    /// set); elsewhere the system's local application data folder; the temporary folder ($TMPDIR) when there is none.
    /// </summary>
    public static (string Path, string? Variable) DataFolder()
    {
        if (OperatingSystem.IsLinux())
        {
            if (Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { } data && data.StartsWith('/'))
            {
                return (data, "XDG_DATA_HOME");
            }
            if (Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } home)
            {
                return (Path.Combine(home, ".local", "share"), "HOME");
            }
            string profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            if (profile.Length > 0)
            {
                return (Path.Combine(profile, ".local", "share"), null);
            }
        }
        else if (Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify) is { Length: > 0 } local)
        {
            return (local, null);
        }
        return (Path.GetTempPath(), Environment.GetEnvironmentVariable("TMPDIR") is { Length: > 0 } ? "TMPDIR" : null);
    }

    /// <summary>The file every build once shared, in <see cref="Folder"/>.</summary>
    public static string OldFile() => Path.Combine(Folder(), OldFileName);

    /// <summary>Where the preferences of <paramref name="build"/> live unless --prefs says: a file of its own in <see cref="Folder"/>.</summary>
    public static string DefaultPath(string build) => Path.Combine(Folder(), FileName(build));

    /// <summary>"prefs-NAME.json" for build NAME, the default build's too.</summary>
    public static string FileName(string build)
    {
        ArgumentException.ThrowIfNullOrEmpty(build);
        return $"prefs-{build}.json";
    }

    /// <summary>"prefs-scene-NAME.json" for scene NAME played alone when no build holds it.</summary>
    public static string SceneFileName(string scene)
    {
        ArgumentException.ThrowIfNullOrEmpty(scene);
        return $"prefs-scene-{scene}.json";
    }

    /// <summary>
    /// The build whose file a scene played alone keeps its flag in: the default build when it holds the scene, else
    /// the first build by name that does, else null.
    /// </summary>
    public static string? BuildOf(GameContent content, string scene)
    {
        ArgumentNullException.ThrowIfNull(content);
        bool Holds(GameBuild b) => b.Scenes.Any(s => s.Name == scene);
        if (content.TryBuild(BuildPlan.DefaultBuild, out GameBuild? main) && Holds(main))
        {
            return BuildPlan.DefaultBuild;
        }
        return content.Builds.Where(Holds).Select(b => b.Name).Order(StringComparer.Ordinal).FirstOrDefault();
    }

    /// <summary>
    /// The values <paramref name="build"/>'s own file starts from while it does not exist: the completion flags of the
    /// build's scenes that the old shared file holds; null when it holds none of them. An old file that cannot be read
    /// is told to <paramref name="warn"/>, and left as it is.
    /// </summary>
    public static IReadOnlyDictionary<string, int>? Inherited(ContentFacts facts, GameBuild build, Action<string>? warn = null)
    {
        ArgumentNullException.ThrowIfNull(facts);
        ArgumentNullException.ThrowIfNull(build);
        string old = OldFile();
        if (FilePreferenceStore.ReadValues(old, out string? problem) is not { } shared)
        {
            if (problem is not null)
            {
                warn?.Invoke($"The old shared preferences file '{PrintableText.PathPiece(old)}' could not be read ({problem}); it stays as it is, and build '{build.Name}' starts without the flags it may hold.");
            }
            return null;
        }
        HashSet<string> keys = facts.CompletionKeys(build);
        Dictionary<string, int> inherited = shared.Where(p => keys.Contains(p.Key)).ToDictionary(StringComparer.Ordinal);
        return inherited.Count == 0 ? null : inherited;
    }

    /// <summary>
    /// The store a play of <paramref name="played"/> uses: the file <paramref name="named"/> by the user, which is never
    /// moved aside, or else the default file: the build's own, or for <paramref name="scene"/> played alone that of the
    /// build that holds it, or one of the scene's own when no build does.
    /// </summary>
    public static FilePreferenceStore Open(ContentFacts facts, GameBuild played, string? scene, string? named, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(facts);
        ArgumentNullException.ThrowIfNull(played);
        if (named is not null)
        {
            return new FilePreferenceStore(named, warn, ownsFile: false);
        }
        GameContent content = facts.Content;
        string? owner = scene is null ? played.Name : BuildOf(content, scene);
        // A scene that no build holds is a game of its own: its own file, and its own flag taken over.
        GameBuild keeper = owner is not null && content.TryBuild(owner, out GameBuild? holder) ? holder : played;
        string path = owner is null ? Path.Combine(Folder(), SceneFileName(scene!)) : DefaultPath(owner);
        return new FilePreferenceStore(path, warn, startFrom: Path.Exists(path) ? null : Inherited(facts, keeper, warn));
    }

    /// <summary>
    /// The line a play of <paramref name="build"/> starts with when its area selection shows no tick on some of its
    /// areas, whatever its flags hold, naming the areas that every run plays again; null for a build that shows a tick
    /// on every area and for a chain. <paramref name="keeps"/> is false when the file was said at the start to be one
    /// that is not written, so that every run plays every area again.
    /// </summary>
    public static string? NoTicksNote(ContentFacts facts, GameBuild build, bool keeps = true)
    {
        ArgumentNullException.ThrowIfNull(facts);
        ArgumentNullException.ThrowIfNull(build);
        if (facts.AreaTicks(build) is not { } areas || areas.All(a => a.Ticked))
        {
            return null;
        }
        string all = Counted.Of(areas.Count, "area");
        AreaTick[] ticked = [.. areas.Where(a => a.Ticked)];
        if (!keeps)
        {
            return ticked.Length == 0
                ? $"progress: build '{build.Name}' keeps no flags, as its preferences file is not written, and its area selection shows no ticks, so every run plays its {all} again."
                : $"progress: build '{build.Name}' keeps no flags, as its preferences file is not written, so every run plays its {all} again.";
        }
        if (ticked.Length == 0)
        {
            return $"progress: build '{build.Name}' keeps its flags, but its area selection shows no ticks, so every run plays its {all} again.";
        }
        string[] again = [.. areas.Where(a => !a.Ticked).Select(a => $"'{a.Scene}'")];
        return $"progress: build '{build.Name}' keeps its flags, but its area selection shows {(ticked.Length == 1 ? "a tick" : "ticks")} only on " +
            $"{Prose.And([.. ticked.Select(a => $"area {a.Area} '{a.Scene}'")])}, so every run plays {(again.Length == 1 ? "its other area" : $"its {again.Length} other areas")} again: {Prose.And(again)}.";
    }

    /// <summary>
    /// Where the values that <paramref name="store"/> read on opening were kept, for a line that names them: the
    /// file, the old shared file it started from, the files of pending values beside it.
    /// </summary>
    public static string KeptIn(FilePreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        List<string> places = [];
        if (store.ReadFrom.Contains(store.Path))
        {
            places.Add($"'{PrintableText.PathPiece(store.Path)}'");
        }
        if (store.StartedFromGiven)
        {
            places.Add($"the old shared file '{PrintableText.PathPiece(OldFile())}'");
        }
        string[] pending = [.. store.ReadFrom.Where(p => p != store.Path)];
        if (pending.Length > 0)
        {
            places.Add(pending.Length == 1 ? $"the pending file '{PrintableText.PathPiece(pending[0])}'" : $"{Counted.Of(pending.Length, "pending file")} beside '{PrintableText.PathPiece(store.Path)}'");
        }
        return places.Count switch
        {
            0 => $"'{PrintableText.PathPiece(store.Path)}'",
            1 => places[0],
            _ => $"{string.Join(", ", places[..^1])} and {places[^1]}",
        };
    }
}
