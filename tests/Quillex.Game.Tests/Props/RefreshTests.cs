/*
 * Tests the refresh button, which for 2 gems makes pieces trade cells in pairs. After the tap the
 * board is locked; once MainPage.RefreshWait has passed, the paired pieces are out of the grid and
 * travelling, with rowIndex and colIndex already naming their new cells. The board unlocks when
 * they have landed and a group exists; otherwise another shuffle follows by itself. Cells reads
 * the pieces in the grid, TravellingPieces those under way, and RunUntilPlayable waits for the
 * unlock.
 */
using Quillex.Engine;

namespace Quillex.Game.Tests.Props;

[Collection("Game")]
public sealed class RefreshTests : IDisposable
{
    private PropsBoard? _p;

    public void Dispose() => _p?.Dispose();

    /// <summary><paramref name="count"/> pieces of colour 0: the bottom row first, then the row above it from the left.</summary>
    private static string[] Pieces(int count)
    {
        // Holds for counts up to 18, as two rows are filled: 13 gives nine pieces in row 8 and
        // four in row 7.
        var rows = Enumerable.Repeat(".........", 9).ToArray();
        int inRow8 = Math.Min(count, 9);
        rows[8] = new string('0', inRow8).PadRight(9, '.');
        if (count > 9) rows[7] = new string('0', count - 9).PadRight(9, '.');
        return rows;
    }

    /// <summary>
    /// Maps pieces to the cells that hold them. A travelling piece is in no cell and so is left
    /// out.
    /// </summary>
    private static Dictionary<Candy, (int, int)> Cells(PropsBoard p)
    {
        var map = new Dictionary<Candy, (int, int)>();
        for (int r = 0; r < 9; r++)
            for (int c = 0; c < 9; c++)
                if (p.B.At(r, c) is { } piece) map[piece] = (r, c);
        return map;
    }

    private static void RunUntilPlayable(PropsBoard p) => p.B.TickUntil(() => p.Page.CandyPressAble, 10f);

    /// <summary>
    /// Level 1 refuses 9 pieces and takes 10, so it plays with 5 colours; level 6 refuses 10 and
    /// takes 11, so with 6.
    /// </summary>
    [Theory]
    [InlineData(1, 9, false)]
    [InlineData(1, 10, true)]
    [InlineData(6, 10, false)]
    [InlineData(6, 11, true)]
    public void The_refresh_works_only_with_more_than_the_colours_plus_four_pieces_left(int level, int count, bool shuffles)
    {
        var p = _p = new PropsBoard(Pieces(count), gems: 2, level: level);
        // The sound may have played before, so the test compares with this count and not with
        // zero.
        int bubbles = p.B.Plays(SoundFiles.Bubble);
        p.Tap(p.Page.FrushButtom!);

        Assert.Equal(shuffles ? 0 : 2, p.Gems);
        Assert.Equal(bubbles + (shuffles ? 1 : 0), p.B.Plays(SoundFiles.Bubble));
        Assert.Equal(!shuffles, p.Page.CandyPressAble);
        p.B.Run(MainPage.RefreshWait);
        // An odd piece has no partner: of 11 pieces, 10 travel and 1 stays in the grid.
        Assert.Equal(shuffles ? count - count % 2 : 0, p.Page.SufferTotalCount);
        Assert.Equal(shuffles ? count % 2 : count, p.Pieces); // travelling pieces are out of the grid
        if (!shuffles) return;
        RunUntilPlayable(p);
        Assert.Equal(count, p.Pieces);
        Assert.Equal(0, p.Page.SufferCurCount);
        p.B.AssertInvariants();
    }

    [Fact]
    public void With_one_gem_the_refresh_opens_the_shop_instead()
    {
        // 12 pieces are enough for a shuffle at level 1, so the missing second gem is what stops
        // it.
        var p = _p = new PropsBoard(Pieces(12), gems: 1, earnOffer: true);
        p.Tap(p.Page.FrushButtom!);
        Assert.NotNull(p.Page.ShopObj);
        Assert.Equal(1, p.Gems);
        p.B.Run(1f);
        Assert.Equal(0, p.Page.SufferTotalCount);
        Assert.Equal(12, p.Pieces);
    }

    [Fact]
    public void Pieces_swap_cells_in_pairs_and_with_an_odd_count_one_stays()
    {
        var p = _p = new PropsBoard(Pieces(13), gems: 2);
        var before = Cells(p);
        p.Tap(p.Page.FrushButtom!);
        p.B.Run(MainPage.RefreshWait);

        int stayed = 0;
        foreach (var (piece, from) in before)
        {
            // Read while the piece is still under way, so this is its destination and not the
            // place where it is.
            var to = (piece.rowIndex, piece.colIndex);
            if (to == from)
            {
                stayed++;
                Assert.Same(piece, p.B.At(from.Item1, from.Item2)); // it never left its cell
                continue;
            }
            // Its partner is the piece that stood in its new cell, and goes to its old one.
            var partner = before.Single(kv => kv.Value == to).Key;
            Assert.Equal(from, (partner.rowIndex, partner.colIndex));
        }
        Assert.Equal(1, stayed);
        Assert.Equal(12, p.Page.SufferTotalCount);

        RunUntilPlayable(p);
        // After landing, the grid and the pieces' own indices must agree again.
        foreach (var piece in before.Keys) Assert.Same(piece, p.B.At(piece.rowIndex, piece.colIndex));
        p.B.AssertInvariants();
    }

    [Fact]
    public void A_shuffle_that_leaves_no_group_is_followed_by_a_free_one_1_2_s_after_the_last_arrival()
    {
        var p = _p = new PropsBoard(Pieces(10), gems: 2);
        p.Tap(p.Page.FrushButtom!);
        // Waits until the pieces have left the grid, as their destinations are then known and they
        // can be coloured to suit.
        p.B.TickUntil(() => p.Pieces < 10);
        // Colour each piece by where it is going so that the shuffled board has no group.
        foreach (var piece in Cells(p).Keys.Concat(TravellingPieces(p)))
            piece.type = (piece.rowIndex + 2 * piece.colIndex) % 5;

        p.B.TickUntil(() => p.Pieces == 10);
        float lastArrival = p.B.Now;
        Assert.False(p.Page.CandyPressAble);
        p.B.TickUntil(() => p.Pieces < 10, 3f);
        // The board moves in steps of Dt, so the start may come up to one step after the wait
        // ends; 0.001 absorbs rounding.
        Assert.InRange(p.B.Now - lastArrival, MainPage.FreeRefreshWait - 0.001f, MainPage.FreeRefreshWait + p.B.Dt + 0.001f);
        Assert.Equal(0, p.Gems); // the second one is free
        Assert.False(p.Page.CandyPressAble);

        // One colour makes groups certain on landing. Without it the second shuffle might leave no
        // group either and start a third.
        foreach (var piece in TravellingPieces(p)) piece.type = 0;
        RunUntilPlayable(p);
        Assert.Equal(10, p.Pieces);
        Assert.Equal(0, p.Gems);
        p.B.AssertInvariants();
    }

    private static List<Candy> TravellingPieces(PropsBoard p)
    {
        var all = new List<Candy>();
        p.Page.gameObject.GetComponentsInChildren(all, true);
        // A piece is under way when the cell it names does not hold it. Inactive children are
        // searched too, and destroyed ones dropped.
        return all.Where(c => c.IsAlive() && p.B.At(c.rowIndex, c.colIndex) != c).ToList();
    }

    [Fact]
    public void During_a_shuffle_no_tool_or_refresh_is_bought()
    {
        var p = _p = new PropsBoard(PropsBoard.AllZero, gems: 4);
        p.Tap(p.Page.FrushButtom!);
        Assert.Equal(2, p.Gems);
        // Tries once right after the tap, before the pieces leave, and once after they have set
        // off. The 2 gems left would pay for any of the three props.
        foreach (float wait in new[] { 0f, MainPage.RefreshWait + 0.2f })
        {
            p.B.Run(wait);
            p.Drag(p.Hammer, PropsBoard.Cell(8, 8));
            p.Drag(p.ColorPan, PropsBoard.Cell(8, 8));
            p.Tap(p.Page.FrushButtom!);
            Assert.Equal(2, p.Gems);
            Assert.Null(p.Hammer.DragSelectObj);
            Assert.Null(p.ColorPan.DragSelectObj);
            Assert.Null(p.Page.SelectPanObj);
        }
        Assert.Equal(80, p.Page.SufferTotalCount);
        RunUntilPlayable(p);
        Assert.Equal(81, p.Pieces);
        Assert.Equal(2, p.Gems);
        p.B.AssertInvariants();
    }
}
