namespace Quillex.Rules;

/// <summary>
/// A game as the rules see it: the 9 by 9 board (colour and bomb kind per cell), level, target,
/// score, whether it is over, and the game's own random stream, from which every board, bomb place,
/// line direction and shuffle is drawn. Nothing else draws from it.
/// </summary>
public sealed class GameState
{
    public const int Rows = 9, Cols = 9, Cells = Rows * Cols;

    /// <summary>Colour digits of a board's text, '.' for an empty cell.</summary>
    public const string ColourDigits = "012345";

    internal readonly int[] Colour = new int[Cells];
    internal readonly int[] Bonus = new int[Cells];
    internal readonly bool[] Popped = new bool[Cells];

    public GameState(int seed)
    {
        Seed = seed;
        Stream = new GameRandom(seed);
        Array.Fill(Colour, BoardRules.NoColour);
    }

    private GameState(int seed, GameRandom stream)
    {
        Seed = seed;
        Stream = stream;
    }

    /// <summary>A separate state at the same point of the same game: board, counters and the stream's place in its draws.</summary>
    public GameState Clone()
    {
        var c = new GameState(Seed, Stream.Copy())
        {
            Level = Level, Target = Target, Score = Score, Colours = Colours, Over = Over,
            Actions = Actions, LargestGroup = LargestGroup, BlastsSetOff = BlastsSetOff,
        };
        Colour.CopyTo(c.Colour, 0);
        Bonus.CopyTo(c.Bonus, 0);
        Popped.CopyTo(c.Popped, 0);
        return c;
    }

    public int Seed { get; }

    public GameRandom Stream { get; }

    public int Level { get; internal set; }

    public int Target { get; internal set; }

    public int Score { get; internal set; }

    public int Colours { get; internal set; }

    /// <summary>The last level was judged short of its target (a daily game: its board has no group left): the game has ended.</summary>
    public bool Over { get; internal set; }

    /// <summary>The day of a daily puzzle's game, null for a game played level after level.</summary>
    public DateOnly? DailyDate { get; internal set; }

    /// <summary>A daily puzzle: one level, no target, no props; it ends when no group is left.</summary>
    public bool Daily => DailyDate.HasValue;

    /// <summary>Actions applied since the game began.</summary>
    public int Actions { get; internal set; }

    /// <summary>The largest group taken off so far, and the blasts set off: what the stats keep.</summary>
    public int LargestGroup { get; internal set; }

    public int BlastsSetOff { get; internal set; }

    /// <summary>The colour of a cell's piece, or <see cref="BoardRules.NoColour"/> for an empty cell.</summary>
    public int ColourAt(int row, int col) => Colour[row * Cols + col];

    public int BonusAt(int row, int col) => Bonus[row * Cols + col];

    public bool IsOccupied(int row, int col) => Colour[row * Cols + col] != BoardRules.NoColour;

    /// <summary>A board set up from its cells (tests and chosen boards): colour or <see cref="BoardRules.NoColour"/>, and bomb kind.</summary>
    public void SetCell(int row, int col, int colour, int bonus)
    {
        Colour[row * Cols + col] = colour;
        Bonus[row * Cols + col] = colour == BoardRules.NoColour ? 0 : bonus;
    }

    /// <summary>Sets level, target, colours and score, for a board set up by hand.</summary>
    public void SetLevel(int level, int score)
    {
        Level = level;
        Target = Scoring.Target(level);
        Colours = Scoring.Colours(level);
        Score = score;
    }

    /// <summary>One row of the board as text: a colour digit per cell, '.' for an empty one.</summary>
    public string RowText(int row)
    {
        Span<char> line = stackalloc char[Cols];
        for (int c = 0; c < Cols; c++) line[c] = CellChar(ColourAt(row, c));
        return new string(line);
    }

    private static char CellChar(int colour) => colour == BoardRules.NoColour ? '.' : (uint)colour < ColourDigits.Length ? ColourDigits[colour] : '?';

    /// <summary>The board as nine rows of colour digits, then the bombs as "row_col:kind" pairs.</summary>
    public string BoardText()
    {
        var sb = new System.Text.StringBuilder(Cells + 16);
        for (int r = 0; r < Rows; r++)
        {
            if (r > 0) sb.Append('/');
            for (int c = 0; c < Cols; c++) sb.Append(CellChar(ColourAt(r, c)));
        }
        for (int k = 0; k < Cells; k++)
            if (Bonus[k] > 0) sb.Append(' ').Append(k / Cols).Append('_').Append(k % Cols).Append(':').Append(Bonus[k]);
        return sb.ToString();
    }

    /// <summary>The state's board as the rules' grid.</summary>
    public Grid AsGrid() => new(this);

    /// <summary>The board as the shared rules read and move it; a popped piece matches no colour until it is taken off.</summary>
    public readonly struct Grid : IPieceGrid
    {
        private readonly GameState _s;

        public Grid(GameState s) => _s = s;

        public int Rows => GameState.Rows;

        public int Cols => GameState.Cols;

        public bool IsOccupied(int row, int col) => _s.Colour[row * Cols + col] != BoardRules.NoColour;

        public int ColourAt(int row, int col)
        {
            int k = row * Cols + col;
            return _s.Popped[k] ? BoardRules.NoColour : _s.Colour[k];
        }

        public int BonusAt(int row, int col) => _s.Bonus[row * Cols + col];

        public void SetBonus(int row, int col, int kind) => _s.Bonus[row * Cols + col] = kind;

        public void Move(int fromRow, int fromCol, int toRow, int toCol)
        {
            int from = fromRow * Cols + fromCol, to = toRow * Cols + toCol;
            _s.Colour[to] = _s.Colour[from];
            _s.Bonus[to] = _s.Bonus[from];
            _s.Popped[to] = _s.Popped[from];
            Clear(fromRow, fromCol);
        }

        public void Clear(int row, int col)
        {
            int k = row * Cols + col;
            _s.Colour[k] = BoardRules.NoColour;
            _s.Bonus[k] = 0;
            _s.Popped[k] = false;
        }
    }
}
