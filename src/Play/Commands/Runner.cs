using System.Diagnostics.CodeAnalysis;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Files;
using CleanAndCook.Play.Runs;

namespace CleanAndCook.Play.Commands;

/// <summary>
/// The runner: reads the command line (<see cref="CommandLine"/>) and does what it asks: a play of a build or of one
/// scene, --list, --check or --tidy; <see cref="ExitCodes"/> says what its exit code means.
/// </summary>
public static class Runner
{
    /// <summary>
    /// Runs the command line <paramref name="args"/>. A write to <paramref name="output"/> that fails ends the run: one
    /// line on <paramref name="error"/> and exit 1, or no line when the reader closed its pipe.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var outputs = new Outputs(new GuardedWriter(output), new GuardedWriter(error));
        int exit = CommandLine.Parse(args, outputs, request => Do(request, outputs));
        if (outputs.Output.Failed)
        {
            if (!outputs.Output.ReaderLeft)
            {
                outputs.Error.WriteLine(PrintableText.Escape($"Could not write the output ({outputs.Output.Reason}); the run stopped there."));
            }
            return ExitCodes.Failed;
        }
        // Nothing is left to tell when the error output fails; the exit code still says it.
        return outputs.Error.Failed ? ExitCodes.Failed : exit;
    }

    /// <summary>Does what a command line that keeps the rules asks: the files are tidied, or the content is read and listed, checked or played.</summary>
    private static int Do(CommandRequest request, Outputs outputs)
    {
        if (request.Tidy is { Length: > 0 } files)
        {
            return TidyCommand.Run(files, outputs.Output, outputs.Error);
        }
        string folder = request.Content ?? Path.Combine(AppContext.BaseDirectory, "content");
        GameContent loaded;
        try
        {
            loaded = GameContent.Load(folder, BehaviourTypes());
        }
        catch (SceneDataException e)
        {
            outputs.Error.WriteLine(e.Message);
            // The problems of a content folder's files name the files alone.
            if (request.Check && e.Problems.Count > 0 && Directory.Exists(folder))
            {
                CheckCommand.TellUnloaded(folder, e.Problems.Count, outputs);
            }
            return ExitCodes.Failed;
        }
        var facts = new ContentFacts(loaded);
        if (request.List)
        {
            return ListCommand.Run(facts, outputs.Output);
        }
        return request.Check ? CheckCommand.Run(facts, outputs) : PlayCommand.Run(facts, request.Play, outputs);
    }

    /// <summary>The behaviour classes that content may name: the game's.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Play.csproj keeps the game assembly whole (TrimmerRootAssembly).")]
    public static IReadOnlyList<Type> BehaviourTypes() =>
        GameContent.BehaviourTypesIn(typeof(CleanAndCook.Game.core.GameManager).Assembly);
}
