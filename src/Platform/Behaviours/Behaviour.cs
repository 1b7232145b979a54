using System.Collections.Concurrent;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Time;

namespace CleanAndCook.Platform.Behaviours;

/// <summary>
/// Game code attached to a scene object. The host calls, in this order: <see cref="Awake"/> once, when the object
/// is first active (at scene load every wake comes before any start); <see cref="OnEnable"/> each time the
/// behaviour becomes enabled on an active object; <see cref="Start"/> once, at the beginning of the first frame in
/// which it is enabled; then every frame <see cref="Update"/>. A press on its object's collider calls
/// <see cref="OnPress"/>, every later frame of that touch <see cref="OnDrag"/>, and the lift <see cref="OnRelease"/>.
/// An exception thrown by any of these is written to the console with the behaviour and operation, and the frame
/// goes on.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    // Whether the type has a per-frame operation of its own, found once per behaviour: 0 not yet, 1 it has, -1 not.
    private sbyte _updates;

    /// <summary>True when the host would call a per-frame operation of its own; a behaviour without one is left out of each frame's list.</summary>
    internal bool HasUpdate
    {
        get
        {
            if (_updates == 0)
            {
                _updates = Lifecycle.HasUpdate(GetType()) ? (sbyte)1 : (sbyte)-1;
            }
            return _updates > 0;
        }
    }

    /// <summary>The scene this behaviour's object belongs to.</summary>
    public Scene Scene => Object.Scene;

    /// <summary>The game's console.</summary>
    protected GameConsole Console => Host.Console;

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void OnDisable() { }

    protected virtual void Start() { }

    protected virtual void Update() { }

    protected virtual void OnPress() { }

    protected virtual void OnDrag() { }

    protected virtual void OnRelease() { }

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallOnDisable() => OnDisable();

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallOnPress() => OnPress();

    internal void CallOnDrag() => OnDrag();

    internal void CallOnRelease() => OnRelease();

    /// <summary>True when the host calls its per-frame and touch operations: enabled, not destroyed, object active.</summary>
    public bool IsActiveAndEnabled => Enabled && !IsDestroyed && Object.ActiveInHierarchy;

    // A behaviour not yet on an object has nothing to tell; adding it wakes it as its flag says.
    private protected override void OnEnabledChanged() => Object?.Host.Lifecycle.BehaviourEnabledChanged(this);

    /// <summary>The active object named <paramref name="name"/>; throws when there is none.</summary>
    protected SceneObject Find(string name) => Host.Find(name);

    /// <summary>The active object named <paramref name="name"/>, or false when there is none.</summary>
    protected bool TryFind(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SceneObject? found) =>
        Host.TryFind(name, out found);

    /// <summary>Writes a line to the game's console.</summary>
    protected void Log(string line) => Host.Console.Log(line);

    /// <summary>Writes a line made from an interpolated string to the game's console, its numbers written without boxing.</summary>
    protected void Log([System.Runtime.CompilerServices.InterpolatedStringHandlerArgument("")] ref ConsoleLine line) => Host.Console.Log(line.Text);

    /// <summary>Starts a timed sequence on this behaviour; it runs at once up to its first wait.</summary>
    protected Sequence StartSequence(IEnumerable<Wait> steps, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(steps))] string name = "") =>
        Host.Scheduler.Start(this, SequenceName(name), steps.GetEnumerator());

    /// <summary>Stops every timed sequence this behaviour started.</summary>
    protected void StopAllSequences() => Host.Scheduler.StopAll(this);

    /// <summary>Calls the operation <paramref name="operation"/> of this behaviour after <paramref name="delaySeconds"/> game seconds.</summary>
    protected void Invoke(string operation, float delaySeconds) => Host.Scheduler.Delay(this, operation, delaySeconds);

    /// <summary>Destroys <paramref name="target"/> at the end of this frame, or after <paramref name="delaySeconds"/>.</summary>
    protected void Destroy(SceneObject target, float delaySeconds = 0f) => Host.Destroy(target, delaySeconds);

    /// <summary>Destroys a component at the end of this frame.</summary>
    protected void Destroy(Component target) => Host.Destroy(target);

    /// <summary>Opens scene <paramref name="index"/> of the build once the current frame ends.</summary>
    protected void LoadScene(int index) => Host.LoadScene(index);

    // The expressions are the callers' source text, few and the same each time: each name is cut out once.
    private static readonly ConcurrentDictionary<string, string> s_sequenceNames = new(StringComparer.Ordinal);
    private const int MaxSequenceNames = 1024;

    private static string SequenceName(string expression)
    {
        int paren = expression.IndexOf('(', StringComparison.Ordinal);
        if (paren <= 0)
        {
            return expression;
        }
        if (s_sequenceNames.TryGetValue(expression, out string? name))
        {
            return name;
        }
        name = expression[..paren];
        if (s_sequenceNames.Count < MaxSequenceNames)
        {
            s_sequenceNames.TryAdd(expression, name);
        }
        return name;
    }
}
