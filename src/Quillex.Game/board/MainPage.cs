using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Board;

/// <summary>
/// The board page: the 9x9 grid of pieces and its rules (group search, the press rule, scoring,
/// gravity and column closing, the end test), the removal sequence with bombs and banners, the
/// level cycle, and the props. This file holds the page's state and the synchronous rules; the
/// timed parts live in the other MainPage files.
/// </summary>
public partial class MainPage : PageInterface
{
    // ---- scene links (templates and the instances currently open) ----
    public Template? TxtTip_link;
    public Template? BounsTime_link;
    public BounsTime? BounsTimeObj;
    public GameScoreScript? LevelScript;
    public GameScoreScript? HighScoreScript;
    public GameScoreScript? TargetScoreScript;
    public GameScoreScript? CurrentScoreScript;
    public GameScoreScript? GemNum;
    public Template? BonusScore_link;
    public Template? PassTip_link;
    public Template? SelectPan_link;
    public Template? PauseWins_link;
    public PauseWins? PauseWinObj;
    public Template? Shop_link;
    public Shop? ShopObj;
    public SelectPan? SelectPanObj;
    public PassTip? PassTipObj;
    public Template? OverWins_link;
    public OverWins? OverWinsObj;
    public Template? Candy_link;
    public Template? SelectTip_link;
    public Template? FlySmall;
    public Template[] Exp = Array.Empty<Template>();
    public Template? Paozhu_link;
    public Template? BombExplosion;
    public Template? RowBomb_link;
    public SelectTip? SelectTipObj;
    public Template? record_link;
    public Template? EffectTip_link;
    public Template? LevelTip_link;
    public TipScript? LevelTipObj;

    // ---- game state ----

    /// <summary>
    /// The game's own random stream: every board, bomb place, line direction and shuffle of this
    /// game is drawn from it and from nothing else, so that its record plays it again.
    /// </summary>
    public GameRandom Stream = new(1);

    public int level;
    public int score;
    public int BeforeScore;
    public int highscore;
    public int BeforeHighScore;
    public int targetScore;
    public float delayTime = 0.02f;

    /// <summary>The score including points still flying to the display; the target test reads this.</summary>
    public int tmpSaveScore;

    public int hint_x = -1;
    public int hint_y = -1;
    public bool newRecord;
    public bool CandyPressAble;
    public bool BonusBomb;
    public int BounsType = 1;
    public BonusScoreScript? BonusPop;
    public List<Candy> MoveCandies = new();
    public List<Candy> endExps = new();
    public List<Candy> tempExplisons = new();
    public List<List<Candy?>> CandyArr = new();
    public List<Candy> BonusRemoveAry = new();
    public int EndExpNum;
    public int ExplisionNum;
    public bool isGoal;
    public bool isOver;
    public bool isPaused;
    public bool GameStart;
    public bool Draging;
    public int SufferTotalCount;
    public int SufferCurCount;
    public GameButton? FrushButtom;
    public GameButton? PauseButtom;
    public GameButton? ShopButtom;

    // ---- grid ----

    public Candy? GetCandy(int rowIndex, int colIndex)
    {
        if ((uint)rowIndex >= (uint)CandyArr.Count) return null;
        var row = CandyArr[rowIndex];
        return (uint)colIndex < (uint)row.Count ? row[colIndex] : null;
    }

    public void SetCandy(int rowIndex, int colIndex, Candy? g)
    {
        if ((uint)rowIndex >= (uint)CandyArr.Count) return;
        var row = CandyArr[rowIndex];
        if ((uint)colIndex < (uint)row.Count) row[colIndex] = g;
    }

    /// <summary>Makes the grid an empty 9x9 (the board build fills it cell by cell).</summary>
    internal void NewEmptyGrid()
    {
        CandyArr = new List<List<Candy?>>(GameConfig.ROW_NUM);
        for (int r = 0; r < GameConfig.ROW_NUM; r++)
        {
            var row = new List<Candy?>(GameConfig.COL_NUM);
            for (int c = 0; c < GameConfig.COL_NUM; c++) row.Add(null);
            CandyArr.Add(row);
        }
    }

    // ---- group search ----

    // The group a press found; read through before the press returns.
    private readonly List<Candy> _pressGroup = new(GameConfig.ROW_NUM * GameConfig.COL_NUM);

    /// <summary>The group of <paramref name="c"/>: <paramref name="c"/> first, then in the order the search reached them.</summary>
    public List<Candy> searchConnectable(Candy c)
    {
        var result = new List<Candy>(8);
        searchConnectable(c, result);
        return result;
    }

    /// <summary>The group search into a caller's list (the rules' search, <see cref="BoardRules.FindGroup"/>).</summary>
    public void searchConnectable(Candy c, List<Candy> result)
    {
        result.Clear();
        result.Add(c);
        int rows = GameConfig.ROW_NUM, cols = GameConfig.COL_NUM;
        if ((uint)c.rowIndex >= (uint)rows || (uint)c.colIndex >= (uint)cols) return;
        var grid = new PieceGrid(this);
        BoardRules.FindGroup(ref grid, c.rowIndex, c.colIndex, c.type, _groupCells);
        // The first cell is c's own.
        for (int i = 1; i < _groupCells.Count; i++) result.Add(GetCandy(_groupCells[i] / cols, _groupCells[i] % cols)!);
    }

    private readonly List<int> _groupCells = new(81);

    /// <summary>Whether the group of <paramref name="c"/> has two or more pieces; the end test runs it on every cell.</summary>
    internal bool HasPartner(Candy c)
    {
        var grid = new PieceGrid(this);
        return BoardRules.HasPartner(ref grid, c.rowIndex, c.colIndex, c.type);
    }

    /// <summary>The page's pieces as the rules see them; moving a piece keeps its own cell in step and lists it as moved.</summary>
    private readonly struct PieceGrid : IPieceGrid
    {
        private readonly MainPage _page;

        public PieceGrid(MainPage page) => _page = page;

        public int Rows => GameConfig.ROW_NUM;

        public int Cols => GameConfig.COL_NUM;

        public bool IsOccupied(int row, int col) => _page.GetCandy(row, col) != null;

        public int ColourAt(int row, int col)
        {
            var q = _page.GetCandy(row, col);
            return q == null || q.Removed ? BoardRules.NoColour : q.type;
        }

        public void Move(int fromRow, int fromCol, int toRow, int toCol)
        {
            var p = _page.GetCandy(fromRow, fromCol)!;
            _page.MoveCandies.Add(p);
            p.rowIndex += toRow - fromRow;
            p.colIndex += toCol - fromCol;
            _page.SetCandy(toRow, toCol, p);
            _page.SetCandy(fromRow, fromCol, null);
        }

        public void Clear(int row, int col) => _page.SetCandy(row, col, null);

        public int BonusAt(int row, int col) => _page.GetCandy(row, col)?.bonus ?? 0;

        public void SetBonus(int row, int col, int kind)
        {
            var q = _page.GetCandy(row, col);
            if (q != null) q.Bonus = kind;
        }
    }

    // ---- the press rule ----

    /// <summary>
    /// A press on a piece. <paramref name="Type"/> 1 is a touch or the hammer; 2 is the detonation of
    /// a bomb left on the board after the level has ended.
    /// </summary>
    public void PressCandy(Candy c, int Type)
    {
        if (c == null) return;
        if (Type == 2 && isOver)
        {
            tempExplisons.Clear();
            tempExplisons.Add(c);
            BeginRemoval();
            return;
        }
        if (!GameStart || !CandyPressAble || ExplisionNum > 0 || isPaused) return;
        // While a record plays only its own presses reach the board (and its tools' blows).
        if (PressRefusedWhileWatching && !Draging) return;
        // A touch reaches here only from a live piece; refusing a popped one keeps a stray call
        // from popping it twice.
        if (c.Removed) return;

        var group = _pressGroup;
        if (Draging)
        {
            group.Clear();
            group.Add(c);
        }
        else searchConnectable(c, group);
        if (group.Count >= 2 || Draging)
        {
            StopCoroutine("HintHandle");
            bool confirming = false;
            for (int i = 0; i < group.Count; i++)
                if (group[i].selected) { confirming = true; break; }
            RemoveHint();
            if (!confirming && !Draging)
            {
                PlaySound(GameConfig.SelectClip, 1f, 0f);
                UnSelectAll();
                int n = 0;
                for (int i = 0; i < group.Count; i++)
                {
                    group[i].Select = true;
                    if (!group[i].Removed) n++;
                }
                if (n == 0) return;
                int s = 0;
                for (int k = 1; k <= n; k++) s += GetScoreOfNum(k);
                if (Trace.Enabled) Trace.Write("board", $"select {n} at {c.rowIndex}_{c.colIndex} worth {s}");
                SelectTipObj?.ShowIn(n, s);
                return;
            }
            RecordAction(Draging ? GameAction.Hammer(c.rowIndex, c.colIndex) : GameAction.Press(c.rowIndex, c.colIndex));
            for (int i = 0; i < group.Count; i++)
            {
                group[i].pressAble = false;
                tempExplisons.Add(group[i]);
            }
            if (Trace.Enabled) Trace.Write("board", $"remove {group.Count} at {c.rowIndex}_{c.colIndex} worth {GetScoreOfExp(group.Count)}");
            BeginRemoval();
            return;
        }

        if (Trace.Enabled) Trace.Write("board", $"lone piece at {c.rowIndex}_{c.colIndex}");
        PlaySound(GameConfig.ErrorClip, 1f, 0f);
        UnSelectAll();
        c.ShakePosition();
    }

    private void BeginRemoval()
    {
        CandyPressAble = false;
        _planCells.Clear();
        for (int i = 0; i < tempExplisons.Count; i++)
            _planCells.Add(tempExplisons[i].rowIndex * GameConfig.COL_NUM + tempExplisons[i].colIndex);
        var grid = new PieceGrid(this);
        _plan.Make(ref grid, _planCells, isOver, Stream);
        _removalLeftBefore = GetLeftCandys();
        _removalScoreBefore = tmpSaveScore;
        BonusRemoveAry.Clear();
        BonusBomb = false;
        BounsType = 0;
        ExplisionNum = tempExplisons.Count;
        var player = DelayToExplision();
        player.Reset();
        StartCoroutine(player, "DelayToExplision");
    }

    public void UnSelectAll()
    {
        for (int r = 0; r < CandyArr.Count; r++)
        {
            var row = CandyArr[r];
            for (int c = 0; c < row.Count; c++)
            {
                var p = row[c];
                if (p != null && p.selected) p.Select = false;
            }
        }
    }

    public void RemoveHint()
    {
        for (int r = 0; r < CandyArr.Count; r++)
        {
            var row = CandyArr[r];
            for (int c = 0; c < row.Count; c++)
            {
                var p = row[c];
                if (p == null || !p.isHint) continue;
                p.isHint = false;
                p.StopAnim();
            }
        }
    }

    // ---- scoring ----

    /// <summary>Points of the NUM-th piece of a group: 5·n² − 5·(n−1)², that is 10·n − 5.</summary>
    public int GetScoreOfNum(int NUM) => Scoring.PieceWorth(NUM);

    /// <summary>Points of a whole group of <paramref name="BombNum"/> pieces: 5·n².</summary>
    public int GetScoreOfExp(int BombNum) => Scoring.GroupWorth(BombNum);

    public void AddScore(int score) => Score = Counters.Add(Score, score);

    // ---- gravity and column closing ----

    public void affectAbove(Candy c)
    {
        var grid = new PieceGrid(this);
        BoardRules.FallAbove(ref grid, c.rowIndex, c.colIndex);
    }

    public void checkLeftMove()
    {
        var grid = new PieceGrid(this);
        BoardRules.CloseFirstEmptyColumn(ref grid);
    }

    public void leftMove(int tmpCol)
    {
        var grid = new PieceGrid(this);
        BoardRules.CloseColumn(ref grid, tmpCol);
    }

    /// <summary>Empties the piece's cell, lets the pieces above fall and closes an emptied column.</summary>
    internal void TakeOffBoard(Candy p)
    {
        var grid = new PieceGrid(this);
        BoardRules.TakeOff(ref grid, p.rowIndex, p.colIndex);
    }

    // ---- end test ----

    /// <summary>True when no group of two or more is left; otherwise records the hint cell.</summary>
    public bool checkGameEnd()
    {
        var grid = new PieceGrid(this);
        int cell = BoardRules.FirstWithPartner(ref grid);
        if (cell < 0) return true;
        hint_x = cell / GameConfig.COL_NUM;
        hint_y = cell % GameConfig.COL_NUM;
        return false;
    }

    public int GetLeftCandys()
    {
        int n = 0;
        for (int r = 0; r < CandyArr.Count; r++)
        {
            var row = CandyArr[r];
            for (int c = 0; c < row.Count; c++)
                if (row[c] != null) n++;
        }
        return n;
    }

    public int getBonus(int leftNum) => Scoring.BonusFormula(leftNum);

    // ---- sound ----

    /// <summary>Plays an effect through the controller's player; a page without a controller is silent.</summary>
    public void PlaySound(int id, float v, float wait) => Control?.Sound?.PlaySound(id, v, wait);
}
