using System.Runtime.CompilerServices;

namespace CleanAndCook.Platform.Objects;

/// <summary>
/// The <typeparamref name="T"/> of each child of one object, by child number, kept by the engine as
/// <see cref="KeptLookup{T}"/> keeps one answer: looked up again once the parent asked about is another or the host's
/// <see cref="GameHost.LookupVersion"/> has moved on (children added, removed or reordered move it on too), so a kept
/// answer is never stale. Each child's answer is read when it is first asked for.
/// </summary>
public sealed class KeptChildren<T> where T : class
{
    private long _readAt = -1;
    private SceneObject? _parent;
    private T?[] _found = [];

    /// <summary>The <typeparamref name="T"/> of child <paramref name="child"/> of <paramref name="parent"/>; throws as <see cref="SceneObject.Child"/> and <see cref="SceneObject.Get{T}"/> do.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Of(SceneObject parent, int child)
    {
        T?[] found = _found;
        // An object belongs to one host: the same parent is asked about on the same host.
        return _readAt == parent.Host.LookupVersion && ReferenceEquals(_parent, parent) && (uint)child < (uint)found.Length &&
            found[child] is { } kept
            ? kept
            : OfNow(parent, child);
    }

    private T OfNow(SceneObject parent, int child)
    {
        long version = parent.Host.LookupVersion;
        if (_readAt != version || !ReferenceEquals(_parent, parent))
        {
            int count = parent.ChildCount;
            if (_found.Length < count)
            {
                _found = new T?[count * 2];
            }
            else
            {
                Array.Clear(_found);
            }
            _parent = parent;
            _readAt = version;
        }
        if ((uint)child >= (uint)_found.Length)
        {
            return KeptLookup<T>.From(parent.Child(child));
        }
        return _found[child] ??= KeptLookup<T>.From(parent.Child(child));
    }
}
