using Quillex.Engine;
using Quillex.Game.Tests.Shell;
using Xunit.Abstractions;

namespace Quillex.Game.Tests.Reliability;

/// <summary>
/// The board page against the rules played alone. The autoplayer plays many games on the real
/// scene, with props (hammer, colour pan, refresh), quick taps while the board is busy and uneven
/// frames; beside it the rules replay each game from its seed and the actions its record holds,
/// and after every action, once the page has settled, the page must show the rules' board,
/// score, level and target. Every record left on disk must prove itself afterwards.
/// </summary>
[Collection("Game")]
public sealed class PageAgainstRulesTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("quillex-rules-");
    private GameHarness? _h;

    public PageAgainstRulesTests(ITestOutputHelper output)
    {
        _out = output;
        GameStatics.Reset();
    }

    public void Dispose()
    {
        _h?.Dispose();
        GameStatics.Reset();
        _dir.Delete(recursive: true);
    }

    private sealed class Follower
    {
        private readonly GameRules _rules = new();
        private GameRecord? _record;
        private GameState? _state;
        private int _applied;

        public int Games, Watched, Checks, Actions, Levels, Hammers, Paints, Refreshes, BombPieces;
        public string? Problem;

        /// <summary>Looks at the page after a frame; compares once the page stands between actions.</summary>
        public void Look(MainPage page)
        {
            var record = page.Record;
            if (record == null || Problem != null) return;
            if (!ReferenceEquals(record, _record))
            {
                _record = record;
                _state = GameRules.NewGame(record.Seed);
                _applied = 0;
                // A game watched again (a hasty tap may open one from the leaderboard) is checked the same way, but is no new game.
                if (page.Watching) Watched++;
                else Games++;
            }
            var s = _state!;
            bool between = page.GameStart && page.CandyPressAble && !page.isOver && page.ExplisionNum == 0 && page.SelectPanObj == null;
            bool over = page.OverWinsObj.IsAlive();
            if (!between && !over) return;
            if (_applied == record.Actions.Count && !over) return;
            int level = s.Level;
            while (_applied < record.Actions.Count)
            {
                var a = record.Actions[_applied++];
                string? why = _rules.Check(s, a);
                if (why != null)
                {
                    Problem = $"game of seed {record.Seed}, action {_applied} ({a}): the rules refuse it: {why}";
                    return;
                }
                _rules.Apply(s, a);
                Actions++;
                if (a.Kind == ActionKind.Hammer) Hammers++;
                else if (a.Kind == ActionKind.Paint) Paints++;
                else if (a.Kind == ActionKind.Refresh) Refreshes++;
            }
            Levels += s.Level - level;
            Checks++;
            string where = $"game of seed {record.Seed} after {_applied} actions";
            if (over)
            {
                if (!s.Over || page.score != s.Score)
                    Problem = $"{where}: the page shows game over at {page.score}, the rules {(s.Over ? "agree" : "play on")} at {s.Score}";
                return;
            }
            if (page.level != s.Level || page.targetScore != s.Target || page.tmpSaveScore != s.Score || s.Over)
            {
                Problem = $"{where}: the page is on level {page.level}, target {page.targetScore}, score {page.tmpSaveScore}; " +
                          $"the rules on level {s.Level}, target {s.Target}, score {s.Score}{(s.Over ? ", over" : "")}";
                return;
            }
            for (int r = 0; r < GameState.Rows; r++)
                for (int c = 0; c < GameState.Cols; c++)
                {
                    var p = page.GetCandy(r, c);
                    bool here = p != null && !p.Removed;
                    if (here && p!.bonus > 0) BombPieces++;
                    if (here == s.IsOccupied(r, c) && (!here || (p!.type == s.ColourAt(r, c) && Math.Max(0, p.bonus) == s.BonusAt(r, c)))) continue;
                    Problem = $"{where}: cell {r}_{c} differs: the page has {(here ? $"colour {p!.type}, bomb {p.bonus}" : "none")}, " +
                              $"the rules {(s.IsOccupied(r, c) ? $"colour {s.ColourAt(r, c)}, bomb {s.BonusAt(r, c)}" : "none")}\n" +
                              $"rules' board:\n{s.BoardText()}";
                    return;
                }
        }
    }

    [Fact]
    public void A_thousand_games_on_the_page_stand_where_the_rules_alone_put_them_after_every_action()
    {
        const int Games = 1000;
        _h = new GameHarness(seed: 4242, withCamera: false);
        _h.Scene.DataDirectory = _dir.FullName;
        GameScene.Build(_h.Scene, new GameOptions { Autoplay = true }, GameHarness.Head());
        var player = _h.Scene.Find(DevTools.ObjectName)!.GetComponent<Autoplay>()!;
        player.ThinkMin = 0.02f;
        player.ThinkMax = 0.3f;
        player.HoldMin = 0.01f;
        player.HoldMax = 0.06f;
        player.Wander = 0.8f;
        player.PropChance = 0.12f;
        player.HastyTapChance = 0.3f;
        player.PauseChance = 0f;
        // Many short games rather than a few long ones: a pause that leaves for the menu now and then.
        player.QuitChance = 0.3f;
        player.TipTapChance = 1f;
        var control = _h.Scene.Find(GameScene.RootName)!.GetComponent<GameControl>()!;
        var follower = new Follower();
        var frames = new Random(99);

        while (follower.Games <= Games && follower.Problem == null && _h.Scene.TimeExact < Games * 600.0)
        {
            // Mostly even frames, now and then a long or a very short one.
            double roll = frames.NextDouble();
            float dt = roll < 0.8 ? 1f / 20f : roll < 0.95 ? (float)(0.001 + frames.NextDouble() * 0.02) : (float)(0.1 + frames.NextDouble() * 0.3);
            _h.Scene.Step(dt);
            // Gems are not what is tested: the props stay affordable.
            if (GameConfig.GemsNum < 100) GameConfig.GemsNum = 10_000;
            var page = control.CurGameView?.GetComponent<MainPage>();
            if (page != null && page.init) follower.Look(page);
        }
        _out.WriteLine($"{follower.Games} games ({follower.Watched} watched again), {follower.Actions} actions ({follower.Hammers} hammers, {follower.Paints} paints, " +
                       $"{follower.Refreshes} refreshes), {follower.Levels} levels passed, {follower.Checks} checks, " +
                       $"{player.HastyTaps} hasty taps, {_h.Scene.TimeExact:0} s of game time");

        Assert.Null(follower.Problem);
        Assert.True(follower.Games > Games, $"only {follower.Games} games in the time given");
        // The play reached what the rules hold: props of each kind, bombs, levels passed.
        Assert.True(follower.Hammers > 100 && follower.Paints > 100 && follower.Refreshes > 100, "too few props used");
        Assert.True(follower.BombPieces > 100 && follower.Levels > 300, "too few bombs or levels");

        // Every game left a record that proves itself: the finished ones as finished.
        _h.Scene.Step(1f / 30f);
        var shelf = (HostPlayer.currentActivity as IRecordKeeper)!.Records!;
        Assert.True(shelf.Flush(TimeSpan.FromSeconds(5)));
        var files = Directory.GetFiles(Path.Combine(_dir.FullName, RecordShelf.FolderName), "game-*.json");
        Assert.True(files.Length > Games, $"{files.Length} records");
        var replay = new Replay();
        int finished = 0;
        foreach (var f in files)
        {
            var record = GameRecord.Read(File.ReadAllBytes(f), out string why);
            Assert.True(record != null, $"{f}: {why}");
            Assert.True(replay.Verify(record!, out why) != null, $"{f}: {why}");
            if (record!.Finished) finished++;
        }
        Assert.True(finished > Games / 5, $"{finished} finished records");
    }
}
