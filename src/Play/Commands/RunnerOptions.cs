/*
 * Declares the command-line options and turns a parsed line of them into the `CommandRequest` that
 * `Runner` acts on. Values are looked up by option object, so the command must be built from the
 * same instance of this class that later reads the result. Nothing here rejects options that
 * exclude each other; `Request` passes on what was given.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using CleanAndCook.Play.Runs;

namespace CleanAndCook.Play.Commands;

/// <summary>The runner's options as --help lists them, and the request that a command line of them makes.</summary>
internal sealed class RunnerOptions
{
    /// <summary>
    /// Has no default value, so null still tells that no build was named; `PlayTarget.TryFind` then
    /// falls back to the default build.
    /// </summary>
    public Option<string?> Build { get; } = new("--build") { Description = $"Plays the build content/builds/NAME.json (default: {BuildPlan.DefaultBuild}); --list names the builds and their scenes.", HelpName = "NAME" };

    public Option<string?> Scene { get; } = new("--scene") { Description = "Plays one scene alone, NAME.json of content/scenes or content/scenes/making, until it is done; a scene with no goal of its own (a menu, a selection) is refused: play a build that opens it.", HelpName = "NAME" };

    public Option<string?> Prefs { get; } = new("--prefs") { Description = "The preferences file to read and write, instead of the build's own in the user's local data folder; not with --fresh.", HelpName = "PATH" };

    /// <summary>
    /// With an arity of zero the flag takes no value: a word after it is parsed on its own, not as
    /// this option's true or false.
    /// </summary>
    public Option<bool> Fresh { get; } = new("--fresh") { Description = "Plays as on a new install: reads no stored values, keeps the flags it writes in memory and writes nothing; not with --prefs.", Arity = ArgumentArity.Zero };

    public Option<int> Seed { get; } = new("--seed") { Description = "Fixes the game's random source (default: 0), which picks only which of two reward sounds plays after a step, so every number prints the same lines.", HelpName = "N", CustomParser = WholeNumber };

    public Option<bool> Log { get; } = new("--log") { Description = "Prints the game's console lines as they are written.", Arity = ArgumentArity.Zero };

    public Option<bool> List { get; } = new("--list") { Description = "Lists the builds with their numbered scenes, and every scene file, marking those with no goal of their own.", Arity = ArgumentArity.Zero };

    public Option<bool> Check { get; } = new("--check") { Description = "Opens every scene of every build and every other scene file, plays every scene that has a goal of its own alone and every build to its goal, with no stored values, and reports what is wrong.", Arity = ArgumentArity.Zero };

    public Option<string?> Content { get; } = new("--content") { Description = "Reads this content folder, one that holds builds/ and settings.json (default: the one beside the program).", HelpName = "DIR" };

    /// <summary>
    /// One --tidy takes several files: `--tidy a.json b.json` gives an array of two.
    /// </summary>
    public Option<string[]> Tidy { get; } = new("--tidy") { Description = "Rewrites the given content files in the one layout scene files are kept in, and does nothing else.", HelpName = "FILE...", AllowMultipleArgumentsPerToken = true };

    /// <summary>The options in the order --help lists them.</summary>
    public IReadOnlyList<Option> All => [Build, Scene, Prefs, Fresh, Seed, Log, List, Check, Content, Tidy];

    /// <summary>What a command line that keeps the rules asks for.</summary>
    public CommandRequest Request(ParseResult parsed)
    {
        ArgumentNullException.ThrowIfNull(parsed);
        // An absent --tidy becomes an empty array, which `Runner` takes as nothing to tidy; any
        // file there wins over list, check and play.
        return new CommandRequest(parsed.GetValue(Tidy) ?? [], parsed.GetValue(Content), parsed.GetValue(List), parsed.GetValue(Check),
            new PlayRequest(parsed.GetValue(Build), parsed.GetValue(Scene), parsed.GetValue(Prefs), parsed.GetValue(Fresh), parsed.GetValue(Seed), parsed.GetValue(Log)));
    }

    private static int WholeNumber(ArgumentResult result)
    {
        // Anything but exactly one token becomes empty text, which fails the parse below and so is
        // reported like any other bad value.
        string text = result.Tokens is [{ Value: string value }] ? value : "";
        // Only a leading sign is allowed: "-3" and "+5" pass, while "1,000", " 5" and 2147483648,
        // one past the maximum, fail.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number))
        {
            return number;
        }
        // The cast holds only while this parser serves an option, whose result is then the parent.
        // The added error marks the failure; the 0 returned is also a valid seed and tells
        // nothing.
        result.AddError(string.Create(CultureInfo.InvariantCulture, $"Expected {((OptionResult)result.Parent!).Option.Name} to be a whole number from {int.MinValue} to {int.MaxValue}, found '{CommandLine.Echo(text)}'."));
        return 0;
    }
}
