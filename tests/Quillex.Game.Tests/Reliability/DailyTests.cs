using System.Diagnostics;
using Quillex.Engine;

namespace Quillex.Game.Tests.Reliability;

/// <summary>
/// The daily puzzle from the menu, on the real scene: the day's board from the date alone, no
/// props, the par found off the frame, one level whose end shows the day's result and keeps the
/// attempt apart from the games, whose offer to continue it leaves alone.
/// </summary>
[Collection("Game")]
public sealed class DailyTests
{
    private static void PressLargest(AutoplayScene s, HastyPlayer p, MainPage page)
    {
        var (row, col, _) = RulesPlayer.Group(page.RulesState!);
        var at = Candy.CellWorld(row, col);
        int before = page.Record!.Actions.Count;
        p.Tap(at);
        p.Tap(at);
        Assert.True(page.Record.Actions.Count == before + 1, $"the press at {row}_{col} was not taken");
        s.RunUntil(() => page.StandsBetweenActions() || page.RulesState!.Over, 20);
    }

    [Fact]
    public void The_days_board_plays_as_one_level_with_its_par_and_ends_on_its_result_leaving_the_game_offered()
    {
        using var s = new AutoplayScene(autoplay: false);
        var p = new HastyPlayer(s);
        // A game in play, left for the menu: it stays offered through the daily attempt.
        var game = p.ToBoard();
        PressLargest(s, p, game);
        p.Tap(game.PauseButtom!);
        Assert.True(s.RunUntil(() => p.Saw("window: PauseWins ready"), 3));
        p.Tap(game.PauseWinObj!.MenuBtn!);
        Assert.True(s.RunUntil(() => p.Menu is { init: true } m && m.ContinueButton!.gameObject.activeInHierarchy, 5));
        s.Run(0.5);

        int gems = GameConfig.GemsNum, best = GameData.getHighScore(GameData.scoreMode_Index);
        p.Tap(p.Menu!.DailyButton!);
        Assert.True(s.RunUntil(() => s.Board is { Daily: true } b && b.StandsBetweenActions(), 10), "the daily board did not open");
        var page = s.Board!;
        var day = page.DailyDate!.Value;
        Assert.Equal(DateOnly.FromDateTime(s.H.Clock.Now.ToUniversalTime()), day);
        var expected = GameRules.NewDaily(day);
        Assert.Equal(expected.BoardText(), page.RulesState!.BoardText());
        for (int r = 0; r < 9; r++) Assert.Equal(expected.RowText(r), AutoplayBoard.RowText(page, r));
        // No props on the day's board.
        Assert.False(page.FrushButtom!.gameObject.activeInHierarchy);
        Assert.False(page.CanyDrag(PropPrices.Humber));

        // The par comes from its search off the frame, and stands where the target would.
        var clock = Stopwatch.StartNew();
        while (page.Par == 0 && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            s.Scene.Step(AutoplayScene.Dt);
            Thread.Sleep(2);
        }
        Assert.True(page.Par > 0, "no par");
        Assert.Equal(new Solver().Solve(GameRules.NewDaily(day)).Score, page.Par);
        Assert.Equal(page.Par, page.targetScore);
        // Kept for the last 30 days' marks, whether or not the attempt is finished.
        Assert.Equal(page.Par, new DailyResults().ReadPars().ParOf(day));

        while (!page.RulesState!.Over) PressLargest(s, p, page);
        var host = (DesktopHost)HostPlayer.currentActivity!;
        Assert.True(s.RunUntil(() => host.DailyView != null, 30), "no result at the end of the day's board");
        var lines = host.DailyView!.Lines;
        Assert.Contains("Score: " + page.RulesState.Score, lines);
        Assert.Contains("Par: " + page.Par + (page.RulesState.Score > page.Par ? "  beaten!" : ""), lines);
        Assert.Contains("Streak: 1 / 1 days", lines);
        Assert.Equal(page.RulesState.Score, page.score);
        Assert.Equal((gems, best), (GameConfig.GemsNum, GameData.getHighScore(GameData.scoreMode_Index)));
        // The best shown is the games' best: the day's board has its own.
        Assert.Equal(best, page.highscore);

        // The attempt is kept as a daily record the rules prove for that day.
        Assert.True(host.DailyRecords!.Flush(TimeSpan.FromSeconds(5)));
        var record = GameRecord.Read(File.ReadAllBytes(host.DailyRecords.PathFor(1)), out string why);
        Assert.True(record != null, why);
        Assert.NotNull(new Replay().VerifyDaily(record!, day, out why));

        // Read, the result leads back to the menu, where the game left in play is still offered.
        host.DailyView.Close();
        Assert.True(s.RunUntil(() => p.Menu is { init: true }, 5), "the result did not lead back to the menu");
        s.Run(0.5);
        Assert.True(p.Menu!.ContinueButton!.gameObject.activeInHierarchy, "the game in play is no longer offered");
    }
}
