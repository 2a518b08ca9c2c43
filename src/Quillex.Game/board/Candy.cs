using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Board;

/// <summary>
/// One piece on the board: its cell, its colour, its bomb kind, and how it looks and moves
/// (drop-in, slide, refresh travel, selection marker and hop, hint pulse, bomb looks, shakes,
/// pop and repaint). The board page owns it and keeps its indices equal to the cell that holds it.
/// </summary>
public class Candy : CandyBg
{
    public int rowIndex;
    public int colIndex;

    /// <summary>Colour 0 .. CandyTypes-1; -1 until one is drawn.</summary>
    public int type = -1;

    /// <summary>Popped or destroyed: joins no group, takes no touch, is never tweened again.</summary>
    public bool Removed;

    public MainPage? game;
    public Template? FireBomb;
    public Template? Direct_link;
    public Template? AreaMark_link;
    public Template[] bgs = Array.Empty<Template>();
    public GameObject? bg;
    public bool selected;
    public bool pressAble = true;
    public int bonus;

    /// <summary>Drawing-order counter shared by all pieces, so later pieces draw above earlier ones.</summary>
    public static int baseSortId = 1;

    public bool isHint;
    public Template? SelectLink;
    public GameObject? SelectObj;

    // ---- touch ----

    protected override void OnPointerDown(PointerEvent e) => Press();

    /// <summary>A press on the piece: a touch, or the keyboard's cursor.</summary>
    public void Press()
    {
        if (Removed || !pressAble || game == null) return;
        game.PressCandy(this, 1);
    }

    // ---- properties ----

    public bool Select
    {
        get => selected;
        set
        {
            selected = value;
            if (value)
            {
                // The board opens before a slide has quite ended; a hop started mid-slide would
                // settle where the slide happened to be, so the piece lands on its cell first.
                if (!Removed && Tween.Count(gameObject) > 0)
                {
                    Tween.Stop(gameObject, TweenKind.Move);
                    updatePosition();
                }
                if (SelectObj == null && SelectLink != null)
                {
                    SelectObj = PoolSet.Spawn(SelectLink, transform);
                    SelectObj.transform.localPosition = Vector3.Zero;
                }
                Lift(true);
                RefreshOutline();
                RefreshNeighbours();
                runAnim(1);
            }
            else if (SelectObj != null)
            {
                // The hop, if any, is left to finish by itself.
                SelectObj.Destroy();
                SelectObj = null;
                Lift(false);
                RefreshNeighbours();
            }
        }
    }

    /// <summary>How much larger a selected piece's picture stands: the group rises from the board.</summary>
    public const float LiftScale = 1.07f;

    /// <summary>The size the picture rests at: raised while selected, else its own.</summary>
    public Vector3 RestScale => selected && !Removed ? new Vector3(LiftScale, LiftScale, 1f) : Vector3.One;

    private void Lift(bool up)
    {
        if (bg == null || Removed) return;
        float s = up ? LiftScale : 1f;
        bg.transform.localScale = new Vector3(s, s, 1f);
        // A wobble under way would settle at the size it began with.
        var shaker = bg.GetComponent<CandyScaleShake>();
        if (shaker != null && shaker.IsRunning) shaker.Begin(Vector3.Zero, 0f, new Vector3(s, s, 1f));
    }

    /// <summary>A neighbour of the same selection, by side: 0 up (the row above), 1 right, 2 down, 3 left.</summary>
    private Candy? SelectedNeighbour(int side)
    {
        if (game == null) return null;
        var n = side switch
        {
            0 => game.GetCandy(rowIndex - 1, colIndex),
            1 => game.GetCandy(rowIndex, colIndex + 1),
            2 => game.GetCandy(rowIndex + 1, colIndex),
            _ => game.GetCandy(rowIndex, colIndex - 1),
        };
        return n != null && n != this && n.selected && !n.Removed ? n : null;
    }

    /// <summary>Shows this piece's share of the group's outline: a bar on every side without a selected neighbour.</summary>
    public void RefreshOutline()
    {
        if (SelectObj == null) return;
        var outline = SelectObj.GetComponent<SelectOutline>();
        outline?.Show(SelectedNeighbour(0) == null, SelectedNeighbour(1) == null, SelectedNeighbour(2) == null, SelectedNeighbour(3) == null);
    }

    private void RefreshNeighbours()
    {
        for (int side = 0; side < 4; side++) SelectedNeighbour(side)?.RefreshOutline();
    }

    public int Bonus
    {
        get => bonus;
        set
        {
            bonus = value;
            bool area = value == GameConfig.BombType;
            bool row = value == GameConfig.RowBombType;
            bool column = value == GameConfig.RowVBombType;
            if (!area && !row && !column) return;
            gameObject.name = FireName(rowIndex, colIndex);
            // Each kind wears its own mark, centred on the piece and clear of its symbol: a ring
            // for the area bomb, arrows pointing out at the sides (row) or at top and bottom
            // (column). A fuse over the top edge read as the mark of the piece above.
            var p = transform.position;
            if (area)
            {
                var link = AreaMark_link ?? FireBomb;
                if (link == null) return;
                var mark = PoolSet.Spawn(link, transform);
                _marks.Add(mark);
                mark.transform.position = new Vector3(p.X, p.Y, 0f);
                var r = mark.GetComponent<Renderer>();
                if (r != null) r.sortingLayerName = "Effect";
                return;
            }
            if (Direct_link == null) return;
            if (row)
            {
                AddArrow(new Vector3(p.X + ArrowOffset, p.Y, p.Z), 90f);
                AddArrow(new Vector3(p.X - ArrowOffset, p.Y, p.Z), -90f);
            }
            else
            {
                AddArrow(new Vector3(p.X, p.Y - ArrowOffset, p.Z), 0f);
                AddArrow(new Vector3(p.X, p.Y + ArrowOffset, p.Z), 180f);
            }
        }
    }

    /// <summary>How far a line bomb's arrows stand from the piece's centre, and their size: inside the piece's own square.</summary>
    public const float ArrowOffset = 0.2f, ArrowScale = 0.98f;

    private void AddArrow(Vector3 at, float turn)
    {
        var arrow = PoolSet.Spawn(Direct_link!, transform);
        _marks.Add(arrow);
        arrow.transform.position = at;
        arrow.transform.localScale = new Vector3(ArrowScale, ArrowScale, 1f);
        arrow.transform.eulerAngles = new Vector3(0f, 0f, turn);
    }

    public bool IsBonus() => bonus > 0;

    // The cues on this piece still showing, given back to the page's pools if the piece goes first.
    private readonly List<GameObject> _cues = new(4);

    private GameObject Cue(Template template, Vector3 local)
    {
        for (int i = _cues.Count - 1; i >= 0; i--)
            if (!OwnCue(_cues[i])) _cues.RemoveAt(i);
        var cue = BoardCues.Show(template, transform, local);
        _cues.Add(cue);
        return cue;
    }

    // A cue that ended went back to its pool and may have been taken again for another piece.
    private bool OwnCue(GameObject cue) => !cue.IsDestroyed && cue.transform.parent == transform;

    /// <summary>How long the word over a new bomb stays up.</summary>
    public static float BirthLabelTime => 1.4f;

    /// <summary>Where the word over a new bomb starts, above the piece's centre, and how far from the middle of the window it may reach (world units).</summary>
    public const float BirthLabelRise = 0.2f, BirthLabelReach = 2.36f;

    /// <summary>
    /// A bomb was just made on this piece: a flash on it and its kind's word ("BOMB!", "ROW!",
    /// "COLUMN!") rising over it, so the player sees where the award landed.
    /// </summary>
    public void ShowBirth()
    {
        int k = bonus == GameConfig.BombType ? 0 : bonus == GameConfig.RowBombType ? 1 : bonus == GameConfig.RowVBombType ? 2 : -1;
        if (k < 0) return;
        Cue(BoardCues.BombFlash, Vector3.Zero);
        var word = Cue(BoardCues.BombLabels[k], new Vector3(0f, BirthLabelRise, 0f));
        // The word is wider than a piece: over an edge column it moves in, to stay in the window.
        var picture = word.GetComponent<SpriteRenderer>()?.sprite;
        if (picture != null)
        {
            float half = picture.WorldWidth * 0.5f * BoardCues.BombLabelScale, x = transform.position.X, dx = 0f;
            if (x - half < -BirthLabelReach) dx = -BirthLabelReach - (x - half);
            else if (x + half > BirthLabelReach) dx = BirthLabelReach - (x + half);
            word.transform.localPosition = new Vector3(dx, BirthLabelRise, 0f);
            word.GetComponent<CueFade>()?.Play();
        }
        if (Trace.Enabled) Trace.Write("board", $"bomb born: {(k == 0 ? "area" : k == 1 ? "row" : "column")} at {rowIndex}_{colIndex}");
    }

    // Its picture, the selection's outline, a bomb's ring or two arrows and up to three cues
    // (a birth's flash and word, a repaint's flash and ring, and an old picture shrinking away).
    protected override void Awake() => transform.ReserveChildren(10);

    // The bomb's ring or arrows, which go back to the page's pools with the piece.
    private readonly List<GameObject> _marks = new(3);

    // Bomb pieces are named by their cell; the names are made once.
    private const int NamedRows = 9, NamedCols = 9;
    private static readonly string[] FireNames = MakeFireNames();

    private static string[] MakeFireNames()
    {
        var names = new string[NamedRows * NamedCols];
        for (int r = 0; r < NamedRows; r++)
            for (int c = 0; c < NamedCols; c++) names[r * NamedCols + c] = "Fire" + r + "_" + c;
        return names;
    }

    private static string FireName(int row, int col) =>
        (uint)row < NamedRows && (uint)col < NamedCols ? FireNames[row * NamedCols + col] : "Fire" + row + "_" + col;

    public bool PressAble
    {
        set => pressAble = value;
    }

    // ---- hint ----

    public void ShowHint()
    {
        isHint = true;
        runAnim(3);
    }

    public void HideHint()
    {
        isHint = false;
        StopAnim();
    }

    // ---- colour ----

    /// <summary>World position of the centre of a cell (design position of the cell, then to world units).</summary>
    public static Vector3 CellWorld(int row, int col) => new(
        CoordinateSystem.FlashXToCentredX(CellDesignX(col)) / 100f,
        CoordinateSystem.FlashYToCentredY(CellDesignY(row)) / 100f,
        0f);

    public static float CellDesignX(int col) => GameConfig.gemWidth * col + GameConfig.xOff;

    public static float CellDesignY(int row) => GameConfig.gemWidth * row + GameConfig.yOff;

    public void addRandomBG()
    {
        if (bg != null) return;
        int kinds = Math.Min(GameConfig.CandyTypes, bgs.Length);
        if (kinds <= 0) return;
        type = scene.Random.Range(0, kinds);
        bg = bgs[type].Instantiate(transform);
    }

    /// <summary>Gives a piece that has no colour sprite yet a chosen colour (boards built from a layout).</summary>
    internal void SetColour(int colour)
    {
        if (bg != null || colour < 0 || colour >= bgs.Length) return;
        type = colour;
        bg = bgs[colour].Instantiate(transform);
    }

    // ---- motion ----

    public void delayUpdatePostion(float delay)
    {
        if (Removed) return;
        addRandomBG();
        baseSortId++;
        var r = bg?.GetComponent<Renderer>();
        if (r != null) r.sortingOrder = baseSortId;
        float dx = CellDesignX(colIndex), dy = CellDesignY(rowIndex);
        SetFlashPostion(dx, dy);
        if (bg == null) return;
        Tween.FadeFrom(bg, Tween.Params().Set("alpha", 0f).Set("time", 0.4f).Set("delay", delay));
        // The picture drops in within the piece's own space: a piece below taken off during the
        // drop moves the piece, and the picture must come down to wherever the piece now is.
        bg.transform.localPosition = Vector3.Zero;
        Tween.MoveFrom(bg, Tween.Params().Set("y", DropHeight).Set("islocal", true).Set("time", 0.4f).Set("delay", delay).Set("oncompletetarget", gameObject).Set("oncomplete", "MoveComplete"));
    }

    /// <summary>How far above its piece a picture starts its drop-in: five cells, in world units.</summary>
    public static float DropHeight => 5f * GameConfig.gemWidth / 100f;

    public void MoveComplete()
    {
        game?.PlaySound(GameConfig.LandClip, 1f, 0.1f);
        if (bg != null) CandyScaleShake.Shake(bg, new Vector3(0f, 0.5f, 0f), 0.2f, RestScale);
    }

    public void TweentoPosition()
    {
        if (Removed) return;
        StopHop();
        addRandomBG();
        var to = CellWorld(rowIndex, colIndex);
        Tween.MoveTo(gameObject, Tween.Params().Set("x", to.X).Set("y", to.Y).Set("easeType", "easeOutBounce").Set("time", 0.4f));
    }

    public void updatePosition()
    {
        if (Removed) return;
        addRandomBG();
        var to = CellWorld(rowIndex, colIndex);
        var p = transform.position;
        transform.position = new Vector3(to.X, to.Y, p.Z);
    }

    public void SufferTo(int _row, int _col)
    {
        rowIndex = _row;
        colIndex = _col;
        StopHop();
        var to = CellWorld(_row, _col);
        Tween.MoveTo(gameObject, Tween.Params().Set("x", to.X).Set("y", to.Y).Set("time", 1.0f).Set("delay", scene.CosmeticRandom.Range(0.1f, 0.5f)).Set("oncompletetarget", gameObject).Set("oncomplete", "SufferComplete"));
    }

    public void SufferComplete() => game?.SufferComplete(this);

    public void ChangeBg(int Type)
    {
        if (Type >= GameConfig.CandyTypes || Type < 0 || Type >= bgs.Length) return;
        type = Type;
        var old = bg;
        if (old != null)
        {
            // Each old picture is taken away by the end of its own shrink: a second repaint while
            // the first still runs must not take the first one's end for its own.
            Tween.ScaleTo(old, Tween.Params().Set("scale", Vector3.Zero).Set("easeType", "easeInBack").Set("time", 0.3f).Set("oncompletetarget", gameObject).Set("oncomplete", "FadeBbgComplete").Set("oncompleteparams", old));
        }
        bg = bgs[Type].Instantiate(transform);
        bg.transform.position = transform.position;
        if (old != null)
        {
            Tween.ScaleFrom(bg, Tween.Params().Set("scale", Vector3.Zero).Set("easeType", "easeInBack").Set("time", 0.3f));
            // The new colour is announced: a flash on the piece and a ring growing out of it.
            Cue(BoardCues.PaintFlash, Vector3.Zero);
            Cue(BoardCues.PaintRing, Vector3.Zero);
        }
    }

    public void FadeBbgComplete(GameObject old) => old.Destroy();

    // ---- shakes ----

    public void ShakeScale()
    {
        if (bg != null) CandyScaleShake.Shake(bg, new Vector3(0.15f, 0.15f, 0f), 0.5f, RestScale);
    }

    /// <summary>How far (world units per axis) and how long the "no" shake of a lone piece goes.</summary>
    public static readonly Vector3 ErrorShakeAmount = new(0.14f, 0.05f, 0f);
    public const float ErrorShakeTime = 0.6f;

    /// <summary>
    /// The "no" of a press on a lone piece: a mostly sideways shake, wide and long enough to read
    /// with the sound off. It runs in the piece's own space around the picture's rest, so a piece
    /// still sliding to its cell keeps sliding and the picture ends on the cell; a piece still
    /// dropping in lands at once, since a shake that outlived the drop would end where it began.
    /// </summary>
    public void ShakePosition()
    {
        if (bg == null) return;
        Tween.Stop(bg, TweenKind.Move);
        Tween.Stop(bg, TweenKind.Shake);
        bg.transform.localPosition = Vector3.Zero;
        Tween.ShakePosition(bg, Tween.Params().Set("amount", ErrorShakeAmount).Set("time", ErrorShakeTime).Set("islocal", true));
    }

    public void ShakeComplete()
    {
        if (!Removed && selected) ShakeScale();
    }

    // ---- end of life ----

    /// <summary>The pop: invisible at once, removed from play, but still in its cell until the removal settles.</summary>
    public void Hide()
    {
        Removed = true;
        Select = false;
        if (isHint)
        {
            isHint = false;
            StopAnim();
        }
        // A piece popped while it is still dropping in must not fade back in under the pop.
        if (bg != null) bg.scene.Tweens.Stop(bg, TweenKind.Fade);
        Tween.FadeTo(gameObject, Tween.Params().Set("alpha", 0f).Set("time", 0f));
    }

    public new void Dispose()
    {
        Removed = true;
        game = null;
        bg?.Destroy();
        // The marks go back to the page's pools before the piece goes.
        SelectObj?.Destroy();
        SelectObj = null;
        for (int i = 0; i < _marks.Count; i++) _marks[i].Destroy();
        _marks.Clear();
        for (int i = 0; i < _cues.Count; i++)
            if (OwnCue(_cues[i])) _cues[i].Destroy();
        _cues.Clear();
        base.Dispose();
    }
}
