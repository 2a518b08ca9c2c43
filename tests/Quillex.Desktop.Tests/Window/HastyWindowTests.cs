using System.Text.RegularExpressions;
using Quillex.Game;

namespace Quillex.Desktop.Tests.Window;

/// <summary>
/// The real program driven by quick taps (press and release within a millisecond, as
/// <c>xdotool click 1</c> makes them): none of them may be lost; and a seed given on the command
/// line replays the same game in the window, whatever the frame rate.
/// </summary>
[Collection(WindowCollection.Name)]
public class HastyWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(40);
    private static readonly Regex Cells = new(@"^ui: cell 0_0 at (\d+),(\d+), pitch (\d+),(\d+)$");

    /// <summary>A running game on the board, read through its trace and tapped at its cells.</summary>
    private sealed class PlayedBoard(VirtualScreen screen, string window, TraceReader t, Match cells)
    {
        public readonly AutoplayBoard Model = new();
        public List<string> Grid = new();

        public void Tap(int row, int col)
        {
            int x = int.Parse(cells.Groups[1].Value) + col * int.Parse(cells.Groups[3].Value);
            int y = int.Parse(cells.Groups[2].Value) + row * int.Parse(cells.Groups[4].Value);
            screen.QuickClick(window, x, y);
        }

        /// <summary>A lone piece of the board as traced, if there is one.</summary>
        public (int Row, int Col)? Lone()
        {
            Model.Read(Grid);
            for (int r = AutoplayBoard.Rows - 1; r >= 0; r--)
                for (int c = 0; c < AutoplayBoard.Rows; c++)
                    if (Grid[r][c] != '.' && Model.GroupSizeAt(r, c) == 1) return (r, c);
            return null;
        }

        /// <summary>
        /// After a removal: the next board when it re-opens, or the line that ended the level
        /// ("level: N passed/failed"); the removal's own line must come first in any case.
        /// </summary>
        public bool AfterRemoval()
        {
            t.Next("^removal: ");
            var next = t.Next("^(grid: |board: level \\d+ over)");
            if (next.Value.StartsWith("board:", StringComparison.Ordinal)) return false;
            t.Back();
            Grid = t.Grid();
            return true;
        }

        /// <summary>Waits for level <paramref name="level"/> to start, reads its board and waits until its pieces have landed.</summary>
        public void StartLevel(int level)
        {
            t.Next($"^level: {level} start, ");
            Grid = t.Grid();
            // The pieces drop in for 1.6 s; a tap on a piece still in the air would land on the cell under it.
            t.Next($"^level: {level} pieces landed$");
        }

        /// <summary>
        /// From a first start: closes the sign-in window after <paramref name="menuIdle"/> and taps
        /// Play, with quick taps; the board once the first level's pieces have landed.
        /// </summary>
        public static PlayedBoard Enter(VirtualScreen screen, string window, TraceReader t, TimeSpan menuIdle)
        {
            var play = t.Point(@"^ui: MenuPage\.PlayButton at (\d+),(\d+)$");
            t.Next("^window: SigninWin ready$");
            var close = t.Point(@"^ui: SigninWin\.Close at (\d+),(\d+)$");
            Thread.Sleep(menuIdle);
            screen.QuickClick(window, close.X, close.Y);
            t.Next("^window: SigninWin closed$");
            screen.QuickClick(window, play.X, play.Y);
            t.Next("^page: start 2 \\(MainPage\\)$");
            var board = new PlayedBoard(screen, window, t, t.Peek(Cells));
            board.StartLevel(1);
            return board;
        }
    }

    [WindowFact]
    public void Quick_taps_go_through_sign_in_play_a_selection_and_a_removal_and_none_of_fifty_on_pieces_is_lost()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        var args = new[] { "--trace", "--seed", "5", "--data-dir", tmp.File("data") };
        var env = new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) };
        using var game = GameProcess.Start(screen, args, env);
        var t = new TraceReader(game);
        var window = screen.FindWindow("Quillex", Wait);
        var board = PlayedBoard.Enter(screen, window, t, TimeSpan.Zero);

        int taps = 0, removals = 0, level = 1;
        while (taps < 50)
        {
            board.Model.Read(board.Grid);
            Assert.True(board.Model.Choose(null, 0f, out int row, out int col, out int size), "a board in play with no group");
            if (board.Lone() is (int lr, int lc))
            {
                board.Tap(lr, lc);
                t.Next($"^board: lone piece at {lr}_{lc}$");
                taps++;
            }
            board.Tap(row, col);
            t.Next($"^board: select {size} at {row}_{col} worth {5 * size * size}$");
            board.Tap(row, col);
            t.Next($"^board: remove {size} at {row}_{col} worth {5 * size * size}$");
            taps += 2;
            removals++;
            if (!board.AfterRemoval())
            {
                var result = t.Next($"^level: {level} (passed|failed), ");
                if (result.Groups[1].Value == "failed") break;
                board.StartLevel(++level);
                continue;
            }
            // The fallen pieces bounce into their cells for a moment after the board re-opens.
            Thread.Sleep(150);
        }
        Assert.True(taps >= 50, $"only {taps} taps before the game ended");
        Assert.True(removals >= 15, $"{removals} removals");
        Assert.DoesNotContain(game.EngineLog, l => l.StartsWith("[error]"));
    }

    /// <summary>Plays from the first start into level <paramref name="levels"/>; the trace lines that tell the game.</summary>
    private static List<string> PlayLevels(int seed, int levels, TimeSpan menuIdle)
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        var args = new[] { "--trace", "--seed", seed.ToString(), "--data-dir", tmp.File("data") };
        var env = new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) };
        using var game = GameProcess.Start(screen, args, env);
        var t = new TraceReader(game);
        var window = screen.FindWindow("Quillex", Wait);
        // However long the player looks at the menu, the game it starts is the seed's.
        var board = PlayedBoard.Enter(screen, window, t, menuIdle);
        int level = 1;
        while (true)
        {
            board.Model.Read(board.Grid);
            Assert.True(board.Model.Choose(null, 0f, out int row, out int col, out int size), "a board in play with no group");
            board.Tap(row, col);
            t.Next($"^board: select {size} at {row}_{col} ");
            board.Tap(row, col);
            t.Next($"^board: remove {size} at {row}_{col} ");
            if (board.AfterRemoval())
            {
                Thread.Sleep(150);
                continue;
            }
            var result = t.Next($"^level: {level} (passed|failed), ");
            if (result.Groups[1].Value == "failed" || level == levels) break;
            board.StartLevel(++level);
        }
        Assert.DoesNotContain(game.EngineLog, l => l.StartsWith("[error]"));
        return game.Trace.Where(l => l.StartsWith("grid: ", StringComparison.Ordinal) || l.StartsWith("level: ", StringComparison.Ordinal)
                                     || l.StartsWith("removal: ", StringComparison.Ordinal) || l.StartsWith("board: blast", StringComparison.Ordinal)
                                     ).ToList();
    }

    [WindowFact]
    public void Two_runs_with_the_same_seed_and_the_same_taps_show_the_same_boards_for_three_levels()
    {
        var first = PlayLevels(11, 3, TimeSpan.FromMilliseconds(200));
        var second = PlayLevels(11, 3, TimeSpan.FromMilliseconds(2500));
        Assert.Contains(first, l => l.StartsWith("level: 3 ", StringComparison.Ordinal));
        Assert.Equal(first, second);
    }

    [WindowFact]
    public void A_tap_on_a_lone_piece_shakes_it_plainly_on_the_screen_and_it_comes_to_rest_on_its_cell()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        var rows = "........./........./........./........./........./........./........./........./100......";
        using var game = GameProcess.Start(screen, new[] { "--board", rows, "--trace", "--data-dir", tmp.File("data") },
            new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) });
        var t = new TraceReader(game);
        var window = screen.FindWindow("Quillex", Wait);
        t.Next("^level: 1 start, ");
        // The window opens at the design size: cell r_c has its centre at (28 + 53 c, 347 + 53 r).
        int x = 28, y = 347 + 53 * 8;
        var rest = screen.GrabDrawn(window, tmp.File("rest.png"), Wait);
        // This test is about the look of the shake (none of fifty taps may be lost is the one
        // above): on a machine loaded to a standstill the first tap may reach a window not yet
        // taking input, so it is tapped again until the game answers.
        bool answered = false;
        for (int attempt = 0; attempt < 3 && !answered; attempt++)
        {
            screen.QuickClick(window, x, y);
            try
            {
                game.WaitForTrace("^board: lone piece at 8_0$", TimeSpan.FromSeconds(10));
                answered = true;
            }
            catch (TimeoutException) { }
        }
        Assert.True(answered, "the lone piece never answered a tap");
        // The shake is random and dies down over its 0.6 s: of three grabs while it runs, the one that shows it most.
        var shaking = Enumerable.Range(0, 3).Select(i => tmp.File($"shaking{i}.png")).Select(path => (Img: screen.Grab(window, path), Path: path))
            .ToList().MaxBy(g => rest.Difference(g.Img, x, y, 30));
        File.Copy(shaking.Path, tmp.File("shaking.png"));
        // The shake lasts 0.6 s (a moment of it may happen to sit still): after it the piece must
        // stand exactly where it stood before.
        Thread.Sleep(700);
        var after = screen.GrabWhen(window, tmp.File("after.png"), img => rest.Difference(img, x, y, 30) < 3, Wait);
        Keep(tmp, "rest", "shaking", "after");
        Assert.True(rest.Difference(shaking.Img, x, y, 30) > 15, $"the shake hardly shows: {rest.Difference(shaking.Img, x, y, 30):0.0}");
        Assert.True(rest.Difference(after, x, y, 30) < 3, $"the piece did not come back to its cell: {rest.Difference(after, x, y, 30):0.0}");
        Assert.DoesNotContain(game.EngineLog, l => l.StartsWith("[error]"));
    }

    private static void Keep(TempFolder tmp, params string[] names)
    {
        var keep = Environment.GetEnvironmentVariable("QUILLEX_SCREENSHOTS");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        foreach (var n in names) File.Copy(tmp.File(n + ".png"), Path.Combine(keep, "shake-" + n + ".png"), overwrite: true);
    }
}
