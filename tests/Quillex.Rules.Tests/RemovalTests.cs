namespace Quillex.Rules.Tests;

public class RemovalTests
{
    [Fact]
    public void A_group_of_n_is_worth_five_n_squared_the_nth_piece_ten_n_less_five()
    {
        for (int n = 1; n <= GameState.Cells; n++)
        {
            Assert.Equal(10 * n - 5, Scoring.PieceWorth(n));
            Assert.Equal(5 * n * n, Scoring.GroupWorth(n));
        }
        Assert.Equal(new[] { 10, 15, 20 }, new[] { Scoring.BlastWorth(0, 1), Scoring.BlastWorth(1, 1), Scoring.BlastWorth(1, 2) });
        Assert.Equal(int.MaxValue, Scoring.Add(int.MaxValue - 3, 10));
    }

    // Three full rows: every cell in reach of a blast holds a piece; the top six rows are empty.
    private static readonly string[] Full = { "012340123", "123401234", "234012340" };

    [Theory]
    [InlineData(Bombs.Area, 7, 4, "8_3 8_4 8_5 7_3 7_4 7_5 6_3 6_4 6_5")]
    [InlineData(Bombs.Area, 8, 0, "8_0 8_1 7_0 7_1")]
    [InlineData(Bombs.Area, 6, 8, "7_7 7_8 6_7 6_8")]
    [InlineData(Bombs.Row, 7, 4, "7_0 7_1 7_2 7_3 7_4 7_5 7_6 7_7 7_8")]
    [InlineData(Bombs.Column, 7, 4, "8_4 7_4 6_4")]
    public void A_blast_hits_its_square_row_or_column_in_popping_order_and_no_empty_cell(int kind, int row, int col, string expected)
    {
        var s = Boards.Make(1, 0, Full);
        var g = s.AsGrid();
        var hits = new List<int>();
        Bombs.Hits(ref g, kind, row, col, hits);
        Assert.Equal(expected.Split(' ').Select(t => Boards.Key(t[0] - '0', t[2] - '0')), hits);
    }

    [Fact]
    public void A_bomb_in_a_group_blasts_and_a_bomb_it_hits_blasts_one_layer_deeper()
    {
        // The pair of 0s holds an area bomb; its square reaches a row bomb at (7,2), which clears row 7.
        var s = Boards.Make(1, 0,
            "012340133",
            "123401234",
            "004123401");
        s.SetCell(8, 1, 0, Bombs.Area);
        s.SetCell(7, 2, 2, Bombs.Row);
        var rules = new GameRules();
        Assert.True(rules.Apply(s, GameAction.Press(8, 0)));

        // The bomb, found last, pops first for 15; its square (the five others) for 10 + 15 + 20 +
        // 25 + 30, then the row's six live pieces at depth 2 for 15 .. 40; the pressed piece was
        // taken by the blast and is not counted again.
        Assert.Equal(15 + 100 + 165, s.Score);
        Assert.Equal(2, s.BlastsSetOff);
        Assert.Equal(new[] { 0, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 2 },
            rules.LastPlan.Steps.Where(p => p.Kind == StepKind.Pop).Select(p => p.Layer));
        Assert.Equal(Boards.Text("...340133", "012123401"), s.BoardText());
        Assert.False(s.Over);
        Assert.Equal(1, s.Level);
    }

    [Theory]
    [InlineData(5, Award.None)]
    [InlineData(6, Award.Cool)]
    [InlineData(7, Award.Great)]
    [InlineData(8, Award.Great)]
    [InlineData(9, Award.Perfect)]
    public void A_group_of_six_seven_or_nine_earns_its_award_at_that_pop_and_a_bomb_on_a_live_piece(int n, Award award)
    {
        Assert.Equal(award, Bombs.AwardFor(n));
        var s = Boards.Make(1, 0, GroupOf(n));
        var rules = new GameRules();
        Assert.True(rules.Apply(s, GameAction.Press(8, 0)));
        var plan = rules.LastPlan;

        Assert.Equal(5 * n * n, s.Score);
        Assert.Equal(award, plan.Award);
        var bombs = Enumerable.Range(0, GameState.Cells).Where(k => s.BonusAt(k / 9, k % 9) > 0).ToList();
        if (award == Award.None)
        {
            Assert.DoesNotContain(plan.Steps, p => p.Kind == StepKind.Award);
            Assert.Empty(bombs);
            return;
        }
        int at = plan.Steps.FindIndex(p => p.Kind == StepKind.Award);
        Assert.Equal(Bombs.AwardAt(award) - 1, plan.Steps.Take(at).Count(p => p.Kind == StepKind.Pop));
        var k = Assert.Single(bombs);
        Assert.True(s.IsOccupied(k / 9, k % 9));
        Assert.Equal(plan.AwardBomb, s.BonusAt(k / 9, k % 9));
        if (award == Award.Cool) Assert.Equal(Bombs.Area, plan.AwardBomb);
        else Assert.Contains(plan.AwardBomb, new[] { Bombs.Row, Bombs.Column });
    }

    // n pieces of colour 0 from the bottom left (seven in row 8, the rest in row 7), checkered 1s
    // and 2s around them and a pair of 3s at the bottom right, so that a group is left afterwards.
    private static string[] GroupOf(int n)
    {
        var rows = new[] { "212121212".ToCharArray(), "121212121".ToCharArray(), "000000033".ToCharArray() };
        for (int c = n; c < 7; c++) rows[2][c] = rows[1][c] == '1' ? '2' : '1';
        for (int c = 0; c < n - 7; c++) rows[1][c] = '0';
        return rows.Select(r => new string(r)).ToArray();
    }

    [Fact]
    public void A_hammer_takes_off_one_piece_for_five_and_sets_off_a_bomb_under_it()
    {
        var s = Boards.Make(1, 0, "0123", "1230", "0011");
        var rules = new GameRules();
        Assert.True(rules.Apply(s, GameAction.Hammer(7, 3)));
        Assert.Equal(Scoring.PieceWorth(1), s.Score);
        Assert.Equal(Boards.Text("012.", "1233", "0011"), s.BoardText());

        s.SetCell(8, 3, 1, Bombs.Column);
        Assert.True(rules.Apply(s, GameAction.Hammer(8, 3)));
        Assert.Equal(5 + 5 + 10, s.Score);
        Assert.Equal(Boards.Text("012", "123", "001"), s.BoardText());
    }
}
