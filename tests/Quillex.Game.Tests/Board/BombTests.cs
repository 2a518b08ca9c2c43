using Quillex.Engine;
using Quillex.Game;

namespace Quillex.Game.Tests.Board;

[Collection("Game")]
public sealed class BombTests
{
    private static int Kind(string k) => k switch
    {
        "area" => GameConfig.BombType,
        "row" => GameConfig.RowBombType,
        _ => GameConfig.RowVBombType,
    };

    public static TheoryData<string, int, int, int[]> Areas => new()
    {
        // kind, bomb row, bomb column, expected cells (row*10+col) in popping order
        { "area", 0, 0, new[] { 10, 11, 1 } },
        { "area", 4, 4, new[] { 53, 54, 55, 43, 45, 33, 34, 35 } },
        { "area", 8, 8, new[] { 87, 77, 78 } },
        { "row", 3, 5, new[] { 30, 31, 32, 33, 34, 36, 37, 38 } },
        { "column", 3, 5, new[] { 85, 75, 65, 55, 45, 25, 15, 5 } },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void Blast_areas_on_a_full_board(string kind, int r, int c, int[] cells)
    {
        using var b = new BoardFixture(BoardFixture.NoGroup);
        var bomb = b.At(r, c)!;
        bomb.Bonus = Kind(kind);
        var hit = b.Page.getRemoveTile(bomb.bonus, r, c);
        // Before the pop the bomb itself lies in its own area (the middle pair of the square).
        var expected = cells.Select(x => b.At(x / 10, x % 10)!).ToList();
        if (kind == "area")
        {
            bomb.Hide();
            hit = b.Page.getRemoveTile(bomb.bonus, r, c);
        }
        else hit.Remove(bomb);
        Assert.Equal(expected, hit);
    }

    [Fact]
    public void Blasts_skip_empty_cells()
    {
        var rows = new[]
        {
            ".........", ".........", ".........", ".........", ".........",
            ".........", "0........", "13.......", "241302413",
        };
        using var b = new BoardFixture(rows);
        var hitRow = b.Page.getRemoveTile(GameConfig.RowBombType, 7, 0);
        Assert.Equal(new[] { b.At(7, 0), b.At(7, 1) }, hitRow);
        var hitCol = b.Page.getRemoveTile(GameConfig.RowVBombType, 7, 0);
        Assert.Equal(new[] { b.At(8, 0), b.At(7, 0), b.At(6, 0) }, hitCol);
    }

    [Fact]
    public void Hammer_on_a_corner_area_bomb_pops_it_for_five_and_its_three_neighbours()
    {
        var rows = (string[])BoardFixture.NoGroup.Clone();
        rows[0] = "024130211"; // a pair so the level goes on
        using var b = new BoardFixture(rows);
        var bomb = b.At(8, 0)!;
        bomb.Bonus = GameConfig.BombType;
        Assert.Equal("Fire8_0", bomb.gameObject.name);
        b.Page.Draging = true;
        b.Tap(8, 0);
        b.Page.Draging = false;
        // The bomb for 5, its neighbours (7,0), (7,1), (8,1) in area order for 10, 15, 20.
        Assert.Equal(5 + 10 + 15 + 20, b.Page.tmpSaveScore);
        Assert.Equal(1, b.Plays(SoundFiles.Bomb));
        b.RunUntilSettled();
        Assert.Equal(77, b.Page.GetLeftCandys());
        Assert.Equal(0, b.Plays(SoundFiles.Cheer));
        b.AssertInvariants();
    }

    [Fact]
    public void Row_blast_in_a_group_takes_the_row_and_the_group_skips_what_it_took()
    {
        // Pair (8,0)-(8,1); (8,1) is a row blast: it pops first and takes the whole bottom row,
        // (8,0) included, so the pressed piece is skipped and the removal settles at once.
        var rows = (string[])BoardFixture.NoGroup.Clone();
        rows[0] = "024130211";
        rows[8] = "332413024";
        using var b = new BoardFixture(rows);
        b.At(8, 1)!.Bonus = GameConfig.RowBombType;
        b.Tap(8, 0);
        b.Tap(8, 0);
        // (8,1) for 15, then the other eight of the row: 10, 15, ..., 45.
        Assert.Equal(15 + 220, b.Page.tmpSaveScore);
        Assert.Equal(1, b.Plays(SoundFiles.RowBomb));
        Assert.True(b.Page.tempExplisons.Count == 0, "settled in the same frame");
        b.RunUntilSettled();
        Assert.Equal(72, b.Page.GetLeftCandys());
        b.AssertInvariants();
    }

    [Fact]
    public void Column_blast_clears_the_column_and_it_closes()
    {
        var rows = (string[])BoardFixture.NoGroup.Clone();
        rows[0] = "024130211";
        rows[8] = "332413024";
        using var b = new BoardFixture(rows);
        b.At(8, 0)!.Bonus = GameConfig.RowVBombType;
        b.Tap(8, 1);
        b.Tap(8, 1);
        b.RunUntilSettled();
        // Column 0 is gone, column 1 lost its bottom piece; everything moved left by one.
        Assert.Equal(81 - 9 - 1, b.Page.GetLeftCandys());
        b.AssertInvariants();
        Assert.Equal('.', b.Grid()[8][8]);
    }

    [Fact]
    public void Two_adjacent_bombs_chain_with_layer_two_points_and_the_first_waits()
    {
        var rows = (string[])BoardFixture.NoGroup.Clone();
        rows[0] = "024130211";
        using var b = new BoardFixture(rows, dt: 0.005f);
        var first = b.At(4, 4)!;
        var second = b.At(4, 5)!;
        first.Bonus = GameConfig.BombType;
        second.Bonus = GameConfig.BombType;
        b.Page.Draging = true;
        b.Tap(4, 4);
        b.Page.Draging = false;
        float t0 = b.Now - b.Dt;
        // Points go by the place in the blast's list of live pieces. First blast (layer 1):
        // (5,3) 10, (5,4) 15, (5,5) 20, (4,3) 25, (4,5) = the second bomb 30. The second blast
        // (layer 2) goes off at once: (5,6), (4,6), (3,4), (3,5), (3,6) for 15, 20, 25, 30, 35.
        // The first waits 0.4 s before (3,3) for 35; (3,4) and (3,5) are already gone.
        int afterFirstBurst = 5 + 10 + 15 + 20 + 25 + 30 + 15 + 20 + 25 + 30 + 35;
        Assert.Equal(afterFirstBurst, b.Page.tmpSaveScore);
        var p33 = b.At(3, 3)!;
        Assert.False(p33.Removed);
        // The second blast found no bomb and is done; the first is waiting.
        Assert.Equal(1, b.Page.RunningBlasts);
        b.TickUntil(() => p33.Removed);
        Assert.InRange(b.Now - t0, 0.4f - 0.001f, 0.4f + b.Dt + 0.001f);
        Assert.Equal(afterFirstBurst + 35, b.Page.tmpSaveScore);
        b.RunUntilSettled();
        Assert.Equal(81 - 1 - 5 - 5 - 1, b.Page.GetLeftCandys());
        b.AssertInvariants();
    }

    [Fact]
    public void The_removal_settles_only_when_the_last_blast_of_its_chain_ends()
    {
        // Hammer on a row blast A (4,0). A pops the area bomb B (4,1) first and waits 0.4 s. B pops
        // the area bomb C (5,0) and waits 0.4 s, then at 0.4 s the area bomb D (3,0) and waits again.
        // A finishes at 0.4 s and hands back to the popping of the one-piece group, which is done;
        // B is still going and pops (3,2) at 0.8 s: only then may the removal settle.
        var rows = (string[])BoardFixture.NoGroup.Clone();
        rows[0] = "024130211";
        using var b = new BoardFixture(rows, dt: 0.005f);
        b.At(4, 0)!.Bonus = GameConfig.RowBombType;
        b.At(4, 1)!.Bonus = GameConfig.BombType;
        b.At(5, 0)!.Bonus = GameConfig.BombType;
        b.At(3, 0)!.Bonus = GameConfig.BombType;
        var a = b.At(4, 0)!;
        var last = b.At(3, 2)!;
        b.Page.Draging = true;
        b.Tap(4, 0);
        b.Page.Draging = false;
        float t0 = b.Now - b.Dt;
        float lastPop = -1, settle = -1;
        int frame = 0;
        while (b.Now < t0 + 1.5f)
        {
            // Presses all through the chain, on live and popped pieces alike, change nothing.
            if (settle < 0 && frame++ % 10 == 0)
            {
                var w = BoardFixture.CellWorld((frame / 10) % 9, (frame / 3) % 9);
                b.H.PressWorld(w.X, w.Y);
                b.H.ReleaseWorld(w.X, w.Y);
            }
            b.H.Tick(b.Dt);
            if (lastPop < 0 && last.Removed) lastPop = b.Now - t0;
            if (settle < 0 && a.IsDestroyed) settle = b.Now - t0;
            if (settle < 0) Assert.Empty(b.Page.MoveCandies);
        }
        Assert.InRange(lastPop, 0.8f - 0.001f, 0.8f + b.Dt + 0.001f);
        Assert.Equal(lastPop, settle);
        Assert.Equal(0, b.Page.RunningBlasts);
        b.AssertInvariants();
        Assert.True(b.Page.CandyPressAble);
        Assert.Equal(0, b.Plays(SoundFiles.Select) + b.Plays(SoundFiles.Error));
    }

    [Fact]
    public void The_award_goes_to_a_live_plain_piece_never_a_popped_one()
    {
        // A group of six (colour 5) on an otherwise plain board: "Cool", then an area bomb.
        for (int seed = 1; seed <= 12; seed++)
        {
            var rows = (string[])BoardFixture.NoGroup.Clone();
            rows[0] = "024130211";
            rows[8] = "555555024";
            using var b = new BoardFixture(rows, seed: seed);
            var group = b.Page.searchConnectable(b.At(8, 0)!);
            b.Tap(8, 0);
            b.Tap(8, 0);
            b.TickUntil(() => b.Page.tempExplisons.Count == 0);
            foreach (var p in group) Assert.True(p.IsDestroyed);
            var bombs = new List<Candy>();
            for (int r = 0; r < 9; r++)
                for (int c = 0; c < 9; c++)
                    if (b.At(r, c) is { bonus: > 0 } q) bombs.Add(q);
            Assert.Single(bombs);
            Assert.Equal(GameConfig.BombType, bombs[0].bonus);
            Assert.False(bombs[0].Removed);
            b.AssertInvariants();
        }
    }

    [Fact]
    public void An_award_with_no_live_plain_piece_does_nothing()
    {
        var rows = new[]
        {
            ".........", ".........", ".........", ".........", ".........",
            ".........", ".........", ".........", "1........",
        };
        using var b = new BoardFixture(rows);
        b.At(8, 0)!.Bonus = GameConfig.BombType;
        b.Page.AddBomb();
        b.Page.AddRowBomb("H");
        Assert.Equal(GameConfig.BombType, b.At(8, 0)!.bonus);
        Assert.Equal(0, b.Page.GetCandyLeftNum());
    }
}
