using System.Globalization;

namespace CleanAndCook.Play.Print;

/// <summary>
/// Lines on their way to their writers, a line or a pair of lines that comes again in a row told once with its
/// count. A line waits until the next shows whether it repeats; <see cref="Flush"/> writes what waits.
/// </summary>
internal sealed class FoldedLines
{
    private readonly List<PrintedLine> _waiting = [];
    // How far the first waiting lines are known to repeat the first (or the first pair): lines are only added
    // behind, so a long run is read once, not again at every line added.
    private int _run = 1;
    private int _pairs = 1;

    public void Add(PrintedLine line)
    {
        _waiting.Add(line);
        Write(final: false);
    }

    public void Flush() => Write(final: true);

    private void Write(bool final)
    {
        while (_waiting.Count > 0 && Next(final) is int told)
        {
            _waiting.RemoveRange(0, told);
            _run = 1;
            _pairs = 1;
        }
    }

    /// <summary>Writes what the first waiting lines make, and how many they were; null while the lines to come may still add to it.</summary>
    private int? Next(bool final)
    {
        List<PrintedLine> w = _waiting;
        PrintedLine first = w[0];
        int run = _run;
        while (run < w.Count && w[run].Repeats(first))
        {
            run++;
        }
        _run = run;
        if (run == w.Count && !final)
        {
            return null;
        }
        if (run > 1)
        {
            first.To.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{first.Stamp}{first.Text} (x{run})"));
            return run;
        }
        if (w.Count > 1 && w[1].Joins(first))
        {
            PrintedLine second = w[1];
            int pairs = _pairs;
            while (true)
            {
                int at = 2 * pairs;
                if (at >= w.Count || (w[at].Repeats(first) && at + 1 >= w.Count))
                {
                    // The lines to come may go on with the pair.
                    if (!final)
                    {
                        _pairs = pairs;
                        return null;
                    }
                    break;
                }
                if (!w[at].Repeats(first) || !w[at + 1].Repeats(second))
                {
                    break;
                }
                pairs++;
            }
            if (pairs > 1)
            {
                first.To.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{first.Stamp}{first.Text} / {second.Text} (x{pairs})"));
                return 2 * pairs;
            }
        }
        first.To.WriteLine(first.Stamp + first.Text);
        return 1;
    }
}
