using System.Globalization;
using System.Runtime.CompilerServices;

namespace CleanAndCook.Platform;

/// <summary>
/// A console line written as an interpolated string, built in the console's own buffer with numbers written in place,
/// so that a line costs its text alone: the runtime's own handler boxes a number in its less optimised code and rents
/// from a pool that a collection may empty, and a landing or a burst must cost the same in every frame of every run.
/// </summary>
[InterpolatedStringHandler]
public ref struct ConsoleLine
{
    private readonly GameConsole _console;
    private char[] _chars;
    private int _length;

    public ConsoleLine(int literalLength, int formattedCount, GameConsole console)
    {
        _console = console;
        _chars = console.LineBuffer(literalLength + (formattedCount * 11));
        _length = 0;
    }

    public ConsoleLine(int literalLength, int formattedCount, Behaviours.Behaviour owner)
        : this(literalLength, formattedCount, owner.Host.Console)
    {
    }

    public void AppendLiteral(string value) => Append(value);

    public void AppendFormatted(int value)
    {
        int written;
        while (!value.TryFormat(_chars.AsSpan(_length), out written, default, CultureInfo.InvariantCulture))
        {
            Grow(11);
        }
        _length += written;
    }

    public void AppendFormatted(string? value) => Append(value);

    /// <summary>Anything else as an interpolated string would write it.</summary>
    public void AppendFormatted<T>(T value) => Append(value is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : value?.ToString());

    private void Append(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return;
        }
        if (_length + value.Length > _chars.Length)
        {
            Grow(value.Length);
        }
        value.CopyTo(_chars.AsSpan(_length));
        _length += value.Length;
    }

    private void Grow(int more) => _chars = _console.GrowLineBuffer(_chars, _length, more);

    /// <summary>The line made.</summary>
    internal readonly string Text => new(_chars, 0, _length);
}
