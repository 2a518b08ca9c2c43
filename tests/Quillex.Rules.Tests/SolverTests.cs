namespace Quillex.Rules.Tests;

public class SolverTests
{
    // A small budget: enough for the boards below, quick for a test.
    private const int Budget = 20_000;

    /// <summary>Plays the solver's actions on a copy through the rules: every one a press it accepts, the level ended, the score claimed.</summary>
    private static void AssertReplays(GameState board, SolverResult found)
    {
        var s = board.Clone();
        var rules = new GameRules();
        foreach (var a in found.Actions)
        {
            Assert.Equal(ActionKind.Press, a.Kind);
            Assert.Null(rules.Check(s, a));
            rules.Apply(s, a);
        }
        Assert.True(s.Over || s.Level != board.Level, "the actions leave the level in play");
        Assert.Equal(found.Score, s.Score);
        Assert.Equal(board.Score + found.Points, found.Score);
    }

    /// <summary>The plain player: the largest group, the first in reading order on a tie, pressed at that first cell, until the level ends.</summary>
    private static int Plain(GameState board)
    {
        var s = board.Clone();
        var rules = new GameRules();
        var group = new List<int>();
        while (!s.Over && s.Level == board.Level)
        {
            var g = s.AsGrid();
            int best = -1, bestSize = 1;
            var seen = new bool[GameState.Cells];
            for (int k = 0; k < GameState.Cells; k++)
            {
                int r = k / GameState.Cols, c = k % GameState.Cols;
                if (!s.IsOccupied(r, c) || seen[k]) continue;
                BoardRules.FindGroup(ref g, r, c, s.ColourAt(r, c), group);
                foreach (int cell in group) seen[cell] = true;
                if (group.Count > bestSize) (best, bestSize) = (k, group.Count);
            }
            Assert.True(best >= 0, "a level in play with no group");
            rules.Apply(s, GameAction.Press(best / GameState.Cols, best % GameState.Cols));
        }
        return s.Score;
    }

    [Theory]
    // The two pairs for 20 each, nothing left: 2,000.
    [InlineData("0011", -1, 0, 2040)]
    // The larger group first (45, then the 0s for 20, one piece left: 1,980) gives 2,045; the 0s
    // first join the 1s into four (20 + 80) and clear the board: 2,100.
    [InlineData("100111", -1, 0, 2100)]
    // A pair with an area bomb at (8,0). Pressed on the bomb, the bomb pops last and its blast
    // finds nothing (15 + 5); pressed on the other piece, the bomb pops first for 15 and its blast
    // takes the other for 10. The 2 is left either way: 1,980. Best 25 + 1,980.
    [InlineData("002", 0, Bombs.Area, 2005)]
    // The pair for 20, then the level's end: the area bomb at (8,3), fallen to (8,1), pops for 5
    // and takes the 1 for 10; nothing is left: 2,000.
    [InlineData("0012", 3, Bombs.Area, 2035)]
    public void On_a_small_board_the_solver_finds_the_best_and_its_presses_give_it(string row, int bombCol, int bomb, int best)
    {
        var board = Boards.Make(1, 0, row);
        if (bombCol >= 0) board.SetCell(8, bombCol, board.ColourAt(8, bombCol), bomb);
        var found = new Solver().Solve(board, Budget);
        Assert.Equal(best, found.Score);
        Assert.True(found.Ended);
        Assert.False(found.Cancelled);
        AssertReplays(board, found);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(1234)]
    public void On_a_level_one_board_the_solver_does_at_least_as_well_as_the_plain_player_and_its_presses_give_its_score(int seed)
    {
        var board = GameRules.NewGame(seed);
        var found = new Solver().Solve(board, Budget);
        AssertReplays(board, found);
        Assert.True(found.Score >= Plain(board), $"the solver's {found.Score} is below the plain player's {Plain(board)}");
        Assert.InRange(found.Nodes, 1, Budget);
    }

    [Fact]
    public void A_board_and_a_budget_give_the_same_play_every_time_and_the_board_is_left_as_it_was()
    {
        // A board part played, so the score and the stream have moved on from the level's start.
        var board = GameRules.NewGame(5);
        var g = board.AsGrid();
        int cell = BoardRules.FirstWithPartner(ref g);
        Assert.True(new GameRules().Apply(board, GameAction.Press(cell / GameState.Cols, cell % GameState.Cols)));
        string text = board.BoardText();
        int score = board.Score, actions = board.Actions;
        uint draw = board.Stream.Copy().NextUInt();

        var solver = new Solver();
        var first = solver.Solve(board, Budget);
        var again = solver.Solve(board, Budget);
        var fresh = new Solver().Solve(board, Budget);
        Assert.Equal(first.Actions, again.Actions);
        Assert.Equal(first.Actions, fresh.Actions);
        Assert.Equal((first.Score, first.Nodes), (fresh.Score, fresh.Nodes));
        Assert.Equal((text, score, actions, draw), (board.BoardText(), board.Score, board.Actions, board.Stream.Copy().NextUInt()));
        AssertReplays(board, first);
    }

    [Fact]
    public void A_cancelled_search_answers_the_plain_players_play_and_a_board_without_a_group_answers_nothing()
    {
        var board = GameRules.NewGame(9);
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        var found = new Solver().Solve(board, Budget, cancel.Token);
        Assert.True(found.Cancelled);
        Assert.Equal(Plain(board), found.Score);
        AssertReplays(board, found);

        var stuck = Boards.Make(1, 300, "0101", "1010");
        var none = new Solver().Solve(stuck, Budget);
        Assert.False(none.Ended);
        Assert.Empty(none.Actions);
        Assert.Equal((300, 0), (none.Score, none.Points));
    }
}
