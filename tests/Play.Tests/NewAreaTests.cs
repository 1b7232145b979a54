using System.Text.RegularExpressions;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Files;
using CleanAndCook.Play.Commands;
using CleanAndCook.Play.Runs;

namespace CleanAndCook.Play.Tests;

/// <summary>
/// A new last area added to a copy of the game's content as a contributor adds one: a scene file of its own (a copy of
/// an area without a tick, the build's first where it can, under a name that sorts before the others), one more
/// button in the selection's repeat of area{i}, the buttons and their ticks respaced over the same stretch of the
/// screen, and the scene put in the build at the number its button opens. The copy is laid out, checked and played with nothing else changed, and every
/// check that reads what it needs from the content passes on it.
/// </summary>
public sealed class NewAreaTests : IDisposable
{
    private const string NewScene = "annex";

    private static readonly string GameContent = Path.Combine(AppContext.BaseDirectory, "content");

    private readonly DirectoryInfo _temp = Directory.CreateTempSubdirectory("cleanandcook-area-");

    public void Dispose() => _temp.Delete(recursive: true);

    /// <summary>Every build whose area selection makes its buttons with a repeat of area{i}.</summary>
    public static TheoryData<string> BuildsWithAreaRepeats() => [.. NewArea.Builds(GameContent)];

    [Theory]
    [MemberData(nameof(BuildsWithAreaRepeats))]
    public void A_new_area_added_as_the_contributors_guide_says_is_laid_out_checked_and_played_with_nothing_else_changed(string build)
    {
        (string folder, int areas, int index, string[] changed) = AddArea(build);

        (int tidied, string tidyOutput, string tidyError) = Run(["--tidy", .. changed]);
        Assert.True(tidied == 0, tidyError);
        Assert.All(changed, file => Assert.Matches($"^{Regex.Escape(file)}: (already )?laid out$", tidyOutput.ReplaceLineEndings("\n").Split('\n').First(l => l.StartsWith(file + ":", StringComparison.Ordinal))));

        GameContent content = Platform.Content.GameContent.Load(folder, Runner.BehaviourTypes());
        var facts = new ContentFacts(content);
        (int checkedExit, string output, string error) = Run(["--check", "--content", folder]);
        Assert.True(checkedExit == 0, error);
        Assert.Empty(error);
        Assert.Contains($"build '{build}' scene {index} '{NewScene}': ok", output, StringComparison.Ordinal);
        Assert.Contains($"scene '{NewScene}' played alone: ok", output, StringComparison.Ordinal);
        Assert.Contains($"build '{build}' played to its goal: ok", output, StringComparison.Ordinal);
        int scenesWithGoals = content.SceneNames.Count(facts.HasGoalOfItsOwn);
        Assert.Matches($@"content in '{Regex.Escape(PrintableText.PathPiece(folder))}' is good: {content.Builds.Count} builds, \d+ scenes opened, {scenesWithGoals} played alone to their goal, {content.Builds.Count} builds played to their goal\.", output);

        // A new install's play opens every area, the new one last, and its finish writes the key its scene writes.
        (int played, string play, string playError) = Run(["--build", build, "--fresh", "--content", folder]);
        Assert.True(played == 0, playError);
        string[] visits = [.. play.ReplaceLineEndings("\n").Split('\n').Where(l => l.StartsWith("  scene ", StringComparison.Ordinal))];
        Assert.Equal(areas, visits.Length);
        Assert.StartsWith($"  scene {index} '{NewScene}': ", visits[^1], StringComparison.Ordinal);
        Assert.Contains($"scene '{NewScene}' finished: flag '", play, StringComparison.Ordinal);

        (int listed, string list, _) = Run(["--list", "--content", folder]);
        Assert.Equal(0, listed);
        Assert.Matches($@"\n +{index}  {NewScene}\n", list.ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// Every such build takes a new area of its own in one copy of the content, the copy .ci/new-area runs the whole
    /// suite on; when CLEANANDCOOK_NEW_AREAS names a copy of the content, the areas are added to that copy, which stays.
    /// </summary>
    [Fact]
    public void Every_build_with_area_buttons_takes_a_new_area_of_its_own_in_one_copy()
    {
        string? given = Environment.GetEnvironmentVariable("CLEANANDCOOK_NEW_AREAS");
        string folder = string.IsNullOrEmpty(given) ? GameContentCopy.Make(Path.Combine(_temp.FullName, "content")) : given;
        string[] builds = [.. NewArea.Builds(folder)];
        Assert.NotEmpty(builds);

        // Each new scene is named after its build and apart from the single new area's, so that all fit in one copy.
        var added = new Dictionary<string, (string Scene, int Index)>();
        var changed = new List<string>();
        foreach (string build in builds)
        {
            string named = NewScene + new string([.. build.Where(char.IsAsciiLetterOrDigit)]);
            string scene = named;
            for (int n = 2; File.Exists(Path.Combine(folder, "scenes", scene + ".json")); n++)
            {
                scene = named + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            (_, int index, string[] files) = NewArea.Add(folder, build, scene);
            added[build] = (scene, index);
            changed.AddRange(files);
        }
        // Laid out as a contributor leaves them, so the tests that change a file's text find it written as the others.
        (int tidied, _, string tidyError) = Run(["--tidy", .. changed]);
        Assert.True(tidied == 0, tidyError);

        GameContent content = Platform.Content.GameContent.Load(folder, Runner.BehaviourTypes());
        Assert.All(added, a => Assert.Equal(a.Value.Scene, content.Builds.Single(b => b.Name == a.Key).Scenes[a.Value.Index].Name));
        Assert.Equal(builds, NewArea.Builds(folder));
        // No new button shows a tick, and none writes a key that another area of its build ticks.
        var facts = new ContentFacts(content);
        Assert.All(added, a =>
        {
            AreaTick[] areas = [.. facts.AreaTicks(content.Build(a.Key))!];
            string[] keys = [.. facts.CompletionKeysOf(a.Value.Scene)];
            Assert.NotEmpty(keys);
            Assert.DoesNotContain(areas, t => t.Ticked && (t.Scene == a.Value.Scene || facts.CompletionKeysOf(t.Scene).Any(keys.Contains)));
        });
    }

    /// <summary>
    /// Copies the content and adds the new area to <paramref name="build"/>: the copy, how many areas the build then
    /// has, the new one's number in the build, and the files it changed or made.
    /// </summary>
    private (string Folder, int Areas, int Index, string[] Changed) AddArea(string build)
    {
        string folder = GameContentCopy.Make(Path.Combine(_temp.FullName, "content"));
        (int areas, int index, string[] changed) = NewArea.Add(folder, build, NewScene);
        return (folder, areas, index, changed);
    }

    private static (int Exit, string Output, string Error) Run(string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        int exit = Runner.Run(args, output, error);
        return (exit, output.ToString(), error.ToString());
    }
}
