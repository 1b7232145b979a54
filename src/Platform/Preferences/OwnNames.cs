using System.Security.Cryptography;
using System.Text;

namespace CleanAndCook.Platform.Preferences;

/// <summary>
/// The names of the store's own files beside its file: the lock ("prefs.json.lock"), a new or pending file of a run
/// ("prefs.json.PID.ID.tmp", "prefs.json.PID.ID.pending") and the name a file is moved aside to ("prefs.json.corrupt").
/// Each is the file's name and an ending; where that would pass the longest name a folder holds, the file's name is
/// cut and marked with a hash of it whole, so that every name fits wherever the file's own name fits, and every run
/// makes the same names for the same file.
/// </summary>
internal static class OwnNames
{
    /// <summary>The longest name of a folder entry, in bytes, on the file systems Linux uses.</summary>
    public const int LongestName = 255;

    private const string Pending = ".pending";

    // A process id has at most 10 digits, the id 32; the ending of a run's file is at most that with ".pending".
    private const int RunEndingMost = 1 + 10 + 1 + 32 + 8;

    // ".corrupt" and a number below 10000.
    private const int AsideEndingMost = 8 + 4;

    // "~" and eight hex digits of the hash.
    private const int Mark = 9;

    /// <summary>The lock file's path beside <paramref name="target"/>.</summary>
    public static string Lock(string target) => Fitted(target, ".lock", 5);

    /// <summary>A path of this run's own beside <paramref name="target"/>, ending in <paramref name="suffix"/>, so that another run's file, stale or not, is never in the way.</summary>
    public static string New(string target, string suffix)
    {
        string run = $".{Environment.ProcessId}.{Guid.NewGuid():N}";
        // Decided on the longest ending, so that a new file and the pending file it becomes share their cut name.
        string folder = Path.GetDirectoryName(target)!;
        string name = Path.GetFileName(target);
        string stem = Bytes(name) + Bytes(run) + Pending.Length <= LongestName ? name : Cut(name, RunEndingMost);
        return Path.Combine(folder, stem + run + suffix);
    }

    /// <summary>The path <paramref name="path"/> is moved aside to on its <paramref name="attempt"/>th try: ".corrupt", ".corrupt1", ...</summary>
    public static string Aside(string path, int attempt) =>
        Fitted(path, attempt == 0 ? ".corrupt" : $".corrupt{attempt}", AsideEndingMost);

    /// <summary>
    /// Whether <paramref name="file"/> is a name that <see cref="New"/> gives beside the file <paramref name="name"/>,
    /// ending in <paramref name="suffix"/>: a decimal process id (<paramref name="process"/>, 0 when past an int) and
    /// an id in 32 lowercase hex digits.
    /// </summary>
    public static bool IsRunName(string file, string name, string suffix, out int process)
    {
        process = 0;
        return IsNamed(file, name, suffix, ref process) || IsNamed(file, Cut(name, RunEndingMost), suffix, ref process);
    }

    private static bool IsNamed(string file, string stem, string suffix, ref int process)
    {
        if (!file.StartsWith(stem + ".", StringComparison.Ordinal) || !file.EndsWith(suffix, StringComparison.Ordinal) || file.Length < stem.Length + 1 + suffix.Length)
        {
            return false;
        }
        string[] parts = file[(stem.Length + 1)..^suffix.Length].Split('.');
        if (parts is not [{ Length: > 0 } pid, { Length: 32 } id] || !pid.All(char.IsAsciiDigit) || !id.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f'))
        {
            return false;
        }
        process = int.TryParse(pid, out int number) ? number : 0;
        return true;
    }

    private static string Fitted(string path, string ending, int endingMost)
    {
        string name = Path.GetFileName(path);
        if (Bytes(name) + Bytes(ending) <= LongestName)
        {
            return path + ending;
        }
        return Path.Combine(Path.GetDirectoryName(path)!, Cut(name, endingMost) + ending);
    }

    /// <summary>
    /// <paramref name="name"/> cut, at a whole character, to leave room for an ending of <paramref name="endingMost"/>
    /// bytes and the mark, and marked with a hash of it whole; the name itself when it leaves that room already.
    /// </summary>
    private static string Cut(string name, int endingMost)
    {
        if (Bytes(name) <= LongestName - endingMost)
        {
            return name;
        }
        int room = LongestName - endingMost - Mark;
        var kept = new StringBuilder();
        int used = 0;
        foreach (Rune rune in name.EnumerateRunes())
        {
            if (used + rune.Utf8SequenceLength > room)
            {
                break;
            }
            used += rune.Utf8SequenceLength;
            kept.Append(rune.ToString());
        }
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(name));
        return kept.Append('~').Append(Convert.ToHexStringLower(hash.AsSpan(0, 4))).ToString();
    }

    private static int Bytes(string text) => Encoding.UTF8.GetByteCount(text);
}
