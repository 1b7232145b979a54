using System.Runtime;

namespace CleanAndCook.Tests.Shared;

/// <summary>
/// Bytes allocated on the test's thread while a piece of work runs, measured with no collection in between: a
/// collection retires the thread's allocation buffer, and the thread's count then takes in what was left of it (up to
/// a buffer's 8 KB), whatever the work did. Other tests run on other threads meanwhile, so a collection could come at
/// any moment; holding collections off for the measure keeps the count exact.
/// </summary>
internal static class ThreadAllocations
{
    // Room for every other test's allocations during a measure, which lasts milliseconds.
    private const long Room = 200L << 20;

    // One region at a time in the process: the measures of tests that run side by side take turns.
    private static readonly Lock Turn = new();

    /// <summary>The bytes <paramref name="work"/> allocates on this thread.</summary>
    public static long Of(Action work)
    {
        lock (Turn)
        {
            if (!GC.TryStartNoGCRegion(Room))
            {
                throw new InvalidOperationException("Expected collections held off for the measure, found that the runtime would not hold them.");
            }
            long allocated;
            try
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                work();
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            catch
            {
                EndRegion();
                throw;
            }
            if (!EndRegion())
            {
                throw new InvalidOperationException($"Expected no collection during the measure, found one: the tests allocated more than {Room >> 20} MB meanwhile, so the count is not to be trusted.");
            }
            return allocated;
        }
    }

    /// <summary>Ends the region; false when a collection had ended it already.</summary>
    private static bool EndRegion()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
        {
            return false;
        }
        GC.EndNoGCRegion();
        return true;
    }
}
