/*
 * Tests how groups of one colour are found and how the board settles once pieces are removed.
 * Boards are written as text rows that end at row 8, or filled at random, and changes made through
 * the grid from AsGrid show in the state's BoardText. Group search is checked against lists worked
 * out by hand and against Flood, a separate search; removal is checked through TakeOff and through
 * GameRules.Apply.
 */
namespace Quillex.Rules.Tests;

public class BoardRulesTests
{
    /// <summary>
    /// The strings are rows 6, 7 and 8, with a dot for an empty cell. The 2 at 8,3 has 0, 1 and 1
    /// as neighbours, so it stands alone although the board holds other 2s.
    /// </summary>
    private static readonly string[] Sample =
    {
        "001122...",
        "012122...",
        "000211...",
    };

    [Theory]
    // pressed cell, the whole group (row_col), the pressed piece first
    [InlineData(8, 0, "8_0 8_1 8_2 7_0 6_0 6_1")]
    [InlineData(6, 3, "6_3 6_2 7_3")]
    [InlineData(7, 5, "7_5 6_4 6_5 7_4")]
    [InlineData(8, 5, "8_5 8_4")]
    [InlineData(7, 1, "7_1")]
    [InlineData(8, 3, "8_3")]
    public void A_group_is_every_piece_of_the_colour_joined_by_edges_the_pressed_one_first(int row, int col, string expected)
    {
        var s = Boards.Make(1, 0, Sample);
        var g = s.AsGrid();
        var group = new List<int>();
        BoardRules.FindGroup(ref g, row, col, s.ColourAt(row, col), group);
        var want = expected.Split(' ').Select(t => Boards.Key(t[0] - '0', t[2] - '0')).ToList();
        // Only the pressed piece has a fixed place; the rest are compared sorted, so the search
        // may find them in any order.
        Assert.Equal(want[0], group[0]);
        Assert.Equal(want.Order(), group.Order());
        Assert.Equal(group.Count > 1, BoardRules.HasPartner(ref g, row, col, s.ColourAt(row, col)));
    }

    [Fact]
    public void The_hint_is_the_first_piece_in_row_order_with_a_partner_and_none_on_a_board_without_groups()
    {
        var s = Boards.Make(1, 0, Sample);
        var g = s.AsGrid();
        Assert.Equal(Boards.Key(6, 0), BoardRules.FirstWithPartner(ref g));
        Assert.False(BoardRules.NoGroupLeft(ref g));

        // Equal colours meet only at corners here, and a corner does not join them.
        var none = Boards.Make(1, 0, "0101", "1010");
        var n = none.AsGrid();
        Assert.Equal(-1, BoardRules.FirstWithPartner(ref n));
        Assert.True(BoardRules.NoGroupLeft(ref n));
    }

    [Fact]
    public void Groups_match_a_plain_flood_fill_on_random_boards()
    {
        var rnd = new Random(5);
        var group = new List<int>();
        for (int round = 0; round < 200; round++)
        {
            var s = new GameState(round);
            // About one cell in ten is empty, and gaps may lie under pieces, so the search also
            // runs on boards that have not settled.
            for (int k = 0; k < GameState.Cells; k++)
                s.SetCell(k / GameState.Cols, k % GameState.Cols, rnd.Next(10) == 0 ? BoardRules.NoColour : rnd.Next(3), 0);
            var g = s.AsGrid();
            for (int k = 0; k < GameState.Cells; k++)
            {
                int r = k / GameState.Cols, c = k % GameState.Cols, colour = s.ColourAt(r, c);
                if (colour == BoardRules.NoColour) continue;
                // The same list serves each call, so FindGroup has to drop the earlier content;
                // leftovers would break the checks on the first key and the count.
                BoardRules.FindGroup(ref g, r, c, colour, group);
                var expected = Flood(s, r, c);
                Assert.Equal(k, group[0]);
                Assert.Equal(group.Count, group.Distinct().Count());
                Assert.Equal(expected.Order(), group.Order());
                Assert.Equal(expected.Count > 1, BoardRules.HasPartner(ref g, r, c, colour));
            }
        }
    }

    private static List<int> Flood(GameState s, int row, int col)
    {
        int colour = s.ColourAt(row, col);
        var seen = new HashSet<int>();
        var stack = new Stack<(int, int)>();
        stack.Push((row, col));
        while (stack.Count > 0)
        {
            var (r, c) = stack.Pop();
            if (r < 0 || c < 0 || r >= GameState.Rows || c >= GameState.Cols || s.ColourAt(r, c) != colour) continue;
            // Neighbours push each other back onto the stack, so skipping a cell already seen is
            // what ends the walk.
            if (!seen.Add(Boards.Key(r, c))) continue;
            stack.Push((r + 1, c));
            stack.Push((r - 1, c));
            stack.Push((r, c + 1));
            stack.Push((r, c - 1));
        }
        return seen.ToList();
    }

    [Fact]
    public void A_piece_taken_off_lets_those_above_fall_and_an_emptied_column_closes_up()
    {
        var s = Boards.Make(1, 0,
            "1........",
            "23.5.....",
            "0445.....");
        var g = s.AsGrid();
        BoardRules.TakeOff(ref g, 8, 0);
        Assert.Equal(Boards.Text("13.5.....", "2445....."), s.BoardText());

        // The pair of 4s goes: column 1's 3 falls, column 2 empties and column 3 moves into it.
        var rules = new GameRules();
        Assert.True(rules.Apply(s, GameAction.Press(8, 1)));
        Assert.Equal(Boards.Text("1.5......", "235......"), s.BoardText());
        Assert.Equal(Scoring.GroupWorth(2), s.Score);
    }

    [Fact]
    public void Two_columns_emptied_by_one_removal_both_close_up()
    {
        var s = Boards.Make(1, 0,
            "0..3.....",
            "0443.....");
        var rules = new GameRules();
        // Both 4s go at once and leave columns 1 and 2 empty side by side, so the 3s have to move
        // two columns, from 3 to 1.
        Assert.True(rules.Apply(s, GameAction.Press(8, 2)));
        Assert.Equal(Boards.Text("03.......", "03......."), s.BoardText());
    }
}
