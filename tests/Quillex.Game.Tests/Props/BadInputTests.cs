using Quillex.Engine;

namespace Quillex.Game.Tests.Props;

/// <summary>Presses and releases a player should not make: never a gem paid without a use, nor a use without a gem.</summary>
[Collection("Game")]
public sealed class BadInputTests : IDisposable
{
    private PropsBoard? _p;

    public void Dispose() => _p?.Dispose();

    [Fact]
    public void A_second_tool_pressed_while_the_first_is_held_ends_the_first_with_its_gem_back()
    {
        var p = _p = new PropsBoard(PropsBoard.AllZero, gems: 1);
        p.Press(PropsBoard.At(p.Hammer));
        p.Move(PropsBoard.Cell(5, 5));
        Assert.Equal(0, p.Gems);
        // No release arrived (it fell outside, or a second finger came down): the next press ends the first drag there.
        p.Press(PropsBoard.At(p.ColorPan));
        Assert.Null(p.Hammer.DragSelectObj);
        Assert.False(p.Hammer.Draging);
        Assert.NotNull(p.ColorPan.DragSelectObj);
        Assert.Equal(0, p.Gems); // the hammer's gem came back and paid for the pan
        p.Move(PropsBoard.Gap(5, 5));
        p.Release(PropsBoard.Gap(5, 5));
        p.B.Run(0.5f);
        Assert.Equal(1, p.Gems);
        Assert.Equal(81, p.Pieces);
        Assert.False(p.Page.Draging);
        Assert.True(p.Page.CandyPressAble);
        p.B.AssertInvariants();
    }

    [Fact]
    public void During_the_strike_no_second_use_is_bought_and_taps_on_pieces_do_nothing()
    {
        var p = _p = new PropsBoard(PropsBoard.AllZero, gems: 3);
        var hit = p.B.At(6, 6)!;
        var other = p.B.At(2, 2)!;
        p.Drag(p.Hammer, PropsBoard.Cell(6, 6));
        Assert.Equal(2, p.Gems);

        p.B.Tap(2, 2);
        p.Drag(p.Hammer, PropsBoard.Cell(3, 3));
        p.Drag(p.ColorPan, PropsBoard.Cell(3, 3));
        p.Tap(p.Page.FrushButtom!);
        Assert.Equal(2, p.Gems);
        Assert.False(other.Removed);
        Assert.False(other.selected);

        p.B.Run(ToolDragObject.StrikeTime);
        p.B.RunUntilSettled();
        Assert.True(hit.IsDestroyed);
        Assert.True(other.IsAlive());
        Assert.Equal(80, p.Pieces);
        Assert.Equal(2, p.Gems);
        Assert.Null(p.Page.SelectPanObj);
        Assert.Equal(0, p.Page.SufferTotalCount);
        p.B.AssertInvariants();
    }

    [Fact]
    public void A_pause_window_opened_during_the_strike_sends_the_gem_back_instead_of_striking()
    {
        var p = _p = new PropsBoard(PropsBoard.AllZero, gems: 1);
        var hit = p.B.At(6, 6)!;
        p.Drag(p.Hammer, PropsBoard.Cell(6, 6));
        p.Tap(p.Page.PauseButtom!);
        Assert.True(p.Page.isPaused);
        p.B.Run(ToolDragObject.StrikeTime + 0.1f);
        Assert.True(hit.IsAlive());
        Assert.False(hit.Removed);
        Assert.Equal(1, p.Gems);
        Assert.False(p.Page.Draging);
        Assert.Null(p.Hammer.DragSelectObj);
        Assert.True(p.Page.CandyPressAble); // held for the strike, given back; the pause window holds the board now
        Assert.Equal(81, p.Pieces);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_the_application_in_the_middle_of_a_drag_gives_the_gem_back(bool hammer)
    {
        var p = _p = new PropsBoard(PropsBoard.AllZero, gems: 1);
        var tool = hammer ? p.Hammer : p.ColorPan;
        p.Press(PropsBoard.At(tool));
        p.Move(PropsBoard.Cell(4, 4));
        p.H.Scene.NotifyApplicationPause(true);
        Assert.Equal(1, p.Gems);
        Assert.Null(tool.DragSelectObj);
        Assert.False(p.Page.Draging);

        // The release that arrives later, on a piece, does nothing.
        p.H.Scene.NotifyApplicationPause(false);
        p.Release(PropsBoard.Cell(4, 4));
        p.B.Run(0.5f);
        Assert.Equal(1, p.Gems);
        Assert.Null(p.Page.SelectPanObj);
        Assert.Equal(81, p.Pieces);
        Assert.True(p.Page.CandyPressAble);
        p.B.AssertInvariants();
    }

    [Fact]
    public void A_release_over_a_tool_whose_press_began_elsewhere_buys_nothing()
    {
        var p = _p = new PropsBoard(PropsBoard.AllZero, gems: 2);
        // A press that started on a piece and ends over the hammer is the piece's, not the hammer's.
        p.Press(PropsBoard.Cell(0, 4));
        p.Move(PropsBoard.At(p.Hammer));
        p.Release(PropsBoard.At(p.Hammer));
        Assert.Equal(2, p.Gems);
        Assert.Null(p.Hammer.DragSelectObj);
        Assert.False(p.Page.Draging);
        p.B.AssertInvariants();
    }
}
