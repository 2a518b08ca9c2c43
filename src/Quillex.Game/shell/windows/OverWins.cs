namespace Quillex.Game.Shell.Windows;

/// <summary>
/// The game-over window: continue goes back to the menu page (not to a new game); the leaderboard
/// button opens the leaderboard and leaves the window open. The promotion icon comes with it.
/// </summary>
public class OverWins : WindowsBase
{
    public const float FlowAdsX = 240f, FlowAdsY = 120f;

    public GameButton? RankBtn;
    public GameButton? Again;

    public new void init()
    {
        IOType = GrowStyle;
        base.init();
    }

    public override void WindowsIn()
    {
        WindowPromotion.Show(this, FlowAdsX, FlowAdsY);
        Wire(Again, MenuHandle);
        Wire(RankBtn, RankHandle);
    }

    public void MenuHandle()
    {
        PlayBubble(0.3f);
        Hide("menu");
    }

    public void RankHandle()
    {
        PlayBubble(0.3f);
        GameData.ShowLeaderBoard();
    }

    /// <summary>Offered for the scene to bind; no code wires it.</summary>
    public void MoreHandle()
    {
        PlayBubble(0.3f);
        GameData.ShowMoreGame();
    }

    /// <summary>The board page goes back to the menu; it needs no result text for that.</summary>
    public override void WindowsOut(string Type) => TellPage("MenuHandle");

    public new void Dispose()
    {
        WindowPromotion.Hide(this);
        base.Dispose();
    }
}
