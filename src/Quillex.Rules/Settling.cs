namespace Quillex.Rules;

/// <summary>
/// The end of a removal, once everything has popped: the award's bomb goes onto a live plain
/// piece drawn at random, then the popped pieces leave the board (the group in its order, then what
/// the blasts took), the pieces above each one fall and an emptied column closes up.
/// </summary>
public sealed class Settling
{
    private readonly int[] _where = new int[81];
    private readonly int[] _who = new int[81];

    /// <summary>Puts a bomb of <paramref name="kind"/> onto the a-th live plain piece in row order, a drawn; the cell, or -1 when there is none.</summary>
    public static int PlaceBomb<TGrid>(ref TGrid grid, int kind, GameRandom stream) where TGrid : struct, IPieceGrid
    {
        if (kind == 0) return -1;
        int n = 0;
        for (int r = 0; r < grid.Rows; r++)
            for (int c = 0; c < grid.Cols; c++)
                if (IsLivePlain(ref grid, r, c)) n++;
        if (n == 0) return -1;
        int a = stream.Range(0, n);
        for (int r = 0; r < grid.Rows; r++)
            for (int c = 0; c < grid.Cols; c++)
            {
                if (!IsLivePlain(ref grid, r, c)) continue;
                if (a-- > 0) continue;
                grid.SetBonus(r, c, kind);
                return r * grid.Cols + c;
            }
        return -1;
    }

    private static bool IsLivePlain<TGrid>(ref TGrid grid, int r, int c) where TGrid : struct, IPieceGrid =>
        grid.ColourAt(r, c) != BoardRules.NoColour && grid.BonusAt(r, c) <= 0;

    /// <summary>Takes every piece the plan popped off the board, following each piece as the others' going moves it.</summary>
    public void TakeOff<TGrid>(ref TGrid grid, RemovalPlan plan) where TGrid : struct, IPieceGrid
    {
        int cells = grid.Rows * grid.Cols;
        for (int k = 0; k < cells; k++)
        {
            _where[k] = k;
            _who[k] = k;
        }
        var tracked = new Tracked<TGrid>(grid, this);
        for (int i = 0; i < plan.Group.Count; i++) TakeOne(ref tracked, plan.Group[i]);
        for (int i = 0; i < plan.BlastPopped.Count; i++) TakeOne(ref tracked, plan.BlastPopped[i]);
    }

    private void TakeOne<TGrid>(ref Tracked<TGrid> grid, int original) where TGrid : struct, IPieceGrid
    {
        int at = _where[original];
        if (at < 0) return;
        BoardRules.TakeOff(ref grid, at / grid.Cols, at % grid.Cols);
    }

    // The grid with a note of where each piece, known by the cell it stood on, has gone.
    private readonly struct Tracked<TGrid> : IPieceGrid where TGrid : struct, IPieceGrid
    {
        private readonly TGrid _inner;
        private readonly Settling _s;

        public Tracked(TGrid inner, Settling s)
        {
            _inner = inner;
            _s = s;
        }

        public int Rows => _inner.Rows;

        public int Cols => _inner.Cols;

        public bool IsOccupied(int row, int col) => _inner.IsOccupied(row, col);

        public int ColourAt(int row, int col) => _inner.ColourAt(row, col);

        public int BonusAt(int row, int col) => _inner.BonusAt(row, col);

        public void SetBonus(int row, int col, int kind) => _inner.SetBonus(row, col, kind);

        public void Move(int fromRow, int fromCol, int toRow, int toCol)
        {
            _inner.Move(fromRow, fromCol, toRow, toCol);
            int from = fromRow * Cols + fromCol, to = toRow * Cols + toCol;
            int piece = _s._who[from];
            _s._who[to] = piece;
            _s._who[from] = -1;
            if (piece >= 0) _s._where[piece] = to;
        }

        public void Clear(int row, int col)
        {
            _inner.Clear(row, col);
            int k = row * Cols + col;
            int piece = _s._who[k];
            _s._who[k] = -1;
            if (piece >= 0) _s._where[piece] = -1;
        }
    }
}
