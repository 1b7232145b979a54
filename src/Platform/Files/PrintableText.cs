using System.Globalization;
using System.Text;

namespace CleanAndCook.Platform.Files;

/// <summary>
/// Texts made safe to print on one line: a control character is written as an escape, so that no value can start a
/// line, move a terminal or turn the rest of its line around.
/// </summary>
public static class PrintableText
{
    /// <summary>
    /// True when <paramref name="text"/> holds a control character (a line break, tab, escape, ...), a line or paragraph
    /// separator, or a mark that sets the direction of the text after it (a right-to-left override, say).
    /// </summary>
    public static bool HasControl(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (char c in text)
        {
            if (IsControl(c))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// <paramref name="text"/> with "\n", "\r" and "\t" for those characters and "\u001b" and the like for the other
    /// control characters and for an accent right after one.
    /// </summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!HasControl(text))
        {
            return text;
        }
        var escaped = new StringBuilder(text.Length + 8);
        bool afterEscape = false;
        foreach (char c in text)
        {
            // An accent right after an escape would sit on its last letter and make "\u202e" read as another escape.
            bool escapes = IsControl(c) || (afterEscape && IsMark(c));
            _ = c switch
            {
                '\n' => escaped.Append("\\n"),
                '\r' => escaped.Append("\\r"),
                '\t' => escaped.Append("\\t"),
                _ when escapes => escaped.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)),
                _ => escaped.Append(c),
            };
            afterEscape = escapes;
        }
        return escaped.ToString();
    }

    /// <summary>What the runtime puts for a byte that is not UTF-8 in a path it reads from the command line, the environment or a link.</summary>
    public const char NotUtf8 = '\uFFFD';

    /// <summary>What <see cref="NotUtf8"/> in a message stands for.</summary>
    public static readonly string NotUtf8Stands = $"'{NotUtf8}' stands for a byte that is not UTF-8 (or is U+FFFD itself)";

    /// <summary>
    /// True when <paramref name="path"/> cannot be told as it was given: it holds <see cref="NotUtf8"/>, so it would
    /// name another file than the one meant. U+FFFD itself looks the same here, and is rare enough in a name to refuse too.
    /// </summary>
    public static bool CannotBeTold(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.Contains(NotUtf8, StringComparison.Ordinal);
    }

    private static bool IsMark(char c) =>
        CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    // A direction mark shows nothing itself, and can show the quote around it, and all after it, in another order.
    private static bool IsControl(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' or '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    /// <summary>The most characters of a piece of text that a message quotes.</summary>
    public const int LongestPiece = 40;

    /// <summary>
    /// A path (of a file or an object) to quote in a message: a long one as its last eight names, each a
    /// <see cref="Piece"/>, so that it still ends with the file's or the object's own name.
    /// </summary>
    public static string PathPiece(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length <= 3 * LongestPiece)
        {
            return Escape(path);
        }
        var names = new List<string>();
        for (int end = path.Length; names.Count < 8;)
        {
            int slash = end == 0 ? -1 : path.LastIndexOf('/', end - 1);
            names.Insert(0, Piece(path[(slash + 1)..end]));
            if (slash < 0)
            {
                return string.Join('/', names);
            }
            end = slash;
        }
        return ".../" + string.Join('/', names);
    }

    /// <summary>
    /// A piece of text to quote in a message: cut after <see cref="LongestPiece"/> characters (marked by "...") and
    /// with its control characters escaped, so that no value can make a report long or break its line.
    /// </summary>
    public static string Piece(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length <= LongestPiece)
        {
            return Escape(text);
        }
        // A character made of two halves is kept whole or left out.
        int cut = char.IsHighSurrogate(text[LongestPiece - 1]) ? LongestPiece - 1 : LongestPiece;
        return Escape(text[..cut]) + "...";
    }
}
