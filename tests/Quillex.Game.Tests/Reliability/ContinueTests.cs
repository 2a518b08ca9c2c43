using Quillex.Engine;

namespace Quillex.Game.Tests.Reliability;

/// <summary>
/// The menu's offer to continue, on the real scene: a game left for the menu from the pause is
/// offered at once and comes back as it stood (board, score, level, the gems its props cost not
/// paid again); Play ends the offer; a game that ended offers nothing.
/// </summary>
[Collection("Game")]
public sealed class ContinueTests
{
    private static List<string> Rows(MainPage page) => Enumerable.Range(0, 9).Select(r => AutoplayBoard.RowText(page, r)).ToList();

    /// <summary>Presses a cell's group as a player does (select, then confirm) and waits until the board stands again or the game is over.</summary>
    private static void PressGroup(AutoplayScene s, HastyPlayer p, MainPage page, int row, int col)
    {
        var at = Candy.CellWorld(row, col);
        p.Tap(at);
        p.Tap(at);
        Assert.True(s.RunUntil(() => page.StandsBetweenActions() || page.OverWinsObj.IsAlive() || !page.GameStart, 20), $"the press at {row}_{col} did not settle");
        s.RunUntil(() => page.StandsBetweenActions() || page.OverWinsObj.IsAlive(), 30);
    }

    // The smallest group on the rules' board: a game pressed this way falls short of its target.
    private static (int Row, int Col) SmallestGroup(GameState state)
    {
        var g = state.AsGrid();
        var cells = new List<int>();
        (int, int) best = (-1, -1);
        int size = int.MaxValue;
        for (int k = 0; k < GameState.Cells; k++)
        {
            if (!state.IsOccupied(k / 9, k % 9)) continue;
            BoardRules.FindGroup(ref g, k / 9, k % 9, state.ColourAt(k / 9, k % 9), cells);
            if (cells.Count >= 2 && cells.Count < size) (best, size) = ((k / 9, k % 9), cells.Count);
        }
        return best;
    }

    [Fact]
    public void A_game_left_from_the_pause_is_offered_at_once_and_comes_back_as_it_stood()
    {
        using var s = new AutoplayScene(autoplay: false);
        var p = new HastyPlayer(s);
        var page = p.ToBoard();
        GameConfig.GemsNum = 10;
        for (int i = 0; i < 3; i++)
        {
            var (r, c) = SmallestGroup(page.RulesState!);
            PressGroup(s, p, page, r, c);
        }
        p.Tap(page.FrushButtom!);
        Assert.True(s.RunUntil(() => page.StandsBetweenActions(), 20));
        int gems = GameConfig.GemsNum;
        Assert.True(gems < 10, "the refresh was not paid for");
        var rows = Rows(page);
        int score = page.score, level = page.level, actions = page.Record!.Actions.Count;

        p.Tap(page.PauseButtom!);
        Assert.True(s.RunUntil(() => p.Saw("window: PauseWins ready"), 3));
        p.Tap(page.PauseWinObj!.MenuBtn!);
        Assert.True(s.RunUntil(() => p.Menu is { init: true } m && m.ContinueButton!.gameObject.activeInHierarchy, 5), "no offer on the menu");
        var menu = p.Menu!;
        Assert.Equal("LEVEL " + level, menu.ContinueLabel!.text);

        s.Run(0.5);
        p.Tap(menu.ContinueButton!);
        Assert.True(s.RunUntil(() => s.Board is { } b && b != page && b.StandsBetweenActions(), 10), "the game did not come back");
        var again = s.Board!;
        Assert.Equal(rows, Rows(again));
        Assert.Equal((score, level), (again.score, again.level));
        Assert.Equal(actions, again.Record!.Actions.Count);
        Assert.Equal(gems, GameConfig.GemsNum);

        // It goes on in the same record: one more press joins it.
        var (r2, c2) = SmallestGroup(again.RulesState!);
        PressGroup(s, p, again, r2, c2);
        Assert.Equal(actions + 1, again.Record.Actions.Count);
    }

    [Fact]
    public void Play_ends_the_offer_and_a_game_that_ended_offers_nothing()
    {
        using var s = new AutoplayScene(autoplay: false);
        var p = new HastyPlayer(s);
        var page = p.ToBoard();
        var (r, c) = SmallestGroup(page.RulesState!);
        PressGroup(s, p, page, r, c);
        p.Tap(page.PauseButtom!);
        Assert.True(s.RunUntil(() => p.Saw("window: PauseWins ready"), 3));
        p.Tap(page.PauseWinObj!.MenuBtn!);
        Assert.True(s.RunUntil(() => p.Menu is { init: true } m && m.ContinueButton!.gameObject.activeInHierarchy, 5));
        s.Run(0.5);

        // Play: a new game, from level 1 and nothing scored, and the old one is offered no more.
        p.Tap(p.Menu!.PlayButton!);
        Assert.True(s.RunUntil(() => s.Board is { } b && b != page && b.StandsBetweenActions(), 10));
        page = s.Board!;
        Assert.Equal((0, 1, 0), (page.score, page.level, page.Record!.Actions.Count));

        // Played to its end with the smallest groups: game over, and the menu offers nothing.
        PlayToGameOver(s, p, page);
        p.Tap(page.OverWinsObj!.Again!);
        Assert.True(s.RunUntil(() => p.Menu is { init: true }, 5));
        s.Run(0.5);
        Assert.False(p.Menu!.ContinueButton!.gameObject.activeInHierarchy, "a finished game was offered");
    }

    /// <summary>Presses the smallest group until the game is over and its window takes presses.</summary>
    private static void PlayToGameOver(AutoplayScene s, HastyPlayer p, MainPage page)
    {
        while (!page.OverWinsObj.IsAlive())
        {
            var state = page.RulesState!;
            var (row, col) = SmallestGroup(state);
            Assert.True(row >= 0 || state.Over, "no group left and no game over");
            if (row < 0) Assert.True(s.RunUntil(() => page.OverWinsObj.IsAlive(), 30));
            else PressGroup(s, p, page, row, col);
        }
        Assert.True(s.RunUntil(() => p.Saw("window: OverWins ready"), 5));
    }

    [Fact]
    public void Play_again_on_game_over_starts_a_new_game_at_once()
    {
        using var s = new AutoplayScene(autoplay: false);
        var p = new HastyPlayer(s);
        var page = p.ToBoard();
        PlayToGameOver(s, p, page);
        var over = page.Record!;
        Assert.True(over.Finished);
        int from = s.Trace.Count;
        p.Tap(page.OverWinsObj!.PlayAgain!);
        Assert.True(s.RunUntil(() => s.Board is { } b && b != page && b.StandsBetweenActions(), 10), "no new game");
        var next = s.Board!;
        Assert.Equal((0, 1, 0), (next.score, next.level, next.Record!.Actions.Count));
        Assert.NotEqual(over.Seed, next.Record.Seed);
        // Straight from the board to the board: the menu never came.
        Assert.DoesNotContain(s.Trace.Skip(from), l => l.StartsWith("page: start 1", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("keys")]
    [InlineData("gone")]
    public void A_game_on_the_leaderboard_is_watched_from_its_row(string how)
    {
        using var s = new AutoplayScene(autoplay: false);
        var p = new HastyPlayer(s);
        var page = p.ToBoard();
        for (int i = 0; i < 2; i++)
        {
            var (r, c) = SmallestGroup(page.RulesState!);
            PressGroup(s, p, page, r, c);
        }
        var played = page.Record!.Actions.ToList();
        p.Tap(page.PauseButtom!);
        Assert.True(s.RunUntil(() => p.Saw("window: PauseWins ready"), 3));
        p.Tap(page.PauseWinObj!.MenuBtn!);
        Assert.True(s.RunUntil(() => p.Menu is { init: true }, 5));
        s.Run(0.5);
        var host = (DesktopHost)HostPlayer.currentActivity!;
        int record = host.Leaderboard!.Entries.Single().Record;
        Assert.True(record > 0, "the leaderboard kept no record number");
        if (how == "gone")
        {
            Assert.True(host.Records!.Flush(TimeSpan.FromSeconds(5)));
            File.Delete(RecordShelf.PathOf(host.Records.Folder, record));
        }

        p.Tap(p.Menu!.RankButton!);
        Assert.True(s.RunUntil(() => host.LeaderboardView != null, 3));
        var view = host.LeaderboardView!;
        Assert.Equal(new[] { record }, view.Records);
        if (how == "keys")
        {
            s.Scene.Input.KeyDown(Key.Down);
            s.Scene.Step(AutoplayScene.Dt);
            Assert.Equal(0, view.Chosen);
            s.Scene.Input.KeyDown(Key.Enter);
            s.Scene.Step(AutoplayScene.Dt);
        }
        else
        {
            // The first row, where the view draws it.
            var at = view.transform.TransformPoint(new System.Numerics.Vector3(0f, HostPlateView.PanelTop - HostPlateView.BandHeight - 0.3f - 0.28f, 0f));
            p.Tap(at);
        }
        Assert.Null(host.LeaderboardView);
        if (how == "gone")
        {
            Assert.Contains(s.Trace, l => l == "window: toast \"This game cannot be shown\"");
            s.Run(1);
            Assert.NotNull(p.Menu);
            return;
        }
        Assert.True(s.RunUntil(() => s.Board is { Watching: true, Watcher.Ended: true } b && b.StandsBetweenActions(), 30), "the game was not played again");
        Assert.Equal(played, s.Board!.Record!.Actions);
    }
}
