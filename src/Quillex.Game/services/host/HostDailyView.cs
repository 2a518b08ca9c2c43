using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Services.Host;

/// <summary>
/// The end of a daily attempt: the day's board, the score against the par the game's own solver
/// found, the day's best, the streak and how long until the next board; the last 30 days as a row
/// of small bars (each day's best, gold where it beat that day's par); and the day's online board
/// once the server has answered: the player's own rank and score (far below the top too) and the
/// best 100, a page at a time. Offline it says so and keeps the rest. On the host's plate (see
/// <see cref="HostPlateView"/> for how it closes; the page goes back to the menu then); Up and
/// Down (a pad's too) or a press on the list turn its pages.
/// </summary>
public sealed class HostDailyView : HostPlateView
{
    public const float Top = 3.7f, Bottom = -3.8f;
    private const float RowPitch = 0.33f;
    private const float FirstRowY = Top - BandHeight - 0.35f;
    private const float MarksBaseY = 0.3f, MarkMaxHeight = 0.42f, MarkPitch = 3.5f / 30f, MarkWidth = 0.085f;
    private const float OwnHeight = 0.22f, ListHeight = 0.2f, LineWidth = ValueX - NameX, NameWidth = 2.3f;
    private const float HeadingY = -0.12f, OwnY = -0.48f, ListTopY = -0.86f, ListPitch = 0.27f;

    /// <summary>Rows of the online board shown at once.</summary>
    public const int PageRows = 9;

    /// <summary>Gold for a day whose par was beaten; a pale mark for a day not played; the player's own row.</summary>
    private static readonly Color Gold = new(0.90f, 0.62f, 0.12f, 1f), Pale = new(0.84f, 0.78f, 0.86f, 1f), OwnInk = new(0.85f, 0.30f, 0.45f, 1f);

    private static readonly Texture White = new("memory/white", 1, 1) { Pixels = new byte[] { 255, 255, 255, 255 } };

    private readonly List<string> _lines = new();
    private readonly List<string> _online = new();
    private readonly List<(DateOnly Day, int Best, bool Beaten)> _days = new();
    private readonly (TextRenderer Rank, TextRenderer Name, TextRenderer Score)[] _rows = new (TextRenderer, TextRenderer, TextRenderer)[PageRows];
    private Action? _closed;
    private TextRenderer? _heading, _players, _own, _page;
    private DailyStandings? _standings;
    private int _first;

    /// <summary>The rows as shown, "name: value" (for tests and the trace).</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>The online board's lines: the player's own, then the top, "rank. name score" (empty until the server has answered).</summary>
    public IReadOnlyList<string> OnlineLines => _online;

    /// <summary>The last 30 days, oldest first: each day's best (0: not played) and whether it beat its par.</summary>
    public IReadOnlyList<(DateOnly Day, int Best, bool Beaten)> Days => _days;

    /// <summary>The board as the server gave it; null until it has answered (or failed to).</summary>
    public DailyStandings? Standings => _standings;

    /// <summary>The first row of the online board on the page shown (0 for the top).</summary>
    public int FirstShown => _first;

    protected override string TraceName => "daily";

    internal static HostDailyView Create(DesktopHost host, DateOnly day, int score, int par, DailyResults results, DateTime utcNow, Action? closed)
    {
        var view = Open<HostDailyView>(host, "HostDaily", "DAILY PUZZLE", "Up/Down: the board", Top, Bottom);
        view._closed = closed;
        var today = DailyBoard.DayOf(new DateTimeOffset(utcNow, TimeSpan.Zero));
        if (par > 0) results.SetPar(day, par);
        view.Row("Day", DailyBoard.DateText(day));
        view.Row("Score", Number(score));
        view.Row("Par", par > 0 ? Number(par) + (score > par ? "  beaten!" : "") : "not found yet");
        view.Row("Best today", Number(Math.Max(score, results.BestOf(day))));
        view.Row("Streak", Number(results.Streak(today)) + " / " + Number(results.LongestStreak) + " days");
        view.Row("Next board in", DailyResults.TimeLeft(utcNow));
        view.LastDays(results, today);
        view.BuildOnline();
        Trace.Write("window", "daily result: " + string.Join(", ", view._lines));
        return view;
    }

    private void Row(string name, string value) => _lines.Add(NamedRow(name, value, FirstRowY - _lines.Count * RowPitch));

    /// <summary>One bar a day, oldest on the left: its height the day's best against the best of the 30, gold where the par fell.</summary>
    private void LastDays(DailyResults results, DateOnly today)
    {
        int most = 1;
        for (int i = 0; i < 30; i++) most = Math.Max(most, results.BestOf(today.AddDays(i - 29)));
        int played = 0, beaten = 0;
        for (int i = 0; i < 30; i++)
        {
            var day = today.AddDays(i - 29);
            int best = results.BestOf(day);
            bool hasBest = results.Played(day);
            bool beat = hasBest && results.ParOf(day) is int p && p > 0 && best > p;
            _days.Add((day, hasBest ? best : 0, beat));
            if (hasBest) played++;
            if (beat) beaten++;
            float h = hasBest ? Math.Max(0.06f, MarkMaxHeight * best / most) : 0.03f;
            float x = -1.75f + MarkPitch * (i + 0.5f);
            Bar(x, MarksBaseY + h * 0.5f, MarkWidth, h, !hasBest ? Pale : beat ? Gold : Ink, "Day" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        AddText("Last 30 days", NameX, MarksBaseY + MarkMaxHeight + 0.2f, 0.24f, TextAlign.Left, Ink);
        string days = Number(played) + (played == 1 ? " day" : " days") + " played, " + Number(beaten) + " beat the par (gold)";
        AddText(days, 0f, MarksBaseY - 0.14f, 0.16f, TextAlign.Center, Hint);
        _lines.Add("Last 30 days: " + days);
    }

    private void Bar(float x, float y, float w, float h, Color color, string name)
    {
        var obj = new GameObject(scene, name, transform);
        obj.transform.localPosition = new Vector3(x, y, 0f);
        obj.transform.localScale = new Vector3(w, h, 1f);
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.sprite = new Picture(White, null, 0.5f, 0.5f, 1f);
        sr.color = color;
        sr.sortingLayerName = "Overlay";
        sr.sortingOrder = 3;
    }

    private void BuildOnline()
    {
        Bar(0f, HeadingY + 0.17f, 3.5f, 0.015f, Pale, "OnlineRule");
        _heading = AddText("Online board", NameX, HeadingY, 0.24f, TextAlign.Left, Ink);
        _players = AddText("", ValueX, HeadingY, 0.2f, TextAlign.Right, Hint);
        _own = AddText("Reading the board...", 0f, OwnY, OwnHeight, TextAlign.Center, OwnInk);
        for (int i = 0; i < PageRows; i++)
        {
            float y = ListTopY - i * ListPitch;
            _rows[i] = (AddText("", NameX, y, ListHeight, TextAlign.Left, Hint), AddText("", NameX + 0.55f, y, ListHeight, TextAlign.Left, Ink),
                AddText("", ValueX, y, ListHeight, TextAlign.Right, Ink));
        }
        _page = AddText("", 0f, ListTopY - PageRows * ListPitch + 0.02f, 0.16f, TextAlign.Center, Hint);
    }

    /// <summary>Sets a line's text at <paramref name="height"/>, smaller when that would make it wider than <paramref name="maxWidth"/>.</summary>
    private static void Fit(TextRenderer t, string text, float height, float maxWidth)
    {
        t.text = text;
        float width = t.font is { LineHeight: > 0 } f ? f.Measure(text) * height / f.LineHeight : 0f;
        t.lineHeight = width > maxWidth ? height * maxWidth / width : height;
    }

    /// <summary>The server's answer (or its absence) arrives: the player's place and the first page of the best.</summary>
    public void ShowOnline(DailyStandings standings)
    {
        if (IsDestroyed) return;
        _standings = standings;
        _online.Clear();
        _first = 0;
        if (standings.Problem != null)
        {
            string waits = standings.Waiting > 0
                ? ", " + Number(standings.Waiting) + (standings.Waiting == 1 ? " attempt goes" : " attempts go") + " out at the next start"
                : "";
            Fit(_own!, (standings.Problem == "offline" ? "Offline" : "Board not available") + waits, OwnHeight, LineWidth);
            _online.Add("you: " + _own!.text);
            _page!.text = "The day's best show here once the server answers";
            Trace.Write("window", "daily online: " + standings.Problem + " (" + Number(standings.Waiting) + " waiting)");
            return;
        }
        _players!.text = Number((int)Math.Min(int.MaxValue, standings.Players)) + (standings.Players == 1 ? " player" : " players");
        if (standings.Own is { } own)
        {
            Fit(_own!, "You: #" + Number((int)own.Rank) + "  " + own.Name + "  " + Number(own.Score), OwnHeight, LineWidth);
            _online.Add($"you: {own.Rank}. {own.Name} {own.Score}");
            // A rank in the top: the page that shows it.
            if (own.Rank <= standings.Top.Count) _first = (int)((own.Rank - 1) / PageRows) * PageRows;
        }
        else
        {
            Fit(_own!, standings.Waiting > 0 ? "Your attempt goes out at the next start" : "No score of yours yet", OwnHeight, LineWidth);
            _online.Add("you: none");
        }
        foreach (var r in standings.Top) _online.Add($"{r.Rank}. {r.Name} {r.Score}");
        ShowPage();
        Trace.Write("window", standings.Own is { } o
            ? $"daily online: rank {o.Rank} of {standings.Players}, score {o.Score}, {standings.Top.Count} shown"
            : $"daily online: no entry, {standings.Players} players, {standings.Top.Count} shown");
    }

    private void ShowPage()
    {
        var top = _standings?.Top;
        int count = top?.Count ?? 0;
        var own = _standings?.Own;
        for (int i = 0; i < PageRows; i++)
        {
            int k = _first + i;
            var (rank, name, score) = _rows[i];
            if (top == null || k >= count)
            {
                rank.text = name.text = score.text = "";
                continue;
            }
            var r = top[k];
            bool mine = own is { } o && o.Rank == r.Rank && o.Name == r.Name && o.Score == r.Score;
            rank.text = Number((int)r.Rank) + ".";
            Fit(name, r.Name, ListHeight, NameWidth);
            score.text = Number(r.Score);
            name.color = score.color = mine ? OwnInk : Ink;
        }
        _page!.text = count == 0 ? "No scores yet today"
            : Number(_first + 1) + "-" + Number(Math.Min(count, _first + PageRows)) + " of the best " + Number(count);
    }

    /// <summary>Turns the online board's page (+1 down, -1 up); at either end it stays.</summary>
    public void Turn(int pages)
    {
        int count = _standings?.Top.Count ?? 0;
        if (count == 0) return;
        int last = (count - 1) / PageRows * PageRows;
        int next = Math.Clamp(_first + pages * PageRows, 0, last);
        if (next == _first) return;
        _first = next;
        ShowPage();
        Trace.Write("window", $"daily board from {_first + 1}");
    }

    internal override void Keys(Func<Key, bool> take)
    {
        while (take(Key.Down) || take(Key.Right)) Turn(+1);
        while (take(Key.Up) || take(Key.Left)) Turn(-1);
        base.Keys(take);
    }

    // A press on the list turns its pages (its upper half back, its lower half on); anywhere else closes.
    protected override void OnPointerUp(PointerEvent e)
    {
        var local = e.World - new Vector2(transform.position.X, transform.position.Y);
        float listTop = ListTopY + ListPitch * 0.5f, listBottom = ListTopY - PageRows * ListPitch;
        if (_standings is { Top.Count: > 0 } && MathF.Abs(local.X) < PanelWidth * 0.5f && local.Y < listTop && local.Y > listBottom)
        {
            Turn(local.Y > (listTop + listBottom) * 0.5f ? -1 : +1);
            return;
        }
        Close();
    }

    protected override void OnDestroy() => _closed?.Invoke();
}
