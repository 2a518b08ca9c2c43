using Quillex.Engine;

namespace Quillex.Game.Services.Popups;

/// <summary>
/// The two button rows: a label picture over the row's button, and the button's release reported
/// to the popup with the row's name.
/// </summary>
public abstract class PopupButtonRow : PopupRow
{
    public Template?[] title = Array.Empty<Template?>();
    public Popup? Popup_Root;
    public GameButton? ButtonBG;
    public string ButtonName = "";

    public override void init(ParamTable para)
    {
        ButtonName = para.GetString("ButtonName") ?? "";
        PlaceContent(title, para.GetInt("title_id"), height / 200f);
        ButtonBG?.addEventListener(UEvent.EVENT_MOUSE_UP, ButtonHandle);
    }

    public void ButtonHandle()
    {
        if (Popup_Root == null) return;
        // Pressed while the popup still grows in: not an answer, and the button must not lock.
        if (!Popup_Root.Ready) ButtonBG?.StayLive();
        Popup_Root.DoButtonHandle(ButtonName);
    }

    public override void Dispose()
    {
        ButtonBG?.removeEventListener(UEvent.EVENT_MOUSE_UP, ButtonHandle);
        Popup_Root = null;
        base.Dispose();
    }
}
