namespace Quillex.Game.Shell.Windows;

/// <summary>The gem offer of the board page: take it ("app") or close ("close").</summary>
public class Shop : WindowsBase
{
    public GameButton? Close;
    public GameButton? Go;

    public new void init()
    {
        IOType = GrowStyle;
        base.init();
    }

    public override void WindowsIn()
    {
        Wire(Close, CloseHandle);
        Wire(Go, DowmAppHandle);
    }

    public void DowmAppHandle()
    {
        PlayBubble(0.3f);
        Hide("app");
    }

    public void CloseHandle()
    {
        PlayBubble(0.3f);
        Hide("close");
    }

    public override void WindowsOut(string Type) => TellPage("CloseShopWin", Type);

    public new void Dispose() => base.Dispose();
}
