using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Quillex.Game;

namespace Quillex.Desktop.Tests.Window;

/// <summary>
/// The game itself, end to end, on a virtual screen: xdotool clicks where the trace says the
/// buttons and the pieces are, the level is played by reading each board from the trace, and the
/// screen is grabbed at the menu, on the board and with a window open. The program is closed as a
/// window manager closes a window and started again on the same data folder.
/// </summary>
[Collection(WindowCollection.Name)]
public class GameWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(40);

    private static readonly Regex Cells = new(@"^ui: cell 0_0 at (\d+),(\d+), pitch (\d+),(\d+)$");
    private static readonly Regex Result = new(@"^level: 1 (passed|failed), score (\d+), target 850, best (\d+)$");

    [WindowFact]
    public void A_level_played_with_clicks_keeps_its_high_score_after_a_restart()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        var shots = new Shots(screen, tmp);
        var data = tmp.File("data");
        var args = new[] { "--trace", "--fixed-step", "--seed", "5", "--data-dir", data };
        var env = new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) };

        int best;
        RgbImage menu, board;
        RgbImage? pause = null;
        (int X, int Y) bestShown;
        using (var game = GameProcess.Start(screen, args, env))
        {
            var t = new TraceReader(game);
            var window = screen.FindWindow("Quillex", Wait);

            // First start: the daily sign-in window over the menu.
            var play = t.Point(@"^ui: MenuPage\.PlayButton at (\d+),(\d+)$");
            var close = t.Point(@"^ui: SigninWin\.Close at (\d+),(\d+)$");
            screen.Click(window, close.X, close.Y);
            t.Next("^window: SigninWin closed$");
            menu = shots.Take(window, "menu");

            screen.Click(window, play.X, play.Y);
            t.Next("^page: start 2 \\(MainPage\\)$");
            var cells = t.Peek(Cells);
            var pauseButton = t.Point(@"^ui: MainPage\.PauseButtom at (\d+),(\d+)$");
            bestShown = t.Point(@"^ui: MainPage\.HighScoreScript at (\d+),(\d+)$");
            t.Next("^level: 1 start, target 850, score 0, best 0$");
            var grid = t.Grid();
            // The pieces drop in one after another for 1.6 s: the board is pictured once they have landed.
            t.Next("^level: 1 pieces landed$");
            var shown = menu;
            board = shots.Take(window, "board", img => img.Difference(shown, 240, 560, 150) > 40);

            var model = new AutoplayBoard();
            int removals = 0;
            while (true)
            {
                model.Read(grid);
                Assert.True(model.Choose(null, 0f, out int row, out int col, out int size), "a board in play with no group:\n" + string.Join('\n', grid));
                int x = int.Parse(cells.Groups[1].Value) + col * int.Parse(cells.Groups[3].Value);
                int y = int.Parse(cells.Groups[2].Value) + row * int.Parse(cells.Groups[4].Value);
                screen.Click(window, x, y);
                t.Next($"^board: select {size} at {row}_{col} worth {5 * size * size}$");
                screen.Click(window, x, y);
                t.Next($"^board: remove {size} at {row}_{col} worth {5 * size * size}$");
                removals++;
                // The last removal of the level ends it: its line comes, but no board after it.
                if (t.Next("^(removal: |board: level 1 over)").Value.StartsWith("board:", StringComparison.Ordinal)) break;
                var next = t.Next("^(grid: |board: level 1 over)");
                if (next.Value.StartsWith("board:", StringComparison.Ordinal)) break;
                t.Back();
                grid = t.Grid();
                if (removals == 3)
                {
                    screen.Click(window, pauseButton.X, pauseButton.Y);
                    t.Next("^window: PauseWins ready$");
                    var resume = t.Point(@"^ui: PauseWins\.ReumseBtn at (\d+),(\d+)$");
                    pause = shots.Take(window, "pause");
                    screen.Click(window, resume.X, resume.Y);
                    t.Next("^window: PauseWins closed$");
                }
                // Let the pieces that fell finish their bounce before the next click.
                Thread.Sleep(200);
            }
            Assert.True(removals >= 5, $"the level ended after {removals} removals");
            var result = t.Next(Result);
            best = int.Parse(result.Groups[2].Value);
            Assert.Equal(best, int.Parse(result.Groups[3].Value));
            Assert.Equal(best > 850 ? "passed" : "failed", result.Groups[1].Value);

            if (result.Groups[1].Value == "passed")
            {
                // Into level 2, then the pause window's way back to the menu.
                t.Next("^level: 2 pieces landed$");
                screen.Click(window, pauseButton.X, pauseButton.Y);
                t.Next("^window: PauseWins ready$");
                var toMenu = t.Point(@"^ui: PauseWins\.MenuBtn at (\d+),(\d+)$");
                screen.Click(window, toMenu.X, toMenu.Y);
            }
            else
            {
                var again = t.Point(@"^ui: OverWins\.Again at (\d+),(\d+)$");
                shots.Take(window, "gameover");
                screen.Click(window, again.X, again.Y);
            }
            t.Next("^page: start 1 \\(MenuPage\\)$");
            var menuAgain = t.Point(@"^ui: MenuPage\.PlayButton at (\d+),(\d+)$");
            Assert.Equal(play, menuAgain);

            X11.CloseWindow(screen.Display, window);
            Assert.True(game.WaitForExit(Wait), "the program did not close with its window");
            Assert.Equal(0, game.ExitCode);
            Assert.DoesNotContain(game.EngineLog, l => l.StartsWith("[error]"));
        }

        // What the screen showed: the board is not the menu, and the pause window dims the board.
        Assert.NotNull(pause);
        Assert.True(menu.Difference(board, 240, 560, 150) > 40, "the board looks like the menu");
        Assert.True(board.Difference(pause!, 240, 400, 60) > 40, "the pause window's panel is not on the screen");
        Assert.True(pause!.Brightness(240, 760, 30) < 0.8 * board.Brightness(240, 760, 30), "the page under the pause window is not dimmed");

        using (var game = GameProcess.Start(screen, args, env))
        {
            var t = new TraceReader(game);
            var window = screen.FindWindow("Quillex", Wait);
            // Not a new day: no sign-in window this time. The menu opens it as it starts, with a
            // line, before it is at rest and tells where its Play button is.
            var play = t.Point(@"^ui: MenuPage\.PlayButton at (\d+),(\d+)$");
            Assert.DoesNotContain(game.Trace, l => l == "window: sign-in open" || l.StartsWith("window: SigninWin", StringComparison.Ordinal));
            screen.Click(window, play.X, play.Y);
            t.Next($"^level: 1 start, target 850, score 0, best {best}$");
            var first = board;
            // The best-score display shows the kept score now, not the 0 of the first game.
            var again = shots.Take(window, "board-again", img => first.Difference(img, bestShown.X, bestShown.Y, 18) > 8);
            Assert.True(board.Difference(again, bestShown.X, bestShown.Y, 18) > 8, "the best score shown did not change");
            X11.CloseWindow(screen.Display, window);
            Assert.True(game.WaitForExit(Wait), "the program did not close with its window");
            Assert.Equal(0, game.ExitCode);
        }
    }

    /// <summary>Window grabs, kept in the test's folder and, when QUILLEX_SCREENSHOTS names a folder, copied there to look at.</summary>
    internal sealed class Shots(VirtualScreen screen, TempFolder tmp)
    {
        private readonly string? _keep = Environment.GetEnvironmentVariable("QUILLEX_SCREENSHOTS");

        /// <summary>A grab once it satisfies <paramref name="ready"/> (a busy machine may draw late), or the last one tried.</summary>
        public RgbImage Take(string window, string name, Func<RgbImage, bool>? ready = null)
        {
            var path = tmp.File(name + ".png");
            var image = screen.GrabWhen(window, path, img => img.DistinctColours() > 500 && (ready == null || ready(img)), Wait);
            if (!string.IsNullOrEmpty(_keep))
            {
                Directory.CreateDirectory(_keep);
                File.Copy(path, Path.Combine(_keep, name + ".png"), overwrite: true);
            }
            return image;
        }
    }
}
