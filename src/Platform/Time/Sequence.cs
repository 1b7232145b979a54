using CleanAndCook.Platform.Behaviours;

namespace CleanAndCook.Platform.Time;

/// <summary>A running timed sequence: an iterator of waits, resumed by the host in game time.</summary>
public sealed class Sequence
{
    private readonly IEnumerator<Wait> _steps;

    internal Sequence(Behaviour owner, string name, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Name = name;
        _steps = steps;
    }

    /// <summary>The behaviour that runs it; the sequence ends with it.</summary>
    public Behaviour Owner { get; }

    /// <summary>The operation that made it, for error lines.</summary>
    public string Name { get; }

    /// <summary>False once it has run to its end, thrown, or been stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal double ResumeAt { get; private set; }

    internal long WaitFrame { get; private set; }

    /// <summary>Ends the sequence where it stands.</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }
        IsRunning = false;
        _steps.Dispose();
    }

    /// <summary>Runs up to the next wait. Exceptions reach the caller, which logs them and stops the sequence.</summary>
    internal void Advance(double now, long frame)
    {
        if (!_steps.MoveNext())
        {
            Stop();
            return;
        }
        ResumeAt = now + Math.Max(0f, _steps.Current.Duration);
        WaitFrame = frame;
    }

    internal bool IsDue(double now, long frame) => frame > WaitFrame && now + GameClock.Epsilon >= ResumeAt;
}
