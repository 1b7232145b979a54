using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Files;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Platform.Content;

/// <summary>
/// A content folder, read and checked as a whole: scene files (scenes/**/*.json), builds (builds/*.json), settings
/// (settings.json), pictures (pictures.json) and sprite collections (collections.json). Every problem in every file is
/// found at load and reported together in one <see cref="SceneDataException"/>.
/// </summary>
public sealed class GameContent
{
    /// <summary>The screen of a one-scene build whose scene no build lists.</summary>
    public const int DefaultScreenWidth = 1280;

    public const int DefaultScreenHeight = 720;

    /// <summary>The largest content file read, in bytes; a scene file is a few dozen kilobytes.</summary>
    public const int MaxFileBytes = 4 << 20;

    /// <summary>The most bytes of content files read from one content folder; the game's content is about 320 KB.</summary>
    public const int MaxContentBytes = 8 << 20;

    /// <summary>The most files and folders looked at in one content folder; the game's content has about 60.</summary>
    public const int MaxContentEntries = 10_000;

    private static readonly string[] BuildKeys = ["screen", "scenes", "chain"];
    private static readonly string[] SettingsKeys =
        ["adApplicationId", "bannerUnitId", "interstitialUnitId", "rewardedUnitId", "privacyPolicyUrl", "ratingUrl"];

    private readonly SortedDictionary<string, SceneSource> _scenes = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, GameBuild> _builds = new(StringComparer.Ordinal);

    private GameContent() { }

    /// <summary>Stands for a file that is not there at all, which is not one that could not be read.</summary>
    private static readonly ContentNode Absent = ContentNode.Scalar(ContentNodeKind.Null, "null", ContentPath.Root, 0);

    /// <summary>The folder the content was read from, or null for content given as texts.</summary>
    public string? Folder { get; private init; }

    public PictureLibrary Pictures { get; private set; } = new();

    public SpriteCollectionLibrary Collections { get; private set; } = new();

    public GameSettings Settings { get; private set; } = new();

    /// <summary>Scene names (file names without ".json"), in name order.</summary>
    public IReadOnlyCollection<string> SceneNames => _scenes.Keys;

    /// <summary>Builds in name order.</summary>
    public IReadOnlyCollection<GameBuild> Builds => _builds.Values;

    /// <summary>Every non-abstract behaviour class of the given assemblies, for <see cref="Load"/> to find by name.</summary>
    [RequiresUnreferencedCode("Finds classes by looking through the assemblies: a trimmed program keeps them whole (TrimmerRootAssembly).")]
    public static IReadOnlyList<Type> BehaviourTypesIn(params Assembly[] assemblies) =>
        [.. assemblies.SelectMany(a => a.GetTypes()).Where(t => t.IsClass && !t.IsAbstract && typeof(Behaviour).IsAssignableFrom(t))];

    /// <summary>
    /// Reads and checks the content folder at <paramref name="folder"/>; behaviours are looked up among
    /// <paramref name="behaviourTypes"/> by class name. A link to a folder inside it is a problem, never followed (it
    /// could lead round to the folder itself), and the whole folder is read only up to <see cref="MaxContentBytes"/>
    /// and <see cref="MaxContentEntries"/>.
    /// </summary>
    public static GameContent Load(string folder, IEnumerable<Type> behaviourTypes)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        if (!Directory.Exists(folder))
        {
            string found = FileProbe.Of(folder) switch
            {
                { Kind: PathKind.File } => "a file, not a folder",
                { Kind: PathKind.Unusable, Thing: string thing } => $"that it is {thing}, not a folder",
                // The system's own words ("File name too long") are no clause of ours.
                { Kind: PathKind.Unusable, Problem: string problem } => $"a path the system cannot look at ({problem})",
                _ => "none",
            };
            throw new SceneDataException([new ContentProblem(PrintableText.PathPiece(folder), 0, "", null, $"Expected a content folder at '{PrintableText.PathPiece(Path.GetFullPath(folder))}', found {found}.")]);
        }
        if (NotContentProblem(Path.GetFullPath(folder)) is string notContent)
        {
            // One line, not a problem for every file of a folder that was never content (a repository with its builds).
            throw new SceneDataException(notContent);
        }
        var problems = new ProblemList();
        var files = new SortedDictionary<string, ContentNode?>(StringComparer.Ordinal);
        bool whole = true;
        try
        {
            whole = ReadFolder(folder, files, problems);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(".", 0, $"Expected a content folder whose folders can all be read, found an error: {IoError.Describe(e)}.");
        }
        return FromParsed(files, behaviourTypes, Path.GetFullPath(folder), problems, whole);
    }

    /// <summary>True when <paramref name="folder"/> holds what every content folder holds: builds/ and settings.json.</summary>
    private static bool IsContentFolder(string folder) =>
        Directory.Exists(Path.Combine(folder, "builds")) && File.Exists(Path.Combine(folder, "settings.json"));

    /// <summary>
    /// Why <paramref name="folder"/> is no content folder, naming the one nearby that is (a folder in it, or one it is
    /// in) when there is one; null when it is a content folder.
    /// </summary>
    private static string? NotContentProblem(string folder)
    {
        if (IsContentFolder(folder))
        {
            return null;
        }
        bool builds = Directory.Exists(Path.Combine(folder, "builds"));
        bool settings = File.Exists(Path.Combine(folder, "settings.json"));
        string lacks = builds ? "settings.json" : settings ? "builds/" : "builds/ and no settings.json";
        string problem = $"Expected a content folder, found '{PrintableText.PathPiece(folder)}', which holds no {lacks}: not a content folder";
        string? inside = null;
        try
        {
            inside = Directory.EnumerateDirectories(folder).Order(StringComparer.Ordinal).FirstOrDefault(IsContentFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        string? around = inside is null ? Ancestors(folder).FirstOrDefault(IsContentFolder) : null;
        return (inside ?? around) switch
        {
            string other when other == inside => $"{problem}. The folder '{PrintableText.PathPiece(other)}' in it is one.",
            string other => $"{problem}. The folder '{PrintableText.PathPiece(other)}' that holds it is one.",
            _ => problem + ".",
        };
    }

    private static IEnumerable<string> Ancestors(string folder)
    {
        for (string? up = Path.GetDirectoryName(folder); up is not null; up = Path.GetDirectoryName(up))
        {
            yield return up;
        }
    }

    /// <summary>Reads every *.json file under <paramref name="folder"/> into <paramref name="files"/>; false when the folder is past a cap, and the rest is not read.</summary>
    private static bool ReadFolder(string folder, SortedDictionary<string, ContentNode?> files, ProblemList problems)
    {
        var options = new EnumerationOptions { RecurseSubdirectories = false, AttributesToSkip = 0, IgnoreInaccessible = false };
        var pending = new Stack<DirectoryInfo>();
        pending.Push(new DirectoryInfo(folder));
        long bytes = 0;
        int entries = 0;
        while (pending.TryPop(out DirectoryInfo? current))
        {
            // In name order, so that which files a cap leaves unread does not depend on the file system.
            foreach (FileSystemInfo entry in current.EnumerateFileSystemInfos("*", options).OrderBy(e => e.Name, StringComparer.Ordinal))
            {
                string file = Path.GetRelativePath(folder, entry.FullName).Replace('\\', '/');
                if (++entries > MaxContentEntries)
                {
                    problems.Add(file, 0, $"Expected a content folder of at most {MaxContentEntries} files and folders, found more: the rest from this one on is not read.");
                    return false;
                }
                if (PrintableText.CannotBeTold(entry.Name) && (entry is DirectoryInfo || entry.Name.EndsWith(".json", StringComparison.Ordinal)))
                {
                    // The runtime names it with U+FFFD in place of its bytes, and by that name finds nothing there.
                    problems.Add(file, 0, $"Expected a name in UTF-8, found one where {PrintableText.NotUtf8Stands}: what it holds cannot be read by its name.");
                    if (entry is not DirectoryInfo)
                    {
                        files[file] = null;
                    }
                    continue;
                }
                if (entry is DirectoryInfo sub)
                {
                    if (sub.LinkTarget is not null)
                    {
                        problems.Add(file, 0, $"Expected a folder or a file, found a link to a folder ('{PrintableText.Escape(sub.LinkTarget)}'), which is not followed: a link may lead out of the content, or round into it again.");
                        if (sub.Name.EndsWith(".json", StringComparison.Ordinal))
                        {
                            // In place of a content file, it is one that could not be read: a build's scene is not missing for it.
                            files[file] = null;
                        }
                    }
                    else
                    {
                        pending.Push(sub);
                    }
                    continue;
                }
                if (!entry.Name.EndsWith(".json", StringComparison.Ordinal))
                {
                    continue;
                }
                byte[]? read = ContentFile.Read(entry.FullName, file, problems);
                bytes += read?.Length ?? 0;
                if (bytes > MaxContentBytes)
                {
                    problems.Add(file, 0, $"Expected content files of at most {MaxContentBytes} bytes in all, found more: the rest from this file on is not read.");
                    return false;
                }
                files[file] = read is null ? null : ContentJson.Parse(file, read, problems);
            }
        }
        return true;
    }

    /// <summary>Checks content given as texts by path inside a content folder ("scenes/hotellobby.json"), as <see cref="Load"/> does.</summary>
    public static GameContent FromFiles(IReadOnlyDictionary<string, string> files, IEnumerable<Type> behaviourTypes)
    {
        ArgumentNullException.ThrowIfNull(files);
        var problems = new ProblemList();
        var parsed = new SortedDictionary<string, ContentNode?>(StringComparer.Ordinal);
        foreach ((string path, string text) in files)
        {
            parsed[path] = ContentJson.Parse(path, text, problems);
        }
        return FromParsed(parsed, behaviourTypes, null, problems, whole: true);
    }

    // files: every content file by path, null for one that could not be read or parsed (its problem is already added);
    // whole: false when reading stopped at a cap, so that a file not read is not reported missing.
    private static GameContent FromParsed(SortedDictionary<string, ContentNode?> files, IEnumerable<Type> behaviourTypes, string? folder, ProblemList problems, bool whole)
    {
        ArgumentNullException.ThrowIfNull(behaviourTypes);
        var content = new GameContent { Folder = folder };
        var parsed = new SortedDictionary<string, ContentNode>(StringComparer.Ordinal);
        // A scene file that is there but cannot be read: a build naming it says only that, its own problem says why.
        var unreadableScenes = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach ((string path, ContentNode? root) in files)
        {
            if (root is not null)
            {
                parsed[path] = root;
            }
            else if (path.StartsWith("scenes/", StringComparison.Ordinal))
            {
                unreadableScenes.TryAdd(Path.GetFileNameWithoutExtension(path), path);
            }
        }
        (var sceneFiles, var buildFiles) = SortFiles(parsed, problems);
        if (whole && !files.ContainsKey("settings.json"))
        {
            problems.Add("settings.json", 0, "Expected the file settings.json with the ad ids and web addresses, found none.");
        }
        content.Settings = ReadSettings(parsed.GetValueOrDefault("settings.json"), problems);
        content.Pictures = ReadPictures(parsed.GetValueOrDefault("pictures.json"), problems, out bool picturesInPart);
        var partCollections = new HashSet<string>(StringComparer.Ordinal);
        content.Collections = ReadCollections(parsed.GetValueOrDefault("collections.json"), problems, partCollections);
        // A file that could not be read is one problem: what the scenes take from it is not reported missing again.
        var catalog = new ContentCatalog(behaviourTypes, content.Pictures, content.Collections,
            picturesRead: files.GetValueOrDefault("pictures.json", Absent) is not null && !picturesInPart,
            collectionsRead: files.GetValueOrDefault("collections.json", Absent) is not null &&
                parsed.GetValueOrDefault("collections.json") is not { Kind: not ContentNodeKind.Object })
        {
            CollectionsReadInPart = partCollections,
        };
        var budget = new ContentBudget();
        var plans = new Dictionary<string, ScenePlan>(StringComparer.Ordinal);
        foreach ((string name, (string file, ContentNode root)) in sceneFiles)
        {
            // Past the whole content's cap a scene is not expanded: its problem is already added, and builds still find the scene.
            ScenePlan plan = budget.IsSpent ? new ScenePlan(name, []) : new SceneCompiler(file, name, root, catalog, problems, budget).Compile();
            plans[name] = plan;
            content._scenes[name] = new SceneSource(name, plan.Populate);
        }
        var builds = new BuildReading(unreadableScenes, plans, sceneFiles.ToDictionary(p => p.Key, p => p.Value.File, StringComparer.Ordinal), whole, problems);
        foreach ((string name, string file, ContentNode root) in buildFiles)
        {
            if (content.ReadBuild(name, file, root, builds) is { } build)
            {
                content._builds[name] = build;
            }
        }
        problems.ThrowIfAny();
        return content;
    }

    /// <summary>Sorts the files read into scene files by scene name and build files; any other file, and a second scene file of one name, is a problem.</summary>
    private static (SortedDictionary<string, (string File, ContentNode Root)> Scenes, List<(string Name, string File, ContentNode Root)> Builds) SortFiles(
        SortedDictionary<string, ContentNode> parsed, ProblemList problems)
    {
        var sceneFiles = new SortedDictionary<string, (string File, ContentNode Root)>(StringComparer.Ordinal);
        var buildFiles = new List<(string Name, string File, ContentNode Root)>();
        foreach ((string path, ContentNode root) in parsed)
        {
            string name = Path.GetFileNameWithoutExtension(path);
            if (path.StartsWith("scenes/", StringComparison.Ordinal))
            {
                if (!sceneFiles.TryAdd(name, (path, root)))
                {
                    problems.Add(path, 0, $"Expected one scene file named '{PrintableText.Piece(name)}.json', found another at '{PrintableText.Piece(sceneFiles[name].File)}'.");
                }
            }
            else if (path.StartsWith("builds/", StringComparison.Ordinal) && !path[7..].Contains('/', StringComparison.Ordinal))
            {
                buildFiles.Add((name, path, root));
            }
            else if (path is not ("settings.json" or "pictures.json" or "collections.json"))
            {
                problems.Add(path, 0, "Expected only settings.json, pictures.json, collections.json, scenes/**/*.json and builds/*.json in the content folder, found this file.");
            }
        }
        return (sceneFiles, buildFiles);
    }

    /// <summary>The build named <paramref name="name"/> (its file name in builds/ without ".json").</summary>
    public GameBuild Build(string name) =>
        _builds.TryGetValue(name, out GameBuild? build)
            ? build
            : throw new ArgumentException($"Expected a build named one of {ContentReader.Quoted(_builds.Keys)}, found '{PrintableText.Piece(name)}'.", nameof(name));

    /// <summary>The build named <paramref name="name"/>, or false when there is none: for a name the user gave.</summary>
    public bool TryBuild(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out GameBuild? build) => _builds.TryGetValue(name, out build);

    /// <summary>The scene made from scenes/<paramref name="name"/>.json.</summary>
    public SceneSource Scene(string name) =>
        _scenes.TryGetValue(name, out SceneSource? scene)
            ? scene
            : throw new ArgumentException($"Expected a scene named one of {ContentReader.Quoted(_scenes.Keys)}, found '{PrintableText.Piece(name)}'.", nameof(name));

    /// <summary>A build of the one scene <paramref name="name"/>, on the screen of the first build (by name) that lists it, else 1280 by 720.</summary>
    public GameBuild OneSceneBuild(string name)
    {
        SceneSource scene = Scene(name);
        GameBuild? home = _builds.Values.FirstOrDefault(b => b.Scenes.Contains(scene));
        return GameBuild.OneScene(scene, home?.ScreenWidth ?? DefaultScreenWidth, home?.ScreenHeight ?? DefaultScreenHeight);
    }

    /// <summary>Host options that carry this content's pictures, collections and settings.</summary>
    public GameHostOptions HostOptions(IPreferenceStore? preferences = null, int randomStart = 0, bool failOnError = false, int firstScene = 0) =>
        new()
        {
            Preferences = preferences,
            RandomStart = randomStart,
            FailOnError = failOnError,
            FirstScene = firstScene,
            Pictures = Pictures,
            Collections = Collections,
            Settings = Settings,
        };

    /// <summary>What reading a build needs of the rest of the content: scene files that could not be read, the checked scenes and their files, whether every file was read.</summary>
    private sealed record BuildReading(Dictionary<string, string> UnreadableScenes, Dictionary<string, ScenePlan> Plans, Dictionary<string, string> SceneFiles, bool Whole, ProblemList Problems);

    private GameBuild? ReadBuild(string name, string file, ContentNode root, BuildReading reading)
    {
        var reader = new ContentReader(file, reading.Problems);
        if (!reader.IsObject(root, "a build"))
        {
            return null;
        }
        bool keysKnown = reader.CheckKeys(root, "a build", BuildKeys);
        (int width, int height) = ReadScreen(reader, root);
        bool chain = root["chain"] is { } chainNode && reader.Bool(chainNode, "'chain' (whether the build is played as a chain of scenes)") == true;
        if (root["scenes"] is not { } list)
        {
            // A key misspelt is 'scenes' left out: its own problem says so.
            if (keysKnown)
            {
                reader.Problem(root, "Expected 'scenes', the scene names by number from 0, found none.");
            }
            return null;
        }
        if (!reader.IsArray(list, "'scenes'"))
        {
            return null;
        }
        List<SceneSource> scenes = ReadSceneList(reader, list, reading);
        if (list.Items.Count == 0)
        {
            reader.Problem(list, "Expected at least one scene in 'scenes', found none.");
        }
        if (scenes.Count != list.Items.Count || scenes.Count == 0)
        {
            return null;
        }
        CheckSceneList(reader, list, scenes, reading);
        return new GameBuild(name, scenes, width, height, chain);
    }

    /// <summary>The build's screen in pixels, 1280 by 720 when it gives none or one that cannot be used (a problem then).</summary>
    private static (int Width, int Height) ReadScreen(ContentReader reader, ContentNode root)
    {
        if (root["screen"] is not { } screen)
        {
            return (DefaultScreenWidth, DefaultScreenHeight);
        }
        if (screen.Kind != ContentNodeKind.Array || screen.Items.Count != 2)
        {
            reader.Problem(screen, $"Expected 'screen' as [width, height] in pixels, found {screen.Describe()}.");
        }
        else if (reader.Int(screen.Items[0], "the screen width") is int w && reader.Int(screen.Items[1], "the screen height") is int h)
        {
            if (w > 0 && h > 0)
            {
                return (w, h);
            }
            reader.Problem(screen, $"Expected a screen width and height above 0, found '{w}' by '{h}'.");
        }
        return (DefaultScreenWidth, DefaultScreenHeight);
    }

    /// <summary>The scenes a build's list names, each a problem when no scene file of its name could be read.</summary>
    private List<SceneSource> ReadSceneList(ContentReader reader, ContentNode list, BuildReading reading)
    {
        var scenes = new List<SceneSource>();
        foreach (ContentNode item in list.Items)
        {
            if (reader.String(item, "a scene name") is not string sceneName)
            {
                continue;
            }
            if (_scenes.TryGetValue(sceneName, out SceneSource? scene))
            {
                scenes.Add(scene);
            }
            else if (reading.UnreadableScenes.TryGetValue(sceneName, out string? sceneFile))
            {
                reader.Consequence(item, $"Expected a scene that can be read, found '{PrintableText.Piece(sceneName)}', whose file '{PrintableText.Piece(sceneFile)}' could not be read (its own problem says why).");
            }
            else if (reading.Whole)
            {
                reader.Problem(item, $"Expected the name of a file in scenes/, found '{PrintableText.Piece(sceneName)}', for which there is no '{PrintableText.Piece(sceneName)}.json'{reader.NearEnding(sceneName, _scenes.Keys.Concat(reading.UnreadableScenes.Keys))}");
            }
        }
        return scenes;
    }

    /// <summary>
    /// A scene listed twice takes the number of another, which is then never opened; a button that opens a scene by its
    /// number must name one of the build's. Each is one problem at the scene's place in the list. An area button, "area"
    /// + n, opens scene n + 1: one that sends another number is a problem at its button in the scene's file.
    /// </summary>
    private static void CheckSceneList(ContentReader reader, ContentNode list, List<SceneSource> scenes, BuildReading reading)
    {
        var first = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < scenes.Count; i++)
        {
            string scene = scenes[i].Name;
            if (!first.TryAdd(scene, i))
            {
                reader.Problem(list.Items[i], $"Expected each scene once in 'scenes', found '{PrintableText.Piece(scene)}' as scene {i} and as scene {first[scene]} before it.");
                continue;
            }
            if (!reading.Plans.TryGetValue(scene, out ScenePlan? plan))
            {
                continue;
            }
            List<(ObjectPlan Button, int Scene, int Offset)> opened = [.. ScenesOpened(plan)];
            if (opened.Where(o => o.Scene < 0 || o.Scene >= scenes.Count).ToList() is { Count: > 0 } past)
            {
                string found = string.Join(", ", past.Select(o => $"'{PrintableText.Piece(o.Button.Path)}' opening scene {o.Scene}"));
                reader.Problem(list.Items[i], $"Expected the buttons of scene '{PrintableText.Piece(scene)}' to open scenes of this build, 0 to {scenes.Count - 1}, found {found}.");
            }
            CheckAreaButtons(new ContentReader(reading.SceneFiles[scene], reading.Problems), opened);
        }
    }

    /// <summary>Each area button, "area" + n, that opens a scene other than n + 1: its number, which the player and the game's progress both read as the area's.</summary>
    private static void CheckAreaButtons(ContentReader reader, List<(ObjectPlan Button, int Scene, int Offset)> opened)
    {
        foreach ((ObjectPlan plan, int scene, int offset) in opened)
        {
            if (AreaNumber(plan.Name) is not int n || scene == n + 1 || plan.Button is not (_, int itemno, ContentNode node))
            {
                continue;
            }
            string twin = opened.FirstOrDefault(o => o.Button != plan && o.Scene == scene && AreaNumber(o.Button.Name) is not null).Button is { } other
                ? $", the number of '{PrintableText.PathPiece(other.Path)}' too" : "";
            reader.ObjectPath = plan.Path;
            reader.Problem(node["itemno"] ?? node, $"Expected the button of '{PrintableText.PathPiece(plan.Path)}' to send 'itemno' {n + 1 - offset}, as area button n opens scene n + 1, found {itemno}, which opens scene {scene}{twin}.");
        }
    }

    /// <summary>n for an object named "area" + n, n from 1 written plainly; else null.</summary>
    private static int? AreaNumber(string name) =>
        name.StartsWith("area", StringComparison.Ordinal) && name.Length > 4 && name[4] != '0' && !name.AsSpan(4).ContainsAnyExceptInRange('0', '9') &&
        int.TryParse(name.AsSpan(4), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
            ? n
            : null;

    /// <summary>Every button of the scene whose operation opens a scene by the button's number (<see cref="OpensSceneAttribute"/>), with the scene it opens and what its operation adds to its number.</summary>
    private static IEnumerable<(ObjectPlan Button, int Scene, int Offset)> ScenesOpened(ScenePlan plan)
    {
        List<ObjectPlan> objects = [.. plan.Roots.SelectMany(r => r.Subtree())];
        // The scene's behaviours say which operations open scenes; a button's operation is checked against its target's at compile.
        var offsets = new Dictionary<string, int>(StringComparer.Ordinal);
        var seen = new HashSet<Type>();
        foreach (BehaviourPlan behaviour in objects.SelectMany(o => o.Behaviours))
        {
            if (!seen.Add(behaviour.Type))
            {
                continue;
            }
            foreach (MethodInfo m in behaviour.Type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (m.GetCustomAttribute<OpensSceneAttribute>() is { } opens)
                {
                    offsets.TryAdd(m.Name, opens.Offset);
                }
            }
        }
        if (offsets.Count == 0)
        {
            yield break;
        }
        foreach (ObjectPlan o in objects)
        {
            if (o.Button is (string operation, int itemno, _) && offsets.TryGetValue(operation, out int offset))
            {
                yield return (o, itemno + offset, offset);
            }
        }
    }

    private static GameSettings ReadSettings(ContentNode? root, ProblemList problems)
    {
        const string file = "settings.json";
        var reader = new ContentReader(file, problems);
        if (root is null || !reader.IsObject(root, "the settings"))
        {
            return new GameSettings();
        }
        // A key misspelt is the setting left out: its own problem says so.
        bool keysKnown = reader.CheckKeys(root, "the settings", SettingsKeys);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string key in SettingsKeys)
        {
            if (root[key] is not { } node)
            {
                if (keysKnown)
                {
                    reader.Problem(root, $"Expected the setting '{key}', found none.");
                }
                continue;
            }
            if (reader.String(node, $"'{key}'") is not string value)
            {
                continue;
            }
            // The runner prints these; a line break or escape sequence in one could forge its output.
            if (PrintableText.HasControl(value))
            {
                reader.Problem(node, $"Expected '{key}' without control characters, found '{PrintableText.Piece(value)}'.");
                continue;
            }
            if (key.EndsWith("Url", StringComparison.Ordinal) &&
                !(Uri.TryCreate(value, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)))
            {
                reader.Problem(node, $"Expected '{key}' as an absolute http or https address, found '{PrintableText.Piece(value)}'.");
                continue;
            }
            values[key] = value;
        }
        return new GameSettings
        {
            AdApplicationId = values.GetValueOrDefault("adApplicationId", ""),
            BannerUnitId = values.GetValueOrDefault("bannerUnitId", ""),
            InterstitialUnitId = values.GetValueOrDefault("interstitialUnitId", ""),
            RewardedUnitId = values.GetValueOrDefault("rewardedUnitId", ""),
            PrivacyPolicyUrl = values.GetValueOrDefault("privacyPolicyUrl", ""),
            RatingUrl = values.GetValueOrDefault("ratingUrl", ""),
        };
    }

    /// <summary>The pictures of pictures.json; <paramref name="inPart"/> when a part of the list could not be read.</summary>
    private static PictureLibrary ReadPictures(ContentNode? root, ProblemList problems, out bool inPart)
    {
        var reader = new ContentReader("pictures.json", problems);
        var paths = new List<string>();
        inPart = root is not null && !reader.IsArray(root, "the picture list");
        foreach (ContentNode item in root is not null && !inPart ? root.Items : [])
        {
            if (reader.String(item, "a picture path") is string path)
            {
                paths.Add(path);
            }
            else
            {
                inPart = true;
            }
        }
        return new PictureLibrary(paths);
    }

    /// <summary>The sprite collections of collections.json; those whose sprite list, or a sprite of it, could not be read go in <paramref name="readInPart"/>.</summary>
    private static SpriteCollectionLibrary ReadCollections(ContentNode? root, ProblemList problems, HashSet<string> readInPart)
    {
        var reader = new ContentReader("collections.json", problems);
        var library = new SpriteCollectionLibrary();
        if (root is null || !reader.IsObject(root, "the sprite collections"))
        {
            return library;
        }
        foreach ((string name, ContentNode list) in root.Properties)
        {
            var sprites = new List<string>();
            if (reader.IsArray(list, $"the sprites of collection '{PrintableText.Piece(name)}'"))
            {
                foreach (ContentNode item in list.Items)
                {
                    if (reader.String(item, $"a sprite name of collection '{PrintableText.Piece(name)}'") is string sprite)
                    {
                        sprites.Add(sprite);
                    }
                    else
                    {
                        readInPart.Add(name);
                    }
                }
            }
            else
            {
                readInPart.Add(name);
            }
            library.Add(new SpriteCollection(name, sprites));
        }
        return library;
    }
}
