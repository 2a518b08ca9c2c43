using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Templates;

/// <summary>
/// Scene data of the floating promotion icon: the icon object with its picture, which is also its
/// touch area, on the "FlowAd" layer above pages and the window that asked for it (a modal window
/// opened over it lays its veil over it, <see cref="FlowAds.Covered"/>), and the loader it copies.
/// </summary>
public static class FlowAdsTemplates
{
    public const string ObjectName = "FlowAds";

    public static readonly Template FlowAds_link = new(ObjectName, scene =>
    {
        var obj = new GameObject(scene, ObjectName);
        var ads = obj.AddComponent<FlowAds>();
        ads.UHttp_link = PopupTemplates.UHttp_link;
        var image = new GameObject(scene, "Image", obj.transform);
        var sr = image.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = FlowAds.IconLayer;
        var col = image.AddComponent<BoxCollider2D>();
        col.size = new Vector2(1f, 1f);
        var button = image.AddComponent<GameButton>();
        button.Anim_type = 0;
        ads.Image = image;
        ads.ImageButton = button;
        return obj;
    });

    /// <summary>The icon for the whole run, at the scene's root, knowing its controller (for the press sound).</summary>
    public static FlowAds Create(Scene scene, GameControl? control)
    {
        var ads = FlowAds_link.Instantiate(scene, null).GetComponent<FlowAds>()!;
        ads.Control = control;
        return ads;
    }
}
