using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Platform.Content;

/// <summary>The objects made while one scene is populated, by path, for references to resolve against.</summary>
internal sealed class PopulateContext
{
    private readonly Dictionary<string, SceneObject> _byPath = new(StringComparer.Ordinal);

    public void Add(SceneObject obj) => _byPath.Add(obj.Path, obj);

    // The loader checked every path, so a miss here is a loader fault, not a content one.
    public SceneObject Object(string path) => _byPath[path];

    public Component Component(string path, Type type)
    {
        foreach (Component c in Object(path).Components)
        {
            if (type.IsInstanceOfType(c))
            {
                return c;
            }
        }
        throw new InvalidOperationException($"Object '{path}' has no {type.Name}, although the content was checked.");
    }
}
