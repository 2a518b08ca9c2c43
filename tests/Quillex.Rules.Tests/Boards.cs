namespace Quillex.Rules.Tests;

/// <summary>Boards set up by hand and games played to a point, for the tests of the rules.</summary>
internal static class Boards
{
    /// <summary>
    /// A state on <paramref name="level"/> with <paramref name="score"/> whose board is the given rows,
    /// top row first, missing rows empty above: a colour digit per cell, '.' for none (a short row is
    /// empty to its right). Bombs are added afterwards with <see cref="GameState.SetCell"/>.
    /// </summary>
    public static GameState Make(int level, int score, params string[] rows)
    {
        var s = new GameState(seed: 7);
        s.SetLevel(level, score);
        int top = GameState.Rows - rows.Length;
        for (int r = 0; r < GameState.Rows; r++)
            for (int c = 0; c < GameState.Cols; c++)
            {
                char ch = r < top || c >= rows[r - top].Length ? '.' : rows[r - top][c];
                s.SetCell(r, c, ch == '.' ? BoardRules.NoColour : ch - '0', 0);
            }
        return s;
    }

    public static int Key(int row, int col) => row * GameState.Cols + col;

    /// <summary>The board part of <see cref="GameState.BoardText"/>, rows listed top first as for <see cref="Make"/> (no bombs).</summary>
    public static string Text(params string[] rows)
    {
        var all = new string[GameState.Rows];
        int top = GameState.Rows - rows.Length;
        for (int r = 0; r < GameState.Rows; r++) all[r] = r < top ? "........." : rows[r - top].PadRight(GameState.Cols, '.');
        return string.Join('/', all);
    }

    /// <summary>How many pieces the board holds.</summary>
    public static int Pieces(GameState s)
    {
        var g = s.AsGrid();
        return BoardRules.Occupied(ref g);
    }

    public static bool HasGroup(GameState s)
    {
        var g = s.AsGrid();
        return !BoardRules.NoGroupLeft(ref g);
    }

    /// <summary>
    /// Plays a game from its seed: the first piece in row order with a partner is pressed, and a
    /// refresh or a hammer comes every few actions so records hold every kind; stops when the game
    /// is over or after <paramref name="maxActions"/>. The record it returns claims what it reached.
    /// </summary>
    public static GameRecord Play(int seed, int maxActions = 10_000)
    {
        var rules = new GameRules();
        var s = GameRules.NewGame(seed);
        var record = new GameRecord { Seed = seed };
        while (!s.Over && record.Actions.Count < maxActions)
        {
            var a = Choose(rules, s, record.Actions.Count);
            Assert.True(rules.Apply(s, a), $"the player chose a refused action {a}: {rules.Check(s, a)}");
            record.Actions.Add(a);
        }
        record.Score = s.Score;
        record.Level = s.Level;
        record.Finished = s.Over;
        return record;
    }

    private static GameAction Choose(GameRules rules, GameState s, int n)
    {
        if (n % 11 == 5 && rules.Check(s, GameAction.Refresh()) == null) return GameAction.Refresh();
        var g = s.AsGrid();
        int first = BoardRules.FirstWithPartner(ref g);
        // A paint can leave no group without ending the level; only a hammer or a refresh goes on from there.
        if (first < 0)
        {
            int k = 0;
            while (!s.IsOccupied(k / GameState.Cols, k % GameState.Cols)) k++;
            return GameAction.Hammer(k / GameState.Cols, k % GameState.Cols);
        }
        if (n % 13 == 7)
        {
            var paint = GameAction.Paint(first / GameState.Cols, first % GameState.Cols, (s.ColourAt(first / GameState.Cols, first % GameState.Cols) + 1) % s.Colours);
            if (rules.Check(s, paint) == null) return paint;
        }
        if (n % 17 == 3) return GameAction.Hammer(first / GameState.Cols, first % GameState.Cols);
        return GameAction.Press(first / GameState.Cols, first % GameState.Cols);
    }
}
