/*
 * Defines templates for the banners shown over the board, all drawn on TipLayer. The private
 * Picture helper returns a template rather than an object, so a fixed part such as the badge or
 * the plate is instantiated under its banner at once. EffectTip instead receives the whole
 * EffectTxt set and spawns one picture when its init is told which praise to show. Digits adds the
 * number displays of the selection readout.
 */
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game;

/// <summary>The scene data of the tip banners: praise banners, the level-passed badge and the selection readout.</summary>
public static class FxBanners
{
    public const string TipLayer = "txttip";

    /// <summary>Where a praise banner appears: over the upper part of the board, design (240, 430).</summary>
    public static readonly Vector3 EffectTipPlace = new(0f, -0.3f, 0f);

    /// <summary>
    /// The order is fixed by EffectTip.init, which maps "Cool" to 0, "Great" to 1 and "Perfect" to
    /// 2; swapping entries here would show the wrong word.
    /// </summary>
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
        // Offsets are from the plate's centre: the count sits 62 design pixels to the left, the
        // points 40 to the right.
        tip.SelectNum = Digits(obj, "SelectNum", 2, new Vector3(-0.62f, 0f, 0f));
        tip.SelectScore = Digits(obj, "SelectScore", 5, new Vector3(0.40f, 0f, 0f));
        return obj;
    });

    private static GameScoreScript Digits(GameObject parent, string name, int wei, Vector3 at)
    {
        var obj = new GameObject(parent.scene, name, parent.transform);
        obj.transform.localPosition = at;
        // Shares the plate's layer, so order 5 is what keeps the digits in front of the plate,
        // which sets no order.
        return FxDigits.AddDisplay(obj, FxDigits.Num3, wei, sortName: TipLayer, sortId: 5);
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
