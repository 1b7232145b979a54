using System.Globalization;
using CleanAndCook.Platform.Preferences;

/// <summary>
/// Loaded into a runner started by the tests (DOTNET_STARTUP_HOOKS naming this assembly) before its Main: asks the
/// store to stall where CLEANANDCOOK_STORE_TEST_STALL="POINT:N:MARKER" says. The runner itself reads no such variable,
/// so a run outside the tests can never be stalled or made to write a marker. The runtime finds a hook by this name,
/// outside any namespace.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        string[]? parts = Environment.GetEnvironmentVariable("CLEANANDCOOK_STORE_TEST_STALL")?.Split(':', 3);
        if (parts is [{ } point, { } count, { Length: > 0 } marker] && int.TryParse(count, CultureInfo.InvariantCulture, out int n))
        {
            StoreTestSeam.Ask(point, n, marker);
        }
    }
}
