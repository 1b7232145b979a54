using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace CleanAndCook.Platform.Objects;

/// <summary>
/// One lookup that a per-frame test makes frame after frame, kept by the engine: the active object a name finds, or
/// a component of an object (with <typeparamref name="T"/> <see cref="SceneObject"/>, the object itself). The answer
/// is looked up again whenever the question changes or the host's <see cref="GameHost.LookupVersion"/> has moved on,
/// which every rename, switch, destroy, change of parent, component added or removed and scene change does; while it
/// holds, no lookup could answer otherwise, so a kept answer is never stale. A collider's world box needs no keeping
/// here: <see cref="Collision.Collider.Bounds"/> is worked out again only when its object has moved.
/// </summary>
/// <remarks>A lookup that fails is not kept when it throws: it is made again, and throws again, at the next ask.</remarks>
public sealed class KeptLookup<T> where T : class
{
    private GameHost? _host;
    private long _readAt = -1;
    private string? _name;
    private SceneObject? _of;
    private T? _found;

    /// <summary>The <typeparamref name="T"/> of the active object named <paramref name="name"/>; throws as <see cref="GameHost.Find"/> and <see cref="SceneObject.Get{T}"/> do.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Find(GameHost host, string name)
    {
        return _readAt == host.LookupVersion && ReferenceEquals(_name, name) && ReferenceEquals(_host, host) && _found is { } kept
            ? kept
            : FindNow(host, name);
    }

    /// <summary>The <typeparamref name="T"/> of the active object named <paramref name="name"/>, or false when there is no such object or it has none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryFind(GameHost host, string name, [NotNullWhen(true)] out T? found)
    {
        if (!(_readAt == host.LookupVersion && ReferenceEquals(_name, name) && ReferenceEquals(_host, host)))
        {
            TryFindNow(host, name);
        }
        found = _found;
        return found is not null;
    }

    /// <summary>The <typeparamref name="T"/> of <paramref name="obj"/>; throws as <see cref="SceneObject.Get{T}"/> does.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Of(SceneObject obj)
    {
        // An object belongs to one host, and only this form keeps an object asked about, always with its answer.
        return _readAt == obj.Host.LookupVersion && ReferenceEquals(_of, obj) ? _found! : OfNow(obj);
    }

    // The slow forms: the same name in another string object is still the same question.

    private T FindNow(GameHost host, string name)
    {
        if (HoldsFor(host, name) && _found is not null)
        {
            return _found;
        }
        T found = From(host.Find(name));
        Keep(host, name, null, found);
        return found;
    }

    private void TryFindNow(GameHost host, string name)
    {
        if (!HoldsFor(host, name))
        {
            Keep(host, name, null, host.TryFind(name, out SceneObject? obj) ? TryFrom(obj) : null);
        }
    }

    private T OfNow(SceneObject obj)
    {
        T found = From(obj);
        Keep(obj.Host, null, obj, found);
        return found;
    }

    private bool HoldsFor(GameHost host, string name) =>
        _readAt == host.LookupVersion && ReferenceEquals(_host, host) && _name is not null &&
        (ReferenceEquals(_name, name) || string.Equals(_name, name, StringComparison.Ordinal));

    private void Keep(GameHost host, string? name, SceneObject? of, T? found)
    {
        _host = host;
        _readAt = host.LookupVersion;
        _name = name;
        _of = of;
        _found = found;
    }

    internal static T From(SceneObject obj) => obj as T ?? obj.Get<T>();

    internal static T? TryFrom(SceneObject obj) => obj as T ?? obj.TryGet<T>();
}
