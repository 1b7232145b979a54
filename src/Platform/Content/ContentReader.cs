using System.Globalization;
using System.Numerics;
using CleanAndCook.Platform.Files;
using CleanAndCook.Platform.Rendering;

namespace CleanAndCook.Platform.Content;

/// <summary>Typed reads of content values; a value of the wrong kind adds a problem and reads as null.</summary>
internal sealed class ContentReader
{
    public ContentReader(string file, ProblemList problems)
    {
        File = file;
        Problems = problems;
    }

    public string File { get; }

    public ProblemList Problems { get; }

    /// <summary>The scene object that problems are reported against, or null outside objects.</summary>
    public string? ObjectPath { get; set; }

    public void Problem(ContentNode? at, string message) => Problems.Add(File, at, ObjectPath, message, afterFile: AfterFile);

    /// <summary>
    /// True while what is told follows from what the file holds as a whole (what its behaviours' code finds missing):
    /// listed after the file's other problems, one of which is its cause where there is one.
    /// </summary>
    public bool AfterFile { get; set; }

    /// <summary>Tells <paramref name="message"/> at <paramref name="at"/> against the object at <paramref name="objectPath"/>, the object told so far left as it was.</summary>
    public void ProblemAt(ContentNode? at, string? objectPath, string message)
    {
        string? was = ObjectPath;
        ObjectPath = objectPath;
        Problem(at, message);
        ObjectPath = was;
    }

    /// <summary>A problem that follows from one another file's problem tells: listed after the causes of the load.</summary>
    public void Consequence(ContentNode? at, string message) => Problems.Add(File, at, ObjectPath, message, consequence: true);

    /// <summary>
    /// ", did you mean ...?" for the names of <paramref name="names"/> nearest <paramref name="found"/> (each as
    /// <paramref name="shown"/> writes it), or a full stop; only a full stop once the file's report lists no more problems.
    /// </summary>
    public string NearEnding(string found, IEnumerable<string> names, Func<string, string>? shown = null) =>
        Problems.Lists(File) ? NearNames.Ending(found, names, shown) : ".";

    /// <summary>Reports every key of <paramref name="node"/> that is not one of <paramref name="known"/>; true when there is none.</summary>
    public bool CheckKeys(ContentNode node, string what, IReadOnlyCollection<string> known)
    {
        bool allKnown = true;
        foreach (KeyValuePair<string, ContentNode> p in node.Properties)
        {
            if (!known.Contains(p.Key))
            {
                Problem(p.Value, NotOneOf($"a key of {what}", p.Key, known));
                allKnown = false;
            }
        }
        return allKnown;
    }

    /// <summary>
    /// "Expected WHAT, found 'x'; did you mean 'y'?" where a name of <paramref name="names"/> is near
    /// <paramref name="found"/>, else "Expected WHAT ('a', 'b', ...), found 'x'.".
    /// </summary>
    public string NotOneOf(string what, string found, IEnumerable<string> names)
    {
        // The name meant, where one is near, says what to do in fewer words than every name would.
        string ending = NearEnding(found, names);
        return ending.Length > 1
            ? $"Expected {what}, found '{PrintableText.Piece(found)}'{ending}"
            : $"Expected {what} ({Quoted(names)}), found '{PrintableText.Piece(found)}'.";
    }

    /// <summary>The value at <paramref name="key"/> read by <paramref name="read"/>, or null when the key is not there.</summary>
    public static T? Read<T>(ContentNode node, string key, Func<ContentNode, T?> read) where T : struct =>
        node[key] is { } value ? read(value) : null;

    /// <summary>The text at <paramref name="key"/> read by <paramref name="read"/>, or null when the key is not there.</summary>
    public static string? Read(ContentNode node, string key, Func<ContentNode, string?> read) =>
        node[key] is { } value ? read(value) : null;

    public bool IsObject(ContentNode node, string what)
    {
        if (node.Kind == ContentNodeKind.Object)
        {
            return true;
        }
        Problem(node, $"Expected {what} as an object, found {node.Describe()}.");
        return false;
    }

    public bool IsArray(ContentNode node, string what)
    {
        if (node.Kind == ContentNodeKind.Array)
        {
            return true;
        }
        Problem(node, $"Expected {what} as an array, found {node.Describe()}.");
        return false;
    }

    public string? String(ContentNode node, string what)
    {
        if (node.Kind == ContentNodeKind.String)
        {
            return node.Text;
        }
        Problem(node, $"Expected {what} as a text, found {node.Describe()}.");
        return null;
    }

    public bool? Bool(ContentNode node, string what)
    {
        switch (node.Kind)
        {
            case ContentNodeKind.True:
                return true;
            case ContentNodeKind.False:
                return false;
            default:
                Problem(node, $"Expected {what} as true or false, found {node.Describe()}.");
                return null;
        }
    }

    /// <summary>A whole number, whatever its JSON form: "30", "30.0" and "3e1" are all 30; "30.5" is a problem.</summary>
    public int? Int(ContentNode node, string what)
    {
        if (IsNumeric(node) && int.TryParse(node.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            return value;
        }
        // Tools that write every number as a float give "30.0"; the text is read exactly, as no float or decimal
        // holds "1e-400" or "30.00000000000000000000000000001" without rounding them to a whole number.
        bool whole = false;
        if (IsNumeric(node) && WholeNumberText.Read(node.Text, out whole) is int exact)
        {
            return exact;
        }
        Problem(node, whole
            ? $"Expected {what} as a whole number from {int.MinValue} to {int.MaxValue}, found {node.Describe()}."
            : $"Expected {what} as a whole number, found {node.Describe()}.");
        return null;
    }

    public float? Float(ContentNode node, string what)
    {
        if (IsNumeric(node) && float.TryParse(node.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value))
        {
            return value;
        }
        Problem(node, $"Expected {what} as a finite number, found {node.Describe()}.");
        return null;
    }

    public double? Double(ContentNode node, string what)
    {
        if (IsNumeric(node) && double.TryParse(node.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && double.IsFinite(value))
        {
            return value;
        }
        Problem(node, $"Expected {what} as a finite number, found {node.Describe()}.");
        return null;
    }

    public Vector3? Vector(ContentNode node, string what)
    {
        float[]? v = Numbers(node, what, 3, 3, "[x, y, z]");
        return v is null ? null : new Vector3(v[0], v[1], v[2]);
    }

    public Color? Color(ContentNode node, string what)
    {
        float[]? v = Numbers(node, what, 3, 4, "[r, g, b] or [r, g, b, a]");
        return v is null ? null : new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    private float[]? Numbers(ContentNode node, string what, int min, int max, string shape)
    {
        if (node.Kind != ContentNodeKind.Array || node.Items.Count < min || node.Items.Count > max)
        {
            Problem(node, $"Expected {what} as {shape}, found {node.Describe()}.");
            return null;
        }
        var values = new float[node.Items.Count];
        bool ok = true;
        for (int i = 0; i < values.Length; i++)
        {
            float? f = Float(node.Items[i], $"element {i} of {what}");
            ok &= f is not null;
            values[i] = f ?? 0f;
        }
        return ok ? values : null;
    }

    // A repeat's index may stand where a number is expected: "itemno": "{i}".
    private static bool IsNumeric(ContentNode node) =>
        node.Kind == ContentNodeKind.Number || (node.Kind == ContentNodeKind.String && node.FromIndex);

    /// <summary>
    /// The names in quotes, each cut short; a list longer than <see cref="LongestList"/> characters shows the first
    /// names that fit and ends with how many more there are.
    /// </summary>
    public static string Quoted(IEnumerable<string> names)
    {
        var shown = new System.Text.StringBuilder();
        int count = 0;
        int more = 0;
        foreach (string name in names)
        {
            // Past the first that does not fit, the rest are only counted: a list of thousands costs no text.
            if (more > 0)
            {
                more++;
                continue;
            }
            string quoted = $"'{PrintableText.Piece(name)}'";
            if (count > 0 && shown.Length + 2 + quoted.Length > LongestList)
            {
                more++;
                continue;
            }
            shown.Append(count++ == 0 ? "" : ", ").Append(quoted);
        }
        return more > 0 ? $"{shown} and {more} more" : shown.ToString();
    }

    /// <summary>The most characters of names a message lists.</summary>
    public const int LongestList = 160;
}
