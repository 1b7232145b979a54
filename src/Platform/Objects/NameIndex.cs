using System.Diagnostics.CodeAnalysis;

namespace CleanAndCook.Platform.Objects;

/// <summary>
/// Objects of one scene by name, so that a lookup reads one short list instead of the whole tree. The answer for a
/// name is kept until the list changes or something is switched, moved in the hierarchy or renamed.
/// </summary>
internal sealed class NameIndex
{
    private readonly Dictionary<string, Entry> _byName = new(StringComparer.Ordinal);
    private readonly GameHost _host;
    // Names made afresh for each lookup would fill this; past this many it starts again.
    private const int MaxRemembered = 512;
    private readonly Dictionary<string, Entry> _byReference = new(ReferenceEqualityComparer.Instance);

    public NameIndex(GameHost host) => _host = host;

    public void Add(SceneObject obj)
    {
        if (!_byName.TryGetValue(obj.Name, out Entry? entry))
        {
            entry = new Entry();
            _byName.Add(obj.Name, entry);
        }
        entry.Objects.Add(obj);
        entry.Version = -1;
    }

    public void Remove(SceneObject obj)
    {
        if (_byName.TryGetValue(obj.Name, out Entry? entry))
        {
            entry.Objects.Remove(obj);
            entry.Version = -1;
        }
    }

    /// <summary>The first active object of that name in hierarchy order.</summary>
    public bool TryFind(string name, [NotNullWhen(true)] out SceneObject? found)
    {
        // Game code asks with the same string objects frame after frame: found by reference, a name is not hashed again.
        if (!_byReference.TryGetValue(name, out Entry? entry))
        {
            if (!_byName.TryGetValue(name, out entry))
            {
                found = null;
                return false;
            }
            if (_byReference.Count >= MaxRemembered)
            {
                _byReference.Clear();
            }
            _byReference[name] = entry;
        }
        long version = _host.LookupVersion;
        if (entry.Version != version)
        {
            entry.Found = First(entry.Objects);
            entry.Version = version;
        }
        found = entry.Found;
        return found is not null;
    }

    private static SceneObject? First(List<SceneObject> list)
    {
        SceneObject? found = null;
        foreach (SceneObject candidate in list)
        {
            if (candidate.ActiveInHierarchy && (found is null || HierarchyOrder.Compare(candidate, found) < 0))
            {
                found = candidate;
            }
        }
        return found;
    }

    /// <summary>Every object of that name, active or not, in no particular order.</summary>
    public IReadOnlyList<SceneObject> All(string name) =>
        _byName.TryGetValue(name, out Entry? entry) ? entry.Objects : [];

    private sealed class Entry
    {
        public List<SceneObject> Objects { get; } = [];

        public SceneObject? Found { get; set; }

        public long Version { get; set; } = -1;
    }
}
