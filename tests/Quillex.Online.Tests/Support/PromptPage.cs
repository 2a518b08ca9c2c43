using Quillex.Engine;

namespace Quillex.Online.Tests.Support;

/// <summary>
/// A page with the prompt members a page carries: its popup template and the popup it has open,
/// and the prompt operations handing both to the prompt rules, as every page of the game does.
/// </summary>
internal sealed class PromptPage : PageInterface
{
    public new Template? PopUp_link = PopupTemplates.Popup_link;
    public new Popup? PopupObj;

    /// <summary>Every answer a popup handed to this page.</summary>
    public List<string> Answers { get; } = new();

    public new void ShowPopUpRate(bool Show) => PopupPrompts.ShowPopUpRate(this, ref PopupObj, PopUp_link, Show);

    public new void showTuijianApp(bool Show) => PopupPrompts.showTuijianApp(this, ref PopupObj, PopUp_link, Show);

    public new void ShowThanksPop() => PopupPrompts.ShowThanksPop(this, ref PopupObj, PopUp_link);

    public new void PopUpCloseHandle(string ButtonName)
    {
        Answers.Add(ButtonName);
        PopupPrompts.PopUpCloseHandle(this, ref PopupObj, PopUp_link, ButtonName);
    }
}
