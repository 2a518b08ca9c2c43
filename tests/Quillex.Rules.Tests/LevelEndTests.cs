/*
 * Tests what happens when a level runs out of groups, and the refresh that can put it off. The
 * first tests check the scoring formulas alone; the next play one press on a small hand-made board
 * that ends the level, and follow bombs, bonus and target to the next level or the end of the
 * game. The last ones check when a refresh is allowed and that it only rearranges pieces.
 */
namespace Quillex.Rules.Tests;

public class LevelEndTests
{
    /// <summary>
    /// Nine pieces give 2000 - 20 · 81 = 380, and ten give exactly 0. With 81 the formula would
    /// fall to -129220, so that row shows the bonus is held at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 2000)]
    [InlineData(1, 1980)]
    [InlineData(5, 1500)]
    [InlineData(9, 380)]
    [InlineData(10, 0)]
    [InlineData(81, 0)]
    public void The_end_bonus_is_2000_less_20_n_squared_and_nothing_from_ten_pieces_left(int left, int bonus)
    {
        Assert.Equal(bonus, Scoring.EndBonus(left));
    }

    [Fact]
    public void Targets_add_1700_a_level_then_2550_from_level_7_and_3400_from_level_19()
    {
        // 850 for level 1; each later level adds 850 · (2 + ⌊log2((l + 5) / 6)⌋).
        int expected = 0;
        for (int level = 1; level <= 60; level++)
        {
            // Targets are running totals, so each level adds its step to the sum. Level 7 has
            // log2(12 / 6) = 1 and adds 850 · 3 = 2550, making 850 + 5 · 1700 + 2550 = 11900.
            // Level 43 has log2(48 / 6) = 3 and adds 4250.
            expected += level == 1 ? 850 : level < 7 ? 1700 : level < 19 ? 2550 : level < 43 ? 3400 : 4250;
            Assert.Equal(expected, Scoring.Target(level));
        }
        Assert.Equal(0, Scoring.Target(0));
        Assert.Equal(new[] { 5, 5, 6, 6 }, new[] { Scoring.Colours(1), Scoring.Colours(5), Scoring.Colours(6), Scoring.Colours(20) });
    }

    [Fact]
    public void Clearing_past_the_target_with_few_pieces_left_pays_the_bonus_and_draws_the_next_level()
    {
        // The pair brings 800 to 820, still short of level 1's 850. Only the bonus for two pieces,
        // 1920, passes it, so the bonus must be added before the score is held against the target.
        var s = Boards.Make(1, 800, "0012");
        var rules = new GameRules();
        Assert.True(rules.Apply(s, GameAction.Press(8, 0)));
        Assert.Equal(800 + 20 + Scoring.EndBonus(2), s.Score);
        Assert.False(s.Over);
        Assert.Equal(2, s.Level);
        Assert.Equal(Scoring.Target(2), s.Target);
        Assert.Equal(GameState.Cells, Boards.Pieces(s));
        Assert.All(Enumerable.Range(0, GameState.Cells), k => Assert.InRange(s.ColourAt(k / 9, k % 9), 0, s.Colours - 1));
    }

    [Fact]
    public void Bombs_left_at_the_end_go_off_before_the_pieces_are_counted()
    {
        var s = Boards.Make(1, 0, "0012");
        // SetCell writes colour and bomb together, so the 2 is given again. Were the pieces
        // counted before the blast, two would be left and the bonus would be 1920 instead of 2000.
        s.SetCell(8, 3, 2, Bombs.Area);
        var rules = new GameRules();
        Assert.True(rules.Apply(s, GameAction.Press(8, 0)));
        // The pair for 20; the bomb, fallen to (8,1), pops for 5 and takes the 1 beside it for 10;
        // nothing is left, so the whole bonus.
        Assert.Equal(20 + 5 + 10 + 2000, s.Score);
        Assert.Equal(1, s.BlastsSetOff);
        Assert.Equal(2, s.Level);
    }

    [Fact]
    public void Ending_a_level_short_of_its_target_ends_the_game_and_nothing_more_is_played()
    {
        // Once the two 0s go, the 1 and 2 above them drop and no neighbours match. Sixteen pieces
        // are left, too many for a bonus, and 20 points are short of 850.
        var s = Boards.Make(1, 0, "121212121", "003434343");
        var rules = new GameRules();
        Assert.True(rules.Apply(s, GameAction.Press(8, 0)));
        Assert.True(s.Over);
        Assert.Equal(1, s.Level);
        Assert.Equal(20, s.Score);
        foreach (var a in new[] { GameAction.Press(8, 0), GameAction.Hammer(8, 0), GameAction.Paint(8, 0, 1), GameAction.Refresh() })
        {
            Assert.Equal("the game is over", rules.Check(s, a));
            Assert.False(rules.Apply(s, a));
        }
        // Only the opening press counts; the four refused actions leave the counter alone.
        Assert.Equal(1, s.Actions);
    }

    [Theory]
    [InlineData(10, 5, true)]
    [InlineData(9, 5, false)]
    [InlineData(11, 6, true)]
    [InlineData(10, 6, false)]
    [InlineData(0, 5, false)]
    public void A_refresh_needs_more_pieces_than_the_colours_and_four(int pieces, int colours, bool allowed)
    {
        // The count must be greater than colours + 4: with five colours 10 passes and 9 does not,
        // with six 11 passes and 10 does not.
        Assert.Equal(allowed, Shuffle.Allowed(pieces, colours));
        // The same rule through the board: a bottom row and a bit of the next, no group either way.
        var rows = new[] { "1010101010"[..Math.Max(0, pieces - 9)], "010101010"[..Math.Min(9, pieces)] };
        // Eleven pieces make a full bottom row with "10" above it. The upper row starts with 1
        // over a 0, so nothing pairs in either direction. Levels 1 and 6 are used for their five
        // and six colours.
        var s = Boards.Make(colours == 5 ? 1 : 6, 0, rows);
        Assert.Equal(pieces, Boards.Pieces(s));
        Assert.Equal(allowed, new GameRules().Check(s, GameAction.Refresh()) == null);
    }

    [Fact]
    public void The_shuffle_order_is_a_permutation_of_the_pieces()
    {
        // Both lists are reused over all calls, so Order must replace what the last call left in
        // them; leftovers would show in the sorted comparison.
        var into = new List<int>();
        var scratch = new List<int>();
        foreach (int count in new[] { 0, 1, 2, 3, 17, 81 })
            for (int seed = 0; seed < 20; seed++)
            {
                Shuffle.Order(count, new GameRandom(seed), into, scratch);
                Assert.Equal(Enumerable.Range(0, count), into.Order());
            }
    }

    [Fact]
    public void A_refresh_moves_pieces_only_among_occupied_cells_keeps_their_bombs_and_leaves_a_group()
    {
        var rules = new GameRules();
        for (int seed = 0; seed < 30; seed++)
        {
            var s = Boards.Make(1, 0, "0101", "1010", "012340123");
            s.SetCell(8, 0, 0, Bombs.Row);
            // Make uses one fixed seed, so without this the thirty rounds would all shuffle alike.
            s.Stream.Reseed(seed);
            var before = Pieces(s);
            Assert.False(Boards.HasGroup(s));
            Assert.True(rules.Apply(s, GameAction.Refresh()));
            Assert.Equal(before.Select(p => p.Cell), Pieces(s).Select(p => p.Cell));
            // Colour and bomb are compared as sorted pairs, so a bomb that changed to a piece of
            // another colour would be noticed, while the new positions are not.
            Assert.Equal(before.Select(p => (p.Colour, p.Bomb)).Order(), Pieces(s).Select(p => (p.Colour, p.Bomb)).Order());
            Assert.True(Boards.HasGroup(s));
            Assert.Equal(0, s.Score);
        }
    }

    /// <summary>
    /// ToList matters: a lazy query would read the board only when compared, after the refresh, and
    /// "before" would equal the result whatever had moved.
    /// </summary>
    private static List<(int Cell, int Colour, int Bomb)> Pieces(GameState s) =>
        Enumerable.Range(0, GameState.Cells).Where(k => s.IsOccupied(k / 9, k % 9)).Select(k => (k, s.ColourAt(k / 9, k % 9), s.BonusAt(k / 9, k % 9))).ToList();
}
