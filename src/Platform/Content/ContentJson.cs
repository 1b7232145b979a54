using System.Text;
using System.Text.Json;

namespace CleanAndCook.Platform.Content;

/// <summary>Reads a JSON file into <see cref="ContentNode"/> values that know their line and path.</summary>
internal static class ContentJson
{
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The file's root value, or null (with a problem added) when the text is not JSON.</summary>
    public static ContentNode? Parse(string file, string text, ProblemList problems)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            problems.Add(file, 1, "Expected a JSON value, found an empty file.");
            return null;
        }
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        int[] lineStarts = LineStarts(bytes);
        var reader = new Utf8JsonReader(bytes, Options);
        try
        {
            if (!reader.Read())
            {
                problems.Add(file, 1, "Expected a JSON value, found only comments.");
                return null;
            }
            return ReadValue(ref reader, "$", file, lineStarts, problems);
        }
        catch (JsonException e)
        {
            int line = (int)(e.LineNumber ?? 0) + 1;
            problems.Add(file, line, $"Expected well-formed JSON, found an error: {FirstSentence(e.Message)}");
            return null;
        }
    }

    private static ContentNode ReadValue(ref Utf8JsonReader reader, string path, string file, int[] lineStarts, ProblemList problems)
    {
        int line = LineOf(lineStarts, reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                {
                    var properties = new List<KeyValuePair<string, ContentNode>>();
                    var seen = new HashSet<string>(StringComparer.Ordinal);
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                    {
                        string name = reader.GetString()!;
                        int nameLine = LineOf(lineStarts, reader.TokenStartIndex);
                        reader.Read();
                        ContentNode value = ReadValue(ref reader, path + "." + name, file, lineStarts, problems);
                        if (!seen.Add(name))
                        {
                            problems.Add(file, nameLine, $"Expected each key once in an object, found '{name}' again at {path}.");
                            continue;
                        }
                        properties.Add(new(name, value));
                    }
                    return ContentNode.Object(properties, path, line);
                }
            case JsonTokenType.StartArray:
                {
                    var items = new List<ContentNode>();
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        items.Add(ReadValue(ref reader, $"{path}[{items.Count}]", file, lineStarts, problems));
                    }
                    return ContentNode.Array(items, path, line);
                }
            case JsonTokenType.String:
                return ContentNode.Scalar(ContentNodeKind.String, reader.GetString()!, path, line);
            case JsonTokenType.Number:
                return ContentNode.Scalar(ContentNodeKind.Number, Encoding.UTF8.GetString(reader.ValueSpan), path, line);
            case JsonTokenType.True:
                return ContentNode.Scalar(ContentNodeKind.True, "true", path, line);
            case JsonTokenType.False:
                return ContentNode.Scalar(ContentNodeKind.False, "false", path, line);
            default:
                return ContentNode.Scalar(ContentNodeKind.Null, "null", path, line);
        }
    }

    private static int[] LineStarts(byte[] bytes)
    {
        var starts = new List<int> { 0 };
        for (int i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                starts.Add(i + 1);
            }
        }
        return [.. starts];
    }

    private static int LineOf(int[] lineStarts, long offset)
    {
        int index = Array.BinarySearch(lineStarts, (int)offset);
        return (index >= 0 ? index : ~index - 1) + 1;
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        string text = (cut > 0 ? message[..cut] : message).Trim();
        return text.EndsWith('.') ? text : text + ".";
    }
}
