using System.Text.RegularExpressions;

namespace CleanAndCook.Play.Tests;

/// <summary>
/// src/Play points one way: a command runs plays, a run drives the player, the player makes moves, and moves read the
/// screen; the printed lines are told by runs and commands and name none of them. A folder never names a type or the
/// namespace of a folder above it.
/// </summary>
public partial class FolderDirectionTests
{
    /// <summary>The folders of src/Play, from the top down.</summary>
    private static readonly string[] Folders = ["Commands", "Runs", "Print", "Player", "Moves", "Screen"];

    private static string Root => Path.Combine(Repository.Folder(), "src", "Play");

    private static IEnumerable<string> Sources(string folder) =>
        Directory.EnumerateFiles(Path.Combine(Root, folder), "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal);

    [Fact]
    public void Every_source_is_in_a_folder_of_the_order_with_the_namespace_of_its_folder()
    {
        string[] folders = [.. Directory.EnumerateDirectories(Root).Select(Path.GetFileName).Where(n => n is not ("bin" or "obj")).Select(n => n!)];
        Assert.Equal(Folders.Order(StringComparer.Ordinal), folders.Order(StringComparer.Ordinal));
        Assert.Empty(Directory.EnumerateFiles(Root, "*.cs"));
        foreach (string folder in Folders)
        {
            Assert.All(Sources(folder), file => Assert.Matches($@"(?m)^namespace CleanAndCook\.Play\.{folder};\r?$", File.ReadAllText(file)));
        }
    }

    [Fact]
    public void No_folder_names_a_type_or_the_namespace_of_a_folder_above_it()
    {
        Dictionary<string, string> sources = Folders.SelectMany(f => Sources(f).Select(file => (f, file)))
            .ToDictionary(p => Path.GetRelativePath(Root, p.file), p => File.ReadAllText(p.file), StringComparer.Ordinal);

        Assert.Empty(Upward(sources));
    }

    [Theory]
    [InlineData("Moves/A.cs", "public static class A { static object M() => new PlayRun(); }", "Moves/A.cs names PlayRun of Runs")]
    [InlineData("Screen/A.cs", "using CleanAndCook.Play.Moves;\npublic static class A { }", "Screen/A.cs names CleanAndCook.Play.Moves of Moves")]
    [InlineData("Print/A.cs", "public static class A { static object M() => CleanAndCook.Play.Runs.X.Y; }", "Print/A.cs names CleanAndCook.Play.Runs of Runs")]
    [InlineData("Moves/A.cs", "public static class A { } // unlike PlayRun\n/// <summary>Not a PlayRun.</summary>", null)]
    [InlineData("Commands/A.cs", "public static class A { static object M() => new PlayRun(); }", null)]
    [InlineData("Moves/A.cs", "public static class A { static object M() => new PlayRunner(); }", null)]
    public void The_check_finds_a_name_from_above_in_code_and_not_in_comments(string file, string text, string? found)
    {
        var sources = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["Runs/PlayRun.cs"] = "namespace CleanAndCook.Play.Runs;\npublic sealed class PlayRun { }",
            [file] = text,
        };

        Assert.Equal(found is null ? [] : [found], Upward(sources));
    }

    /// <summary>Each place where a source names a top-level type, or the namespace, of a folder above its own, as "FILE names NAME of FOLDER".</summary>
    private static List<string> Upward(IReadOnlyDictionary<string, string> sources)
    {
        static string FolderOf(string file) => file.Split('/', '\\')[0];
        // Types declared at the top of a file (file-scoped namespaces): nested types are their holder's own business.
        var declared = sources.SelectMany(s => Declaration().Matches(s.Value).Select(m => (Type: m.Groups["name"].Value, Folder: FolderOf(s.Key)))).ToList();
        var found = new List<string>();
        foreach ((string file, string text) in sources.OrderBy(s => s.Key, StringComparer.Ordinal))
        {
            int rank = Array.IndexOf(Folders, FolderOf(file));
            string code = Comment().Replace(text, "");
            foreach (string above in Folders.Take(rank))
            {
                string ns = $"CleanAndCook.Play.{above}";
                if (Regex.IsMatch(code, $@"\b{Regex.Escape(ns)}\b"))
                {
                    found.Add($"{file} names {ns} of {above}");
                }
                foreach ((string type, string _) in declared.Where(d => d.Folder == above))
                {
                    if (Regex.IsMatch(code, $@"\b{type}\b"))
                    {
                        found.Add($"{file} names {type} of {above}");
                    }
                }
            }
        }
        return found;
    }

    [GeneratedRegex(@"^(?:public|internal)\s+(?:(?:static|sealed|partial|readonly|abstract)\s+)*(?:class|record\s+struct|record|struct|enum|interface|delegate\s+\S+)\s+(?<name>\w+)", RegexOptions.Multiline)]
    private static partial Regex Declaration();

    // A comment to the end of its line: "//" after a space or at the start, so that a web address in a text stays.
    [GeneratedRegex(@"(^|\s)//.*$", RegexOptions.Multiline)]
    private static partial Regex Comment();
}
