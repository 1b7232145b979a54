using System.Globalization;
using System.Text;
using CleanAndCook.Platform.Files;

namespace CleanAndCook.Platform.Content;

/// <summary>
/// Where a value sits in its file, as a link to its parent's place: the text ("$.objects[2].name") is made only for a
/// report, so that long keys deep in a file cost nothing until a problem names them.
/// </summary>
internal sealed class ContentPath
{
    private readonly ContentPath? _parent;
    private readonly string? _key;
    private readonly int _index;

    private ContentPath(ContentPath? parent, string? key, int index)
    {
        _parent = parent;
        _key = key;
        _index = index;
    }

    /// <summary>The file's own value, "$".</summary>
    public static ContentPath Root { get; } = new(null, null, -1);

    public ContentPath Key(string key) => new(this, key, -1);

    public ContentPath Index(int index) => new(this, null, index);

    public override string ToString()
    {
        var parts = new Stack<ContentPath>();
        for (ContentPath? p = this; p is not null; p = p._parent)
        {
            parts.Push(p);
        }
        var text = new StringBuilder();
        foreach (ContentPath p in parts)
        {
            _ = p._parent is null ? text.Append('$')
                : p._key is not null ? text.Append('.').Append(PrintableText.Piece(p._key))
                : text.Append('[').Append(p._index.ToString(CultureInfo.InvariantCulture)).Append(']');
        }
        return text.ToString();
    }
}
