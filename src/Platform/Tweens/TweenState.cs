using System.Numerics;
using System.Runtime.CompilerServices;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Time;

namespace CleanAndCook.Platform.Tweens;

/// <summary>One tween as it runs: its parameters and where it is in its current leg. Reused once it has ended.</summary>
internal sealed class TweenState
{
    private TweenKind _kind;
    private Vector3 _target;
    private bool _x;
    private bool _y;
    private bool _z;
    private bool _isLocal;
    // All bits set in the coordinates named, none in the others: the named ones are taken bit for bit from a new value.
    private Vector3 _named;
    // A move in world coordinates: under a parent it may go in the parent's space (below).
    private bool _worldMove;
    // Seconds as doubles: the clock is one, and a float's conversion is exact, so every comparison is as it was.
    private double _duration;
    private double _delay;
    private EaseType _ease;
    private LoopType _loop;
    private Vector3 _start;
    // The leg's end, made from the start (the coordinates not named keep the start's value).
    private Vector3 _end;
    private bool _hasStart;
    private double _clock;
    private bool _reversed;
    private bool _jumpPending;
    private int _legs;
    // A world-space move under a parent: the leg's ends in the parent's space, worked out again only when the parent moves.
    private SceneObject? _legParent;
    private int _legParentVersion;
    private Vector3 _localStart;
    private Vector3 _localTarget;
    // Whether the object is active, as of the host's activity version: asked again only when a switch or the hierarchy changed.
    private long _activeAt;
    private bool _active;

    public SceneObject Object { get; private set; } = null!;

    public string OnComplete { get; private set; } = "";

    public SceneObject CompleteTarget { get; private set; } = null!;

    /// <summary>The frame it was started in; it first moves in the next one.</summary>
    public long StartFrame { get; private set; }

    public bool IsPaused { get; set; }

    public bool IsStopped { get; set; }

    public TweenKind Kind => _kind;

    public LoopType Loop => _loop;

    /// <summary>Takes a checked set of parameters; the start value is read now when there is no delay.</summary>
    public void Init(SceneObject obj, TweenKind kind, in TweenSetup setup, long frame)
    {
        float tx = setup.Target.X, ty = setup.Target.Y, tz = setup.Target.Z;
        (bool x, bool y, bool z) = (setup.X, setup.Y, setup.Z);
        float duration = setup.Time;
        float delay = setup.Delay;
        EaseType ease = setup.Ease;
        LoopType loop = setup.Loop;
        bool isLocal = setup.IsLocal;
        string onComplete = setup.OnComplete;
        SceneObject completeTarget = setup.CompleteTarget ?? obj;

        Object = obj;
        _kind = kind;
        _target = new Vector3(tx, ty, tz);
        (_x, _y, _z) = (x, y, z);
        _named = new Vector3(Mask(x), Mask(y), Mask(z));
        _duration = duration;
        _delay = delay;
        _ease = ease;
        _loop = loop;
        _isLocal = isLocal;
        _worldMove = kind == TweenKind.Move && !isLocal;
        _activeAt = -1;
        OnComplete = onComplete;
        CompleteTarget = completeTarget;
        StartFrame = frame;
        IsPaused = false;
        IsStopped = false;
        _clock = 0;
        _reversed = false;
        _jumpPending = false;
        _legs = 0;
        _legParent = null;
        // Without a delay, the delay has ended at once: the start is the value at the call.
        _hasStart = delay <= 0f;
        SetStart(_hasStart ? Read() : default);
    }

    /// <summary>Drops the references it holds, before it waits for reuse.</summary>
    public void Clear()
    {
        Object = null!;
        CompleteTarget = null!;
        _legParent = null;
        OnComplete = "";
        IsStopped = true;
    }

    /// <summary>True when the object is active in the hierarchy; <paramref name="activeVersion"/> is the host's activity version now.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool IsActive(long activeVersion) => _activeAt == activeVersion ? _active : ReadActive(activeVersion);

    private bool ReadActive(long activeVersion)
    {
        _active = Object.ActiveInHierarchy;
        _activeAt = activeVersion;
        return _active;
    }

    /// <summary>Moves on by <paramref name="dt"/> game seconds; true when the current leg has ended at its end value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Advance(double dt)
    {
        double clock = _clock + dt;
        _clock = clock;
        // Mid-leg, as a tween is on most frames: nothing to jump back to, the delay over and the start read.
        return !_jumpPending && clock + GameClock.Epsilon >= _delay && _hasStart ? Move(clock - _delay) : AdvanceWaiting(clock);
    }

    /// <summary>A frame that ends a loop's leg, still waits out its delay or first reads its start.</summary>
    private bool AdvanceWaiting(double clock)
    {
        if (_jumpPending)
        {
            _jumpPending = false;
            WriteEnd(start: true);
        }
        if (clock + GameClock.Epsilon < _delay)
        {
            return false;
        }
        if (!_hasStart)
        {
            SetStart(Read());
            _hasStart = true;
            _legParent = null;
        }
        return Move(clock - _delay);
    }

    /// <summary>Writes where the leg is <paramref name="t"/> seconds after its delay; true when it has ended.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Move(double t)
    {
        if (t + GameClock.Epsilon >= _duration)
        {
            WriteEnd(start: _kind == TweenKind.PunchScale || _ease == EaseType.Punch || _reversed);
            return true;
        }
        float progress = (float)(t / _duration);
        float p = _reversed ? 1f - progress : progress;
        if (InParentSpace())
        {
            WriteLocal(Vector3.Lerp(_localStart, _localTarget, Eased(_ease, p)));
        }
        else
        {
            // A punch follows its own curve whatever ease it is given.
            Write(_kind == TweenKind.PunchScale ? _start + (_target * Ease.Punch(p)) : Vector3.Lerp(_start, _end, Eased(_ease, p)));
        }
        return false;
    }

    // The commonest ease without the call: Ease.Evaluate clamps the same way and gives that for a linear ease.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Eased(EaseType ease, float p) => ease == EaseType.Linear ? Math.Clamp(p, 0f, 1f) : Ease.Evaluate(ease, p);

    private void SetStart(Vector3 start)
    {
        _start = start;
        _end = TargetFrom(start);
    }

    /// <summary>Sets up the next leg after one has ended; false when the tween is done.</summary>
    public bool NextLeg()
    {
        _legs++;
        if (_loop == LoopType.None)
        {
            IsStopped = true;
            return false;
        }
        // Time past the end of a leg counts towards the next, so loops keep their period.
        _clock = Math.Max(0d, _clock - _delay - _duration);
        if (_loop == LoopType.PingPong)
        {
            _reversed = !_reversed;
        }
        else
        {
            _jumpPending = true;
        }
        return true;
    }

    public TweenInfo Describe()
    {
        Vector3 from = _hasStart ? _start : Read();
        return new TweenInfo
        {
            Object = Object,
            Kind = _kind,
            From = from,
            To = TargetFrom(from),
            NamesX = _x,
            NamesY = _y,
            NamesZ = _z,
            IsLocal = _isLocal,
            Duration = (float)_duration,
            Delay = (float)_delay,
            Loop = _loop,
            EaseType = _ease,
            OnComplete = OnComplete,
            OnCompleteTarget = CompleteTarget,
            IsPaused = IsPaused,
            InDelay = _clock + GameClock.Epsilon < _delay,
            LegsDone = _legs,
            Reversed = _reversed,
            Elapsed = (float)Math.Max(0d, _clock - _delay),
        };
    }

    private Vector3 TargetFrom(Vector3 from) => _kind == TweenKind.PunchScale
        ? from + new Vector3(_x ? _target.X : 0f, _y ? _target.Y : 0f, _z ? _target.Z : 0f)
        : new Vector3(_x ? _target.X : from.X, _y ? _target.Y : from.Y, _z ? _target.Z : from.Z);

    /// <summary>Writes the start (true) or the target of the leg.</summary>
    private void WriteEnd(bool start)
    {
        if (InParentSpace())
        {
            WriteLocal(start ? _localStart : _localTarget);
        }
        else
        {
            Write(start ? _start : _end);
        }
    }

    /// <summary>
    /// True for a world-space move under a parent whose axes are the world's (no turn), with the leg's ends in the
    /// parent's space: a frame then writes the local position alone, and a named axis stays one axis.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool InParentSpace()
    {
        if (!_worldMove || Object.Parent is not { } parent)
        {
            return false;
        }
        int version = parent.CurrentWorldVersion;
        return (_legParent == parent && _legParentVersion == version) || LegInParentSpace(parent, version);
    }

    /// <summary>Works out the leg's ends in the parent's space anew; false when the parent's axes are not the world's.</summary>
    private bool LegInParentSpace(SceneObject parent, int version)
    {
        Matrix4x4 m = parent.WorldMatrix;
        bool axisAligned = m.M12 == 0f && m.M13 == 0f && m.M21 == 0f && m.M23 == 0f && m.M31 == 0f && m.M32 == 0f;
        if (!axisAligned || !parent.TryToLocal(_start, out _localStart) || !parent.TryToLocal(_end, out _localTarget))
        {
            _legParent = null;
            return false;
        }
        _legParent = parent;
        _legParentVersion = version;
        return true;
    }

    private static float Mask(bool named) => named ? BitConverter.Int32BitsToSingle(-1) : 0f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void WriteLocal(Vector3 value)
    {
        Vector3 now = Object.LocalPosition;
        Vector3 next = Vector3.ConditionalSelect(_named, value, now);
        if (next != now)
        {
            Object.LocalPosition = next;
        }
    }

    private Vector3 Read() => _kind switch
    {
        TweenKind.Move => _isLocal ? Object.LocalPosition : Object.Position,
        TweenKind.Rotate => _isLocal ? Object.LocalEulerAngles : Object.EulerAngles,
        _ => Object.LocalScale,
    };

    /// <summary>Writes the named coordinates of <paramref name="value"/>; the others keep what they hold now.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Write(Vector3 value)
    {
        // A world move of an object at the top, as a hint's glide is, writes its position itself: the other kinds
        // are a call apart, so that the frame loop that runs every tween stays small.
        if (_worldMove && Object.Parent is null)
        {
            WriteLocal(value);
            return;
        }
        WriteOther(value);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void WriteOther(Vector3 value)
    {
        Vector3 now = Read();
        Vector3 next = Vector3.ConditionalSelect(_named, value, now);
        if (next == now)
        {
            return;
        }
        switch (_kind)
        {
            case TweenKind.Move when _isLocal:
                Object.LocalPosition = next;
                break;
            case TweenKind.Move:
                Object.Position = next;
                break;
            case TweenKind.Rotate when _isLocal:
                Object.LocalEulerAngles = next;
                break;
            case TweenKind.Rotate:
                Object.EulerAngles = next;
                break;
            default:
                Object.LocalScale = next;
                break;
        }
    }
}
