namespace Quillex.Rules;

/// <summary>
/// A whole game from its seed and its actions: each action is checked, then carried through to the
/// next moment the player can act: the removal with its chain of blasts, the settling, and when no
/// group is left the level's end (bombs left go off one by one, up to ten pieces counted away, the
/// end bonus), the judging against the target and the next level's board. The board page asks the
/// same pieces of this class at the same moments, with time and animation in between.
/// </summary>
public sealed class GameRules
{
    /// <summary>The version of these rules a record is played with. A record of another version is refused.</summary>
    public const int Version = 1;

    private readonly RemovalPlan _plan = new();
    private readonly Settling _settling = new();
    private readonly List<int> _cells = new(81);
    private readonly List<int> _order = new(81);
    private readonly List<int> _scratch = new(81);

    /// <summary>The plan of the last removal (the last one of a level's end included).</summary>
    public RemovalPlan LastPlan => _plan;

    /// <summary>A new game: level 1's board drawn from the seed.</summary>
    public static GameState NewGame(int seed)
    {
        var s = new GameState(seed);
        NextLevel(s);
        return s;
    }

    /// <summary>
    /// The daily puzzle of a UTC day: the board of <see cref="DailyBoard.SeedFor"/> drawn as a new
    /// game's level 1, played as one level with no target and no props; it ends, bombs and end
    /// bonus as at any level's end, once no group is left.
    /// </summary>
    public static GameState NewDaily(DateOnly date)
    {
        var s = new GameState(DailyBoard.SeedFor(date)) { DailyDate = date };
        NextLevel(s);
        s.Target = 0;
        return s;
    }

    /// <summary>The level after the state's, with its board drawn.</summary>
    public static void NextLevel(GameState s)
    {
        s.Level++;
        s.Colours = Scoring.Colours(s.Level);
        s.Target = Scoring.Target(s.Level);
        for (int k = 0; k < GameState.Cells; k++)
        {
            s.Colour[k] = DrawColour(s.Stream, s.Colours);
            s.Bonus[k] = 0;
            s.Popped[k] = false;
        }
    }

    /// <summary>One piece's colour of a new board, drawn in row order.</summary>
    public static int DrawColour(GameRandom stream, int colours) => stream.Range(0, colours);

    /// <summary>Why the action cannot be played now, or null when it can.</summary>
    public string? Check(GameState s, in GameAction a)
    {
        if (s.Over) return "the game is over";
        if (s.Daily && a.Kind != ActionKind.Press) return $"the daily puzzle has no props: no {PropName(a.Kind)}";
        if (a.Kind == ActionKind.Refresh)
        {
            var g0 = s.AsGrid();
            return Shuffle.Allowed(BoardRules.Occupied(ref g0), s.Colours) ? null : "too few pieces left for a refresh";
        }
        if ((uint)a.Row >= GameState.Rows || (uint)a.Col >= GameState.Cols) return $"no cell at row {a.Row}, column {a.Col}";
        if (!s.IsOccupied(a.Row, a.Col)) return $"no piece at row {a.Row}, column {a.Col}";
        switch (a.Kind)
        {
            case ActionKind.Press:
                var g = s.AsGrid();
                if (!BoardRules.HasPartner(ref g, a.Row, a.Col, s.ColourAt(a.Row, a.Col)))
                    return $"the piece at row {a.Row}, column {a.Col} is in no group of two or more";
                return null;
            case ActionKind.Paint:
                return (uint)a.Colour < (uint)s.Colours ? null : $"no colour {a.Colour} on level {s.Level}";
            default:
                return null;
        }
    }

    private static string PropName(ActionKind kind) => kind switch
    {
        ActionKind.Hammer => "hammer",
        ActionKind.Paint => "colour pan",
        _ => "refresh",
    };

    /// <summary>Plays an action; false (and nothing changed) when <see cref="Check"/> refuses it.</summary>
    public bool Apply(GameState s, in GameAction a)
    {
        if (Check(s, a) != null) return false;
        s.Actions++;
        var grid = s.AsGrid();
        switch (a.Kind)
        {
            case ActionKind.Press:
                BoardRules.FindGroup(ref grid, a.Row, a.Col, s.ColourAt(a.Row, a.Col), _cells);
                s.LargestGroup = Math.Max(s.LargestGroup, _cells.Count);
                Remove(s, _cells, levelOver: false);
                break;
            case ActionKind.Hammer:
                _cells.Clear();
                _cells.Add(a.Row * GameState.Cols + a.Col);
                Remove(s, _cells, levelOver: false);
                break;
            case ActionKind.Paint:
                s.Colour[a.Row * GameState.Cols + a.Col] = a.Colour;
                break;
            case ActionKind.Refresh:
                Refresh(s);
                break;
        }
        return true;
    }

    // A removal, then the level's end when it leaves no group.
    private void Remove(GameState s, List<int> cells, bool levelOver)
    {
        RemoveOnce(s, cells, levelOver);
        var grid = s.AsGrid();
        if (!BoardRules.NoGroupLeft(ref grid)) return;
        EndLevel(s);
    }

    private void RemoveOnce(GameState s, List<int> cells, bool levelOver)
    {
        var grid = s.AsGrid();
        _plan.Make(ref grid, cells, levelOver, s.Stream);
        for (int i = 0; i < _plan.Steps.Count; i++)
        {
            var step = _plan.Steps[i];
            if (step.Kind == StepKind.Pop) s.Popped[step.Cell] = true;
            else if (step.Kind == StepKind.BlastBegin) s.BlastsSetOff = Scoring.Add(s.BlastsSetOff, 1);
        }
        s.Score = Scoring.Add(s.Score, _plan.Points);
        Settling.PlaceBomb(ref grid, _plan.AwardBomb, s.Stream);
        _settling.TakeOff(ref grid, _plan);
    }

    /// <summary>The first bomb left on the board in row order, which goes off next at a level's end; -1 when none is left.</summary>
    public static int NextEndBomb<TGrid>(ref TGrid grid) where TGrid : struct, IPieceGrid
    {
        for (int r = 0; r < grid.Rows; r++)
            for (int c = 0; c < grid.Cols; c++)
                if (grid.IsOccupied(r, c) && grid.BonusAt(r, c) > 0) return r * grid.Cols + c;
        return -1;
    }

    private void EndLevel(GameState s)
    {
        var grid = s.AsGrid();
        int bomb;
        while ((bomb = NextEndBomb(ref grid)) >= 0)
        {
            _cells.Clear();
            _cells.Add(bomb);
            RemoveOnce(s, _cells, levelOver: true);
        }
        int left = BoardRules.Occupied(ref grid);
        s.Score = Scoring.Add(s.Score, Scoring.EndBonus(left));
        for (int k = 0; k < GameState.Cells; k++)
        {
            s.Colour[k] = BoardRules.NoColour;
            s.Bonus[k] = 0;
        }
        // The daily puzzle is one level: its end is the game's, whatever the score.
        if (s.Daily) s.Over = true;
        else if (s.Score > s.Target) NextLevel(s);
        else s.Over = true;
    }

    private void Refresh(GameState s)
    {
        var grid = s.AsGrid();
        int shuffles = 0;
        do
        {
            ShuffleOnce(s);
            shuffles++;
        }
        while (BoardRules.NoGroupLeft(ref grid) && shuffles < Shuffle.MaxShuffles);
    }

    // The pieces in row order, paired off in a drawn order; each pair swaps cells.
    private void ShuffleOnce(GameState s)
    {
        _cells.Clear();
        for (int k = 0; k < GameState.Cells; k++)
            if (s.Colour[k] != BoardRules.NoColour) _cells.Add(k);
        Shuffle.Order(_cells.Count, s.Stream, _order, _scratch);
        for (int i = 1; i < _order.Count; i += 2)
        {
            int a = _cells[_order[i - 1]], b = _cells[_order[i]];
            (s.Colour[a], s.Colour[b]) = (s.Colour[b], s.Colour[a]);
            (s.Bonus[a], s.Bonus[b]) = (s.Bonus[b], s.Bonus[a]);
        }
    }
}
