using Quillex.Engine;

namespace Quillex.Game.Tests.Props;

/// <summary>A prop the gems do not reach: nothing is bought, and the shop, the text tip or the toast says so.</summary>
[Collection("Game")]
public sealed class ShortOfGemsTests : IDisposable
{
    private PropsBoard? _p;

    public void Dispose() => _p?.Dispose();

    public enum Answer { TextTip, Shop, Toast, Nothing }

    public static TheoryData<string, int, bool, bool, int, Answer> Cases => new()
    {
        // prop, gems, earning switched on, earning interval passed, platform, what answers
        { "Humber", 0, false, true, 2, Answer.TextTip },
        { "Humber", 0, true, true, 2, Answer.Shop },
        { "Humber", 0, true, false, 2, Answer.Toast },
        { "Humber", 0, true, false, 1, Answer.Nothing },
        { "ColorPan", 0, false, true, 2, Answer.TextTip },
        { "ColorPan", 0, true, true, 2, Answer.Shop },
        { "ColorPan", 0, true, false, 2, Answer.Toast },
        { "Frush", 1, false, true, 2, Answer.TextTip },
        { "Frush", 1, true, true, 2, Answer.Shop },
        { "Frush", 1, true, false, 2, Answer.Toast },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_press_without_enough_gems_buys_nothing_and_opens_the_shop_or_says_why(
        string prop, int gems, bool earnOffer, bool earnDue, int platform, Answer answer)
    {
        var p = _p = new PropsBoard(PropsBoard.AllZero, gems, earnOffer: earnOffer, earnDue: earnDue);
        GameData.Platform = platform;
        int bubbles = p.B.Plays(SoundFiles.Bubble);
        if (prop == "Frush") p.Tap(p.Page.FrushButtom!);
        else p.Drag(prop == "Humber" ? p.Hammer : p.ColorPan, PropsBoard.Cell(4, 4));
        p.B.Run(0.5f);

        Assert.Equal(gems, p.Gems);
        Assert.Equal(81, p.Pieces);
        Assert.NotNull(p.B.At(4, 4));
        Assert.False(p.Page.Draging);
        Assert.Null(p.Hammer.DragSelectObj);
        Assert.Null(p.ColorPan.DragSelectObj);
        Assert.Null(p.Page.SelectPanObj);
        Assert.Equal(0, p.Page.SufferTotalCount);

        Assert.Equal(answer == Answer.TextTip, p.TextTipShown);
        Assert.Equal(answer == Answer.Shop, p.Page.ShopObj != null);
        Assert.Equal(answer == Answer.Shop, p.Page.isPaused);
        Assert.Equal(answer == Answer.Toast ? 1 : 0, p.Toasts);
        // Only the opening shop makes its sound; the open shop holds the board through isPaused.
        Assert.Equal(bubbles + (answer == Answer.Shop ? 1 : 0), p.B.Plays(SoundFiles.Bubble));
        Assert.True(p.Page.CandyPressAble);
        p.B.AssertInvariants();
    }

    [Fact]
    public void The_shop_offer_taken_opens_the_promoted_page_and_leaves_the_board_playable()
    {
        var p = _p = new PropsBoard(PropsBoard.AllZero, gems: 0, earnOffer: true);
        p.Drag(p.Hammer, PropsBoard.Cell(4, 4));
        var shop = p.Page.ShopObj!;
        p.B.Run(0.5f); // grown in: its buttons are live
        p.Tap(shop.Go!);
        p.B.Run(0.5f); // shrunk away: the page has its answer

        Assert.Null(p.Page.ShopObj);
        Assert.True(shop.IsDestroyed);
        Assert.False(p.Page.isPaused);
        Assert.True(GameConfig.openEarn);
        Assert.Equal(1, p.Host.Count("MoreGame", "qorv"));
        Assert.Equal(1, p.Host.Count("ShowAds", "qorv"));
        Assert.Equal(1, p.Host.Count("HideAds", "qorv"));
        Assert.Equal(0, p.Gems);

        // Closing instead of taking the offer leaves no offer running.
        p.Page.ShowShopWin();
        shop = p.Page.ShopObj!;
        p.B.Run(0.5f);
        GameConfig.openEarn = false;
        p.Tap(shop.Close!);
        p.B.Run(0.5f);
        Assert.Null(p.Page.ShopObj);
        Assert.False(GameConfig.openEarn);
        Assert.Equal(1, p.Host.Count("MoreGame", "qorv"));
    }
}
