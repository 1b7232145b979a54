namespace CleanAndCook.Platform.Rendering;

/// <summary>The pictures that can be loaded by resource path, as the content lists them.</summary>
public sealed class PictureLibrary
{
    private readonly Dictionary<string, Picture> _pictures = new(StringComparer.Ordinal);

    public PictureLibrary(IEnumerable<string>? paths = null)
    {
        foreach (string path in paths ?? [])
        {
            _pictures[path] = new Picture(path);
        }
    }

    /// <summary>The picture at <paramref name="path"/>, or null when the content has none there.</summary>
    public Picture? Load(string path) => _pictures.GetValueOrDefault(path);

    public IReadOnlyCollection<string> Paths => _pictures.Keys;
}
