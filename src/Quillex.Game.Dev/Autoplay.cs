using System.Globalization;
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Dev;

/// <summary>
/// The game playing itself (<c>--autoplay</c>), as a player would: it looks at what is on screen,
/// thinks for a moment and presses with the pointer, never calling the game to act. On the menu it
/// closes the sign-in window and presses play; on the board it takes the level tip away, presses the
/// best group and presses it again to confirm, waits out the bonus time, now and then pauses (and
/// resumes, or leaves for the menu), and after a game over presses continue and plays the next game.
/// <para>
/// Every choice and every pause for thought comes from a stream of its own, seeded from the game's
/// seed, so with the same seed and the same frame times a run replays exactly, and the player's
/// thinking never moves the draws that decide the game.
/// </para>
/// </summary>
public sealed class Autoplay : Component
{
    // ---- how the player behaves ----
    public float ThinkMin = 0.25f;
    public float ThinkMax = 0.7f;
    public float HoldMin = 0.05f;
    public float HoldMax = 0.12f;

    /// <summary>Share of moves in which the player takes the runner-up group instead of the best.</summary>
    public float Wander = 0.15f;

    /// <summary>Chance per level of one pause that is resumed.</summary>
    public float PauseChance = 0.06f;

    /// <summary>Chance per level of a pause that leaves the game for the menu.</summary>
    public float QuitChance = 0.02f;

    /// <summary>Chance that the player taps the level tip away instead of waiting for it to go.</summary>
    public float TipTapChance = 0.5f;

    /// <summary>A board in play with no group left for this long (only a prop could end it) is left through the pause window.</summary>
    public float StuckTime = 20f;

    /// <summary>Nothing pressed for this long is reported once in the log: the player does not know what to do.</summary>
    public float IdleWarning = 60f;

    /// <summary>
    /// Share of moves made with a prop instead of a group: the hammer or the colour pan struck on a
    /// piece (as their keys strike them, a random colour chosen in the panel) or the refresh button,
    /// in equal parts. Off by default: the gems are the player's own.
    /// </summary>
    public float PropChance;

    /// <summary>Chance, at each look while the board is busy, of a quick tap on a random cell: the hasty player.</summary>
    public float HastyTapChance;

    // ---- what it has done ----
    public int Presses { get; private set; }
    public int GamesStarted { get; private set; }
    public int LevelsStarted { get; private set; }
    public int LevelsPassed { get; private set; }
    public int LevelsFailed { get; private set; }

    /// <summary>Levels left through the pause window before they were judged.</summary>
    public int LevelsLeft { get; private set; }

    public int LevelsJudged => LevelsPassed + LevelsFailed;

    /// <summary>Props struck or pressed (hammer, colour pan, refresh), and taps made while the board was busy.</summary>
    public int PropsTried { get; private set; }

    public int HastyTaps { get; private set; }

    /// <summary>The best score a level was judged with: what the stored high score must hold.</summary>
    public int BestJudgedScore { get; private set; }

    /// <summary>Visits of the menu in which it stood idle, every window closed, before play was pressed.</summary>
    public int MenuIdleVisits { get; private set; }

    private enum Plan { None, PauseAndResume, PauseAndLeave }

    private readonly AutoplayBoard _board = new();
    private GameControl? _control;

    private bool _holding;
    private Vector2 _holdAt;
    private double _releaseAt;
    private double _nextAt;
    private double _lastPressAt;
    private bool _idleWarned;

    private GameObject? _view;
    private MenuPage? _menu;
    private bool _menuIdleCounted;
    private MainPage? _page;
    private int _pageLevel;
    private bool _judgedOver;
    private TipScript? _tip;
    private bool _tapTip;

    private Plan _plan;
    private int _planMove;
    private int _moves;
    private Candy? _chosen;
    private double _noMoveSince = -1;
    private bool _paintWanted;
    private readonly List<ToolDragObject> _tools = new(2);

    private GameRandom _rnd = new(1);

    protected override void Start()
    {
        _control = scene.Find(GameScene.RootName)?.GetComponent<GameControl>();
        _rnd = new GameRandom(GameRandom.CosmeticSeed(scene.Random.Seed) ^ 0x5A17);
    }

    protected override void Update()
    {
        if (_control == null || _control.IsDestroyed) return;
        Observe();
        double now = scene.TimeExact;
        if (_holding)
        {
            if (now < _releaseAt) return;
            scene.Input.PointerUpWorld(_holdAt);
            _holding = false;
            _nextAt = now + _rnd.Range(ThinkMin, ThinkMax);
            return;
        }
        if (now < _nextAt) return;
        if (!Decide())
        {
            // Nothing to do yet: look again shortly, as a player glancing at the screen.
            _nextAt = now + 0.1;
            if (HastyTapChance > 0f && _page != null && _page.init && _rnd.Value < HastyTapChance && TapAnyCell()) return;
            if (!_idleWarned && now - _lastPressAt > IdleWarning)
            {
                _idleWarned = true;
                scene.Log.Warning($"autoplay: nothing pressed for {IdleWarning:0} s ({Describe()})");
            }
        }
    }

    // ---- watching the game (every frame: no allocation) ----

    private void Observe()
    {
        var view = _control!.CurGameView;
        if (view != _view)
        {
            if (_page != null && !_judgedOver && _pageLevel > 0) LevelsLeft++;
            _view = view;
            _menu = view != null ? view.GetComponent<MenuPage>() : null;
            _page = view != null ? view.GetComponent<MainPage>() : null;
            _pageLevel = 0;
            _judgedOver = false;
            _menuIdleCounted = false;
            _tip = null;
            _chosen = null;
            _plan = Plan.None;
            _noMoveSince = -1;
        }
        var page = _page;
        if (page == null || !page.init) return;
        if (page.level != _pageLevel)
        {
            if (_pageLevel == 0) GamesStarted++;
            else Judged(page.score, passed: true);
            _pageLevel = page.level;
            LevelsStarted++;
            _moves = 0;
            _chosen = null;
            _noMoveSince = -1;
            DrawPlan();
        }
        if (!_judgedOver && page.OverWinsObj != null)
        {
            _judgedOver = true;
            Judged(page.score, passed: false);
        }
    }

    private void Judged(int score, bool passed)
    {
        if (passed) LevelsPassed++;
        else LevelsFailed++;
        if (score > BestJudgedScore) BestJudgedScore = score;
    }

    private void DrawPlan()
    {
        float r = _rnd.Value;
        _plan = r < QuitChance ? Plan.PauseAndLeave : r < QuitChance + PauseChance ? Plan.PauseAndResume : Plan.None;
        _planMove = _plan == Plan.None ? 0 : _rnd.Range(0, 12);
    }

    // ---- deciding (when the player looks; may allocate a little) ----

    private bool Decide()
    {
        if (_control!.PreGameView != null || _view == null) return false; // a page is sliding in
        if (Math.Abs(_view.transform.position.X) > 1e-3f) return false;
        if (_menu != null) return _menu.init && DecideMenu(_menu);
        if (_page != null) return _page.init && DecideBoard(_page);
        return false;
    }

    private bool DecideMenu(MenuPage menu)
    {
        if (menu.SignObj.IsAlive()) return CloseWindow(menu.SignObj!, menu.SignObj!.Close, "sign-in close");
        if (menu.Setwins_Obj.IsAlive()) return CloseWindow(menu.Setwins_Obj!, menu.Setwins_Obj!.CloseBtn, "settings close");
        if (PressAnyWindow(menu.transform)) return true;
        if (!menu.PlayButton.IsAlive() || !Pressable(menu.PlayButton!)) return false;
        // A page already asked for (the window's --daily start, held while its pictures load) comes
        // first: a press of Play now would replace it.
        if (_control!.HeldPage != null) return false;
        if (!_menuIdleCounted)
        {
            _menuIdleCounted = true;
            MenuIdleVisits++;
        }
        return Press(menu.PlayButton!.transform.position, "play");
    }

    private bool DecideBoard(MainPage page)
    {
        if (page.LevelTipObj.IsAlive())
        {
            var tip = page.LevelTipObj!;
            if (tip != _tip)
            {
                _tip = tip;
                _tapTip = _rnd.Value < TipTapChance;
            }
            // The tip takes a touch only once it has slid in; otherwise it goes by itself.
            if (!_tapTip || !tip.PressAble) return false;
            return Press(tip.transform.position, "level tip");
        }
        if (page.PauseWinObj.IsAlive())
        {
            var pause = page.PauseWinObj!;
            bool leave = _plan == Plan.PauseAndLeave;
            if (!CloseWindow(pause, leave ? pause.MenuBtn : pause.ReumseBtn, leave ? "pause menu" : "pause resume")) return false;
            _plan = Plan.None;
            return true;
        }
        if (page.OverWinsObj.IsAlive()) return CloseWindow(page.OverWinsObj!, page.OverWinsObj!.Again, "game over continue");
        // The bonus-time window and the text tip go by themselves: the player waits.
        if (page.BounsTimeObj.IsAlive()) return false;
        if (page.ShopObj.IsAlive()) return CloseWindow(page.ShopObj!, page.ShopObj!.Close, "shop close");
        if (page.SelectPanObj.IsAlive())
        {
            var pan = page.SelectPanObj!;
            if (_paintWanted && ChooseColour(pan, page)) return true;
            return pan.Close.IsAlive() && Pressable(pan.Close!) && Press(pan.Close!.transform.position, "colour panel close");
        }
        _paintWanted = false;
        if (PressAnyWindow(page.transform)) return true;
        // A game watched (the leaderboard's row a hasty tap may press) is left once it has played
        // out: its board takes no presses of the player's.
        if (page.Watching)
        {
            bool done = page.Watcher is { Ended: true } w ? page.StandsBetweenActions() : page.Watcher is { Stopped: true };
            if (!done) return false;
            _plan = Plan.PauseAndLeave;
            return page.PauseButtom.IsAlive() && Pressable(page.PauseButtom!) && Press(page.PauseButtom!.transform.position, "pause");
        }
        if (!InPlay(page)) return false;

        if (_plan != Plan.None && _moves >= _planMove || Stuck(page))
        {
            if (_plan == Plan.None) _plan = Plan.PauseAndLeave;
            return page.PauseButtom.IsAlive() && Pressable(page.PauseButtom!) && Press(page.PauseButtom!.transform.position, "pause");
        }

        if (_chosen.IsAlive() && _chosen!.selected && !_chosen.Removed && _chosen.game == page)
        {
            _moves++;
            var at = Candy.CellWorld(_chosen.rowIndex, _chosen.colIndex);
            _chosen = null;
            return Press(at, "confirm");
        }

        if (PropChance > 0f && _rnd.Value < PropChance && UseProp(page)) return true;

        _board.Read(page);
        if (!_board.Choose(_rnd, Wander, out int row, out int col, out int size)) return false;
        var piece = page.GetCandy(row, col);
        if (piece == null) return false;
        _chosen = piece;
        if (Trace.Enabled) Trace.Write("autoplay", $"choose {row}_{col}, group of {size}");
        return Press(Candy.CellWorld(row, col), "select");
    }

    // ---- props and hasty taps ----

    private bool UseProp(MainPage page)
    {
        int kind = _rnd.Range(0, 3);
        if (kind == 2)
        {
            if (!page.FrushButtom.IsAlive() || !Pressable(page.FrushButtom!)) return false;
            PropsTried++;
            return Press(page.FrushButtom!.transform.position, "refresh");
        }
        var piece = AnyPiece(page);
        if (piece == null) return false;
        string name = kind == 0 ? PropPrices.Humber : PropPrices.ColorPan;
        _tools.Clear();
        page.gameObject.GetComponentsInChildren(_tools);
        for (int i = 0; i < _tools.Count; i++)
        {
            var tool = _tools[i];
            if (tool.DragName != name || !tool.gameObject.activeInHierarchy) continue;
            if (!tool.StrikeAt(piece)) return false;
            PropsTried++;
            _paintWanted = kind == 1;
            _nextAt = scene.TimeExact + _rnd.Range(ThinkMin, ThinkMax);
            _lastPressAt = scene.TimeExact;
            if (Trace.Enabled) Trace.Write("autoplay", $"{name} on {piece.rowIndex}_{piece.colIndex}");
            return true;
        }
        return false;
    }

    // A colour of the level other than the piece's own, pressed in the panel once it has grown in.
    private bool ChooseColour(SelectPan pan, MainPage page)
    {
        if (!Grown(pan)) return false;
        int want = _rnd.Range(0, GameConfig.CandyTypes);
        var button = pan.transform.Find(SelectPan.ButtonPrefix + want.ToString(CultureInfo.InvariantCulture))?.gameObject.GetComponent<GameButton>();
        if (button == null || !Pressable(button)) return false;
        _paintWanted = false;
        return Press(button.transform.position, "colour " + want.ToString(CultureInfo.InvariantCulture));
    }

    private Candy? AnyPiece(MainPage page)
    {
        int start = _rnd.Range(0, GameConfig.ROW_NUM * GameConfig.COL_NUM);
        for (int k = 0; k < GameConfig.ROW_NUM * GameConfig.COL_NUM; k++)
        {
            int cell = (start + k) % (GameConfig.ROW_NUM * GameConfig.COL_NUM);
            var p = page.GetCandy(cell / GameConfig.COL_NUM, cell % GameConfig.COL_NUM);
            if (p != null && !p.Removed && p.IsAlive()) return p;
        }
        return null;
    }

    private bool TapAnyCell()
    {
        HastyTaps++;
        int row = _rnd.Range(0, GameConfig.ROW_NUM), col = _rnd.Range(0, GameConfig.COL_NUM);
        return Press(Candy.CellWorld(row, col), "hasty tap");
    }

    /// <summary>The board takes presses and every piece stands still in its cell.</summary>
    private bool InPlay(MainPage page)
    {
        if (!page.GameStart || !page.CandyPressAble || page.isPaused || page.isOver || page.ExplisionNum > 0 || page.Draging) return false;
        var arr = page.CandyArr;
        for (int r = 0; r < arr.Count; r++)
        {
            var row = arr[r];
            for (int c = 0; c < row.Count; c++)
            {
                var p = row[c];
                if (p == null) continue;
                if (p.Removed) return false;
                // A hopping or pulsing piece is at rest for the eye; one that drops, slides or shakes is not.
                if (p.isAnim) continue;
                var at = p.transform.position;
                var cell = Candy.CellWorld(r, c);
                if (MathF.Abs(at.X - cell.X) > 0.01f || MathF.Abs(at.Y - cell.Y) > 0.01f) return false;
                if (p.bg != null)
                {
                    var bg = p.bg.transform.position;
                    if (MathF.Abs(bg.X - at.X) > 0.01f || MathF.Abs(bg.Y - at.Y) > 0.01f) return false;
                }
            }
        }
        // A piece bouncing into its cell touches it several times on the way: in its cell is not yet
        // at rest while its slide still runs.
        var tweens = scene.Tweens;
        for (int r = 0; r < arr.Count; r++)
        {
            var row = arr[r];
            for (int c = 0; c < row.Count; c++)
            {
                var p = row[c];
                if (p == null) continue;
                if (tweens.CountOn(p.gameObject, TweenKind.Move) > 0) return false;
                if (p.bg != null && (tweens.CountOn(p.bg, TweenKind.Move) > 0 || tweens.CountOn(p.bg, TweenKind.Shake) > 0)) return false;
            }
        }
        return true;
    }

    // A board with no group left can only be ended with a prop; the player gives the game up instead.
    private bool Stuck(MainPage page)
    {
        _board.Read(page);
        if (_board.HasMove())
        {
            _noMoveSince = -1;
            return false;
        }
        if (_noMoveSince < 0) _noMoveSince = scene.TimeExact;
        return scene.TimeExact - _noMoveSince > StuckTime;
    }

    // ---- windows ----

    private static bool Grown(Component window)
    {
        var s = window.transform.localScale;
        return MathF.Abs(s.X - 1f) < 1e-3f && MathF.Abs(s.Y - 1f) < 1e-3f;
    }

    /// <summary>A button the player can use: shown, wired by its window, with its touch area on.</summary>
    private static bool Pressable(GameButton button)
    {
        if (!button.gameObject.activeInHierarchy || !button.hasEventListener(UEvent.EVENT_MOUSE_UP)) return false;
        var col = button.GetComponent<Collider2D>();
        return col != null && col.enabled;
    }

    private bool CloseWindow(Component window, GameButton? button, string what)
    {
        if (!Grown(window) || !button.IsAlive() || !Pressable(button!)) return false;
        return Press(button!.transform.position, what);
    }

    /// <summary>A window the player does not know (a prompt, say): its first closing button.</summary>
    private bool PressAnyWindow(Transform pageRoot)
    {
        for (int i = 0; i < pageRoot.childCount; i++)
        {
            var w = pageRoot.GetChild(i).gameObject.GetComponent<WindowsBase>();
            if (w == null || !w.gameObject.activeInHierarchy || w is TipScript || w is BounsTime || w is TxtTip) continue;
            if (w is SigninWin || w is Setwins || w is PauseWins || w is OverWins || w is Shop) continue;
            if (!Grown(w)) return false;
            // A prompt is answered "close": its other answers open store pages.
            var rows = new List<PopupButtonRow>();
            w.gameObject.GetComponentsInChildren(rows);
            for (int k = 0; k < rows.Count; k++)
                if (rows[k].ButtonName == PopupPrompts.Close && rows[k].ButtonBG.IsAlive() && Pressable(rows[k].ButtonBG!))
                    return Press(rows[k].ButtonBG!.transform.position, w.GetType().Name + " close");
            var buttons = new List<GameButton>();
            w.gameObject.GetComponentsInChildren(buttons);
            GameButton? first = null;
            for (int k = 0; k < buttons.Count; k++)
            {
                if (!buttons[k].onceClick || !Pressable(buttons[k])) continue;
                if (buttons[k].name.Contains("close", StringComparison.OrdinalIgnoreCase))
                    return Press(buttons[k].transform.position, w.GetType().Name + " " + buttons[k].name);
                first ??= buttons[k];
            }
            if (first != null) return Press(first.transform.position, w.GetType().Name + " " + first.name);
        }
        return false;
    }

    // ---- the pointer ----

    private bool Press(Vector3 world, string what)
    {
        var at = new Vector2(world.X, world.Y);
        scene.Input.PointerDownWorld(at);
        _holding = true;
        _holdAt = at;
        _releaseAt = scene.TimeExact + _rnd.Range(HoldMin, HoldMax);
        _lastPressAt = scene.TimeExact;
        _idleWarned = false;
        Presses++;
        if (Trace.Enabled) Trace.Write("autoplay", string.Create(CultureInfo.InvariantCulture, $"press {what} at {at.X:0.00},{at.Y:0.00}, time {scene.TimeExact:0.000}"));
        return true;
    }

    private string Describe()
    {
        if (_menu != null) return "on the menu";
        if (_page == null) return "between pages";
        var text = $"level {_page.level}, start {_page.GameStart}, pressable {_page.CandyPressAble}, over {_page.isOver}, paused {_page.isPaused}, popping {_page.ExplisionNum}";
        var arr = _page.CandyArr;
        for (int r = 0; r < arr.Count; r++)
            for (int c = 0; c < arr[r].Count; c++)
            {
                var p = arr[r][c];
                if (p == null) continue;
                var at = p.transform.position;
                var cell = Candy.CellWorld(r, c);
                var bg = p.bg != null ? p.bg.transform.position : at;
                if (p.Removed || (!p.isAnim && (Vector3.Distance(at, cell) > 0.01f || Vector3.Distance(bg, at) > 0.01f)))
                    return text + $"; piece {r}_{c} removed {p.Removed} at {at} cell {cell} picture {bg}";
            }
        return text;
    }
}
