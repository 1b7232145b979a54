/*
 * Holds loosely typed name and value pairs and turns them into a typed TweenSetup. The constructor
 * checks only the shape: an even count, non-empty text names and no repeats. Values are checked
 * when ToSpec reads them through the typed readers, which fall back to a default for an absent
 * name and throw for a value they cannot use. A bad value therefore surfaces when the parameters
 * are read, not when they are built, and the value of an unread name goes unchecked.
 */
using System.Globalization;
using System.Numerics;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Platform.Tweens;

/// <summary>
/// The named parameters of one tween call, as pairs of a name and a value. Names are matched without regard to case;
/// names that no tween reads (such as "isdelay") are kept and ignored.
/// </summary>
public sealed class TweenArgs
{
    private readonly Dictionary<string, object?> _values = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Takes names and values in turn: "time", 1.2f, "easeType", "linear", ...</summary>
    public TweenArgs(params object?[] namesAndValues)
    {
        // A lone null argument arrives as a null array, not as an array holding one null.
        ArgumentNullException.ThrowIfNull(namesAndValues);
        if (namesAndValues.Length % 2 != 0)
        {
            throw new ArgumentException(
                $"Tween parameters come in pairs of a name and a value; {namesAndValues.Length} items were given.", nameof(namesAndValues));
        }
        for (int i = 0; i < namesAndValues.Length; i += 2)
        {
            if (namesAndValues[i] is not string name || name.Length == 0)
            {
                // The message counts pairs from 1: index 4 is reported as parameter 3.
                throw new ArgumentException(
                    string.Create(CultureInfo.InvariantCulture, $"Tween parameter {(i / 2) + 1} needs a name; it was given '{namesAndValues[i]}'."), nameof(namesAndValues));
            }
            // The dictionary ignores case, so "Time" and "time" clash here.
            if (!_values.TryAdd(name, namesAndValues[i + 1]))
            {
                throw new ArgumentException($"Tween parameter '{name}' is given twice.", nameof(namesAndValues));
            }
        }
    }

    /// <summary>The number of parameters given.</summary>
    public int Count => _values.Count;

    /// <summary>True when a parameter of that name, in any case, was given.</summary>
    public bool Contains(string name) => _values.ContainsKey(name);

    /// <summary>The value given for <paramref name="name"/>, in any case; false when it was not given.</summary>
    public bool TryGetValue(string name, out object? value) => _values.TryGetValue(name, out value);

    /// <summary>Reads every parameter the tweens know; a bad value throws <see cref="ArgumentException"/>.</summary>
    internal TweenSetup ToSpec()
    {
        // An absent coordinate leaves 0 in the vector, so the three flags are what tells "not
        // given" from a target of 0.
        bool x = TryGetNumber("x", out float tx);
        bool y = TryGetNumber("y", out float ty);
        bool z = TryGetNumber("z", out float tz);
        return new TweenSetup(new Vector3(tx, ty, tz), x, y, z, Seconds("time", TweenSetup.DefaultTime), Seconds("delay", 0f),
            Ease("easeType", TweenSetup.DefaultEase), Loop("loopType"), Flag("islocal"), Text("onComplete"), Target("oncompletetarget"));
    }

    /// <summary>
    /// False means only that the name is absent. A null or a numeric text such as "1.5" is present
    /// but matches no number type, so it throws.
    /// </summary>
    internal bool TryGetNumber(string name, out float number)
    {
        number = 0f;
        if (!_values.TryGetValue(name, out object? value))
        {
            return false;
        }
        number = value switch
        {
            float f => f,
            double d => (float)d,
            int n => n,
            long n => n,
            short n => n,
            byte n => n,
            decimal m => (float)m,
            _ => throw Wrong(name, "a number", value),
        };
        // Catches NaN and infinity, including a double too large for a float: 1e300 becomes
        // infinity in the cast.
        if (!float.IsFinite(number))
        {
            throw new ArgumentOutOfRangeException(name, number, $"Tween parameter '{name}' must be a finite number.");
        }
        return true;
    }

    /// <summary>
    /// Zero is accepted; the fallback is returned as it is, without a range check.
    /// </summary>
    internal float Seconds(string name, float fallback)
    {
        if (!TryGetNumber(name, out float seconds))
        {
            return fallback;
        }
        return seconds >= 0f
            ? seconds
            : throw new ArgumentOutOfRangeException(name, seconds, string.Create(CultureInfo.InvariantCulture, $"Tween parameter '{name}' is a time in seconds and cannot be negative; it was {seconds}."));
    }

    /// <summary>
    /// Absent means false, but a null value throws, unlike in Text and Target, where null counts as
    /// not given.
    /// </summary>
    internal bool Flag(string name) => _values.TryGetValue(name, out object? value) && value switch
    {
        bool b => b,
        _ => throw Wrong(name, "true or false", value),
    };

    internal string Text(string name) => _values.TryGetValue(name, out object? value) ? value switch
    {
        null => "",
        string s => s,
        _ => throw Wrong(name, "an operation name", value),
    } : "";

    /// <summary>
    /// A component stands for the object it sits on, so callers may pass either.
    /// </summary>
    internal SceneObject? Target(string name) => _values.TryGetValue(name, out object? value) ? value switch
    {
        null => null,
        SceneObject o => o,
        Component c => c.Object,
        _ => throw Wrong(name, "a scene object", value),
    } : null;

    /// <summary>
    /// The type patterns match the boxed type exactly, with no conversion: the int 21 gives Linear,
    /// while 21L or 21f throws. Undefined numbers such as 33 fail the guard and reach the same
    /// error, as does null.
    /// </summary>
    internal EaseType Ease(string name, EaseType fallback) => _values.TryGetValue(name, out object? value) ? value switch
    {
        EaseType e when Enum.IsDefined(e) => e,
        int n when Enum.IsDefined((EaseType)n) => (EaseType)n,
        string s when TweenNames.TryEase(s, out EaseType e) => e,
        _ => throw Wrong(name, "an ease type name or a number from 0 to 32", value),
    } : fallback;

    /// <summary>
    /// Follows the rules of Ease: only an int, a LoopType or a known name passes, and an absent
    /// name means None.
    /// </summary>
    internal LoopType Loop(string name) => _values.TryGetValue(name, out object? value) ? value switch
    {
        LoopType l when Enum.IsDefined(l) => l,
        int n when Enum.IsDefined((LoopType)n) => (LoopType)n,
        string s when TweenNames.TryLoop(s, out LoopType l) => l,
        _ => throw Wrong(name, "\"none\", \"loop\", \"pingPong\" or a number from 0 to 2", value),
    } : LoopType.None;

    /// <summary>
    /// Builds the exception without throwing it, so that switch arms can use it in a throw
    /// expression. The value's type is included because the text alone can mislead: "1.5" is
    /// reported as the String '1.5'.
    /// </summary>
    private static ArgumentException Wrong(string name, string expected, object? value) =>
        new(string.Create(CultureInfo.InvariantCulture, $"Tween parameter '{name}' takes {expected}; it was given {(value is null ? "null" : string.Create(CultureInfo.InvariantCulture, $"the {value.GetType().Name} '{value}'"))}."), name);
}
