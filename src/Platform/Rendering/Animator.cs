using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Platform.Rendering;

/// <summary>An animator that plays named states; only the states its content lists exist.</summary>
public sealed class Animator : Component
{
    private readonly HashSet<string> _states = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> States => _states;

    /// <summary>The state last played, or null.</summary>
    public string? CurrentState { get; private set; }

    public void AddState(string state) => _states.Add(state);

    internal override Component CloneShallow()
    {
        var copy = new Animator { CurrentState = CurrentState };
        copy.SetEnabledSilently(Enabled);
        copy._states.UnionWith(_states);
        return copy;
    }

    /// <summary>Plays <paramref name="state"/>; a state the animator lacks is an error.</summary>
    public void Play(string state)
    {
        if (!_states.Contains(state))
        {
            throw new MissingObjectException($"Animator on '{Object.Path}' has no state '{state}'.");
        }
        string? was = CurrentState;
        CurrentState = state;
        Object?.Host.ViewChanged();
        Object?.Host.Trace?.StatePlayed(this, was, state);
    }
}
