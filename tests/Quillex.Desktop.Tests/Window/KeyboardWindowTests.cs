using System.Text.RegularExpressions;
using Quillex.Game;

namespace Quillex.Desktop.Tests.Window;

/// <summary>
/// The game played with the keyboard only, in the real window: xdotool types every key (no
/// mouse at all) from the day's reward window over the menu, through a whole level read from the
/// trace, to the window that ends it. The screen is grabbed with the board cursor and with the
/// focus ring on the pause window.
/// </summary>
[Collection(WindowCollection.Name)]
public class KeyboardWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(40);

    [WindowFact]
    public void A_level_is_played_with_keys_only()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        var args = new[] { "--trace", "--fixed-step", "--frame-stats", "--seed", "5", "--data-dir", tmp.File("data") };
        var env = new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) };
        using var game = GameProcess.Start(screen, args, env);
        var t = new TraceReader(game);
        var window = screen.FindWindow("Quillex", Wait);
        screen.Run("xdotool", "windowfocus", "--sync", window);
        void Keys(params string[] keys) => screen.Run("xdotool", new[] { "key", "--window", window }.Concat(keys).ToArray());

        t.Next("^window: SigninWin ready$");
        Keys("Return"); // the reward window's OK
        t.Next("^window: SigninWin closed$");
        Keys("Return"); // Play has the focus on the menu
        t.Next("^page: start 2 \\(MainPage\\)$");
        t.Next("^level: 1 start, ");
        var grid = t.Grid();
        Thread.Sleep(300);

        var model = new AutoplayBoard();
        int removals = 0;
        string ended;
        while (true)
        {
            model.Read(grid);
            Assert.True(model.Choose(null, 0f, out int row, out int col, out int size), "a board in play with no group");
            // Down to the bottom row and left to its first piece: from there every cell is straight on.
            var path = new List<string>();
            path.AddRange(Enumerable.Repeat("Down", 8));
            path.AddRange(Enumerable.Repeat("Left", 8));
            path.AddRange(Enumerable.Repeat("Right", col));
            path.AddRange(Enumerable.Repeat("Up", 8 - row));
            Keys(path.ToArray());
            t.CursorAt(row, col);
            if (removals == 1)
            {
                Shots.Take(screen, tmp, window, "keys-board-cursor");
                Keys("Escape");
                t.Next("^window: PauseWins ready$");
                Keys("Tab");
                Thread.Sleep(300);
                Shots.Take(screen, tmp, window, "keys-pause-focus");
                Keys("shift+Tab", "Return"); // back on Resume
                t.Next("^window: PauseWins closed$");
            }
            Keys("space");
            t.Next($"^board: select {size} at {row}_{col} worth {5 * size * size}$");
            Keys("Return");
            t.Next($"^board: remove {size} at {row}_{col} worth {5 * size * size}$");
            removals++;
            var next = t.Next("^(grid: |board: level 1 over)");
            if (next.Value.StartsWith("board:", StringComparison.Ordinal)) { ended = next.Value; break; }
            t.Back();
            grid = t.Grid();
            Thread.Sleep(200);
        }
        Assert.True(removals >= 5, $"the level ended after {removals} removals");
        var result = t.Next(@"^level: 1 (passed|failed), score (\d+)");
        if (result.Groups[1].Value == "passed")
        {
            t.Next("^level: 2 start, ");
            Thread.Sleep(500);
            Keys("Escape");
            t.Next("^window: PauseWins ready$");
            Keys("Tab", "Return"); // Resume, then the way to the menu
        }
        else
        {
            t.Next("^window: OverWins ready$");
            Shots.Take(screen, tmp, window, "keys-gameover");
            Keys("Escape"); // Continue, the game-over window's way back
        }
        t.Next("^page: start 1 \\(MenuPage\\)$");
        // On the menu Escape asks whether to quit: the question opens, and in a second and a half
        // of game time after it no other window and no new game.
        int mark = game.Trace.Count;
        Keys("Escape");
        t.Next("^window: quit question open$");
        game.WaitForFrames(mark, 90, Wait);
        Assert.DoesNotContain(game.Trace.Skip(mark), l => l.StartsWith("window: ", StringComparison.Ordinal) && !l.StartsWith("window: quit question open", StringComparison.Ordinal) && !l.StartsWith("window: QuitWin", StringComparison.Ordinal));
        Assert.Single(game.Trace, l => l.StartsWith("page: switch 1 -> 2", StringComparison.Ordinal));
        Assert.DoesNotContain(game.EngineLog, l => l.StartsWith("[error]"));
        Assert.StartsWith("board: level 1 over", ended);
    }

    private static class Shots
    {
        /// <summary>A grab of the window, kept in the test's folder and, when QUILLEX_SCREENSHOTS names a folder, copied there to look at.</summary>
        public static RgbImage Take(VirtualScreen screen, TempFolder tmp, string window, string name)
        {
            var path = tmp.File(name + ".png");
            var image = screen.GrabWhen(window, path, img => img.DistinctColours() > 500, Wait);
            var keep = Environment.GetEnvironmentVariable("QUILLEX_SCREENSHOTS");
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                File.Copy(path, Path.Combine(keep, name + ".png"), overwrite: true);
            }
            return image;
        }
    }
}
