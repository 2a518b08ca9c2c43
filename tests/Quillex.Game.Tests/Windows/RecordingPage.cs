namespace Quillex.Game.Tests.Windows;

/// <summary>
/// A page that answers every handler a window reports to and remembers the calls, as
/// "Handler" or "Handler:Type", so a test reads what a window told its page.
/// </summary>
public sealed class RecordingPage : PageInterface
{
    public List<string> Calls { get; } = new();

    public void ClosePauseWin(string Type) => Calls.Add("ClosePauseWin:" + Type);

    public void MenuHandle() => Calls.Add("MenuHandle");

    public void ColseSet() => Calls.Add("ColseSet");

    public void CloseShopWin(string Type) => Calls.Add("CloseShopWin:" + Type);

    public void CloseSignWins(string Type) => Calls.Add("CloseSignWins:" + Type);

    public void CloseBounsTimesWins() => Calls.Add("CloseBounsTimesWins");

    public void CloseLevelTip() => Calls.Add("CloseLevelTip");
}
