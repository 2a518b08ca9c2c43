/*
 * Drives a nine-by-nine board with taps and checks the press rules: a first tap on a group selects
 * it, a second removes it, a lone piece is refused, and a closed board ignores input. Each test
 * builds a BoardFixture from nine strings, top row first, with a digit per colour and a dot for an
 * empty cell, and then names cells as (row, column). Pops, falls and slides need game time after
 * the tap, so tests that read the final board call RunUntilSettled before counting pieces and
 * checking the invariants.
 */
using Quillex.Engine;
using Quillex.Game;

namespace Quillex.Game.Tests.Board;

/// <summary>
/// xUnit runs the classes of one collection one after another, so no other class marked "Game"
/// plays a board while these tests do.
/// </summary>
[Collection("Game")]
public sealed class PressRuleTests
{
    // NoGroup with two pairs: (8,0)-(8,1) and (0,7)-(0,8), so one removal leaves the level going.
    private static readonly string[] Pair =
    {
        "024130211", "130241302", "241302413", "302413024", "413024130",
        "024130241", "130241302", "241302413", "332413024",
    };

    [Fact]
    public void Pair_is_selected_then_removed_for_five_and_fifteen()
    {
        using var b = new BoardFixture(Pair);
        b.Tap(8, 1);
        Assert.True(b.At(8, 0)!.selected);
        Assert.True(b.At(8, 1)!.selected);
        Assert.Equal(1, b.Plays(SoundFiles.Select));
        // The tip shows the full payout before anything is removed. A group of n pays 5 * n * n,
        // so two pieces show 5 * 2 * 2 = 20.
        Assert.Equal(2, b.Page.SelectTipObj!.SelectNum!.crrrentScore);
        Assert.Equal(20, b.Page.SelectTipObj.SelectScore!.crrrentScore);
        Assert.True(b.Page.CandyPressAble);

        // Both pieces are held by reference before the confirming tap, because At looks a piece up
        // by its cell and falling pieces take over these cells later.
        var pressed = b.At(8, 0)!;
        var other = b.At(8, 1)!;
        b.Tap(8, 0);
        // The group found from the confirming piece is [(8,0), (8,1)]: the last pops first for 15.
        Assert.True(other.Removed);
        Assert.False(pressed.Removed);
        // The piece at index i of the found group pays 5 * (2 * i + 1): index 1 pops first for 15,
        // and index 0 adds 5 to reach 20.
        Assert.Equal(15, b.Page.tmpSaveScore);
        // Pops follow each other 0.08 s apart, so this wait is just long enough for the second
        // one.
        b.Run(0.08f);
        Assert.True(pressed.Removed);
        Assert.Equal(20, b.Page.tmpSaveScore);

        b.RunUntilSettled();
        // tmpSaveScore grows at each pop, but Page.Score grows only when a flying score lands, so
        // the flights get another second before Score is read.
        b.Run(1f);
        Assert.Equal(20, b.Page.Score);
        b.AssertInvariants();
        Assert.Equal(79, b.Page.GetLeftCandys());
        // Column 0 and 1 each lost their bottom piece; the rest fell by one.
        Assert.Equal("242413024", b.Grid()[8]);
        // Nothing refills a column from above, so the one-row fall leaves the top cell of both
        // columns empty.
        Assert.Equal('.', b.Grid()[0][0]);
        Assert.Equal('.', b.Grid()[0][1]);
    }

    [Fact]
    public void Press_on_another_group_moves_the_selection()
    {
        using var b = new BoardFixture(Pair);
        b.Tap(8, 0);
        // A tap on a different group is not a confirmation: the old pair is deselected, the new
        // one selected, and nothing is removed yet.
        b.Tap(0, 8);
        Assert.False(b.At(8, 0)!.selected);
        Assert.False(b.At(8, 1)!.selected);
        Assert.True(b.At(0, 7)!.selected && b.At(0, 8)!.selected);
        Assert.Equal(0, b.Page.ExplisionNum);
        Assert.True(b.Page.CandyPressAble);
        b.Tap(0, 7);
        Assert.Equal(1, b.Page.ExplisionNum);
        b.RunUntilSettled();
        Assert.Equal(79, b.Page.GetLeftCandys());
        // The removed pair lay in the top row with nothing above it, so no piece falls and the
        // bottom pair is still in its cells, matching.
        Assert.True(b.At(8, 0)!.type == b.At(8, 1)!.type);
        b.AssertInvariants();
    }

    [Fact]
    public void Lone_piece_gives_error_and_drops_the_selection()
    {
        using var b = new BoardFixture(Pair);
        b.Tap(8, 0);
        // The 2 at (4,4) has neighbours 1, 3, 0 and 4, so it belongs to no group.
        b.Tap(4, 4);
        Assert.Equal(1, b.Plays(SoundFiles.Error));
        Assert.False(b.At(8, 0)!.selected);
        Assert.False(b.At(8, 1)!.selected);
        Assert.True(b.Page.CandyPressAble);
        Assert.Equal(0, b.Page.ExplisionNum);
        Assert.Equal(81, b.Page.GetLeftCandys());
        // The shake moves the colour sprite only and brings it back.
        b.Run(0.6f);
        var bg = b.At(4, 4)!.bg!;
        Assert.Equal(b.At(4, 4)!.transform.position, bg.transform.position);
    }

    [Fact]
    public void Presses_during_a_removal_and_bad_presses_are_ignored()
    {
        using var b = new BoardFixture(Pair);
        // Beside the plates, just off the bottom-left piece, far away: nothing happens.
        b.TapWorld(-1.2f, 3.0f);
        b.TapWorld(-2.39f, -3.99f);
        b.TapWorld(50f, 50f);
        // A press that reaches a piece on an open board gives either a select or an error sound,
        // so a sum of zero shows that none of the three reached one.
        Assert.Equal(0, b.Plays(SoundFiles.Error) + b.Plays(SoundFiles.Select));

        b.Tap(8, 0);
        b.Tap(8, 0);
        var popped = b.At(8, 1)!;
        Assert.True(popped.Removed);
        // On the popped piece, on the other pair member, on a lone piece, many in one frame.
        b.Tap(8, 1);
        b.Tap(8, 0);
        b.Tap(3, 3);
        // The cells run (0,0), (1,4), (2,8), (3,3) and so on, spread over the board. The presses
        // are only queued here; the single Tick after the loop handles them together.
        for (int i = 0; i < 10; i++)
        {
            var w = BoardFixture.CellWorld(i % 9, (i * 4) % 9);
            b.H.PressWorld(w.X, w.Y);
            b.H.ReleaseWorld(w.X, w.Y);
        }
        b.H.Tick(b.Dt);
        Assert.Equal(0, b.Plays(SoundFiles.Error));
        // Settled, the pieces sliding: presses re-open only 0.3 s later.
        b.TickUntil(() => b.Page.tempExplisons.Count == 0);
        b.Tap(4, 4);
        b.Tap(0, 7);
        Assert.Equal(0, b.Plays(SoundFiles.Error));
        // The one select sound comes from the very first tap on the bottom pair; the confirming
        // tap adds none.
        Assert.Equal(1, b.Plays(SoundFiles.Select));
        b.RunUntilSettled();
        Assert.Equal(20, b.Page.tmpSaveScore);
        Assert.Equal(79, b.Page.GetLeftCandys());
        b.AssertInvariants();
        // The same lone piece does give an error now, which shows that the silence before came
        // from the closed board and not from the cell.
        b.Tap(4, 4);
        Assert.Equal(1, b.Plays(SoundFiles.Error));
    }

    [Fact]
    public void Many_presses_in_one_frame_select_remove_and_then_are_refused()
    {
        using var b = new BoardFixture(Pair);
        // The order matters: the first two cells select and confirm the bottom pair, and the later
        // ones would select or give an error if the board were still open.
        foreach (var (r, c) in new[] { (8, 0), (8, 1), (0, 7), (0, 8), (4, 4), (8, 0) })
        {
            var w = BoardFixture.CellWorld(r, c);
            b.H.PressWorld(w.X, w.Y);
            b.H.ReleaseWorld(w.X, w.Y);
        }
        b.H.Tick(b.Dt);
        // The first press selects the bottom pair, the second removes it; the rest find the board closed.
        Assert.Equal(1, b.Plays(SoundFiles.Select));
        Assert.Equal(0, b.Plays(SoundFiles.Error));
        Assert.False(b.At(0, 7)!.selected);
        b.RunUntilSettled();
        Assert.Equal(20, b.Page.tmpSaveScore);
        Assert.Equal(79, b.Page.GetLeftCandys());
        Assert.Equal(b.At(0, 7)!.type, b.At(0, 8)!.type);
        b.AssertInvariants();
    }

    [Fact]
    public void Presses_before_the_board_is_in_play_or_while_paused_are_ignored()
    {
        using var b = new BoardFixture(Pair);
        // Pause and GameStart are tried one at a time. The pause is lifted before GameStart is
        // cleared, so the second tap can only be stopped by GameStart.
        b.Page.isPaused = true;
        b.Tap(8, 0);
        Assert.False(b.At(8, 0)!.selected);
        b.Page.isPaused = false;
        b.Page.GameStart = false;
        b.Tap(8, 0);
        Assert.False(b.At(8, 0)!.selected);
        Assert.Equal(0, b.Plays(SoundFiles.Select));
    }

    /// <summary>
    /// Each entry holds a name for the failure message, the board, the pressed row and column, and
    /// the expected group size.
    /// </summary>
    public static TheoryData<string, string[], int, int, int> Shapes => new()
    {
        // Each board keeps a pair at the top right, so the level goes on after the removal.
        // A ring of eight around a piece of another colour, pressed at its bottom middle.
        { "ring", new[]
        {
            "024130211", "130241302", "241302413", "302413024", "413024130",
            "025550241", "135151302", "245552413", "302413024",
        }, 7, 3, 8 },
        // An L of seven: down column 0 and along row 6, pressed at its middle.
        { "L", new[]
        {
            "024130211", "130241302", "541302413", "502413024", "513024130",
            "524130241", "555241302", "241302413", "302413024",
        }, 4, 0, 7 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Odd_shapes_are_found_whole_with_the_pressed_piece_first(string name, string[] rows, int r, int c, int size)
    {
        using var b = new BoardFixture(rows);
        var pressed = b.At(r, c)!;
        // The search is called directly, before any tap, so its result can be checked apart from
        // selection and removal.
        var group = b.Page.searchConnectable(pressed);
        Assert.True(size == group.Count, name);
        // Pops run from the end of the list to its start, so having the pressed piece at index 0
        // makes it the last to go.
        Assert.Same(pressed, group[0]);
        // A ring can be walked both ways round, so a piece could be reached twice. A duplicate
        // would be paid and popped twice.
        Assert.Equal(group.Count, group.Distinct().Count());
        foreach (var p in group) Assert.Equal(pressed.type, p.type);
        // Every same-coloured neighbour of a member is a member: the group is closed.
        foreach (var p in group)
            foreach (var (dr, dc) in new[] { (0, 1), (0, -1), (1, 0), (-1, 0) })
            {
                // Members on the edge ask for cells outside the board, such as column -1 for the
                // L, so this relies on At giving null there.
                var q = b.At(p.rowIndex + dr, p.colIndex + dc);
                if (q != null && q.type == pressed.type) Assert.Contains(q, group);
            }
        b.Tap(r, c);
        b.Tap(r, c);
        b.RunUntilSettled();
        // The pops pay 5, 15, 25 and so on, which sums to 5 * n * n: 320 for the ring of eight and
        // 245 for the L of seven.
        Assert.Equal(5 * size * size, b.Page.tmpSaveScore);
        b.AssertInvariants();
    }

    /// <summary>
    /// Each entry holds a name, the board before, the tapped cell and the board after. In the
    /// first, both 1s go, the 2 falls to the bottom of column 1, and columns 1 to 8 move one place
    /// left over the emptied column 0.
    /// </summary>
    public static TheoryData<string, string[], int, int, string[]> Closings => new()
    {
        { "only piece of a column", new[]
        {
            ".........", ".........", ".........", ".........", ".........",
            ".........", ".........", ".2.......", "113030303",
        }, 8, 0, new[]
        {
            ".........", ".........", ".........", ".........", ".........",
            ".........", ".........", ".........", "23030303.",
        } },
        { "last column moves nothing sideways", new[]
        {
            ".........", ".........", ".........", ".........", ".........",
            ".........", ".........", "........1", "302020201",
        }, 8, 8, new[]
        {
            ".........", ".........", ".........", ".........", ".........",
            ".........", ".........", ".........", "30202020.",
        } },
        { "a pair that empties two columns", new[]
        {
            ".........", ".........", ".........", ".........", ".........",
            ".........", ".........", ".........", "302113030",
        }, 8, 3, new[]
        {
            ".........", ".........", ".........", ".........", ".........",
            ".........", ".........", ".........", "3023030..",
        } },
    };

    [Theory]
    [MemberData(nameof(Closings))]
    public void Emptied_columns_close_from_the_right(string name, string[] rows, int r, int c, string[] after)
    {
        using var b = new BoardFixture(rows);
        b.Tap(r, c);
        b.Tap(r, c);
        b.RunUntilSettled();
        // The message prints the real grid with rows joined by slashes, because a failed
        // SequenceEqual alone would not show which cell differs.
        Assert.True(after.SequenceEqual(b.Grid()), name + ": " + string.Join("/", b.Grid()));
        b.AssertInvariants();
        // The moved pieces slide to their new cells.
        b.Run(0.5f);
        for (int rr = 0; rr < 9; rr++)
            for (int cc = 0; cc < 9; cc++)
            {
                var p = b.At(rr, cc);
                if (p == null) continue;
                var w = BoardFixture.CellWorld(rr, cc);
                Assert.Equal(w.X, p.transform.position.X, 3);
                Assert.Equal(w.Y, p.transform.position.Y, 3);
            }
    }

    [Fact]
    public void A_piece_popped_while_dropping_in_stays_invisible()
    {
        using var b = new BoardFixture(Pair);
        var p = b.At(8, 1)!;
        // Dropping in from above, fading in over 0.4 s: popped half way through the fade.
        p.delayUpdatePostion(0f);
        b.Run(0.2f);
        b.Tap(8, 0);
        b.Tap(8, 0);
        Assert.True(p.Removed);
        // A fade that was still running would raise the alpha again in these frames, so the exact
        // zero shows that the pop ended it.
        b.Run(0.05f);
        Assert.Equal(0f, p.bg!.GetComponent<SpriteRenderer>()!.material.color.a);
    }

    [Fact]
    public void Hammer_removes_a_lone_piece_for_five()
    {
        using var b = new BoardFixture(BoardFixture.NoGroup);
        // With Draging set, a single tap removes the piece under it: no selection, no confirmation
        // and no need for a group.
        b.Page.Draging = true;
        var target = b.At(4, 4)!;
        b.Tap(4, 4);
        Assert.True(target.Removed);
        // A single piece follows the same formula, 5 * 1 * 1 = 5.
        Assert.Equal(5, b.Page.tmpSaveScore);
        Assert.Equal(0, b.Plays(SoundFiles.Select) + b.Plays(SoundFiles.Error));
        b.Page.Draging = false;
        b.RunUntilSettled();
        Assert.Equal(80, b.Page.GetLeftCandys());
        b.AssertInvariants();
    }
}

