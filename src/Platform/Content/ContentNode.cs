using CleanAndCook.Platform.Files;
namespace CleanAndCook.Platform.Content;

/// <summary>One value of a content file, with the line it starts on and its JSON path, for error reports.</summary>
internal sealed class ContentNode
{
    private ContentNode(ContentNodeKind kind, ContentPath where, int line)
    {
        Kind = kind;
        Where = where;
        Line = line;
    }

    public ContentNodeKind Kind { get; }

    /// <summary>Where the value sits in its file.</summary>
    public ContentPath Where { get; }

    /// <summary>The JSON path from the file's root, as "$.objects[2].name", long keys cut short.</summary>
    public string Path => Where.ToString();

    /// <summary>Line number, counted from 1.</summary>
    public int Line { get; }

    /// <summary>The text of a string, or the literal text of a number.</summary>
    public string Text { get; private init; } = "";

    public IReadOnlyList<KeyValuePair<string, ContentNode>> Properties { get; private init; } = [];

    public IReadOnlyList<ContentNode> Items { get; private init; } = [];

    public static ContentNode Scalar(ContentNodeKind kind, string text, ContentPath where, int line) =>
        new(kind, where, line) { Text = text };

    public static ContentNode Object(IReadOnlyList<KeyValuePair<string, ContentNode>> properties, ContentPath where, int line) =>
        new(ContentNodeKind.Object, where, line) { Properties = properties };

    public static ContentNode Array(IReadOnlyList<ContentNode> items, ContentPath where, int line) =>
        new(ContentNodeKind.Array, where, line) { Items = items };

    /// <summary>True for a string whose text came from a repeat's index, which may stand where a number is expected.</summary>
    public bool FromIndex { get; private init; }

    /// <summary>A copy of this string with the repeat index put in, keeping where it was written.</summary>
    public ContentNode WithIndexText(string text) => new(Kind, Where, Line) { Text = text, FromIndex = true };

    /// <summary>A copy of this object with other properties, keeping where it was written.</summary>
    public ContentNode WithProperties(IReadOnlyList<KeyValuePair<string, ContentNode>> properties) =>
        new(Kind, Where, Line) { Properties = properties };

    public ContentNode WithItems(IReadOnlyList<ContentNode> items) => new(Kind, Where, Line) { Items = items };

    /// <summary>True when this is an object holding <paramref name="name"/>.</summary>
    public bool Has(string name) => this[name] is not null;

    public ContentNode? this[string name]
    {
        get
        {
            foreach (KeyValuePair<string, ContentNode> p in Properties)
            {
                if (p.Key == name)
                {
                    return p.Value;
                }
            }
            return null;
        }
    }

    /// <summary>A short description of the value for error messages: its text, or its kind.</summary>
    public string Describe() => Kind switch
    {
        ContentNodeKind.String => $"the text '{PrintableText.Piece(Text)}'",
        ContentNodeKind.Number => $"the number '{PrintableText.Piece(Text)}'",
        ContentNodeKind.True => "'true'",
        ContentNodeKind.False => "'false'",
        ContentNodeKind.Null => "'null'",
        ContentNodeKind.Array => $"an array of {Items.Count}",
        _ => "an object",
    };
}
