using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Navigation;

/// <summary>
/// The keyboard's cursor on the board: one piece, framed in cool white (the selection's frame is
/// gold). It stays on a piece: it rides along with its piece as pieces fall and columns close,
/// and when its piece is gone it moves to the nearest one left. The arrows move it to the nearest
/// piece that way (up and down within the column; left and right in the same row when there is
/// one, else in the nearest column over, at the row closest to the cursor's), Space or Enter
/// press its piece exactly as a touch would, and the mouse pointing at a piece puts it there. The navigator on the game's root drives it; it lives and dies with its page.
/// </summary>
public sealed class BoardCursor : Component
{
    /// <summary>Frame colour: a cool white, apart from the selection's gold.</summary>
    public static readonly Color FrameColor = new(0.80f, 0.95f, 1f, 1f);

    /// <summary>
    /// The frame's inner side and its bar width (world units): a bar of 4 design px, so even a
    /// window half the design size draws it two pixels wide, round the piece's 50 px body.
    /// </summary>
    public const float FrameSide = 0.46f, FrameBar = 0.04f;

    /// <summary>
    /// The dark outline the bright frame sits on: 1.5 design px inside it and 1 px outside, so
    /// the frame reads on the white symbols and yellow pieces as well as on the dark panel. On the
    /// bottom row it still ends inside the window (28 px below the piece's centre).
    /// </summary>
    public const float OutlineSide = 0.43f, OutlineBar = 0.065f;

    public static readonly Color OutlineColor = new(0.05f, 0.03f, 0.12f, 0.9f);

    public MainPage? Page;

    private FrameBars? _frame, _outline;
    private Candy? _on;
    private int _row = GameConfig.ROW_NUM - 1, _col;
    private bool _shown;
    private (int Row, int Col) _traced = (-1, -1);

    /// <summary>The piece under the cursor, or none when the board has no piece.</summary>
    public Candy? Piece => Valid(_on) ? _on : null;

    public int Row => _row;
    public int Column => _col;

    /// <summary>Whether the frame is drawn (the keyboard is in use and the board is in view).</summary>
    public bool Shown => _frame != null && _frame.Visible;

    protected override void Awake()
    {
        _outline = new FrameBars(scene, "BoardCursorOutline", transform, OutlineColor, "Effect", 899);
        _frame = new FrameBars(scene, "BoardCursor", transform, FrameColor, "Effect", 900);
    }

    protected override void OnDestroy()
    {
        _frame?.Destroy();
        _outline?.Destroy();
    }

    // ---- the keys shown on the prop buttons ----

    private readonly List<(TextRenderer Text, string KeyName, string PadName)> _hints = new();
    private bool _hintsBuilt;
    private bool _hintsShown;
    private KeySource _hintsFor;

    /// <summary>The hint texts now on the buttons (for tests).</summary>
    public IEnumerable<string> Hints
    {
        get
        {
            foreach (var h in _hints)
                if (h.Text.IsAlive() && h.Text.gameObject.activeInHierarchy) yield return h.Text.gameObject.transform.parent!.name + "=" + h.Text.text;
        }
    }

    /// <summary>Shows (or hides) on each prop button the key that takes it, as the keyboard or the pad names it.</summary>
    public void ShowHints(bool shown, KeySource source)
    {
        if (!shown && !_hintsShown) return;
        if (shown && !_hintsBuilt) BuildHints();
        if (shown == _hintsShown && source == _hintsFor) return;
        _hintsShown = shown;
        _hintsFor = source;
        foreach (var (text, keyName, padName) in _hints)
        {
            if (!text.IsAlive()) continue;
            text.gameObject.SetActive(shown);
            text.text = source == KeySource.Pad ? padName : keyName;
        }
    }

    private void BuildHints()
    {
        _hintsBuilt = true;
        if (Page == null) return;
        var font = scene.Resources.LoadFont(HostToastView.FontPath);
        var tools = new List<ToolDragObject>(2);
        Page.gameObject.GetComponentsInChildren(tools);
        foreach (var t in tools)
        {
            if (t.DragName == PropPrices.Humber) AddHint(font, t.gameObject, "H", "LB");
            else if (t.DragName == PropPrices.ColorPan) AddHint(font, t.gameObject, "C", "RB");
        }
        if (Page.FrushButtom != null) AddHint(font, Page.FrushButtom.gameObject, "R", "Y");
        // Under the pause button stands the word SCORE: its key goes beside it.
        if (Page.PauseButtom != null) AddHint(font, Page.PauseButtom.gameObject, "Esc", "Start", beside: true);
    }

    private void AddHint(GlyphFont? font, GameObject button, string keyName, string padName, bool beside = false)
    {
        var sr = button.GetComponent<SpriteRenderer>();
        var size = sr != null ? sr.Size * new Vector2(button.transform.lossyScale.X, button.transform.lossyScale.Y) : new Vector2(0.8f, 0.8f);
        var obj = new GameObject(scene, "KeyHint", button.transform);
        var at = button.transform.position;
        obj.transform.position = beside
            ? new Vector3(at.X + size.X * 0.5f + 0.3f, at.Y, 0f)
            : new Vector3(at.X, at.Y - size.Y * 0.5f - 0.02f, 0f);
        var s = button.transform.lossyScale;
        obj.transform.localScale = new Vector3(1f / MathF.Max(0.01f, s.X), 1f / MathF.Max(0.01f, s.Y), 1f);
        var text = obj.AddComponent<TextRenderer>();
        text.font = font;
        text.text = keyName;
        text.lineHeight = 0.2f;
        text.align = TextAlign.Center;
        text.color = FrameColor;
        text.sortingLayerName = "UI";
        text.sortingOrder = 20;
        obj.SetActive(false);
        _hints.Add((text, keyName, padName));
    }

    /// <summary>The frame is drawn while this is set; the navigator sets it each frame.</summary>
    public void SetShown(bool shown) => _shown = shown;

    /// <summary>Keeps the cursor on a live piece and its frame over it; called once a frame after the keys.</summary>
    public void Follow()
    {
        Settle();
        var p = Piece;
        if (p != null && (_row, _col) != _traced)
        {
            _traced = (_row, _col);
            if (Trace.Enabled) Trace.Write("keys", $"cursor at {_row}_{_col}");
        }
        if (p == null || !_shown || _frame == null)
        {
            _frame?.Hide();
            _outline?.Hide();
            return;
        }
        var at = p.transform.position;
        _outline?.Show(new Vector2(at.X, at.Y), new Vector2(OutlineSide, OutlineSide), OutlineBar);
        _frame.Show(new Vector2(at.X, at.Y), new Vector2(FrameSide, FrameSide), FrameBar);
        // A gentle breath, so the frame reads as a cursor and not as part of the piece.
        _frame.SetAlpha(0.75f + 0.25f * MathF.Sin(scene.Time * 5f));
    }

    /// <summary>Puts the cursor on a piece (the mouse pointing at it, a press on it).</summary>
    public void MoveTo(Candy? c)
    {
        if (!Valid(c)) return;
        _on = c;
        _row = c!.rowIndex;
        _col = c.colIndex;
    }

    /// <summary>Moves to the nearest piece in the arrow's direction; false when there is none that way.</summary>
    public bool Move(Key arrow)
    {
        Settle();
        int dr = arrow == Key.Up ? -1 : arrow == Key.Down ? 1 : 0;
        int dc = arrow == Key.Left ? -1 : arrow == Key.Right ? 1 : 0;
        if (dr == 0 && dc == 0 || Page == null) return false;
        Candy? best = null;
        int bestPerp = int.MaxValue, bestAlong = int.MaxValue;
        for (int r = 0; r < GameConfig.ROW_NUM; r++)
        {
            for (int c = 0; c < GameConfig.COL_NUM; c++)
            {
                var q = Page.GetCandy(r, c);
                if (!Valid(q)) continue;
                int along = dr != 0 ? (r - _row) * dr : (c - _col) * dc;
                if (along <= 0) continue;
                int perp = dr != 0 ? Math.Abs(c - _col) : Math.Abs(r - _row);
                // A column's pieces sit together, so up and down stay in it; only a row has gaps.
                if (dr != 0 && perp != 0) continue;
                // Straight on first; else the nearest line over, and in it the piece closest to our line.
                bool better = perp == 0
                    ? bestPerp != 0 || along < bestAlong
                    : bestPerp != 0 && (along < bestAlong || along == bestAlong && perp < bestPerp);
                if (!better) continue;
                best = q;
                bestPerp = perp;
                bestAlong = along;
            }
        }
        if (best == null) return false;
        MoveTo(best);
        return true;
    }

    /// <summary>Presses the piece under the cursor the way a touch on it does.</summary>
    public bool Press()
    {
        var p = Piece;
        if (p == null) return false;
        p.Press();
        return true;
    }

    private bool Valid(Candy? c) =>
        c.IsAlive() && !c!.Removed && Page != null && Page.GetCandy(c.rowIndex, c.colIndex) == c;

    // The piece went (popped, or the board was rebuilt): take the nearest one left to where it was.
    private void Settle()
    {
        if (Valid(_on))
        {
            _row = _on!.rowIndex;
            _col = _on.colIndex;
            return;
        }
        _on = null;
        if (Page == null) return;
        int bestD = int.MaxValue;
        for (int r = 0; r < GameConfig.ROW_NUM; r++)
        {
            for (int c = 0; c < GameConfig.COL_NUM; c++)
            {
                var q = Page.GetCandy(r, c);
                if (!Valid(q)) continue;
                int d = Math.Abs(r - _row) + Math.Abs(c - _col);
                if (d >= bestD) continue;
                bestD = d;
                _on = q;
            }
        }
        // With no piece at all the cell is kept, so the next board starts the cursor where this one was.
        if (_on == null) return;
        _row = _on.rowIndex;
        _col = _on.colIndex;
    }
}
