using System.Globalization;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Services;
using CleanAndCook.Play.Moves;
using CleanAndCook.Play.Player;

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
    private readonly FoldedLines _lines = new();
    // Lines that came while a move was under way, by frame, until the move is told.
    private readonly List<(long Frame, FoldedLines.Line Line)> _held = [];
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
    public void Flush()
    {
        Release();
        _lines.Flush();
    }

    /// <summary>One line on what the run did.</summary>
    public string Summary()
    {
        string flags = _flags.Count == 0 ? "none" : string.Join(", ", FlagsWritten) + (_notSaved.Count == 0 ? "" : $" (not saved: {string.Join(", ", _notSaved)})");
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
        Say(_notSaved.Remove(key) ? $"{told}, saved on a later try" : _closing ? $"{told}, saved as the run ended" : told);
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
            Tell(new FoldedLines.Line(_log, GameLine, PrintableText.Escape(line)));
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
    private void Say(string line) => Tell(new FoldedLines.Line(_progress, Stamp(_host?.Time ?? 0), PrintableText.Escape(line)));

    private const string GameLine = "  game: ";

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

    private void Tell(FoldedLines.Line line)
    {
        if (_player is { Acting: true })
        {
            _held.Add((_host?.Frame ?? 0, line));
            return;
        }
        Release();
        _lines.Add(line);
    }

    /// <summary>The move goes in before what came in the frame it took effect and after; what came before it stays first.</summary>
    private void OnMoved(string move)
    {
        long at = Player.LastMoveFrame;
        int i = 0;
        for (; i < _held.Count && _held[i].Frame < at; i++)
        {
            _lines.Add(_held[i].Line);
        }
        _lines.Add(new FoldedLines.Line(_progress, Stamp(Player.LastMoveAt), PrintableText.Escape(move)));
        for (; i < _held.Count; i++)
        {
            _lines.Add(_held[i].Line);
        }
        _held.Clear();
    }

    private void Release()
    {
        foreach ((long _, FoldedLines.Line line) in _held)
        {
            _lines.Add(line);
        }
        _held.Clear();
    }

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

    /// <summary>
    /// Lines on their way to their writers, a line or a pair of lines that comes again in a row told once with its
    /// count. A line waits until the next shows whether it repeats; <see cref="Flush"/> writes what waits.
    /// </summary>
    private sealed class FoldedLines
    {
        private readonly List<Line> _waiting = [];
        // How far the first waiting lines are known to repeat the first (or the first pair): lines are only added
        // behind, so a long run is read once, not again at every line added.
        private int _run = 1;
        private int _pairs = 1;

        /// <summary>A line's stamp (its game time, or what marks a game's console line) and its text; a repeat has the same text, writer and kind of stamp.</summary>
        public readonly record struct Line(TextWriter To, string Stamp, string Text)
        {
            private bool IsGameLine => Stamp == GameLine;

            public bool Repeats(Line other) => To == other.To && IsGameLine == other.IsGameLine && Text == other.Text;

            /// <summary>True when the two can be told as one line: the same writer and kind of stamp.</summary>
            public bool Joins(Line other) => To == other.To && IsGameLine == other.IsGameLine;
        }

        public void Add(Line line)
        {
            _waiting.Add(line);
            Write(final: false);
        }

        public void Flush() => Write(final: true);

        private void Write(bool final)
        {
            while (_waiting.Count > 0 && Next(final) is int told)
            {
                _waiting.RemoveRange(0, told);
                _run = 1;
                _pairs = 1;
            }
        }

        /// <summary>Writes what the first waiting lines make, and how many they were; null while the lines to come may still add to it.</summary>
        private int? Next(bool final)
        {
            List<Line> w = _waiting;
            Line first = w[0];
            int run = _run;
            while (run < w.Count && w[run].Repeats(first))
            {
                run++;
            }
            _run = run;
            if (run == w.Count && !final)
            {
                return null;
            }
            if (run > 1)
            {
                first.To.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{first.Stamp}{first.Text} (x{run})"));
                return run;
            }
            if (w.Count > 1 && w[1].Joins(first))
            {
                Line second = w[1];
                int pairs = _pairs;
                while (true)
                {
                    int at = 2 * pairs;
                    if (at >= w.Count || (w[at].Repeats(first) && at + 1 >= w.Count))
                    {
                        // The lines to come may go on with the pair.
                        if (!final)
                        {
                            _pairs = pairs;
                            return null;
                        }
                        break;
                    }
                    if (!w[at].Repeats(first) || !w[at + 1].Repeats(second))
                    {
                        break;
                    }
                    pairs++;
                }
                if (pairs > 1)
                {
                    first.To.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{first.Stamp}{first.Text} / {second.Text} (x{pairs})"));
                    return 2 * pairs;
                }
            }
            first.To.WriteLine(first.Stamp + first.Text);
            return 1;
        }
    }
}
