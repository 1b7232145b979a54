using CleanAndCook.Platform;
using CleanAndCook.Platform.Content;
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

    /// <summary>The folder of the default files: the user's local data folder ($XDG_DATA_HOME on Linux when set).</summary>
    public static string Folder()
    {
        string data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(data.Length > 0 ? data : Path.GetTempPath(), "CleanAndCook");
    }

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
    /// build's scenes that the old shared file holds; null when it holds none of them.
    /// </summary>
    public static IReadOnlyDictionary<string, int>? Inherited(ContentFacts facts, GameBuild build)
    {
        ArgumentNullException.ThrowIfNull(facts);
        ArgumentNullException.ThrowIfNull(build);
        if (FilePreferenceStore.ReadValues(Path.Combine(Folder(), OldFileName)) is not { } shared)
        {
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
        return new FilePreferenceStore(path, warn, startFrom: Path.Exists(path) ? null : Inherited(facts, keeper));
    }

    /// <summary>
    /// The line a play of <paramref name="build"/> starts with when its area selection shows a tick on none of its
    /// areas, whatever its flags hold, so that every run plays every area again; null for a build that shows its
    /// progress and for a chain.
    /// </summary>
    public static string? NoTicksNote(ContentFacts facts, GameBuild build)
    {
        ArgumentNullException.ThrowIfNull(facts);
        ArgumentNullException.ThrowIfNull(build);
        return facts.AreasShownWithoutTicks(build) is int areas
            ? $"progress: build '{build.Name}' keeps its flags, but its area selection shows no ticks, so every run plays its {Counted.Of(areas, "area")} again."
            : null;
    }
}
