/*
 * Plays the shop's offer through: open the shop, tap Go, leave the application, come back.
 * TakeTheOffer must run before GoAway, because the return pays only if openEarn was set by then.
 * Time away is simulated by moving the harness clock between the pause and resume notices, so no
 * test really waits. Results are read from the gem count, the stored settings and the shop button.
 */
using Quillex.Engine;

namespace Quillex.Game.Tests.Props;

/// <summary>Gems earned by taking the shop's offer and staying away from the game for a while.</summary>
[Collection("Game")]
public sealed class EarningTests : IDisposable
{
    private PropsBoard? _p;

    public void Dispose() => _p?.Dispose();

    /// <summary>
    /// Hands back the same board, so that it can wrap the constructor call. The half second after
    /// each tap lets the page act before the next step.
    /// </summary>
    private static PropsBoard TakeTheOffer(PropsBoard p)
    {
        p.Tap(p.Page.ShopButtom!);
        var shop = p.Page.ShopObj!;
        p.B.Run(0.5f);
        p.Tap(shop.Go!);
        p.B.Run(0.5f);
        Assert.True(GameConfig.openEarn);
        return p;
    }

    /// <summary>
    /// The clock is set before the pause notice and moved on before the resume notice, so the page
    /// sees exactly the given number of seconds pass.
    /// </summary>
    private static void GoAway(PropsBoard p, DateTime leave, int seconds)
    {
        p.H.Clock.Now = leave;
        p.H.Scene.NotifyApplicationPause(true);
        p.H.Clock.Advance(TimeSpan.FromSeconds(seconds));
        p.H.Scene.NotifyApplicationPause(false);
        p.B.Run(0.5f);
    }

    /// <summary>
    /// The limit is strict: 15 seconds earn nothing, 16 do.
    /// </summary>
    public static TheoryData<DateTime, int, bool> Visits => new()
    {
        { new DateTime(2024, 3, 15, 10, 0, 0), 16, true },
        { new DateTime(2024, 3, 15, 10, 0, 0), 10, false },
        { new DateTime(2024, 3, 15, 10, 0, 0), 15, false },
        // Late in the year a clock value needs more than a float's 24 bits: an odd second there
        // must not turn 15 seconds into 16.
        { new DateTime(2024, 7, 20, 10, 0, 1), 15, false },
        { new DateTime(2024, 7, 20, 10, 0, 1), 16, true },
        { new DateTime(2024, 12, 30, 23, 59, 41), 16, true },
    };

    [Theory]
    [MemberData(nameof(Visits))]
    public void Coming_back_more_than_15_s_after_taking_the_offer_adds_5_gems_and_hides_the_shop(DateTime leave, int away, bool earns)
    {
        var p = _p = TakeTheOffer(new PropsBoard(PropsBoard.AllZero, gems: 2, earnOffer: true));
        GoAway(p, leave, away);

        Assert.False(GameConfig.openEarn); // the offer ends with the return either way
        Assert.Equal(earns ? 7 : 2, p.Gems);
        Assert.Equal(earns ? 7 : 2, p.StoredGems);
        Assert.Equal(!earns, p.Page.ShopButtom!.gameObject.activeSelf);
        if (earns) Assert.Equal(publicMethods.GetTimes(), p.H.Scene.Settings.GetInt("LastEarnTimes"));
        else Assert.False(p.H.Scene.Settings.HasKey("LastEarnTimes"));
        Assert.False(GameConfig.GemChange);

        // A second absence earns nothing more: the offer was used up by the return.
        GoAway(p, LocalTime.Now, 60);
        Assert.Equal(earns ? 7 : 2, p.Gems);
    }

    [Fact]
    public void An_absence_without_the_offer_taken_earns_nothing()
    {
        var p = _p = new PropsBoard(PropsBoard.AllZero, gems: 2, earnOffer: true);
        GoAway(p, new DateTime(2024, 3, 15, 10, 0, 0), 60);
        Assert.Equal(2, p.Gems);
        Assert.True(p.Page.ShopButtom!.gameObject.activeSelf);
    }

    [Fact]
    public void After_an_earning_the_interval_keeps_the_shop_closed_and_the_toast_answers()
    {
        var p = _p = TakeTheOffer(new PropsBoard(PropsBoard.AllZero, gems: 0, earnOffer: true));
        GoAway(p, new DateTime(2024, 3, 15, 10, 0, 0), 20);
        Assert.Equal(5, p.Gems);
        // Only the live count is emptied, which makes the hammer too dear. An unaffordable prop
        // could open the shop, but the earning just recorded makes the page answer with a toast.
        GameConfig.GemsNum = 0;
        p.Drag(p.Hammer, PropsBoard.Cell(4, 4));
        Assert.Null(p.Page.ShopObj);
        Assert.Equal(1, p.Toasts);
    }

    [Fact]
    public void The_shop_button_starts_hidden_when_the_offer_is_off_or_not_due()
    {
        // With earnOffer left false, PropsBoard does not activate the button, so the state seen is
        // the one from the page start.
        var p = _p = new PropsBoard(PropsBoard.AllZero, gems: 0);
        Assert.False(p.Page.ShopButtom!.gameObject.activeSelf);
    }
}
