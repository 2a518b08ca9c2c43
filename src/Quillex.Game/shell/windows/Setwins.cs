using Quillex.Engine;

namespace Quillex.Game.Shell.Windows;

/// <summary>
/// The settings window of the menu page: music and sound switches, each with a check mark shown
/// while it is on and a greyed, dimmed icon while it is off. The switches live only for the run
/// (both are on after every start).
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

    public const string MusicOffPath = "images/windows/toggle_music_off", SoundOffPath = "images/windows/toggle_sound_off";

    private Picture? _musicOn, _soundOn, _musicOff, _soundOff;

    /// <summary>The name the daily board shows, typed in here (see <see cref="NameEntry"/>).</summary>
    public GameButton? NameButton;
    public NameEntry? Name;

    public new void init()
    {
        _musicOn = MusicSelect?.GetComponent<SpriteRenderer>()?.sprite;
        _soundOn = SoundSelect?.GetComponent<SpriteRenderer>()?.sprite;
        _musicOff = scene.Resources.LoadPicture(MusicOffPath);
        _soundOff = scene.Resources.LoadPicture(SoundOffPath);
        ShowSwitch(MusicSelect, MusicSelectOk, GameData.music, _musicOn, _musicOff);
        ShowSwitch(SoundSelect, SoundSelectOk, GameData.sound, _soundOn, _soundOff);
        base.init();
    }

    /// <summary>On: the blue toggle with its tick. Off: the grey toggle, its icon faded, no tick.</summary>
    private static void ShowSwitch(GameButton? button, GameObject? tick, bool on, Picture? onPicture, Picture? offPicture)
    {
        tick?.SetActive(on);
        var sr = button?.GetComponent<SpriteRenderer>();
        var picture = on ? onPicture : offPicture;
        if (sr != null && picture != null) sr.sprite = picture;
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
        ShowSwitch(MusicSelect, MusicSelectOk, GameData.music, _musicOn, _musicOff);
        Game?.MusicSelectHandle();
    }

    /// <summary>The click plays before the switch: turning sound off still clicks, turning it on is silent.</summary>
    public void SoundSelectHandle()
    {
        PlayBubble(0.3f);
        GameData.sound = !GameData.sound;
        ShowSwitch(SoundSelect, SoundSelectOk, GameData.sound, _soundOn, _soundOff);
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
