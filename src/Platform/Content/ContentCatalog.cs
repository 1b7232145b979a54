using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Platform.Content;

/// <summary>What scene files are checked against: behaviour classes by name, pictures and sprite collections.</summary>
internal sealed class ContentCatalog
{
    private readonly Dictionary<string, List<Type>> _behaviours = new(StringComparer.Ordinal);

    public ContentCatalog(IEnumerable<Type> behaviourTypes, PictureLibrary pictures, SpriteCollectionLibrary collections)
    {
        foreach (Type t in behaviourTypes)
        {
            if (!_behaviours.TryGetValue(t.Name, out List<Type>? list))
            {
                list = [];
                _behaviours.Add(t.Name, list);
            }
            if (!list.Contains(t))
            {
                list.Add(t);
            }
        }
        Pictures = pictures;
        Collections = collections;
    }

    public PictureLibrary Pictures { get; }

    public SpriteCollectionLibrary Collections { get; }

    public IReadOnlyList<Type> Behaviours(string className) =>
        _behaviours.TryGetValue(className, out List<Type>? list) ? list : [];
}
