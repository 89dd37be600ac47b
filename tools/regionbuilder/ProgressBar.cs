/*
 * Draws download progress from the counts passed to Report, with Done closing the bar. Both hold
 * one lock, so calls from several threads cannot mix their output or counts.
 */
namespace Wispwatch.Tools.RegionBuilder;

/// <summary>A progress bar on the console: redrawn in place on a terminal, one line per tenth when the output is a file.</summary>
internal sealed class ProgressBar(TextWriter output, bool interactive)
{
    private const int Width = 40;
    private readonly object _gate = new();
    private int _lastTenth = -1;
    private int _done, _total;
    private long _lastDraw;

    public void Report(int done, int total)
    {
        lock (_gate)
        {
            // Drops a report that arrives late with a lower count, so the bar never runs
            // backwards.
            if (done < _done) return;
            _done = done;
            _total = total;
            // Integer division rounds down: 57 of 200 is tenth 2. An empty total counts as
            // complete.
            int tenth = total == 0 ? 10 : done * 10 / total;
            if (interactive)
            {
                long now = Environment.TickCount64;
                // Limits redraws to one per 50 ms, except the last.
                if (now - _lastDraw < 50 && done < total) return;
                _lastDraw = now;
                output.Write("\r" + Line());
            }
            else if (tenth != _lastTenth)
            {
                _lastTenth = tenth;
                output.WriteLine(Line());
            }
        }
    }

    public void Done()
    {
        lock (_gate)
        {
            // Redraws because the limit in Report may have skipped the latest counts.
            if (interactive) output.WriteLine("\r" + Line());
        }
    }

    private string Line()
    {
        double f = _total == 0 ? 1 : (double)_done / _total;
        int filled = (int)Math.Round(f * Width);
        return $"[{new string('#', filled)}{new string('.', Width - filled)}] {f * 100,3:0}% {_done}/{_total} tiles";
    }
}
