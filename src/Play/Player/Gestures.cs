using System.Numerics;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Play.Screen;

namespace CleanAndCook.Play.Player;

/// <summary>
/// The finger of the scripted player: taps, drags, rubs and waits, played through the host's touch input one frame
/// at a time. One gesture runs at a time; each tells its line once its outcome is known, as of the frame in which it
/// took effect, and should it be cut short (the goal reached, the scene changed) it tells what it did so far.
/// </summary>
internal sealed class Gestures
{
    // World units the finger travels per frame: quick, but a glide still crosses what lies between.
    private const float FingerSpeed = 0.4f;
    private const float Near = 0.05f;
    private const int FadeCheckFrames = 30;
    // Frames a press is given for what it does to show.
    private const int PressShowFrames = 60;

    private readonly GameHost _host;
    private readonly Func<int> _progress;
    private readonly Func<SceneView> _look;
    private readonly Action<string, long, double> _tell;
    private IEnumerator<bool>? _running;
    // What the gesture under way has done so far, as its line; null while it has had no effect a line could tell.
    private Func<string?>? _underWay;
    // The frame and game time in which the gesture under way took effect: its line is told as of then.
    private (long Frame, double Time)? _tookEffect;

    /// <param name="host">The game touched.</param>
    /// <param name="progress">A count that goes up whenever the player sees progress.</param>
    /// <param name="look">The screen as the player sees it now.</param>
    /// <param name="tell">Called with a gesture's line and the frame and game time in which it took effect.</param>
    public Gestures(GameHost host, Func<int> progress, Func<SceneView> look, Action<string, long, double> tell)
    {
        _host = host;
        _progress = progress;
        _look = look;
        _tell = tell;
    }

    /// <summary>True from the frame a gesture first touches the game until it ends.</summary>
    public bool Acting { get; private set; }

    /// <summary>True while a gesture runs.</summary>
    public bool Busy => _running is not null;

    /// <summary>Starts <paramref name="gesture"/>; the one under way, if any, ends without a word.</summary>
    public void Start(IEnumerable<bool> gesture)
    {
        End();
        _running = gesture.GetEnumerator();
    }

    /// <summary>Plays the gesture up to its next frame: true when it waits for that frame, false when it has ended.</summary>
    public bool Next()
    {
        if (_running is not null && _running.MoveNext())
        {
            return true;
        }
        End();
        return false;
    }

    /// <summary>Cuts the gesture under way short: what it has done so far is told, then it ends.</summary>
    public void CutShort()
    {
        if (_underWay?.Invoke() is string line)
        {
            Tell(line);
        }
        End();
    }

    /// <summary>Ends the gesture under way without a word.</summary>
    public void End()
    {
        _running?.Dispose();
        _running = null;
        _underWay = null;
        _tookEffect = null;
        Acting = false;
    }

    private void Tell(string line)
    {
        (long frame, double time) = _tookEffect ?? (_host.Frame, _host.Time);
        _tookEffect = null;
        _underWay = null;
        _tell(line, frame, time);
    }

    /// <summary>The finger comes down: until the gesture's line is told, what happens follows it.</summary>
    private void Touch(Vector2 screen)
    {
        Acting = true;
        _host.Input.Press(screen);
    }

    /// <summary>Notes that the gesture under way took effect in the frame just played.</summary>
    private void TookEffect() => _tookEffect = (_host.Frame, _host.Time);

    /// <summary>True once the screen has shown progress, or the scene has changed, since <paramref name="progress"/> and <paramref name="scene"/> were read.</summary>
    private bool Showed(int progress, Scene scene) => _progress() != progress || _host.Scene != scene;

    // Gestures: each yields once per frame to be run -----------------------------------------------------------

    /// <summary>
    /// Presses <paramref name="button"/> and lifts the finger; <paramref name="failed"/> is told why when the press
    /// changed nothing, or could not be made.
    /// </summary>
    public IEnumerable<bool> Tap(SceneObject button, Action<string> failed)
    {
        if (Sight.PressPoint(_host, button) is not Vector2 point)
        {
            failed(Unreached(button));
            yield break;
        }
        int before = _progress();
        Scene scene = _host.Scene;
        long lookup = _host.LookupVersion;
        long tweens = _host.TweenVersion;
        long effects = _host.EffectVersion;
        int refused = _host.ScenesRefused;
        string pressed = $"pressed '{button.Name}'";
        bool released = false;
        Touch(point);
        _underWay = () => released || Showed(before, scene) ? pressed : null;
        yield return true;
        _host.Input.Release();
        released = true;
        yield return true;
        // A button acts on its release, just played; what it does may take a while to show.
        TookEffect();
        // What a lookup answers, which tweens run or which effects play changed under the press though the screen shows
        // nothing new yet: the press started something (a glide, say) that shows only later.
        bool started = (_host.LookupVersion != lookup || _host.TweenVersion != tweens || _host.EffectVersion != effects) &&
            _progress() == before;
        for (int i = 0; i < PressShowFrames && _progress() == before; i++)
        {
            yield return true;
        }
        if (_progress() == before)
        {
            // Not again until the screen shows something new, even when it started something: that may be under way.
            failed($"pressing '{button.Name}' changed nothing");
            Tell(started ? pressed
                : _host.ScenesRefused != refused && _host.Build.IsSceneAlone
                    ? $"pressed '{button.Name}', which asks for scene {_host.SceneRefused}, and a scene played alone has no other"
                    : $"pressed '{button.Name}', which changed nothing");
        }
        else
        {
            Tell(pressed);
        }
    }

    /// <summary>Takes what lies where the pointer's glide starts, carries it to where the glide ends and holds it there until it lands.</summary>
    public IEnumerable<bool> FollowHint(Camera camera, SceneObject pointer, Vector3 from, Vector3 to, Action<string> failed)
    {
        foreach ((string end, Vector3 at) in new[] { ("starts", from), ("ends", to) })
        {
            if (Reach.OffScreen(_host, at) is string offScreen)
            {
                string off = $"found where '{pointer.Name}' {end} off the screen, {offScreen}";
                failed("it " + off);
                Tell(off);
                yield break;
            }
        }
        SceneObject? taken = _host.HitTest(camera.WorldToScreen(from));
        // A finger takes only what a child sees there.
        if (taken is null || !Sight.LooksShown(taken))
        {
            string nothing = taken is null
                ? $"found nothing to take where '{pointer.Name}' starts, at {SceneView.Format(from)}"
                : $"found only '{taken.Name}', which is not shown, where '{pointer.Name}' starts, at {SceneView.Format(from)}";
            failed("it " + nothing);
            Tell(nothing);
            yield break;
        }
        if (!Reach.FitsAFinger(_host, taken))
        {
            failed(Unreached(taken));
            Tell($"found '{taken.Name}' where '{pointer.Name}' starts, out of reach: {Reach.WhyNot(_host, taken)}");
            yield break;
        }
        SceneObject? onto = _host.HitTest(camera.WorldToScreen(to));
        string where = onto is null ? SceneView.Format(to) : $"'{onto.Name}'";
        string dragged = $"dragged '{taken.Name}' to {where}";
        foreach (bool frame in Carry(camera, taken, from, to, holdSeconds: 2, dragged))
        {
            yield return frame;
        }
        if (Sight.IsDraggable(taken))
        {
            failed($"'{taken.Name}', dragged as the pointer shows, did not land");
            Tell($"{dragged} as the pointer shows, but it did not land");
        }
        else
        {
            Tell(dragged);
        }
    }

    /// <summary>Takes <paramref name="target"/> to the world point <paramref name="to"/> and holds it there for <paramref name="holdSeconds"/>.</summary>
    public IEnumerable<bool> DragTo(SceneObject target, Vector3 to, double holdSeconds, Action<string> failed)
    {
        if (Sight.PressPoint(_host, target) is not Vector2 point || _host.Scene.MainCamera is not { } camera)
        {
            failed(Unreached(target));
            yield break;
        }
        Vector3 at = camera.ScreenToWorld(point);
        // The finger keeps its offset from the object's centre: where it ends must be on the screen too.
        Vector3 end = at + (to - Sight.Center(target));
        if (Reach.OffScreen(_host, end) is string where)
        {
            failed($"a move out of reach: the finger taking '{target.Name}' to {SceneView.Format(to)} would end off the screen, {where}");
            yield break;
        }
        int before = _progress();
        string dragged = $"dragged '{target.Name}' to {SceneView.Format(to)}";
        foreach (bool frame in Carry(camera, target, at, end, holdSeconds, dragged))
        {
            yield return frame;
        }
        if (_progress() == before)
        {
            failed($"dragging '{target.Name}' to {SceneView.Format(to)} changed nothing");
        }
        Tell(dragged);
    }

    /// <summary>
    /// Presses at <paramref name="from"/>, glides the finger to <paramref name="to"/> and holds there until the object
    /// is taken from the finger (it landed: the move took effect then) or the hold is over (it took effect with the release).
    /// </summary>
    private IEnumerable<bool> Carry(Camera camera, SceneObject taken, Vector3 from, Vector3 to, double holdSeconds, string line)
    {
        int before = _progress();
        Scene scene = _host.Scene;
        bool letGo = false;
        Touch(camera.WorldToScreen(from));
        // Landed, let go, or what it did already shows.
        _underWay = () => letGo || !Sight.IsDraggable(taken) || Showed(before, scene) ? line : null;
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
        letGo = true;
        yield return true;
        if (!landed)
        {
            TookEffect();
        }
    }

    /// <summary>Takes the pulsing <paramref name="tool"/> and rubs its tip over every germ that fades under it, each told as it goes.</summary>
    public IEnumerable<bool> Rub(SceneObject tool, Action<string> failed)
    {
        if (Sight.PressPoint(_host, tool) is not Vector2 point || _host.Scene.MainCamera is not { } camera)
        {
            failed(Unreached(tool));
            yield break;
        }
        Touch(point);
        // Germ markers show once the tool is held.
        yield return true;
        yield return true;
        Vector3 pressed = camera.ScreenToWorld(point);
        var rub = new RubState(tool, new Vector2(pressed.X, pressed.Y));
        while (IsHere(tool) && GermToRub(rub) is { } germ)
        {
            foreach (bool frame in RubAway(camera, rub, germ))
            {
                yield return frame;
            }
        }
        bool toolGone = !IsHere(tool);
        _host.Input.Release();
        yield return true;
        if (rub.Cleaned == 0 && !toolGone)
        {
            failed(rub.Unreached is null ? $"rubbing with '{tool.Name}' faded nothing" : $"rubbing with '{tool.Name}' faded nothing, as {rub.Unreached}");
            Tell($"rubbed with '{tool.Name}', but nothing faded");
        }
    }

    /// <summary>A rub under way: the tool held, where the finger is, the germs tried in vain and how many went.</summary>
    private sealed class RubState(SceneObject tool, Vector2 finger)
    {
        public SceneObject Tool { get; } = tool;

        public Vector2 Finger { get; set; } = finger;

        public HashSet<SceneObject> Tried { get; } = [];

        public int Cleaned { get; set; }

        /// <summary>The first germ passed over because the finger cannot bring the tip to it, and where the finger would be.</summary>
        public string? Unreached { get; set; }
    }

    /// <summary>Rubs the held tool's tip over <paramref name="germ"/> while it fades, and tells it once it is gone.</summary>
    private IEnumerable<bool> RubAway(Camera camera, RubState rub, SceneObject germ)
    {
        SceneObject tool = rub.Tool;
        Scene scene = _host.Scene;
        int nearFrames = 0;
        int farFrames = 0;
        float alpha = Sight.Alpha(germ);
        bool fading = true;
        string rubbed = $"rubbed '{germ.Name}' away with '{tool.Name}'";
        // A scene left takes its germs with it: that is no germ rubbed away.
        _underWay = () => !IsLive(germ) && _host.Scene == scene ? rubbed : null;
        while (IsHere(tool) && IsLive(germ) && fading)
        {
            // The drag keeps the offset between finger and tool, so the finger moves as far as the tip must.
            Vector3 delta = Sight.Center(germ) - Tip(tool);
            var step = new Vector2(delta.X, delta.Y);
            if (step.Length() > Near)
            {
                rub.Finger = Toward(rub.Finger, step);
                _host.Input.MoveTo(camera.WorldToScreen(new Vector3(rub.Finger, 0)));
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
            rub.Tried.Add(germ);
            _underWay = null;
        }
        else
        {
            // Gone in the frame just played, with whatever its going set off after it.
            rub.Cleaned++;
            Tell(rubbed);
        }
    }

    /// <summary>Lets <paramref name="seconds"/> of game time pass without touching.</summary>
    public IEnumerable<bool> Wait(double seconds)
    {
        double until = _host.Time + seconds;
        while (_host.Time + 1e-9 < until)
        {
            yield return true;
        }
    }

    /// <summary>The germ to rub next, where the tip is aimed: marked germs first, then the other germs, then bare markers; nearest first; none the finger cannot get to on the screen.</summary>
    private SceneObject? GermToRub(RubState rub)
    {
        SceneView view = _look();
        Vector3 tip = Tip(rub.Tool);
        // Where the finger would be with the tip on a germ: a germ that puts the finger off the screen is out of reach.
        Vector3 grip = new Vector3(rub.Finger, tip.Z) - tip;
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
                if (rub.Tried.Contains(g) || !IsLive(g))
                {
                    continue;
                }
                if (Reach.OffScreen(_host, Sight.Center(g) + grip) is string where)
                {
                    rub.Tried.Add(g);
                    rub.Unreached ??= $"bringing its tip to '{g.Name}' takes the finger off the screen, {where}";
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

    // Off the screen, under something else, not shown or of no size: a finger cannot get at it.
    private string Unreached(SceneObject obj) => "a move out of reach: " + (Reach.WhyNot(_host, obj) ?? $"no touch could reach '{obj.Name}'");

    private static bool IsHere(SceneObject obj) => !obj.IsDestroyed && obj.ActiveInHierarchy;

    // A germ can fade to nothing a frame before it bursts: it is there until it is destroyed.
    private static bool IsLive(SceneObject germ) => IsHere(germ) && (germ.Has<TkSprite>() || Sight.IsShown(germ));

    private static Vector3 Tip(SceneObject tool) => Sight.Center(tool.ChildCount > 0 ? tool.Child(0) : tool);

    private static Vector2 Toward(Vector2 finger, Vector2 delta) =>
        delta.Length() <= FingerSpeed ? finger + delta : finger + (Vector2.Normalize(delta) * FingerSpeed);
}
