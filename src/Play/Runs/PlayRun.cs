using System.Globalization;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Ads;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Files;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Play.Moves;
using CleanAndCook.Play.Player;
using CleanAndCook.Play.Print;

namespace CleanAndCook.Play.Runs;

/// <summary>
/// One play of a build by the scripted player: the host, the player and what happened (scenes opened, moves, flags
/// saved, ads shown, web addresses opened), told line by line to a writer in the order it happened. A move is told
/// once its outcome shows, but before what it set off; a line, or a pair of lines, that comes again and again is told
/// once with its count, as "pressed 'Pizza' (x3)" at the time of the first. A flag that a save failed to store is told
/// once; what is set but not yet stored when the play ends is saved then, as a phone's store does when the game
/// closes, and what still is not stored is named in the summary.
/// </summary>
public sealed class PlayRun : IDisposable
{
    private readonly TextWriter _progress;
    private readonly TextWriter? _log;
    // Null while the host and the player are being made: what they say meanwhile goes straight on.
    private GameHost? _host;
    private ScriptedPlayer? _player;
    private readonly List<string> _scenesOpened = [];
    // Each key written, in the order first written, with its last value and the scene that wrote it.
    private readonly List<string> _flagKeys = [];
    private readonly Dictionary<string, (int Value, string? Scene)> _flags = new(StringComparer.Ordinal);
    // Keys told as not saved, in that order, until a save stores them.
    private readonly List<string> _notSaved = [];
    // Keys that a save of the game's own took up, whether it stored them or not.
    private readonly HashSet<string> _savedByGame = new(StringComparer.Ordinal);
    // True during the save as the play ends, which stores what the game set without a save of its own.
    private bool _closing;
    private readonly PrintedLines _lines = new();
    private int _adsShown;

    /// <param name="content">The content the build comes from (its pictures, collections and settings).</param>
    /// <param name="build">The build, played from its scene 0.</param>
    /// <param name="store">The player's stored values.</param>
    /// <param name="randomStart">Fixes the random source.</param>
    /// <param name="moves">Scene-specific moves; the game's own when null.</param>
    /// <param name="progress">Where a line goes for every scene opened, move made, flag saved, ad shown and address opened.</param>
    /// <param name="log">Where the game's console lines go as they are written; null keeps them quiet (errors still show).</param>
    public PlayRun(GameContent content, GameBuild build, IPreferenceStore store, int randomStart = 0, SceneMoves? moves = null,
        TextWriter? progress = null, TextWriter? log = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        _progress = progress ?? TextWriter.Null;
        Preferences = new WatchedPreferenceStore(store);
        Preferences.Written += OnWritten;
        Preferences.Saved += OnSaved;
        Preferences.SaveFailed += OnSaveFailed;
        _log = log;
        // The first scene opens and wakes inside the host's constructor, before anything here can listen.
        _host = new GameHost(build, content.HostOptions(Preferences, randomStart));
        Host = _host;
        Player = _player = new ScriptedPlayer(Host, moves ?? SceneMoves.ForGame(), Preferences);
        OnSceneOpened(Host.Scene);
        Host.SceneOpened += OnSceneOpened;
        Player.Moved += OnMoved;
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

    /// <summary>True when the store writes nothing (--fresh): what the save as the play ends takes up is kept in memory, and no line says it was saved.</summary>
    public bool WritesNothing { get; init; }

    /// <summary>Scene names in the order opened.</summary>
    public IReadOnlyList<string> ScenesOpened => _scenesOpened;

    /// <summary>Keys written, saved or not, as "key = value" with the last value written, in the order first written.</summary>
    public IReadOnlyList<string> FlagsWritten => [.. _flagKeys.Select(k => $"{k} = {_flags[k].Value}")];

    /// <summary>Keys that a save failed to store and that no save has stored since, as "key = value", in the order told.</summary>
    public IReadOnlyList<string> FlagsNotSaved => [.. _notSaved.Select(k => $"{k} = {_flags[k].Value}")];

    /// <summary>Game time of the last write of a 1 (a completion flag), or null.</summary>
    public double? LastFinishAt { get; private set; }

    public int AdsShown => _adsShown;

    /// <summary>
    /// Plays until <paramref name="goal"/> holds; false when the player got stuck or time ran out (see
    /// <see cref="ScriptedPlayer.Stuck"/>). Values set and not yet stored, by no save or by one that failed, are saved
    /// before it returns.
    /// </summary>
    public bool Play(RunGoal goal, double maxSeconds)
    {
        ArgumentNullException.ThrowIfNull(goal);
        try
        {
            return Player.PlayUntil(() => goal(this), maxSeconds);
        }
        finally
        {
            SaveAtEnd();
            Flush();
        }
    }

    /// <summary>
    /// The save as the game closes: a value the game set without a save of its own is stored, and a flag a save failed
    /// to store has its last try (a lock held a while, a disk that had no room, may have passed).
    /// </summary>
    private void SaveAtEnd()
    {
        if (!Preferences.HasUnsaved)
        {
            return;
        }
        _closing = true;
        try
        {
            Preferences.Save();
        }
#pragma warning disable CA1031 // a save that throws has told its keys as not saved; the summary names them
        catch (Exception)
#pragma warning restore CA1031
        {
        }
        finally
        {
            _closing = false;
        }
    }

    /// <summary>Writes every line still held back: those of a move not yet told, and a repeat still being counted.</summary>
    public void Flush() => _lines.Flush();

    /// <summary>How the play ended, to lead the scene it ended in: "the play ended in", or "the player got stuck in".</summary>
    public string EndedIn => Player.Stuck is null ? "the play ended in" : "the player got stuck in";

    /// <summary>One line on what the run did.</summary>
    public string Summary()
    {
        string flags = _flags.Count == 0 ? "none" : string.Join(", ", FlagsWritten) + (_notSaved.Count == 0 ? "" : $" (not saved: {string.Join(", ", _notSaved)})");
        return string.Create(CultureInfo.InvariantCulture,
            $"{Host.Time:0.0} s of game time: {Counted.Of(_scenesOpened.Count, "scene")} opened, {Counted.Of(Player.MovesMade, "move")}, " +
            $"flags written: {flags}, {Counted.Of(_adsShown, "ad")} shown, {Counted.Of(Host.Device.OpenedUrls.Count, "web address", "web addresses")} opened, " +
            $"{Counted.Of(Player.GameErrors.Count, "game error")}");
    }

    private void OnSceneOpened(Scene scene)
    {
        _scenesOpened.Add(scene.Name);
        Say($"scene {scene.BuildIndex} '{scene.Name}' opened");
    }

    private void OnWritten(string key, int value)
    {
        if (!_flags.ContainsKey(key))
        {
            _flagKeys.Add(key);
        }
        _flags[key] = (value, _host?.Scene.Name);
        if (value == 1)
        {
            LastFinishAt = _host?.Time ?? 0;
        }
    }

    // A flag is told once it is stored: a run stopped before the save has told nothing the file lacks.
    private void OnSaved(string key, int value)
    {
        string told = FlagLine(key, value);
        Say(_notSaved.Remove(key) ? $"{told}, saved on a later try"
            : _closing ? (WritesNothing ? $"{told}, kept in memory as the run ended (--fresh writes nothing)" : $"{told}, saved as the run ended")
            : told);
    }

    private void OnSaveFailed(string key, int value, string why)
    {
        if (!_notSaved.Contains(key))
        {
            _notSaved.Add(key);
        }
        Say($"{FlagLine(key, value)}, not saved: {why}");
    }

    // The line for a key that a save took up, stored or not, naming the scene that wrote the flag: a flag saved later,
    // at another scene's save, was still that scene's finish. A finish saves its flag at once, so a 1 that only the
    // save as the run ends took up is no finish.
    private string FlagLine(string key, int value)
    {
        if (!_closing)
        {
            _savedByGame.Add(key);
        }
        return value == 1 && _savedByGame.Contains(key) ? $"scene '{(_flags.TryGetValue(key, out var written) ? written.Scene : null) ?? _host?.Scene.Name}' finished: flag '{key}' = 1" : $"flag '{key}' = {value}";
    }

    private void OnConsoleLine(string line)
    {
        if (_log is not null)
        {
            Tell(new PrintedLine(_log, PrintedLines.GameStamp, PrintableText.Escape(line)));
        }
        else if (line.StartsWith("error: ", StringComparison.Ordinal) && _player?.IsAskedOfAScenePlayedAlone(line) != true)
        {
            Say("game " + line);
        }
    }

    private void OnAdCall(AdCall call)
    {
        if (call.Shows)
        {
            _adsShown++;
            Say($"ad: {call.Line}");
        }
    }

    // Lines carry what the game was given (web addresses, console texts): a line break in one must not forge another.
    private void Say(string line) => Tell(new PrintedLine(_progress, Stamp(_host?.Time ?? 0), PrintableText.Escape(line)));

    // Right-aligned in seven places; moves come many to a tenth of a second, so the last stamp is kept.
    private string Stamp(double time)
    {
        if (time != _stampedAt || _stamp is null)
        {
            _stamp = time.ToString("0.0", CultureInfo.InvariantCulture).PadLeft(7) + " s  ";
            _stampedAt = time;
        }
        return _stamp;
    }

    private double _stampedAt;
    private string? _stamp;

    private void Tell(PrintedLine line)
    {
        if (_player is { Acting: true })
        {
            _lines.Hold(_host?.Frame ?? 0, line);
            return;
        }
        _lines.Add(line);
    }

    /// <summary>The move goes in before what came in the frame it took effect and after; what came before it stays first.</summary>
    private void OnMoved(string move) =>
        _lines.AddMove(Player.LastMoveFrame, new PrintedLine(_progress, Stamp(Player.LastMoveAt), PrintableText.Escape(move)));

    public void Dispose()
    {
        try
        {
            Flush();
        }
        finally
        {
            Host.Dispose();
        }
    }
}
