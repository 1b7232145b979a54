using System.Globalization;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Play.Runs;

namespace CleanAndCook.Play.Commands;

/// <summary>The names nearest a misspelt one: what a reader most likely meant, never a list longer than a glance takes in.</summary>
internal static class NearestNames
{
    /// <summary>At most this many names are offered.</summary>
    public const int Most = 3;

    /// <summary>
    /// The names of <paramref name="names"/> nearest <paramref name="found"/> and within a few edits of it (a letter
    /// added, dropped, changed or two swapped; case counts for nothing), at most <see cref="Most"/>.
    /// </summary>
    public static IReadOnlyList<string> To(string found, IEnumerable<string> names)
    {
        // About one slip in three letters: "biuld" is "build", "nowhere" is no scene at all. Names whose length alone is
        // further off are not measured: a word of 100,000 letters costs nothing.
        int limit = Math.Max(1, found.Length / 3);
        string lower = found.ToLowerInvariant();
        (string Name, int Distance)[] near = [.. names
            .Where(n => Math.Abs(n.Length - found.Length) <= limit)
            .Select(n => (Name: n, Distance: Distance(lower, n.ToLowerInvariant())))
            .Where(c => c.Distance <= limit)];
        // The nearest only: one slip away is what was meant, four slips away is a guess.
        int nearest = near.Length == 0 ? 0 : near.Min(c => c.Distance);
        return [.. near.Where(c => c.Distance == nearest).Select(c => c.Name).Order(StringComparer.Ordinal).Take(Most)];
    }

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
        IReadOnlyList<string> near = To(found, builds.Concat(content.SceneNames).Distinct(StringComparer.Ordinal));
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

    /// <summary>"--build a", "--build a or --build b", past <see cref="Most"/> "--build a, --build b, --build c or one of 5 more".</summary>
    public static string Some(IReadOnlyList<string> builds)
    {
        ArgumentNullException.ThrowIfNull(builds);
        string[] shown = [.. builds.Take(Most).Select(b => $"--build {b}")];
        return builds.Count > Most
            ? string.Create(CultureInfo.InvariantCulture, $"{string.Join(", ", shown)} or one of {builds.Count - Most} more")
            : Or(shown, b => b);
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

    /// <summary>"'a'", "'a' or 'b'", "'a', 'b' or 'c'".</summary>
    public static string Or(IReadOnlyList<string> names, Func<string, string> shown) =>
        names.Count == 1 ? shown(names[0]) : string.Join(", ", names.Take(names.Count - 1).Select(shown)) + " or " + shown(names[^1]);

    /// <summary>Edits from one to the other, two neighbours swapped counting as one.</summary>
    private static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++)
        {
            d[i, 0] = i;
        }
        for (int j = 0; j <= b.Length; j++)
        {
            d[0, j] = j;
        }
        for (int i = 1; i <= a.Length; i++)
        {
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                {
                    d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
                }
            }
        }
        return d[a.Length, b.Length];
    }
}
