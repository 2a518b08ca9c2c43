/*
 * Tries each prop at a moment when the board must refuse it, and checks that gems, shop, toast,
 * tip and drag state stay untouched. Two taps on the bottom left piece start a removal; the prop
 * is then used either during it or, on the LastPair board, once the level is over. The board then
 * runs on, so that a delayed effect would show.
 */
namespace Quillex.Game.Tests.Props;

/// <summary>While a removal runs or the level is ending, props neither act nor charge (nor open the shop).</summary>
[Collection("Game")]
public sealed class BlockedPropsTests : IDisposable
{
    private PropsBoard? _p;

    public void Dispose() => _p?.Dispose();

    /// <summary>
    /// Gives 2 x 3 x 2 = 12 cases. With 5 gems a wrongly accepted prop would charge; with none it
    /// could open the shop, since the offer is on.
    /// </summary>
    public static TheoryData<bool, string, int> Cases()
    {
        var data = new TheoryData<bool, string, int>();
        foreach (bool levelEnding in new[] { false, true })
            foreach (string prop in new[] { "Humber", "ColorPan", "Frush" })
                foreach (int gems in new[] { 5, 0 })
                    data.Add(levelEnding, prop, gems);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Props_are_refused_while_a_removal_runs_or_the_level_ends(bool levelEnding, string prop, int gems)
    {
        var p = _p = new PropsBoard(levelEnding ? PropsBoard.LastPair : PropsBoard.AllZero, gems, earnOffer: true);
        p.B.Tap(8, 0);
        p.B.Tap(8, 0);
        if (levelEnding)
        {
            p.B.RunUntilSettled();
            Assert.True(p.Page.isOver);
        }
        else Assert.True(p.Page.ExplisionNum > 0);
        int pieces = p.Pieces;

        // In the ending case the target lies outside the removed pair at (8, 0) and (8, 1).
        var target = levelEnding ? PropsBoard.Cell(8, 4) : PropsBoard.Cell(0, 8);
        if (prop == "Frush") p.Tap(p.Page.FrushButtom!);
        else p.Drag(prop == "Humber" ? p.Hammer : p.ColorPan, target);

        Assert.Equal(gems, p.Gems);
        Assert.Null(p.Hammer.DragSelectObj);
        Assert.Null(p.ColorPan.DragSelectObj);
        Assert.False(p.Page.Draging);
        Assert.Null(p.Page.ShopObj);
        Assert.Equal(0, p.Toasts);
        Assert.False(p.TextTipShown);
        p.B.Run(0.6f);
        Assert.Null(p.Page.SelectPanObj);
        Assert.Equal(0, p.Page.SufferTotalCount);
        if (levelEnding) Assert.True(p.Pieces <= pieces); // only the end count-down takes pieces
        else
        {
            p.B.RunUntilSettled(20f);
            p.B.AssertInvariants();
        }
    }
}
