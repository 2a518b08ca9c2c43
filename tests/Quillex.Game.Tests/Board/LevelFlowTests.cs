/*
 * Follows a level from its opening to its judgement: the level tip, the end of play, leftover
 * bombs, the bonus count-down, then the next level or the game over window. The tests either
 * remove the last pair by taps or call HandGameEnd on a board without moves, and then tick the
 * virtual clock through the page's timed steps. Points show up in tmpSaveScore and, as they land,
 * in score, which is what the level is judged by; tests that start from a given score set both.
 * High score, colour count and pause are checked on a full board.
 */
using Quillex.Engine;
using Quillex.Game;

namespace Quillex.Game.Tests.Board;

[Collection("Game")]
public sealed class LevelFlowTests
{
    private static string[] Bottom(string row8, string row7 = ".........")
    {
        var rows = Enumerable.Repeat(".........", 9).ToArray();
        rows[8] = row8;
        rows[7] = row7;
        return rows;
    }

    /// <summary>
    /// Null when no display is up or it has no digits; callers turn that into -1, which no real
    /// figure equals.
    /// </summary>
    private static int? BonusShown(BoardFixture b) => (b.Page.BonusPop as BonusScoreScript)?.ScoreScript?.crrrentScore;

    [Fact]
    public void Level_end_with_three_pieces_left_follows_the_worked_timeline()
    {
        // The pair (8,0)-(8,1) is the last group; 2, 3, 2 are left.
        using var b = new BoardFixture(Bottom("11232...."), dt: 0.005f);
        b.Tap(8, 0);
        b.Tap(8, 0);
        // Removing the pair leaves no group, so the level ends by itself, without a call to
        // HandGameEnd. The times below count from this frame.
        b.TickUntil(() => b.Page.isOver);
        float t0 = b.Now;
        Assert.False(b.Page.GameStart);
        // The two pieces pay 5 + 15.
        Assert.Equal(20, b.Page.tmpSaveScore);

        b.TickUntil(() => b.Page.BonusPop != null);
        // A wait ends on the first frame at or past its time, so the windows here allow a frame or
        // two late and only 0.001 s early, for rounding.
        Assert.InRange(b.Now - t0, 0.1f - 0.001f, 0.1f + b.Dt + 0.001f);
        var shown = new List<(float At, int Value)>();
        int lastShown = -1;
        int paidChunks = 0;
        while (b.Page.BonusPop != null && b.Now < t0 + 5f)
        {
            // Read before the tick, so the figure in the display's very first frame is recorded
            // too. Only changes are kept, each with the time it was first seen.
            int v = BonusShown(b) ?? -1;
            if (v != lastShown) { shown.Add((b.Now - t0, v)); lastShown = v; }
            b.H.Tick(b.Dt);
        }
        // The display opens on 2000 and the first piece goes in the same moment: 1980, 1920 and
        // 1820 as the three pieces go at 0.1, 0.35 and 0.6 s.
        Assert.Equal(new[] { 1980, 1920, 1820 }, shown.Take(3).Select(s => s.Value));
        var at = shown.Take(3).Select(s => s.At).ToArray();
        Assert.InRange(at[0], 0.1f - 0.001f, 0.1f + 0.011f);
        Assert.InRange(at[1], 0.35f - 0.001f, 0.35f + 0.011f);
        Assert.InRange(at[2], 0.6f - 0.001f, 0.6f + 0.011f);
        // The fourth figure is the first payment, 0.25 s after the last piece went.
        Assert.InRange(shown[3].At, 0.85f - 0.001f, 0.85f + 0.011f);
        // The payment counts 1820 down to 0 in chunks of 72 to 100, one every 0.15 s.
        var payment = shown.Skip(2).ToList();
        // The list starts at 1820, the figure before any payment, so each step is one chunk. The
        // last one takes whatever is left and may be smaller than 72.
        for (int i = 1; i < payment.Count; i++)
        {
            int chunk = payment[i - 1].Value - payment[i].Value;
            if (payment[i].Value > 0) Assert.InRange(chunk, 72, 100);
            else Assert.InRange(chunk, 1, 100);
            // The first payment waits as long as a piece does; the later ones come faster.
            float gap = i == 1 ? 0.25f : 0.15f;
            Assert.InRange(payment[i].At - payment[i - 1].At, gap - 0.001f, gap + 0.011f);
            paidChunks++;
        }
        Assert.Equal(0, payment[^1].Value);
        // 1820 / 100 needs at least 19 chunks and 1820 / 72 at most 26.
        Assert.True(paidChunks >= 19 && paidChunks <= 26, $"{paidChunks} chunks");
        float vanished = b.Now;
        Assert.Equal(20 + 1820, b.Page.tmpSaveScore);
        // Judged 1.2 s after the display is gone: 1840 > 850 goes on to level 2.
        b.TickUntil(() => b.Page.level == 2, 3f);
        Assert.InRange(b.Now - vanished, 1.2f - 0.001f, 1.2f + 0.011f);
        // By the time level 2 begins, the landed score has caught up with the total checked above.
        Assert.Equal(20 + 1820, b.Page.score);
        Assert.Equal(GameConfig.getTargetScore(2), b.Page.targetScore);
        Assert.NotNull(b.Page.LevelTipObj);
    }

    public static TheoryData<int, string, string, int> LeftOver => new()
    {
        // pieces left, row 8, row 7, bonus paid
        { 0, ".........", ".........", 2000 },
        { 1, "2........", ".........", 1980 },
        { 9, "232323232", ".........", 380 },
        { 10, "232323232", "3........", 0 },
        { 12, "232323232", "323......", 0 },
    };

    [Theory]
    [MemberData(nameof(LeftOver))]
    public void Bonus_depends_on_the_pieces_left(int n, string row8, string row7, int bonus)
    {
        using var b = new BoardFixture(Bottom(row8, row7));
        Assert.Equal(n, b.Page.GetLeftCandys());
        // None of these layouts has two equal neighbours, so each is already a finished level, and
        // the end can be started directly with no removal counted.
        Assert.True(b.Page.checkGameEnd());
        int lastPopDisplay = -1;
        bool noBonus = false;
        b.Page.HandGameEnd();
        b.TickUntil(() => b.Page.BonusPop != null);
        int pops = 0;
        float prev = -1, firstGap = -1;
        while (b.Page.BonusPop != null && b.Now < 20f)
        {
            // EndExpNum tells how many pieces the count-down has popped so far; a rise marks the
            // frame of a pop. With no pieces it stays at 0 and the values below keep their
            // starting marks.
            int popped = b.Page.EndExpNum;
            if (popped > pops)
            {
                // Taken once, between the first two pops.
                if (prev >= 0 && firstGap < 0) firstGap = b.Now - prev;
                prev = b.Now;
                pops = popped;
                lastPopDisplay = BonusShown(b) ?? -1;
                noBonus = b.Page.BonusPop.NoBonus;
            }
            b.H.Tick(b.Dt);
        }
        // With twelve left the counter stops at 10, although the board is empty afterwards.
        Assert.Equal(Math.Min(n, 10), pops);
        if (pops >= 2) Assert.InRange(firstGap, 0.25f - 0.001f, 0.25f + b.Dt + 0.001f);
        // Ten or more left: no large 0 counted down to, the figure says NO BONUS from the start.
        Assert.Equal(n >= 10, noBonus);
        // The figure at the last pop must already be the whole bonus, 380 for nine pieces. Zero
        // pieces have no pop to read it at, and ten or more pay nothing.
        if (n > 0 && n < 10) Assert.Equal(Scoring.BonusFormula(n), lastPopDisplay);
        // The bonus paid, the emptied board sums the level up.
        var summary = b.Page.Summary;
        Assert.NotNull(summary);
        Assert.Equal(new[] { "Removals: 0", $"Pieces left: {n}", bonus > 0 ? $"Bonus: +{bonus}" : "Bonus: no bonus", $"Total: {bonus} / 850" }, summary!.Lines);
        // Strictly above the target: 2000 and 1980 clear level 1, 380 does not.
        Assert.Equal(bonus > 850, summary.Cleared);
        Assert.Equal(0, b.Page.GetLeftCandys());
        Assert.Equal(bonus, b.Page.tmpSaveScore);
        // Longer than the 1.2 s between the display's end and the judgement.
        b.Run(1.5f);
        // Every chunk lands on the score: the chunks add up to the bonus exactly.
        Assert.Equal(bonus, b.Page.score);
        // Level 1 wants more than 850.
        bool passed = bonus > 850;
        Assert.Equal(passed ? 2 : 1, b.Page.level);
        Assert.Equal(!passed, b.Page.OverWinsObj != null);
        Assert.Equal(passed ? 0 : 1, b.Plays(SoundFiles.GameOver));
    }

    [Theory]
    [InlineData(850, false)]
    [InlineData(851, true)]
    public void Only_a_score_above_the_target_goes_on(int score, bool next)
    {
        // Ten pieces left pay no bonus, so the score judged is exactly the one set here.
        using var b = new BoardFixture(Bottom("232323232", "3........"));
        b.Page.Score = score;
        b.Page.tmpSaveScore = score;
        b.Page.HandGameEnd();
        b.Run(6f);
        Assert.Equal(next ? 2 : 1, b.Page.level);
        Assert.Equal(!next, b.Page.OverWinsObj != null);
        // The high score is stored when the level is judged.
        Assert.Equal(score, GameData.getHighScore(GameData.scoreMode_Index));
    }

    [Fact]
    public void The_game_over_window_says_the_score_the_target_missed_and_the_level_reached()
    {
        // The target of level 4 is 5950, so 777 falls short, and the three figures differ enough
        // to show a mix-up.
        using var b = new BoardFixture(Bottom("232323232", "3........"), level: 4);
        b.Page.Score = 777;
        b.Page.tmpSaveScore = 777;
        b.Page.HandGameEnd();
        b.Run(6f);
        var over = Assert.IsType<OverWins>(b.Page.OverWinsObj);
        int target = GameConfig.getTargetScore(4);
        Assert.Equal($"777 {target} 4", over.Shown);
        Assert.Equal(777, over.ScoreNum!.crrrentScore);
        Assert.Equal(target, over.TargetNum!.crrrentScore);
        Assert.Equal(4, over.LevelNum!.crrrentScore);
        // The figures are on the panel, between its headings and the buttons.
        foreach (var digits in new[] { over.ScoreNum, over.TargetNum, over.LevelNum })
        {
            Assert.Same(over.Again!.transform.parent, digits.transform.parent);
            // Local heights can be compared only because the digits and the button share a parent.
            Assert.True(digits.transform.localPosition.Y > over.Again.transform.localPosition.Y);
        }
    }

    [Fact]
    public void The_bonus_alone_passes_the_target_and_shows_the_banner_once()
    {
        // An empty board pays the full 2000, so 700 passes 850 while the chunks are still landing.
        using var b = new BoardFixture(Bottom("........."));
        b.Page.Score = 700;
        b.Page.tmpSaveScore = 700;
        b.Page.HandGameEnd();
        b.Run(1f);
        Assert.True(b.Page.isGoal);
        Assert.NotNull(b.Page.PassTipObj);
        Assert.Equal(1, b.Plays(SoundFiles.Pass));
        Assert.Equal(1, b.Plays(SoundFiles.PassBefore));
        b.Run(5f);
        Assert.Equal(2, b.Page.level);
        Assert.Equal(2700, b.Page.score);
        // The score went on to 2700, above even level 2's 2550, without a second pass sound.
        Assert.Equal(1, b.Plays(SoundFiles.Pass));
    }

    [Fact]
    public void Two_bombs_left_detonate_after_the_bonus_time_window_then_the_count_down_follows()
    {
        // The bombs stand at columns 2 and 6, so their blasts take columns 1 to 3 and 5 to 7
        // without overlapping.
        using var b = new BoardFixture(Bottom("232323232"), dt: 0.005f);
        b.At(8, 2)!.Bonus = GameConfig.BombType;
        b.At(8, 6)!.Bonus = GameConfig.BombType;
        Assert.True(b.Page.checkGameEnd());
        b.Page.HandGameEnd();
        Assert.Equal(1, b.Plays(SoundFiles.BounsTime));
        Assert.NotNull(b.Page.BounsTimeObj);
        b.TickUntil(() => b.Plays(SoundFiles.Bomb) >= 1, 5f);
        // 0.4 s growing, 2 s shown, 0.4 s shrinking (each step waiting for its frame).
        Assert.InRange(b.Now, 2.8f, 2.8f + 0.05f);
        Assert.Null(b.Page.BounsTimeObj);
        // The first detonation settles at once (its blast has no wait) and presses the second.
        Assert.Equal(2, b.Plays(SoundFiles.Bomb));
        float lastSettle = b.Now;
        // The pieces from columns 0, 4 and 8 are left. All are colour 2 and have closed up side by
        // side, yet the count-down still follows.
        Assert.Equal(3, b.Page.GetLeftCandys());
        b.AssertInvariants();
        b.TickUntil(() => b.Page.BonusPop != null, 3f);
        Assert.InRange(b.Now - lastSettle, 1.2f - 0.001f, 1.2f + b.Dt + 0.001f);
        // Each bomb pops for 5 and its two row neighbours for 10 and 15; all of it has landed.
        Assert.Equal(2 * (5 + 10 + 15), b.Page.score);
        Assert.Equal(1, b.Plays(SoundFiles.BounsTime));
        Assert.Equal(0, b.Plays(SoundFiles.Cheer));
    }

    [Fact]
    public void Opening_the_page_shows_the_level_tip_then_drops_the_board_in()
    {
        using var b = new BoardFixture(BoardFixture.NoGroup, dt: 1f / 60f);
        // A fresh page from the scene data, started the way the controller starts it.
        var page = BoardTemplates.MainPage_link.Instantiate(null).GetComponent<MainPage>()!;
        // The start is made twice with the same arguments, and the checks below hold after both:
        // still level 1, one level tip and a single root object with this page.
        page.OnInit(b.Control, GameControl.MAIN_INDEX, null);
        page.OnInit(b.Control, GameControl.MAIN_INDEX, null);
        Assert.Equal("MainPage", page.PageName);
        Assert.Equal(1, page.level);
        Assert.Equal(850, page.targetScore);
        Assert.Equal(5, GameConfig.CandyTypes);
        Assert.NotNull(page.LevelTipObj);
        Assert.False(page.GameStart);
        Assert.Single(b.H.Scene.RootObjects, o => o.GetComponent<MainPage>() == page);
        // The tip slides in (0.5 s), stays 1 s, waits 0.1 s and slides out (0.4 s).
        b.TickUntil(() => page.GameStart, 3f);
        // The four steps add up to 2.0 s; the rest is slack for waits that end on a frame of 1/60
        // s.
        Assert.InRange(b.Now, 2.0f, 2.1f);
        Assert.Null(page.LevelTipObj);
        Assert.True(page.CandyPressAble);
        Assert.Equal(81, page.GetLeftCandys());
        for (int r = 0; r < 9; r++)
            for (int c = 0; c < 9; c++)
            {
                var p = page.GetCandy(r, c)!;
                Assert.Equal("Name" + r + "_" + c, p.gameObject.name);
                // Five colours are in play at level 1, numbered from 0.
                Assert.InRange(p.type, 0, 4);
            }
        // The last piece drops in 1.6 s after the first and lands 0.4 s later.
        b.Run(2.1f);
        var last = page.GetCandy(8, 8)!;
        var w = BoardFixture.CellWorld(8, 8);
        // The drop is read from the piece's bg, which must have come to rest at the height of its
        // cell.
        Assert.Equal(w.Y, last.bg!.transform.position.Y, 3);
        Assert.True(b.Plays(SoundFiles.Land) >= 1);
        page.Dispose();
    }

    [Fact]
    public void First_game_raises_the_high_score_without_the_badge()
    {
        // With no stored best the score is a record from the first point, but there is no old best
        // to beat, so neither badge nor sound comes.
        using var b = new BoardFixture(BoardFixture.NoGroup);
        Assert.Equal(0, b.Page.highscore);
        b.Page.Score = 300;
        b.Page.Score = 900;
        Assert.Equal(900, b.Page.highscore);
        Assert.True(b.Page.newRecord);
        Assert.Equal(0, b.Plays(SoundFiles.HighScore));
        Assert.Null(b.Page.transform.Find("NewRecord"));
    }

    [Fact]
    public void Later_game_shows_the_badge_once_when_the_old_high_score_is_passed()
    {
        using var b = new BoardFixture(BoardFixture.NoGroup, storedHighScore: 500);
        b.Run(0.1f);
        Assert.Equal(500, b.Page.highscore);
        b.Page.Score = 400;
        Assert.False(b.Page.newRecord);
        b.Page.Score = 600;
        Assert.True(b.Page.newRecord);
        Assert.Equal(600, b.Page.highscore);
        Assert.Equal(1, b.Plays(SoundFiles.HighScore));
        // The reference is kept so that its end can be checked later, when a search by name would
        // find nothing.
        var badge = b.Page.transform.Find("NewRecord")?.gameObject;
        Assert.NotNull(badge);
        b.Page.Score = 700;
        Assert.Equal(1, b.Plays(SoundFiles.HighScore));
        Assert.Equal(700, b.Page.highscore);
        // In for 0.6 s, a 0.2 s pause, out for 0.6 s.
        b.Run(1.35f);
        Assert.True(badge.IsAlive());
        b.Run(0.1f);
        Assert.False(badge.IsAlive());
    }

    [Fact]
    public void Colours_are_five_until_level_six_and_again_in_a_new_game()
    {
        using var b = new BoardFixture(BoardFixture.NoGroup);
        Assert.Equal(5, GameConfig.CandyTypes);
        Assert.Equal(850, b.Page.targetScore);
        // Starts from level 4 so that two steps cover both sides of the change: five colours at
        // level 5, six at level 6.
        b.Page.level = 4;
        b.Page.NextLevel();
        Assert.Equal(5, GameConfig.CandyTypes);
        b.Page.NextLevel();
        Assert.Equal(6, b.Page.level);
        Assert.Equal(6, GameConfig.CandyTypes);
        Assert.Equal(9350, b.Page.targetScore);
        // The colour count is static and outlives the game that raised it, so a new game has to
        // set it back.
        b.Page.initGame();
        Assert.Equal(5, GameConfig.CandyTypes);
    }

    [Fact]
    public void Pause_during_a_removal_lets_it_finish_and_presses_wait_for_resume()
    {
        var rows = (string[])BoardFixture.NoGroup.Clone();
        // The second pair, (0,7) and (0,8), keeps the level going once the bottom pair is gone.
        // Its columns lose nothing, so it can still be pressed at the same cells.
        rows[0] = "024130211";
        rows[8] = "332413024";
        using var b = new BoardFixture(rows);
        b.Tap(8, 0);
        b.Tap(8, 0);
        b.Page.PauseHandle();
        Assert.True(b.Page.isPaused);
        Assert.NotNull(b.Page.PauseWinObj);
        b.Run(1f);
        Assert.Equal(79, b.Page.GetLeftCandys());
        // The board itself is open again, so it is the pause alone that turns the next press away.
        Assert.True(b.Page.CandyPressAble);
        b.Tap(0, 7);
        Assert.False(b.At(0, 7)!.selected);
        b.Page.ClosePauseWin("resume");
        Assert.False(b.Page.isPaused);
        Assert.Null(b.Page.PauseWinObj);
        // The same press now selects the piece, and the earlier one was dropped, not kept for
        // later: the piece is selected, not removed as by a second press.
        b.Tap(0, 7);
        Assert.True(b.At(0, 7)!.selected);
    }
}
