/*
 * Runs the flying score and the bonus figure on a real page whose board has no group to press, so
 * no removal adds to the score meanwhile. Each test builds a BoardFixture, creates visuals from
 * the FxScores templates under the page and steps game time. A flying score pays into Page.Score
 * when it lands; the bonus figure reports by Page.BonusPop becoming null, after which CheckGame
 * runs and the level's summary appears. Timed checks allow two frames beyond the nominal length,
 * because time moves in steps of Dt.
 */
using System.Numerics;
using Quillex.Engine;
using Quillex.Game.Tests.Board;

namespace Quillex.Game.Tests.Fx;

/// <summary>The score visuals the board page makes, on a real board page that is idle (no group to press).</summary>
[Collection("Game")]
public class BoardScoreTests
{
    private static FlySmallScore Fly(BoardFixture f, float x, float y, int points)
    {
        var obj = FxScores.FlySmall_link.Instantiate(f.Page.transform);
        obj.transform.position = new Vector3(x, y + 0.25f, 0f);
        var fly = obj.GetComponent<FlySmallScore>()!;
        fly.init(x, y, points, f.Page, "linear");
        return fly;
    }

    [Theory]
    // start (world), the flight's length after its 0.05 s delay
    [InlineData(-2f, -1f, 0.394f)]
    [InlineData(0f, 2.2f, 0.08f)]
    [InlineData(2f, -3.5f, 0.584f)]
    public void A_flying_score_flies_for_its_distance_and_pays_its_points_once_when_it_lands(float x, float y, float flight)
    {
        using var f = new BoardFixture(BoardFixture.NoGroup);
        int before = f.Page.Score;
        var fly = Fly(f, x, y, 95);
        Assert.Equal(95, fly.ScoreScript!.crrrentScore);
        float start = f.Now;
        f.TickUntil(() => f.Page.Score != before, 3f);
        // For the first row this is 0.443 s to 0.445 s plus two frames: paying early fails as
        // surely as paying late.
        Assert.InRange(f.Now - start, 0.05f + flight - 0.001f, 0.05f + flight + 2 * f.Dt + 0.001f);
        Assert.Equal(before + 95, f.Page.Score);
        Assert.False(fly.IsAlive());
        Assert.Equal(GameConfig.ScoreX, fly.transform.position.X, 4);
        Assert.Equal(GameConfig.ScoreY, fly.transform.position.Y, 4);
        // A further second of play would expose a second payment.
        f.Run(1f);
        Assert.Equal(before + 95, f.Page.Score);
    }

    [Fact]
    public void Many_flying_scores_add_up_to_exactly_their_points_and_leave_nothing_behind()
    {
        using var f = new BoardFixture(BoardFixture.NoGroup);
        int baseline = f.H.Scene.ObjectCount;
        int sum = 0;
        // The starts are 0.08 s apart and carry 5, 15, up to 115 points, 720 in all.
        for (int i = 0; i < 12; i++)
        {
            int points = 10 * i + 5;
            sum += points;
            Fly(f, -2f + i * 0.3f, -3f + i * 0.2f, points);
            f.Run(0.08f);
        }
        f.Run(2f);
        Assert.Equal(sum, f.Page.Score);
        Assert.Equal(baseline, f.H.Scene.ObjectCount);
        // The page's total is checked after 2 s; its on-screen display gets ten more seconds to
        // reach the same sum.
        f.Run(10f);
        Assert.Equal(sum, f.Page.CurrentScoreScript!.crrrentScore);
    }

    [Fact]
    public void The_bonus_figure_pops_in_shows_changes_at_once_and_reports_only_after_it_has_shrunk()
    {
        using var f = new BoardFixture(BoardFixture.NoGroup);
        int baseline = f.H.Scene.ObjectCount;
        var obj = FxScores.BonusScore_link.Instantiate(f.Page.transform);
        var bonus = obj.GetComponent<BonusScoreScript>()!;
        // The wait after Dispose watches this reference, so it must be set by hand here.
        f.Page.BonusPop = bonus;
        bonus.init(2000, f.Page);
        Assert.Equal(Vector3.Zero, obj.transform.localScale);
        Assert.Equal(2000, bonus.ScoreScript!.crrrentScore);

        bonus.setScore(1980);
        // NumList runs from the units upwards, so 1980 reads 0, 8, 9, 1.
        Assert.Equal(new[] { 0, 8, 9, 1 }, bonus.ScoreScript.NumList!.Select(p => p.currentNum));
        f.Run(0.1f);
        bonus.setScore(1920);
        Assert.Equal(1920, bonus.ScoreScript.crrrentScore);
        // Still popping in, with room above 1 for an overshoot.
        Assert.InRange(obj.transform.localScale.X, 0.05f, 1.2f);
        f.Run(0.25f);
        Assert.Equal(Vector3.One, obj.transform.localScale);
        Assert.Equal("0,2,9,1", string.Join(",", DigitDisplayTests.Shown(bonus.ScoreScript).Select(s => s.Digit)));
        // Laid out in world units: a value set at full size sits on the display's pitch.
        bonus.setScore(1900);
        var at = obj.transform.position;
        // Four digits at a pitch of 0.5 are centred on the figure, units rightmost at 0.75.
        Assert.Equal(new[] { 0.75f, 0.25f, -0.25f, -0.75f },
            bonus.ScoreScript.NumList!.Select(p => MathF.Round(p.transform.position.X - at.X, 3)));

        float disposed = f.Now;
        bonus.Dispose();
        f.TickUntil(() => f.Page.BonusPop == null, 2f);
        Assert.InRange(f.Now - disposed, 0.5f - 0.001f, 0.5f + 2 * f.Dt + 0.001f);
        Assert.False(bonus.IsAlive());
        // Exactly one CheckGame must be running: the report starts the check once.
        Assert.Equal(1, f.H.Scene.Coroutines.CountRunning(f.Page, "CheckGame"));
        f.H.Tick(f.Dt);
        // The figure leaves nothing behind; the level's summary takes the emptied board in its
        // place: its plate and each row's name and value.
        var summary = f.Page.Summary;
        Assert.NotNull(summary);
        Assert.Equal(4, summary!.Lines.Count);
        // With four lines this is one plate plus eight texts, nine objects over the baseline.
        Assert.Equal(baseline + 1 + 2 * summary.Lines.Count, f.H.Scene.ObjectCount);
    }
}
