using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// Fits the 480x800 design area to the screen once at start. A screen as tall as the design or
/// taller shows all of it (stretched); a wider one keeps the design width and cuts off the bottom,
/// raising the camera so the top edge stays put and moving the board up into what is shown. Past
/// <see cref="maxRatio"/> the shown height stops shrinking, so very wide screens get side bars
/// rather than an ever flatter board.
/// </summary>
public class ScreenAdaptation : AdapteInterface
{
    public static float width = 480f;
    public static float height = 800f;
    /// <summary>World units the camera was raised: half the cut-off design height / 100.</summary>
    public static float clip_height;
    public static float maxRatio = 0.69f;
    public static float MainAdShowRatio = 0.668f;
    public static float AdaptionMainRatio = 0.72f;

    public new void init() => Adaptation();

    public new void Adaptation()
    {
        base.Adaptation();
        float r = (float)scene.ScreenWidth / scene.ScreenHeight;
        bool iphone = GameData.Platform == GameConfig.IPHONE;
        bool android = GameData.Platform == GameConfig.ANDROID;
        if (iphone) maxRatio = 0.69f;
        else if (android) maxRatio = 0.68f;

        var cam = GetComponent<Camera>();
        float W = width, H = height;

        if (r > MainAdShowRatio && iphone) GameData.ShowMainAd = false;
        else if (iphone) maxRatio = 0.69f;

        if (r > AdaptionMainRatio || android) GameData.AdaptionMain = true;

        if (r <= W / H)
        {
            if (cam != null) cam.aspect = W / H;
            return;
        }

        float ClipH = r > maxRatio ? W / maxRatio : W * scene.ScreenHeight / scene.ScreenWidth;
        if (cam != null)
        {
            cam.orthographicSize = ClipH / 100f * 0.5f;
            cam.aspect = W / ClipH;
        }
        clip_height = (H - ClipH) * 0.5f / 100f;
        CoordinateSystem.Reinit(W, ClipH);

        var p = transform.position;
        transform.position = new Vector3(p.X, p.Y + clip_height, p.Z);

        GameConfig.yOff += clip_height * -100f * 2f;
    }

}
