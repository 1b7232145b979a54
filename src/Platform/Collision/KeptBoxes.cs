using System.Runtime.CompilerServices;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Platform.Collision;

/// <summary>
/// The <typeparamref name="T"/> of each child of one object and its world box, by child number, kept by the engine
/// in one flat run so that a per-frame test over many children reads them with one check. The run is read again once
/// the parent asked about is another, the host's <see cref="GameHost.LookupVersion"/> has moved on (a child added,
/// removed, reordered, switched or destroyed, a collider switched) or one of its colliders has moved or changed shape
/// (a collider kept here tells its scene), so nothing kept is ever stale. A child without a live
/// <typeparamref name="T"/> has <see cref="Bounds.None"/>: a destroyed or switched-off child never overlaps.
/// </summary>
/// <remarks>The indexer, <see cref="Box"/> and <see cref="Next"/> answer for the parent of the last <see cref="Of"/>.</remarks>
public sealed class KeptBoxes<T> where T : Collider
{
    private SceneObject? _parent;
    private long _readAt = -1;
    private long _movesAt = -1;
    private T?[] _colliders = [];
    private Bounds[] _boxes = [];
    private int _count;
    // Some child has no T (destroyed children among them): a search stops there too.
    private bool _anyMissing;

    /// <summary>Keeps, or finds still kept, the colliders and boxes of the children of <paramref name="parent"/>; the number of children.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Of(SceneObject parent)
    {
        Scene scene = parent.Scene;
        if (!(_readAt == scene.Host.LookupVersion && _movesAt == scene.KeptBoxMoves && ReferenceEquals(_parent, parent)))
        {
            Read(parent);
        }
        return _count;
    }

    /// <summary>The <typeparamref name="T"/> of child <paramref name="child"/>, or null when it has none (a destroyed child's components are none).</summary>
    public T? this[int child] => (uint)child < (uint)_count ? _colliders[child] : throw new ArgumentOutOfRangeException(nameof(child));

    /// <summary>The box of child <paramref name="child"/>'s <typeparamref name="T"/>: its <see cref="Collider.Bounds"/>, or none.</summary>
    public Bounds Box(int child) => (uint)child < (uint)_count ? _boxes[child] : throw new ArgumentOutOfRangeException(nameof(child));

    /// <summary>
    /// The first child from <paramref name="from"/> on whose box touches <paramref name="box"/> (as
    /// <see cref="Bounds.Intersects"/> has it) or that has no <typeparamref name="T"/>, for the caller to see to; the
    /// number of children when there is none.
    /// </summary>
    public int Next(in Bounds box, int from)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(from);
        if (box.IsNone)
        {
            return _anyMissing ? NextMissing(from) : _count;
        }
        return _anyMissing ? NextTouchingOrMissing(box, from) : NextTouching(box, from);
    }

    // Intersects, the given box's side of it read once; a none box fails the first comparison.
    private int NextTouching(in Bounds box, int from)
    {
        ReadOnlySpan<Bounds> boxes = new(_boxes, 0, _count);
        (float minX, float minY, float minZ) = (box.Min.X, box.Min.Y, box.Min.Z);
        (float maxX, float maxY, float maxZ) = (box.Max.X, box.Max.Y, box.Max.Z);
        for (int i = from; i < boxes.Length; i++)
        {
            ref readonly Bounds b = ref boxes[i];
            if (b.Min.X <= maxX && b.Max.X >= minX && b.Min.Y <= maxY && b.Max.Y >= minY && b.Min.Z <= maxZ && b.Max.Z >= minZ && !b.IsNone)
            {
                return i;
            }
        }
        return boxes.Length;
    }

    private int NextTouchingOrMissing(in Bounds box, int from)
    {
        for (int i = from; i < _count; i++)
        {
            if (_colliders[i] is null || box.Intersects(_boxes[i]))
            {
                return i;
            }
        }
        return _count;
    }

    private int NextMissing(int from)
    {
        for (int i = from; i < _count; i++)
        {
            if (_colliders[i] is null)
            {
                return i;
            }
        }
        return _count;
    }

    private void Read(SceneObject parent)
    {
        Scene scene = parent.Scene;
        long version = scene.Host.LookupVersion;
        List<SceneObject> children = parent.ChildList;
        int count = children.Count;
        // Only a move since the last read: the colliders are the same, their boxes are not.
        if (_readAt != version || !ReferenceEquals(_parent, parent))
        {
            if (_colliders.Length < count)
            {
                _colliders = new T?[count * 2];
                _boxes = new Bounds[count * 2];
            }
            else
            {
                Array.Clear(_colliders);
            }
            _anyMissing = false;
            for (int i = 0; i < count; i++)
            {
                if (KeptLookup<T>.TryFrom(children[i]) is { } collider)
                {
                    collider.IsKept = true;
                    _colliders[i] = collider;
                }
                else
                {
                    _anyMissing = true;
                }
            }
        }
        _parent = parent;
        _readAt = version;
        _movesAt = scene.KeptBoxMoves;
        _count = count;
        for (int i = 0; i < count; i++)
        {
            _boxes[i] = _colliders[i]?.Bounds ?? Bounds.None;
        }
    }
}
