using System.Numerics;
using Quillex.Engine;
using Quillex.Game.Tests.Board;

namespace Quillex.Game.Tests.Reliability;

/// <summary>
/// Whatever runs at once on a piece (its drop-in, a slide, a selection hop), once nothing moves
/// it any more its picture sits on its own cell: the grid being right is not enough.
/// </summary>
[Collection("Game")]
public sealed class PictureRestTests
{
    private static List<string> OffCell(MainPage page)
    {
        var off = new List<string>();
        for (int r = 0; r < GameConfig.ROW_NUM; r++)
            for (int c = 0; c < GameConfig.COL_NUM; c++)
            {
                var q = page.GetCandy(r, c);
                if (q?.bg == null) continue;
                var at = q.bg.transform.position;
                var want = Candy.CellWorld(r, c);
                if (MathF.Abs(at.X - want.X) > 1e-3f || MathF.Abs(at.Y - want.Y) > 1e-3f)
                    off.Add($"{r}_{c} drawn at ({at.X:0.000}, {at.Y:0.000}), cell at ({want.X:0.000}, {want.Y:0.000})");
            }
        return off;
    }

    [Fact]
    public void A_removal_under_pieces_still_dropping_in_leaves_every_picture_on_its_cell()
    {
        using var s = new AutoplayScene(autoplay: false);
        var p = new HastyPlayer(s);
        p.Tap(p.ToIdleMenu().PlayButton!);
        Assert.True(s.RunUntil(() => s.Find("level: 1 start") >= 0, 10));
        var page = s.Board!;
        // The lower rows drop in last; a group there is taken off while the rows above still fall.
        Candy? low = null;
        for (int r = GameConfig.ROW_NUM - 1; r >= 6 && low == null; r--)
            for (int c = 0; c < GameConfig.COL_NUM && low == null; c++)
                if (page.HasPartner(page.GetCandy(r, c)!)) low = page.GetCandy(r, c);
        Assert.NotNull(low);
        var cell = Candy.CellWorld(low!.rowIndex, low.colIndex);
        // Not dropped yet: its picture waits five cells above.
        Assert.Equal(cell.Y + 5 * GameConfig.gemWidth / 100f, low.bg!.transform.position.Y, 3);
        p.Tap(cell);
        p.Tap(cell);
        Assert.True(s.RunUntil(() => s.Trace.Any(l => l.StartsWith("removal: ", StringComparison.Ordinal)), 5));
        Assert.True(s.RunUntil(() => page.GameStart && page.CandyPressAble, 5));
        p.Wait(3);
        var off = OffCell(page);
        Assert.True(off.Count == 0, string.Join("; ", off));
    }

    [Theory]
    [InlineData("0.016")]
    [InlineData("0.2")]
    [InlineData("1.0")]
    // Uneven frames as a hasty player's machine gave them: the removal settles in one long frame
    // while the pair's hop is half done, the fall ends in the next, the hop goes on after it.
    [InlineData("0.064 0.064 4.5 0.43 0.017 0.73")]
    [InlineData("0.1 4.5 0.05 0.9")]
    public void A_selected_group_that_slides_down_while_it_hops_ends_on_its_new_cells_even_over_long_frames(string frames)
    {
        using var b = new BoardFixture(new[]
        {
            ".........", ".........", ".........", ".........", ".........", ".........",
            "1........",
            "1........",
            "0033.....",
        });
        var top = b.At(6, 0)!;
        var under = b.At(7, 0)!;
        b.Tap(6, 0);
        Assert.True(top.isAnim, "the selected piece hops");
        // Another group chosen and taken off at once: the hopping pair falls into the gap.
        b.Tap(8, 0);
        b.Tap(8, 0);
        var lengths = frames.Split(' ').Select(f => float.Parse(f, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        for (int i = 0; i < 12; i++) b.H.Tick(lengths[i % lengths.Length]);
        b.RunUntilSettled();
        b.Run(1f);
        Assert.Same(top, b.At(7, 0));
        Assert.Same(under, b.At(8, 0));
        var off = OffCell(b.Page);
        Assert.True(off.Count == 0, string.Join("; ", off));
    }

    [Theory]
    [InlineData("landing")]
    [InlineData("selection")]
    public void A_wobble_that_starts_while_a_new_colour_grows_in_ends_at_full_size(string wobble)
    {
        using var b = new BoardFixture(new[]
        {
            ".........", ".........", ".........", ".........", ".........",
            ".........", ".........", ".........", "0033.....",
        });
        var p = b.At(8, 2)!;
        // The colour brush swaps the picture: the new one grows from nothing (and dips below it first).
        p.ChangeBg(1);
        b.Run(0.15f);
        if (wobble == "landing") p.MoveComplete();
        else p.ShakeScale();
        b.Run(2f);
        var size = p.bg!.transform.localScale;
        Assert.Equal(1f, size.X, 3);
        Assert.Equal(1f, size.Y, 3);
    }
}
