using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Text.Unicode;
using CleanAndCook.Platform.Files;

namespace CleanAndCook.Platform.Content;

/// <summary>Reads a JSON file into <see cref="ContentNode"/> values that know their line and path.</summary>
internal static partial class ContentJson
{
    /// <summary>
    /// The deepest a file's values may nest: well above what objects nested <see cref="SceneExpansion.MaxDepth"/> deep
    /// need (two levels each, and a few for their components), so that the loader's own limit on objects is the one
    /// that speaks.
    /// </summary>
    public const int MaxNesting = 256;

    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxNesting,
    };

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The root value of a file given as text, or null (with a problem added), as <see cref="Parse(string, byte[], ProblemList, bool?)"/>.</summary>
    public static ContentNode? Parse(string file, string text, ProblemList problems, bool? layoutKept = null)
    {
        byte[] bytes;
        try
        {
            bytes = StrictUtf8.GetBytes(text);
        }
        catch (EncoderFallbackException e)
        {
            int line = 1 + text.AsSpan(0, Math.Clamp(e.Index, 0, text.Length)).Count('\n');
            problems.Add(file, line, $"Expected a text of whole characters, found half of one (U+{(int)e.CharUnknown:X4}) on its own.");
            return null;
        }
        return Parse(file, bytes, problems, layoutKept);
    }

    /// <summary>
    /// The file's root value, or null (with a problem added) when the bytes are not UTF-8, not JSON, or hold anything
    /// after the root value. A file kept in the one layout (<paramref name="layoutKept"/>; by default every scene file)
    /// that holds a comment or a trailing comma is read, with a problem at the first of them.
    /// </summary>
    public static ContentNode? Parse(string file, byte[] bytes, ProblemList problems, bool? layoutKept = null)
    {
        ReadOnlySpan<byte> text = bytes;
        bool marked = text.StartsWith("\uFEFF"u8);
        if (marked)
        {
            text = text[3..];
        }
        // A UTF-8 mark in front of UTF-16 (an editor that added one to bytes it did not read as text) leaves it UTF-16.
        if (Utf16Or32(text) is string encoding)
        {
            problems.Add(file, 1, $"Expected UTF-8 text, found {encoding}{(marked ? " after a UTF-8 byte-order mark" : "")}; save the file as UTF-8.");
            return null;
        }
        int[] lineStarts = LineStarts(text);
        if (FirstInvalidUtf8(text) is int bad)
        {
            int line = LineOf(lineStarts, bad);
            problems.Add(file, line, $"Expected UTF-8 text, found the byte 0x{text[bad]:X2} (byte {bad - lineStarts[line - 1] + 1} of the line), which does not belong to a UTF-8 character.");
            return null;
        }
        if (text.IndexOfAnyExcept(" \t\r\n"u8) < 0)
        {
            problems.Add(file, 1, "Expected a JSON value, found an empty file.");
            return null;
        }
        var reader = new Utf8JsonReader(text, Options);
        ContentNode root;
        try
        {
            if (!reader.Read())
            {
                problems.Add(file, 1, "Expected a JSON value, found only comments.");
                return null;
            }
            root = ReadValue(ref reader, ContentPath.Root, file, lineStarts, problems);
        }
        catch (JsonException e)
        {
            int line = (int)(e.LineNumber ?? 0) + 1;
            problems.Add(file, line, reader.CurrentDepth >= MaxNesting - 1
                ? $"Expected values nested at most {MaxNesting} deep, found deeper ones."
                : $"Expected well-formed JSON, found an error: {FirstSentence(e.Message)}");
            return null;
        }
        int end = LineOf(lineStarts, reader.TokenStartIndex);
        try
        {
            // Only comments and white space may follow; a second value (a merge marker, a pasted copy) is refused.
            _ = reader.Read();
        }
        catch (JsonException e)
        {
            problems.Add(file, (int)(e.LineNumber ?? 0) + 1, $"Expected nothing after the file's value, which ends on line {end}, found more.");
            return null;
        }
        if (layoutKept ?? IsSceneFile(file))
        {
            CheckStrict(file, text, problems);
        }
        return root;
    }

    private static bool IsSceneFile(string file) => file.StartsWith("scenes/", StringComparison.Ordinal);

    /// <summary>Adds a problem at the first comment or trailing comma of <paramref name="text"/>, which has parsed with both allowed.</summary>
    private static void CheckStrict(string file, ReadOnlySpan<byte> text, ProblemList problems)
    {
        var reader = new Utf8JsonReader(text, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Allow, MaxDepth = MaxNesting });
        const string Kept = "in a scene file, which is kept in one layout";
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.Comment)
                {
                    problems.Add(file, 1 + text[..(int)reader.TokenStartIndex].Count((byte)'\n'), $"Expected no comments {Kept}, found one.");
                    return;
                }
            }
        }
        catch (JsonException e)
        {
            // The text parsed with trailing commas allowed: a trailing comma is all this reader can meet.
            problems.Add(file, (int)(e.LineNumber ?? 0) + 1, $"Expected no comma after the last entry of an object or array {Kept}, found one.");
        }
    }

    private static ContentNode ReadValue(ref Utf8JsonReader reader, ContentPath path, string file, int[] lineStarts, ProblemList problems)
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
                        int nameLine = LineOf(lineStarts, reader.TokenStartIndex);
                        string name = Text(ref reader, file, nameLine, problems);
                        reader.Read();
                        ContentNode value = ReadValue(ref reader, path.Key(name), file, lineStarts, problems);
                        if (!seen.Add(name))
                        {
                            problems.Add(file, nameLine, $"Expected each key once in an object, found '{PrintableText.Piece(name)}' again at {path}.");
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
                        items.Add(ReadValue(ref reader, path.Index(items.Count), file, lineStarts, problems));
                    }
                    return ContentNode.Array(items, path, line);
                }
            case JsonTokenType.String:
                return ContentNode.Scalar(ContentNodeKind.String, Text(ref reader, file, line, problems), path, line);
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

    /// <summary>A key or text; one whose escapes make half a character ("\ud800") is a problem, and reads as written.</summary>
    private static string Text(ref Utf8JsonReader reader, string file, int line, ProblemList problems)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            string written = Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan);
            problems.Add(file, line, $"Expected a text whose escapes make whole characters, found '{PrintableText.Piece(written)}', which escapes half of one.");
            return written;
        }
    }

    /// <summary>
    /// "UTF-16 (little-endian)" and the like for a text in UTF-16 or UTF-32, with or without its mark, or null: JSON in
    /// UTF-8 never holds a zero byte beside its first character, as UTF-16 does for every character of the ASCII range,
    /// and UTF-32 holds three.
    /// </summary>
    private static string? Utf16Or32(ReadOnlySpan<byte> text) => text switch
    {
        [0xFF, 0xFE, 0, 0, ..] or [not 0, 0, 0, 0, ..] => "UTF-32 (little-endian)",
        [0, 0, 0xFE, 0xFF, ..] or [0, 0, 0, not 0, ..] => "UTF-32 (big-endian)",
        [0xFF, 0xFE, ..] or [not 0, 0, ..] => "UTF-16 (little-endian)",
        [0xFE, 0xFF, ..] or [0, not 0, ..] => "UTF-16 (big-endian)",
        _ => null,
    };

    /// <summary>Where the first byte that is not part of a UTF-8 character is, or null when there is none.</summary>
    private static int? FirstInvalidUtf8(ReadOnlySpan<byte> text)
    {
        if (Utf8.IsValid(text))
        {
            return null;
        }
        Span<char> buffer = stackalloc char[1024];
        int at = 0;
        while (true)
        {
            OperationStatus status = Utf8.ToUtf16(text[at..], buffer, out int read, out _, replaceInvalidSequences: false);
            at += read;
            if (status != OperationStatus.DestinationTooSmall)
            {
                return status == OperationStatus.Done ? null : at;
            }
        }
    }

    private static int[] LineStarts(ReadOnlySpan<byte> bytes)
    {
        var starts = new List<int> { 0 };
        for (int i = bytes.IndexOf((byte)'\n'); i >= 0;)
        {
            starts.Add(i + 1);
            int next = bytes[(i + 1)..].IndexOf((byte)'\n');
            i = next < 0 ? -1 : i + 1 + next;
        }
        return [.. starts];
    }

    private static int LineOf(int[] lineStarts, long offset)
    {
        int index = Array.BinarySearch(lineStarts, (int)offset);
        return (index >= 0 ? index : ~index - 1) + 1;
    }

    /// <summary>The reader's sentence without its position, each piece of the file it quotes cut as the loader cuts one.</summary>
    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        string text = (cut > 0 ? message[..cut] : message).Trim();
        // A broken literal is quoted with the rest of the file after it.
        text = Quote().Replace(text, m => $"'{PrintableText.Piece(m.Groups[1].Value)}'");
        return text.EndsWith('.') ? text : text + ".";
    }

    [GeneratedRegex(@"'(.*?)'(?=[ .,]|$)", RegexOptions.Singleline)]
    private static partial Regex Quote();
}
