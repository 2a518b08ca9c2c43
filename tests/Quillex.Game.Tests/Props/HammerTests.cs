/*
 * Follows the hammer from press to result. Pressing it pays a gem and creates a picture that
 * travels with the pointer; the release decides between a refund and a strike. A strike first
 * plays its animation with the board locked, and the piece goes only after
 * ToolDragObject.StrikeTime, so the tests check the state both before and after that time.
 */
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Tests.Props;

[Collection("Game")]
public sealed class HammerTests : IDisposable
{
    private PropsBoard? _p;

    public void Dispose() => _p?.Dispose();

    /// <summary>
    /// The first entry is only a label, shown if the assertion on the picture fails.
    /// </summary>
    public static TheoryData<string, float, float> Misses => new()
    {
        { "between two pieces", PropsBoard.Gap(4, 4).X, PropsBoard.Gap(4, 4).Y },
        { "above the board", 0f, 2.2f },
        { "outside the window", 9f, -9f },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void Released_on_no_piece_the_hammer_gives_its_gem_back_and_leaves_the_board(string where, float x, float y)
    {
        var p = _p = new PropsBoard(PropsBoard.AllZero, gems: 3);
        var hammer = p.Hammer;
        p.Press(PropsBoard.At(hammer));
        Assert.Equal(2, p.Gems); // paid at the press
        Assert.Equal(2, p.StoredGems);
        Assert.True(p.Page.Draging);
        var picture = hammer.DragSelectObj!;
        Assert.Equal(hammer.transform, picture.transform.parent);

        p.Move(new Vector2(x, y));
        // The picture is a child of the tool, yet its world position must match the pointer.
        Assert.Equal(x, picture.transform.position.X, 3);
        Assert.Equal(y, picture.transform.position.Y, 3);
        p.Release(new Vector2(x, y));

        Assert.Equal(3, p.Gems);
        Assert.Equal(3, p.StoredGems);
        Assert.True(picture.IsDestroyed, where);
        Assert.Null(hammer.DragSelectObj);
        Assert.False(hammer.Draging);
        Assert.False(p.Page.Draging);
        // Gives a strike started by mistake time to show up in the piece count and score below.
        p.B.Run(1f);
        Assert.Equal(81, p.Pieces);
        Assert.Equal(0, p.Page.tmpSaveScore);
        Assert.True(p.Page.CandyPressAble);
        p.B.AssertInvariants();
    }

    /// <summary>
    /// The cells are the centre and two opposite corners; (0, 8) is in the top row, so nothing can
    /// fall into it and that check is skipped.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(8, 0)]
    [InlineData(0, 8)]
    public void Released_on_a_piece_the_hammer_strikes_then_removes_exactly_that_piece_for_5_points(int row, int col)
    {
        var p = _p = new PropsBoard(PropsBoard.AllZero, gems: 1);
        var target = p.B.At(row, col)!;
        var above = row > 0 ? p.B.At(row - 1, col) : null;
        p.Drag(p.Hammer, PropsBoard.Cell(row, col));

        // The strike plays first; the piece is still there and the board takes no presses meanwhile.
        var picture = p.Hammer.DragSelectObj!;
        Assert.Equal("Do", picture.GetComponent<Animator>()!.CurrentTrigger);
        Assert.True(target.IsAlive());
        Assert.False(p.Page.CandyPressAble);
        Assert.Equal(0, p.Gems);

        p.B.Run(ToolDragObject.StrikeTime);
        Assert.True(picture.IsDestroyed);
        Assert.False(p.Page.Draging);
        p.B.RunUntilSettled();
        p.B.Run(2f); // the flying score lands

        Assert.True(target.IsDestroyed);
        // On this board the neighbours share the target's colour, so 80 shows that the hammer
        // takes the single piece and not its group.
        Assert.Equal(80, p.Pieces);
        Assert.Equal(5, p.Page.score);
        Assert.Equal(0, p.Gems);
        if (above != null) Assert.Same(above, p.B.At(row, col)); // the piece above fell into the cell
        Assert.True(p.Page.CandyPressAble);
        p.B.AssertInvariants();
    }

    [Fact]
    public void A_hammered_bomb_piece_blasts()
    {
        var p = _p = new PropsBoard(PropsBoard.AllZero, gems: 1);
        // At (6, 4) the blast covers rows 5 to 7 and columns 3 to 5, wholly inside the grid, so
        // the full 9 pieces go and 72 remain.
        var bomb = p.B.At(6, 4)!;
        bomb.Bonus = GameConfig.BombType;
        p.Drag(p.Hammer, PropsBoard.Cell(6, 4));
        p.B.Run(ToolDragObject.StrikeTime);
        p.B.RunUntilSettled();
        Assert.True(bomb.IsDestroyed);
        Assert.Equal(81 - 9, p.Pieces); // the 3 by 3 square around it
        p.B.AssertInvariants();
    }
}
