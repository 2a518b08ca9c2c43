namespace Quillex.Game.Shell.Windows;

/// <summary>The gem offer of the board page: take it ("app") or close ("close").</summary>
public class Shop : WindowsBase, IKeyboardWindow
{
    // Enter on a window not yet read must not send the player off to another page: close is the default.
    public GameButton? DefaultButton => Close;
    public GameButton? BackButton => Close;

    public GameButton? Close;
    public GameButton? Go;

    /// <summary>
    /// Where GET GEMS stands (design px below the panel's centre) and its size: the panel's well
    /// ends 133 px below the centre and its last line of text about 67 px, so the 70 px pill at
    /// 0.75 (53 px) stands between them, 7 px clear of the well's border.
    /// </summary>
    public const float GoY = 100, GoScale = 0.75f;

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
