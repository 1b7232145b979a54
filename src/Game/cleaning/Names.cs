using System.Collections.Concurrent;
using System.Globalization;

namespace CleanAndCook.Game.cleaning;

/// <summary>Names made of a stem and a number ("bowl" and 3 give "bowl3"), kept so the per-frame tests build no strings.</summary>
internal static class Names
{
    private static readonly ConcurrentDictionary<(string Stem, int N, string Suffix), string> Made = new();

    public static string Of(string stem, int n, string suffix = "") =>
        Made.GetOrAdd((stem, n, suffix), static k => k.Stem + k.N.ToString(CultureInfo.InvariantCulture) + k.Suffix);
}
