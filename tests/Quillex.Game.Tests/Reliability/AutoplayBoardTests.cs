namespace Quillex.Game.Tests.Reliability;

public sealed class AutoplayBoardTests
{
    private static AutoplayBoard Board(params string[] rows)
    {
        var b = new AutoplayBoard();
        b.Read(rows);
        return b;
    }

    private static string[] Rows(AutoplayBoard b) => Enumerable.Range(0, 9).Select(r => new string(Enumerable.Range(0, 9)
        .Select(c => b.Cell[AutoplayBoard.Index(r, c)] is int v && v >= 0 ? (char)('0' + v) : '.').ToArray())).ToArray();

    private static readonly string[] Empty7 = Enumerable.Repeat(".........", 7).ToArray();

    [Theory]
    // Pieces above fall into the cells the group leaves.
    [InlineData("1........|0........", 1, 0, ".........|1........")]
    // A column emptied by the removal closes up from the right, whole columns at a time.
    [InlineData(".2.......|01.......", 1, 0, "2........|1........")]
    // Two columns emptied at once both close.
    [InlineData("..3......|003......", 1, 0, "3........|3........")]
    public void A_removal_drops_the_pieces_above_and_closes_emptied_columns(string before, int row, int col, string after)
    {
        var b = Board(Empty7.Concat(before.Split('|')).ToArray());
        b.RemoveGroupAt(7 + row, col);
        Assert.Equal(Empty7.Concat(after.Split('|')), Rows(b));
    }

    [Fact]
    public void The_choice_is_the_group_with_the_most_points_now_and_next()
    {
        // Three groups of three: taking the 2s closes their columns and joins the 1s into a group
        // of six, so the 2s win over the 1s that come first in reading order.
        var b = Board(Empty7.Concat(new[] { ".........", "111222111" }).ToArray());
        Assert.True(b.Choose(null, 0f, out int row, out int col, out int size));
        Assert.Equal((8, 3, 3), (row, col, size));

        var plain = Board(Empty7.Concat(new[] { ".........", "2213334.." }).ToArray());
        Assert.True(plain.Choose(null, 0f, out row, out col, out size));
        Assert.Equal((8, 3, 3), (row, col, size));
    }

    [Fact]
    public void A_board_of_lone_pieces_offers_no_move()
    {
        var b = Board(Empty7.Concat(new[] { "010101010", "101010101" }).ToArray());
        Assert.False(b.HasMove());
        Assert.False(b.Choose(null, 0f, out _, out _, out _));
        Assert.Equal(18, b.Count());
    }
}
