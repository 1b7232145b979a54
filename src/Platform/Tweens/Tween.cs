using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Platform.Tweens;

/// <summary>
/// Moves, scales, turns and punches objects over game time. Game code names the parameters as C# arguments, so a
/// misspelt one does not compile:
/// <code>Tween.MoveTo(Object, y: Object.Position.Y - 0.3f, easeType: EaseType.Linear, loopType: LoopType.PingPong);</code>
/// Content and other callers that hold parameters as data give them in named pairs instead:
/// <code>Tween.MoveTo(Object, Tween.Args("y", 1.2f, "easeType", "linear", "loopType", "pingPong"));</code>
/// Pairs are matched without regard to case (others are ignored): "x" "y" "z" the target (coordinates not named keep
/// their value); "time" seconds per leg (1); "delay" seconds before every leg (0); "easeType" a name or number
/// (ease-out exponential); "loopType" "none", "loop" or "pingPong", or 0 to 2 ("none"); "islocal" the parent's
/// coordinates for a move or turn (false: world); "onComplete" an operation sent at the end of every leg without
/// requiring a receiver (empty: none); "oncompletetarget" the object it goes to (the tweened object).
/// The start value is read when the delay ends. A tween starts moving in the frame after the call and is exactly at
/// its target in the frame its time is up. Tweens of an inactive object wait; a missing or destroyed object is
/// ignored.
/// </summary>
public static class Tween
{
    /// <summary>Named parameters in pairs of name and value: numbers (int, float or double), texts, true or false, objects.</summary>
    public static TweenArgs Args(params object?[] namesAndValues) => new(namesAndValues);

    /// <summary>Moves <paramref name="target"/> to the position named by "x", "y" and "z" (world, or local with "islocal").</summary>
    public static void MoveTo(SceneObject? target, TweenArgs args) => Start(target, TweenKind.Move, args);

    /// <summary>
    /// Moves <paramref name="target"/> to the coordinates given (world, or the parent's with <paramref name="islocal"/>);
    /// <paramref name="time"/> and <paramref name="delay"/> are game seconds per leg and before every leg.
    /// </summary>
    public static void MoveTo(SceneObject? target, float? x = null, float? y = null, float? z = null, float time = TweenSetup.DefaultTime,
        float delay = 0f, EaseType easeType = TweenSetup.DefaultEase, LoopType loopType = LoopType.None, bool islocal = false,
        string onComplete = "", SceneObject? oncompletetarget = null) =>
        Start(target, TweenKind.Move, TweenSetup.Of(x, y, z, time, delay, easeType, loopType, islocal, onComplete, oncompletetarget));

    /// <summary>Scales <paramref name="target"/> to the local scale named by "x", "y" and "z".</summary>
    public static void ScaleTo(SceneObject? target, TweenArgs args) => Start(target, TweenKind.Scale, args);

    /// <summary>Scales <paramref name="target"/> to the local scale given; times in game seconds.</summary>
    public static void ScaleTo(SceneObject? target, float? x = null, float? y = null, float? z = null, float time = TweenSetup.DefaultTime,
        float delay = 0f, EaseType easeType = TweenSetup.DefaultEase, LoopType loopType = LoopType.None,
        string onComplete = "", SceneObject? oncompletetarget = null) =>
        Start(target, TweenKind.Scale, TweenSetup.Of(x, y, z, time, delay, easeType, loopType, false, onComplete, oncompletetarget));

    /// <summary>Turns <paramref name="target"/> to the Euler angles in degrees named by "x", "y" and "z" (world, or local with "islocal").</summary>
    public static void RotateTo(SceneObject? target, TweenArgs args) => Start(target, TweenKind.Rotate, args);

    /// <summary>Turns <paramref name="target"/> to the Euler angles in degrees given (world, or local with <paramref name="islocal"/>).</summary>
    public static void RotateTo(SceneObject? target, float? x = null, float? y = null, float? z = null, float time = TweenSetup.DefaultTime,
        float delay = 0f, EaseType easeType = TweenSetup.DefaultEase, LoopType loopType = LoopType.None, bool islocal = false,
        string onComplete = "", SceneObject? oncompletetarget = null) =>
        Start(target, TweenKind.Rotate, TweenSetup.Of(x, y, z, time, delay, easeType, loopType, islocal, onComplete, oncompletetarget));

    /// <summary>
    /// Swings the local scale of <paramref name="target"/> by the amounts named "x", "y" and "z" about its start value,
    /// dying away to end there; the swing follows its own curve whatever "easeType" says.
    /// </summary>
    public static void PunchScale(SceneObject? target, TweenArgs args) => Start(target, TweenKind.PunchScale, args);

    /// <summary>Swings the local scale of <paramref name="target"/> by the amounts given about its start value, dying away to end there.</summary>
    public static void PunchScale(SceneObject? target, float? x = null, float? y = null, float? z = null, float time = TweenSetup.DefaultTime,
        float delay = 0f, EaseType easeType = TweenSetup.DefaultEase, LoopType loopType = LoopType.None,
        string onComplete = "", SceneObject? oncompletetarget = null) =>
        Start(target, TweenKind.PunchScale, TweenSetup.Of(x, y, z, time, delay, easeType, loopType, false, onComplete, oncompletetarget));

    /// <summary>Holds every tween of <paramref name="target"/> where it is, a pending delay included.</summary>
    public static void Pause(SceneObject? target)
    {
        if (target is not null)
        {
            target.Host.Tweens.Pause(target);
        }
    }

    /// <summary>Lets the paused tweens of <paramref name="target"/> go on from where they were held.</summary>
    public static void Resume(SceneObject? target)
    {
        if (target is not null)
        {
            target.Host.Tweens.Resume(target);
        }
    }

    /// <summary>Ends every tween of <paramref name="target"/>; the object keeps the values reached, and no completion is sent.</summary>
    public static void Stop(SceneObject? target)
    {
        if (target is not null)
        {
            target.Host.Tweens.Stop(target);
        }
    }

    /// <summary>The tweens of <paramref name="target"/> that have not ended, paused ones included, in the order they were started.</summary>
    public static IReadOnlyList<TweenInfo> Running(SceneObject? target) =>
        target is null ? [] : target.Host.Tweens.Running(target);

    /// <summary>True when <paramref name="target"/> has a tween of <paramref name="kind"/> and <paramref name="loop"/> that has not ended, paused ones included; it allocates nothing.</summary>
    public static bool IsRunning(SceneObject? target, TweenKind kind, LoopType loop) =>
        target is not null && target.Host.Tweens.IsRunning(target, kind, loop);

    private static void Start(SceneObject? target, TweenKind kind, TweenArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (target is null || target.IsDestroyed || target.Scene.IsUnloaded)
        {
            return;
        }
        target.Host.Tweens.Start(target, kind, args.ToSpec());
    }

    private static void Start(SceneObject? target, TweenKind kind, in TweenSetup setup)
    {
        if (target is null || target.IsDestroyed || target.Scene.IsUnloaded)
        {
            return;
        }
        target.Host.Tweens.Start(target, kind, setup);
    }
}
