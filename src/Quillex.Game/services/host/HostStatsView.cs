using System.Globalization;

namespace Quillex.Game.Services.Host;

/// <summary>
/// The desktop's stats window, opened from the menu: the player's numbers over every game, one
/// row each, the name on the left and the number on the right, on the host's plate over a dimmed
/// game (see <see cref="HostPlateView"/> for how it closes).
/// </summary>
public sealed class HostStatsView : HostPlateView
{
    private const float RowPitch = 0.38f;
    private const float FirstRowY = PanelTop - BandHeight - 0.36f;

    private readonly List<string> _lines = new();

    /// <summary>The rows as shown, "name: value" (for tests and the trace).</summary>
    public IReadOnlyList<string> Lines => _lines;

    protected override string TraceName => "stats";

    internal static HostStatsView Create(DesktopHost host, StatsBook stats, DateOnly todayUtc, DailyResults? daily = null)
    {
        var view = Open<HostStatsView>(host, "HostStats", "STATISTICS", bottom: PanelBottom + 0.3f);
        view.Row("Games played", Number(stats.GamesPlayed));
        view.Row("Best score", Number(stats.BestScore));
        view.Row("Best level", Number(stats.BestLevel));
        view.Row("Largest group", Number(stats.LargestGroup));
        view.Row("Bombs set off", Number(stats.BombsSetOff));
        view.Row("Average score", Number(stats.AverageScore));
        view.Row("Time played", Duration(stats.SecondsPlayed));
        // The daily puzzle's attempts are kept apart from the games; with them at hand, they count.
        view.Row("Daily streak", daily != null
            ? Number(daily.Streak(todayUtc)) + " / " + Number(daily.LongestStreak)
            : Number(stats.CurrentDailyStreak(todayUtc)) + " / " + Number(stats.LongestDailyStreak));
        return view;
    }

    private void Row(string name, string value) => _lines.Add(NamedRow(name, value, FirstRowY - _lines.Count * RowPitch));

    /// <summary>Time as h:mm once it reaches an hour, else m:ss, with its unit so the two are not mistaken.</summary>
    public static string Duration(long seconds)
    {
        seconds = Math.Max(0, seconds);
        long minutes = seconds / 60;
        if (minutes >= 60)
            return (minutes / 60).ToString(CultureInfo.InvariantCulture) + ":" + (minutes % 60).ToString("00", CultureInfo.InvariantCulture) + " h";
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture) + " min";
    }
}
