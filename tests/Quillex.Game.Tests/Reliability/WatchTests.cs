/*
 * Plays a recorded game back on the real scene and checks both the outcome and the keys that steer
 * it. Played makes a record through the rules alone, with no scene, so its score and level are an
 * independent answer to compare the page with. Watch then builds a scene on that record, and
 * RunUntil steps it by fixed frames until a condition holds or the game time given runs out.
 * GameData and GameConfig are static, so the statics are reset before and after each test.
 */
using Quillex.Engine;
using Quillex.Game.Tests.Shell;

namespace Quillex.Game.Tests.Reliability;

/// <summary>
/// A game's record watched on the real scene: the board plays it again to where it ended, through
/// its own presses and props, and nothing of the player watching changes (gems, best score, the
/// records kept). Space pauses, Right steps, Escape leaves for the menu.
/// </summary>
[Collection("Game")]
public sealed class WatchTests : IDisposable
{
    private const float Dt = 1f / 30f;
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("quillex-watch-");
    private GameHarness? _h;

    public WatchTests() => GameStatics.Reset();

    public void Dispose()
    {
        _h?.Dispose();
        GameStatics.Reset();
        _dir.Delete(recursive: true);
    }

    /// <summary>A game played through the rules alone: mostly the largest group, now and then each prop.</summary>
    private static GameRecord Played(int seed, int actions)
    {
        // The seed feeds both the board and the choice of moves, so one seed and action count give
        // the same record each time. The loop ends early when the game is over.
        var rules = new GameRules();
        var s = GameRules.NewGame(seed);
        var rnd = new Random(seed);
        var record = new GameRecord { Seed = seed, Started = "2026-12-31T10:00:00Z" };
        var group = new List<int>();
        while (record.Actions.Count < actions && !s.Over)
        {
            // size starts at 1, so best stays -1 unless some group has at least two pieces. Of
            // equal groups the first found is kept. any ends as the last occupied cell, the target
            // for hammer and paint.
            int best = -1, size = 1, any = -1;
            var g = s.AsGrid();
            for (int k = 0; k < GameState.Cells; k++)
            {
                if (!s.IsOccupied(k / 9, k % 9)) continue;
                any = k;
                BoardRules.FindGroup(ref g, k / 9, k % 9, s.ColourAt(k / 9, k % 9), group);
                if (group.Count > size) (best, size) = (k, group.Count);
            }
            // Rolls 3 to 9 press the largest group. With no group to press a refresh is played
            // instead, so the game does not stall.
            int roll = rnd.Next(10);
            GameAction a = roll switch
            {
                0 when any >= 0 => GameAction.Hammer(any / 9, any % 9),
                1 when any >= 0 => GameAction.Paint(any / 9, any % 9, rnd.Next(s.Colours)),
                2 => GameAction.Refresh(),
                _ => best >= 0 ? GameAction.Press(best / 9, best % 9) : GameAction.Refresh(),
            };
            // A refused action leaves the state as it was; the next turn rolls again, as rnd has
            // moved on.
            if (rules.Check(s, a) != null) continue;
            rules.Apply(s, a);
            record.Actions.Add(a);
        }
        record.Score = s.Score;
        record.Level = s.Level;
        record.Finished = s.Over;
        return record;
    }

    private (GameControl Control, Func<MainPage?> Board) Watch(GameRecord record)
    {
        _h = new GameHarness(seed: 3, withCamera: false);
        _h.Scene.DataDirectory = _dir.FullName;
        GameScene.Build(_h.Scene, new GameOptions { Watch = record }, GameHarness.Head());
        var control = _h.Scene.Find(GameScene.RootName)!.GetComponent<GameControl>()!;
        // The board is handed out as a function because the current view changes as the game moves
        // between pages; a page fetched here could be missing or out of date.
        return (control, () => control.CurGameView?.GetComponent<MainPage>());
    }

    private string Said() => string.Join("\n", _h!.Lines.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Line));

    private bool RunUntil(Func<bool> done, double seconds)
    {
        // The limit is scene time, not wall time. The condition is tested before the first step,
        // and a false result means it failed throughout, which the tests also use to show that
        // nothing happens.
        double until = _h!.Scene.TimeExact + seconds;
        while (!done())
        {
            if (_h.Scene.TimeExact > until) return false;
            _h.Scene.Step(Dt);
        }
        return true;
    }

    [Fact]
    public void A_game_watched_plays_to_where_it_ended_and_leaves_the_watchers_gems_best_and_records_alone()
    {
        var record = Played(seed: 77, actions: 90);
        // Without these three checks a change in how the moves are rolled could quietly drop a
        // prop from the replay.
        Assert.Contains(record.Actions, a => a.Kind == ActionKind.Hammer);
        Assert.Contains(record.Actions, a => a.Kind == ActionKind.Paint);
        Assert.Contains(record.Actions, a => a.Kind == ActionKind.Refresh);
        var (_, board) = Watch(record);
        Assert.True(RunUntil(() => board()?.Watcher != null, 10), "the board did not open on the record");
        var page = board()!;
        int gems = GameConfig.GemsNum, best = GameData.getHighScore(GameData.scoreMode_Index);

        // Ended alone is not enough: the last action must also have settled, or the game over
        // window be up, before the board is compared.
        Assert.True(RunUntil(() => page.Watcher!.Ended && (page.StandsBetweenActions() || page.OverWinsObj.IsAlive()), 900),
            $"the replay stopped at action {page.Watcher!.Played} of {record.Actions.Count}: {Said()}");

        Assert.Equal(record.Actions, page.Record!.Actions);
        Assert.Equal((record.Score, record.Level, record.Finished), (page.RulesState!.Score, page.RulesState.Level, page.RulesState.Over));
        Assert.Equal(record.Level, page.level);
        Assert.True(RunUntil(() => page.score == record.Score, 10), $"the page shows {page.score}, the record {record.Score}");
        Assert.Equal(gems, GameConfig.GemsNum);
        Assert.Equal(best, GameData.getHighScore(GameData.scoreMode_Index));
        Assert.Equal(best, page.highscore);
        Assert.Equal(best, page.HighScoreScript!.crrrentScore);
        Assert.False(Directory.Exists(Path.Combine(_dir.FullName, RecordShelf.FolderName))
                     && Directory.GetFiles(Path.Combine(_dir.FullName, RecordShelf.FolderName)).Length > 0, "watching wrote a record");
    }

    [Fact]
    public void Space_pauses_Right_steps_one_action_and_Escape_leaves_for_the_menu()
    {
        var record = Played(seed: 12, actions: 30);
        var (control, board) = Watch(record);
        Assert.True(RunUntil(() => board()?.Watcher is { Played: >= 2 }, 30));
        var page = board()!;
        var watcher = page.Watcher!;
        // Presses of the player's own do nothing to the board while it plays.
        var cell = Candy.CellWorld(8, 0);
        var input = _h!.Scene.Input;

        input.KeyDown(Key.Space);
        _h.Scene.Step(Dt);
        Assert.True(watcher.Paused);
        Assert.True(RunUntil(() => page.StandsBetweenActions(), 10));
        // Read only once the board stands still, since an action may still be running when the
        // pause begins.
        int at = watcher.Played;
        for (int i = 0; i < 3; i++)
        {
            input.PointerDownWorld(new System.Numerics.Vector2(cell.X, cell.Y));
            _h.Scene.Step(Dt);
            input.PointerUpWorld(new System.Numerics.Vector2(cell.X, cell.Y));
            _h.Scene.Step(Dt);
        }
        Assert.False(RunUntil(() => watcher.Played != at, 5), "a paused replay went on");
        Assert.Equal(at, page.Record!.Actions.Count);

        input.KeyDown(Key.Right);
        _h.Scene.Step(Dt);
        Assert.True(RunUntil(() => watcher.Played == at + 1 && page.StandsBetweenActions(), 10), "Right did not play the next action: " + Said());
        Assert.False(RunUntil(() => watcher.Played != at + 1, 3), "Right played more than one action");
        // The page's own record must be exactly the first at + 1 actions, so the presses made
        // during the pause left no trace.
        Assert.Equal(record.Actions.Take(at + 1), page.Record.Actions);

        input.KeyDown(Key.Escape);
        _h.Scene.Step(Dt);
        Assert.True(RunUntil(() => control.CurGameView?.GetComponent<MenuPage>() is { init: true }, 10), "Escape did not leave for the menu");
    }
}
