using CleanAndCook.Platform.Files;

namespace CleanAndCook.Platform.Tests.Files;

/// <summary>How a message quotes a path: whole up to 120 characters, else its last eight names, each cut after 40.</summary>
public class PrintableTextTests
{
    private static string Names(int count, int length) => string.Join('/', Enumerable.Range(0, count).Select(i => new string((char)('a' + i), length)));

    public static TheoryData<string, string, string> Paths => new()
    {
        // A name over 40 is kept whole while the path is 120 characters at most, and cut once it is one more.
        { "at the limit", "/" + new string('x', 41) + "/" + Names(2, 38), "/" + new string('x', 41) + "/" + Names(2, 38) },
        { "one past the limit", "/" + new string('x', 42) + "/" + Names(2, 38), "/" + new string('x', 40) + ".../" + Names(2, 38) },
        { "a name one past 40", "/" + new string('x', 41) + "/" + Names(2, 40), "/" + new string('x', 40) + ".../" + Names(2, 40) },
        { "more than eight names", "/" + Names(10, 12), ".../" + string.Join('/', Names(10, 12).Split('/')[2..]) },
        { "a control character", "/tmp/a\u001bb.json", "/tmp/a\\u001bb.json" },
        // Marks that turn the line around are escaped, and an accent that would sit on an escape; an accent on a letter
        // and an emoji are left as they are.
        { "direction marks", "/tmp/a\u202eb\u2067c\u200f.json", "/tmp/a\\u202eb\\u2067c\\u200f.json" },
        { "an accent and an emoji", "/tmp/e\u0301\U0001F600.json", "/tmp/e\u0301\U0001F600.json" },
        { "an accent after an escape", "/tmp/a\u202e\u0301.json", "/tmp/a\\u202e\\u0301.json" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_quoted_path_is_whole_up_to_120_characters_and_else_its_last_eight_names_each_cut(string what, string path, string quoted)
    {
        Assert.True(quoted == PrintableText.PathPiece(path), $"{what}: expected '{quoted}', found '{PrintableText.PathPiece(path)}' ({path.Length} characters)");
    }
}
