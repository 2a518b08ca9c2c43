using System.Text.RegularExpressions;

namespace Quillex.Desktop.Tests.Window;

/// <summary>
/// A game left during level 2, by closing the window or by killing the program outright, is
/// offered on the next start's menu; continuing it brings back the board and the score it had.
/// </summary>
[Collection(WindowCollection.Name)]
public class ResumeWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private static readonly Regex Settled = new(@"^(board: settled: \d+ pieces left, running score (\d+)|level: (\d+) start, target \d+, score (\d+), best \d+)$");

    [WindowTheory]
    [InlineData("close")]
    [InlineData("kill")]
    public void A_game_left_in_level_2_continues_from_the_menu_with_the_board_and_score_it_had(string how)
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        var data = tmp.File("data");
        var env = new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) };

        // The boards the player saw settle before leaving, each with the score it stood at.
        var seen = new List<(int Score, string Board)>();
        using (var game = GameProcess.Start(screen, new[] { "--trace", "--fixed-step", "--seed", "7", "--autoplay", "--data-dir", data }, env))
        {
            var t = new TraceReader(game);
            screen.FindWindow("Quillex", Wait);
            t.Next("^level: 2 start");
            t.Back();
            while (true)
            {
                var m = t.Next(Settled);
                int score = int.Parse(m.Groups[2].Success ? m.Groups[2].Value : m.Groups[4].Value);
                if (m.Groups[3].Success && m.Groups[3].Value != "2") break; // level 2 over already
                // A removal that ends the level shows no board after it.
                if (t.Next(@"^(grid: |board: level \d+ over)").Value.StartsWith("board:", StringComparison.Ordinal)) break;
                t.Back();
                var board = string.Join('/', t.Grid());
                seen.Add((score, board));
                if (seen.Count >= 4) break;
            }
            if (how == "kill") game.KillNow();
            else
            {
                X11.CloseWindow(screen.Display, screen.FindWindow("Quillex", Wait));
                Assert.True(game.WaitForExit(Wait), "the program did not close with its window");
            }
        }
        Assert.True(seen.Count >= 2, "level 2 was not played");

        using (var game = GameProcess.Start(screen, new[] { "--trace", "--fixed-step", "--data-dir", data }, env))
        {
            var t = new TraceReader(game);
            var window = screen.FindWindow("Quillex", Wait);
            t.Next(@"^page: continue offered: level 2, score \d+$");
            var cont = t.Point(@"^ui: MenuPage\.ContinueButton at (\d+),(\d+)$");
            screen.Click(window, cont.X, cont.Y);
            var start = t.Next(@"^level: 2 start, target 2550, score (\d+), best \d+$");
            var resumed = (int.Parse(start.Groups[1].Value), string.Join('/', t.Grid()));
            // The last board settled before the program went, or the one before it when it went
            // in the moment between an action and its record reaching the disk.
            Assert.Contains(resumed, seen.TakeLast(2));

            X11.CloseWindow(screen.Display, window);
            Assert.True(game.WaitForExit(Wait), "the program did not close with its window");
            Assert.DoesNotContain(game.EngineLog, l => l.StartsWith("[error]", StringComparison.Ordinal));
        }
    }
}
