namespace Quillex.Rules;

/// <summary>What one step of a removal does, at its time from the removal's start.</summary>
public enum StepKind : byte
{
    /// <summary>A piece pops for <see cref="RemovalStep.Points"/>; by the group when <see cref="RemovalStep.Layer"/> is 0, else by a blast of that depth.</summary>
    Pop,

    /// <summary>A bomb that has just popped blasts (kind in <see cref="RemovalStep.Bomb"/>).</summary>
    BlastBegin,

    /// <summary>A blast has popped all it hit.</summary>
    BlastEnd,

    /// <summary>The group reached its award: the banner, and the bomb it will make (<see cref="RemovalPlan.AwardBomb"/>).</summary>
    Award,

    /// <summary>Everything has popped: the pieces leave the board.</summary>
    Settle,
}

/// <summary>One step of a removal.</summary>
public struct RemovalStep
{
    /// <summary>Milliseconds from the removal's start.</summary>
    public int Time;
    public StepKind Kind;
    public int Cell;
    public int Points;
    public int Layer;
    public int Bomb;

    /// <summary>Blasts still going once this step is done.</summary>
    public int Running;
}

/// <summary>
/// A removal worked out in advance: the group's pieces pop 0.08 s apart from the last found to the
/// pressed one, a bomb among them blasts at once and the group waits for its blast; a blast pops
/// all it hits at once, waiting 0.4 s after each bomb it sets off, whose blast goes off at once one
/// layer deeper. Whatever a blast took is skipped when its turn comes. Steps due at the same moment
/// run in the order their sequences began. The board page plays the steps at their times; a game
/// run from its record only needs the sum. Times are whole milliseconds so that the order never
/// depends on frames or rounding. One plan is reused for every removal: nothing is allocated once
/// its lists have grown.
/// </summary>
public sealed class RemovalPlan
{
    public const int PopGapMs = 80;
    public const int ChainGapMs = 400;

    public readonly List<RemovalStep> Steps = new(160);

    /// <summary>The group (or the one piece), pressed piece first, as found.</summary>
    public readonly List<int> Group = new(81);

    /// <summary>Pieces outside the group that blasts popped, in popping order.</summary>
    public readonly List<int> BlastPopped = new(81);

    public Award Award { get; private set; }

    /// <summary>The bomb kind the award makes at the settling, 0 for none.</summary>
    public int AwardBomb { get; private set; }

    public int Points { get; private set; }

    /// <summary>When the pieces leave the board, in milliseconds from the start.</summary>
    public int SettleTime { get; private set; }

    private readonly int[] _colour = new int[81];
    private readonly int[] _bonus = new int[81];
    private readonly bool[] _popped = new bool[81];
    private readonly bool[] _inGroup = new bool[81];
    private readonly List<Blast> _free = new(8);
    private readonly List<Waiter> _waiting = new(8);
    private int _rows, _cols, _turnsLeft, _seq, _running;
    private bool _levelOver, _awarded, _settleWhenBlastsEnd, _settled;
    private GameRandom? _stream;

    private sealed class Blast
    {
        public readonly List<int> Hits = new(18);
        public int Layer, Next, Seq;
    }

    private struct Waiter
    {
        public Blast? Blast;
        public int Wake, Seq;
    }

    /// <summary>
    /// Works out the removal of <paramref name="group"/> (cell keys, pressed first) on the grid as it
    /// stands. <paramref name="levelOver"/>: a bomb going off after the level's end, which earns no
    /// award. The line bomb's direction is drawn from <paramref name="stream"/> when the award falls.
    /// </summary>
    public void Make<TGrid>(ref TGrid grid, List<int> group, bool levelOver, GameRandom stream) where TGrid : struct, IPieceGrid
    {
        _rows = grid.Rows;
        _cols = grid.Cols;
        for (int r = 0; r < _rows; r++)
            for (int c = 0; c < _cols; c++)
            {
                int k = r * _cols + c;
                _colour[k] = grid.ColourAt(r, c);
                _bonus[k] = grid.BonusAt(r, c);
                _popped[k] = false;
                _inGroup[k] = false;
            }
        Steps.Clear();
        Group.Clear();
        BlastPopped.Clear();
        for (int i = 0; i < group.Count; i++)
        {
            Group.Add(group[i]);
            _inGroup[group[i]] = true;
        }
        _waiting.Clear();
        _stream = stream;
        _levelOver = levelOver;
        _awarded = false;
        _settleWhenBlastsEnd = false;
        _settled = false;
        _running = 0;
        _seq = 0;
        Award = Award.None;
        AwardBomb = 0;
        Points = 0;
        SettleTime = 0;
        _turnsLeft = Group.Count;

        int groupSeq = _seq++;
        GroupTurns(0, groupSeq);
        while (_waiting.Count > 0)
        {
            int next = 0;
            for (int i = 1; i < _waiting.Count; i++)
            {
                var w = _waiting[i];
                var best = _waiting[next];
                if (w.Wake < best.Wake || (w.Wake == best.Wake && w.Seq < best.Seq)) next = i;
            }
            var due = _waiting[next];
            _waiting.RemoveAt(next);
            if (due.Blast == null) GroupTurns(due.Wake, due.Seq);
            else BlastTurn(due.Blast, due.Wake);
        }
        _stream = null;
    }

    // The group's popping from where it stands: true pops until one waits, a bomb hands over to its
    // blast (the group starts again when that blast ends), and the end settles unless blasts go on.
    private void GroupTurns(int time, int seq)
    {
        int n = Group.Count;
        while (true)
        {
            _turnsLeft--;
            if (_turnsLeft < 0)
            {
                if (_running > 0) _settleWhenBlastsEnd = true;
                else Settle(time);
                return;
            }
            if (!_awarded && !_levelOver)
            {
                var tier = Bombs.AwardFor(n);
                if (tier != Award.None && n - _turnsLeft >= Bombs.AwardAt(tier))
                {
                    _awarded = true;
                    Award = tier;
                    AwardBomb = Bombs.KindFor(tier, _stream!);
                    Add(time, StepKind.Award, -1, 0, 0, AwardBomb);
                }
            }
            int cell = Group[_turnsLeft];
            if (_popped[cell]) continue;
            Pop(time, cell, Scoring.PieceWorth(_turnsLeft + 1), 0);
            if (_bonus[cell] > 0)
            {
                BeginBlast(time, cell, 1);
                return;
            }
            _waiting.Add(new Waiter { Blast = null, Wake = time + PopGapMs, Seq = seq });
            return;
        }
    }

    private void Pop(int time, int cell, int points, int layer)
    {
        _popped[cell] = true;
        Points = Scoring.Add(Points, points);
        if (layer > 0 && !_inGroup[cell]) BlastPopped.Add(cell);
        Add(time, StepKind.Pop, cell, points, layer, _bonus[cell]);
    }

    private void BeginBlast(int time, int cell, int layer)
    {
        var blast = _free.Count > 0 ? Pop(_free) : new Blast();
        blast.Layer = layer;
        blast.Next = 0;
        blast.Seq = _seq++;
        var view = new Snapshot(this);
        Bombs.Hits(ref view, _bonus[cell], cell / _cols, cell % _cols, blast.Hits);
        _running++;
        Add(time, StepKind.BlastBegin, cell, 0, layer, _bonus[cell]);
        BlastTurn(blast, time);
    }

    private static Blast Pop(List<Blast> free)
    {
        var b = free[^1];
        free.RemoveAt(free.Count - 1);
        return b;
    }

    private void BlastTurn(Blast blast, int time)
    {
        while (blast.Next < blast.Hits.Count)
        {
            int i = blast.Next++;
            int cell = blast.Hits[i];
            if (_popped[cell]) continue;
            Pop(time, cell, Scoring.BlastWorth(i, blast.Layer), blast.Layer);
            if (_bonus[cell] <= 0) continue;
            BeginBlast(time, cell, blast.Layer + 1);
            _waiting.Add(new Waiter { Blast = blast, Wake = time + ChainGapMs, Seq = blast.Seq });
            return;
        }
        _running--;
        Add(time, StepKind.BlastEnd, -1, 0, blast.Layer, 0);
        int layer = blast.Layer;
        blast.Hits.Clear();
        _free.Add(blast);
        if (layer == 1) GroupTurns(time, _seq++);
        if (_running == 0 && _settleWhenBlastsEnd)
        {
            _settleWhenBlastsEnd = false;
            Settle(time);
        }
    }

    private void Settle(int time)
    {
        if (_settled) return;
        _settled = true;
        SettleTime = time;
        Add(time, StepKind.Settle, -1, 0, 0, 0);
    }

    private void Add(int time, StepKind kind, int cell, int points, int layer, int bomb) =>
        Steps.Add(new RemovalStep { Time = time, Kind = kind, Cell = cell, Points = points, Layer = layer, Bomb = bomb, Running = _running });

    /// <summary>Whether the plan pops the cell (in the group or by a blast).</summary>
    public bool Pops(int cell) => _popped[cell];

    // The board as the removal sees it: a popped piece takes part in nothing more.
    private readonly struct Snapshot : IPieceGrid
    {
        private readonly RemovalPlan _plan;

        public Snapshot(RemovalPlan plan) => _plan = plan;

        public int Rows => _plan._rows;

        public int Cols => _plan._cols;

        public bool IsOccupied(int row, int col) => _plan._colour[row * _plan._cols + col] != BoardRules.NoColour;

        public int ColourAt(int row, int col)
        {
            int k = row * _plan._cols + col;
            return _plan._popped[k] ? BoardRules.NoColour : _plan._colour[k];
        }

        public int BonusAt(int row, int col) => _plan._bonus[row * _plan._cols + col];

        public void Move(int fromRow, int fromCol, int toRow, int toCol) => throw new InvalidOperationException("a removal's plan moves nothing");

        public void Clear(int row, int col) => throw new InvalidOperationException("a removal's plan moves nothing");

        public void SetBonus(int row, int col, int kind) => throw new InvalidOperationException("a removal's plan moves nothing");
    }
}
