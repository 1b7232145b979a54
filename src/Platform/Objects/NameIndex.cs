using System.Diagnostics.CodeAnalysis;

namespace CleanAndCook.Platform.Objects;

/// <summary>Objects of one scene by name, so that a lookup reads one short list instead of the whole tree.</summary>
internal sealed class NameIndex
{
    private readonly Dictionary<string, List<SceneObject>> _byName = new(StringComparer.Ordinal);

    public void Add(SceneObject obj)
    {
        if (!_byName.TryGetValue(obj.Name, out List<SceneObject>? list))
        {
            list = [];
            _byName.Add(obj.Name, list);
        }
        list.Add(obj);
    }

    public void Remove(SceneObject obj)
    {
        if (_byName.TryGetValue(obj.Name, out List<SceneObject>? list))
        {
            list.Remove(obj);
        }
    }

    /// <summary>The first active object of that name in hierarchy order.</summary>
    public bool TryFind(string name, [NotNullWhen(true)] out SceneObject? found)
    {
        found = null;
        if (!_byName.TryGetValue(name, out List<SceneObject>? list))
        {
            return false;
        }
        foreach (SceneObject candidate in list)
        {
            if (candidate.ActiveInHierarchy && (found is null || HierarchyOrder.Compare(candidate, found) < 0))
            {
                found = candidate;
            }
        }
        return found is not null;
    }

    /// <summary>Every object of that name, active or not, in no particular order.</summary>
    public IReadOnlyList<SceneObject> All(string name) =>
        _byName.TryGetValue(name, out List<SceneObject>? list) ? list : [];
}
