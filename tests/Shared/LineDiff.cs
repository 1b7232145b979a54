using System.Globalization;
using System.Text;

namespace CleanAndCook.Tests.Shared;

/// <summary>
/// How a received text differs from an approved one, as the lines removed (<c>-</c>) and added (<c>+</c>) with two
/// lines kept on either side, under the approved file's line number of each place: a value changed on one line reads
/// as that line removed and added, whatever else moved. The fewest changes are found (up to <see cref="MostEdits"/>;
/// past that the lines between the first and the last that differ are shown as removed and added whole), and at most
/// <see cref="Shown"/> changed lines are shown.
/// </summary>
internal static class LineDiff
{
    private const int Context = 2;

    public const int Shown = 40;

    public const int MostEdits = 1000;

    public static string Of(string approved, string received) => Of(Lines(approved), Lines(received));

    public static string Of(IReadOnlyList<string> approved, IReadOnlyList<string> received)
    {
        List<Edit> script = Script(approved, received);
        var text = new StringBuilder();
        int shown = 0;
        int at = 0;
        string More(int from) => string.Create(CultureInfo.InvariantCulture, $"  ... and {script.Skip(from).Count(e => e.Mark != ' ')} more changed lines\n");
        while (NextChange(script, at) is int first)
        {
            int last = first;
            while (NextChange(script, last + 1) is int next && next - last <= 2 * Context + 1)
            {
                last = next;
            }
            if (shown >= Shown)
            {
                return text.Append(More(first)).ToString();
            }
            text.Append(CultureInfo.InvariantCulture, $"  line {script[first].Approved + 1}:\n");
            int end = Math.Min(script.Count - 1, last + Context);
            for (int i = Math.Max(at, first - Context); i <= end; i++)
            {
                Edit edit = script[i];
                if (edit.Mark != ' ' && shown++ == Shown)
                {
                    return text.Append(More(i)).ToString();
                }
                text.Append(' ').Append(' ').Append(edit.Mark).Append(' ').Append(edit.Mark == '+' ? received[edit.Received] : approved[edit.Approved]).Append('\n');
            }
            at = end + 1;
        }
        return text.ToString();
    }

    // A text's lines, without the empty one after its last line break; an empty text has none.
    private static string[] Lines(string text)
    {
        string[] lines = text.Split('\n');
        return text.Length == 0 || text.EndsWith('\n') ? lines[..^1] : lines;
    }

    private static int? NextChange(List<Edit> script, int from)
    {
        for (int i = from; i < script.Count; i++)
        {
            if (script[i].Mark != ' ')
            {
                return i;
            }
        }
        return null;
    }

    /// <summary>A line kept (' '), removed ('-') or added ('+'), with its index in each text (for one added, where it goes in the approved).</summary>
    private readonly record struct Edit(char Mark, int Approved, int Received);

    private static List<Edit> Script(IReadOnlyList<string> a, IReadOnlyList<string> b)
    {
        int head = 0;
        while (head < a.Count && head < b.Count && a[head] == b[head])
        {
            head++;
        }
        int tail = 0;
        while (tail < a.Count - head && tail < b.Count - head && a[a.Count - 1 - tail] == b[b.Count - 1 - tail])
        {
            tail++;
        }
        var script = new List<Edit>();
        for (int i = 0; i < head; i++)
        {
            script.Add(new Edit(' ', i, i));
        }
        script.AddRange(Middle(a, b, head, a.Count - tail, b.Count - tail)
            ?? [.. Enumerable.Range(head, a.Count - tail - head).Select(i => new Edit('-', i, head)),
                .. Enumerable.Range(head, b.Count - tail - head).Select(j => new Edit('+', a.Count - tail, j))]);
        for (int i = 0; i < tail; i++)
        {
            script.Add(new Edit(' ', a.Count - tail + i, b.Count - tail + i));
        }
        return script;
    }

    /// <summary>
    /// The fewest removals and additions that make b[from..bEnd] of a[from..aEnd] (Myers' greedy walk, keeping each
    /// round's furthest reach on every diagonal to walk back), or null when that takes more than <see cref="MostEdits"/>.
    /// </summary>
    private static List<Edit>? Middle(IReadOnlyList<string> a, IReadOnlyList<string> b, int from, int aEnd, int bEnd)
    {
        int n = aEnd - from;
        int m = bEnd - from;
        int limit = Math.Min(n + m, MostEdits);
        int offset = limit + 1;
        int[] v = new int[2 * limit + 3];
        var rounds = new List<int[]>();
        int edits = -1;
        for (int d = 0; d <= limit && edits < 0; d++)
        {
            for (int k = -d; k <= d; k += 2)
            {
                int x = k == -d || (k != d && v[offset + k - 1] < v[offset + k + 1]) ? v[offset + k + 1] : v[offset + k - 1] + 1;
                int y = x - k;
                while (x < n && y < m && a[from + x] == b[from + y])
                {
                    (x, y) = (x + 1, y + 1);
                }
                v[offset + k] = x;
                if (x >= n && y >= m)
                {
                    edits = d;
                }
            }
            rounds.Add(v[(offset - d)..(offset + d + 1)]);
        }
        if (edits < 0)
        {
            return null;
        }
        var script = new List<Edit>();
        int cx = n;
        int cy = m;
        for (int d = edits; d > 0; d--)
        {
            int[] before = rounds[d - 1];
            int k = cx - cy;
            // Round d - 1 reached diagonals -(d - 1) to d - 1, kept from index 0.
            int prevK = k == -d || (k != d && before[k - 1 + d - 1] < before[k + 1 + d - 1]) ? k + 1 : k - 1;
            int px = before[prevK + d - 1];
            int py = px - prevK;
            while (cx > px && cy > py)
            {
                (cx, cy) = (cx - 1, cy - 1);
                script.Add(new Edit(' ', from + cx, from + cy));
            }
            if (cx == px)
            {
                cy--;
                script.Add(new Edit('+', from + cx, from + cy));
            }
            else
            {
                cx--;
                script.Add(new Edit('-', from + cx, from + cy));
            }
        }
        while (cx > 0 && cy > 0)
        {
            (cx, cy) = (cx - 1, cy - 1);
            script.Add(new Edit(' ', from + cx, from + cy));
        }
        script.Reverse();
        return script;
    }
}
