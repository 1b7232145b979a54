using System.Globalization;

namespace CleanAndCook.Play.Print;

/// <summary>A count as the runner prints it.</summary>
public static class Counted
{
    /// <summary>"1 scene", "2 scenes"; <paramref name="many"/> where adding an "s" is wrong.</summary>
    public static string Of(int n, string one, string? many = null) =>
        n == 1 ? $"1 {one}" : string.Create(CultureInfo.InvariantCulture, $"{n} {many ?? one + "s"}");
}
