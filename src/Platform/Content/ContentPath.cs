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

    /// <summary>The most characters a path is written in before its middle steps are cut to a count.</summary>
    private const int LongestPath = 120;

    public override string ToString()
    {
        var parts = new Stack<ContentPath>();
        for (ContentPath? p = this; p is not null; p = p._parent)
        {
            parts.Push(p);
        }
        // A step is a key with the indexes after it (".children[0]").
        var steps = new List<StringBuilder>();
        foreach (ContentPath p in parts)
        {
            if (p._parent is null)
            {
                steps.Add(new StringBuilder("$"));
            }
            else if (p._key is not null)
            {
                steps.Add(new StringBuilder(".").Append(PrintableText.Piece(p._key)));
            }
            else
            {
                steps[^1].Append('[').Append(p._index.ToString(CultureInfo.InvariantCulture)).Append(']');
            }
        }
        const int Head = 3;
        const int Tail = 4;
        if (steps.Sum(t => t.Length) <= LongestPath || steps.Count <= Head + Tail + 1)
        {
            return string.Concat(steps);
        }
        // Deep paths repeat the same few keys: the first steps and the last say where, with how many lie between.
        return $"{string.Concat(steps.Take(Head))}...({steps.Count - Head - Tail} more){string.Concat(steps.TakeLast(Tail))}";
    }
}
