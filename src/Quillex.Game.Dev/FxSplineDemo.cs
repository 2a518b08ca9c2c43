using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Dev;

/// <summary>
/// A scene that shows the curved flyers, which the game itself does not use yet: scores fly from
/// random spots to a total that counts them up, and trails streak across the sky between them.
/// </summary>
public static class FxSplineDemo
{
    public const string RootName = "FxSplineDemo";

    /// <summary>Where the flying scores land: the total's place, design (240, 180).</summary>
    public static readonly Vector3 Target = new(0f, 2.2f, 0f);

    public static FxSplineDemoDriver Build(Scene scene, bool withCamera = true)
    {
        if (withCamera)
        {
            var camObj = new GameObject(scene, "Main Camera");
            var cam = camObj.AddComponent<Camera>();
            cam.orthographicSize = CoordinateSystem.Game_Height * 0.5f;
            cam.aspect = CoordinateSystem.Game_Width / CoordinateSystem.Game_Height;
            cam.backgroundColor = new Color(0.10f, 0.08f, 0.20f);
        }

        var root = new GameObject(scene, RootName);
        var background = FxEffects.Art(scene, "Background", "images/pages/background", "Background", additive: false);
        background.transform.SetParent(root.transform, false);

        var totalObj = new GameObject(scene, "Total", root.transform);
        totalObj.transform.position = Target;
        var total = FxDigits.AddDisplay(totalObj, FxDigits.MainNum, 6);
        var driver = root.AddComponent<FxSplineDemoDriver>();
        driver.Total = total;
        driver.FlyScore_link = FxFlyers.FlyScore_link;
        driver.TrailLine1_link = FxFlyers.TrailLine1_link;
        return driver;
    }
}
