/*
 * Pins down when things happen during a removal and what the group size earns. It steps the board
 * frame by frame and notes the time of each pop, the settling, the landing sound, the reopening
 * and the hint, and then compares them with a fixed schedule. Other tests cover how checkGameEnd
 * finds the hinted group, how a press ends a hint, and which banner and bomb a large group gives.
 * Cells are (row, column) with row 0 at the top, and the hint search goes through the rows in that
 * order.
 */
using Quillex.Engine;
using Quillex.Game;

namespace Quillex.Game.Tests.Board;

[Collection("Game")]
public sealed class RemovalTimelineTests
{
    // A row of three at the bottom left, (8,0)-(8,2), and a pair at the top right.
    private static readonly string[] Three =
    {
        "024130211", "130241302", "241302413", "302413024", "413024130",
        "024130241", "130241302", "241302413", "333413024",
    };

    [Fact]
    public void Group_of_three_pops_settles_reopens_and_hints()
    {
        // Small frames are needed because each event may be only one frame late; at 0.005 s the
        // pops, 0.08 s apart, are told apart clearly.
        using var b = new BoardFixture(Three, dt: 0.005f);
        b.Tap(8, 0);
        var p = b.At(8, 0)!;
        var q = b.At(8, 1)!;
        var r = b.At(8, 2)!;
        b.Tap(8, 0);
        // The confirming frame is t0: R (the last found) pops at once for 25.
        float t0 = b.Now - b.Dt;
        Assert.True(r.Removed);
        Assert.False(q.Removed);
        // For three pieces the pops pay 25, 15 and 5, so the running total reads 25, 40 and 45.
        Assert.Equal(25, b.Page.tmpSaveScore);

        var events = new List<(string What, float At)>();
        bool qSeen = false, pSeen = false, settled = false, open = false, hinted = false;
        int lands = b.Plays(SoundFiles.Land);
        // Four seconds leave room for the last event, the hint at 3.54 s.
        while (b.Now < t0 + 4f)
        {
            b.H.Tick(b.Dt);
            float t = b.Now - t0;
            if (!qSeen && q.Removed) { qSeen = true; events.Add(("Q", t)); Assert.Equal(40, b.Page.tmpSaveScore); }
            if (!pSeen && p.Removed) { pSeen = true; events.Add(("P", t)); Assert.Equal(45, b.Page.tmpSaveScore); }
            if (!settled && p.IsDestroyed) { settled = true; events.Add(("settle", t)); }
            // Setting lands to int.MaxValue works as a latch: the count can never exceed it, so
            // only the first landing sound is noted.
            if (b.Plays(SoundFiles.Land) > lands) { lands = int.MaxValue; events.Add(("land", t)); }
            if (!open && b.Page.CandyPressAble) { open = true; events.Add(("open", t)); }
            if (!hinted && b.At(0, 7)!.isHint) { hinted = true; events.Add(("hint", t)); }
        }
        // Pops are 0.08 s apart and the settling comes 0.08 s after the last one. Landing and
        // reopening follow 0.3 s later, and the hint 3 s after the reopening. Landing and
        // reopening share a frame, so their order here is the order of the checks in the loop.
        var expected = new (string, float)[] { ("Q", 0.08f), ("P", 0.16f), ("settle", 0.24f), ("land", 0.54f), ("open", 0.54f), ("hint", 3.54f) };
        Assert.Equal(expected.Length, events.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Item1, events[i].What);
            Assert.InRange(events[i].At, expected[i].Item2 - 0.001f, expected[i].Item2 + b.Dt + 0.001f);
        }
        // The hint marks exactly the remaining pair, the first group in row order.
        Assert.True(b.At(0, 8)!.isHint);
        // Empty cells give null, and the comparison with true skips them.
        int hints = 0;
        for (int rr = 0; rr < 9; rr++)
            for (int cc = 0; cc < 9; cc++)
                if (b.At(rr, cc)?.isHint == true) hints++;
        Assert.Equal(2, hints);
        b.AssertInvariants();
    }

    [Fact]
    public void End_test_reports_the_first_group_in_row_order()
    {
        // The only group lies at the bottom right: (7,8)-(8,8) and (8,7).
        var rows = (string[])BoardFixture.NoGroup.Clone();
        // The rows are replaced in a clone, so the shared NoGroup board stays intact for the other
        // tests.
        rows[7] = "241302414";
        rows[8] = "302413044";
        using var b = new BoardFixture(rows);
        Assert.False(b.Page.checkGameEnd());
        // hint_x holds the row and hint_y the column. Both (7,8) and (8,7) have a matching
        // neighbour, but row 7 is searched first.
        Assert.Equal((7, 8), (b.Page.hint_x, b.Page.hint_y));
        using var none = new BoardFixture(BoardFixture.NoGroup);
        // Marker values are set first, to show that a search without a result leaves the hint cell
        // untouched.
        none.Page.hint_x = 3;
        none.Page.hint_y = 4;
        Assert.True(none.Page.checkGameEnd());
        Assert.Equal((3, 4), (none.Page.hint_x, none.Page.hint_y));
    }

    [Fact]
    public void A_selection_stops_the_hint_and_a_press_clears_it()
    {
        using var b = new BoardFixture(Three);
        // The hint starts after 3 s without a press, so 3.1 s is just past it.
        b.Run(3.1f);
        Assert.True(b.At(0, 7)!.isHint);
        var scale = b.At(0, 7)!.Source_Loc_Scale;
        b.Tap(8, 0);
        Assert.False(b.At(0, 7)!.isHint);
        Assert.False(b.At(0, 7)!.isAnim);
        Assert.Equal(scale, b.At(0, 7)!.transform.localScale.X);
        // This is longer than the 3 s wait, so a hint would have come back if the selection did
        // not hold it off.
        b.Run(4f);
        Assert.False(b.At(0, 7)!.isHint);
    }

    [Fact]
    public void A_hinted_piece_still_takes_presses()
    {
        using var b = new BoardFixture(Three);
        b.Run(3.3f);
        var hinted = b.At(0, 7)!;
        Assert.True(hinted.isHint);
        // Checks that the hint has really changed the scale by now; otherwise the return to the
        // resting scale below would prove nothing.
        Assert.NotEqual(hinted.Source_Loc_Scale, hinted.transform.localScale.X);
        b.Tap(0, 7);
        Assert.True(hinted.selected);
        Assert.False(hinted.isHint);
        Assert.Equal(hinted.Source_Loc_Scale, hinted.transform.localScale.X);
    }

    /// <summary>
    /// A banner shows at the pop that reaches its threshold (6, 7 or 9), not at the end: a group of
    /// eight shows "Great" at pop 7 and stays silent at pop 8.
    /// </summary>
    public static TheoryData<int, string?, int> Tiers => new()
    {
        // group size, banner, the pop (1 = first) that shows it
        { 5, null, 0 },
        { 6, "Cool", 6 },
        { 7, "Great", 7 },
        { 8, "Great", 7 },
        { 9, "Perfect", 9 },
        { 12, "Perfect", 9 },
    };

    [Theory]
    [MemberData(nameof(Tiers))]
    public void Banner_and_award_follow_the_group_size(int size, string? banner, int atPop)
    {
        // The group: the bottom row from the left, then up column 8 - in colour 5.
        var grid = BoardFixture.NoGroup.Select(r => r.ToCharArray()).ToArray();
        // Puts a pair at the top right, outside the group, so the level goes on after the removal.
        grid[0][7] = grid[0][8] = '1';
        grid[0][6] = '2';
        var cells = new List<(int, int)>();
        // Size 12 takes the nine cells of the bottom row and then (7,8), (6,8) and (5,8).
        for (int c = 0; c < 9 && cells.Count < size; c++) cells.Add((8, c));
        for (int r = 7; r >= 0 && cells.Count < size; r--) cells.Add((r, 8));
        foreach (var (r, c) in cells) grid[r][c] = '5';
        using var b = new BoardFixture(grid.Select(a => new string(a)).ToArray());
        Assert.Equal(size, b.Page.searchConnectable(b.At(8, 0)!).Count);
        b.Tap(8, 0);
        b.Tap(8, 0);
        int cheersAt = -1, popped = 0;
        float limit = b.Now + 5f;
        // Popped pieces stay in tempExplisons until the group settles, so counting the removed
        // ones gives the number of the current pop. The limit ends the loop if the group never
        // settles.
        while (b.Page.tempExplisons.Count > 0 && b.Now < limit)
        {
            int now = b.Page.tempExplisons.Count(p => p.Removed);
            if (now != popped) popped = now;
            if (cheersAt < 0 && b.Plays(SoundFiles.Cheer) > 0) cheersAt = popped;
            b.H.Tick(b.Dt);
        }
        Assert.Equal(banner == null ? 0 : 1, b.Plays(SoundFiles.Cheer));
        // No cheer leaves cheersAt at -1, which is turned into the 0 used in the table.
        Assert.Equal(atPop, cheersAt < 0 ? 0 : cheersAt);
        Assert.Equal(banner != null, b.Page.BonusBomb);
        int bombs = 0, kind = 0;
        for (int r = 0; r < 9; r++)
            for (int c = 0; c < 9; c++)
                if (b.At(r, c) is { bonus: > 0 } bomb) { bombs++; kind = bomb.bonus; }
        Assert.Equal(banner == null ? 0 : 1, bombs);
        if (banner == "Cool") Assert.Equal(GameConfig.BombType, kind);
        // Groups of seven or more may give either of the two line bombs, so both are accepted.
        if (banner is "Great" or "Perfect") Assert.Contains(kind, new[] { GameConfig.RowBombType, GameConfig.RowVBombType });
        b.AssertInvariants();
    }
}
