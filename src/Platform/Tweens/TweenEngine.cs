using System.Runtime.InteropServices;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Platform.Tweens;

/// <summary>
/// The running tweens of one host, in the order they were started. The host advances them once per frame, after
/// timed sequences; ended tweens are kept for reuse, so a steady frame allocates nothing.
/// </summary>
internal sealed class TweenEngine
{
    private readonly GameHost _host;
    private readonly List<TweenState> _tweens = [];
    private readonly Stack<TweenState> _free = new();
    // Set when a tween stops, so that a frame in which none did leaves the list as it is without reading it.
    private bool _anyStopped;

    public TweenEngine(GameHost host) => _host = host;

    public GameHost Host => _host;

    /// <summary>Starts a tween of <paramref name="obj"/>; it first moves in the next frame.</summary>
    public void Start(SceneObject obj, TweenKind kind, in TweenSetup setup)
    {
        TweenState state = _free.Count > 0 ? _free.Peek() : new TweenState();
        state.Init(obj, kind, setup, _host.Frame);
        if (_free.Count > 0)
        {
            _free.Pop();
        }
        _tweens.Add(state);
        _host.TweensChanged();
        _host.Trace?.TweenStarted(obj, kind, setup);
    }

    /// <summary>Advances every running tween by one frame; a leg that ends sends its completion.</summary>
    public void Advance(float dt)
    {
        long frame = _host.Frame;
        double step = dt;
        // Tweens started by a completion below join from the next frame: the list may grow into a new array then,
        // and this one still holds the tweens it visits.
        ReadOnlySpan<TweenState> tweens = CollectionsMarshal.AsSpan(_tweens);
        for (int i = 0; i < tweens.Length; i++)
        {
            TweenState tween = tweens[i];
            if (tween.IsStopped || tween.IsPaused || tween.StartFrame == frame)
            {
                continue;
            }
            if (tween.Object.IsDestroyed)
            {
                Stopped(tween);
                continue;
            }
            // The activity version is read for each tween: a completion before it may have switched objects.
            if (!tween.IsActive(_host.ActiveVersion) || !Advance(tween, step))
            {
                continue;
            }
            string operation = tween.OnComplete;
            SceneObject target = tween.CompleteTarget;
            if (!tween.NextLeg())
            {
                _anyStopped = true;
                _host.TweensChanged();
            }
            if (operation.Length > 0)
            {
                target.SendMessage(operation, SendMessageOptions.DontRequireReceiver);
            }
        }
        if (_anyStopped)
        {
            RemoveStopped();
        }
    }

    private bool Advance(TweenState tween, double step)
    {
        if (_host.Trace is not { } trace)
        {
            return tween.Advance(step);
        }
        trace.Tweening = true;
        bool legEnded = tween.Advance(step);
        trace.Tweening = false;
        return legEnded;
    }

    private void Stopped(TweenState tween)
    {
        tween.IsStopped = true;
        _anyStopped = true;
        _host.TweensChanged();
    }

    public void Pause(SceneObject obj) => SetPaused(obj, true);

    public void Resume(SceneObject obj) => SetPaused(obj, false);

    /// <summary>Stops every tween of <paramref name="obj"/> where it is.</summary>
    public void Stop(SceneObject obj)
    {
        foreach (TweenState tween in _tweens)
        {
            if (tween.Object == obj && !tween.IsStopped)
            {
                Stopped(tween);
            }
        }
    }

    public List<TweenInfo> Running(SceneObject obj)
    {
        var running = new List<TweenInfo>();
        foreach (TweenState tween in _tweens)
        {
            if (!tween.IsStopped && tween.Object == obj)
            {
                running.Add(tween.Describe());
            }
        }
        return running;
    }

    /// <summary>True when <paramref name="obj"/> has a tween of that kind and loop that has not ended; allocates nothing.</summary>
    public bool IsRunning(SceneObject obj, TweenKind kind, LoopType loop)
    {
        foreach (TweenState tween in _tweens)
        {
            if (!tween.IsStopped && tween.Object == obj && tween.Kind == kind && tween.Loop == loop)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Drops the tweens of a destroyed object.</summary>
    public void ObjectDestroyed(SceneObject obj) => Stop(obj);

    /// <summary>Drops the tweens of a scene that has been left.</summary>
    public void SceneEnded(Scene scene)
    {
        foreach (TweenState tween in _tweens)
        {
            if (!tween.IsStopped && tween.Object.Scene == scene)
            {
                Stopped(tween);
            }
        }
    }

    private void SetPaused(SceneObject obj, bool paused)
    {
        foreach (TweenState tween in _tweens)
        {
            if (tween.Object == obj)
            {
                tween.IsPaused = paused;
            }
        }
    }

    private void RemoveStopped()
    {
        _anyStopped = false;
        int write = 0;
        while (write < _tweens.Count && !_tweens[write].IsStopped)
        {
            write++;
        }
        for (int i = write; i < _tweens.Count; i++)
        {
            TweenState tween = _tweens[i];
            if (tween.IsStopped)
            {
                tween.Clear();
                _free.Push(tween);
            }
            else
            {
                _tweens[write++] = tween;
            }
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
    }
}
