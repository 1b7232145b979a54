using System.Buffers;
using System.Text;
using System.Text.Json;
using CleanAndCook.Platform.Files;

namespace CleanAndCook.Platform.Preferences;

/// <summary>
/// The form of a store's file: a JSON object of whole numbers by key, at most <see cref="MaxBytes"/> long, read into
/// values with what is wrong told in words of our own, and written from them only in a form that reads back whole.
/// </summary>
internal static class PreferenceJson
{
    /// <summary>The largest file read as a store, in bytes; a store of flags is a few hundred.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>Why a file over <see cref="MaxBytes"/> is not read.</summary>
    public static readonly string TooLargeToRead = $"it is larger than {MaxBytes} bytes";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>As <see cref="Parse"/>, for the at most <see cref="MaxBytes"/> + 1 bytes read of a file: one byte more is a file too large to read.</summary>
    public static string? ParseRead(byte[] bytes, SortedDictionary<string, int> into) => bytes.Length > MaxBytes ? TooLargeToRead : Parse(bytes, into);

    /// <summary>
    /// Reads a JSON object of integers by key into <paramref name="into"/>; null when it is one, else what is wrong and
    /// on which line, in words of our own: a key that is not valid text is a file that cannot be parsed like any other.
    /// </summary>
    public static string? Parse(ReadOnlySpan<byte> text, SortedDictionary<string, int> into)
    {
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            text = text[3..];
        }
        if (text.Trim(" \t\r\n"u8).IsEmpty)
        {
            return "it is empty";
        }
        var reader = new Utf8JsonReader(text);
        try
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                return $"line {LineAt(text, reader.TokenStartIndex)}: expected an object of whole numbers by key, found {Found(ref reader)}";
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                long at = reader.TokenStartIndex;
                string key;
                try
                {
                    key = reader.GetString()!;
                }
                catch (InvalidOperationException)
                {
                    return $"line {LineAt(text, at)}: a key is not valid text";
                }
                reader.Read();
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
                {
                    return $"line {LineAt(text, reader.TokenStartIndex)}: expected a whole number from {int.MinValue} to {int.MaxValue} as the value of '{PrintableText.Piece(key)}', found {Found(ref reader)}";
                }
                into[key] = value;
            }
            // The reader has checked that the object closes; anything after it is the reader's to refuse.
            reader.Read();
            return null;
        }
        catch (JsonException e)
        {
            return $"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: it is not valid JSON";
        }
        catch (InvalidOperationException)
        {
            return $"line {LineAt(text, reader.TokenStartIndex)}: it holds text that is not valid";
        }
    }

    private static long LineAt(ReadOnlySpan<byte> text, long offset) => text[..(int)Math.Min(offset, text.Length)].Count((byte)'\n') + 1;

    /// <summary>What the reader stands on, for a message: "an array", "a text", "'1.5'".</summary>
    private static string Found(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a text",
        JsonTokenType.Number => $"'{PrintableText.Piece(Encoding.UTF8.GetString(reader.ValueSpan))}'",
        JsonTokenType.True => "true",
        JsonTokenType.False => "false",
        JsonTokenType.Null => "null",
        _ => "something else",
    };

    /// <summary>
    /// The file for <paramref name="values"/>: indented, or compact when indented would be larger than the store reads;
    /// null, with why, when no file of them is one the store would read back whole.
    /// </summary>
    public static byte[]? Encode(SortedDictionary<string, int> values, string? mostFrom, out string? problem, out bool tooLarge)
    {
        problem = null;
        tooLarge = false;
        byte[]? bytes = null;
        try
        {
            foreach (bool indented in (bool[])[true, false])
            {
                var buffer = new ArrayBufferWriter<byte>();
                using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented }))
                {
                    writer.WriteStartObject();
                    foreach ((string key, int value) in values)
                    {
                        // The writer would put a stand-in for half a character, and the key read back would be another.
                        _ = StrictUtf8.GetByteCount(key);
                        writer.WriteNumber(key, value);
                    }
                    writer.WriteEndObject();
                }
                bytes = buffer.WrittenSpan.ToArray();
                if (bytes.Length <= MaxBytes)
                {
                    break;
                }
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            problem = "a key is not valid text";
            return null;
        }
        if (bytes!.Length > MaxBytes)
        {
            tooLarge = true;
            problem = $"its {values.Count} values{(mostFrom is null ? "" : $" ({mostFrom})")} would make a file larger than {MaxBytes} bytes, which could not be read back";
            return null;
        }
        var check = new SortedDictionary<string, int>(StringComparer.Ordinal);
        string? unreadable = Parse(bytes, check);
        if (unreadable is not null || !check.Keys.SequenceEqual(values.Keys, StringComparer.Ordinal))
        {
            problem = $"the file would not read back whole ({unreadable ?? "keys are lost"})";
            return null;
        }
        return bytes;
    }
}
