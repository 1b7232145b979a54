using System.Diagnostics;
using System.Reflection;
using System.Runtime;

namespace CleanAndCook.Tests.Shared;

/// <summary>
/// Bytes allocated on the test's thread while a piece of work runs, measured with no collection in between: a
/// collection retires the thread's allocation buffer, and the thread's count then takes in what was left of it (up to
/// a buffer's 8 KB), whatever the work did. Holding collections off for the measure keeps the count exact; the tests
/// that measure run alone (<see cref="AllocationMeasures"/>), so the region need only hold what the process allocates
/// while one measure runs.
/// </summary>
internal static class ThreadAllocations
{
    // A measure and the test runner's own threads allocate a few KB meanwhile; 16 MB leaves them a thousandfold, and
    // the runtime grants it within a small container's heap (a 256 MiB limit grants up to 64 MB).
    private const long Room = 16L << 20;

    // One region at a time in the process.
    private static readonly Lock Turn = new();

    /// <summary>The bytes <paramref name="work"/> allocates on this thread.</summary>
    public static long Of(Action work)
    {
        RequireMeasuresCollection();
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
                throw new InvalidOperationException($"Expected no collection during the measure, found one: the process allocated more than {Room >> 20} MB meanwhile (is a test that measures outside the measures' collection?), so the count is not to be trusted.");
            }
            return allocated;
        }
    }

    /// <summary>
    /// Fails a measure made by a test outside <see cref="AllocationMeasures"/> at once: beside other tests it would
    /// meet their allocations only now and then, and fail only then.
    /// </summary>
    private static void RequireMeasuresCollection()
    {
        MethodBase? test = new StackTrace().GetFrames().Select(f => f.GetMethod()).FirstOrDefault(m => m?.GetCustomAttribute<FactAttribute>() is not null);
        Type? type = test?.DeclaringType;
        bool alone = type?.GetCustomAttributesData().Any(a => a.AttributeType == typeof(CollectionAttribute) &&
            a.ConstructorArguments is [{ Value: AllocationMeasures.Name }]) ?? false;
        if (!alone)
        {
            throw new InvalidOperationException($"Expected a measure in a class of the collection '{AllocationMeasures.Name}', found one in '{type?.Name}', whose tests run beside others.");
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
