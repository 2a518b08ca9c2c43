using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Templates;

/// <summary>The scene data of the tip banners: praise banners, the level-passed badge and the selection readout.</summary>
public static class FxBanners
{
    public const string TipLayer = "txttip";

    /// <summary>
    /// Where a praise banner appears: over the middle of the board, design (240, 560). The group
    /// that earns it often passes the level's target too, and the level-passed badge then drops
    /// in at the design centre (240, 400) at the same moment: the two must not cover each other.
    /// </summary>
    public static readonly Vector3 EffectTipPlace = new(0f, -1.6f, 0f);

    /// <summary>Readout digits: a little smaller than the set's own size, so four-digit points fit the plate.</summary>
    public const float TipDigitScale = 0.9f;
    public const float TipDigitPitch = 0.17f;

    /// <summary>
    /// Centres of the count and the points on the readout's plate (world units from its centre):
    /// the count between the plate's left end and its piece icon, the points right of the divider.
    /// </summary>
    public const float TipCountX = -0.50f, TipScoreX = 0.36f;

    public static readonly Template[] EffectTxt =
    {
        Picture("Cool", "images/banners/cool"),
        Picture("Great", "images/banners/great"),
        Picture("Perfect", "images/banners/perfect"),
    };

    public static readonly Template EffectTip_link = new("EffectTip", scene =>
    {
        var obj = new GameObject(scene, "EffectTip");
        obj.transform.localPosition = EffectTipPlace;
        var tip = obj.AddComponent<EffectTip>();
        tip.Timer_link = PresentationTemplates.Timer_link;
        tip.EffectTxt = EffectTxt;
        return obj;
    });

    public static readonly Template PassTip_link = new("PassTip", scene =>
    {
        var obj = new GameObject(scene, "PassTip");
        Picture("Badge", "images/banners/level_passed").Instantiate(obj.transform);
        obj.AddComponent<PassTip>().Timer_link = PresentationTemplates.Timer_link;
        return obj;
    });

    /// <summary>The readout: a plate with the piece count on the left and the points on the right.</summary>
    public static readonly Template SelectTip_link = new("SelectTip", scene =>
    {
        var obj = new GameObject(scene, "SelectTip");
        Picture("Plate", "images/windows/select_tip_plate").Instantiate(obj.transform);
        var tip = obj.AddComponent<SelectTip>();
        tip.Timer_link = PresentationTemplates.Timer_link;
        tip.SelectNum = Digits(obj, "SelectNum", 2, new Vector3(TipCountX, 0f, 0f));
        tip.SelectScore = Digits(obj, "SelectScore", 5, new Vector3(TipScoreX, 0f, 0f));
        return obj;
    });

    private static GameScoreScript Digits(GameObject parent, string name, int wei, Vector3 at)
    {
        var obj = new GameObject(parent.scene, name, parent.transform);
        obj.transform.localPosition = at;
        return FxDigits.AddDisplay(obj, FxDigits.Num3, wei, numWidth: TipDigitPitch, sortName: TipLayer, sortId: 5, sale: TipDigitScale);
    }

    private static Template Picture(string name, string path) => new(name, scene =>
    {
        var obj = new GameObject(scene, name);
        var r = obj.AddComponent<SpriteRenderer>();
        r.sprite = scene.Resources.LoadPicture(path);
        r.sortingLayerName = TipLayer;
        return obj;
    });
}
