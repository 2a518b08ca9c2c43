/*
 * Builds the score and trail flyers from glow pictures, digit displays and behaviour components.
 * The trail flyer holds the trail's template, and the trail holds those of its head and stars, so
 * these builders pass templates on without instantiating them. Nothing here starts a movement.
 */
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Templates;

/// <summary>The scene data of the curved flyers: the flying score, the trail flyer, the trail and its head.</summary>
public static class FxFlyers
{
    public const int TrailDots = 10;

    /// <summary>A score in small digits on a soft glow.</summary>
    public static readonly Template FlyScore_link = new("FlyScore", scene =>
    {
        var obj = new GameObject(scene, "FlyScore");
        var glow = FxEffects.Art(scene, "Glow", "images/effects/fly_glow", "UI", additive: true);
        glow.transform.SetParent(obj.transform, false);
        glow.transform.localScale = new Vector3(1.6f, 1.1f, 1f);
        var digits = new GameObject(scene, "Txt", obj.transform);
        var fly = obj.AddComponent<FlyScore_style>();
        fly.TimerLink = PresentationTemplates.Timer_link;
        // With no pitch given, the display takes Num3's 0.22 times a scale of 1, so four places
        // span about 0.88 world units.
        fly.Txt = FxDigits.AddDisplay(digits, FxDigits.Num3, 4, sortName: "UI", sortId: 12);
        return obj;
    });

    public static readonly Template TrailHead_link = new("TrailHead", scene =>
    {
        var obj = FxEffects.Art(scene, "TrailHead", "images/effects/fly_head", FxEffects.EffectLayer, additive: true);
        // Art sets a layer but no sorting order, so the head gets its own here; the trail's dots
        // share its layer and keep the default order.
        obj.GetComponent<Renderer>()!.sortingOrder = 2;
        return obj;
    });

    public static readonly Template TrailLine_link = new("TrailLine", scene =>
    {
        var obj = new GameObject(scene, "TrailLine");
        var trail = obj.AddComponent<TrailLine_style>();
        trail.TrailHead_link = TrailHead_link;
        trail.StarDis_link = FxEffects.StarDis_link;
        var dots = new GameObject[TrailDots];
        for (int i = 0; i < TrailDots; i++)
        {
            dots[i] = FxEffects.Art(scene, "glow_" + i, "images/effects/fly_glow", FxEffects.EffectLayer, additive: true);
            dots[i].transform.SetParent(obj.transform, false);
        }
        // Each trail built gets its own array, filled in creation order from glow_0 to glow_9
        // before TrailGlow receives it.
        obj.AddComponent<TrailGlow>().Dots = dots;
        return obj;
    });

    public static readonly Template TrailLine1_link = new("TrailLine1", scene =>
    {
        var obj = new GameObject(scene, "TrailLine1");
        var fly = obj.AddComponent<TrailLine1>();
        fly.TimerLink = PresentationTemplates.Timer_link;
        fly.TrailLine_Link = TrailLine_link;
        return obj;
    });
}
