using System.Diagnostics;
using CleanAndCook.Platform.Files;

namespace CleanAndCook.Platform.Preferences;

/// <summary>How a try for the lock beside a store's file ended.</summary>
internal enum LockOutcome
{
    /// <summary>The lock is this run's until the file is let go.</summary>
    Held,

    /// <summary>Another run holds it still.</summary>
    HeldElsewhere,

    /// <summary>It was had, but a second open could have it as well: the file system ignores locks.</summary>
    HoldsNothing,

    /// <summary>Another run holds it, and this run was asked to stop before the wait ran out.</summary>
    Stopped,

    /// <summary>
    /// Something at the lock file's name is not the store's own (a link, a file with other names) or this user may not
    /// open it: the store will not use it until it is removed.
    /// </summary>
    Refused,

    /// <summary>The lock file could not be made or opened.</summary>
    Unusable,
}

/// <summary>The lock file beside a store's file ("prefs.json.lock"), which a save holds while it merges and renames.</summary>
internal static class StoreLock
{
    /// <summary>How long a save waits for a lock that another run holds.</summary>
    public const int WaitSeconds = 5;

    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(WaitSeconds);

    private const int EAcces = 13;
    private const int EPerm = 1;

    /// <summary>
    /// The lock file at <paramref name="path"/>, opened without following a link and locked so that other runs see
    /// it, waiting a while for another run when <paramref name="wait"/>, until <paramref name="stop"/> says to stop; null
    /// unless <paramref name="outcome"/> is <see cref="LockOutcome.Held"/>, with the problem when it is
    /// <see cref="LockOutcome.Refused"/> or <see cref="LockOutcome.Unusable"/>.
    /// </summary>
    public static OwnFile? Take(string path, bool wait, Func<bool>? stop, out LockOutcome outcome, out string? problem)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            OwnFile? held = TryOnce(path, out outcome, out problem);
            if (outcome != LockOutcome.HeldElsewhere)
            {
                return held;
            }
            if (!wait || clock.Elapsed >= Wait)
            {
                return null;
            }
            StoreTestSeam.Stall(StoreTestSeam.LockWait, stop);
            if (stop?.Invoke() != true)
            {
                Thread.Sleep(10);
            }
            if (stop?.Invoke() == true)
            {
                outcome = LockOutcome.Stopped;
                return null;
            }
        }
    }

    /// <summary>One try for the lock, as <see cref="Take"/> says, without waiting.</summary>
    private static OwnFile? TryOnce(string path, out LockOutcome outcome, out string? problem)
    {
        problem = null;
        OwnFile? file = null;
        string step = "opened";
        try
        {
            file = OwnFile.Open(path, OwnFile.Use.Lock, out string? notOwn);
            if (file is null)
            {
                outcome = LockOutcome.Refused;
                problem = notOwn;
                return null;
            }
            step = "locked";
            if (file.TryLock(exclusive: true))
            {
                if (!HoldsNothing(path))
                {
                    outcome = LockOutcome.Held;
                    return file;
                }
                file.Dispose();
                outcome = LockOutcome.HoldsNothing;
                return null;
            }
            file.Dispose();
        }
        catch (IOException e) when (IoError.IsHeldElsewhere(e))
        {
            // Where the open that shares nothing is the lock, another run's lock fails the open.
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file?.Dispose();
            // A lock file that this user may not open (left by a run as root) is one the store will not use, as one of another's.
            outcome = step == "opened" && IoError.Code(e) is EAcces or EPerm ? LockOutcome.Refused : LockOutcome.Unusable;
            problem = outcome == LockOutcome.Refused ? $"it cannot be opened: {IoError.Describe(e)}" : $"its lock file '{PrintableText.PathPiece(Path.GetFileName(path))}' could not be {step}: {IoError.Describe(e)}";
            return null;
        }
        outcome = LockOutcome.HeldElsewhere;
        return null;
    }

    // A lock that a second open of the file can take too keeps no other run out; elsewhere the open that shares nothing is the lock.
    private static bool HoldsNothing(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        using OwnFile? second = OwnFile.Open(path, OwnFile.Use.Read, out _);
        return second is not null && second.TryLock(exclusive: true);
    }
}
