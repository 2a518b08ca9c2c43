using System.Globalization;
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Board;

/// <summary>
/// Plays a game's record on a board page at play speed: each action is shown on its cell (a
/// ring, then the press; a prop struck as its key strikes it, the colour chosen in the panel),
/// once the board stands still after the one before. Space pauses and goes on, Right plays the
/// next action at once (paused or not), Escape leaves for the menu. The player's own presses on
/// the board do nothing while a record plays; the page's pause and its windows still work.
/// </summary>
public sealed class RecordWatcher : Component
{
    /// <summary>The quiet between a settled board and the ring of the next action, and the ring before the press.</summary>
    public const float Gap = 0.45f, Aim = 0.4f;

    /// <summary>How long a struck colour pan may take to open its panel.</summary>
    public const float PanelWait = 3f;

    /// <summary>The ring's colour: the board cursor's white, warmer.</summary>
    public static readonly Color RingColor = new(1f, 0.92f, 0.55f, 1f);

    private MainPage? _page;
    private GameRecord? _record;
    private int _next;
    private bool _paused, _step;
    private double _dueAt;
    private Phase _phase;
    private FrameBars? _ring;
    private TextRenderer? _title, _count;
    private bool _failed;

    private enum Phase { Waiting, Aiming, Choosing }

    /// <summary>Actions played so far.</summary>
    public int Played => _next;

    public bool Paused => _paused;

    /// <summary>The record could not go on here (said once in the log).</summary>
    public bool Stopped => _failed;

    /// <summary>True once every action of the record has been played.</summary>
    public bool Ended => _record != null && _next >= _record.Actions.Count;

    internal void Begin(MainPage page, GameRecord record)
    {
        _page = page;
        _record = record;
        _next = 0;
        _dueAt = scene.TimeExact + Gap;
        _ring = new FrameBars(scene, "ReplayRing", page.transform, RingColor, "Effect", 60);
        var font = scene.Resources.LoadFont(HostToastView.FontPath);
        _title = Text(font, "REPLAY", BoardTemplates.GemsX, BoardTemplates.GemsY - 12f, 0.2f);
        _count = Text(font, "", BoardTemplates.GemsX, BoardTemplates.GemsY + 12f, 0.2f);
        ShowCount();
        if (Trace.Enabled) Trace.Write("replay", $"watching seed {record.Seed}, {record.Actions.Count} actions");
    }

    private TextRenderer Text(GlyphFont? font, string text, float x, float y, float height)
    {
        var obj = new GameObject(scene, "ReplayText", _page!.transform);
        obj.transform.localPosition = BoardTemplates.Local(x, y);
        var t = obj.AddComponent<TextRenderer>();
        t.font = font;
        t.text = text;
        t.lineHeight = height;
        t.align = TextAlign.Center;
        t.sortingLayerName = "UI";
        t.sortingOrder = 3;
        return t;
    }

    private void ShowCount()
    {
        if (_count == null || _record == null) return;
        _count.text = _next.ToString(CultureInfo.InvariantCulture) + "/" + _record.Actions.Count.ToString(CultureInfo.InvariantCulture);
        if (_title != null) _title.text = _paused ? "PAUSED" : Ended ? "THE END" : "REPLAY";
    }

    protected override void Update()
    {
        var page = _page;
        if (page == null || _record == null || page.IsDestroyed) return;
        var input = scene.Input;
        // A window of the page (the pause, the game over) answers its own keys.
        if (!page.HasWindowOpen)
        {
            if (input.TakeKeyDown(Key.Space))
            {
                _paused = !_paused;
                if (Trace.Enabled) Trace.Write("replay", _paused ? "paused" : "playing");
                ShowCount();
            }
            if (input.TakeKeyDown(Key.Right)) _step = true;
            if (input.TakeKeyDown(Key.Escape))
            {
                if (Trace.Enabled) Trace.Write("replay", "left");
                page.MenuHandle();
                return;
            }
        }
        if (_failed || Ended) return;
        double now = scene.TimeExact;
        switch (_phase)
        {
            case Phase.Waiting:
                if (!page.StandsBetweenActions()) return;
                // Each action played has reached the page's own record by the time the board stands again.
                if ((page.Record?.Actions.Count ?? 0) != _next)
                {
                    Fail($"the board did not take action {_next}");
                    return;
                }
                if (_step) _dueAt = Math.Min(_dueAt, now);
                if (_paused && !_step) return;
                if (now < _dueAt) return;
                _step = false;
                AimAt(_record.Actions[_next]);
                return;
            case Phase.Aiming:
                if (now < _dueAt && !_step) return;
                _step = false;
                Act(_record.Actions[_next]);
                return;
            case Phase.Choosing:
                if (page.SelectPanObj is not SelectPan pan)
                {
                    // The pan strikes first; the panel opens when the strike lands.
                    if (now > _dueAt + PanelWait) Fail("the colour panel did not open");
                    return;
                }
                if (pan.transform.localScale.X < 0.999f) return;
                page.WatchPress(() => pan.Choose(_record.Actions[_next].Colour));
                Done();
                return;
        }
    }

    private void AimAt(in GameAction a)
    {
        var page = _page!;
        if (a.Kind != ActionKind.Refresh)
        {
            var cell = Candy.CellWorld(a.Row, a.Col);
            float side = GameConfig.gemWidth / 100f;
            _ring?.Show(new Vector2(cell.X, cell.Y), new Vector2(side, side), 0.05f);
            // A press selects its group first, as a player's first press does.
            if (a.Kind == ActionKind.Press && page.GetCandy(a.Row, a.Col) is { } c) page.WatchPress(() => page.PressCandy(c, 1));
        }
        if (Trace.Enabled) Trace.Write("replay", $"action {_next + 1}: {a}");
        _phase = Phase.Aiming;
        _dueAt = scene.TimeExact + Aim;
    }

    private void Act(in GameAction a)
    {
        var page = _page!;
        var piece = a.Kind == ActionKind.Refresh ? null : page.GetCandy(a.Row, a.Col);
        if (a.Kind != ActionKind.Refresh && piece == null)
        {
            Fail($"no piece at row {a.Row}, column {a.Col}");
            return;
        }
        switch (a.Kind)
        {
            case ActionKind.Press:
                page.WatchPress(() => page.PressCandy(piece!, 1));
                break;
            case ActionKind.Hammer:
                if (!page.WatchPress(() => Strike(page, PropPrices.Humber, piece!))) Fail("the hammer was refused");
                break;
            case ActionKind.Paint:
                if (!page.WatchPress(() => Strike(page, PropPrices.ColorPan, piece!))) Fail("the colour pan was refused");
                else
                {
                    _phase = Phase.Choosing;
                    _dueAt = scene.TimeExact;
                    return;
                }
                break;
            case ActionKind.Refresh:
                page.WatchPress(page.FrushBoardHandle);
                break;
        }
        if (!_failed) Done();
    }

    private static bool Strike(MainPage page, string name, Candy piece)
    {
        var tools = new List<ToolDragObject>(2);
        page.gameObject.GetComponentsInChildren(tools);
        foreach (var t in tools)
            if (t.DragName == name && t.gameObject.activeInHierarchy) return t.StrikeAt(piece);
        return false;
    }

    private void Done()
    {
        _ring?.Hide();
        _next++;
        _phase = Phase.Waiting;
        _dueAt = scene.TimeExact + Gap;
        ShowCount();
        if (Ended && Trace.Enabled) Trace.Write("replay", "ended");
    }

    private void Fail(string why)
    {
        _failed = true;
        _ring?.Hide();
        _phase = Phase.Waiting;
        scene.Log.Warning($"the replay stops at action {_next + 1}: {why}");
        if (_title != null) _title.text = "STOPPED";
    }

    protected override void OnDestroy() => _ring?.Destroy();
}
