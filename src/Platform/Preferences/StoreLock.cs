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

    /// <summary>Something at the lock file's name is not the store's own, or it could not be opened.</summary>
    Unusable,
}

/// <summary>The lock file beside a store's file ("prefs.json.lock"), which a save holds while it merges and renames.</summary>
internal static class StoreLock
{
    /// <summary>How long a save waits for a lock that another run holds.</summary>
    public const int WaitSeconds = 5;

    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(WaitSeconds);

    /// <summary>
    /// The lock file at <paramref name="path"/>, opened without following a link and locked so that other runs see
    /// it, waiting a while for another run when <paramref name="wait"/>; null unless <paramref name="outcome"/> is
    /// <see cref="LockOutcome.Held"/>, with the problem when it is <see cref="LockOutcome.Unusable"/>.
    /// </summary>
    public static OwnFile? Take(string path, bool wait, out LockOutcome outcome, out string? problem)
    {
        string name = Path.GetFileName(path);
        problem = null;
        var clock = Stopwatch.StartNew();
        while (true)
        {
            OwnFile? file = null;
            string step = "opened";
            try
            {
                file = OwnFile.Open(path, OwnFile.Use.Lock, out string? notOwn);
                if (file is null)
                {
                    outcome = LockOutcome.Unusable;
                    problem = $"its lock file '{PrintableText.PathPiece(name)}' cannot be used: {notOwn}";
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
                outcome = LockOutcome.Unusable;
                problem = $"its lock file '{PrintableText.PathPiece(name)}' could not be {step}: {IoError.Describe(e)}";
                return null;
            }
            if (!wait || clock.Elapsed >= Wait)
            {
                outcome = LockOutcome.HeldElsewhere;
                return null;
            }
            Thread.Sleep(10);
        }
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
