namespace CleanAndCook.Platform.Time;

internal static class GameClock
{
    /// <summary>Frame times are sums of 1/60; a wait of exactly N frames must not slip by one through rounding.</summary>
    public const double Epsilon = 1e-7;
}
