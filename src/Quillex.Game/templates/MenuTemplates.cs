using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Templates;

/// <summary>
/// Scene data of the menu page: the evening background, the title logo, the play button with its
/// breathing holder, the leaderboard, stats and settings buttons with their shaking holders, and the
/// feedback and Facebook buttons in the top corners. Positions are design pixels (480x800, y down).
/// </summary>
public static class MenuTemplates
{
    public const float PlayX = 240, PlayY = 480;
    public const float RankX = 120, RankY = 662;
    public const float StatsX = 240, StatsY = 662;
    public const float SetX = 360, SetY = 662;

    /// <summary>The daily puzzle's button, under Play and above the row of three.</summary>
    public const float DailyX = 240, DailyY = 570, DailyScale = 0.62f;
    public const float FeedBackX = 52, FeedBackY = 52;
    public const float FaceBookX = 428, FaceBookY = 52;
    public const float LogoX = 240, LogoY = 215;

    /// <summary>The quit button, a small grey pill under the row of three.</summary>
    public const float QuitX = 240, QuitY = 752, QuitScale = 0.55f;

    /// <summary>The notice that progress will not be kept, on a toast plate at the top.</summary>
    public const float NoticeX = 240, NoticeY = 40, NoticeLineHeight = 0.17f;
    public const float NoticePlateScaleX = 1f, NoticePlateScaleY = 1.15f;

    /// <summary>The quit question's buttons: design pixels from its centre (the panel's artwork leaves them room there).</summary>
    public const float QuitAnswerDx = 85, QuitAnswersDy = 45, QuitAnswerScale = 0.7f;

    /// <summary>The continue offer between the logo and Play: a smaller button with its level under it.</summary>
    public const float ContinueX = 240, ContinueY = 345, ContinueScale = 0.6f, ContinueLabelY = 392;

    /// <summary>Settings and sign-in windows the menu opens (the windows' own scene data).</summary>
    public static Template? SettingsWindow = WindowTemplates.Setwins_link;
    public static Template? SignInWindow = WindowTemplates.SigninWin_Link;

    /// <summary>The quit question: its panel over the windows' dimmer, Quit on the left and Cancel on the right.</summary>
    public static readonly Template QuitWin_link = new("QuitWin", scene =>
    {
        var w = WindowParts.Root<QuitWin>(scene, "QuitWin");
        WindowParts.Dimmer(scene, w.transform);
        var panel = WindowParts.Picture(scene, w.transform, "Panel", "images/menu/panel_quit", 0, 0, WindowParts.PanelOrder).transform;
        w.QuitBtn = WindowParts.Button(scene, panel, "QuitBtn", "images/menu/btn_quit_yes", -QuitAnswerDx, QuitAnswersDy, closesWindow: true, size: QuitAnswerScale);
        w.CancelBtn = WindowParts.Button(scene, panel, "CancelBtn", "images/menu/btn_quit_no", QuitAnswerDx, QuitAnswersDy, closesWindow: true, size: QuitAnswerScale);
        return w.gameObject;
    });

    public static readonly Template MenuPage_link = new("MenuPage", Build);

    private static GameObject Build(Scene scene)
    {
        var res = scene.Resources;
        var root = new GameObject(scene, "MenuPage");
        var page = root.AddComponent<MenuPage>();

        Picture(scene, root.transform, "Background", "images/pages/background", 240, 400, "Background", 0);
        Picture(scene, root.transform, "Logo", "images/menu/logo", LogoX, LogoY, "UI", 0);

        // Each animated button is a touch area with its picture as a child: the idle animation
        // scales the picture (flat, z scale 0), which must not reach the touch area.
        page.PlayButton = Button(scene, root.transform, "PlayButton", "images/menu/btn_play", PlayX, PlayY, out page.Play_Anim);
        // One press starts the slide; a second one during it must not start another switch.
        page.PlayButton.onceClick = true;
        page.DailyButton = Button(scene, root.transform, "DailyButton", "images/menu/btn_daily", 1);
        page.DailyButton.onceClick = true;
        Place(page.DailyButton.gameObject, DailyX, DailyY);
        page.DailyButton.transform.localScale = new Vector3(DailyScale, DailyScale, 1f);
        page.RankButton = Button(scene, root.transform, "RankButton", "images/menu/btn_leaderboard", RankX, RankY, out page.Rank_Anim);
        page.StatsButton = Button(scene, root.transform, "StatsButton", "images/menu/btn_stats", StatsX, StatsY, out page.Stats_Anim);
        page.SetButton = Button(scene, root.transform, "SetButton", "images/menu/btn_settings", SetX, SetY, out page.Set_Anim);

        page.ContinueButton = Button(scene, root.transform, "ContinueButton", "images/menu/btn_continue", 1);
        page.ContinueButton.onceClick = true;
        Place(page.ContinueButton.gameObject, ContinueX, ContinueY);
        page.ContinueButton.transform.localScale = new Vector3(ContinueScale, ContinueScale, 1f);
        var label = new GameObject(scene, "ContinueLevel", root.transform);
        Place(label, ContinueX, ContinueLabelY);
        page.ContinueLabel = label.AddComponent<TextRenderer>();
        page.ContinueLabel.font = res.LoadFont(HostToastView.FontPath);
        page.ContinueLabel.lineHeight = 0.32f;
        page.ContinueLabel.align = TextAlign.Center;
        page.ContinueLabel.sortingLayerName = "UI";
        page.ContinueLabel.sortingOrder = 2;
        page.ContinueButton.gameObject.SetActive(false);
        label.SetActive(false);

        page.QuitButton = Button(scene, root.transform, "QuitButton", "images/menu/btn_quit", 1);
        Place(page.QuitButton.gameObject, QuitX, QuitY);
        page.QuitButton.transform.localScale = new Vector3(QuitScale, QuitScale, 1f);
        page.QuitWin_Link = QuitWin_link;
        page.ProgressNotice = Notice(scene, root.transform);

        page.FeedBackBtn = Button(scene, root.transform, "FeedBackBtn", "images/menu/btn_feedback", 0);
        Place(page.FeedBackBtn.gameObject, FeedBackX, FeedBackY);
        page.FaceBookBtn = Button(scene, root.transform, "FaceBookBtn", "images/menu/btn_share", 0);
        Place(page.FaceBookBtn.gameObject, FaceBookX, FaceBookY);

        page.Setwins_link = SettingsWindow;
        page.SigninWin_Link = SignInWindow;
        return root;
    }

    /// <summary>The notice that progress will not be kept: two lines of the game's font on a toast plate, hidden until the page shows it.</summary>
    private static GameObject Notice(Scene scene, Transform parent)
    {
        var obj = new GameObject(scene, "ProgressNotice", parent);
        Place(obj, NoticeX, NoticeY);
        // At the notice's own centre: the design centre is the page's origin.
        var plate = Picture(scene, obj.transform, "Plate", HostToastView.PlatePath, 240, 400, "UI", 2);
        plate.transform.localScale = new Vector3(NoticePlateScaleX, NoticePlateScaleY, 1f);
        var textObj = new GameObject(scene, "Text", obj.transform);
        var text = textObj.AddComponent<TextRenderer>();
        text.font = scene.Resources.LoadFont(HostToastView.FontPath);
        text.text = MenuPage.ProgressNoticeText;
        text.lineHeight = NoticeLineHeight;
        text.align = TextAlign.Center;
        text.sortingLayerName = "UI";
        text.sortingOrder = 3;
        obj.SetActive(false);
        return obj;
    }

    /// <summary>Design point to a position local to the page (the page's origin is the design centre).</summary>
    public static Vector3 Local(float x, float y) => new((x - 240f) / 100f, (400f - y) / 100f, 0f);

    private static void Place(GameObject obj, float x, float y) => obj.transform.localPosition = Local(x, y);

    private static SpriteRenderer Picture(Scene scene, Transform parent, string name, string path, float x, float y, string layer, int order)
    {
        var obj = new GameObject(scene, name, parent);
        Place(obj, x, y);
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.sprite = scene.Resources.LoadPicture(path);
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>A sinking button whose picture, on a child, carries the idle animation.</summary>
    private static GameButton Button(Scene scene, Transform parent, string name, string path, float x, float y, out BaseSpriteAnim anim)
    {
        var obj = new GameObject(scene, name, parent);
        Place(obj, x, y);
        var pic = new GameObject(scene, name + "Picture", obj.transform);
        var sr = pic.AddComponent<SpriteRenderer>();
        sr.sprite = scene.Resources.LoadPicture(path);
        sr.sortingLayerName = "UI";
        sr.sortingOrder = 1;
        anim = pic.AddComponent<BaseSpriteAnim>();
        var col = obj.AddComponent<BoxCollider2D>();
        col.size = sr.sprite != null ? new Vector2(sr.sprite.WorldWidth, sr.sprite.WorldHeight) : new Vector2(0.8f, 0.8f);
        var button = obj.AddComponent<GameButton>();
        button.Anim_type = 1;
        return button;
    }

    private static GameButton Button(Scene scene, Transform parent, string name, string path, int animType)
    {
        var obj = new GameObject(scene, name, parent);
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.sprite = scene.Resources.LoadPicture(path);
        sr.sortingLayerName = "UI";
        sr.sortingOrder = 1;
        var col = obj.AddComponent<BoxCollider2D>();
        col.size = sr.sprite != null ? new Vector2(sr.sprite.WorldWidth, sr.sprite.WorldHeight) : new Vector2(0.8f, 0.8f);
        var button = obj.AddComponent<GameButton>();
        button.Anim_type = animType;
        return button;
    }
}
