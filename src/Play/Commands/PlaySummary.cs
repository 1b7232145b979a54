using CleanAndCook.Platform.Files;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Play.Runs;

namespace CleanAndCook.Play.Commands;

/// <summary>The summary of a play that reached its goal.</summary>
internal static class PlaySummary
{
    /// <summary>The chain or the areas visited, a word when nothing was left to play, and the line on what the run did.</summary>
    public static void Write(TextWriter output, PlayRun run, BuildPlan plan, PlayTarget target, FilePreferenceStore? file)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(run);
        ArgumentNullException.ThrowIfNull(plan);
        ArgumentNullException.ThrowIfNull(target);
        bool chain = plan.IsChain;
        if (chain)
        {
            output.WriteLine("  chain: " + string.Join(" > ", run.ScenesOpened));
        }
        foreach (AreaVisit visit in chain ? [] : plan.Round.Visits)
        {
            output.WriteLine("  " + visit);
        }
        if (!chain && target.Scene is null && plan.Round.Visits.Count == 0)
        {
            output.WriteLine(file is null
                ? $"nothing left to play: build '{target.Build.Name}' shows no area to clean."
                : PrintableText.Escape($"nothing left to play: every area of build '{target.Build.Name}' is ticked by the values kept in {PreferenceFiles.KeptIn(file)} (--fresh plays as on a new install)."));
        }
        output.WriteLine("done in " + run.Summary());
    }
}
