using System.Diagnostics;
using System.Globalization;

namespace CleanAndCook.Platform.Preferences;

/// <summary>
/// A stall that tests of whole runs put at one point of the store's work, so that what other runs or a signal do in
/// that gap is certain to land there: CLEANANDCOOK_STORE_TEST_STALL="POINT:N:MARKER" stalls the Nth time this process
/// reaches POINT, writes MARKER and waits until the test removes it, the run is asked to stop, or a minute passes.
/// Unset, it costs a look at a field.
/// </summary>
internal static class StoreTestSeam
{
    /// <summary>A new file made, not yet locked.</summary>
    public const string DraftMade = "draft-made";

    /// <summary>A save waiting for a lock another run holds, after its first try.</summary>
    public const string LockWait = "lock-wait";

    /// <summary>A save about to start, with values to store.</summary>
    public const string Save = "save";

    private static readonly TimeSpan Longest = TimeSpan.FromMinutes(1);

    private static readonly (string Point, int Count, string Marker)? Asked = Parse(Environment.GetEnvironmentVariable("CLEANANDCOOK_STORE_TEST_STALL"));

    private static int s_reached;

    /// <summary>Stalls here when asked to; <paramref name="stop"/> saying to stop ends the stall.</summary>
    public static void Stall(string point, Func<bool>? stop = null)
    {
        if (Asked is not { } asked || asked.Point != point || Interlocked.Increment(ref s_reached) != asked.Count)
        {
            return;
        }
        // Written beside it and renamed into place, so that the test never reads a marker made but not yet written.
        string pid = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        string written = asked.Marker + "." + pid;
        File.WriteAllText(written, pid);
        File.Move(written, asked.Marker, overwrite: true);
        var clock = Stopwatch.StartNew();
        while (File.Exists(asked.Marker) && clock.Elapsed < Longest && stop?.Invoke() != true)
        {
            Thread.Sleep(10);
        }
    }

    private static (string, int, string)? Parse(string? value)
    {
        string[]? parts = value?.Split(':', 3);
        return parts is [{ } point, { } count, { Length: > 0 } marker] && int.TryParse(count, CultureInfo.InvariantCulture, out int n) ? (point, n, marker) : null;
    }
}
