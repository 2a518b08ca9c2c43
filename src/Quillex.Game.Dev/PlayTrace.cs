using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Dev;

/// <summary>
/// Trace lines (<c>--trace</c>) about the play: the board as nine lines of colour digits when a
/// level comes into play and each time it re-opens after a removal, the size and points of each
/// removal with its blasts (the board page reports these three as they happen to its listeners,
/// <see cref="BoardLines"/> among them, which write them through <see cref="LevelInPlay"/>,
/// <see cref="RemovalSettled"/> and <see cref="BoardReopened"/>), each
/// level's result with the stored high score, the windows as they become usable and go, and where
/// on the window (in pixels) the things a player presses are. It only watches; it changes nothing
/// in the game.
/// <para>
/// Formats: "level: 1 start, target 850, score 0, best 0", nine "grid: 012340123" rows (top row
/// first, '.' an empty cell), "removal: 5 pieces, 125 points", "score: 125", "level: 1 passed,
/// score 1410, target 850, best 1410" (or "failed", or "left" when the game was given up),
/// "level: 1 pieces landed" once the level's pieces have all dropped into their cells,
/// "window: PauseWins ready" / "window: PauseWins closed", "ui: PauseWins.MenuBtn at 240,480",
/// "ui: cell 0_0 at 28,347, pitch 53,53".
/// </para>
/// </summary>
public sealed class PlayTrace : Component
{
    private const int Slots = 8;

    private GameControl? _control;
    private GameObject? _view;
    private MenuPage? _menu;
    private MainPage? _page;
    private bool _menuShown;
    private bool _pageShown;
    private int _level;
    private bool _judged;
    private bool _landed;
    private int _target;

    private readonly WindowsBase?[] _windows = new WindowsBase?[Slots];
    private readonly bool[] _ready = new bool[Slots];
    private readonly double[] _seen = new double[Slots];
    private readonly List<GameButton> _buttons = new();

    protected override void Start() => _control = scene.Find(GameScene.RootName)?.GetComponent<GameControl>();

    protected override void Update()
    {
        if (!scene.Trace.Enabled || _control == null || _control.IsDestroyed) return;
        var view = _control.CurGameView;
        if (view != _view) SwitchTo(view);
        if (_control.PreGameView != null) return;
        if (scene.Viewport != _viewport) ViewportChanged();
        if (_menu != null && _menu.init) WatchMenu(_menu);
        if (_page != null && _page.init) WatchBoard(_page);
    }

    // The window took another size or shape: what was traced lies elsewhere now, so the places of
    // the page and of the windows in use are written again.
    private void ViewportChanged()
    {
        bool first = _viewport == null;
        _viewport = scene.Viewport;
        if (first) return;
        _menuShown = _pageShown = false;
        for (int i = 0; i < Slots; i++)
            if (_ready[i] && _windows[i].IsAlive()) WriteWindowUi(_windows[i]!);
    }

    private RectF? _viewport;

    private void SwitchTo(GameObject? view)
    {
        if (_page != null && _level > 0 && !_judged)
            Trace.Write("level", $"{_level} left, score {_page.score}, target {_target}, best {StoredBest()}");
        _view = view;
        _menu = view != null ? view.GetComponent<MenuPage>() : null;
        _page = view != null ? view.GetComponent<MainPage>() : null;
        _menuShown = _pageShown = false;
        _level = 0;
        _judged = _landed = false;
        for (int i = 0; i < Slots; i++)
        {
            // A window still open goes with its page.
            if (_windows[i] != null) Trace.Write("window", $"{_windows[i]!.GetType().Name} closed");
            _windows[i] = null;
            _ready[i] = false;
        }
    }

    // ---- the menu ----

    private void WatchMenu(MenuPage menu)
    {
        if (!_menuShown && menu.PlayButton.IsAlive() && AtRest(menu.gameObject))
        {
            _menuShown = true;
            WriteUi("MenuPage.PlayButton", menu.PlayButton!.transform.position);
            if (menu.ContinueButton.IsAlive() && menu.ContinueButton!.gameObject.activeInHierarchy)
                WriteUi("MenuPage.ContinueButton", menu.ContinueButton.transform.position);
            if (menu.QuitButton.IsAlive() && menu.QuitButton!.gameObject.activeInHierarchy)
                WriteUi("MenuPage.QuitButton", menu.QuitButton.transform.position);
        }
        WatchWindow(0, menu.SignObj);
        WatchWindow(1, menu.Setwins_Obj);
        WatchWindow(7, menu.QuitObj);
    }

    // ---- the board ----

    private void WatchBoard(MainPage page)
    {
        if (!_pageShown && AtRest(page.gameObject))
        {
            _pageShown = true;
            if (page.PauseButtom.IsAlive()) WriteUi("MainPage.PauseButtom", page.PauseButtom!.transform.position);
            if (page.HighScoreScript.IsAlive()) WriteUi("MainPage.HighScoreScript", page.HighScoreScript!.transform.position);
            var a = Pixel(Candy.CellWorld(0, 0));
            var b = Pixel(Candy.CellWorld(1, 1));
            Trace.Write("ui", $"cell 0_0 at {a.X:0},{a.Y:0}, pitch {b.X - a.X:0},{b.Y - a.Y:0}");
        }

        if (page.level != _level)
        {
            if (_level > 0 && !_judged) Result(page, "passed");
            _level = page.level;
            _target = page.targetScore;
            _judged = _landed = false;
        }
        if (!_landed && page.GameStart && AllLanded(page))
        {
            _landed = true;
            Trace.Write("level", $"{page.level} pieces landed");
        }
        if (!_judged && page.OverWinsObj != null)
        {
            _judged = true;
            Result(page, "failed");
        }

        WatchWindow(2, page.LevelTipObj);
        WatchWindow(3, page.BounsTimeObj);
        WatchWindow(4, page.OverWinsObj);
        WatchWindow(5, page.PauseWinObj);
        WatchWindow(6, page.ShopObj);
    }

    private void Result(MainPage page, string how)
    {
        _judged = true;
        Trace.Write("level", $"{_level} {how}, score {page.score}, target {_target}, best {StoredBest()}");
    }

    /// <summary>
    /// The board page's own line when a removal has settled. The page reports it rather than this
    /// watcher looking for popped pieces between frames: a bomb whose blast takes the rest of the
    /// group pops and settles the whole removal inside the press, and no frame ever shows it.
    /// </summary>
    public static void RemovalSettled(MainPage page, int pieces, int points) =>
        Trace.Write("removal", $"{pieces} pieces, {points} points");

    /// <summary>The board page's own lines when the board re-opens after an action (a removal, a repaint, a refresh): the board as it is now.</summary>
    public static void BoardReopened(MainPage page) => WriteGrid(page);

    /// <summary>The board page's own line when a level comes into play: the level and its board.</summary>
    public static void LevelInPlay(MainPage page)
    {
        Trace.Write("level", $"{page.level} start, target {page.targetScore}, score {page.score}, best {StoredBest(page.scene)}");
        WriteGrid(page);
    }

    /// <summary>The board pages' listener that writes the three lines above; added by <see cref="DevTools.Attach"/> and by <see cref="BoardDev"/>.</summary>
    public static readonly IBoardListener BoardLines = new Lines();

    private sealed class Lines : IBoardListener
    {
        public void LevelInPlay(MainPage page) => PlayTrace.LevelInPlay(page);

        public void RemovalSettled(MainPage page, int pieces, int points) => PlayTrace.RemovalSettled(page, pieces, points);

        public void BoardReopened(MainPage page) => PlayTrace.BoardReopened(page);
    }

    private static void WriteGrid(MainPage page)
    {
        for (int r = 0; r < AutoplayBoard.Rows; r++) Trace.Write("grid", AutoplayBoard.RowText(page, r));
    }

    /// <summary>The stored high score of the score mode, read without touching the store.</summary>
    private static int StoredBest(Scene scene) => scene.Settings.GetInt(GameData.HighScoreKey(GameData.scoreMode_Index));

    private int StoredBest() => StoredBest(scene);

    // ---- windows ----

    private void WatchWindow(int slot, WindowsBase? window)
    {
        if (!window.IsAlive()) window = null;
        var was = _windows[slot];
        if (window != was)
        {
            if (was != null) Trace.Write("window", $"{was.GetType().Name} closed");
            _windows[slot] = window;
            _ready[slot] = false;
            _seen[slot] = scene.TimeExact;
        }
        if (window == null || _ready[slot] || !Usable(window, scene.TimeExact - _seen[slot])) return;
        _ready[slot] = true;
        Trace.Write("window", $"{window.GetType().Name} ready");
        WriteWindowUi(window);
    }

    private void WriteWindowUi(WindowsBase window)
    {
        string name = window.GetType().Name;
        if (window is TipScript)
        {
            WriteUi(name, window.transform.position);
            return;
        }
        _buttons.Clear();
        window.gameObject.GetComponentsInChildren(_buttons);
        for (int i = 0; i < _buttons.Count; i++)
            if (Wired(_buttons[i])) WriteUi(name + "." + _buttons[i].name, _buttons[i].transform.position);
    }

    /// <summary>In place and, when it has buttons, with them wired; a tip once it takes a touch.</summary>
    private bool Usable(WindowsBase window, double age)
    {
        if (window is TipScript tip) return tip.PressAble;
        var s = window.transform.localScale;
        if (MathF.Abs(s.X - 1f) > 1e-3f || MathF.Abs(window.transform.position.X - _view!.transform.position.X) > 1e-3f) return false;
        _buttons.Clear();
        window.gameObject.GetComponentsInChildren(_buttons);
        if (_buttons.Count == 0) return age >= WindowsBase.GrowTime;
        for (int i = 0; i < _buttons.Count; i++)
            if (Wired(_buttons[i])) return true;
        return false;
    }

    private static bool Wired(GameButton b) => b.gameObject.activeInHierarchy && b.hasEventListener(UEvent.EVENT_MOUSE_UP);

    // ---- positions ----

    /// <summary>Whether no piece of the board is still dropping in (or being put back in its cell).</summary>
    private bool AllLanded(MainPage page)
    {
        if (page.CandyArr.Count == 0) return false;
        foreach (var row in page.CandyArr)
            foreach (var c in row)
                if (c != null && c.bg != null && scene.Tweens.CountOn(c.bg, TweenKind.Move) > 0) return false;
        return true;
    }

    private bool AtRest(GameObject pageObj)
    {
        var cam = scene.MainCamera;
        return MathF.Abs(pageObj.transform.position.X) < 1e-3f && (cam == null || MathF.Abs(cam.transform.position.X) < 1e-3f);
    }

    private Vector2 Pixel(Vector3 world)
    {
        var cam = scene.MainCamera;
        if (cam == null) return new Vector2(world.X, world.Y);
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private void WriteUi(string what, Vector3 world)
    {
        var p = Pixel(world);
        Trace.Write("ui", $"{what} at {p.X:0},{p.Y:0}");
    }
}
