using System.Globalization;
using System.Numerics;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Play;

/// <summary>
/// Plays the open scene as a child would, from what the screen shows and through touches only. Each time it is free
/// it picks, in this order: a scene-specific move (<see cref="SceneMoves"/>); a shown shape button ("BUTTON" and a
/// number); the pointer hint (press at the start of the pointer's glide, drag to its end, hold until the object
/// lands); the pulsing object, whose tip (first child) it rubs over every germ marker and germ that shows; after
/// <see cref="IdleBeforeOtherButtons"/> seconds with nothing to do, any other shown button; else it lets time pass.
/// A move that changed nothing is not tried again until the screen shows something new. A scene that lacks an object
/// the player must look at stops it with a <see cref="StuckReport"/>, never an exception.
/// </summary>
public sealed class ScriptedPlayer
{
    // World units the finger travels per frame: quick, but a glide still crosses what lies between.
    private const float FingerSpeed = 0.4f;
    private const float Near = 0.05f;
    private const int FadeCheckFrames = 30;
    // Game seconds of one wait for an object that is still sliding in.
    private const double SlideWait = 0.2;

    private readonly GameHost _host;
    private readonly SceneMoves _moves;
    private readonly WatchedPreferenceStore? _preferences;
    private readonly HashSet<int> _seenStates = [];
    private readonly HashSet<(int State, string Move)> _failed = [];
    private IEnumerator<bool>? _gesture;
    private readonly ScreenPrint _print = new();
    private SceneView? _view;
    private readonly Dictionary<(string Verb, SceneObject Target), string> _keys = [];
    private long _keysLayout = -1;
    private (Vector3 From, Vector3 To, string Key)? _hintKey;
    private Scene? _scene;
    private int _state;
    private int _progress;
    private int _preferenceChanges;
    private double _lastProgressAt;
    private double? _idleSince;
    // A press whose line waits for what it does to show; told at once should the goal be reached or the scene change.
    private string? _pendingTap;
    // The frame and game time in which the move under way took effect: its line is told as of then.
    private (long Frame, double Time)? _tookEffect;

    /// <param name="host">The game to play.</param>
    /// <param name="moves">Scene-specific moves, asked before the general rules; none when null.</param>
    /// <param name="preferences">The host's stored values as watched by the caller: a changed value counts as progress. Null leaves stored values out.</param>
    public ScriptedPlayer(GameHost host, SceneMoves? moves = null, WatchedPreferenceStore? preferences = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        _host = host;
        _moves = moves ?? new SceneMoves();
        _preferences = preferences;
    }

    /// <summary>Game seconds without progress after which the player gives up: 30 unless set.</summary>
    public double Patience { get; init; } = 30;

    /// <summary>Game seconds with nothing else to do before buttons other than shape buttons are pressed: 10 unless set, since a back button shows all along.</summary>
    public double IdleBeforeOtherButtons { get; init; } = 10;

    /// <summary>
    /// Called with a line for every move made, as "pressed 'BUTTON1'", once its outcome is known; the move took effect
    /// in frame <see cref="LastMoveFrame"/>, which may be a few frames back.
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
    public bool Acting { get; private set; }

    /// <summary>Why the last <see cref="PlayUntil"/> stopped short of its goal; null when it reached it.</summary>
    public StuckReport? Stuck { get; private set; }

    /// <summary>
    /// Plays until <paramref name="goal"/> holds (true), or until nothing has changed for <see cref="Patience"/> seconds or
    /// <paramref name="maxSeconds"/> have passed, or what the player must look at is not there (false, with
    /// <see cref="Stuck"/> telling why). Progress is a new scene, a changed stored value or a screen not seen before in
    /// this scene. It never throws for what the scene lacks.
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
            stop ??= OutOfTime(end, maxSeconds) ?? Act();
            if (stop is not null)
            {
                StopWith(stop);
                return false;
            }
            _host.Step();
            Observe();
        }
        if (_pendingTap is not null)
        {
            TellTap();
        }
        return true;
    }

    private string? OutOfTime(double end, double maxSeconds)
    {
        if (_host.Time - _lastProgressAt + 1e-9 >= Patience)
        {
            return string.Create(CultureInfo.InvariantCulture, $"nothing changed for {Patience:0.#} s of game time.");
        }
        return _host.Time + 1e-9 >= end
            ? string.Create(CultureInfo.InvariantCulture, $"the goal was not reached in {maxSeconds:0.#} s of game time.")
            : null;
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
            // The press that opened this scene is told before anything of the scene it opened.
            if (_pendingTap is not null)
            {
                TellTap();
            }
            _scene = _host.Scene;
            _seenStates.Clear();
            _failed.Clear();
            EndGesture();
            // A finger still down from the last scene would swallow the next press.
            if (_host.Input.IsDown)
            {
                _host.Input.Release();
            }
            _idleSince = null;
            Progress();
        }
        int changes = _preferences?.Changes ?? 0;
        if (changes != _preferenceChanges)
        {
            _preferenceChanges = changes;
            Progress();
        }
        _state = _print.Of(_host);
        if (_seenStates.Add(_state))
        {
            Progress();
        }
    }

    private void Progress()
    {
        _progress++;
        _lastProgressAt = _host.Time;
    }

    private void StopWith(string reason)
    {
        if (_host.Input.IsDown)
        {
            _host.Input.Release();
        }
        _pendingTap = null;
        EndGesture();
        Stuck = new StuckReport(_host.Scene.Name, _host.Time, reason, LastMove, SceneView.Look(_host).ToString());
    }

    private void EndGesture()
    {
        _gesture?.Dispose();
        _gesture = null;
        _tookEffect = null;
        Acting = false;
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
                if (_gesture is null)
                {
                    _gesture = Choose(out string? giveUp)?.GetEnumerator();
                    if (giveUp is not null)
                    {
                        return giveUp;
                    }
                }
                if (_gesture is null || _gesture.MoveNext())
                {
                    return null;
                }
                EndGesture();
            }
            return null;
        }
        catch (MissingObjectException e)
        {
            EndGesture();
            return Lost(e);
        }
    }

    private IEnumerable<bool>? Choose(out string? giveUp)
    {
        giveUp = null;
        int state = _state;
        foreach (SceneMove rule in _moves.For(_host.Scene.Name))
        {
            if (rule(_host) is not { } action)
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
        SceneView view = Look();
        if (view.FirstShapeButton(b => !_failed.Contains((state, Key("press", b)))) is { } shape)
        {
            return Busy(Tap(shape, state, Key("press", shape)));
        }
        if (view.Hint is ({ } pointer, { } move))
        {
            if (_host.Scene.MainCamera is not { } camera)
            {
                giveUp = "the scene has no main camera to look through.";
                return null;
            }
            (Vector3 from, Vector3 to) = Sight.WorldPath(move);
            string key = HintKey(from, to);
            if (!_failed.Contains((state, key)))
            {
                // What the pointer shows may still be sliding in to where the pointer starts: a child waits for it.
                return _host.HitTest(camera.WorldToScreen(from)) is null && view.Pulsing.Any(Sight.IsSliding)
                    ? Busy(Wait(SlideWait))
                    : Busy(FollowHint(camera, pointer, from, to, state, key));
            }
        }
        foreach (SceneObject tool in view.Pulsing)
        {
            if (Key("rub", tool) is string key && !_failed.Contains((state, key)))
            {
                return Busy(Rub(tool, state, key));
            }
        }
        _idleSince ??= _host.Time;
        if (_host.Time - _idleSince.Value + 1e-9 >= IdleBeforeOtherButtons &&
            view.FirstOtherButton(b => !_failed.Contains((state, Key("press", b)))) is { } other)
        {
            return Busy(Tap(other, state, Key("press", other)));
        }
        return null;
    }

    /// <summary>The screen as last seen, looked at again only when it may have changed.</summary>
    private SceneView Look() => _view = SceneView.Look(_host, _view);

    /// <summary>The key under which a move at <paramref name="target"/> is remembered, as "press" and its path; made once while the hierarchy stands.</summary>
    private string Key(string verb, SceneObject target)
    {
        long layout = _host.ViewVersion - _host.ColorVersion;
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
        PlayerActionKind.Press => Tap(action.Target!, state, action.ToString()),
        PlayerActionKind.Drag => DragTo(action.Target!, action.To, action.Seconds, state, action.ToString()),
        _ => Wait(action.Seconds),
    };

    private void Report(string line)
    {
        (long frame, double time) = _tookEffect ?? (_host.Frame, _host.Time);
        _tookEffect = null;
        MovesMade++;
        LastMove = line;
        LastMoveFrame = frame;
        LastMoveAt = time;
        Moved?.Invoke(line);
    }

    private void TellTap()
    {
        string line = _pendingTap!;
        _pendingTap = null;
        Report(line);
    }

    /// <summary>The finger comes down: until the move's line is told, what happens follows it.</summary>
    private void Touch(Vector2 screen)
    {
        Acting = true;
        _host.Input.Press(screen);
    }

    /// <summary>Notes that the move under way took effect in the frame just played.</summary>
    private void TookEffect() => _tookEffect = (_host.Frame, _host.Time);

    // Gestures: each yields once per frame to be run -----------------------------------------------------------

    private IEnumerable<bool> Tap(SceneObject button, int state, string key)
    {
        if (Sight.PressPoint(_host, button) is not Vector2 point)
        {
            _failed.Add((state, key));
            yield break;
        }
        int before = _progress;
        Touch(point);
        yield return true;
        _host.Input.Release();
        _pendingTap = $"pressed '{button.Name}'";
        yield return true;
        // A button acts on its release, just played; what it does may take a while to show.
        TookEffect();
        for (int i = 0; i < 60 && _progress == before; i++)
        {
            yield return true;
        }
        _pendingTap = null;
        if (_progress == before)
        {
            _failed.Add((state, key));
            Report($"pressed '{button.Name}', which changed nothing");
        }
        else
        {
            Report($"pressed '{button.Name}'");
        }
    }

    private IEnumerable<bool> FollowHint(Camera camera, SceneObject pointer, Vector3 from, Vector3 to, int state, string key)
    {
        SceneObject? taken = _host.HitTest(camera.WorldToScreen(from));
        if (taken is null)
        {
            _failed.Add((state, key));
            Report($"found nothing to take where '{pointer.Name}' starts, at {SceneView.Format(from)}");
            yield break;
        }
        SceneObject? onto = _host.HitTest(camera.WorldToScreen(to));
        foreach (bool frame in Carry(camera, taken, from, to, holdSeconds: 2))
        {
            yield return frame;
        }
        string where = onto is null ? SceneView.Format(to) : $"'{onto.Name}'";
        if (Sight.IsDraggable(taken))
        {
            _failed.Add((state, key));
            Report($"dragged '{taken.Name}' to {where} as the pointer shows, but it did not land");
        }
        else
        {
            Report($"dragged '{taken.Name}' to {where}");
        }
    }

    private IEnumerable<bool> DragTo(SceneObject target, Vector3 to, double holdSeconds, int state, string key)
    {
        if (Sight.PressPoint(_host, target) is not Vector2 point || _host.Scene.MainCamera is not { } camera)
        {
            _failed.Add((state, key));
            yield break;
        }
        int before = _progress;
        Vector3 at = camera.ScreenToWorld(point);
        foreach (bool frame in Carry(camera, target, at, at + (to - Sight.Center(target)), holdSeconds))
        {
            yield return frame;
        }
        if (_progress == before)
        {
            _failed.Add((state, key));
        }
        Report($"dragged '{target.Name}' to {SceneView.Format(to)}");
    }

    /// <summary>
    /// Presses at <paramref name="from"/>, glides the finger to <paramref name="to"/> and holds there until the object
    /// is taken from the finger (it landed: the move took effect then) or the hold is over (it took effect with the release).
    /// </summary>
    private IEnumerable<bool> Carry(Camera camera, SceneObject taken, Vector3 from, Vector3 to, double holdSeconds)
    {
        Touch(camera.WorldToScreen(from));
        yield return true;
        var finger = new Vector2(from.X, from.Y);
        var end = new Vector2(to.X, to.Y);
        while (Vector2.Distance(finger, end) > 1e-4f && Sight.IsDraggable(taken))
        {
            finger = Toward(finger, end - finger);
            _host.Input.MoveTo(camera.WorldToScreen(new Vector3(finger, 0)));
            yield return true;
        }
        double until = _host.Time + holdSeconds;
        while (Sight.IsDraggable(taken) && _host.Time + 1e-9 < until)
        {
            yield return true;
        }
        bool landed = !Sight.IsDraggable(taken);
        if (landed)
        {
            TookEffect();
        }
        _host.Input.Release();
        yield return true;
        if (!landed)
        {
            TookEffect();
        }
    }

    private IEnumerable<bool> Rub(SceneObject tool, int state, string key)
    {
        if (Sight.PressPoint(_host, tool) is not Vector2 point || _host.Scene.MainCamera is not { } camera)
        {
            _failed.Add((state, key));
            yield break;
        }
        Touch(point);
        // Germ markers show once the tool is held.
        yield return true;
        yield return true;
        Vector3 pressed = camera.ScreenToWorld(point);
        var finger = new Vector2(pressed.X, pressed.Y);
        var tried = new HashSet<SceneObject>();
        int cleaned = 0;
        while (IsHere(tool) && GermToRub(tool, tried) is { } germ)
        {
            int nearFrames = 0;
            int farFrames = 0;
            float alpha = Sight.Alpha(germ);
            bool fading = true;
            while (IsHere(tool) && IsLive(germ) && fading)
            {
                // The drag keeps the offset between finger and tool, so the finger moves as far as the tip must.
                Vector3 delta = Sight.Center(germ) - Tip(tool);
                var step = new Vector2(delta.X, delta.Y);
                if (step.Length() > Near)
                {
                    finger = Toward(finger, step);
                    _host.Input.MoveTo(camera.WorldToScreen(new Vector3(finger, 0)));
                    fading = ++farFrames < 120;
                }
                else if (++nearFrames % FadeCheckFrames == 0)
                {
                    fading = Sight.Alpha(germ) < alpha - 1e-4f;
                    alpha = Sight.Alpha(germ);
                }
                yield return true;
            }
            if (IsLive(germ))
            {
                tried.Add(germ);
            }
            else
            {
                // Gone in the frame just played, with whatever its going set off after it.
                cleaned++;
                Report($"rubbed '{germ.Name}' away with '{tool.Name}'");
            }
        }
        bool toolGone = !IsHere(tool);
        _host.Input.Release();
        yield return true;
        if (cleaned == 0 && !toolGone)
        {
            _failed.Add((state, key));
            Report($"rubbed with '{tool.Name}', but nothing faded");
        }
    }

    private IEnumerable<bool> Wait(double seconds)
    {
        double until = _host.Time + seconds;
        while (_host.Time + 1e-9 < until)
        {
            yield return true;
        }
    }

    /// <summary>The germ to rub next, where the tip is aimed: marked germs first, then the other germs, then bare markers; nearest first.</summary>
    private SceneObject? GermToRub(SceneObject tool, HashSet<SceneObject> tried)
    {
        SceneView view = Look();
        Vector3 tip = Tip(tool);
        var marked = new List<SceneObject>();
        var bare = new List<SceneObject>();
        foreach (SceneObject marker in view.Markers)
        {
            // A marker hangs over its germ as a child; it bobs, the germ does not.
            if (marker.Parent is { } parent && parent.Has<TkSprite>())
            {
                marked.Add(parent);
            }
            else
            {
                bare.Add(marker);
            }
        }
        foreach (IReadOnlyList<SceneObject> candidates in (ReadOnlySpan<IReadOnlyList<SceneObject>>)[marked, view.Germs, bare])
        {
            // The nearest; the first of equals in the list's order.
            SceneObject? best = null;
            float bestDistance = 0f;
            foreach (SceneObject g in candidates)
            {
                if (tried.Contains(g) || !IsLive(g))
                {
                    continue;
                }
                float distance = Vector3.DistanceSquared(Sight.Center(g), tip);
                if (best is null || distance < bestDistance)
                {
                    best = g;
                    bestDistance = distance;
                }
            }
            if (best is not null)
            {
                return best;
            }
        }
        return null;
    }

    private static bool IsHere(SceneObject obj) => !obj.IsDestroyed && obj.ActiveInHierarchy;

    // A germ can fade to nothing a frame before it bursts: it is there until it is destroyed.
    private static bool IsLive(SceneObject germ) => IsHere(germ) && (germ.Has<TkSprite>() || Sight.IsShown(germ));

    private static Vector3 Tip(SceneObject tool) => Sight.Center(tool.ChildCount > 0 ? tool.Child(0) : tool);

    private static Vector2 Toward(Vector2 finger, Vector2 delta) =>
        delta.Length() <= FingerSpeed ? finger + delta : finger + (Vector2.Normalize(delta) * FingerSpeed);
}
