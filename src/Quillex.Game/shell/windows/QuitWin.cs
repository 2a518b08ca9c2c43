using Quillex.Engine;

namespace Quillex.Game.Shell.Windows;

/// <summary>
/// The menu's question before the game closes: Quit or Cancel. Enter (a pad's A) answers Quit,
/// the button the focus starts on; Escape (a pad's B) is Cancel, back to the menu. The menu
/// hears the answer once the window has shrunk away, and a Quit then asks the host to close the
/// window the way its close button does.
/// </summary>
public sealed class QuitWin : WindowsBase, IKeyboardWindow
{
    public const string Quit = "quit", Cancel = "cancel";

    public GameButton? DefaultButton => QuitBtn;
    public GameButton? BackButton => CancelBtn;

    public GameButton? QuitBtn;
    public GameButton? CancelBtn;

    public new void init()
    {
        IOType = GrowStyle;
        base.init();
    }

    public override void WindowsIn()
    {
        Wire(QuitBtn, QuitHandle);
        Wire(CancelBtn, CancelHandle);
    }

    public void QuitHandle()
    {
        PlayBubble(1f);
        Hide(Quit);
    }

    public void CancelHandle()
    {
        PlayBubble(1f);
        Hide(Cancel);
    }

    public override void WindowsOut(string Type) => TellPage(nameof(MenuPage.CloseQuitWin), Type);

    public new void Dispose() => base.Dispose();
}
