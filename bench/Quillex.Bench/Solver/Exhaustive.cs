namespace Quillex.Bench.Solver;

/// <summary>
/// The best a small board can give with presses only, by trying every way to play it: a search
/// over states, each state's best kept once found. A press anywhere in a group without a bomb
/// comes to the same (the same points, draws and board), so such a group is pressed once; a group
/// holding a bomb is pressed at each of its cells, as the order of its pops decides what the blast
/// takes. A state is known by its board's bottom-left 6 by 6 corner (the only cells a small board
/// fills) and the next two draws of the game's stream, which decide the bombs still to come.
/// </summary>
public sealed class Exhaustive
{
    private const int Side = 6, Top = GameState.Rows - Side;

    private readonly GameRules _rules = new();
    private readonly Dictionary<Key, int> _best = new();
    private readonly List<int> _group = new(GameState.Cells);

    private readonly record struct Key(ulong A, ulong B, ulong C, ulong Stream);

    /// <summary>States whose best the last search worked out.</summary>
    public int States => _best.Count;

    /// <summary>The most points presses can add to the state's score before its level ends.</summary>
    public int Best(GameState start)
    {
        for (int r = 0; r < GameState.Rows; r++)
            for (int c = 0; c < GameState.Cols; c++)
                if (start.IsOccupied(r, c) && (r < Top || c >= Side)) throw new ArgumentException("a small board fills only the bottom-left 6 by 6 corner");
        _best.Clear();
        return Search(start);
    }

    private int Search(GameState s)
    {
        var key = KeyOf(s);
        if (_best.TryGetValue(key, out int known)) return known;
        int best = 0;
        var presses = Presses(s);
        foreach (int cell in presses)
        {
            var next = s.Clone();
            if (!_rules.Apply(next, GameAction.Press(cell / GameState.Cols, cell % GameState.Cols))) throw new InvalidOperationException("a group's press is refused");
            int gain = next.Score - s.Score;
            if (!next.Over && next.Level == s.Level) gain += Search(next);
            best = Math.Max(best, gain);
        }
        _best[key] = best;
        return best;
    }

    private List<int> Presses(GameState s)
    {
        var presses = new List<int>();
        var seen = new bool[GameState.Cells];
        var grid = s.AsGrid();
        for (int k = 0; k < GameState.Cells; k++)
        {
            int r = k / GameState.Cols, c = k % GameState.Cols, colour = s.ColourAt(r, c);
            if (colour == BoardRules.NoColour || seen[k]) continue;
            BoardRules.FindGroup(ref grid, r, c, colour, _group);
            bool bomb = false;
            foreach (int cell in _group)
            {
                seen[cell] = true;
                bomb |= s.BonusAt(cell / GameState.Cols, cell % GameState.Cols) > 0;
            }
            if (_group.Count < 2) continue;
            if (bomb) presses.AddRange(_group);
            else presses.Add(k);
        }
        return presses;
    }

    // Four bits a corner cell (colour 0-2 or empty, bomb kind or none), 16 cells to a word.
    private static Key KeyOf(GameState s)
    {
        Span<ulong> words = stackalloc ulong[3];
        for (int i = 0; i < Side * Side; i++)
        {
            int r = Top + i / Side, c = i % Side;
            int colour = s.IsOccupied(r, c) ? s.ColourAt(r, c) : 3;
            int bomb = s.BonusAt(r, c) switch { Bombs.Area => 1, Bombs.Row => 2, Bombs.Column => 3, _ => 0 };
            words[i / 16] |= (ulong)(colour | bomb << 2) << (4 * (i % 16));
        }
        var stream = s.Stream.Copy();
        ulong draws = (ulong)stream.NextUInt() << 32 | stream.NextUInt();
        return new Key(words[0], words[1], words[2], draws);
    }
}
