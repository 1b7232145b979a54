/*
 * Writes a C# source with a subclass of each scene base and one lookup per line, compiles it, and
 * matches the error line numbers back to the lookups. `Compile` counts lines as it writes, so that
 * count must stay in step with the text, or a row is judged by another row's error. The lazy
 * `Compiled` shares one result between the theory's rows, and each row compares its expectation
 * with the set of refused lines.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using CleanAndCook.Game.cleaning;
using CleanAndCook.Platform;

namespace CleanAndCook.Game.Tests;

/// <summary>
/// Below the scene bases a name is looked up only through a row of needed objects, which the loader checks: a lookup
/// by a raw text does not compile. One sample of a scene's own controller, a lookup a line, compiled once.
/// </summary>
public sealed partial class RawLookupTests
{
    /// <summary>
    /// Each statement must fit on one line, since `Compile` counts one line per lookup. The discard
    /// makes a bare property read such as `items.Count` a legal statement.
    /// </summary>
    public static TheoryData<string, string, bool> Lookups => new()
    {
        { "CleaningScene", """_ = Find("dustbin");""", true },
        { "CleaningScene", """_ = TryFind("dustbin", out _);""", true },
        { "CleaningScene", """_ = Poured(items[0], "bowlcollider");""", true },
        { "MakingScene", """_ = Find("girl");""", true },
        { "MakingScene", """_ = TryFind("switchpointer", out _);""", true },
        { "MakingScene", """_ = Poured(items[0], "bowl");""", true },
        { "CleaningScene", """_ = Host.Find("dustbin");""", true },
        { "MakingScene", """_ = Host.TryFind("girl", out _);""", true },
        // What a scene's own code may still do: read its step list, and look up what has no name of its own.
        { "CleaningScene", """_ = items.Count;""", false },
        { "MakingScene", """_ = items.Count;""", false },
        { "MakingScene", """_ = Pictures.Load("ui/thankyou");""", false },
    };

    private static readonly Lazy<(string Output, Dictionary<(string, string), int> LineOf, HashSet<int> Refused)> Compiled = new(Compile);

    [Theory]
    [MemberData(nameof(Lookups))]
    public void A_lookup_by_a_raw_text_below_the_scene_bases_does_not_compile(string scene, string lookup, bool refused)
    {
        (string output, Dictionary<(string, string), int> lineOf, HashSet<int> refusedLines) = Compiled.Value;

        Assert.True(refused == refusedLines.Contains(lineOf[(scene, lookup)]), $"{scene}: {lookup} {(refused ? "compiled" : "was refused")}:\n{output}");
    }

    private static (string, Dictionary<(string, string), int>, HashSet<int>) Compile()
    {
        var source = new StringBuilder("""
            using CleanAndCook.Game.cleaning;
            using CleanAndCook.Game.making;

            namespace Sample;

            """);
        var lineOf = new Dictionary<(string, string), int>();
        int line = source.ToString().Count(c => c == '\n');
        foreach (IGrouping<string, string> scene in Lookups.Select(row => ((string)row[0], (string)row[1])).GroupBy(r => r.Item1, r => r.Item2))
        {
            source.AppendLine(CultureInfo.InvariantCulture, $"public sealed class Own{scene.Key} : {scene.Key}");
            source.AppendLine("{");
            // The sample is compiled but not run, so the null only has to fit the base
            // constructor's signature.
            source.AppendLine(CultureInfo.InvariantCulture, $"    public Own{scene.Key}() : base(null!) {{ }}");
            source.AppendLine("    private void Use()");
            source.AppendLine("    {");
            line += 5;
            foreach (string lookup in scene)
            {
                lineOf[(scene.Key, lookup)] = ++line;
                source.Append("        ").AppendLine(lookup);
            }
            source.AppendLine("    }").AppendLine("}");
            line += 2;
        }

        DirectoryInfo folder = Directory.CreateTempSubdirectory("raw-lookups-");
        try
        {
            string file = Path.Combine(folder.FullName, "Own.cs");
            File.WriteAllText(file, source.ToString());
            var args = new List<string> { "/nologo", "/noconfig", "/nostdlib", "/t:library", "/nowarn:CS8981", "/out:" + Path.Combine(folder.FullName, "Own.dll") };
            args.AddRange(Compiler.RuntimeReferences());
            args.Add("/r:" + typeof(GameHost).Assembly.Location);
            args.Add("/r:" + typeof(CleaningScene).Assembly.Location);
            args.Add(file);
            (_, string output) = Compiler.Run(args);
            // Several errors on one line collapse into one entry of the set; the column is matched
            // but not kept.
            HashSet<int> refused = [.. output.Split('\n').Select(l => Error().Match(l)).Where(m => m.Success).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture))];
            return (output, lineOf, refused);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// CS0619 is the use of a member marked obsolete as an error, CS1503 an argument of the wrong
    /// type. A line with only some other error does not count as refused.
    /// </summary>
    [GeneratedRegex(@"Own\.cs\((\d+),\d+\): error CS(0619|1503):")]
    private static partial Regex Error();
}
