using CleanAndCook.Platform.Files;

namespace CleanAndCook.Platform.Content;

/// <summary>One thing wrong in a content file: where it is and what is wrong.</summary>
/// <param name="File">The file's path inside the content folder, with '/' between folders.</param>
/// <param name="Line">The line, counted from 1; 0 when the problem belongs to the whole file.</param>
/// <param name="JsonPath">Where in the file's JSON, as "$.objects[2].name"; empty for the whole file.</param>
/// <param name="ObjectPath">The scene object concerned, as "loungescene/cup1", or null.</param>
/// <param name="Message">One sentence saying what was expected and what was found.</param>
public sealed record ContentProblem(string File, int Line, string JsonPath, string? ObjectPath, string Message)
{
    /// <summary>One line, whatever the content holds: control characters in names and values are escaped.</summary>
    public override string ToString()
    {
        string at = Line > 0 ? $"{File}:{Line}" : File;
        string where = JsonPath.Length > 0 ? $" {JsonPath}" : "";
        string obj = ObjectPath is null ? "" : $" (object '{PrintableText.PathPiece(ObjectPath)}')";
        return PrintableText.Escape(where.Length + obj.Length > 0 ? $"{at}:{where}{obj}: {Message}" : $"{at}: {Message}");
    }
}
