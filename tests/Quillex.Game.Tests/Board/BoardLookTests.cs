/*
 * Follows score digits, bonus chunks and the selection tip frame by frame on a real board page,
 * since faults in them show only while they move. Each test builds a BoardFixture, sets the change
 * off through the page or by taps, then ticks the virtual clock and reads the page's objects
 * between frames. The layout 11232 recurs because it holds one pair: the first tap selects it, the
 * second removes it, and the three pieces left end the level and bring up the bonus display.
 */
using Quillex.Engine;

namespace Quillex.Game.Tests.Board;

/// <summary>How the board's numbers and tips look while they change.</summary>
[Collection("Game")]
public sealed class BoardLookTests
{
    /// <summary>
    /// Rows 0 to 6 stay empty. Row 8 is the bottom one, so pieces given in row7 need pieces under
    /// them in row8.
    /// </summary>
    private static string[] Bottom(string row8, string row7 = ".........")
    {
        var rows = Enumerable.Repeat(".........", 9).ToArray();
        rows[8] = row8;
        rows[7] = row7;
        return rows;
    }

    [Theory]
    [InlineData(0, 5000)]      // a first game: every point is a new best
    [InlineData(1200, 3000)]   // an old best passed halfway through the count
    [InlineData(140, 150)]     // small steps on both
    public void The_best_shown_is_never_below_nor_ahead_of_the_score_shown_while_both_count_up(int storedBest, int gain)
    {
        using var b = new BoardFixture(Bottom("11232...."), storedHighScore: storedBest);
        int lowestGap = int.MaxValue, mostAhead = int.MinValue;
        // The gain comes in three parts, at once and in frames 20 and 45, so the target can move
        // while the digits are still counting. The last part takes the rounding: 5000 is 1666 +
        // 1666 + 1668.
        b.Page.Score = b.Page.score + gain / 3;
        for (int f = 0; f < 600; f++)
        {
            if (f == 20) b.Page.Score = b.Page.score + gain / 3;
            if (f == 45) b.Page.Score = b.Page.score + gain - 2 * (gain / 3);
            b.H.Tick(b.Dt);
            int best = b.Page.HighScoreScript!.crrrentScore, shown = b.Page.CurrentScoreScript!.crrrentScore;
            lowestGap = Math.Min(lowestGap, best - shown);
            // The stored best until the score passes it, then the score itself: never a best
            // the score shown has not reached yet.
            mostAhead = Math.Max(mostAhead, best - Math.Max(storedBest, shown));
        }
        Assert.True(lowestGap >= 0, $"the best was {-lowestGap} below the score");
        Assert.True(mostAhead <= 0, $"the best was {mostAhead} ahead of the score");
        // After 600 frames of 0.01 s both counts must have come to rest on their exact ends, such
        // as 150 and 150 for a stored best of 140.
        Assert.Equal(gain, b.Page.CurrentScoreScript!.crrrentScore);
        Assert.Equal(Math.Max(storedBest, gain), b.Page.HighScoreScript!.crrrentScore);
    }

    [Fact]
    public void The_bonus_chunks_fly_clear_of_the_word_bonus()
    {
        using var b = new BoardFixture(Bottom("11232...."));
        b.Tap(8, 0);
        b.Tap(8, 0);
        b.TickUntil(() => b.Page.BonusPop != null, 3f);
        var label = b.Page.BonusPop!.transform.Find("Label")!.gameObject.GetComponent<SpriteRenderer>()!;
        int flights = 0;
        var seen = new HashSet<GameObject>();
        // Goes on until the display is gone, a chunk has been seen and none is left in flight. The
        // 20 s stop below keeps a missing chunk from looping forever.
        while (b.Page.BonusPop != null || seen.Count == 0 || FlyersOf(b).Any())
        {
            var word = Layout.DesignRect.Of(label);
            foreach (var flyer in FlyersOf(b))
            {
                // A chunk is met in many frames, so the set lets it count as one flight.
                if (seen.Add(flyer)) flights++;
                var glow = flyer.transform.Find("Glow")!.gameObject.GetComponent<SpriteRenderer>()!;
                var box = Layout.DesignRect.Of(glow);
                Assert.False(box.Overlaps(word), $"a bonus chunk {box} flies across the word BONUS {word}");
            }
            b.H.Tick(b.Dt);
            if (b.Now > 20f) break;
        }
        Assert.True(flights >= 3, $"only {flights} chunks flew");
    }

    private static IEnumerable<GameObject> FlyersOf(BoardFixture b)
    {
        var t = b.Page.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var o = t.GetChild(i).gameObject;
            // Destroyed objects are passed over before their components are asked for. The search
            // is lazy and covers the page's direct children, so each call walks them afresh.
            if (!o.IsDestroyed && o.GetComponent<FlySmallScore>() != null) yield return o;
        }
    }

    [Fact]
    public void The_selection_tip_leaves_when_the_bonus_count_begins()
    {
        using var b = new BoardFixture(Bottom("11232...."));
        b.Tap(8, 0);
        b.Run(0.5f);
        var tip = b.Page.SelectTipObj!;
        Assert.Equal(1f, tip.alpha, 3); // shown, and held for two seconds more
        b.Tap(8, 0);
        b.TickUntil(() => b.Page.BonusPop != null, 3f);
        float bonusAt = b.Now;
        // The tip still had hold time left, so it passes only if the bonus display cuts that
        // short. The 0.05 s allowed beyond its fade is five frames.
        b.TickUntil(() => tip.alpha <= 0f, 1f);
        Assert.True(b.Now - bonusAt <= tip.OutTimes + 0.05f, $"the tip took {b.Now - bonusAt:0.00} s to leave");
    }
}
