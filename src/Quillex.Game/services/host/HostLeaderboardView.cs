using System.Globalization;
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Services.Host;

/// <summary>
/// The desktop's leaderboard window: the best ten games (score, level reached, date) on a window
/// plate like the game's others (cream, with its own ribbon and a round close button) over a
/// dimmed game. A game whose record was kept (marked "&gt;") is played again on the board when its
/// row is pressed, or chosen with Up and Down and Enter; a press elsewhere, or Escape, closes the
/// window. The focus ring stands on the close button when the window opens and follows the keys
/// to a row and back.
/// </summary>
public sealed class HostLeaderboardView : HostPlateView
{
    public const int Rows = 10;
    private const float RowPitch = 0.28f;

    /// <summary>Where the columns stand: rank and score right-aligned, level centred, date left-aligned (world units).</summary>
    private const float RankX = -1.7f, ScoreX = -0.5f, LevelX = 0.1f, DateX = 0.5f;

    private const float FirstRowY = PanelTop - BandHeight - 0.3f;

    public const string PlatePath = "images/windows/panel_leaderboard";

    /// <summary>The plate's centre (world units above the view's): its well then holds the header and all ten rows.</summary>
    public const float PlateY = 0.1f;

    private readonly List<string> _lines = new();
    private readonly List<int> _records = new();
    private int _chosen = -1;

    /// <summary>The ring around the row chosen with the keys: the keyboard navigator's colour.</summary>
    private const float RingWidth = 4.0f, WatchX = 1.9f;

    /// <summary>The row chosen with the keys (0 the best), -1 when none.</summary>
    public int Chosen => _chosen;

    /// <summary>The record file number of each row's game (0: none kept).</summary>
    public IReadOnlyList<int> Records => _records;

    /// <summary>The rows as shown, "rank score level date", "-" for a level not known (for tests and the trace).</summary>
    public IReadOnlyList<string> Lines => _lines;

    protected override string TraceName => "leaderboard";

    internal static HostLeaderboardView Create(DesktopHost host, LocalLeaderboard board)
    {
        bool any = board.Top(Rows).Any(e => e.Record > 0);
        var view = Open<HostLeaderboardView>(host, "HostLeaderboard", "BEST GAMES", any ? "Press a game to watch it" : "");
        view.Restyle(any);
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
            if (e.Record > 0) view.AddText(">", WatchX, y, 0.24f, TextAlign.Center, Hint);
            view._lines.Add($"{rank} {score} {level} {date}");
            view._records.Add(e.Record);
        }
        if (rank == 0) view.AddText("No scores yet", 0f, 0.3f, 0.26f, TextAlign.Center, Ink);
        return view;
    }

    private static float RowY(int row) => FirstRowY - (row + 1) * RowPitch;

    /// <summary>
    /// The window's own plate in place of the host's banded one: its ribbon carries the title, so
    /// the plain title line goes too; the host's close button stays on its top right corner.
    /// </summary>
    private void Restyle(bool any)
    {
        for (int i = transform.childCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i).gameObject;
            var text = child.GetComponent<TextRenderer>();
            if (child.name.StartsWith("Panel", StringComparison.Ordinal) || (text != null && (text.text == "BEST GAMES" || text.text.Length == 0)))
                child.Destroy();
        }
        var plate = new GameObject(scene, "Plate", transform);
        plate.transform.localPosition = new Vector3(0f, PlateY, 0f);
        var sr = plate.AddComponent<SpriteRenderer>();
        sr.sprite = scene.Resources.LoadPicture(PlatePath);
        sr.sortingLayerName = "Overlay";
        sr.sortingOrder = 2;
        if (any)
        {
            // The hint sits in the well's foot, under the tenth row.
            for (int i = 0; i < transform.childCount; i++)
            {
                var t = transform.GetChild(i).gameObject.GetComponent<TextRenderer>();
                if (t != null && t.text == "Press a game to watch it") t.transform.localPosition = new Vector3(0f, RowY(Rows - 1) - 0.3f, 0f);
            }
        }
    }

    /// <summary>A press on a kept game's row plays it; anywhere else closes the window.</summary>
    protected override void OnPointerUp(PointerEvent e)
    {
        var local = transform.InverseTransformPoint(new Vector3(e.World, 0f));
        for (int i = 0; i < _records.Count; i++)
        {
            if (MathF.Abs(local.Y - RowY(i)) > RowPitch * 0.5f || MathF.Abs(local.X) > PanelWidth * 0.5f) continue;
            if (_records[i] > 0)
            {
                Watch(i);
                return;
            }
            break;
        }
        Close();
    }

    internal override void Keys(Func<Key, bool> take)
    {
        int moved = 0;
        while (take(Key.Down)) moved++;
        while (take(Key.Up)) moved--;
        if (moved != 0 && _records.Count > 0)
        {
            // Up from the first row goes back to the close button.
            _chosen = _chosen < 0 ? (moved > 0 ? 0 : _records.Count - 1) : Math.Clamp(_chosen + moved, -1, _records.Count - 1);
            ShowRing();
        }
        if (take(Key.Escape) | take(Key.P))
        {
            Close();
            return;
        }
        if (take(Key.Enter) | take(Key.Space))
        {
            if (_chosen >= 0 && _records[_chosen] > 0) Watch(_chosen);
            else Close();
        }
    }

    private void ShowRing()
    {
        if (_chosen < 0)
        {
            RingOnClose();
            return;
        }
        var centre = transform.TransformPoint(new Vector3(0f, RowY(_chosen), 0f));
        RingAround(new Vector2(centre.X, centre.Y), new Vector2(RingWidth, RowPitch * 0.9f), 0.03f);
    }

    private void Watch(int row)
    {
        Trace.Write("window", $"leaderboard: watch game {_records[row]}");
        if (Host == null || !Host.WatchRecord(_records[row])) Close();
    }
}
