using System.Collections.Concurrent;
using System.Globalization;

namespace CleanAndCook.Game.core;

/// <summary>Names and console lines made of a stem and a number ("bowl" and 3 give "bowl3") or a text, kept so the per-frame work builds no strings.</summary>
internal static class Names
{
    private static readonly ConcurrentDictionary<(string Stem, int N, string Suffix), string> Made = new();

    private static readonly ConcurrentDictionary<(string Stem, string Text), string> Joined = new();

    /// <summary>"bowl" and a number: the drop targets, asked for by the pouring tests every frame.</summary>
    public static NumberedNames Bowls { get; } = new("bowl");

    public static string Of(string stem, int n, string suffix = "") =>
        Made.GetOrAdd((stem, n, suffix), static k => k.Stem + k.N.ToString(CultureInfo.InvariantCulture) + k.Suffix);

    /// <summary>A stem and a text joined, as "child counter ojb name" and an object's name.</summary>
    public static string Of(string stem, string text) => Joined.GetOrAdd((stem, text), static k => k.Stem + k.Text);
}
