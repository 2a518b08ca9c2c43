using System.Globalization;

namespace Quillex.Game.Services.Host;

/// <summary>
/// The desktop's leaderboard window: the best ten games (score, level reached, date) on the host's
/// plate over a dimmed game (see <see cref="HostPlateView"/> for how it closes).
/// </summary>
public sealed class HostLeaderboardView : HostPlateView
{
    public const int Rows = 10;
    private const float RowPitch = 0.28f;

    /// <summary>Where the columns stand: rank and score right-aligned, level centred, date left-aligned (world units).</summary>
    private const float RankX = -1.6f, ScoreX = -0.4f, LevelX = 0.2f, DateX = 0.62f;

    private const float FirstRowY = PanelTop - BandHeight - 0.3f;

    private readonly List<string> _lines = new();

    /// <summary>The rows as shown, "rank score level date", "-" for a level not known (for tests and the trace).</summary>
    public IReadOnlyList<string> Lines => _lines;

    protected override string TraceName => "leaderboard";

    internal static HostLeaderboardView Create(DesktopHost host, LocalLeaderboard board)
    {
        var view = Open<HostLeaderboardView>(host, "HostLeaderboard", "BEST GAMES");
        view.AddText("SCORE", ScoreX, FirstRowY, 0.18f, TextAlign.Right, Hint);
        view.AddText("LEVEL", LevelX, FirstRowY, 0.18f, TextAlign.Center, Hint);
        view.AddText("DATE", DateX, FirstRowY, 0.18f, TextAlign.Left, Hint);
        int rank = 0;
        foreach (var e in board.Top(Rows))
        {
            rank++;
            float y = FirstRowY - rank * RowPitch;
            string score = e.Score.ToString(CultureInfo.InvariantCulture);
            string level = e.Level > 0 ? e.Level.ToString(CultureInfo.InvariantCulture) : "-";
            string date = e.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            view.AddText(rank.ToString(CultureInfo.InvariantCulture) + ".", RankX, y, 0.24f, TextAlign.Right, Ink);
            view.AddText(score, ScoreX, y, 0.24f, TextAlign.Right, Ink);
            view.AddText(level, LevelX, y, 0.24f, TextAlign.Center, Ink);
            view.AddText(date, DateX, y, 0.22f, TextAlign.Left, Ink);
            view._lines.Add($"{rank} {score} {level} {date}");
        }
        if (rank == 0) view.AddText("No scores yet", 0f, 0.3f, 0.26f, TextAlign.Center, Ink);
        return view;
    }
}
