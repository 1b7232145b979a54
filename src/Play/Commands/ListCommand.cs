using System.Globalization;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Files;
using CleanAndCook.Play.Runs;

namespace CleanAndCook.Play.Commands;

/// <summary>--list: the builds and the scene files of the content.</summary>
internal static class ListCommand
{
    /// <summary>
    /// Prints the builds of the content with their numbered scenes, then every scene file, marking those with no goal of
    /// their own, and of those the ones that no build's play opens (a build may hold a scene that no button leads to).
    /// </summary>
    public static int Run(ContentFacts facts, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(facts);
        GameContent content = facts.Content;
        output.WriteLine("builds:");
        foreach (GameBuild b in content.Builds)
        {
            // A file's name is the build's or scene's: one with a line break in it still takes one line.
            output.WriteLine(PrintableText.Escape(string.Create(CultureInfo.InvariantCulture, $"  {b.Name} ({b.ScreenWidth}x{b.ScreenHeight})")));
            // The numbers right-aligned, so that the names stand in one column past scene 9.
            int width = (b.Scenes.Count - 1).ToString(CultureInfo.InvariantCulture).Length;
            for (int i = 0; i < b.Scenes.Count; i++)
            {
                output.WriteLine(PrintableText.Escape(string.Create(CultureInfo.InvariantCulture, $"    {i.ToString(CultureInfo.InvariantCulture).PadLeft(width)}  {b.Scenes[i].Name}")));
            }
        }
        output.WriteLine("scenes:");
        foreach (string name in content.SceneNames)
        {
            output.WriteLine(PrintableText.Escape(facts.HasGoalOfItsOwn(name) ? "  " + name
                : NearestNames.BuildsOpening(content, name).Count > 0 ? $"  {name}  (no goal of its own: played in a build)"
                : $"  {name}  ({NearestNames.NoBuildOpens})"));
        }
        return ExitCodes.Done;
    }
}
