/*
 * Plays the real headless game scene with the autoplayer and judges it by the trace lines it
 * leaves and by the player's own counters. A test builds an AutoplayScene, steps it in game time
 * until a line or a counter shows that enough has happened, and then checks which lines came and
 * in what order. The configure callback sets the player's chances before the test takes its first
 * step, so they hold for the whole run. The time limits are seconds of the virtual clock, not of
 * the test run.
 */
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Tests.Reliability;

/// <summary>
/// The scene resets static game state when it is built and when it is disposed, so these tests must
/// not run beside others that use it; xUnit runs the classes of one collection one after another.
/// </summary>
[Collection("Game")]
public sealed class AutoplayTests
{
    /// <summary>The trace lines from <paramref name="from"/> on that start with one of the texts, in order.</summary>
    private static void AssertInOrder(AutoplayScene s, int from, params string[] starts)
    {
        int at = from;
        foreach (var start in starts)
        {
            int i = s.Find(start, at);
            Assert.True(i >= 0, $"no '{start}' after line {at}:\n{string.Join('\n', s.Trace.Skip(from).Take(400))}");
            // Going on from the line after the match makes the order strict: a text found at 12
            // lets the next one match from 13 on. Other lines may lie between, and a text listed
            // twice needs two lines.
            at = i + 1;
        }
    }

    [Fact]
    public void On_the_first_start_it_closes_the_sign_in_window_presses_play_and_takes_the_board_into_play()
    {
        using var s = new AutoplayScene();
        Assert.True(s.RunUntil(() => s.Find("autoplay: press confirm") >= 0, 60), string.Join('\n', s.Trace));
        AssertInOrder(s, 0,
            "window: SigninWin ready", "autoplay: press sign-in close", "window: SigninWin closed",
            "autoplay: press play", "page: start 2 (MainPage)", "level: 1 start",
            "autoplay: choose", "autoplay: press select", "board: select", "autoplay: press confirm");
        Assert.Equal(1, s.Player!.GamesStarted);
        Assert.Equal(1, s.Player.MenuIdleVisits);
    }

    [Fact]
    public void After_a_game_over_it_presses_continue_and_plays_a_new_game_from_level_1()
    {
        // With no planned pause or quit, a second game cannot come from leaving through the pause
        // menu; it has to follow a game over.
        using var s = new AutoplayScene(configure: p => p.PauseChance = p.QuitChance = 0f);
        Assert.True(s.RunUntil(() => s.Player!.GamesStarted >= 2 && s.Board?.GameStart == true, 3600));
        // Find compares the start of a line, while the result stands further in, so the loop walks
        // from one level line to the next until one tells of a failure, or ends at -1.
        int over = s.Find("level: ");
        while (over >= 0 && !s.Trace[over].Contains(" failed,")) over = s.Find("level: ", over + 1);
        Assert.True(over >= 0);
        AssertInOrder(s, over,
            "window: OverWins ready", "autoplay: press game over continue", "window: OverWins closed",
            "page: start 1 (MenuPage)", "autoplay: press play", "page: start 2 (MainPage)", "level: 1 start, target 850, score 0");
        Assert.Equal(1, s.Player!.LevelsFailed);
        // The run stops early in the second game, so the one failed level and the passed ones must
        // add up to the levels judged.
        Assert.Equal(s.Player.LevelsPassed + 1, s.Player.LevelsJudged);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_planned_pause_is_resumed_or_leaves_for_the_menu(bool leave)
    {
        using var s = new AutoplayScene(configure: p =>
        {
            p.QuitChance = leave ? 1f : 0f;
            p.PauseChance = leave ? 0f : 1f;
        });
        Assert.True(s.RunUntil(() => leave ? s.Player!.LevelsLeft == 1 : s.Player!.LevelsJudged == 1, 600));
        // The counter moves before the last lines are written: the menu page starts after the
        // level is left. One more second lets them reach the trace.
        s.Run(1);
        int pause = s.Find("autoplay: press pause at");
        // Find gives -1 for a missing line, which is never greater than another result, so this
        // also fails when there was no pause.
        Assert.True(pause > s.Find("level: 1 start"));
        if (leave)
        {
            AssertInOrder(s, pause, "window: PauseWins ready", "autoplay: press pause menu", "level: 1 left", "page: start 1 (MenuPage)");
            Assert.Equal(0, s.Player!.LevelsJudged);
        }
        else
        {
            AssertInOrder(s, pause, "window: PauseWins ready", "autoplay: press pause resume", "window: PauseWins closed",
                "autoplay: press confirm", "board: level 1 judged");
            Assert.Equal(-1, s.Find("level: 1 left"));
        }
    }

    [Fact]
    public void The_same_seed_replays_the_same_game_and_another_seed_plays_another()
    {
        List<string> Play(int seed)
        {
            // Disposed before Play returns, so the next run starts from reset static state. Its
            // scratch folder has another name, which is why lines with the path are dropped.
            using var s = new AutoplayScene(seed);
            Assert.True(s.RunUntil(() => s.Player!.LevelsJudged >= 2, 1200));
            // The network probe answers from another thread, whenever it is done: not part of the replay.
            return s.TraceWithoutPaths().Where(l => !l.StartsWith("host: callback CallBackNetState", StringComparison.Ordinal)).ToList();
        }
        var first = Play(21);
        var again = Play(21);
        var other = Play(22);
        // Two runs that stopped early could agree on next to nothing; the length makes the
        // comparison count.
        Assert.True(first.Count > 300);
        Assert.Equal(first, again);
        Assert.NotEqual(first.Where(l => l.StartsWith("grid: ")), other.Where(l => l.StartsWith("grid: ")));
    }

    [Fact]
    public void It_acts_through_the_pointer_only_so_a_veil_that_takes_every_press_stops_it()
    {
        using var s = new AutoplayScene();
        // Drawn above everything and as large as the world: every press lands on it and nowhere else.
        var veil = s.Scene.CreateObject("Veil");
        var sr = veil.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Overlay";
        veil.AddComponent<BoxCollider2D>().size = new Vector2(100f, 100f);
        s.Run(30);
        // Shows that the player kept trying, so the untouched menu is due to the veil and not to
        // an idle player.
        Assert.True(s.Player!.Presses >= 3, $"{s.Player.Presses} presses");
        Assert.True(s.Control.CurGameView!.GetComponent<MenuPage>()!.SignObj.IsAlive(), "the sign-in window went away");
        Assert.Equal(-1, s.Find("page: start 2"));
        Assert.Equal(0, s.Player.GamesStarted);
    }
}
