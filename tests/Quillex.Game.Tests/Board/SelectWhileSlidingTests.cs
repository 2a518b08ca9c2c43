using Quillex.Game;

namespace Quillex.Game.Tests.Board;

[Collection("Game")]
public class SelectWhileSlidingTests
{
    // The pair of 5s at the bottom of column 0 goes; the pair of 1s above it falls two rows.
    private static readonly string[] Rows =
    {
        "024130241",
        "130241302",
        "241302413",
        "302413024",
        "413024130",
        "124130241",
        "130241302",
        "541302413",
        "502413024",
    };

    [Fact]
    public void A_piece_selected_while_it_still_slides_into_its_cell_hops_and_rests_on_its_cell()
    {
        using var b = new BoardFixture(Rows, dt: 0.01f);
        b.Tap(7, 0);
        b.Tap(7, 0);
        var falling = b.At(5, 0)!;
        // The board opens again 0.3 s after the pieces leave; their slide lasts 0.4 s.
        b.TickUntil(() => b.Page.CandyPressAble && falling.rowIndex == 7);
        Assert.NotEqual(BoardFixture.CellWorld(7, 0).Y, falling.transform.position.Y);

        b.Tap(7, 0);
        Assert.True(falling.Select);
        b.Run(1f);

        var cell = BoardFixture.CellWorld(7, 0);
        Assert.Equal(cell.X, falling.transform.position.X, 4);
        Assert.Equal(cell.Y, falling.transform.position.Y, 4);
        b.AssertInvariants();
    }
}
