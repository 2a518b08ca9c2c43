using System.Text.RegularExpressions;

namespace Quillex.Desktop.Tests.Window;

/// <summary>
/// Reads the program's trace in order, as the window tests wait on it: each wait looks only at the
/// lines after the last one found, so a test reads the game's story once, front to back.
/// </summary>
internal sealed class TraceReader(GameProcess game)
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(40);

    private int _next;
    private int _last;

    public Match Next(string pattern) => Next(new Regex(pattern));

    public Match Next(Regex re) =>
        TryNext(re, Wait) ?? throw new TimeoutException($"no trace line /{re}/ after line {_next} (exited: {game.HasExited})\n--- trace from there:\n" +
            string.Join('\n', game.Trace.Skip(Math.Max(0, _next - 5)).Where(l => !l.StartsWith("grid:", StringComparison.Ordinal)).Take(200)) +
            "\n--- log:\n" + string.Join('\n', game.Log.TakeLast(30)));

    /// <summary>The next line matching, or null when none came in that time (or the program ended).</summary>
    public Match? TryNext(string pattern, TimeSpan timeout) => TryNext(new Regex(pattern), timeout);

    private Match? TryNext(Regex re, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (true)
        {
            var lines = game.Trace;
            for (int i = _next; i < lines.Count; i++)
            {
                var m = re.Match(lines[i]);
                if (!m.Success) continue;
                _last = i;
                _next = i + 1;
                return m;
            }
            if (DateTime.UtcNow > until || game.HasExited) return null;
            Thread.Sleep(30);
        }
    }

    /// <summary>Makes the last line found the next one to look at again.</summary>
    public void Back() => _next = _last;

    /// <summary>
    /// A press position: the first "ui:" line of that pattern after the last line found, in any
    /// order with the other lines of its page or window; the place in the trace does not move.
    /// </summary>
    public (int X, int Y) Point(string pattern)
    {
        var m = Peek(new Regex(pattern));
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
    }

    /// <summary>The next line matching, without moving the place in the trace.</summary>
    public Match Peek(Regex re)
    {
        int from = _next, last = _last;
        var m = Next(re);
        _next = from;
        _last = last;
        return m;
    }

    /// <summary>The next nine board rows.</summary>
    public List<string> Grid()
    {
        var rows = new List<string>();
        for (int r = 0; r < AutoplayBoard.Rows; r++) rows.Add(Next("^grid: ([0-9.]{9})$").Groups[1].Value);
        return rows;
    }

    /// <summary>
    /// Waits until the keyboard cursor's last line names the cell (a cursor that did not move writes
    /// none); the place in the trace does not move, since those lines fall between the board's.
    /// </summary>
    public void CursorAt(int row, int col)
    {
        string want = $"keys: cursor at {row}_{col}";
        var until = DateTime.UtcNow + Wait;
        while (true)
        {
            var last = game.Trace.LastOrDefault(l => l.StartsWith("keys: cursor at ", StringComparison.Ordinal));
            if (last == want) return;
            if (DateTime.UtcNow > until || game.HasExited)
                throw new TimeoutException($"the cursor is not at {row}_{col} (last: {last ?? "none"})");
            Thread.Sleep(30);
        }
    }
}
