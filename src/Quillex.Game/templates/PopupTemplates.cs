using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Templates;

/// <summary>
/// Scene data of the prompt popups: the popup with its veil and plate, the five row kinds, the
/// pictures behind each row's "title_id", and the loader that the picture rows and the promotion
/// icon copy. Row content is placed by the rows themselves; the button bodies and the picture's
/// frame sit where the rows put their content (1.1 right of the row, under its top).
/// </summary>
public static class PopupTemplates
{
    public const string Path = "images/popup/";
    public const string Layer = WindowParts.Layer;
    public const int DimmerOrder = 0, PanelOrder = 1, BodyOrder = 2, LabelOrder = 3;

    /// <summary>Button bodies darken a little while pressed.</summary>
    public const float PressAlpha = 0.8f;

    /// <summary>The frame around the recommended app's picture, scaled to leave the title row its room.</summary>
    public const float FrameScale = 0.75f;

    public static readonly Template UHttp_link = new("UHttp", scene =>
    {
        var obj = new GameObject(scene, "UHttp");
        obj.AddComponent<UHttp>();
        return obj;
    });

    /// <summary>
    /// The title sits in the plate's coloured band: the row puts its content under the band's lower
    /// edge, where white lettering straddled the band and the pale body and read badly.
    /// </summary>
    public const float TitleLift = 0.19f, TitleScale = 0.85f;

    /// <summary>Title row pictures by title_id: 0 rating, 1 and 2 recommendation.</summary>
    public static readonly Template[] Titles = { Title("title_rating"), Title("title_recommend"), Title("title_recommend") };

    /// <summary>Message row pictures by title_id: 0 the rating question, 1 thanks.</summary>
    public static readonly Template[] Messages = { Label("msg_rating"), Label("msg_thanks") };

    /// <summary>Button labels by title_id: 0 like, 1 dislike, 2 close, 3 view.</summary>
    public static readonly Template[] ButtonLabels = { Label("btn_like"), Label("btn_dislike"), Label("btn_close"), Label("btn_view") };

    public static readonly Template wintop_link = new("wintop", scene =>
    {
        var obj = new GameObject(scene, "wintop");
        obj.AddComponent<wintop>().title = Titles;
        return obj;
    });

    public static readonly Template wintopMess_link = new("wintopMess", scene =>
    {
        var obj = new GameObject(scene, "wintopMess");
        obj.AddComponent<wintopMess>().message = Messages;
        return obj;
    });

    public static readonly Template wincenterbutton_link = new("wincenterbutton", scene =>
    {
        var obj = new GameObject(scene, "wincenterbutton");
        var row = obj.AddComponent<wincenterbutton>();
        row.title = ButtonLabels;
        row.ButtonBG = Body(scene, obj.transform, "button", row.height);
        return obj;
    });

    public static readonly Template winButtomButton_link = new("winButtomButton", scene =>
    {
        var obj = new GameObject(scene, "winButtomButton");
        var row = obj.AddComponent<winButtomButton>();
        row.title = ButtonLabels;
        row.ButtonBG = Body(scene, obj.transform, "button_bottom", row.height);
        return obj;
    });

    public static readonly Template winImageload_link = new("winImageload", scene =>
    {
        var obj = new GameObject(scene, "winImageload");
        var row = obj.AddComponent<winImageload>();
        row.UHttp_link = UHttp_link;
        var centre = new Vector3(PopupRow.ContentX, -row.height / 200f, 0f);
        var frame = Picture(scene, obj.transform, "Frame", Path + "image_frame", BodyOrder);
        frame.transform.localPosition = centre;
        frame.transform.localScale = new Vector3(FrameScale, FrameScale, 1f);
        var images = new GameObject(scene, "Images", obj.transform);
        images.transform.localPosition = centre;
        var sr = images.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = winImageload.ImageLayer;
        sr.sortingOrder = winImageload.ImageOrder;
        row.Images = images;
        return obj;
    });

    public static readonly Template Popup_link = new("Popup", scene =>
    {
        var obj = new GameObject(scene, "Popup");
        var popup = obj.AddComponent<Popup>();
        popup.wintop_link = wintop_link;
        popup.wintopMess_link = wintopMess_link;
        popup.wincenterbutton_link = wincenterbutton_link;
        popup.winButtomButton_link = winButtomButton_link;
        popup.winImageload_link = winImageload_link;
        WindowParts.Dimmer(scene, obj.transform);
        popup.Panel = Picture(scene, obj.transform, "Panel", Path + "panel", PanelOrder);
        return obj;
    });

    private static Template Label(string picture) => new(picture, scene =>
        Picture(scene, null, picture, Path + picture, LabelOrder).gameObject);

    /// <summary>A title: the row places the holder, the picture sits raised and a little smaller inside it.</summary>
    private static Template Title(string picture) => new(picture, scene =>
    {
        var holder = new GameObject(scene, picture);
        var sr = Picture(scene, holder.transform, "Label", Path + picture, LabelOrder);
        sr.transform.localPosition = new Vector3(0f, TitleLift, 0f);
        sr.transform.localScale = new Vector3(TitleScale, TitleScale, 1f);
        return holder;
    });

    private static SpriteRenderer Picture(Scene scene, Transform? parent, string name, string path, int order)
    {
        var obj = new GameObject(scene, name, parent);
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.sprite = scene.Resources.LoadPicture(path);
        sr.sortingLayerName = Layer;
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>A button row's body, where the row puts its label; it takes the press and answers once.</summary>
    private static GameButton Body(Scene scene, Transform row, string picture, int rowHeight)
    {
        var sr = Picture(scene, row, "ButtonBG", Path + picture, BodyOrder);
        sr.transform.localPosition = new Vector3(PopupRow.ContentX, -rowHeight / 200f, 0f);
        var col = sr.gameObject.AddComponent<BoxCollider2D>();
        col.size = sr.sprite != null ? new Vector2(sr.sprite.WorldWidth, sr.sprite.WorldHeight) : new Vector2(2f, 0.3f);
        var button = sr.gameObject.AddComponent<GameButton>();
        button.Anim_type = 0;
        button.PressAlpha = PressAlpha;
        button.onceClick = true;
        return button;
    }
}
