namespace CleanAndCook.Play.Commands;

/// <summary>What to play and how: a build (the default one when neither is named) or a scene; the preferences file named, else the build's own, and none with --fresh.</summary>
internal sealed record PlayRequest(string? Build, string? Scene, string? PreferencesPath, bool Fresh, int RandomStart, bool Log);
