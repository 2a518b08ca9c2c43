using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Navigation;

/// <summary>
/// The whole game from the keyboard (and a pad, whose buttons arrive as the same keys). On the
/// game's root, it finds the top of what is shown each frame: the host's window (leaderboard or
/// stats), else the topmost open window of the page, else the page itself, and answers the keys
/// there.
/// <list type="bullet">
/// <item>Tab / Shift+Tab walk the buttons in reading order, the arrows to the nearest button that
/// way; Enter (or Space) presses the focused one, else the window's default button. A press is a
/// real press and release at the button's centre, so it goes the way a click goes.</item>
/// <item>Escape presses the window's back button (its close, resume, continue...); on the board
/// with no window it opens the pause; on the menu it asks whether to quit.</item>
/// <item>On the board with no window and no button focused the arrows move the board cursor and
/// Space or Enter press its piece; H, C and R take the hammer, the colour pan and the refresh
/// onto the cursor's piece, P pauses (and resumes).</item>
/// </list>
/// The marks (focus ring, board cursor, key hints) show once a key is used and go at the next
/// press of the mouse, so a mouse player never sees them.
/// </summary>
public sealed class FocusNavigator : Component
{
    /// <summary>Ring colour: the board cursor's cool white, a little warmer, over any window.</summary>
    public static readonly Color RingColor = new(0.55f, 0.90f, 1f, 1f);

    public const float RingBar = 0.04f, RingGap = 0.03f;

    /// <summary>Buttons whose centres lie this close in height count as one row for Tab.</summary>
    public const float RowTolerance = 0.2f;

    private FrameBars? _ring;
    private GameButton? _focus;
    private GameObject? _layer;
    private bool _layerKnown;
    private bool _keyMode;
    private int _recollectIn;

    /// <summary>Frames between two looks at which buttons can be reached, while nothing else asks for one.</summary>
    public const int RecollectFrames = 10;
    private int _ownPresses;
    private bool _ownPressNow;
    private readonly List<GameButton> _buttons = new();
    private readonly List<GameButton> _scratch = new();

    /// <summary>The focused button, if any (none on the board means the cursor has the keys).</summary>
    public GameButton? Focus => _focus.IsAlive() ? _focus : null;

    /// <summary>The object whose keys are answered now: a window, or the page.</summary>
    public GameObject? Layer => _layer;

    /// <summary>True from a key until the next mouse press: the keyboard's marks are shown.</summary>
    public bool KeyMode => _keyMode;

    /// <summary>The buttons reachable now, in Tab order.</summary>
    public IReadOnlyList<GameButton> Buttons => _buttons;

    public bool RingShown => _ring != null && _ring.Visible;

    protected override void Awake() =>
        _ring = new FrameBars(scene, "FocusRing", null, RingColor, "Overlay", 50);

    protected override void OnDestroy() => _ring?.Destroy();

    protected override void Update()
    {
        var input = scene.Input;
        _ownPressNow = false;
        if (input.PressedThisFrame)
        {
            if (_ownPresses > 0)
            {
                _ownPresses--;
                _ownPressNow = true;
            }
            else _keyMode = false;
        }

        // A field being typed in (the settings' name) has every key until it is done.
        if (input.TextOwner is Component { IsDestroyed: true }) input.TextOwner = null;
        if (input.TextOwner != null)
        {
            _ring?.Hide();
            return;
        }

        var overlay = (HostPlayer.currentActivity as DesktopHost)?.Overlay;
        if (overlay != null)
        {
            overlay.Keys(_take ??= Take);
            _ring?.Hide();
            return;
        }

        var pageObj = CurrentPage();
        var page = pageObj.IsAlive() ? pageObj!.GetComponent<PageInterface>() : null;
        var board = page as MainPage;
        var cursor = board != null ? CursorOf(board) : null;

        // A mouse player pays for nothing but the cursor following the pointer.
        if (!_keyMode && !input.AnyKeyDown)
        {
            if (cursor != null)
            {
                FollowPointer(board!, cursor, input);
                cursor.SetShown(false);
                cursor.ShowHints(false, input.LastKeySource);
                cursor.Follow();
            }
            _ring?.Hide();
            _layerKnown = false;
            return;
        }

        var window = TopWindow(pageObj);
        // A record playing on the board answers its own keys (Space, Right, Escape).
        if (board != null && board.Watching && window == null)
        {
            cursor?.SetShown(false);
            // The props' keys do nothing here: their hints go too.
            cursor?.ShowHints(false, input.LastKeySource);
            _ring?.Hide();
            _layerKnown = false;
            return;
        }
        var layer = window != null ? ((Component)window).gameObject : pageObj;
        bool newLayer = !_layerKnown || layer != _layer;
        if (newLayer)
        {
            _layer = layer;
            _layerKnown = true;
            _focus = window?.DefaultButton ?? (page is MenuPage menu ? menu.PlayButton : null);
        }
        // Which buttons a click would reach changes with the layer, or as a window grows in; the
        // walk over the page and the hit tests are kept to those moments and a few times a second.
        if (newLayer || input.AnyKeyDown || --_recollectIn <= 0)
        {
            CollectButtons(layer);
            _recollectIn = RecollectFrames;
        }
        if (_focus != null && !_buttons.Contains(_focus)) _focus = null;
        // A window always has a focus once its buttons can be reached (they cannot while it grows from nothing).
        if (_focus == null && window != null && _buttons.Count > 0)
            _focus = window.DefaultButton is { } d && _buttons.Contains(d) ? d : _buttons[0];

        // A window still growing in or shrinking away takes no presses: its buttons are not wired
        // yet, or its answer is already on the way.
        bool settled = layer == null || Tween.Count(layer) == 0;
        bool onBoard = board != null && window == null;

        // Every press counts, several of one key in a frame too (xdotool types faster than frames).
        while (Take(Key.Tab)) Step(+1, onBoard);
        while (Take(Key.BackTab)) Step(-1, onBoard);
        for (var k = Key.Left; k <= Key.Down; k++)
        {
            while (Take(k))
            {
                if (onBoard && _focus == null) cursor?.Move(k);
                else MoveFocus(k, window);
            }
        }
        while (Take(Key.Enter) || Take(Key.Space))
        {
            if (!settled) continue;
            if (_focus != null) PressButton(_focus);
            else if (onBoard) cursor?.Press();
            else if (window?.DefaultButton is { } def && _buttons.Contains(def)) PressButton(def);
            // A button's press is handed out next frame; one press of a window is enough.
            if (!onBoard || _focus != null) break;
        }
        if (Take(Key.Escape)) Back(window, board, page as MenuPage, settled);
        if (Take(Key.P))
        {
            if (window is PauseWins) Back(window, board, null, settled);
            else if (onBoard) board!.PauseHandle();
        }
        if (onBoard)
        {
            if (Take(Key.H)) UseTool(board!, cursor, PropPrices.Humber);
            if (Take(Key.C)) UseTool(board!, cursor, PropPrices.ColorPan);
            if (Take(Key.R)) board!.FrushBoardHandle();
        }

        if (cursor != null)
        {
            FollowPointer(board!, cursor, input);
            cursor.SetShown(_keyMode && onBoard && _focus == null);
            cursor.ShowHints(_keyMode, input.LastKeySource);
            cursor.Follow();
        }
        DrawRing();
    }

    /// <summary>
    /// The mouse pointing at a piece, or pressing one, puts the cursor there; the press this
    /// navigator made itself on a window's button does not (the button may lie over a piece).
    /// </summary>
    private void FollowPointer(MainPage board, BoardCursor cursor, PointerInput input)
    {
        if (input.HoveredThisFrame) cursor.MoveTo(board.GetCandyByPostion(new Vector3(input.HoverWorld, 0f)));
        else if (input.PressedThisFrame && !_ownPressNow) cursor.MoveTo(board.GetCandyByPostion(new Vector3(input.WorldPosition, 0f)));
    }

    /// <summary>The controller's page; a board opened on its own (the window's chosen-board start) has none, so the first page found.</summary>
    private GameObject? CurrentPage()
    {
        var control = GetComponent<GameControl>();
        if (control != null) return control.CurGameView;
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].activeInHierarchy && roots[i].GetComponent<PageInterface>() != null) return roots[i];
        return null;
    }

    // The key-taking handed to the host's windows, made once rather than once a frame.
    private Func<Key, bool>? _take;

    private bool Take(Key k)
    {
        if (!scene.Input.TakeKeyDown(k)) return false;
        _keyMode = true;
        return true;
    }

    private static BoardCursor CursorOf(MainPage board)
    {
        var c = board.GetComponent<BoardCursor>();
        if (c != null) return c;
        c = board.gameObject.AddComponent<BoardCursor>();
        c.Page = board;
        return c;
    }

    private void Back(IKeyboardWindow? window, MainPage? board, MenuPage? menu, bool settled)
    {
        if (window != null)
        {
            if (settled && window.BackButton is { } back && _buttons.Contains(back)) PressButton(back);
            return;
        }
        // On the board Escape is the pause button; on the menu it asks whether to leave the game.
        if (board != null) board.PauseHandle();
        else menu?.QuitHandle();
    }

    private static void UseTool(MainPage board, BoardCursor? cursor, string name)
    {
        var piece = cursor?.Piece;
        if (piece == null) return;
        var tools = new List<ToolDragObject>(2);
        board.gameObject.GetComponentsInChildren(tools);
        foreach (var t in tools)
            if (t.DragName == name && t.gameObject.activeInHierarchy) { t.StrikeAt(piece); return; }
    }

    // ---- the top window ----

    /// <summary>
    /// The topmost open window with buttons on the page: highest drawing layer, then the latest
    /// opened. Pages open their windows (and the colour panel) as their own children, so only
    /// those are looked at, not the whole board below.
    /// </summary>
    private IKeyboardWindow? TopWindow(GameObject? page)
    {
        if (!page.IsAlive()) return null;
        IKeyboardWindow? best = null;
        int bestLayer = int.MinValue;
        var children = page!.transform;
        for (int c = 0; c < children.childCount; c++)
        {
            var obj = children.GetChild(c).gameObject;
            if (!obj.activeInHierarchy) continue;
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not IKeyboardWindow w || comps[i].IsDestroyed) continue;
                int layer = TopLayerOf(obj);
                if (layer < bestLayer) continue;
                best = w;
                bestLayer = layer;
            }
        }
        return best;
    }

    private static int TopLayerOf(GameObject obj)
    {
        int best = int.MinValue;
        var r = obj.GetComponent<Renderer>();
        if (r != null) best = SortingLayers.IndexOf(r.sortingLayerID);
        var children = obj.transform;
        for (int i = 0; i < children.childCount; i++) best = Math.Max(best, TopLayerOf(children.GetChild(i).gameObject));
        return best;
    }

    // ---- buttons ----

    private void CollectButtons(GameObject? layer)
    {
        _buttons.Clear();
        if (!layer.IsAlive()) return;
        _scratch.Clear();
        layer!.GetComponentsInChildren(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
            if (Reachable(_scratch[i])) _buttons.Add(_scratch[i]);
        _buttons.Sort(ByReadingOrder);
    }

    /// <summary>Shown, with a live touch area that a click at its centre would really reach.</summary>
    private bool Reachable(GameButton b)
    {
        if (b.IsDestroyed || !b.gameObject.activeInHierarchy) return false;
        var col = b.GetComponent<Collider2D>();
        if (col == null || !col.enabled) return false;
        var hit = scene.HitTest(Centre(b));
        for (var t = hit?.transform; t != null; t = t.parent)
            if (t == b.transform) return true;
        return false;
    }

    // Made once: a method group handed to Sort would be a new delegate every frame.
    private static readonly Comparison<GameButton> ByReadingOrder = ReadingOrder;

    private static int ReadingOrder(GameButton a, GameButton b)
    {
        var pa = Centre(a);
        var pb = Centre(b);
        if (MathF.Abs(pa.Y - pb.Y) > RowTolerance) return pb.Y.CompareTo(pa.Y);
        return pa.X.CompareTo(pb.X);
    }

    private static Vector2 Centre(GameButton b)
    {
        var col = b.GetComponent<Collider2D>();
        var local = col != null ? col.offset : Vector2.Zero;
        var w = b.transform.TransformPoint(new Vector3(local, 0f));
        return new Vector2(w.X, w.Y);
    }

    private static Vector2 Size(GameButton b)
    {
        var s = b.transform.lossyScale;
        if (b.GetComponent<BoxCollider2D>() is { } box) return new Vector2(box.size.X * MathF.Abs(s.X), box.size.Y * MathF.Abs(s.Y));
        if (b.GetComponent<CircleCollider2D>() is { } circle) return new Vector2(2f * circle.radius * MathF.Abs(s.X), 2f * circle.radius * MathF.Abs(s.Y));
        var sr = b.GetComponent<SpriteRenderer>();
        return sr != null ? new Vector2(sr.Size.X * MathF.Abs(s.X), sr.Size.Y * MathF.Abs(s.Y)) : new Vector2(0.5f, 0.5f);
    }

    /// <summary>Tab: the next button in reading order; on the board the cursor is a stop before the first.</summary>
    private void Step(int by, bool boardStop)
    {
        int count = _buttons.Count + (boardStop ? 1 : 0);
        if (count == 0) return;
        int at = _focus != null ? _buttons.IndexOf(_focus) : -1;
        int slot = boardStop ? at + 1 : at; // slot 0 is the board when it is a stop
        if (at < 0 && !boardStop) slot = by > 0 ? -1 : 0;
        slot = ((slot + by) % count + count) % count;
        int index = boardStop ? slot - 1 : slot;
        _focus = index >= 0 ? _buttons[index] : null;
    }

    /// <summary>The nearest button in the arrow's direction, straight on counting more than aside.</summary>
    private void MoveFocus(Key arrow, IKeyboardWindow? window)
    {
        if (_buttons.Count == 0) return;
        if (_focus == null)
        {
            _focus = window?.DefaultButton is { } d && _buttons.Contains(d) ? d : _buttons[0];
            return;
        }
        var dir = arrow switch
        {
            Key.Left => new Vector2(-1, 0),
            Key.Right => new Vector2(1, 0),
            Key.Up => new Vector2(0, 1),
            _ => new Vector2(0, -1),
        };
        var from = Centre(_focus);
        GameButton? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _buttons)
        {
            if (b == _focus) continue;
            var d = Centre(b) - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 0.01f) continue;
            float aside = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * aside;
            if (score >= bestScore) continue;
            best = b;
            bestScore = score;
        }
        if (best != null) _focus = best;
    }

    private void PressButton(GameButton b)
    {
        var at = Centre(b);
        scene.Input.PointerDownWorld(at);
        scene.Input.PointerUpWorld(at);
        _ownPresses++;
        if (Trace.Enabled) Trace.Write("keys", $"press {b.gameObject.name}");
    }

    private void DrawRing()
    {
        if (_ring == null) return;
        var f = Focus;
        if (!_keyMode || f == null)
        {
            _ring.Hide();
            return;
        }
        var sr = f.GetComponent<Renderer>();
        _ring.SetLayer(sr != null ? sr.sortingLayerName : "Overlay", 900);
        _ring.Show(Centre(f), Size(f) + new Vector2(2f * RingGap, 2f * RingGap), RingBar);
    }
}
