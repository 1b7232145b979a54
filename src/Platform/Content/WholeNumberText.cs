namespace CleanAndCook.Platform.Content;

/// <summary>Reads a JSON number's text as a whole number exactly, whatever its form ("30", "30.0", "3e1", "300E-1").</summary>
internal static class WholeNumberText
{
    /// <summary>
    /// The int that <paramref name="text"/> (a JSON number) writes, or null: <paramref name="whole"/> says whether it
    /// is whole at all, so that a whole number past an int is told apart from a fraction.
    /// </summary>
    public static int? Read(string text, out bool whole)
    {
        whole = false;
        int e = text.IndexOfAny(['e', 'E']);
        string mantissa = e < 0 ? text : text[..e];
        bool negative = mantissa.StartsWith('-');
        if (negative)
        {
            mantissa = mantissa[1..];
        }
        int point = mantissa.IndexOf('.', StringComparison.Ordinal);
        string digits = point < 0 ? mantissa : mantissa.Remove(point, 1);
        // Where the point falls among the digits once the exponent has moved it, held as a long so a huge exponent cannot wrap.
        long at = point < 0 ? mantissa.Length : point;
        if (e >= 0)
        {
            string exponent = text[(e + 1)..].TrimStart('+');
            bool down = exponent.StartsWith('-');
            string size = exponent.TrimStart('-').TrimStart('0');
            long shift = size.Length > 12 ? long.MaxValue / 4 : size.Length == 0 ? 0 : long.Parse(size, System.Globalization.CultureInfo.InvariantCulture);
            at += down ? -shift : shift;
        }
        string significant = digits.TrimStart('0');
        at -= digits.Length - significant.Length;
        significant = significant.TrimEnd('0');
        if (significant.Length == 0)
        {
            whole = true;
            return 0;
        }
        if (at < significant.Length)
        {
            return null;
        }
        whole = true;
        if (at > 10)
        {
            return null;
        }
        long value = long.Parse(significant, System.Globalization.CultureInfo.InvariantCulture);
        for (long i = significant.Length; i < at; i++)
        {
            value *= 10;
        }
        value = negative ? -value : value;
        return value is >= int.MinValue and <= int.MaxValue ? (int)value : null;
    }
}
