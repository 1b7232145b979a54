using CleanAndCook.Game.cleaning;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Play.Commands;

namespace CleanAndCook.Play.Runs;

/// <summary>
/// Where each build keeps its preferences by default: a file of its own, as on a phone, where each build is a game
/// installed on its own. The default build keeps "prefs.json", which every build once shared; any other build keeps
/// "prefs-NAME.json" beside it and, until that file exists, starts from the completion flags of its own scenes that
/// the shared file holds.
/// </summary>
public static class PreferenceFiles
{
    /// <summary>The file of the default build, the one every build shared before each had its own.</summary>
    public const string SharedFileName = "prefs.json";

    /// <summary>The folder of the default files: the user's local data folder ($XDG_DATA_HOME on Linux when set).</summary>
    public static string Folder()
    {
        string data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(data.Length > 0 ? data : Path.GetTempPath(), "CleanAndCook");
    }

    /// <summary>"prefs.json" for the default build, "prefs-NAME.json" for build NAME.</summary>
    public static string FileName(string build)
    {
        ArgumentException.ThrowIfNullOrEmpty(build);
        return build == Runner.DefaultBuild ? SharedFileName : $"prefs-{build}.json";
    }

    /// <summary>
    /// The build whose file a scene played alone keeps its flag in: the default build when it holds the scene, else
    /// the first build by name that does, else the default build.
    /// </summary>
    public static string BuildOf(GameContent content, string scene)
    {
        ArgumentNullException.ThrowIfNull(content);
        bool Holds(GameBuild b) => b.Scenes.Any(s => s.Name == scene);
        if (content.TryBuild(Runner.DefaultBuild, out GameBuild? main) && Holds(main))
        {
            return Runner.DefaultBuild;
        }
        return content.Builds.Where(Holds).Select(b => b.Name).Order(StringComparer.Ordinal).FirstOrDefault() ?? Runner.DefaultBuild;
    }

    /// <summary>
    /// The values <paramref name="build"/>'s own file starts from while it does not exist: the completion flags of the
    /// build's scenes that the shared file holds; null for the default build, whose own file is the shared one, and
    /// when the shared file holds none of them.
    /// </summary>
    public static IReadOnlyDictionary<string, int>? Inherited(GameContent content, GameBuild build)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(build);
        if (build.Name == Runner.DefaultBuild || FilePreferenceStore.ReadValues(Runner.DefaultPreferencesPath()) is not { } shared)
        {
            return null;
        }
        HashSet<string> keys = CompletionKeys(content, build);
        Dictionary<string, int> inherited = shared.Where(p => keys.Contains(p.Key)).ToDictionary(StringComparer.Ordinal);
        return inherited.Count == 0 ? null : inherited;
    }

    /// <summary>The keys that the cleaning scenes of <paramref name="build"/> write when they are finished.</summary>
    public static HashSet<string> CompletionKeys(GameContent content, GameBuild build)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(build);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < build.Scenes.Count; i++)
        {
            try
            {
                using var host = new GameHost(build, content.HostOptions(new MemoryPreferenceStore(), firstScene: i));
                foreach (Behaviour behaviour in host.Scene.AllObjects().SelectMany(o => o.GetAll<Behaviour>()))
                {
                    if (behaviour is CleaningScene scene)
                    {
                        keys.Add(scene.CompletionKey);
                    }
                }
            }
#pragma warning disable CA1031 // a scene that cannot open finishes nothing; its play tells why
            catch (Exception)
#pragma warning restore CA1031
            {
            }
        }
        return keys;
    }

    /// <summary>
    /// The store a play of <paramref name="build"/> uses: the file <paramref name="named"/> by the user, which is never
    /// moved aside, or else the build's own default file.
    /// </summary>
    public static FilePreferenceStore Open(GameContent content, string build, string? named, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (named is not null)
        {
            return new FilePreferenceStore(named, warn, ownsFile: false);
        }
        string path = Runner.DefaultPreferencesPath(build);
        IReadOnlyDictionary<string, int>? inherited = !Path.Exists(path) && content.TryBuild(build, out GameBuild? played) ? Inherited(content, played) : null;
        return new FilePreferenceStore(path, warn, startFrom: inherited);
    }
}
