using System.Globalization;
using System.Text;
using System.Text.Json;

namespace CleanAndCook.Platform.Content;

/// <summary>
/// The one layout that content files are kept in, so that a scene reads as a list of objects rather than a column of
/// numbers. Lines are at most 120 characters, unless one value alone is wider.
/// <list type="bullet">
/// <item>The file's own object has one key a line, and so has an object in it that does not fit on one line (the
/// templates).</item>
/// <item>Below that, a value that fits on the rest of its line, its comma counted, stays on it:
/// <c>{"name": "germ1", "position": [21, 0.5, 0]}</c>.</item>
/// <item>A list of numbers, texts and the like that does not fit is packed, as many a line as fit, lined up after
/// its '['.</item>
/// <item>Any other list that does not fit has one item a line, two spaces in from the line that opened it, and its
/// ']' on a line of its own.</item>
/// <item>Any other object that does not fit keeps its keys on a line while they fit, later lines lined up after its
/// '{'; a key whose value does not fit on a line of its own starts a line and lays its value out below it.</item>
/// </list>
/// Keys, values and their order stay exactly as written; numbers keep their written form; texts escape only what
/// JSON must; templates and repeats are not expanded.
/// </summary>
public static class ContentLayout
{
    /// <summary>The widest a line may be made, in characters, unless one value alone is wider.</summary>
    public const int Width = 120;

    /// <summary>
    /// The text of <paramref name="file"/> in the canonical layout, ending in one newline. Throws
    /// <see cref="SceneDataException"/> when the text is not JSON, repeats a key, or holds a comment (which the layout
    /// would drop).
    /// </summary>
    public static string Canonical(string file, string text)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(text);
        var problems = new ProblemList();
        ContentNode? root = ContentJson.Parse(file, text, problems, layoutKept: false);
        problems.ThrowIfAny();
        return Canonical(file, root!, Encoding.UTF8.GetBytes(text), problems);
    }

    /// <summary>The file's bytes in the canonical layout, as <see cref="Canonical(string, string)"/>; bytes that are not UTF-8 are refused too.</summary>
    public static string Canonical(string file, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(bytes);
        var problems = new ProblemList();
        ContentNode? root = ContentJson.Parse(file, bytes, problems, layoutKept: false);
        problems.ThrowIfAny();
        return Canonical(file, root!, bytes, problems);
    }

    /// <summary>
    /// The bytes of the content file at <paramref name="path"/>, read as the loader reads one (named
    /// <paramref name="file"/> in problems); throws <see cref="SceneDataException"/> when it is not a regular file,
    /// is over <see cref="GameContent.MaxFileBytes"/> or cannot be read.
    /// </summary>
    public static byte[] Read(string path, string file)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(file);
        var problems = new ProblemList();
        byte[]? bytes = ContentFile.Read(path, file, problems);
        problems.ThrowIfAny();
        return bytes!;
    }

    private static string Canonical(string file, ContentNode root, byte[] bytes, ProblemList problems)
    {
        if (FirstCommentLine(bytes) is int line)
        {
            problems.Add(file, line, "Expected no comments in a file to lay out, found one; the layout would drop it.");
            problems.ThrowIfAny();
        }
        return Write(root);
    }

    /// <summary>The value written in the canonical layout, ending in one newline.</summary>
    internal static string Write(ContentNode root)
    {
        var text = new StringBuilder();
        WriteValue(text, root, depth: 0, entry: 0, column: 0, after: 0);
        return text.Append('\n').ToString();
    }

    // entry: the column where the key or item holding this value starts; column: where the value itself starts;
    // after: how many characters follow the value on its last line (a comma, closing brackets).
    private static void WriteValue(StringBuilder text, ContentNode node, int depth, int entry, int column, int after)
    {
        string flat = Flat(node);
        // The file's own object or array always puts its entries on lines of their own.
        bool fits = depth > 0 && column + flat.Length + after <= Width;
        if (fits || IsScalar(node) || (node.Properties.Count == 0 && node.Items.Count == 0))
        {
            text.Append(flat);
        }
        else if (node.Kind == ContentNodeKind.Array && node.Items.All(IsScalar) && depth > 0)
        {
            Pack(text, node.Items, column, after);
        }
        else if (node.Kind == ContentNodeKind.Array)
        {
            text.Append("[\n");
            for (int i = 0; i < node.Items.Count; i++)
            {
                bool last = i == node.Items.Count - 1;
                text.Append(' ', entry + 2);
                WriteValue(text, node.Items[i], depth + 1, entry + 2, entry + 2, last ? 0 : 1);
                text.Append(last ? "\n" : ",\n");
            }
            text.Append(' ', entry).Append(']');
        }
        else if (depth <= 1)
        {
            // The file's own object and the ones directly in it (the templates) are its sections: one key a line.
            text.Append("{\n");
            for (int i = 0; i < node.Properties.Count; i++)
            {
                (string key, ContentNode value) = node.Properties[i];
                string head = Quote(key) + ": ";
                bool last = i == node.Properties.Count - 1;
                text.Append(' ', entry + 2).Append(head);
                WriteValue(text, value, depth + 1, entry + 2, entry + 2 + head.Length, last ? 0 : 1);
                text.Append(last ? "\n" : ",\n");
            }
            text.Append(' ', entry).Append('}');
        }
        else
        {
            Hang(text, node, depth, column, after);
        }
    }

    private static void Hang(StringBuilder text, ContentNode node, int depth, int column, int after)
    {
        text.Append('{');
        int start = column + 1;
        int at = start;
        bool fresh = true;
        for (int i = 0; i < node.Properties.Count; i++)
        {
            (string key, ContentNode value) = node.Properties[i];
            bool last = i == node.Properties.Count - 1;
            string head = Quote(key) + ": ";
            string flat = head + Flat(value);
            int need = flat.Length + (last ? 1 + after : 1);
            if (!fresh && at + 1 + need <= Width)
            {
                text.Append(' ');
                at++;
            }
            else if (!fresh)
            {
                text.Append('\n').Append(' ', start);
                at = start;
            }
            if (at + need <= Width)
            {
                text.Append(flat);
                at += flat.Length;
                fresh = false;
            }
            else
            {
                text.Append(head);
                WriteValue(text, value, depth + 1, at, at + head.Length, last ? 1 + after : 1);
                // A value laid out over lines ends its line; the next key starts a new one.
                fresh = false;
                at = Width;
            }
            text.Append(last ? "}" : ",");
            at++;
        }
    }

    private static void Pack(StringBuilder text, IReadOnlyList<ContentNode> items, int column, int after)
    {
        text.Append('[');
        int at = column + 1;
        for (int i = 0; i < items.Count; i++)
        {
            string item = Flat(items[i]);
            // The last item carries the closing bracket and whatever follows the list.
            int need = item.Length + (i == items.Count - 1 ? 1 + after : 1);
            if (i > 0)
            {
                if (at + 1 + need <= Width)
                {
                    text.Append(' ');
                    at++;
                }
                else
                {
                    text.Append('\n').Append(' ', column + 1);
                    at = column + 1;
                }
            }
            text.Append(item);
            at += item.Length;
            text.Append(i == items.Count - 1 ? "]" : ",");
            at++;
        }
    }

    private static string Flat(ContentNode node)
    {
        var text = new StringBuilder();
        AppendFlat(text, node);
        return text.ToString();
    }

    private static void AppendFlat(StringBuilder text, ContentNode node)
    {
        switch (node.Kind)
        {
            case ContentNodeKind.Object:
                text.Append('{');
                for (int i = 0; i < node.Properties.Count; i++)
                {
                    text.Append(i == 0 ? "" : ", ").Append(Quote(node.Properties[i].Key)).Append(": ");
                    AppendFlat(text, node.Properties[i].Value);
                }
                text.Append('}');
                break;
            case ContentNodeKind.Array:
                text.Append('[');
                for (int i = 0; i < node.Items.Count; i++)
                {
                    text.Append(i == 0 ? "" : ", ");
                    AppendFlat(text, node.Items[i]);
                }
                text.Append(']');
                break;
            case ContentNodeKind.String:
                text.Append(Quote(node.Text));
                break;
            default:
                // Numbers as written ("0.50" stays "0.50"); true, false and null as their words.
                text.Append(node.Text);
                break;
        }
    }

    private static bool IsScalar(ContentNode node) => node.Kind is not (ContentNodeKind.Object or ContentNodeKind.Array);

    // Only what JSON requires is escaped, so that texts in other scripts stay readable.
    private static string Quote(string value)
    {
        var text = new StringBuilder(value.Length + 2).Append('"');
        foreach (char c in value)
        {
            switch (c)
            {
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                case '\b': text.Append("\\b"); break;
                case '\f': text.Append("\\f"); break;
                default:
                    if (c < ' ')
                    {
                        text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        text.Append(c);
                    }
                    break;
            }
        }
        return text.Append('"').ToString();
    }

    // Called only on bytes that parsed, so the reader meets no error here.
    private static int? FirstCommentLine(byte[] bytes)
    {
        ReadOnlySpan<byte> text = bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes;
        var reader = new Utf8JsonReader(text, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Allow, AllowTrailingCommas = true, MaxDepth = ContentJson.MaxNesting });
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.Comment)
            {
                return 1 + text[..(int)reader.TokenStartIndex].Count((byte)'\n');
            }
        }
        return null;
    }
}
