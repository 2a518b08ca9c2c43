namespace Quillex.Game.Tests.Harness;

/// <summary>Games played through the rules alone, for the tests that need a real record or a press to make.</summary>
internal static class RulesPlayer
{
    /// <summary>A cell of the largest (or the smallest) group of two or more, and its size; row -1 when there is none.</summary>
    public static (int Row, int Col, int Size) Group(GameState s, bool largest = true)
    {
        var g = s.AsGrid();
        var cells = new List<int>();
        (int Row, int Col, int Size) found = (-1, -1, 0);
        for (int k = 0; k < GameState.Cells; k++)
        {
            if (!s.IsOccupied(k / 9, k % 9)) continue;
            BoardRules.FindGroup(ref g, k / 9, k % 9, s.ColourAt(k / 9, k % 9), cells);
            if (cells.Count < 2) continue;
            if (found.Row < 0 || (largest ? cells.Count > found.Size : cells.Count < found.Size)) found = (k / 9, k % 9, cells.Count);
        }
        return found;
    }

    /// <summary>
    /// A game of <paramref name="seed"/>: the largest group pressed each time (a refresh when none is
    /// left), for <paramref name="actions"/> actions or, with <paramref name="toTheEnd"/>, to its end.
    /// With <paramref name="props"/>, now and then the hammer, the colour pan or a refresh instead.
    /// </summary>
    public static GameRecord Played(int seed, int actions, bool toTheEnd = false, int seconds = 0,
        string started = "2026-12-31T10:00:00Z", Random? props = null)
    {
        var rules = new GameRules();
        var s = GameRules.NewGame(seed);
        var record = new GameRecord { Seed = seed, Started = started, Seconds = seconds };
        while ((record.Actions.Count < actions || toTheEnd) && !s.Over)
        {
            var (row, col, _) = Group(s);
            int any = LastPiece(s);
            GameAction a = (props?.Next(10) ?? 9) switch
            {
                0 when any >= 0 => GameAction.Hammer(any / 9, any % 9),
                1 when any >= 0 => GameAction.Paint(any / 9, any % 9, props!.Next(s.Colours)),
                2 => GameAction.Refresh(),
                _ => row >= 0 ? GameAction.Press(row, col) : GameAction.Refresh(),
            };
            if (rules.Check(s, a) != null)
            {
                // A prop refused is tried again another way; the plain player has nothing left to do.
                if (props != null) continue;
                break;
            }
            rules.Apply(s, a);
            record.Actions.Add(a);
        }
        record.Score = s.Score;
        record.Level = s.Level;
        record.Finished = s.Over;
        return record;
    }

    private static int LastPiece(GameState s)
    {
        int last = -1;
        for (int k = 0; k < GameState.Cells; k++)
            if (s.IsOccupied(k / 9, k % 9)) last = k;
        return last;
    }
}
