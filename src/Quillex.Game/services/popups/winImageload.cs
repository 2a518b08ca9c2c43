using System.Numerics;
using Quillex.Engine;

// The class keeps the name the rest of the game knows it by (lower case, against the house rule).
#pragma warning disable IDE1006

namespace Quillex.Game.Services.Popups;

/// <summary>
/// The popup's picture row: the recommended app's icon, from the device's cache when it is there
/// and from the asset server otherwise. A picture that does not come leaves the row empty; the
/// popup works all the same.
/// </summary>
public class winImageload : PopupRow
{
    public const string ImageLayer = "PopWin1";
    public const int ImageOrder = 1;

    /// <summary>The icon is drawn at this size (world units, the longer side), whatever its pixels.</summary>
    public const float ImageSide = 0.6f;

    public Popup? Popup_Root;
    public Template? UHttp_link;
    public UHttp? Http;
    public GameObject? Images;

    public winImageload() => height = 80;

    public override void init(ParamTable para)
    {
        if (UHttp_link == null) return;
        Http = UHttp_link.Instantiate(transform).GetComponent<UHttp>();
        if (Http == null) return;
        Http.addEventListener(UHttp.EVENT_HTTP_LOCDCOMPLTE, loadCompletedHandle);
        Http.addEventListener(UHttp.EVENT_HTTP_ERROR, loadErrorHandle);
        Http.Read(GameData.tujian_icon + ".png", UHttp.image, true, false, GameData.ImageServiceHost + GameData.image_Path);
    }

    public void loadCompletedHandle()
    {
        var texture = Http?.GetTexture();
        var sr = Images != null ? Images.GetComponent<SpriteRenderer>() : null;
        if (texture == null || sr == null) return;
        sr.sortingLayerName = ImageLayer;
        sr.sortingOrder = ImageOrder;
        sr.sprite = new Picture(texture);
        float side = Math.Max(sr.sprite.WorldWidth, sr.sprite.WorldHeight);
        float s = side > 0f ? ImageSide / side : 1f;
        Images!.transform.localScale = new Vector3(s, s, 1f);
    }

    public void loadErrorHandle() { }

    public override void Dispose()
    {
        if (Http.IsAlive()) Http!.Dispose();
        Http = null;
        Popup_Root = null;
        base.Dispose();
    }
}
