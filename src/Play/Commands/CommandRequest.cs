namespace CleanAndCook.Play.Commands;

/// <summary>What a command line that keeps the rules asks: files to tidy, or the content folder and one of a list, a check or a play.</summary>
internal sealed record CommandRequest(string[] Tidy, string? Content, bool List, bool Check, PlayRequest Play);
