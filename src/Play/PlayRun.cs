using System.Globalization;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Services;

namespace CleanAndCook.Play;

/// <summary>
/// One play of a build by the scripted player: the host, the player and what happened (scenes opened, moves, flags
/// written, ads shown, web addresses opened), told line by line to a writer as it happens.
/// </summary>
public sealed class PlayRun : IDisposable
{
    private readonly TextWriter _progress;
    private readonly TextWriter? _log;
    private GameHost? _host;
    private readonly List<string> _scenesOpened = [];
    private readonly List<string> _flags = [];
    private int _adsShown;

    /// <param name="content">The content the build comes from (its pictures, collections and settings).</param>
    /// <param name="build">The build, played from its scene 0.</param>
    /// <param name="store">The player's stored values.</param>
    /// <param name="randomStart">Fixes the random source.</param>
    /// <param name="moves">Scene-specific moves; the game's own when null.</param>
    /// <param name="progress">Where a line goes for every scene opened, move made, flag written, ad shown and address opened.</param>
    /// <param name="log">Where the game's console lines go as they are written; null keeps them quiet (errors still show).</param>
    public PlayRun(GameContent content, GameBuild build, IPreferenceStore store, int randomStart = 0, SceneMoves? moves = null,
        TextWriter? progress = null, TextWriter? log = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        _progress = progress ?? TextWriter.Null;
        Preferences = new WatchedPreferenceStore(store);
        Preferences.Written += OnWritten;
        _log = log;
        // The first scene opens and wakes inside the host's constructor, before anything here can listen.
        _host = new GameHost(build, content.HostOptions(Preferences, randomStart));
        Host = _host;
        Player = new ScriptedPlayer(Host, moves ?? SceneMoves.ForGame());
        OnSceneOpened(Host.Scene);
        Host.SceneOpened += OnSceneOpened;
        Player.Moved += line => Say(line);
        Host.Device.UrlOpened += url => Say($"web address opened: {url}");
        Host.Ads.CallRecorded += OnAdCall;
        foreach (string line in Host.Console.Lines)
        {
            OnConsoleLine(line);
        }
        Host.Console.LineWritten += OnConsoleLine;
    }

    public GameHost Host { get; }

    public ScriptedPlayer Player { get; }

    public WatchedPreferenceStore Preferences { get; }

    /// <summary>Scene names in the order opened.</summary>
    public IReadOnlyList<string> ScenesOpened => _scenesOpened;

    /// <summary>Keys written, as "key = value", in order.</summary>
    public IReadOnlyList<string> FlagsWritten => _flags;

    /// <summary>Game time of the last write of a 1 (a completion flag), or null.</summary>
    public double? LastFinishAt { get; private set; }

    public int AdsShown => _adsShown;

    /// <summary>Plays until <paramref name="goal"/> holds; false when the player got stuck or time ran out (see <see cref="ScriptedPlayer.Stuck"/>).</summary>
    public bool Play(RunGoal goal, double maxSeconds)
    {
        ArgumentNullException.ThrowIfNull(goal);
        return Player.PlayUntil(() => goal(this), maxSeconds);
    }

    /// <summary>One line on what the run did.</summary>
    public string Summary()
    {
        string flags = _flags.Count == 0 ? "none" : string.Join(", ", _flags);
        return string.Create(CultureInfo.InvariantCulture,
            $"{Host.Time:0.0} s of game time: {Count(_scenesOpened.Count, "scene")} opened, {Count(Player.MovesMade, "move")}, " +
            $"flags written: {flags}, {Count(_adsShown, "ad")} shown, {Count(Host.Device.OpenedUrls.Count, "web address", "web addresses")} opened, " +
            $"{Count(Host.Console.Errors.Count, "game error")}");
    }

    /// <summary>"1 scene", "2 scenes".</summary>
    internal static string Count(int n, string one, string? many = null) =>
        n == 1 ? $"1 {one}" : string.Create(CultureInfo.InvariantCulture, $"{n} {many ?? one + "s"}");

    private void OnSceneOpened(Scene scene)
    {
        _scenesOpened.Add(scene.Name);
        Say($"scene {scene.BuildIndex} '{scene.Name}' opened");
    }

    private void OnWritten(string key, int value)
    {
        _flags.Add($"{key} = {value}");
        if (value == 1)
        {
            LastFinishAt = _host?.Time ?? 0;
            Say($"scene '{_host?.Scene.Name}' finished: flag '{key}' = 1");
        }
        else
        {
            Say($"flag '{key}' = {value}");
        }
    }

    private void OnConsoleLine(string line)
    {
        if (_log is not null)
        {
            _log.WriteLine("  game: " + PrintableText.Escape(line));
        }
        else if (line.StartsWith("error: ", StringComparison.Ordinal))
        {
            Say("game " + line);
        }
    }

    private void OnAdCall(string call)
    {
        if (call.Contains(" show", StringComparison.Ordinal) && !call.Contains("not loaded", StringComparison.Ordinal))
        {
            _adsShown++;
            Say($"ad: {call}");
        }
    }

    // Lines carry what the game was given (web addresses, console texts): a line break in one must not forge another.
    private void Say(string line) =>
        _progress.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{_host?.Time ?? 0,7:0.0} s  {PrintableText.Escape(line)}"));

    public void Dispose() => Host.Dispose();
}
