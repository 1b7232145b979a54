namespace CleanAndCook.Play.Commands;

/// <summary>What the runner's exit code says.</summary>
public static class ExitCodes
{
    public const int Done = 0;

    public const int Failed = 1;

    public const int Usage = 2;

    /// <summary>The exit codes and when each is given, as --help and README.md tell them.</summary>
    public static IReadOnlyList<(int Code, string When)> All { get; } =
    [
        (Done, "done: the play reached its goal, the list is printed, the content is good, the files are tidied"),
        (Failed, "bad content, a stuck player, a game error, flags that could not be saved, a file that could not be tidied, or output that could not be written"),
        (Usage, "a usage error: one line saying what is wrong, then the usage line"),
        (128 + 1, "stopped by SIGHUP (its terminal went away), after saving what the play held"),
        (128 + 2, "stopped by Ctrl-C (SIGINT), after saving what the play held"),
        (128 + 15, "stopped by SIGTERM, after saving what the play held"),
    ];
}
