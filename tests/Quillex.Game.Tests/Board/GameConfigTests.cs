/*
 * Pins the game's number rules: target scores, end bonus, points per piece and group, the values a
 * reset restores, the clock's seconds and the shuffle. The static rules are called directly, while
 * those that belong to the page are asked of a BoardFixture's page, whose layout does not matter
 * here. The expected figures are written out or worked from a closed formula, so a changed rule
 * shows up as a wrong number.
 */
using Quillex.Engine;
using Quillex.Game;

namespace Quillex.Game.Tests.Board;

/// <summary>
/// Sharing one collection keeps these classes from running at the same time, which matters because
/// GameConfig's values are static and a test here changes them.
/// </summary>
[Collection("Game")]
public sealed class GameConfigTests
{
    /// <summary>
    /// Levels of zero or below want nothing. The rows sit on both sides of the steps: 6 and 7, 18
    /// and 19, 42 and 43.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(1, 850)]
    [InlineData(2, 2550)]
    [InlineData(3, 4250)]
    [InlineData(4, 5950)]
    [InlineData(5, 7650)]
    [InlineData(6, 9350)]
    [InlineData(7, 11900)]
    [InlineData(8, 14450)]
    [InlineData(9, 17000)]
    [InlineData(10, 19550)]
    [InlineData(18, 39950)]
    [InlineData(19, 43350)]
    [InlineData(20, 46750)]
    [InlineData(42, 121550)]
    [InlineData(43, 125800)]
    [InlineData(100, 376550)]
    public void Target_scores(int level, int target) => Assert.Equal(target, GameConfig.getTargetScore(level));

    [Fact]
    public void Target_increments_step_at_the_band_edges()
    {
        // For k >= 1 the increment 850·(k+2) runs from level 6·2^k − 5 to 6·2^(k+1) − 6.
        for (int k = 1; k <= 5; k++)
        {
            // For k = 1 this is levels 7 to 18, each adding 2550: 11900 - 9350 at the first.
            // Testing both ends of a band catches an edge that is off by one.
            int first = 6 * (1 << k) - 5, last = 6 * (1 << (k + 1)) - 6;
            Assert.Equal(850 * (k + 2), GameConfig.getTargetScore(first) - GameConfig.getTargetScore(first - 1));
            Assert.Equal(850 * (k + 2), GameConfig.getTargetScore(last) - GameConfig.getTargetScore(last - 1));
        }
        Assert.Equal(1700, GameConfig.getTargetScore(6) - GameConfig.getTargetScore(5));
    }

    /// <summary>
    /// The figures follow 2000 - 20·n²: three pieces left give 2000 - 180 = 1820, nine give 380.
    /// </summary>
    [Theory]
    [InlineData(0, 2000)]
    [InlineData(1, 1980)]
    [InlineData(2, 1920)]
    [InlineData(3, 1820)]
    [InlineData(5, 1500)]
    [InlineData(8, 720)]
    [InlineData(9, 380)]
    public void End_bonus(int left, int bonus)
    {
        using var b = new BoardFixture(BoardFixture.NoGroup);
        Assert.Equal(bonus, b.Page.getBonus(left));
    }

    [Fact]
    public void Piece_points_and_group_points()
    {
        using var b = new BoardFixture(BoardFixture.NoGroup);
        // The group's points are the sum of its pieces' points, so the two formulas must change
        // together: three pieces give 5 + 15 + 25 = 45 = 5·3².
        for (int n = 1; n <= 81; n++)
        {
            Assert.Equal(10 * n - 5, b.Page.GetScoreOfNum(n));
            Assert.Equal(5 * n * n, b.Page.GetScoreOfExp(n));
        }
        // Without a guard the square would turn -2 into 20 points.
        Assert.Equal(0, b.Page.GetScoreOfExp(0));
        Assert.Equal(0, b.Page.GetScoreOfExp(-2));
    }

    [Fact]
    public void Reset_puts_every_changed_value_back()
    {
        GameConfig.CandyTypes = 6;
        GameConfig.yOff = 250f;
        GameConfig.GemsNum = 40;
        GameConfig.GemChange = true;
        GameConfig.PassBeforeClip = 3;
        GameStatics.Reset();
        Assert.Equal(5, GameConfig.CandyTypes);
        Assert.Equal(347f, GameConfig.yOff);
        Assert.Equal(0, GameConfig.GemsNum);
        Assert.False(GameConfig.GemChange);
        Assert.Equal(17, GameConfig.PassBeforeClip);
        // The values from here on were not changed above, so these lines pin their defaults.
        Assert.Equal(1, GameConfig.HighScoreClip);
        Assert.Equal(4.8f, GameConfig.Game_Width);
        Assert.Equal(8f, GameConfig.Game_Height);
    }

    // Seconds with a day of 86 400 s and a month of 30 days (2 592 000 s), the day and the month
    // counted from 1, the year left out.
    [Theory]
    [InlineData("2024-01-01 00:00:00", 2678400)]
    [InlineData("2024-03-15 10:20:30", 9109230)]
    [InlineData("2027-03-15 10:20:30", 9109230)]
    [InlineData("2024-12-31 23:59:59", 33868799)]
    // The 31st of a month counts past the next month's 1st: the clock steps back at that midnight.
    [InlineData("2024-01-31 12:00:00", 5313600)]
    [InlineData("2024-02-01 00:00:00", 5270400)]
    public void Clock_counts_thirty_day_months_and_no_year(string moment, int seconds) =>
        Assert.Equal(seconds, publicMethods.GetTimes(DateTime.Parse(moment, System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void Clock_without_a_date_reads_the_games_local_time()
    {
        // Three months, 15 days and 10:20:30 make 7776000 + 1296000 + 37230 seconds, the same as
        // for the explicit date above.
        var t = new DateTime(2024, 3, 15, 10, 20, 30);
        using var h = new GameHarness(now: t);
        Assert.Equal(9109230, publicMethods.GetTimes());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    public void Random_array_keeps_every_item_and_empties_the_source(int n)
    {
        // The items are moved, not copied, so a caller must not count on its list afterwards.
        // Sorting the result checks that nothing was lost or doubled without fixing an order, and
        // n = 0 covers the empty list.
        using var h = new GameHarness();
        var source = new List<int>(Enumerable.Range(0, n));
        var shuffled = publicMethods.RandomArray(source);
        Assert.Empty(source);
        Assert.Equal(Enumerable.Range(0, n), shuffled.OrderBy(x => x));
    }
}
