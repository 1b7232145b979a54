using System.Globalization;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Play.Print;
using CleanAndCook.Play.Runs;

namespace CleanAndCook.Play.Commands;

/// <summary>The header of a play, before its first move.</summary>
internal static class PlayHeader
{
    /// <summary>The play's first lines: what is played, with its screen and seed, and the preferences it reads and writes.</summary>
    public static void Write(TextWriter output, ContentFacts facts, PlayTarget target, PlayRequest request, FilePreferenceStore? file)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(request);
        (GameBuild build, string? sceneName) = (target.Build, target.Scene);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"playing {(sceneName is null ? $"build '{build.Name}'" : $"scene '{sceneName}' alone")}: {Counted.Of(build.Scenes.Count, "scene")}, {build.ScreenWidth}x{build.ScreenHeight}, --seed {request.RandomStart}"));
        output.WriteLine(file is null
            ? "preferences: none (--fresh: as on a new install, nothing is read or written)"
            : "preferences: " + CommandLine.EchoPath(file.Path));
        if (file is not null && sceneName is null && PreferenceFiles.NoTicksNote(facts, build, keeps: !file.KnownUnwritable) is string note)
        {
            output.WriteLine(note);
        }
    }
}
