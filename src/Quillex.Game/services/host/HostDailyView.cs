namespace Quillex.Game.Services.Host;

/// <summary>
/// The end of a daily attempt: the day's board, the score against the par the game's own solver
/// found, the day's best, the streak and how long until the next board, on the host's plate (see
/// <see cref="HostPlateView"/> for how it closes; the page goes back to the menu then).
/// </summary>
public sealed class HostDailyView : HostPlateView
{
    private const float RowPitch = 0.4f;
    private const float FirstRowY = PanelTop - BandHeight - 0.4f;

    private readonly List<string> _lines = new();
    private Action? _closed;

    /// <summary>The rows as shown, "name: value" (for tests and the trace).</summary>
    public IReadOnlyList<string> Lines => _lines;

    protected override string TraceName => "daily";

    internal static HostDailyView Create(DesktopHost host, DateOnly day, int score, int par, DailyResults results, DateTime utcNow, Action? closed)
    {
        var view = Open<HostDailyView>(host, "HostDaily", "DAILY PUZZLE");
        view._closed = closed;
        view.Row("Day", DailyBoard.DateText(day));
        view.Row("Score", Number(score));
        view.Row("Par", par > 0 ? Number(par) + (score > par ? "  beaten!" : "") : "not found yet");
        view.Row("Best today", Number(Math.Max(score, results.BestOf(day))));
        view.Row("Streak", Number(results.Streak(DailyBoard.DayOf(utcNow))) + " / " + Number(results.LongestStreak) + " days");
        view.Row("Next board in", DailyResults.TimeLeft(utcNow));
        Trace.Write("window", "daily result: " + string.Join(", ", view._lines));
        return view;
    }

    private void Row(string name, string value) => _lines.Add(NamedRow(name, value, FirstRowY - _lines.Count * RowPitch));

    protected override void OnDestroy() => _closed?.Invoke();
}
