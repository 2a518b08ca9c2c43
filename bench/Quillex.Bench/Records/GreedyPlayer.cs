namespace Quillex.Bench.Records;

/// <summary>
/// A plain player of the rules alone, for records of many levels: it presses the largest group;
/// with a few props a level it paints a piece that joins two groups into a much larger one,
/// hammers a lone piece when the last group would end the level with many pieces left, and
/// refreshes a board of small groups. Everything it does goes into the record it returns.
/// </summary>
public sealed class GreedyPlayer
{
    private readonly GameRules _rules = new();
    private readonly List<int> _group = new(81);
    private readonly int[] _size = new int[GameState.Cells];
    private readonly int _paints, _hammers, _refreshes;

    public GreedyPlayer(int paintsPerLevel = 3, int hammersPerLevel = 3, int refreshesPerLevel = 1)
    {
        _paints = paintsPerLevel;
        _hammers = hammersPerLevel;
        _refreshes = refreshesPerLevel;
    }

    /// <summary>Props used in the whole game: paints, hammers, refreshes.</summary>
    public (int Paints, int Hammers, int Refreshes) Used { get; private set; }

    /// <summary>Plays from the seed until <paramref name="levels"/> levels are passed or the game is over.</summary>
    public GameRecord Play(int seed, int levels)
    {
        var s = GameRules.NewGame(seed);
        var record = new GameRecord { Seed = seed };
        int level = 0, paints = 0, hammers = 0, refreshes = 0;
        var used = (0, 0, 0);
        while (!s.Over && s.Level <= levels)
        {
            if (s.Level != level) (level, paints, hammers, refreshes) = (s.Level, _paints, _hammers, _refreshes);
            var a = Choose(s, ref paints, ref hammers, ref refreshes);
            if (!_rules.Apply(s, a)) throw new InvalidOperationException($"the player chose a refused action {a}: {_rules.Check(s, a)}");
            record.Actions.Add(a);
            if (a.Kind == ActionKind.Paint) used.Item1++;
            else if (a.Kind == ActionKind.Hammer) used.Item2++;
            else if (a.Kind == ActionKind.Refresh) used.Item3++;
        }
        Used = used;
        (record.Score, record.Level, record.Finished) = (s.Score, s.Level, s.Over);
        return record;
    }

    private GameAction Choose(GameState s, ref int paints, ref int hammers, ref int refreshes)
    {
        int groups = Label(s, out int best);
        int largest = best < 0 ? 0 : _size[best];
        if (groups == 0)
        {
            // Only after a paint: the hammer or the refresh goes on.
            int k = FirstPiece(s);
            return GameAction.Hammer(k / GameState.Cols, k % GameState.Cols);
        }
        if (paints > 0 && BestPaint(s, largest + 4, out var paint))
        {
            paints--;
            return paint;
        }
        if (groups == 1 && hammers > 0 && Pieces(s) - largest >= Scoring.NoBonusFrom)
        {
            int lone = FirstLone();
            if (lone >= 0)
            {
                hammers--;
                return GameAction.Hammer(lone / GameState.Cols, lone % GameState.Cols);
            }
        }
        if (largest <= 2 && refreshes > 0 && _rules.Check(s, GameAction.Refresh()) == null)
        {
            refreshes--;
            return GameAction.Refresh();
        }
        return GameAction.Press(best / GameState.Cols, best % GameState.Cols);
    }

    // The size of every piece's group; how many groups of two or more, and a cell of the largest.
    private int Label(GameState s, out int best)
    {
        Array.Clear(_size);
        var g = s.AsGrid();
        int groups = 0;
        best = -1;
        for (int k = 0; k < GameState.Cells; k++)
        {
            int r = k / GameState.Cols, c = k % GameState.Cols, colour = s.ColourAt(r, c);
            if (colour == BoardRules.NoColour || _size[k] > 0) continue;
            BoardRules.FindGroup(ref g, r, c, colour, _group);
            foreach (int cell in _group) _size[cell] = _group.Count;
            if (_group.Count < 2) continue;
            groups++;
            if (best < 0 || _group.Count > _size[best]) best = k;
        }
        return groups;
    }

    // A piece painted to a neighbour's colour that joins groups into one of at least `atLeast`.
    private bool BestPaint(GameState s, int atLeast, out GameAction paint)
    {
        paint = default;
        int bestSize = atLeast - 1;
        Span<int> seen = stackalloc int[4];
        for (int k = 0; k < GameState.Cells; k++)
        {
            int r = k / GameState.Cols, c = k % GameState.Cols, own = s.ColourAt(r, c);
            if (own == BoardRules.NoColour) continue;
            for (int colour = 0; colour < s.Colours; colour++)
            {
                if (colour == own) continue;
                int joined = 1;
                // The distinct groups of that colour around the piece, each counted once.
                int n = 0;
                foreach (var (dr, dc) in Around)
                {
                    int rr = r + dr, cc = c + dc;
                    if ((uint)rr >= GameState.Rows || (uint)cc >= GameState.Cols || s.ColourAt(rr, cc) != colour) continue;
                    int root = GroupRoot(s, rr, cc);
                    if (seen[..n].Contains(root)) continue;
                    seen[n++] = root;
                    joined += _size[rr * GameState.Cols + cc];
                }
                if (joined <= bestSize) continue;
                bestSize = joined;
                paint = GameAction.Paint(r, c, colour);
            }
        }
        return bestSize >= atLeast;
    }

    private static readonly (int, int)[] Around = { (1, 0), (-1, 0), (0, 1), (0, -1) };

    // The group's smallest cell key names it.
    private int GroupRoot(GameState s, int r, int c)
    {
        var g = s.AsGrid();
        BoardRules.FindGroup(ref g, r, c, s.ColourAt(r, c), _group);
        int min = int.MaxValue;
        foreach (int cell in _group) min = Math.Min(min, cell);
        return min;
    }

    // The first piece in row order that is in no group (the labelling's size 1), or -1.
    private int FirstLone()
    {
        for (int k = 0; k < GameState.Cells; k++)
            if (_size[k] == 1) return k;
        return -1;
    }

    private static int FirstPiece(GameState s)
    {
        for (int k = 0; k < GameState.Cells; k++)
            if (s.IsOccupied(k / GameState.Cols, k % GameState.Cols)) return k;
        return -1;
    }

    private static int Pieces(GameState s)
    {
        var g = s.AsGrid();
        return BoardRules.Occupied(ref g);
    }
}
