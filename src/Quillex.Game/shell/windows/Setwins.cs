using Quillex.Engine;

namespace Quillex.Game.Shell.Windows;

/// <summary>
/// The settings window of the menu page: music and sound switches, each with a check mark shown
/// while it is on. The switches live only for the run (both are on after every start).
/// </summary>
public class Setwins : WindowsBase, IKeyboardWindow
{
    public GameButton? DefaultButton => CloseBtn;
    public GameButton? BackButton => CloseBtn;

    public GameButton? CloseBtn;
    public GameObject? MusicSelectOk;
    public GameObject? SoundSelectOk;
    public GameButton? MusicSelect;
    public GameButton? SoundSelect;

    /// <summary>The name the daily board shows, typed in here (see <see cref="NameEntry"/>).</summary>
    public GameButton? NameButton;
    public NameEntry? Name;

    public new void init()
    {
        MusicSelectOk?.SetActive(GameData.music);
        SoundSelectOk?.SetActive(GameData.sound);
        base.init();
    }

    public override void WindowsIn()
    {
        Wire(MusicSelect, MusicSelectHandle);
        Wire(SoundSelect, SoundSelectHandle);
        Wire(NameButton, NameHandle);
        Wire(CloseBtn, PlayHandle);
    }

    public void MusicSelectHandle()
    {
        PlayBubble(0.3f);
        GameData.music = !GameData.music;
        MusicSelectOk?.SetActive(GameData.music);
        Game?.MusicSelectHandle();
    }

    /// <summary>The click plays before the switch: turning sound off still clicks, turning it on is silent.</summary>
    public void SoundSelectHandle()
    {
        PlayBubble(0.3f);
        GameData.sound = !GameData.sound;
        SoundSelectOk?.SetActive(GameData.sound);
        Game?.SoundSelectHandle();
    }

    public void NameHandle()
    {
        PlayBubble(0.3f);
        Name?.Press();
    }

    public void PlayHandle()
    {
        PlayBubble(1f);
        Name?.Finish(keep: true);
        Hide("play");
    }

    /// <summary>Offered for the scene to bind; closes the window like <see cref="PlayHandle"/>.</summary>
    public void MenuHandle()
    {
        PlayBubble(1f);
        Hide("menu");
    }

    /// <summary>Offered for the scene to bind; no code wires it.</summary>
    public void MoreHandle()
    {
        PlayBubble(0.3f);
        GameData.ShowMoreGame();
    }

    /// <summary>The menu page closes the window whatever the result.</summary>
    public override void WindowsOut(string Type) => TellPage("ColseSet");

    public new void Dispose() => base.Dispose();
}
