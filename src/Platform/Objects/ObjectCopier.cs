using System.Reflection;
using CleanAndCook.Platform.Behaviours;

namespace CleanAndCook.Platform.Objects;

/// <summary>
/// Copies an object tree into a scene: objects, switches, transforms and components, with the references of the copied
/// components pointed into the copy where they pointed into the original.
/// </summary>
internal static class ObjectCopier
{
    /// <summary>A copy of <paramref name="template"/> and its children at the top level of <paramref name="scene"/>; none of its behaviours has woken.</summary>
    public static SceneObject Copy(Scene scene, SceneObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject copy = CopyTree(scene, template, null, map);
        foreach (object made in map.Values)
        {
            if (made is Component c)
            {
                RemapReferences(c, map);
            }
        }
        return copy;
    }

    private static SceneObject CopyTree(Scene scene, SceneObject source, SceneObject? parent, Dictionary<object, object> map)
    {
        SceneObject copy = scene.CreateObject(source.Name, parent);
        map[source] = copy;
        copy.SetActiveSilently(source.ActiveSelf);
        copy.Tag = source.Tag;
        copy.LocalPosition = source.LocalPosition;
        copy.LocalEulerAngles = source.LocalEulerAngles;
        copy.LocalScale = source.LocalScale;
        foreach (Component c in source.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }
            Component made = c.CloneShallow();
            if (made is Behaviour b)
            {
                b.Awoken = false;
                b.Started = false;
                b.StartQueued = false;
            }
            map[c] = made;
            copy.Add(made);
        }
        foreach (SceneObject child in source.ChildList)
        {
            if (!child.IsDestroyed)
            {
                CopyTree(scene, child, copy, map);
            }
        }
        return copy;
    }

    /// <summary>Points the references of a copied component into the copy where they pointed into the template.</summary>
    private static void RemapReferences(Component c, Dictionary<object, object> map)
    {
        const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(Members))
            {
                if (Remapped(f.GetValue(c), map, out object? value))
                {
                    f.SetValue(c, value);
                }
            }
        }
    }

    private static bool Remapped(object? value, Dictionary<object, object> map, out object? mapped)
    {
        switch (value)
        {
            case SceneObject or Component when map.TryGetValue(value, out object? copy):
                mapped = copy;
                return true;
            case List<SceneObject> list:
                mapped = list.ConvertAll(o => map.TryGetValue(o, out object? m) ? (SceneObject)m : o);
                return true;
            case SceneObject[] array:
                mapped = Array.ConvertAll(array, o => map.TryGetValue(o, out object? m) ? (SceneObject)m : o);
                return true;
            default:
                mapped = null;
                return false;
        }
    }
}
