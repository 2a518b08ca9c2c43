using Quillex.Engine;
using static Quillex.Game.Templates.WindowParts;

namespace Quillex.Game.Templates;

/// <summary>
/// Scene data of the modal windows: pause, game over, settings, shop and daily sign-in. Each is a
/// panel centred on the design area over a veil that dims the page; buttons stand where the
/// panel's artwork leaves room for them (offsets in design pixels from the panel centre, y down).
/// </summary>
public static class WindowTemplates
{
    public const string PanelPath = "images/windows/";

    public static readonly Template PauseWins_link = new("PauseWins", scene =>
    {
        var w = Root<PauseWins>(scene, "PauseWins");
        var panel = Panel(scene, w, "panel_pause");
        w.ReumseBtn = Button(scene, panel, "ReumseBtn", PanelPath + "btn_resume", 0, -10, closesWindow: true);
        w.MenuBtn = Button(scene, panel, "MenuBtn", PanelPath + "btn_menu", 0, 80, closesWindow: true);
        return w.gameObject;
    });

    public static readonly Template OverWins_link = new("OverWins", scene =>
    {
        var w = Root<OverWins>(scene, "OverWins");
        var panel = Panel(scene, w, "panel_gameover");
        // What happened, under the panel's headings SCORE, TARGET and LEVEL, in the windows' gold digits.
        w.ScoreNum = Digits(scene, panel, "ScoreNum", FxDigits.MainNum2, 7, -OverWins.ColumnStep, OverWins.ValuesY, sale: OverWins.DigitScale);
        w.TargetNum = Digits(scene, panel, "TargetNum", FxDigits.MainNum2, 7, 0, OverWins.ValuesY, sale: OverWins.DigitScale);
        w.LevelNum = Digits(scene, panel, "LevelNum", FxDigits.MainNum2, 3, OverWins.ColumnStep, OverWins.ValuesY, sale: OverWins.DigitScale);
        // A new game at once under the figures; below it, side by side and smaller, the way back to
        // the menu and the leaderboard, all on the panel's light plate.
        w.PlayAgain = Button(scene, panel, "PlayAgain", PanelPath + "btn_play_again", 0, 45, closesWindow: true, size: 0.85f);
        w.Again = Button(scene, panel, "Again", PanelPath + "btn_continue", -82, 112, closesWindow: true, size: 0.62f);
        // The leaderboard leaves the window open, so the button must stay pressable.
        w.RankBtn = Button(scene, panel, "RankBtn", PanelPath + "btn_leaderboard", 82, 112, closesWindow: false, size: 0.62f);
        return w.gameObject;
    });

    public static readonly Template Setwins_link = new("Setwins", scene =>
    {
        var w = Root<Setwins>(scene, "Setwins");
        var panel = Panel(scene, w, "panel_settings");
        // The switches beside the panel's words MUSIC and SOUND; the name field in the well's foot.
        w.MusicSelect = Button(scene, panel, "MusicSelect", PanelPath + "toggle_music", 95, -75, closesWindow: false);
        w.MusicSelectOk = CheckMark(scene, w.MusicSelect.transform, "MusicSelectOk");
        w.SoundSelect = Button(scene, panel, "SoundSelect", PanelPath + "toggle_sound", 95, 20, closesWindow: false);
        w.SoundSelectOk = CheckMark(scene, w.SoundSelect.transform, "SoundSelectOk");
        w.CloseBtn = Button(scene, panel, "CloseBtn", PanelPath + "btn_close", 180, -170, closesWindow: true);
        (w.NameButton, w.Name) = NameField(scene, panel, 0, 112);
        return w.gameObject;
    });

    public static readonly Template Shop_link = new("Shop", scene =>
    {
        var w = Root<Shop>(scene, "Shop");
        var panel = Panel(scene, w, "panel_shop");
        // Inside the panel's well, under its two lines of text, clear of the well's border.
        w.Go = Button(scene, panel, "Go", PanelPath + "btn_take_offer", 0, Shop.GoY, closesWindow: true, size: Shop.GoScale);
        w.Close = Button(scene, panel, "Close", PanelPath + "btn_close", 180, -150, closesWindow: true);
        return w.gameObject;
    });

    public static readonly Template SigninWin_Link = new("SigninWin", scene =>
    {
        var w = Root<SigninWin>(scene, "SigninWin");
        var panel = Panel(scene, w, "panel_signin");
        // The gem, "+" and the digits form one row; the window centres it on the panel once it
        // knows how many digits the gems granted take.
        w.Gem = Picture(scene, panel, "Gem", PanelPath + "signin_gem", 0, SigninWin.RowY, DigitOrder).gameObject;
        w.Plus = Picture(scene, panel, "Plus", "images/digits/mainnum_plus", 0, SigninWin.RowY, DigitOrder).gameObject;
        w.addNum = Digits(scene, panel, "addNum", FxDigits.MainNum, 2, 0, SigninWin.RowY, align: "left");
        // The panel's own OK collects the reward and closes; one button reads clearer than two.
        w.Close = Button(scene, panel, "Close", PanelPath + "btn_ok", 0, SigninWin.OkY, closesWindow: true);
        return w.gameObject;
    });

    private static Transform Panel(Scene scene, Component window, string picture)
    {
        Dimmer(scene, window.transform);
        return Picture(scene, window.transform, "Panel", PanelPath + picture, 0, 0, PanelOrder).transform;
    }

    /// <summary>
    /// The name field of the settings: a small NAME over a light box holding the name, a pencil at
    /// its end and a hint beside the caption; the player presses the box to type in.
    /// </summary>
    private static (GameButton, NameEntry) NameField(Scene scene, Transform panel, float dx, float dy)
    {
        var obj = new GameObject(scene, "NameField", panel);
        obj.transform.localPosition = Offset(dx, dy);
        obj.AddComponent<BoxCollider2D>().size = new System.Numerics.Vector2(NameEntry.BoxWidth, NameEntry.BoxHeight);
        var button = obj.AddComponent<GameButton>();
        button.Anim_type = 1;
        // The box's picture on the pressed object itself: a press finds the topmost object by its picture's order.
        var box = obj.AddComponent<SpriteRenderer>();
        box.sprite = scene.Resources.LoadPicture(PanelPath + "name_box");
        box.sortingLayerName = Layer;
        box.sortingOrder = ButtonOrder;
        var font = scene.Resources.LoadFont(HostToastView.FontPath);
        var entry = obj.AddComponent<NameEntry>();
        entry.Box = box;
        entry.Label = FieldText(scene, obj.transform, "NameText", font, -NameEntry.BoxWidth * 0.5f + 0.16f, 0f, 0.24f, TextAlign.Left, NameEntry.Ink);
        FieldText(scene, obj.transform, "NameCaption", font, -NameEntry.BoxWidth * 0.5f + 0.04f, NameEntry.CaptionY, 0.17f, TextAlign.Left, NameEntry.Ink).text = "NAME";
        entry.Hint = FieldText(scene, obj.transform, "NameHint", font, NameEntry.BoxWidth * 0.5f - 0.04f, NameEntry.CaptionY, 0.15f, TextAlign.Right, NameEntry.Dim);
        return (button, entry);
    }

    private static TextRenderer FieldText(Scene scene, Transform parent, string name, GlyphFont? font, float x, float y, float height,
        TextAlign align, Color color) => TextLine.Add(scene, parent, name, font, "", x, y, height, align, color, Layer, DigitOrder);

    /// <summary>The check mark over a toggle, shown while its switch is on.</summary>
    private static GameObject CheckMark(Scene scene, Transform toggle, string name) =>
        Picture(scene, toggle, name, PanelPath + "check_mark", 24, 22, MarkOrder).gameObject;
}
