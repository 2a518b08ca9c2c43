namespace Quillex.Game.Shell.Windows;

/// <summary>The daily sign-in window: shows the gems just granted and closes.</summary>
public class SigninWin : WindowsBase
{
    public GameScoreScript? addNum;
    public GameButton? Close;

    public new void init()
    {
        IOType = GrowStyle;
        if (addNum != null)
        {
            addNum.init();
            addNum.setNumber(GameConfig.SignInGemNum);
        }
        base.init();
    }

    public override void WindowsIn() => Wire(Close, CloseHandle);

    public void CloseHandle()
    {
        PlayBubble(0.3f);
        Hide("close");
    }

    public override void WindowsOut(string Type) => TellPage("CloseSignWins", Type);

    public new void Dispose() => base.Dispose();
}
