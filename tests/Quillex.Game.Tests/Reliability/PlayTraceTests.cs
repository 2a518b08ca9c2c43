/*
 * Plays whole games in an AutoplayScene and holds the text trace they leave against the live board
 * and the scoring rules. Three tests let the automatic player play from a fixed seed, with its
 * pause and quit chances at zero; the last turns autoplay off and presses by itself. Each runs the
 * scene until a wanted line or state is reached, then works on s.Trace by index: s.Find gives the
 * position of a line, negative when there is none, and its second argument sets where the search
 * begins. GridAfter turns the board lines that follow such a position into nine row strings.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Quillex.Engine;

namespace Quillex.Game.Tests.Reliability;

/// <summary>The play trace against the game it describes: read back, the lines must tell the same story as the rules.</summary>
[Collection("Game")]
public sealed class PlayTraceTests
{
    /// <summary>
    /// Collects the first nine "grid: " lines after the given index, skipping other lines between
    /// them. It does not stop at the next event, so the caller must know that a board follows; a
    /// trace that ends too early fails the count.
    /// </summary>
    private static List<string> GridAfter(List<string> trace, int line)
    {
        var rows = new List<string>();
        for (int i = line + 1; i < trace.Count && rows.Count < 9; i++)
            if (trace[i].StartsWith("grid: ", StringComparison.Ordinal)) rows.Add(trace[i]["grid: ".Length..]);
        Assert.Equal(9, rows.Count);
        return rows;
    }

    [Fact]
    public void A_level_starts_with_the_board_as_it_is_and_each_grid_after_a_plain_removal_follows_from_the_one_before()
    {
        using var s = new AutoplayScene(seed: 5, configure: p => p.PauseChance = p.QuitChance = 0f);
        Assert.True(s.RunUntil(() => s.Find("level: 1 start") >= 0, 30));
        int start = s.Find("level: 1 start");
        Assert.Equal("level: 1 start, target 850, score 0, best 0", s.Trace[start]);
        var first = GridAfter(s.Trace, start);
        // Read from the pieces themselves: the grid is the board the player sees.
        var page = s.Board!;
        // A piece of type 3 must appear as '3', at the string index of its column in the line of
        // its row.
        for (int r = 0; r < 9; r++)
            for (int c = 0; c < 9; c++)
                Assert.Equal((char)('0' + page.GetCandy(r, c)!.type), first[r][c]);
        // No '.' is allowed here: a level starts with all 81 cells filled.
        Assert.All(first, row => Assert.Matches("^[0-4]{9}$", row));

        Assert.True(s.RunUntil(() => s.Find("board: level 1 judged") >= 0, 600));
        var remove = new Regex(@"^board: remove (\d+) at (\d)_(\d) worth (\d+)$");
        var removal = new Regex(@"^removal: (\d+) pieces, (\d+) points$");
        var board = new AutoplayBoard();
        var grid = first;
        int checkedRemovals = 0;
        for (int i = start; i < s.Trace.Count; i++)
        {
            var m = remove.Match(s.Trace[i]);
            if (!m.Success) continue;
            int n = int.Parse(m.Groups[1].Value), row = int.Parse(m.Groups[2].Value), col = int.Parse(m.Groups[3].Value);
            // A group of n pieces is worth 5 * n * n, so 3 pieces give 45 and 4 give 80.
            Assert.Equal(5 * n * n, int.Parse(m.Groups[4].Value));
            // The model is loaded with the board as it was before this removal, so the traced size
            // can be checked against the group really lying at that cell.
            board.Read(grid);
            Assert.Equal(n, board.GroupSizeAt(row, col));
            int done = s.Find("removal: ", i);
            var r = removal.Match(s.Trace[done]);
            // Only a blast between the "remove" line and its "removal" line belongs to this
            // removal; a later one is part of another move.
            bool blast = s.Find("board: blast", i) is int b && b >= 0 && b < done;
            int reopen = s.Find("grid: ", done), over = s.Find("board: level 1 over", i);
            // Without this stop, the next nine grid lines could be missing or could belong to the
            // following level.
            if (reopen < 0 || (over >= 0 && over < reopen)) break; // the level's last removal: the board does not re-open
            var next = GridAfter(s.Trace, done);
            if (!blast)
            {
                Assert.Equal($"{n}", r.Groups[1].Value);
                Assert.Equal($"{5 * n * n}", r.Groups[2].Value);
                board.RemoveGroupAt(row, col);
                // The model's cells are written in the trace's form: 0 and up as a digit, negative
                // as '.'.
                var expected = Enumerable.Range(0, 9).Select(rr => new string(Enumerable.Range(0, 9)
                    .Select(cc => board.Cell[AutoplayBoard.Index(rr, cc)] is int v && v >= 0 ? (char)('0' + v) : '.').ToArray())).ToList();
                Assert.Equal(expected, next);
                checkedRemovals++;
            }
            else Assert.True(int.Parse(r.Groups[1].Value) > n, "a blast takes more pieces than the group");
            // The next step starts from the traced board, not the model's, so checking can go on
            // after a blast that the model does not replay.
            grid = next;
        }
        // Guards against a pass in which the loop broke off early or met almost nothing but
        // blasts.
        Assert.True(checkedRemovals >= 5, $"{checkedRemovals} removals checked");
    }

    [Fact]
    public void Pieces_landed_is_written_once_per_level_when_every_piece_rests_in_its_cell()
    {
        using var s = new AutoplayScene(seed: 5, configure: p => p.PauseChance = p.QuitChance = 0f);
        Assert.True(s.RunUntil(() => s.Find("level: 1 pieces landed") >= 0, 30));
        Assert.True(s.Find("level: 1 start") < s.Find("level: 1 pieces landed"));
        var page = s.Board!;
        for (int r = 0; r < 9; r++)
            for (int c = 0; c < 9; c++)
            {
                // The piece has its own transform and its picture another; the piece has landed
                // when the two coincide.
                var piece = page.GetCandy(r, c)!;
                Assert.True(Vector3.Distance(piece.transform.position, piece.bg!.transform.position) < 1e-3f, $"piece {r}_{c} is not in its cell");
            }
        // Playing on gives a wrongly repeated line the chance to appear before the count.
        s.Run(5);
        Assert.Single(s.Trace, l => l.StartsWith("level: 1 pieces landed", StringComparison.Ordinal));
    }

    [Fact]
    public void Level_results_agree_with_the_judgement_and_carry_the_stored_high_score()
    {
        using var s = new AutoplayScene(seed: 8, configure: p => p.PauseChance = p.QuitChance = 0f);
        Assert.True(s.RunUntil(() => s.Player!.LevelsFailed >= 1, 3600));
        var judged = new Regex(@"^board: level (\d+) judged: score (\d+), target (\d+)$");
        var result = new Regex(@"^level: (\d+) (passed|failed), score (\d+), target (\d+), best (\d+)$");
        int best = 0, results = 0;
        for (int i = 0; i < s.Trace.Count; i++)
        {
            var j = judged.Match(s.Trace[i]);
            if (!j.Success) continue;
            // Searching from the judgement skips the level's earlier start line, and the trailing
            // space keeps level 1 from matching level 10.
            int at = s.Find("level: " + j.Groups[1].Value + " ", i);
            var r = result.Match(s.Trace[at]);
            Assert.True(r.Success, s.Trace[at]);
            int score = int.Parse(j.Groups[2].Value), target = int.Parse(j.Groups[3].Value);
            Assert.Equal((j.Groups[2].Value, j.Groups[3].Value), (r.Groups[3].Value, r.Groups[4].Value));
            // The target must be beaten: a score equal to it fails.
            Assert.Equal(score > target ? "passed" : "failed", r.Groups[2].Value);
            best = Math.Max(best, score);
            // The running maximum already includes this level, so the high score has to be updated
            // before the result line is written.
            Assert.Equal(best, int.Parse(r.Groups[5].Value));
            results++;
        }
        Assert.Equal(s.Player!.LevelsJudged, results);
        Assert.Equal(s.Player.BestJudgedScore, best);
    }

    [Fact]
    public void Press_positions_are_window_pixels_of_the_design_layout()
    {
        using var s = new AutoplayScene(autoplay: false);
        s.Run(1);
        Assert.Contains("ui: MenuPage.PlayButton at 240,480", s.Trace);
        Assert.Contains("ui: SigninWin.Close at 240,488", s.Trace);
        var menu = s.Control.CurGameView!.GetComponent<MenuPage>()!;
        // The sign-in window lies over the menu, its Close only 8 pixels below Play, so it has to
        // go before Play can be tapped.
        s.H.PressDesign(240, 488);
        s.H.Tick();
        s.H.ReleaseDesign(240, 488);
        s.Run(1);
        Assert.Contains("window: SigninWin closed", s.Trace);
        s.H.TapDesign(240, 480);
        s.Run(4);
        // The board's cells: design (28 + 53 c, 347 + 53 r) is the window pixel at the design size.
        Assert.Contains("ui: cell 0_0 at 28,347, pitch 53,53", s.Trace);
        Assert.Contains(s.Trace, l => l.StartsWith("ui: MainPage.PauseButtom at 240,"));
        Assert.Null(s.Player);
        Assert.False(menu.IsAlive());
    }
}
