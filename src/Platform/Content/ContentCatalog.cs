using System.Diagnostics.CodeAnalysis;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Platform.Content;

/// <summary>What scene files are checked against: behaviour classes by name, pictures and sprite collections.</summary>
internal sealed class ContentCatalog
{
    private readonly Dictionary<string, List<Type>> _behaviours = new(StringComparer.Ordinal);

    public ContentCatalog(IEnumerable<Type> behaviourTypes, PictureLibrary pictures, SpriteCollectionLibrary collections, bool picturesRead = true, bool collectionsRead = true)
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
        PicturesRead = picturesRead;
        CollectionsRead = collectionsRead;
    }

    /// <summary>False when pictures.json is there but could not be read: its own problem says why, and no picture is missing for it.</summary>
    public bool PicturesRead { get; }

    /// <summary>False when collections.json is there but could not be read: its own problem says why, and no collection or sprite is missing for it.</summary>
    public bool CollectionsRead { get; }

    public PictureLibrary Pictures { get; }

    private readonly HashSet<string> _unlisted = new(StringComparer.Ordinal);

    /// <summary>
    /// True the first time a picture, collection or sprite (<paramref name="what"/>) that no file lists is named: one
    /// fault of pictures.json or collections.json is one problem, however many scenes name what it lost.
    /// </summary>
    public bool FirstUnlisted(string what) => _unlisted.Add(what);

    public SpriteCollectionLibrary Collections { get; }

    /// <summary>
    /// The collections whose sprite list in collections.json, or a sprite of it, could not be read: its own problem says
    /// so, and no sprite of theirs is missing for it.
    /// </summary>
    public IReadOnlySet<string> CollectionsReadInPart { get; init; } = new HashSet<string>();

    /// <summary>The names of every behaviour class content can name.</summary>
    public IEnumerable<string> BehaviourNames => _behaviours.Keys;

    public IReadOnlyList<Type> Behaviours(string className) =>
        _behaviours.TryGetValue(className, out List<Type>? list) ? list : [];

    /// <summary>A component class as one whose members content reaches by name: its constructors, fields and operations.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2068", Justification = "Every class derived from Component keeps all of its members (see Component).")]
    [return: DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
    public static Type Members(Type component) => typeof(Component).IsAssignableFrom(component)
        ? component
        : throw new ArgumentException($"Expected a component class, found '{component}'.", nameof(component));
}
