using Quillex.Engine;

namespace Quillex.Game.Shell.Windows;

/// <summary>
/// The pause window of the board page: resume, or back to the menu. Opening it from level 3 on
/// may bring a full-screen ad, and now and then the floating promotion icon.
/// </summary>
public class PauseWins : WindowsBase, IKeyboardWindow
{
    public GameButton? DefaultButton => ReumseBtn;
    public GameButton? BackButton => ReumseBtn;

    /// <summary>From this level on the pause may ask for an interstitial.</summary>
    public const int InterstitialFromLevel = 3;

    public const float FlowAdsX = 240f, FlowAdsY = 180f;

    public GameButton? ReumseBtn;
    public GameButton? MenuBtn;
    public int _level;

    public void init(int level)
    {
        _level = level;
        IOType = GrowStyle;
        base.init();
    }

    public override void WindowsIn()
    {
        // Half of the pauses from level 3 on ask; the bridge decides whether an ad really shows.
        int r = Rand.Range(0, 10);
        if (r <= 4 && _level >= InterstitialFromLevel) GameData.ShowInterstitial();
        r = Rand.Range(0, 10);
        if (r <= 2) WindowPromotion.Show(this, FlowAdsX, FlowAdsY);
        Wire(ReumseBtn, ResumeHandle);
        Wire(MenuBtn, MenuHandle);
    }

    public void ResumeHandle()
    {
        PlayBubble(1f);
        Hide("resume");
    }

    public void MenuHandle()
    {
        PlayBubble(1f);
        Hide("menu");
    }

    /// <summary>Offered for the scene to bind; no code wires it.</summary>
    public void MoreHandle()
    {
        PlayBubble(1f);
        GameData.ShowMoreGame();
    }

    public override void WindowsOut(string Type) => TellPage("ClosePauseWin", Type);

    public new void Dispose()
    {
        WindowPromotion.Hide(this);
        base.Dispose();
    }
}
