using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;

using CleanAndCook.Platform.Files;

namespace CleanAndCook.Play.Commands;

/// <summary>What is wrong with a command line as parsed, told in the runner's words rather than the library's.</summary>
internal static class LineProblems
{
    /// <summary>
    /// What is wrong with a line that asks for help or the version, or null: each stands alone, and is refused with
    /// anything else on the line, its errors too, since "--help --frob" would say nothing of "--frob".
    /// </summary>
    public static string? NotAlone(string[] args, ParseResult parsed)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(parsed);
        foreach (Option alone in parsed.RootCommandResult.Command.Options.Where(o => o is HelpOption or VersionOption))
        {
            string[] tokens = [alone.Name, .. alone.Aliases];
            if (parsed.GetResult(alone) is null)
            {
                continue;
            }
            if (args.FirstOrDefault(a => !tokens.Contains(a, StringComparer.Ordinal)) is string other)
            {
                return $"Expected {alone.Name} alone, found it with '{CommandLine.Echo(other)}'.";
            }
            if (args.Length > 1)
            {
                return Once(alone, args.Length);
            }
        }
        return null;
    }

    /// <summary>
    /// What is wrong with the command line <paramref name="args"/>, in the runner's words, or null: a word that is no
    /// option (a misspelt option, a value after a switch), an option without its value or given twice, and then what
    /// the options' own checks found.
    /// </summary>
    public static string? Of(string[] args, ParseResult parsed, IReadOnlyList<Option> ours)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(parsed);
        ArgumentNullException.ThrowIfNull(ours);
        // The runner takes options only, so "--" has nothing to set apart; taken as the library takes it, it would end
        // the options silently ("--fresh --") or make the options after it words ("-- --build home").
        if (args.Contains("--", StringComparer.Ordinal))
        {
            return "Expected options only, found '--': the runner takes no other words, so there is nothing for it to set apart.";
        }
        // The library takes the program's own name, or a word in brackets, first on the line for the command itself or
        // a directive to it, and says nothing of it.
        if (args is [string first, ..] && (first == CommandLine.ProgramName || (first.StartsWith('[') && first.EndsWith(']'))))
        {
            return $"Expected an option, found '{CommandLine.Echo(first)}': a value goes after its option, as in --build NAME.";
        }
        string[] names = [.. parsed.RootCommandResult.Command.Options.SelectMany(o => o.Aliases.Prepend(o.Name))];
        foreach (Option option in ours)
        {
            // "--build --list" would otherwise play a build named "--list".
            if (parsed.GetResult(option)?.Tokens.FirstOrDefault(t => names.Contains(t.Value, StringComparer.Ordinal)) is { } taken)
            {
                return $"Expected a value after {option.Name}, found the option '{CommandLine.Echo(taken.Value)}'.";
            }
        }
        if (parsed.UnmatchedTokens is [string word, ..])
        {
            if (SwitchGiven(word, args, ours) is Option option)
            {
                return $"Expected no value after {option.Name}, a switch, found '{CommandLine.Echo(word)}'.";
            }
            if (word.StartsWith('-'))
            {
                IReadOnlyList<string> near = NearNames.To(word.TrimStart('-'), names.Where(n => n.StartsWith("--", StringComparison.Ordinal)).Select(n => n[2..]));
                return near.Count > 0
                    ? $"Expected an option of the runner, found '{CommandLine.Echo(word)}': did you mean {NearNames.Or(near, n => "--" + n)}?"
                    : $"Expected an option of the runner, found '{CommandLine.Echo(word)}'; --help lists them.";
            }
            return $"Expected an option, found '{CommandLine.Echo(word)}': a value goes after its option, as in --build NAME.";
        }
        foreach (Option option in ours)
        {
            if (parsed.GetResult(option) is not { } given)
            {
                continue;
            }
            // One rule for switches and values alike: "--log --log" is as likely a slip as "--seed 1 --seed 2".
            if (given.IdentifierTokenCount > 1)
            {
                return Once(option, given.IdentifierTokenCount);
            }
            if (given.Tokens.Count == 0 && option.Arity.MinimumNumberOfValues > 0)
            {
                return $"Expected a value after {option.Name}, found none.";
            }
        }
        return parsed.Errors.Count > 0 ? parsed.Errors[0].Message : null;
    }

    public static string Once(Option option, int times) =>
        string.Create(CultureInfo.InvariantCulture, $"Expected {option.Name} once, found it {times} times.");

    /// <summary>The switch that <paramref name="word"/> was given to, as the next word or after "=" or ":", or null.</summary>
    private static Option? SwitchGiven(string word, string[] args, IReadOnlyList<Option> ours)
    {
        for (int i = 0; i < args.Length; i++)
        {
            foreach (Option option in ours.Where(o => o.Arity.MaximumNumberOfValues == 0))
            {
                if ((args[i] == word && i > 0 && args[i - 1] == option.Name) || args[i] == $"{option.Name}={word}" || args[i] == $"{option.Name}:{word}")
                {
                    return option;
                }
            }
        }
        return null;
    }
}
