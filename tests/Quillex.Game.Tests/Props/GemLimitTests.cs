/*
 * Checks that adding gems near int.MaxValue stops there instead of wrapping round to a negative
 * count, both in the live count and in the stored one. One test calls the page's refund directly
 * for each prop; the other earns gems through the shop offer and a simulated absence.
 */
using Quillex.Engine;

namespace Quillex.Game.Tests.Props;

/// <summary>Gems that come back or are earned on a board whose count is already at the limit.</summary>
[Collection("Game")]
public sealed class GemLimitTests : IDisposable
{
    private PropsBoard? _p;

    public void Dispose() => _p?.Dispose();

    [Theory]
    [InlineData(PropPrices.Humber)]
    [InlineData(PropPrices.ColorPan)]
    [InlineData(PropPrices.Frush)]
    public void A_refund_on_a_full_count_stops_at_the_limit(string prop)
    {
        var p = _p = new PropsBoard(PropsBoard.AllZero, gems: int.MaxValue);
        p.Page.ResumeGemsNum(prop);
        Assert.Equal(int.MaxValue, p.Gems);
        Assert.Equal(int.MaxValue, p.StoredGems);
    }

    [Fact]
    public void Gems_earned_on_a_full_count_stop_at_the_limit()
    {
        // Leaves room for one gem of the 5 earned: a plain sum would overflow by 4, and refusing
        // the whole reward would leave the count one short.
        var p = _p = new PropsBoard(PropsBoard.AllZero, gems: int.MaxValue - 1, earnOffer: true);
        p.Tap(p.Page.ShopButtom!);
        var shop = p.Page.ShopObj!;
        p.B.Run(0.5f);
        p.Tap(shop.Go!);
        p.B.Run(0.5f);
        p.H.Clock.Now = new DateTime(2024, 3, 15, 10, 0, 0);
        p.H.Scene.NotifyApplicationPause(true);
        p.H.Clock.Advance(TimeSpan.FromSeconds(60));
        p.H.Scene.NotifyApplicationPause(false);
        p.B.Run(0.5f);
        Assert.Equal(int.MaxValue, p.Gems);
        Assert.Equal(int.MaxValue, p.StoredGems);
    }
}
