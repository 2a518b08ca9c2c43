using System.Diagnostics;
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Dev;

/// <summary>What one monkey run found.</summary>
public sealed class MonkeyResult
{
    public int Seed { get; init; }
    public long Events { get; set; }
    public long Frames { get; set; }
    public double GameSeconds { get; set; }
    public TimeSpan Elapsed { get; set; }

    /// <summary>Where the scripted player could not get on afterwards; none when the game stayed live.</summary>
    public string? SoftLock { get; set; }

    /// <summary>Errors the scene logged.</summary>
    public List<string> Errors { get; } = new();

    /// <summary>How often the run reached each kind of moment (boards, windows, props, removals), for a sense of its reach.</summary>
    public Dictionary<string, int> Reached { get; } = new();

    /// <summary>Broken rules: the grid, gems charged for nothing, objects left behind.</summary>
    public List<string> Problems { get; } = new();

    public bool Clean => SoftLock == null && Errors.Count == 0 && Problems.Count == 0;

    /// <summary>The last trace lines of a run that went wrong, to see how it got there.</summary>
    public List<string> LastTrace { get; } = new();

    public override string ToString() =>
        $"seed {Seed}: {Events} events, {Frames} frames, {GameSeconds:0} s of game time" +
        (SoftLock != null ? "; SOFT-LOCK: " + SoftLock : "") +
        (Errors.Count > 0 ? "; ERROR: " + Errors[0] : "") +
        (Problems.Count > 0 ? "; PROBLEM: " + Problems[0] : "");
}

/// <summary>
/// A hasty, careless player: random presses, drags and releases (several in one frame, press and
/// release in the same frame), moves, points far off the screen or not finite, keys, frames of
/// uneven and long length, the window losing and regaining focus, all over the game, from the
/// menu through every window to the board and its props. After the run a scripted player
/// must get back to the menu, start a level and make a move within a bounded game time, or the
/// run counts as soft-locked. Throughout it checks that nothing is logged as an error, that
/// the grid holds after every settled removal, that no popped piece is left in the grid once the
/// board re-opens, that every piece at rest is drawn whole on its cell, that no gem is charged
/// without a use, and that the menu holds as many objects as it did at the start.
/// </summary>
public sealed class MonkeyRun
{
    /// <summary>Game time the scripted player gets for each of its steps.</summary>
    public const double StepLimit = 120.0;

    private const float RescueDt = 1f / 30f;

    private readonly int _seed;
    private readonly string? _assetRoot;
    private readonly long _events;
    private readonly Random _rnd;
    private readonly MonkeyResult _result;
    private readonly DateTime _clockStart = new(2024, 3, 15, 10, 0, 0);

    private Scene _scene = null!;
    private Scene.CurrentScope? _entered;
    private ManualLocalClock _clock = null!;
    private GameControl _control = null!;
    private double _away;
    private bool _held;
    private bool _unfocused;

    // what is being watched
    private MainPage? _page;
    private int _settledSeen;
    private bool _openSeen;
    private int _errorsSeen;
    private readonly Dictionary<string, int> _unusedBuys = new();
    private readonly List<Collider2D> _targets = new();
    private readonly List<GameButton> _buttons = new();
    private List<string> _baselineNames = new();

    // The host's toast is made at its first message and kept for the next ones: it is no leftover.
    private int MenuObjects()
    {
        var toast = _scene.Find("HostToast");
        return _scene.ObjectCount - (toast != null ? 1 + toast.transform.childCount : 0);
    }

    private List<string> ObjectNames()
    {
        var names = new List<string>();
        void Walk(Transform t)
        {
            names.Add(t.gameObject.name + (t.parent != null ? " in " + t.parent.gameObject.name : ""));
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i));
        }
        foreach (var root in _scene.RootObjects) Walk(root.transform);
        return names;
    }

    /// <summary>Called on the scene between the random input and the scripted player (tests break the game here to see the run notice).</summary>
    public Action<Scene>? BeforeRescue { get; init; }

    /// <param name="assetRoot">The assets folder the game loads its pictures and sounds from (the head knows where it is).</param>
    public MonkeyRun(int seed, long events, string? assetRoot)
    {
        _assetRoot = assetRoot;
        _seed = seed;
        _events = events;
        _rnd = new Random(seed);
        _result = new MonkeyResult { Seed = seed };
    }

    /// <summary>Plays the whole run on a fresh game of its own and reports.</summary>
    public MonkeyResult Run()
    {
        var watch = Stopwatch.StartNew();
        var dir = Directory.CreateTempSubdirectory("quillex-monkey-");
        try
        {
            Build(dir.FullName);
            if (!ToIdleMenu(out string? why)) _result.SoftLock = "before the first press: " + why;
            else
            {
                int baseline = MenuObjects();
                _baselineNames = ObjectNames();
                for (long i = 0; i < _events && _result.Errors.Count == 0; i++)
                {
                    Event();
                    _result.Events++;
                    if (_rnd.NextDouble() < 0.6) Frame(PickDt());
                }
                BeforeRescue?.Invoke(_scene);
                Rescue(baseline);
            }
        }
        catch (Exception ex)
        {
            _result.Errors.Add("the run threw: " + ex);
        }
        finally
        {
            _result.Elapsed = watch.Elapsed;
            if (!_result.Clean && _result.LastTrace.Count == 0) _result.LastTrace.AddRange(_recent);
            if (_scene != null)
            {
                _result.GameSeconds = _scene.TimeExact;
            }
            _entered?.Dispose();
            GameStatics.Reset();
            try { dir.Delete(recursive: true); } catch (IOException) { }
        }
        return _result;
    }

    private void Build(string dataDir)
    {
        GameStatics.Reset();
        var log = new EngineLog();
        _clock = new ManualLocalClock(_clockStart);
        _scene = new Scene(new SceneServices
        {
            Log = log,
            Settings = SettingsStore.InMemory(log),
            Resources = new ResourceLoader(_assetRoot, log),
            Seed = _seed,
            Clock = _clock,
        });
        _scene.DataDirectory = dataDir;
        _scene.Trace.Enabled = true;
        _scene.Trace.Sink = Heard;
        _entered = _scene.Enter();
        GameScene.Build(_scene, new GameOptions { Seed = _seed, DataDirectory = dataDir }, new GameHead
        {
            DeviceId = "monkey",
            Host = (built, data) => DesktopHost.Create(built, data, opener: null),
            Tools = [DevTools.Attach],
        });
        _control = _scene.Find(GameScene.RootName)!.GetComponent<GameControl>()!;
    }

    // ---- the frame and what is checked after it ----

    private void Frame(float dt)
    {
        _scene.Step(dt);
        _result.Frames++;
        _clock.Now = _clockStart + TimeSpan.FromSeconds(_scene.TimeExact + _away);
        if (_scene.Log.ErrorCount != _errorsSeen)
        {
            for (int i = _errorsSeen; i < _scene.Log.ErrorCount && _result.Errors.Count < 5; i++) _result.Errors.Add(_scene.Log.Errors[i]);
            _errorsSeen = _scene.Log.ErrorCount;
        }
        WatchBoard();
    }

    private void WatchBoard()
    {
        var page = _control.CurGameView != null ? _control.CurGameView.GetComponent<MainPage>() : null;
        if (page != _page)
        {
            _page = page;
            _settledSeen = page?.SettledRemovals ?? 0;
            _openSeen = false;
        }
        if (page == null) return;
        if (page.SettledRemovals != _settledSeen)
        {
            _settledSeen = page.SettledRemovals;
            // At the end of a level one bomb's removal settles and presses the next bomb at once:
            // the pieces that one has popped already are in the grid until it settles in turn.
            bool next = page.tempExplisons.Count > 0 || page.RunningBlasts > 0;
            CheckGrid(page, "after a removal settled", poppedAllowed: next);
        }
        bool open = page.GameStart && page.CandyPressAble;
        if (open && !_openSeen) CheckGrid(page, "when the board re-opened", poppedAllowed: false);
        _openSeen = open;
        if (open && _result.Frames % 8 == 0) CheckPictures(page);
    }

    /// <summary>How far a resting piece's picture may sit from its cell's centre (world units).</summary>
    private const float RestSlack = 0.002f;

    /// <summary>
    /// Every piece that nothing moves any more (no tween on it or its picture, no hop) must be
    /// drawn on its own cell: the grid can be right while the picture the player sees is not.
    /// </summary>
    private void CheckPictures(MainPage page)
    {
        if (_result.Problems.Count >= 5) return;
        for (int r = 0; r < GameConfig.ROW_NUM; r++)
        {
            for (int c = 0; c < GameConfig.COL_NUM; c++)
            {
                var p = page.GetCandy(r, c);
                if (p == null || p.Removed || !p.IsAlive() || p.isAnim || p.bg == null) continue;
                if (Tween.Count(p.gameObject) > 0 || Tween.Count(p.bg) > 0) continue;
                var at = p.bg.transform.position;
                var cell = Candy.CellWorld(r, c);
                if (MathF.Abs(at.X - cell.X) > RestSlack || MathF.Abs(at.Y - cell.Y) > RestSlack)
                {
                    var own = p.transform.position;
                    var local = p.bg.transform.localPosition;
                    Problem($"a piece at rest drawn off its cell {r}_{c}: picture at ({at.X:0.###}, {at.Y:0.###}), cell ({cell.X:0.###}, {cell.Y:0.###}), " +
                            $"piece at ({own.X:0.###}, {own.Y:0.###}), picture {local.X:0.###}, {local.Y:0.###} from it");
                    return;
                }
                var shaker = p.bg.GetComponent<CandyScaleShake>();
                if (shaker != null && shaker.IsRunning) continue;
                var look = p.bg.GetComponent<Renderer>();
                float alpha = look?.material.color.a ?? 0f;
                var size = p.bg.transform.localScale * p.transform.localScale.X;
                // A selected piece stands raised, a little larger than its cell.
                float whole = p.selected ? Candy.LiftScale : 1f;
                if (!p.bg.activeInHierarchy || MathF.Abs(alpha - 1f) > 1e-3f || MathF.Abs(size.X - whole) > 1e-3f || MathF.Abs(size.Y - whole) > 1e-3f)
                {
                    Problem($"a piece at rest in cell {r}_{c} is not drawn whole: shown {p.bg.activeInHierarchy}, alpha {alpha:0.###}, scale {size.X:0.###} x {size.Y:0.###}");
                    return;
                }
            }
        }
    }

    private void CheckGrid(MainPage page, string when, bool poppedAllowed)
    {
        if (_result.Problems.Count >= 5) return;
        var seen = new HashSet<Candy>();
        bool emptyColumn = false;
        for (int c = 0; c < GameConfig.COL_NUM; c++)
        {
            bool piece = false;
            for (int r = 0; r < GameConfig.ROW_NUM; r++)
            {
                var p = page.GetCandy(r, c);
                if (p == null)
                {
                    if (piece)
                    {
                        Problem($"{when}: a gap under a piece at {r}_{c}");
                        return;
                    }
                    continue;
                }
                piece = true;
                if (!p.IsAlive()) Problem($"{when}: a destroyed piece in cell {r}_{c}");
                else if (p.rowIndex != r || p.colIndex != c) Problem($"{when}: the piece in cell {r}_{c} thinks it is at {p.rowIndex}_{p.colIndex}");
                else if (!seen.Add(p)) Problem($"{when}: one piece in two cells ({r}_{c})");
                else if (p.Removed && !poppedAllowed) Problem($"{when}: a popped piece left in cell {r}_{c} ('{p.gameObject.name}')");
            }
            if (!piece) emptyColumn = true;
            else if (emptyColumn)
            {
                Problem($"{when}: pieces in column {c} right of an empty column");
                return;
            }
        }
    }

    private void Problem(string what)
    {
        // The lines that led to the first broken rule tell more than the run's last ones.
        if (_result.Problems.Count == 0) _result.LastTrace.AddRange(_recent);
        if (_result.Problems.Count < 5) _result.Problems.Add($"{what} (after {_result.Events} events)");
    }

    // Purchases and uses, read off the trace: every gem paid must end in a use or come back.
    private readonly Queue<string> _recent = new();

    private void Heard(string line)
    {
        if (!line.Contains("popup", StringComparison.Ordinal) && !line.StartsWith("score:", StringComparison.Ordinal) && !line.StartsWith("keys: cursor", StringComparison.Ordinal))
        {
            if (_recent.Count >= 60) _recent.Dequeue();
            _recent.Enqueue($"{_scene.TimeExact:0.00} {line}");
        }
        if (line.StartsWith("window: ", StringComparison.Ordinal) && line.EndsWith(" ready", StringComparison.Ordinal)) Reach(line[8..^6]);
        else if (line.StartsWith("page: start 2", StringComparison.Ordinal)) Reach("board");
        else if (line.StartsWith("removal: ", StringComparison.Ordinal)) Reach("removal");
        else if (line.StartsWith("board: blast", StringComparison.Ordinal)) Reach("blast");
        else if (line.StartsWith("level: ", StringComparison.Ordinal) && line.Contains(" passed", StringComparison.Ordinal)) Reach("level passed");
        else if (line.Contains(" popup open", StringComparison.Ordinal)) Reach("popup");
        if (!line.StartsWith("props: ", StringComparison.Ordinal)) return;
        var words = line[7..].Split(' ');
        Reach(words[0] is "bought" or "refunded" && words.Length > 1 ? words[0] + " " + words[1].TrimEnd(',')
            : words[0] is "shuffle" or "earned" ? words[0] : string.Join(' ', words.Take(2)));
        var rest = line.AsSpan(7);
        if (rest.StartsWith("bought ")) Count(NameAfter(rest, 7), +1);
        else if (rest.StartsWith("refunded ")) Count(NameAfter(rest, 9), -1);
        else if (rest.StartsWith(PropPrices.Humber + " on piece")) Count(PropPrices.Humber, -1);
        else if (rest.StartsWith(PropPrices.ColorPan + " used")) Count(PropPrices.ColorPan, -1);
        else if (rest.StartsWith("shuffle of") && _unusedBuys.GetValueOrDefault(PropPrices.Frush) > 0) Count(PropPrices.Frush, -1);
    }

    private void Reach(string what) => _result.Reached[what] = _result.Reached.GetValueOrDefault(what) + 1;

    private static string NameAfter(ReadOnlySpan<char> s, int at)
    {
        var name = s[at..];
        int comma = name.IndexOf(',');
        return (comma >= 0 ? name[..comma] : name).ToString();
    }

    private void Count(string prop, int by)
    {
        int n = _unusedBuys.GetValueOrDefault(prop) + by;
        _unusedBuys[prop] = n;
        if (n < 0) Problem($"{prop} used or refunded without a purchase");
    }

    // ---- the monkey ----

    private float PickDt()
    {
        double r = _rnd.NextDouble();
        if (r < 0.8) return 1f / 60f;
        if (r < 0.92) return (float)(0.001 + _rnd.NextDouble() * 0.1);
        if (r < 0.985) return (float)(0.2 + _rnd.NextDouble() * 1.3);
        return (float)(2 + _rnd.NextDouble() * 4);
    }

    private Vector2 PickPoint()
    {
        double r = _rnd.NextDouble();
        if (r < 0.6)
        {
            // Mostly on things that take presses, a little off their middle.
            _targets.Clear();
            var all = _scene.AllColliders;
            for (int i = 0; i < all.Count; i++)
                if (all[i].enabled && all[i] is not WindowVeil && all[i].gameObject.activeInHierarchy) _targets.Add(all[i]);
            if (_targets.Count > 0)
            {
                var at = _targets[_rnd.Next(_targets.Count)].transform.position;
                return new Vector2(at.X + (float)(_rnd.NextDouble() - 0.5) * 0.4f, at.Y + (float)(_rnd.NextDouble() - 0.5) * 0.4f);
            }
        }
        if (r < 0.93) return new Vector2((float)(_rnd.NextDouble() * 4.8 - 2.4), (float)(_rnd.NextDouble() * 8 - 4));
        return _rnd.Next(5) switch
        {
            0 => new Vector2(float.NaN, 0f),
            1 => new Vector2(float.PositiveInfinity, float.NegativeInfinity),
            2 => new Vector2(1e9f, -1e9f),
            3 => new Vector2((float)(_rnd.NextDouble() * 60 - 30), (float)(_rnd.NextDouble() * 60 - 30)),
            _ => new Vector2(0f, float.NaN),
        };
    }

    private void Event()
    {
        var input = _scene.Input;
        double r = _rnd.NextDouble();
        if (r < 0.22)
        {
            input.PointerDownWorld(PickPoint());
            _held = true;
        }
        else if (r < 0.40)
        {
            input.PointerUpWorld(_rnd.NextDouble() < 0.8 ? PickPoint() : new Vector2(float.NaN, float.NaN));
            _held = false;
        }
        else if (r < 0.50)
        {
            var p = PickPoint();
            input.PointerDownWorld(p);
            input.PointerUpWorld(p);
            _held = false;
        }
        else if (r < 0.64)
        {
            input.PointerMoveWorld(PickPoint());
        }
        else if (r < 0.72)
        {
            // A drag: a press, a few moves over a few frames, a release somewhere.
            input.PointerDownWorld(PickPoint());
            int moves = _rnd.Next(1, 6);
            for (int i = 0; i < moves; i++)
            {
                input.PointerMoveWorld(PickPoint());
                Frame(PickDt());
            }
            input.PointerUpWorld(PickPoint());
            _held = false;
        }
        else if (r < 0.90)
        {
            // Now and then it plays for real, so levels end: bonus time, the counting, game over.
            var page = _page;
            if (page != null && page.GameStart)
            {
                var p = RandomGroup(page);
                if (p != null)
                {
                    var at = new Vector2(p.transform.position.X, p.transform.position.Y);
                    input.PointerDownWorld(at);
                    input.PointerUpWorld(at);
                    if (_rnd.NextDouble() < 0.5) Frame(PickDt());
                    input.PointerDownWorld(at);
                    input.PointerUpWorld(at);
                    _held = false;
                }
            }
            else if (_control.CurGameView != null && _rnd.NextDouble() < 0.05)
            {
                // The one prompt that needs no server: the game opens it over whatever page is up.
                _control.CurGameView.GetComponent<PageInterface>()?.ShowThanksPop();
            }
        }
        else if (r < 0.975)
        {
            // Every key the window hands the game, from the keyboard or a pad.
            input.KeyDown(Keys[_rnd.Next(1, Keys.Length)], _rnd.Next(4) == 0 ? KeySource.Pad : KeySource.Keyboard);
        }
        else
        {
            // The window loses focus (the player looks elsewhere for a while) or gets it back.
            if (!_unfocused)
            {
                _scene.NotifyApplicationFocus(false);
                _scene.NotifyApplicationPause(true);
                _away += _rnd.NextDouble() * 40;
            }
            else
            {
                _scene.NotifyApplicationFocus(true);
                _scene.NotifyApplicationPause(false);
            }
            _unfocused = !_unfocused;
        }
    }

    // ---- the scripted player afterwards ----

    private void Rescue(int baseline)
    {
        if (_unfocused)
        {
            _scene.NotifyApplicationFocus(true);
            _scene.NotifyApplicationPause(false);
            _unfocused = false;
        }
        if (_held) _scene.Input.PointerUpWorld(new Vector2(-10f, -10f));
        _held = false;
        Frame(RescueDt);

        if (!ToIdleMenu(out string? why))
        {
            _result.SoftLock = "could not get back to the menu: " + why;
            return;
        }
        foreach (var (prop, n) in _unusedBuys)
            if (n > 0) Problem($"{n} {prop} paid for and never used nor refunded");
        _unusedBuys.Clear();
        if (MenuObjects() != baseline)
        {
            var now = ObjectNames();
            foreach (var n in _baselineNames) now.Remove(n);
            Problem($"{MenuObjects()} scene objects at the menu, {baseline} at the start (new: {string.Join(", ", now.Take(8))})");
        }

        if (!StartLevel(out why))
        {
            _result.SoftLock = "could not start a level: " + why;
            return;
        }
        if (!MakeMove(out why)) _result.SoftLock = "could not make a move: " + why;
    }

    private MenuPage? IdleMenu()
    {
        if (_control.PreGameView != null || _control.CurGameView == null) return null;
        var menu = _control.CurGameView.GetComponent<MenuPage>();
        if (menu == null || !menu.init || menu.SignObj.IsAlive() || menu.Setwins_Obj.IsAlive() || menu.PopupObj.IsAlive()) return null;
        if (_scene.Find("HostLeaderboard") != null) return null;
        return menu;
    }

    /// <summary>Closes whatever is open and leaves the board, until the menu stands idle; it then waits a little for effects to end.</summary>
    private bool ToIdleMenu(out string? why)
    {
        double until = _scene.TimeExact + StepLimit;
        while (_scene.TimeExact < until)
        {
            if (IdleMenu() != null)
            {
                double settle = _scene.TimeExact + 3;
                while (_scene.TimeExact < settle) Frame(RescueDt);
                if (IdleMenu() != null)
                {
                    why = null;
                    return true;
                }
                continue;
            }
            if (!PressWayOut()) Wait(0.2);
        }
        why = Describe();
        return false;
    }

    private static readonly Key[] Keys = Enum.GetValues<Key>();

    private static readonly string[] WayOut = { "ButtonBG", "Close", "CloseBtn", "Again", "MenuBtn", "PauseButtom" };

    // One press towards the menu, on the first way out that a press at its place really reaches.
    private bool PressWayOut()
    {
        if (_scene.Find("HostLeaderboard") != null)
        {
            Tap(Vector2.Zero);
            return true;
        }
        var tip = _page?.LevelTipObj;
        if (tip.IsAlive() && tip!.PressAble)
        {
            var at = tip.transform.position;
            Tap(new Vector2(at.X, at.Y));
            return true;
        }
        _buttons.Clear();
        _control.gameObject.GetComponentsInChildren(_buttons);
        foreach (var name in WayOut)
        {
            GameButton? best = null;
            for (int i = 0; i < _buttons.Count; i++)
            {
                var b = _buttons[i];
                if (b.gameObject.name != name || !Reachable(b)) continue;
                // Of a popup's answers, the one that only closes it.
                if (best == null || (b.transform.parent?.gameObject.GetComponent<PopupButtonRow>()?.ButtonName == PopupPrompts.Close)) best = b;
            }
            if (best == null) continue;
            var at = best.transform.position;
            Tap(new Vector2(at.X, at.Y));
            return true;
        }
        return false;
    }

    private bool Reachable(GameButton b)
    {
        if (!b.gameObject.activeInHierarchy || !b.hasEventListener(UEvent.EVENT_MOUSE_UP)) return false;
        var at = b.transform.position;
        var hit = _scene.HitTest(new Vector2(at.X, at.Y));
        return hit != null && hit.gameObject == b.gameObject;
    }

    private bool StartLevel(out string? why)
    {
        double until = _scene.TimeExact + StepLimit;
        while (_scene.TimeExact < until)
        {
            var menu = IdleMenu();
            if (menu != null && menu.PlayButton.IsAlive() && Reachable(menu.PlayButton!))
            {
                Tap(new Vector2(menu.PlayButton!.transform.position.X, menu.PlayButton.transform.position.Y));
                Wait(0.3);
                continue;
            }
            var page = _control.PreGameView == null ? _control.CurGameView?.GetComponent<MainPage>() : null;
            if (page != null && page.GameStart && page.CandyPressAble && !page.isPaused && page.ExplisionNum == 0)
            {
                why = null;
                return true;
            }
            var tip = page?.LevelTipObj;
            if (tip.IsAlive() && tip!.PressAble) Tap(new Vector2(tip.transform.position.X, tip.transform.position.Y));
            else Wait(0.2);
        }
        why = Describe();
        return false;
    }

    private bool MakeMove(out string? why)
    {
        var page = _control.CurGameView!.GetComponent<MainPage>()!;
        int settled = page.SettledRemovals;
        double until = _scene.TimeExact + StepLimit;
        while (_scene.TimeExact < until)
        {
            if (page.SettledRemovals > settled)
            {
                why = null;
                return true;
            }
            var group = FindGroup(page);
            if (group != null && page.CandyPressAble)
            {
                var at = group.transform.position;
                Tap(new Vector2(at.X, at.Y));
                Tap(new Vector2(at.X, at.Y));
            }
            Wait(0.3);
        }
        why = Describe();
        return false;
    }

    private Candy? RandomGroup(MainPage page)
    {
        int start = _rnd.Next(GameConfig.ROW_NUM * GameConfig.COL_NUM);
        for (int k = 0; k < GameConfig.ROW_NUM * GameConfig.COL_NUM; k++)
        {
            int i = (start + k) % (GameConfig.ROW_NUM * GameConfig.COL_NUM);
            var p = page.GetCandy(i / GameConfig.COL_NUM, i % GameConfig.COL_NUM);
            if (p != null && !p.Removed && page.HasPartner(p)) return p;
        }
        return null;
    }

    private static Candy? FindGroup(MainPage page)
    {
        for (int r = GameConfig.ROW_NUM - 1; r >= 0; r--)
            for (int c = 0; c < GameConfig.COL_NUM; c++)
            {
                var p = page.GetCandy(r, c);
                if (p != null && !p.Removed && page.HasPartner(p)) return p;
            }
        return null;
    }

    private void Tap(Vector2 world)
    {
        _scene.Input.PointerDownWorld(world);
        Frame(RescueDt);
        _scene.Input.PointerUpWorld(world);
        Frame(RescueDt);
        Wait(0.15);
    }

    private void Wait(double seconds)
    {
        double end = _scene.TimeExact + seconds;
        while (_scene.TimeExact < end) Frame(RescueDt);
    }

    /// <summary>What is on screen, for the report of a soft-lock.</summary>
    private string Describe()
    {
        var view = _control.CurGameView;
        var parts = new List<string> { $"page {(view != null ? view.name : "none")}{(_control.PreGameView != null ? " (switching)" : "")}" };
        if (view != null)
        {
            var windows = new List<WindowsBase>();
            view.GetComponentsInChildren(windows);
            foreach (var w in windows) parts.Add($"{w.GetType().Name} at scale {w.transform.localScale.X:0.##}");
            var page = view.GetComponent<MainPage>();
            if (page != null)
                parts.Add($"board start {page.GameStart}, pressable {page.CandyPressAble}, paused {page.isPaused}, over {page.isOver}, " +
                          $"popping {page.ExplisionNum}, blasts {page.RunningBlasts}, colour panel {page.SelectPanObj != null}, tool {page.Draging}");
        }
        if (_scene.Find("HostLeaderboard") != null) parts.Add("leaderboard open");
        var live = new List<string>();
        _buttons.Clear();
        _control.gameObject.GetComponentsInChildren(_buttons);
        foreach (var b in _buttons)
            if (b.gameObject.activeInHierarchy) live.Add($"{b.gameObject.name}{(Reachable(b) ? "" : "(unreachable)")}");
        parts.Add("buttons " + string.Join(" ", live));
        return string.Join("; ", parts);
    }
}
