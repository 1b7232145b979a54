using System.Numerics;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Platform.Collision;

/// <summary>A collider: it is pressed by touches and tested for overlap, while enabled on an active object.</summary>
public abstract class Collider : Component
{
    /// <summary>Centre in the object's local coordinates.</summary>
    public Vector3 Center { get; set; }

    /// <summary>True when the collider takes part: enabled, not destroyed, its object active.</summary>
    public bool IsLive => Enabled && !IsDestroyed && Object.ActiveInHierarchy;

    /// <summary>The world-axis box around the collider under its object's world transform, read now; <see cref="Bounds.None"/> when not live.</summary>
    public Bounds Bounds => IsLive ? ComputeBounds(Object.WorldMatrix) : Bounds.None;

    private protected abstract Bounds ComputeBounds(Matrix4x4 world);

    /// <summary>True when both colliders are live and their bounds touch.</summary>
    public bool Overlaps(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return Bounds.Intersects(other.Bounds);
    }
}
