using System.Diagnostics;
using System.Globalization;

namespace CleanAndCook.Platform.Preferences;

/// <summary>
/// A stall that tests of whole runs put at one point of the store's work, so that what other runs or a signal do in
/// that gap is certain to land there: asked (<see cref="Ask"/>), the Nth time this process reaches the point it writes
/// the marker file and waits until the test removes it, the run is asked to stop, or a minute passes. Only the tests
/// ask, from inside the process they run; a program of its own never does. Unasked, it costs a look at a field.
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

    private static (string Point, int Count, string Marker)? s_asked;

    private static int s_reached;

    /// <summary>Stalls this process the <paramref name="count"/>th time it reaches <paramref name="point"/>, with its marker at <paramref name="marker"/>.</summary>
    public static void Ask(string point, int count, string marker)
    {
        ArgumentException.ThrowIfNullOrEmpty(point);
        ArgumentException.ThrowIfNullOrEmpty(marker);
        s_asked = (point, count, marker);
    }

    /// <summary>Stalls here when asked to; <paramref name="stop"/> saying to stop ends the stall.</summary>
    public static void Stall(string point, Func<bool>? stop = null)
    {
        if (s_asked is not { } asked || asked.Point != point || Interlocked.Increment(ref s_reached) != asked.Count)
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
}
