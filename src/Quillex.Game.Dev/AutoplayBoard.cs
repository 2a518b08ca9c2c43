using Quillex.Engine;

namespace Quillex.Game.Dev;

/// <summary>
/// The board as the autoplayer thinks about it: 81 colour codes (-1 for an empty cell), read
/// from the page, the groups on it, what a removal leaves behind and which group is worth
/// pressing. It never touches the page; the player acts through the pointer only. Groups and
/// what a removal leaves are the board's own rules (<see cref="BoardRules"/>), run on the codes.
/// </summary>
public sealed class AutoplayBoard
{
    public const int Rows = 9, Cols = 9, Cells = Rows * Cols;
    public const int Empty = -1;

    // A piece of the group being taken off: still in its cell (it falls with the others) but in no group.
    private const int Leaving = -2;

    /// <summary>Weight of the best group the removal leaves behind, against the removal's own points.</summary>
    public const float LookaheadWeight = 0.5f;

    public readonly int[] Cell = new int[Cells];

    // Scratch space, kept so that thinking about a move allocates nothing.
    private readonly int[] _label = new int[Cells];
    private readonly int[] _size = new int[Cells];
    private readonly int[] _first = new int[Cells];
    private readonly List<int> _group = new(Cells);
    private readonly int[] _after = new int[Cells];
    private readonly int[] _afterLabel = new int[Cells];
    private readonly int[] _afterSize = new int[Cells];
    private readonly int[] _afterFirst = new int[Cells];

    public static int Index(int row, int col) => row * Cols + col;

    /// <summary>The page's board as the player sees it: popped pieces count as gone.</summary>
    public void Read(MainPage page)
    {
        for (int i = 0; i < Cells; i++) Cell[i] = Empty;
        var arr = page.CandyArr;
        for (int r = 0; r < arr.Count && r < Rows; r++)
        {
            var row = arr[r];
            for (int c = 0; c < row.Count && c < Cols; c++)
            {
                var p = row[c];
                if (p != null && !p.Removed && p.type >= 0) Cell[Index(r, c)] = p.type;
            }
        }
    }

    /// <summary>Reads nine rows of digits ('.' empty), as the trace prints them.</summary>
    public void Read(IReadOnlyList<string> rows)
    {
        if (rows.Count != Rows) throw new ArgumentException($"a board has {Rows} rows");
        for (int r = 0; r < Rows; r++)
        {
            var line = rows[r];
            if (line.Length != Cols) throw new ArgumentException($"row {r} must have {Cols} cells: '{line}'");
            for (int c = 0; c < Cols; c++)
            {
                char ch = line[c];
                Cell[Index(r, c)] = ch >= '0' && ch <= '9' ? ch - '0' : Empty;
            }
        }
    }

    /// <summary>Row <paramref name="row"/> as nine characters: the colour digit, or '.' for an empty cell.</summary>
    public static string RowText(MainPage page, int row)
    {
        Span<char> text = stackalloc char[Cols];
        for (int c = 0; c < Cols; c++)
        {
            var p = page.GetCandy(row, c);
            text[c] = p == null || p.type < 0 || p.type > 9 ? '.' : (char)('0' + p.type);
        }
        return new string(text);
    }

    /// <summary>Labels the groups of <paramref name="cells"/>; the number of labels. Empty cells get -1.</summary>
    private int Label(int[] cells, int[] label, int[] size, int[] first)
    {
        for (int i = 0; i < Cells; i++) label[i] = -1;
        var grid = new CodeGrid(cells);
        int n = 0;
        for (int start = 0; start < Cells; start++)
        {
            if (cells[start] < 0 || label[start] >= 0) continue;
            BoardRules.FindGroup(ref grid, start / Cols, start % Cols, cells[start], _group);
            foreach (int i in _group) label[i] = n;
            size[n] = _group.Count;
            // Cells are visited in reading order, so a group's first unlabelled cell is its first.
            first[n] = start;
            n++;
        }
        return n;
    }

    /// <summary>The colour codes as the rules see them.</summary>
    private readonly struct CodeGrid : IBoardGrid
    {
        private readonly int[] _cells;

        public CodeGrid(int[] cells) => _cells = cells;

        public int Rows => AutoplayBoard.Rows;

        public int Cols => AutoplayBoard.Cols;

        public bool IsOccupied(int row, int col) => _cells[Index(row, col)] != Empty;

        public int ColourAt(int row, int col)
        {
            int v = _cells[Index(row, col)];
            return v >= 0 ? v : BoardRules.NoColour;
        }

        public void Move(int fromRow, int fromCol, int toRow, int toCol)
        {
            _cells[Index(toRow, toCol)] = _cells[Index(fromRow, fromCol)];
            _cells[Index(fromRow, fromCol)] = Empty;
        }

        public void Clear(int row, int col) => _cells[Index(row, col)] = Empty;
    }

    /// <summary>Size of the group at a cell (0 for an empty cell).</summary>
    public int GroupSizeAt(int row, int col)
    {
        Label(Cell, _label, _size, _first);
        int l = _label[Index(row, col)];
        return l < 0 ? 0 : _size[l];
    }

    /// <summary>Whether any group of two or more is on the board.</summary>
    public bool HasMove() => Moves() > 0;

    /// <summary>How many groups of two or more are on the board.</summary>
    public int Moves()
    {
        int n = Label(Cell, _label, _size, _first), moves = 0;
        for (int g = 0; g < n; g++)
            if (_size[g] >= 2) moves++;
        return moves;
    }

    /// <summary>
    /// The removal the player makes: the group with the most points now plus half the points of the
    /// best group it leaves behind; now and then (<paramref name="wander"/> of the time) the
    /// runner-up instead, as a person would not always see the best one. The cell returned is the
    /// group's first in reading order; false when no group of two or more is left.
    /// </summary>
    public bool Choose(GameRandom? random, float wander, out int row, out int col, out int size)
    {
        row = col = -1;
        size = 0;
        int n = Label(Cell, _label, _size, _first);
        int best = -1, second = -1;
        float bestValue = float.MinValue, secondValue = float.MinValue;
        for (int g = 0; g < n; g++)
        {
            if (_size[g] < 2) continue;
            float value = Points(_size[g]) + LookaheadWeight * Points(BestAfter(g));
            if (value > bestValue)
            {
                second = best;
                secondValue = bestValue;
                best = g;
                bestValue = value;
            }
            else if (value > secondValue)
            {
                second = g;
                secondValue = value;
            }
        }
        if (best < 0) return false;
        int pick = second >= 0 && random != null && random.Value < wander ? second : best;
        row = _first[pick] / Cols;
        col = _first[pick] % Cols;
        size = _size[pick];
        return true;
    }

    /// <summary>Points of a whole group of n pieces.</summary>
    public static int Points(int n) => 5 * n * n;

    // The largest group left once group g is taken off and the board has settled.
    private int BestAfter(int g)
    {
        for (int i = 0; i < Cells; i++) _after[i] = _label[i] == g ? Leaving : Cell[i];
        TakeOffLeaving(_after);
        int n = Label(_after, _afterLabel, _afterSize, _afterFirst);
        int best = 0;
        for (int k = 0; k < n; k++)
            if (_afterSize[k] > best) best = _afterSize[k];
        return best >= 2 ? best : 0;
    }

    /// <summary>Takes the group at a cell off the board and settles it, as the page does.</summary>
    public void RemoveGroupAt(int row, int col)
    {
        Label(Cell, _label, _size, _first);
        int g = _label[Index(row, col)];
        if (g < 0) return;
        for (int i = 0; i < Cells; i++)
            if (_label[i] == g) Cell[i] = Leaving;
        TakeOffLeaving(Cell);
    }

    /// <summary>Takes every leaving piece off, one at a time as the page does, letting the rest fall and close up.</summary>
    private static void TakeOffLeaving(int[] cells)
    {
        var grid = new CodeGrid(cells);
        for (int i = 0; i < Cells;)
        {
            if (cells[i] != Leaving)
            {
                i++;
                continue;
            }
            BoardRules.TakeOff(ref grid, i / Cols, i % Cols);
            // The pieces moved; look again from the top.
            i = 0;
        }
    }

    public int Count()
    {
        int n = 0;
        for (int i = 0; i < Cells; i++)
            if (Cell[i] != Empty) n++;
        return n;
    }
}
