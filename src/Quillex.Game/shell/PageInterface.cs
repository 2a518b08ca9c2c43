using Quillex.Engine;

namespace Quillex.Game.Shell;

/// <summary>
/// Base of the game's pages: the link to the controller, the page id, the music and sound
/// switches and the feedback and Facebook buttons. Page kinds declare their own <c>OnInit</c> and
/// <c>Dispose</c>; the controller calls them through the page's class, never virtually.
/// </summary>
public class PageInterface : AdapteInterface
{
    public static int PopRateTime = 10000;
    public static int PopTuiTime = 10000;

    public new bool init;
    public string PageName = "PageInterface";
    public GameControl? Control;
    public int PAGE_INDEX;
    /// <summary>Every page offers its prompts in the one popup.</summary>
    public Template? PopUp_link = PopupTemplates.Popup_link;
    public Popup? PopupObj;

    public void OnInit(GameControl game, int PAGE_INDEX)
    {
        Control = game;
        this.PAGE_INDEX = PAGE_INDEX;
    }

    public void FeedBackHandle()
    {
        PlayBubble();
        if (GameData.Platform == GameConfig.ANDROID) (GameData.GameInterface as AndroidInterface)?.ShowFeedBack();
    }

    public void FaceBookHandle()
    {
        PlayBubble();
        if (GameData.Platform == GameConfig.ANDROID) (GameData.GameInterface as AndroidInterface)?.ShowFaceBook();
    }

    protected void PlayBubble() => Control?.Sound?.PlaySound(GameConfig.BubbleClip, 1f, 0f);

    // ---- prompts (the rules live in PopupPrompts) ----

    public void ShowPopUpRate(bool Show) => PopupPrompts.ShowPopUpRate(this, ref PopupObj, PopUp_link, Show);

    public void showTuijianApp(bool Show) => PopupPrompts.showTuijianApp(this, ref PopupObj, PopUp_link, Show);

    public void ShowThanksPop() => PopupPrompts.ShowThanksPop(this, ref PopupObj, PopUp_link);

    public bool EnablePopRate() => PopupPrompts.EnablePopRate();

    public bool EnablePopTui() => PopupPrompts.EnablePopTui();

    public bool enableTuijian() => PopupPrompts.enableTuijian();

    public void viewTuijianApp() => PopupPrompts.viewTuijianApp();

    public void PopUpCloseHandle(string ButtonName) => PopupPrompts.PopUpCloseHandle(this, ref PopupObj, PopUp_link, ButtonName);

    public void MusicSelectHandle()
    {
        if (GameData.music) Control?.Music?.UnMute();
        else Control?.Music?.Mute();
    }

    public void SoundSelectHandle()
    {
        if (GameData.sound) Control?.Sound?.UnMute();
        else Control?.Sound?.Mute();
    }

    /// <summary>Forgets the controller and destroys the page with everything below it.</summary>
    public new void Dispose()
    {
        Control = null;
        base.Dispose();
    }

}
