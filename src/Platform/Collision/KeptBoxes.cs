using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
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
    // The boxes' x sides again, side by side, for a search that passes many at once.
    private float[] _minX = [];
    private float[] _maxX = [];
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

    // Intersects, the given box's side of it read once; a none box fails the first comparison. The x sides of eight
    // boxes at a time are held against the given box's first: a box whose x range misses fails there too, and only
    // those that pass are tested whole, in order.
    private int NextTouching(in Bounds box, int from)
    {
        ReadOnlySpan<Bounds> boxes = new(_boxes, 0, _count);
        int i = from;
        if (Vector256.IsHardwareAccelerated)
        {
            var maxX = Vector256.Create(box.Max.X);
            var minX = Vector256.Create(box.Min.X);
            ref float mins = ref MemoryMarshal.GetArrayDataReference(_minX);
            ref float maxes = ref MemoryMarshal.GetArrayDataReference(_maxX);
            for (; i <= boxes.Length - Vector256<float>.Count; i += Vector256<float>.Count)
            {
                Vector256<float> overlapX = Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref mins, (nuint)i), maxX) &
                    Vector256.GreaterThanOrEqual(Vector256.LoadUnsafe(ref maxes, (nuint)i), minX);
                for (uint passed = overlapX.ExtractMostSignificantBits(); passed != 0; passed &= passed - 1)
                {
                    int k = i + BitOperations.TrailingZeroCount(passed);
                    if (Touches(box, boxes[k]))
                    {
                        return k;
                    }
                }
            }
        }
        for (; i < boxes.Length; i++)
        {
            if (Touches(box, boxes[i]))
            {
                return i;
            }
        }
        return boxes.Length;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Touches(in Bounds box, in Bounds b) =>
        b.Min.X <= box.Max.X && b.Max.X >= box.Min.X && b.Min.Y <= box.Max.Y && b.Max.Y >= box.Min.Y &&
        b.Min.Z <= box.Max.Z && b.Max.Z >= box.Min.Z && !b.IsNone;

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
                _minX = new float[count * 2];
                _maxX = new float[count * 2];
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
            Bounds b = _colliders[i]?.Bounds ?? Bounds.None;
            _boxes[i] = b;
            _minX[i] = b.Min.X;
            _maxX[i] = b.Max.X;
        }
    }
}
