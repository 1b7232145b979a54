namespace CleanAndCook.Bench;

/// <summary>
/// How long each benchmark runs, fixed rather than left to the spread: on a machine shared with other work a wide
/// spread would lengthen a run, and a run of all of them takes a few minutes, so that it fits in a quiet spell and the
/// frames' baseline is measured close in time to what is held against it.
/// </summary>
internal static class Runs
{
    public const int Warmups = 5;
    public const int Iterations = 20;
    // The frames are a few hundred nanoseconds each and run in one process: they warm up longer.
    public const int FrameWarmups = 10;
}
