using System.Globalization;
using System.Numerics;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Play.Moves;
using CleanAndCook.Play.Screen;

namespace CleanAndCook.Play.Player;

/// <summary>
/// Plays the open scene as a child would, from what the screen shows and through touches only. Each time it is free
/// it picks, in this order: a scene-specific move (<see cref="SceneMoves"/>); a shown shape button ("BUTTON" and a
/// number); the pointer hint (press at the start of the pointer's glide, drag to its end, hold until the object
/// lands); the pulsing object, whose tip (first child) it rubs over every germ marker and germ that shows; after
/// <see cref="IdleBeforeOtherButtons"/> seconds with nothing to do, any other shown button; else it lets time pass.
/// A move that changed nothing is not tried again until the screen shows something new. A scene that lacks an object
/// the player must look at, or a return to a scene with nothing stored since the player was last there (a loop), stops
/// it with a <see cref="StuckReport"/>, never an exception. The gestures themselves are played by <see cref="Gestures"/>.
/// </summary>
public sealed class ScriptedPlayer
{
    // Game seconds of one wait for an object that is still sliding in.
    private const double SlideWait = 0.2;
    // Less than a frame: a wait that ends in the next frame.
    private const double OneFrame = 1e-6;

    private readonly GameHost _host;
    private readonly SceneMoves _moves;
    private readonly WatchedPreferenceStore? _preferences;
    private readonly HashSet<int> _seenStates = [];
    private readonly HashSet<(int State, string Move)> _failed = [];
    private readonly Gestures _gestures;
    private readonly ScreenHash _hash = new();
    private SceneView? _view;
    private readonly Dictionary<(string Verb, SceneObject Target), string> _keys = [];
    private long _keysLayout = -1;
    private (Vector3 From, Vector3 To, string Key)? _hintKey;
    private Scene? _scene;
    private int _state;
    private int _progress;
    private int _preferenceChanges;
    // Completion flags written (a 1), changed or not: a finish is a gain even when the flag was set before.
    private int _finishes;
    private double _lastProgressAt;
    private double? _idleSince;
    // The screen on which the search for other buttons last found none: not searched again until the screen changes.
    private int? _noOtherButtons;
    // Every scene opened, in order, with the gains made by then: a scene opened again with no gain since is a loop.
    private readonly List<(int BuildIndex, string Name, double At, int Gains)> _visits = [];
    private string? _loop;
    // Game errors read so far, each text with how often it was written: what a frame shows beside an error written
    // before is no progress.
    private int _errorsRead;
    private readonly Dictionary<string, int> _errorTimes = new(StringComparer.Ordinal);
    // The error written again since the last progress, if any.
    private string? _repeatedError;
    // Game errors written by the last progress.
    private int _errorsAtProgress;
    // Why the first move that failed since the last progress failed, with the game errors written by then: what
    // stopped the player, whatever else it tried after.
    private (string Why, int Errors)? _stoppedBy;
    // The press of another button under way, made for want of anything else, with what lay out of reach as it began.
    private (string Button, string? OutOfReach)? _lastTry;
    // The scene last left by such a press with something out of reach, since a stored value last changed: why the
    // player came round to a scene again with nothing gained.
    private (string Scene, string Button, string OutOfReach)? _leftStuck;
    // Game errors that only tell of a scene number asked for in a play of one scene, which holds no other.
    private readonly HashSet<string> _alone = new(StringComparer.Ordinal);
    private int _refusalsRead;

    /// <param name="host">The game to play.</param>
    /// <param name="moves">Scene-specific moves, asked before the general rules; none when null.</param>
    /// <param name="preferences">The host's stored values as watched by the caller: a changed value counts as progress. Null leaves stored values out.</param>
    public ScriptedPlayer(GameHost host, SceneMoves? moves = null, WatchedPreferenceStore? preferences = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        _host = host;
        _moves = moves ?? new SceneMoves();
        _preferences = preferences;
        if (preferences is not null)
        {
            preferences.Written += (_, value) => _finishes += value == 1 ? 1 : 0;
        }
        _gestures = new Gestures(host, () => _progress, Look, Report);
        // The engine writes the error of a refused scene number as the press that asked for it ends, before anyone reads it.
        host.Console.LineWritten += line =>
        {
            if (_host.ScenesRefused != _refusalsRead && line.StartsWith("error: ", StringComparison.Ordinal))
            {
                _refusalsRead = _host.ScenesRefused;
                if (_host.Build.IsSceneAlone)
                {
                    _alone.Add(line);
                }
            }
        };
    }

    /// <summary>
    /// The game errors written so far but those that only tell of another scene asked for in a scene played alone: its
    /// back button, say, has no scene to open in a build of one scene, which is no fault of the game's.
    /// </summary>
    public IReadOnlyList<string> GameErrors => _alone.Count == 0 ? _host.Console.Errors : [.. _host.Console.Errors.Where(e => !_alone.Contains(e))];

    /// <summary>True for a game error that only tells of another scene asked for in a scene played alone (see <see cref="GameErrors"/>).</summary>
    public bool IsAskedOfAScenePlayedAlone(string error) => _alone.Contains(error);

    /// <summary>Game seconds without progress after which the player gives up: 30 unless set.</summary>
    public double Patience { get; init; } = 30;

    /// <summary>Game seconds with nothing else to do before buttons other than shape buttons are pressed: 10 unless set, since a back button shows all along.</summary>
    public double IdleBeforeOtherButtons { get; init; } = 10;

    /// <summary>
    /// Called with a line for every move made, as "pressed 'BUTTON1'", once its outcome is known, or with what it did so
    /// far when the goal is reached or the scene changes while it is under way; the move took effect in frame
    /// <see cref="LastMoveFrame"/>, which may be a few frames back.
    /// </summary>
    public event Action<string>? Moved;

    public int MovesMade { get; private set; }

    public string? LastMove { get; private set; }

    /// <summary>The frame in which the last move told took effect: its press was released, its object landed or its germ went.</summary>
    public long LastMoveFrame { get; private set; }

    /// <summary>The game time of <see cref="LastMoveFrame"/>.</summary>
    public double LastMoveAt { get; private set; }

    /// <summary>
    /// True from the frame a move first touches the game until it ends. What happens meanwhile may be what the move
    /// sets off: a listener that tells lines keeps them until <see cref="Moved"/>, and tells after the move's line all
    /// that came in or after <see cref="LastMoveFrame"/>.
    /// </summary>
    public bool Acting => _gestures.Acting;

    /// <summary>Why the last <see cref="PlayUntil"/> stopped short of its goal; null when it reached it.</summary>
    public StuckReport? Stuck { get; private set; }

    /// <summary>
    /// Plays until <paramref name="goal"/> holds (true), or until nothing has changed for <see cref="Patience"/> seconds or
    /// <paramref name="maxSeconds"/> have passed, or what the player must look at is not there (false, with
    /// <see cref="Stuck"/> telling why). Progress is a new scene, a changed stored value or a screen not seen before in
    /// this scene, but not a screen shown in a frame in which the game wrote an error it had written before (a press
    /// that only fails again changes nothing, and the report names the error), nor what a move that failed showed while
    /// it was made. A scene opened again with no stored value
    /// changed and no completion flag written since it was last opened is a loop, and the player gives up at once. The
    /// move that reaches the goal is told too. It never throws for what the scene lacks.
    /// </summary>
    public bool PlayUntil(Func<bool> goal, double maxSeconds)
    {
        ArgumentNullException.ThrowIfNull(goal);
        Stuck = null;
        double end = _host.Time + maxSeconds;
        Observe();
        _lastProgressAt = _host.Time;
        while (!Reached(goal, out string? stop))
        {
            // Once more after the moves: one that failed takes back what its own frames showed, and the next may be
            // the same move again, whose first frame would show as much.
            string? waitedOut = null;
            stop ??= _loop ?? (waitedOut = OutOfTime(end, maxSeconds)) ?? Act() ?? (waitedOut = OutOfTime(end, maxSeconds));
            if (stop is not null)
            {
                StopWith(stop, waited: waitedOut is not null);
                return false;
            }
            _host.Step();
            Observe();
        }
        // Coming round may be the goal itself (a chain of scenes): it is no loop then.
        _loop = null;
        _gestures.CutShort();
        ReleaseFinger();
        return true;
    }

    private string? OutOfTime(double end, double maxSeconds)
    {
        if (_host.Time - _lastProgressAt + 1e-9 >= Patience)
        {
            return _repeatedError is string error
                ? string.Create(CultureInfo.InvariantCulture,
                    $"nothing changed for {Patience:0.#} s of game time but the same game error, written {_errorTimes[error]} times: {error}")
                : string.Create(CultureInfo.InvariantCulture, $"nothing changed for {Patience:0.#} s of game time{Because()}.");
        }
        return _host.Time + 1e-9 >= end
            ? string.Create(CultureInfo.InvariantCulture, $"the goal was not reached in {maxSeconds:0.#} s of game time.")
            : null;
    }

    /// <summary>
    /// What stopped the player: what lies out of reach, then the first move that failed since the last progress, or "".
    /// A move that changed nothing is no cause while what the way on needs lies out of reach.
    /// </summary>
    private string Because()
    {
        (SceneObject Object, string Why)? outOfReach = Look().OutOfReachObjects().Cast<(SceneObject, string)?>().FirstOrDefault();
        if (_stoppedBy is not (string why, _))
        {
            return outOfReach is (_, string unreached) ? ", with what is shown out of reach: " + unreached : "";
        }
        // A failed move that names the object already tells why it lies out of reach.
        return outOfReach is not (SceneObject obj, string told) || why.Contains($"'{obj.Name}'", StringComparison.Ordinal)
            ? " after " + why
            : $", with what is shown out of reach: {told}, after {why}";
    }

    private static bool Reached(Func<bool> goal, out string? lost)
    {
        lost = null;
        try
        {
            return goal();
        }
        catch (MissingObjectException e)
        {
            lost = Lost(e);
            return false;
        }
    }

    // What a lookup of the player's or its moves did not find ends the play as a stuck report, never as a crash.
    private static string Lost(MissingObjectException e) => "it looked for what is not there: " + e.Message;

    // Progress ---------------------------------------------------------------------------------------------------

    private void Observe()
    {
        if (_host.Scene != _scene)
        {
            if (_scene is not null && _lastTry is (string button, string outOfReach))
            {
                _leftStuck = (_scene.Name, button, outOfReach);
            }
            _lastTry = null;
            // The move that opened this scene is told before anything of the scene it opened.
            _gestures.CutShort();
            _scene = _host.Scene;
            _seenStates.Clear();
            _failed.Clear();
            // A finger still down from the last scene would swallow the next press.
            ReleaseFinger();
            _idleSince = null;
            _noOtherButtons = null;
            Progress();
            Visit(_host.Scene);
        }
        int changes = _preferences?.Changes ?? 0;
        if (changes != _preferenceChanges)
        {
            _preferenceChanges = changes;
            _leftStuck = null;
            Progress();
        }
        bool repeated = ReadErrors();
        _state = _hash.Of(_host);
        // A press that only makes the game fail again (a particle played on the way to the throw) shows nothing gained.
        if (_seenStates.Add(_state) && !repeated)
        {
            Progress();
        }
    }

    /// <summary>Reads the game errors written since the last frame: true when one of them was written before.</summary>
    private bool ReadErrors()
    {
        IReadOnlyList<string> errors = _host.Console.Errors;
        bool repeated = false;
        for (; _errorsRead < errors.Count; _errorsRead++)
        {
            string text = errors[_errorsRead];
            int times = _errorTimes.GetValueOrDefault(text) + 1;
            _errorTimes[text] = times;
            if (times > 1)
            {
                repeated = true;
                _repeatedError = text;
            }
        }
        return repeated;
    }

    private void Progress()
    {
        _progress++;
        _lastProgressAt = _host.Time;
        _repeatedError = null;
        _errorsAtProgress = _host.Console.Errors.Count;
        _stoppedBy = null;
    }

    /// <summary>Notes the scene just opened; when it was opened before with nothing gained since, the loop is what stops the player.</summary>
    private void Visit(Scene scene)
    {
        int gains = (_preferences?.Changes ?? 0) + _finishes;
        int last = _visits.FindLastIndex(v => v.BuildIndex == scene.BuildIndex);
        _visits.Add((scene.BuildIndex, scene.Name, _host.Time, gains));
        if (last >= 0 && _visits[last].Gains == gains)
        {
            string loop = string.Join(", ", _visits.Skip(last).Select(v => $"'{v.Name}'"));
            // What kept it from finishing the scene it left comes first: the loop is only what followed.
            string left = _leftStuck is (string from, string button, string outOfReach) && _visits.Skip(last).Any(v => v.Name == from)
                ? $"it left scene '{from}' by pressing '{button}' with what is shown there out of reach: {outOfReach}; then "
                : "";
            _loop = string.Create(CultureInfo.InvariantCulture,
                $"{left}it came back to scene '{scene.Name}' with nothing stored since it was there at {_visits[last].At:0.0} s, a loop: {loop}.");
        }
    }

    private void StopWith(string reason, bool waited)
    {
        ReleaseFinger();
        _gestures.End();
        _loop = null;
        IReadOnlyList<string> errors = _host.Console.Errors;
        // A stop that waited out its patience came after the player was stuck; any other (a loop, a lookup) is at once.
        int before = !waited ? errors.Count : _stoppedBy is (_, int then) ? then : _errorsAtProgress;
        Stuck = new StuckReport(_host.Scene.Name, _host.Time, reason, LastMove, SceneView.Look(_host).ToString())
        {
            ErrorsBefore = [.. errors.Take(before).Where(e => !_alone.Contains(e))],
            ErrorsSince = [.. errors.Skip(before).Where(e => !_alone.Contains(e))],
        };
    }

    private void ReleaseFinger()
    {
        if (_host.Input.IsDown)
        {
            _host.Input.Release();
        }
    }

    // Choosing ---------------------------------------------------------------------------------------------------

    /// <summary>Makes the next frame's moves; why the player gives up, or null.</summary>
    private string? Act()
    {
        try
        {
            // A move that ends at once leaves room for the next in the same frame; a few at most, then the frame runs.
            for (int i = 0; i < 3; i++)
            {
                if (!_gestures.Busy)
                {
                    IEnumerable<bool>? chosen = Choose(out string? giveUp);
                    if (giveUp is not null)
                    {
                        return giveUp;
                    }
                    if (chosen is null)
                    {
                        return null;
                    }
                    _gestures.Start(chosen);
                }
                if (_gestures.Next())
                {
                    return null;
                }
            }
            return null;
        }
        catch (MissingObjectException e)
        {
            _gestures.End();
            return Lost(e);
        }
    }

    /// <summary>The next move, in the order the class tells; null to let the frame run, and why the player gives up in <paramref name="giveUp"/>.</summary>
    private IEnumerable<bool>? Choose(out string? giveUp)
    {
        _lastTry = null;
        int state = _state;
        IEnumerable<bool>? sceneMove = SceneMove(state, out giveUp);
        if (sceneMove is not null || giveUp is not null)
        {
            return sceneMove;
        }
        SceneView view = Look();
        if (view.FirstShapeButton(b => !_failed.Contains((state, Key("press", b)))) is { } shape)
        {
            return Busy(_gestures.Tap(shape, Failed(state, Key("press", shape))));
        }
        IEnumerable<bool>? hint = HintMove(view, state, out giveUp);
        if (hint is not null || giveUp is not null)
        {
            return hint;
        }
        return ToolMove(view, state) ?? OtherButtonMove(view, state);
    }

    /// <summary>The first scene-specific move that has not failed on this screen, or null; a rule that gives up says why in <paramref name="giveUp"/>.</summary>
    private IEnumerable<bool>? SceneMove(int state, out string? giveUp)
    {
        giveUp = null;
        IReadOnlyList<SceneMove> rules = _moves.For(_host.Scene.Name);
        for (int i = 0; i < rules.Count; i++)
        {
            if (rules[i](_host) is not { } action)
            {
                continue;
            }
            if (action.Kind == PlayerActionKind.GiveUp)
            {
                giveUp = action.Reason;
                return null;
            }
            if (!_failed.Contains((state, action.ToString())))
            {
                return Busy(Perform(action, state));
            }
        }
        return null;
    }

    /// <summary>Follows the pointer hint, or waits while what it shows may still be sliding in to where it starts; null when there is none to follow.</summary>
    private IEnumerable<bool>? HintMove(SceneView view, int state, out string? giveUp)
    {
        giveUp = null;
        if (view.Hint is not ({ } pointer, { } move))
        {
            return null;
        }
        if (_host.Scene.MainCamera is not { } camera)
        {
            giveUp = "the scene has no main camera to look through.";
            return null;
        }
        (Vector3 from, Vector3 to) = Sight.WorldPath(move);
        string key = HintKey(from, to);
        if (_failed.Contains((state, key)))
        {
            return null;
        }
        // What the pointer shows may still be sliding in to where the pointer starts, or onto the screen: a child waits for it.
        bool nothingThere = Reach.OffScreen(_host, from) is not null || _host.HitTest(camera.WorldToScreen(from)) is null;
        return nothingThere && view.Pulsing.Any(Sight.IsSliding)
            ? Busy(_gestures.Wait(SlideWait))
            : Busy(_gestures.FollowHint(camera, pointer, from, to, Failed(state, key)));
    }

    /// <summary>
    /// Rubs with the first pulsing tool that has not failed on this screen, unless it is out of reach and still sliding:
    /// that one is waited for, and taken in the first frame a fingertip of it shows on the screen. One out of reach that
    /// slides no more is not touched either: its rub fails at once, naming why.
    /// </summary>
    private IEnumerable<bool>? ToolMove(SceneView view, int state)
    {
        bool sliding = false;
        foreach (SceneObject tool in view.Pulsing)
        {
            if (Key("rub", tool) is not string key || _failed.Contains((state, key)))
            {
                continue;
            }
            if (!Sight.IsSliding(tool) || Reach.Reaches(_host, tool))
            {
                return Busy(_gestures.Rub(tool, Failed(state, key)));
            }
            sliding = true;
        }
        return sliding ? Busy(_gestures.Wait(OneFrame)) : null;
    }

    /// <summary>After a while with nothing else to do, presses any other shown button that has not failed on this screen.</summary>
    private IEnumerable<bool>? OtherButtonMove(SceneView view, int state)
    {
        _idleSince ??= _host.Time;
        if (_host.Time - _idleSince.Value + 1e-9 >= IdleBeforeOtherButtons && _noOtherButtons != state)
        {
            // Each button not pressed yet costs a look at what a touch reaches there: once per screen, not per frame.
            if (view.FirstOtherButton(b => !_failed.Contains((state, Key("press", b)))) is { } other)
            {
                // A last try: the player is stuck already, and what lies out of reach is why, not this press.
                _lastTry = (other.Name, view.OutOfReach().FirstOrDefault());
                return Busy(_gestures.Tap(other, Failed(state, Key("press", other), lastTry: true)));
            }
            _noOtherButtons = state;
        }
        return null;
    }

    /// <summary>The screen as last seen, looked at again only when it may have changed.</summary>
    private SceneView Look() => _view = SceneView.Look(_host, _view);

    /// <summary>The key under which a move at <paramref name="target"/> is remembered, as "press" and its path; made once while the hierarchy stands.</summary>
    private string Key(string verb, SceneObject target)
    {
        long layout = _host.LookupVersion;
        if (layout != _keysLayout)
        {
            _keys.Clear();
            _keysLayout = layout;
        }
        if (!_keys.TryGetValue((verb, target), out string? key))
        {
            key = verb + " " + target.Path;
            _keys.Add((verb, target), key);
        }
        return key;
    }

    private string HintKey(Vector3 from, Vector3 to)
    {
        if (_hintKey is not (Vector3 f, Vector3 t, string known) || f != from || t != to)
        {
            known = $"hint {SceneView.Format(from)} {SceneView.Format(to)}";
            _hintKey = (from, to, known);
        }
        return known;
    }

    private IEnumerable<bool> Busy(IEnumerable<bool> gesture)
    {
        _idleSince = null;
        return gesture;
    }

    private IEnumerable<bool> Perform(PlayerAction action, int state) => action.Kind switch
    {
        PlayerActionKind.Press => _gestures.Tap(action.Target!, Failed(state, action.ToString())),
        PlayerActionKind.Drag => _gestures.DragTo(action.Target!, action.To, action.Seconds, Failed(state, action.ToString())),
        _ => _gestures.Wait(action.Seconds),
    };

    /// <summary>
    /// Remembers that the move <paramref name="key"/> changed nothing on the screen <paramref name="state"/>. What the
    /// screen showed while it was made is no progress either, unless a stored value changed meanwhile: a brush that
    /// puffs its dust at every touch and rubs no germ away would otherwise seem to get on for ever. A
    /// <paramref name="lastTry"/>, made once the player had nothing else to do, is never what stopped it.
    /// </summary>
    private Action<string> Failed(int state, string key, bool lastTry = false)
    {
        double since = _lastProgressAt;
        int changes = _preferenceChanges;
        int errors = _errorsAtProgress;
        (string, int)? stoppedBy = _stoppedBy;
        return why =>
        {
            _failed.Add((state, key));
            if (_preferenceChanges == changes)
            {
                _lastProgressAt = since;
                _errorsAtProgress = errors;
                _stoppedBy = stoppedBy ?? (lastTry ? null : (why, _host.Console.Errors.Count));
            }
        };
    }

    private void Report(string line, long frame, double time)
    {
        MovesMade++;
        LastMove = line;
        LastMoveFrame = frame;
        LastMoveAt = time;
        Moved?.Invoke(line);
    }
}
