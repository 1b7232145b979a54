using System.Globalization;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Files;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Play.Runs;

namespace CleanAndCook.Play.Commands;

/// <summary>The builds and scenes nearest a misspelt name, each as it is played.</summary>
internal static class NearestNames
{
    /// <summary>
    /// The builds and scenes of the content nearest <paramref name="found"/>, each as it is played: a
    /// build as "--build NAME", a scene with a goal of its own as "--scene NAME", a scene without one with the builds
    /// whose play opens it, or with none.
    /// </summary>
    public static IReadOnlyList<string> InContent(ContentFacts facts, string found)
    {
        ArgumentNullException.ThrowIfNull(facts);
        GameContent content = facts.Content;
        HashSet<string> builds = [.. content.Builds.Select(b => b.Name)];
        IReadOnlyList<string> near = NearNames.To(found, builds.Concat(content.SceneNames).Distinct(StringComparer.Ordinal));
        var offered = new List<string>();
        foreach (string name in near)
        {
            // A name may be both; each is offered.
            if (builds.Contains(name))
            {
                offered.Add($"--build {name}");
            }
            if (content.SceneNames.Contains(name))
            {
                offered.Add(AsScene(facts, name));
            }
        }
        return offered;
    }

    private static string AsScene(ContentFacts facts, string scene)
    {
        if (facts.HasGoalOfItsOwn(scene))
        {
            return $"--scene {scene}";
        }
        IReadOnlyList<string> opening = BuildsOpening(facts.Content, scene);
        return opening.Count == 0
            ? $"the scene '{scene}' ({NoBuildOpens})"
            : $"the scene '{scene}' (no goal of its own; play it in {Some(opening)})";
    }

    /// <summary>What is said of a scene with no goal of its own that no build's play opens, wherever it is named.</summary>
    public const string NoBuildOpens = "no goal of its own, and no build opens it in its play";

    /// <summary>"--build a", "--build a or --build b", past <see cref="NearNames.Most"/> "--build a, --build b, --build c or one of 5 more".</summary>
    public static string Some(IReadOnlyList<string> builds)
    {
        ArgumentNullException.ThrowIfNull(builds);
        string[] shown = [.. builds.Take(NearNames.Most).Select(b => $"--build {b}")];
        return builds.Count > NearNames.Most
            ? string.Create(CultureInfo.InvariantCulture, $"{string.Join(", ", shown)} or one of {builds.Count - NearNames.Most} more")
            : NearNames.Or(shown, b => b);
    }

    /// <summary>
    /// The builds of <paramref name="content"/> whose play opens <paramref name="scene"/>: each build that holds it is
    /// played as on a new install until it opens the scene or reaches its goal, since holding a scene is not opening it
    /// (no button of the hotel's leads to its ad test).
    /// </summary>
    public static IReadOnlyList<string> BuildsOpening(GameContent content, string scene)
    {
        ArgumentNullException.ThrowIfNull(content);
        return [.. content.Builds.Where(b => b.Scenes.Any(s => s.Name == scene) && Opens(content, b, scene)).Select(b => b.Name)];
    }

    private static bool Opens(GameContent content, GameBuild build, string scene)
    {
        PlayRun? run = null;
        try
        {
            BuildPlan plan = BuildPlan.For(build, oneScene: false);
            run = new PlayRun(content, build, new MemoryPreferenceStore(), moves: plan.Moves);
            plan.Round.Watch(run);
            run.Play(r => r.ScenesOpened.Contains(scene) || plan.Goal(r), RunGoals.MaxSeconds);
        }
#pragma warning disable CA1031 // a play that fails has opened what it opened by then; --check tells why it failed
        catch (Exception)
#pragma warning restore CA1031
        {
        }
        using (run)
        {
            return run?.ScenesOpened.Contains(scene) == true;
        }
    }
}
