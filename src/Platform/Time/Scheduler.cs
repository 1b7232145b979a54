using System.Runtime.CompilerServices;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Platform.Time;

/// <summary>Timed sequences and delayed calls, resumed in game time in the order they were started.</summary>
internal sealed class Scheduler
{
    private readonly GameHost _host;
    private readonly List<Sequence> _sequences = [];
    private readonly List<DelayedCall> _calls = [];
    // Calls that are done, kept for the next delay: a behaviour that delays a call each time it is switched on allocates once.
    private readonly Stack<DelayedCall> _freeCalls = new();

    public Scheduler(GameHost host) => _host = host;

    public int RunningCount => _sequences.Count;

    public Sequence Start(Behaviour owner, string name, IEnumerator<Wait> steps)
    {
        var sequence = new Sequence(owner, name, steps);
        if (owner.IsDestroyed || !owner.Object.ActiveInHierarchy)
        {
            sequence.Stop();
            return sequence;
        }
        _sequences.Add(sequence);
        Advance(sequence);
        return sequence;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (Sequence s in _sequences)
        {
            if (s.Owner == owner)
            {
                s.Stop();
            }
        }
    }

    public void Delay(Behaviour owner, string operation, float seconds) =>
        _calls.Add((_freeCalls.Count > 0 ? _freeCalls.Pop() : new DelayedCall()).Set(owner, operation, _host.Time + Math.Max(0f, seconds), _host.Frame));

    /// <summary>Sequences whose wait is over, then the delayed calls that are due.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Run()
    {
        // Most frames have nothing timed: then this is two counts, without a call.
        if (_sequences.Count != 0 || _calls.Count != 0)
        {
            RunDue();
        }
    }

    private void RunDue()
    {
        double now = _host.Time;
        long frame = _host.Frame;
        // Sequences started while this runs are not due before the next frame.
        for (int i = 0; i < _sequences.Count; i++)
        {
            Sequence s = _sequences[i];
            if (s.IsRunning && s.IsDue(now, frame))
            {
                Advance(s);
            }
        }
        _sequences.RemoveAll(s => !s.IsRunning);

        for (int i = 0; i < _calls.Count; i++)
        {
            DelayedCall call = _calls[i];
            if (call.Done || frame <= call.Frame || now + GameClock.Epsilon < call.DueAt)
            {
                continue;
            }
            call.Done = true;
            if (!call.Owner.IsDestroyed)
            {
                if (!Messages.Deliver(call.Owner, call.Operation, hasArgument: false, null))
                {
                    _host.Console.Log($"Trying to Invoke method: {call.Owner.GetType().Name}.{call.Operation} couldn't be called.");
                }
            }
        }
        int write = 0;
        for (int i = 0; i < _calls.Count; i++)
        {
            DelayedCall call = _calls[i];
            if (call.Done)
            {
                _freeCalls.Push(call.Set(null!, "", 0d, 0));
            }
            else
            {
                _calls[write++] = call;
            }
        }
        _calls.RemoveRange(write, _calls.Count - write);
    }

    /// <summary>Ends the sequences of behaviours on objects that have just become inactive or destroyed.</summary>
    public void StopWhere(Func<Behaviour, bool> predicate)
    {
        foreach (Sequence s in _sequences)
        {
            if (s.IsRunning && predicate(s.Owner))
            {
                s.Stop();
            }
        }
    }

    /// <summary>Ends the sequences of the behaviours on <paramref name="obj"/>.</summary>
    public void StopFor(SceneObject obj)
    {
        foreach (Sequence s in _sequences)
        {
            if (s.IsRunning && s.Owner.Object == obj)
            {
                s.Stop();
            }
        }
    }

    /// <summary>Ends the sequences of <paramref name="owners"/>.</summary>
    public void StopFor(List<Behaviour> owners)
    {
        foreach (Sequence s in _sequences)
        {
            if (s.IsRunning && owners.Contains(s.Owner))
            {
                s.Stop();
            }
        }
    }

    /// <summary>Ends the delayed calls of the behaviours on <paramref name="obj"/>, or of <paramref name="owner"/> alone.</summary>
    public void CancelCallsFor(SceneObject? obj, Behaviour? owner = null)
    {
        foreach (DelayedCall c in _calls)
        {
            if (c.Owner == owner || (obj is not null && c.Owner.Object == obj))
            {
                c.Done = true;
            }
        }
    }

    /// <summary>Ends the delayed calls of behaviours that match.</summary>
    public void CancelCallsWhere(Func<Behaviour, bool> predicate)
    {
        foreach (DelayedCall c in _calls)
        {
            if (predicate(c.Owner))
            {
                c.Done = true;
            }
        }
    }

    private void Advance(Sequence s)
    {
        // As the host runs game code, without a delegate made for every step.
        try
        {
            s.Advance(_host.Time, _host.Frame);
        }
#pragma warning disable CA1031 // a sequence's failure is the game's, logged as an engine does
        catch (Exception e)
#pragma warning restore CA1031
        {
            _host.ReportError(s.Owner, s.Name, e);
            s.Stop();
        }
    }

    private sealed class DelayedCall
    {
        public Behaviour Owner { get; private set; } = null!;

        public string Operation { get; private set; } = "";

        public double DueAt { get; private set; }

        public long Frame { get; private set; }

        public bool Done { get; set; }

        public DelayedCall Set(Behaviour owner, string operation, double dueAt, long frame)
        {
            Owner = owner;
            Operation = operation;
            DueAt = dueAt;
            Frame = frame;
            Done = false;
            return this;
        }
    }
}
