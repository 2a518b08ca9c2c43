namespace Quillex.Rules;

/// <summary>
/// A board as the rules see it: a grid of cells, each empty or holding a piece, and the colour a
/// piece groups by (none for an empty cell or a piece already popped but not yet taken off).
/// </summary>
public interface IBoardGrid
{
    int Rows { get; }
    int Cols { get; }

    /// <summary>Whether a piece sits in the cell (popped or not); such pieces fall and move with the rest.</summary>
    bool IsOccupied(int row, int col);

    /// <summary>The colour the piece in the cell groups by, or <see cref="BoardRules.NoColour"/> when it takes part in no group.</summary>
    int ColourAt(int row, int col);

    /// <summary>Moves the piece of one cell into another, empty one.</summary>
    void Move(int fromRow, int fromCol, int toRow, int toCol);

    /// <summary>Empties the cell.</summary>
    void Clear(int row, int col);
}

/// <summary>A board whose pieces can be bombs: what blasts, awards and a level's end read and write.</summary>
public interface IPieceGrid : IBoardGrid
{
    /// <summary>The bomb kind of the piece in the cell (<see cref="Bombs"/>), 0 for a plain piece or an empty cell.</summary>
    int BonusAt(int row, int col);

    /// <summary>Makes the piece in the cell a bomb of the given kind.</summary>
    void SetBonus(int row, int col, int kind);
}

/// <summary>
/// The board's rules, once, for the board page, the autoplayer's thinking and a game played from
/// its record alike: which pieces form a group and where the pieces go when one is taken off.
/// Generic over the grid so the page's pieces and plain arrays are read without boxing or allocation.
/// </summary>
public static class BoardRules
{
    /// <summary>What <see cref="IBoardGrid.ColourAt"/> answers for an empty cell or a popped piece: it matches no colour.</summary>
    public const int NoColour = int.MinValue;

    /// <summary>
    /// The group of the given colour reached from a cell, as cell keys (row · cols + col): the start
    /// cell first, then in the order the search reached them. The open list is first-in first-out,
    /// so the result list itself serves as the open list, and "already in the list" is one mark per
    /// cell. From each cell four scan lines run outwards, each stopping at the first cell that does
    /// not match; that is the same as looking at the four neighbours, and so a group is every piece
    /// of the colour joined to the start through edge neighbours.
    /// </summary>
    public static void FindGroup<TGrid>(ref TGrid grid, int row, int col, int colour, List<int> into)
        where TGrid : struct, IBoardGrid
    {
        into.Clear();
        int rows = grid.Rows, cols = grid.Cols;
        into.Add(row * cols + col);
        if ((uint)row >= (uint)rows || (uint)col >= (uint)cols) return;
        Span<bool> seen = stackalloc bool[rows * cols];
        seen[row * cols + col] = true;
        for (int i = 0; i < into.Count; i++)
        {
            int pr = into[i] / cols, pc = into[i] % cols;
            for (int c = pc + 1; c < cols; c++)
                if (!Visit(ref grid, pr, c, colour, into, seen)) break;
            for (int c = pc - 1; c >= 0; c--)
                if (!Visit(ref grid, pr, c, colour, into, seen)) break;
            for (int r = pr + 1; r < rows; r++)
                if (!Visit(ref grid, r, pc, colour, into, seen)) break;
            for (int r = pr - 1; r >= 0; r--)
                if (!Visit(ref grid, r, pc, colour, into, seen)) break;
        }
    }

    // One cell of a scan line: false stops the line; a matching cell not yet seen joins the list.
    private static bool Visit<TGrid>(ref TGrid grid, int row, int col, int colour, List<int> into, Span<bool> seen)
        where TGrid : struct, IBoardGrid
    {
        if (grid.ColourAt(row, col) != colour) return false;
        int key = row * grid.Cols + col;
        if (!seen[key])
        {
            seen[key] = true;
            into.Add(key);
        }
        return true;
    }

    /// <summary>
    /// Whether the piece in a cell has a neighbour of its colour, that is whether its group has two
    /// or more pieces; the end test asks it of every cell.
    /// </summary>
    public static bool HasPartner<TGrid>(ref TGrid grid, int row, int col, int colour)
        where TGrid : struct, IBoardGrid =>
        Matches(ref grid, row, col + 1, colour) || Matches(ref grid, row, col - 1, colour)
        || Matches(ref grid, row + 1, col, colour) || Matches(ref grid, row - 1, col, colour);

    private static bool Matches<TGrid>(ref TGrid grid, int row, int col, int colour) where TGrid : struct, IBoardGrid =>
        (uint)row < (uint)grid.Rows && (uint)col < (uint)grid.Cols && grid.ColourAt(row, col) == colour;

    /// <summary>
    /// Takes the piece in a cell off the board: the pieces above it fall one cell, and when that
    /// empties a column (its bottom cell is empty) the columns to its right close up by one.
    /// </summary>
    public static void TakeOff<TGrid>(ref TGrid grid, int row, int col) where TGrid : struct, IBoardGrid
    {
        grid.Clear(row, col);
        FallAbove(ref grid, row, col);
        CloseFirstEmptyColumn(ref grid);
    }

    /// <summary>Every piece above the cell moves down one cell, the lowest first.</summary>
    public static void FallAbove<TGrid>(ref TGrid grid, int row, int col) where TGrid : struct, IBoardGrid
    {
        for (int r = row - 1; r >= 0; r--)
            if (grid.IsOccupied(r, col)) grid.Move(r, col, r + 1, col);
    }

    /// <summary>The first column whose bottom cell is empty is closed up (<see cref="CloseColumn"/>).</summary>
    public static void CloseFirstEmptyColumn<TGrid>(ref TGrid grid) where TGrid : struct, IBoardGrid
    {
        int bottom = grid.Rows - 1;
        for (int c = 0; c < grid.Cols; c++)
        {
            if (grid.IsOccupied(bottom, c)) continue;
            CloseColumn(ref grid, c);
            return;
        }
    }

    /// <summary>Every piece right of the emptied column moves one column left, row by row.</summary>
    public static void CloseColumn<TGrid>(ref TGrid grid, int emptied) where TGrid : struct, IBoardGrid
    {
        for (int r = 0; r < grid.Rows; r++)
            for (int c = emptied + 1; c < grid.Cols; c++)
                if (grid.IsOccupied(r, c)) grid.Move(r, c, r, c - 1);
    }

    /// <summary>True when no piece has a neighbour of its colour: the level is over.</summary>
    public static bool NoGroupLeft<TGrid>(ref TGrid grid) where TGrid : struct, IBoardGrid => FirstWithPartner(ref grid) < 0;

    /// <summary>The first cell, in row order, whose piece has a neighbour of its colour (the hint), or -1.</summary>
    public static int FirstWithPartner<TGrid>(ref TGrid grid) where TGrid : struct, IBoardGrid
    {
        for (int r = 0; r < grid.Rows; r++)
            for (int c = 0; c < grid.Cols; c++)
            {
                int colour = grid.ColourAt(r, c);
                if (colour != NoColour && HasPartner(ref grid, r, c, colour)) return r * grid.Cols + c;
            }
        return -1;
    }

    /// <summary>How many cells hold a piece.</summary>
    public static int Occupied<TGrid>(ref TGrid grid) where TGrid : struct, IBoardGrid
    {
        int n = 0;
        for (int r = 0; r < grid.Rows; r++)
            for (int c = 0; c < grid.Cols; c++)
                if (grid.IsOccupied(r, c)) n++;
        return n;
    }
}
