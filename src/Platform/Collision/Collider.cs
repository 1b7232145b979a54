using System.Numerics;
using System.Runtime.CompilerServices;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Platform.Collision;

/// <summary>A collider: it is pressed by touches and tested for overlap, while enabled on an active object.</summary>
public abstract class Collider : Component
{
    // What Bounds last gave and the host's lookup version then; -1 once the object or the shape has moved. While the
    // version holds, nothing was switched, enabled, destroyed or moved in the hierarchy, so a reader on every frame
    // checks one number.
    private Bounds _read;
    private long _readAt = -1;
    private GameHost? _host;
    private Vector3 _center;
    private Bounds _bounds;
    private int _boundsVersion = -1;

    /// <summary>Centre in the object's local coordinates.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>True when the collider takes part: enabled, not destroyed, its object active.</summary>
    public bool IsLive => Enabled && !IsDestroyed && Object.ActiveInHierarchy;

    /// <summary>The world-axis box around the collider under its object's world transform, read now; <see cref="Bounds.None"/> when not live.</summary>
    public Bounds Bounds
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _host is { } host && _readAt == host.LookupVersion ? _read : ReadNow();
    }

    private Bounds ReadNow()
    {
        // A collider that is not live has no box, wherever it is; it can become live only with a new version.
        long version = (_host ??= Host).LookupVersion;
        _read = IsLive ? WorldBounds() : Bounds.None;
        _readAt = version;
        return _read;
    }

    /// <summary>Called when the object's world matrix, or a parent's, goes out of date.</summary>
    internal void ObjectMoved()
    {
        _readAt = -1;
        if (IsKept)
        {
            Object.Scene.KeptBoxMoved();
        }
    }

    /// <summary>True once a <see cref="KeptBoxes{T}"/> holds this collider's box: its moves are told to the scene.</summary>
    internal bool IsKept { get; set; }

    /// <summary>The box under the object's world matrix, worked out again only when the object, a parent or the shape has changed.</summary>
    internal Bounds WorldBounds()
    {
        ref readonly Matrix4x4 world = ref Object.World;
        if (_boundsVersion != Object.WorldVersion)
        {
            _bounds = ComputeBounds(in world);
            _boundsVersion = Object.WorldVersion;
        }
        return _bounds;
    }

    private protected abstract Bounds ComputeBounds(in Matrix4x4 world);

    /// <summary>Called when the centre, size or radius changes.</summary>
    private protected void ShapeChanged()
    {
        _boundsVersion = -1;
        if (Object is not null)
        {
            ObjectMoved();
            Host.ColliderMoved(Object);
        }
        else
        {
            _readAt = -1;
        }
    }

    /// <summary>Where the hit tester keeps this collider's box.</summary>
    internal int HitSlot { get; set; } = -1;

    internal override Component CloneShallow()
    {
        // A copy sits on another object, whose world versions count on their own.
        var copy = (Collider)base.CloneShallow();
        copy._boundsVersion = -1;
        copy._host = null;
        copy._readAt = -1;
        copy.IsKept = false;
        return copy;
    }

    /// <summary>True when both colliders are live and their bounds touch.</summary>
    public bool Overlaps(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return Bounds.Intersects(other.Bounds);
    }
}
