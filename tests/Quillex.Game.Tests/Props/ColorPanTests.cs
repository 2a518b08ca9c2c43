/*
 * Covers the colour pan from its drop on a piece to the closing of the panel it opens. OpenOn
 * drags the tool and returns the SelectPan held by the page; a test then taps one of its colour
 * buttons or its close button and compares the piece, the gems and the page's press lock. The gem
 * is paid when the tool is pressed, so an open panel already stands for a spent gem.
 */
using Quillex.Engine;
using Quillex.Game.Tests.Board;

namespace Quillex.Game.Tests.Props;

[Collection("Game")]
public sealed class ColorPanTests : IDisposable
{
    private PropsBoard? _p;

    public void Dispose() => _p?.Dispose();

    /// <summary>
    /// Throws when no SelectPan is open, so a failed drop is reported here and not as a null
    /// reference in the test.
    /// </summary>
    private SelectPan OpenOn(PropsBoard p, int row, int col)
    {
        p.Drag(p.ColorPan, PropsBoard.Cell(row, col));
        p.B.Run(0.05f); // the pan acts in the frame after the release
        return p.Page.SelectPanObj as SelectPan ?? throw new Xunit.Sdk.XunitException("no colour panel opened");
    }

    /// <summary>
    /// Buttons are found by child name, the prefix followed by the colour number.
    /// </summary>
    private static GameButton Choice(SelectPan pan, int colour) =>
        pan.transform.Find(SelectPan.ButtonPrefix + colour)!.gameObject.GetComponent<GameButton>()!;

    [Theory]
    [InlineData(-1)] // closed without a choice
    [InlineData(3)]
    [InlineData(0)]
    public void The_panel_repaints_the_piece_keeping_the_gem_or_closes_giving_it_back(int choice)
    {
        var p = _p = new PropsBoard(BoardFixture.NoGroup, gems: 2);
        var piece = p.B.At(4, 1)!;
        int colour = piece.type;
        // Guards the layout: if the piece already had the chosen colour, a repaint could not be
        // told from no repaint.
        Assert.NotEqual(colour, choice);
        var pan = OpenOn(p, 4, 1);
        Assert.Same(piece, pan.Target);
        Assert.Same(p.Page, pan.Game);
        Assert.False(p.Page.CandyPressAble);
        Assert.False(p.Page.Draging);
        Assert.Equal(1, p.Gems);

        p.Tap(choice < 0 ? pan.Close! : Choice(pan, choice));
        p.B.Run(0.5f);

        Assert.Null(p.Page.SelectPanObj);
        Assert.True(pan.IsDestroyed);
        Assert.True(p.Page.CandyPressAble);
        Assert.Equal(choice < 0 ? colour : choice, piece.type);
        // From 2 gems the press leaves 1; closing without a choice brings back 2, a repaint stays
        // at 1.
        Assert.Equal(choice < 0 ? 2 : 1, p.Gems);
        Assert.Equal(p.Gems, p.StoredGems);
        Assert.Same(piece, p.B.At(4, 1));
        Assert.Equal(81, p.Pieces);
        p.B.AssertInvariants();
    }

    [Fact]
    public void Released_between_pieces_the_pan_opens_nothing_and_gives_its_gem_back()
    {
        var p = _p = new PropsBoard(BoardFixture.NoGroup, gems: 1);
        p.Drag(p.ColorPan, PropsBoard.Gap(2, 2));
        p.B.Run(0.1f);
        Assert.Null(p.Page.SelectPanObj);
        Assert.Equal(1, p.Gems);
        Assert.True(p.Page.CandyPressAble);
        p.B.AssertInvariants();
    }

    [Fact]
    public void While_the_panel_is_open_no_prop_is_bought_and_the_shop_does_not_open()
    {
        var p = _p = new PropsBoard(PropsBoard.AllZero, gems: 3, earnOffer: true);
        var pan = OpenOn(p, 4, 4);
        Assert.Equal(2, p.Gems);

        p.Drag(p.Hammer, PropsBoard.Cell(6, 6));
        p.Drag(p.ColorPan, PropsBoard.Cell(6, 6));
        // The 2 gems left would pay for a refresh, so the refusal comes from the open panel and
        // not from the price.
        p.Tap(p.Page.FrushButtom!);
        p.Tap(p.Page.PauseButtom!);
        p.B.Run(0.5f);
        Assert.Equal(2, p.Gems);
        Assert.Same(pan, p.Page.SelectPanObj);
        Assert.Null(p.Hammer.DragSelectObj);
        Assert.Null(p.ColorPan.DragSelectObj);
        Assert.Equal(0, p.Page.SufferTotalCount);
        Assert.Null(p.Page.PauseWinObj);
        Assert.Equal(81, p.Pieces);

        // The shop button, too, only says the gems are short while the panel is open.
        p.Tap(p.Page.ShopButtom!);
        Assert.Null(p.Page.ShopObj);
        // The count runs from the start of the test, so 1 also proves that the four attempts above
        // raised no toast.
        Assert.Equal(1, p.Toasts);
    }
}
