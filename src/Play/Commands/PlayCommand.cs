using CleanAndCook.Platform.Files;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Play.Runs;

namespace CleanAndCook.Play.Commands;

/// <summary>
/// A play: a build, or one scene alone, played by the scripted player, with what happens printed line by line. What
/// is played is <see cref="PlayTarget"/>, its preferences <see cref="PlayPreferences"/>, its first lines
/// <see cref="PlayHeader"/>, and how it ends <see cref="PlaySummary"/> and <see cref="PlayExitCode"/>.
/// </summary>
internal static class PlayCommand
{
    /// <summary>Plays what <paramref name="request"/> asks, printing what happens, and says how it ended.</summary>
    public static int Run(ContentFacts facts, PlayRequest request, Outputs outputs)
    {
        ArgumentNullException.ThrowIfNull(facts);
        ArgumentNullException.ThrowIfNull(outputs);
        GuardedWriter output = outputs.Output;
        GuardedWriter error = outputs.Error;
        if (!PlayTarget.TryFind(facts, request, out PlayTarget? target, out string? problem))
        {
            return CommandLine.UsageError(problem, error);
        }
        PlayRun? run = null;
        FilePreferenceStore? file = null;
        // Asked to stop, the run ends at its next frame and saves what it holds; a save waiting for a lock stops waiting.
        using var stop = RunStop.Listen(() => Volatile.Read(ref file)?.StopWaiting());
        if (!PlayPreferences.TryOpen(facts, target, request, error, () => run, out FilePreferenceStore? opened))
        {
            return ExitCodes.Failed;
        }
        Volatile.Write(ref file, opened);
        if (stop.Requested)
        {
            opened?.StopWaiting();
        }
        PlayHeader.Write(output, facts, target, request, file);
        BuildPlan plan = BuildPlan.For(target.Build, oneScene: target.Scene is not null);
        using PlayRun played = run = new PlayRun(facts.Content, target.Build, file ?? (IPreferenceStore)new MemoryPreferenceStore(), request.RandomStart, plan.Moves,
            progress: output, log: request.Log ? output : null)
        {
            WritesNothing = file is null,
        };
        plan.Round.Watch(run);
        // Output that cannot be written ends the run: nobody would see the rest.
        if (!run.Play(r => outputs.Failed || stop.Requested || plan.Goal(r), RunGoals.MaxSeconds))
        {
            error.WriteLine(run.Player.Stuck);
            TellUndone(error, plan.Shortfall(run, facts), target);
            output.WriteLine("stopped after " + run.Summary());
            return ExitCodes.Failed;
        }
        if (stop.Requested)
        {
            output.WriteLine($"stopped by {stop.Name} after {run.Summary()}; {NextRun(file)}");
            PlayExitCode.Of(run, file, error);
            return stop.ExitCode;
        }
        if (outputs.Failed)
        {
            // The play was cut short, not done: no line may say what it would have found.
            output.WriteLine("stopped after " + run.Summary());
            return ExitCodes.Failed;
        }
        // Over is not done: a build is done only when a child could have finished every scene it holds.
        if (TellUndone(error, plan.Shortfall(run, facts), target))
        {
            output.WriteLine("stopped after " + run.Summary());
            return ExitCodes.Failed;
        }
        PlaySummary.Write(output, run, plan, target, file);
        int exit = PlayExitCode.Of(run, file, error);
        return stop.Requested ? stop.ExitCode : exit;
    }

    /// <summary>Tells on <paramref name="error"/> what of the build its play left undone, if anything: true when it did.</summary>
    private static bool TellUndone(TextWriter error, string? shortfall, PlayTarget target)
    {
        if (shortfall is null)
        {
            return false;
        }
        error.WriteLine(PrintableText.Escape($"Build '{target.Build.Name}' is not done: {shortfall}."));
        return true;
    }

    /// <summary>Where the next run starts, after one that a signal stopped.</summary>
    private static string NextRun(FilePreferenceStore? file) => file switch
    {
        null => "--fresh writes nothing, so the next run starts as on a new install.",
        // Read-only, not a file, or in a folder that cannot be made: there may be no file to start from, but the start is this run's.
        { KnownUnwritable: true } => PrintableText.Escape($"'{CommandLine.EchoPath(file.Path)}' is not written, so the next run starts as this one did."),
        _ => PrintableText.Escape($"the next run goes on from what is kept in '{CommandLine.EchoPath(file.Path)}'."),
    };
}
