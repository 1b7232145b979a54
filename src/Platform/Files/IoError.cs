using System.Runtime.InteropServices;

namespace CleanAndCook.Platform.Files;

/// <summary>
/// What a failed file operation ran into, as the system names it ("No space left on device"): the runtime's own
/// messages name the path, often twice, and say "used by another process" of a lock.
/// </summary>
internal static class IoError
{
    private const int ENOENT = 2;
    private const int EACCES = 13;
    private const int ENAMETOOLONG = 36;

    /// <summary>
    /// The system's error number behind <paramref name="error"/> (errno on Unix, the Win32 code on Windows), so that
    /// the same failure is known again whatever paths its message holds; 0 when it has none.
    /// </summary>
    public static int Code(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (OperatingSystem.IsWindows())
        {
            return (error.HResult & 0xFFFF0000) == 0x80070000 ? error.HResult & 0xFFFF : 0;
        }
        // On Unix the runtime keeps errno as the HResult of a plain IOException, and turns a few into types of their own.
        return error switch
        {
            IOException { HResult: > 0 and < 4096 } => error.HResult,
            { InnerException: IOException { HResult: > 0 and < 4096 } inner } => inner.HResult,
            FileNotFoundException or DirectoryNotFoundException => ENOENT,
            UnauthorizedAccessException => EACCES,
            PathTooLongException => ENAMETOOLONG,
            _ => 0,
        };
    }

    /// <summary>What the system calls the error behind <paramref name="error"/>, without a path.</summary>
    public static string Describe(Exception error)
    {
        int code = Code(error);
        return code > 0 ? Describe(code) : "an error the system gave no number for";
    }

    /// <summary>What the system calls the error number <paramref name="code"/>.</summary>
    public static string Describe(int code) => Marshal.GetPInvokeErrorMessage(code);

    /// <summary>Whether <paramref name="error"/> is a lock that another open of the file holds.</summary>
    public static bool IsHeldElsewhere(Exception error)
    {
        // A sharing or lock violation on Windows; EWOULDBLOCK from flock elsewhere.
        int code = Code(error);
        return error is IOException && (OperatingSystem.IsWindows() ? code is 32 or 33 : code == (OperatingSystem.IsMacOS() ? 35 : 11));
    }
}
