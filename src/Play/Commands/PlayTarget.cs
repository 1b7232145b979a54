using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Files;
using CleanAndCook.Play.Runs;

namespace CleanAndCook.Play.Commands;

/// <summary>What a play plays: a build, or one scene alone in a build of its own.</summary>
/// <param name="Build">The build played from its scene 0.</param>
/// <param name="Scene">The scene played alone, or null for a whole build.</param>
internal sealed record PlayTarget(GameBuild Build, string? Scene)
{
    /// <summary>
    /// The build or scene that <paramref name="request"/> names, or why there is none to play: a name the content does
    /// not have, told with the nearest ones, or a scene with no goal of its own, told with the builds that open it.
    /// </summary>
    public static bool TryFind(ContentFacts facts, PlayRequest request, [NotNullWhen(true)] out PlayTarget? target, [NotNullWhen(false)] out string? problem)
    {
        ArgumentNullException.ThrowIfNull(facts);
        ArgumentNullException.ThrowIfNull(request);
        GameContent content = facts.Content;
        target = null;
        problem = null;
        string? sceneName = request.Scene;
        if (sceneName is null)
        {
            string name = request.Build ?? BuildPlan.DefaultBuild;
            if (!content.TryBuild(name, out GameBuild? build))
            {
                problem = UnknownName(facts, "a build", name, [.. content.Builds.Select(b => b.Name)]);
                return false;
            }
            target = new PlayTarget(build, null);
        }
        else if (!content.SceneNames.Contains(sceneName))
        {
            // The scenes it would refuse are no help to one who asks to play a scene alone.
            problem = UnknownName(facts, "a scene with a goal of its own", sceneName, [.. content.SceneNames.Where(n => facts.HasGoalOfItsOwn(n))]);
            return false;
        }
        else if (!facts.HasGoalOfItsOwn(sceneName))
        {
            IReadOnlyList<string> opening = NearestNames.BuildsOpening(content, sceneName);
            problem = $"Expected a scene with a goal of its own, found '{CommandLine.Echo(sceneName)}', a scene of the game's shell (its menu, an area selection, the start-up or the ad test) that has none" +
                (opening.Count == 0 ? ", and no build opens it in its play." : $"; play it in a build that opens it: {NearestNames.Some(opening)}.");
            return false;
        }
        else
        {
            target = new PlayTarget(content.OneSceneBuild(sceneName), sceneName);
        }
        return true;
    }

    /// <summary>Names listed whole in a message; past them a reader is sent to --list.</summary>
    private const int ListedAtMost = 10;

    /// <summary>
    /// What a name that is none of <paramref name="names"/> gets told: the nearest names where some are near, else the
    /// names themselves when they are few enough to read.
    /// </summary>
    private static string UnknownName(ContentFacts facts, string what, string found, IReadOnlyList<string> names)
    {
        // Any build or scene near it, offered for what it is: "--scene hotel" meant the build.
        IReadOnlyList<string> near = NearestNames.InContent(facts, found);
        if (near.Count > 0)
        {
            return $"Expected {what}, found '{CommandLine.Echo(found)}': did you mean {NearNames.Or(near, n => n)}?";
        }
        return names.Count <= ListedAtMost
            ? $"Expected {what} named one of {string.Join(", ", names.Select(n => $"'{n}'"))}, found '{CommandLine.Echo(found)}'."
            : string.Create(CultureInfo.InvariantCulture, $"Expected {what}, found '{CommandLine.Echo(found)}', which names none of the {names.Count}; --list shows them.");
    }
}
