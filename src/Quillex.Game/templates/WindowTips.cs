using System.Numerics;
using Quillex.Engine;
using static Quillex.Game.Templates.WindowParts;

namespace Quillex.Game.Templates;

/// <summary>
/// Scene data of the board page's self-closing windows: the bonus-time announcement, the text
/// tip bubble and the level tip. None dims the page: they are notices, not questions. The
/// bonus time and the level tip still hold the page under them (a clear veil); the text tip is a
/// passing word over a board in play and leaves it playable.
/// </summary>
public static class WindowTips
{
    /// <summary>Where the seven bonus-time stars sparkle around the title (design px from the centre, y down).</summary>
    public static readonly (float X, float Y)[] StarPlaces =
    {
        (-175, -52), (-95, -62), (-15, -58), (65, -64), (150, -54), (-120, 56), (110, 58),
    };

    public static readonly Template BounsTime_link = new("BounsTime", scene =>
    {
        var w = Root<BounsTime>(scene, "BounsTime");
        w.Timer_link = PresentationTemplates.Timer_link;
        // The bombs go off by themselves: nothing under the notice may be pressed meanwhile.
        ClearVeil(scene, w.transform);
        Picture(scene, w.transform, "Panel", "images/banners/bonus_time_panel", 0, 0, PanelOrder);
        w.Txt = Animated(scene, w.transform, "Txt", "images/banners/bonus_time_title", 0, 0, MarkOrder);
        for (int i = 0; i < StarPlaces.Length; i++)
        {
            var star = Animated(scene, w.transform, "Star" + (i + 1), "images/banners/bonus_time_star",
                StarPlaces[i].X, StarPlaces[i].Y, ButtonOrder);
            AssignStar(w, i, star);
        }
        return w.gameObject;
    });

    /// <summary>Text pictures by text id, with their widths in design pixels.</summary>
    public static readonly (string Path, float Width)[] TextTips =
    {
        ("images/windows/text_tip_0", 363f),
    };

    /// <summary>Where the text tip stands on the board page (design px).</summary>
    public const float TextTipX = 240, TextTipY = 400;

    public static readonly Template TxtTip_link = new("TxtTip", scene =>
    {
        var w = Root<TxtTip>(scene, "TxtTip");
        w.transform.localPosition = MenuTemplates.Local(TextTipX, TextTipY);
        w.hideTime = PresentationTemplates.Timer_link;
        // The ends are drawn from their inner edges, so moving each out by half the text's width
        // lays it against the stretched middle, whatever the text.
        w.leftObj = PivotPicture(scene, w.transform, "leftObj", "images/windows/tip_bubble_left", 1f, 0.5f, PanelOrder, TxtTip.TextLayer).gameObject;
        w.centerObj = Picture(scene, w.transform, "centerObj", "images/windows/tip_bubble_middle", 0, 0, PanelOrder, TxtTip.TextLayer).gameObject;
        w.rightObj = PivotPicture(scene, w.transform, "rightObj", "images/windows/tip_bubble_right", 0f, 0.5f, PanelOrder, TxtTip.TextLayer).gameObject;
        w.txt = new Template[TextTips.Length];
        w.widths = new float[TextTips.Length];
        for (int i = 0; i < TextTips.Length; i++)
        {
            w.txt[i] = TextPicture(TextTips[i].Path);
            w.widths[i] = TextTips[i].Width;
        }
        return w.gameObject;
    });

    public static readonly Template LevelTip_link = new("TipScript", scene =>
    {
        var w = Root<TipScript>(scene, "TipScript");
        // Over the middle of the board, which is empty while the tip shows: at the design centre
        // its panel would hide the lower half of the prop buttons.
        w.transform.localPosition = LevelTipPlace();
        // A touch anywhere takes the tip away once it is in; until then it goes nowhere.
        ClearVeil(scene, w.transform);
        // The tip's own object draws the panel and takes the touch: a press finds the topmost
        // collider by its object's drawing layer, so the touch area must draw on the windows' layer.
        var panel = w.gameObject.AddComponent<SpriteRenderer>();
        panel.sprite = scene.Resources.LoadPicture("images/windows/level_tip_panel");
        panel.sortingLayerName = Layer;
        panel.sortingOrder = PanelOrder;
        var col = w.gameObject.AddComponent<BoxCollider2D>();
        col.size = panel.sprite != null ? new Vector2(panel.sprite.WorldWidth, panel.sprite.WorldHeight) : new Vector2(3.6f, 2.2f);
        // The level word and number share the panel's coloured band (design -85 to +6 from the
        // centre), the target word and number its light lower part (+10 to +90).
        Picture(scene, w.transform, "LevelLabel", "images/windows/label_tip_level", 0, -66, ButtonOrder);
        w.levelNum = Digits(scene, w.transform, "levelNum", FxDigits.TipLevelNum, 3, 0, -23, sale: 0.7f);
        Picture(scene, w.transform, "TargetLabel", "images/windows/label_tip_target", 0, 27, ButtonOrder);
        // The target jumps in with a pulse rather than counting in steps of 5: at that rate even
        // the first level's 850 would still be counting when the tip leaves two seconds later.
        w.TargetNum = Digits(scene, w.transform, "TargetNum", FxDigits.MainNum2, 7, 0, 66, FxDigits.EffectKind.Pulsing);
        return w.gameObject;
    });

    /// <summary>The board's centre as a place local to the page.</summary>
    public static Vector3 LevelTipPlace()
    {
        float y = GameConfig.yOff + 4f * GameConfig.gemWidth;
        return MenuTemplates.Local(240f, y);
    }

    private static Template TextPicture(string path) => new(path, scene =>
    {
        var obj = new GameObject(scene, "txt");
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.sprite = scene.Resources.LoadPicture(path);
        return obj;
    });

    private static void AssignStar(BounsTime w, int index, BaseSpriteAnim star)
    {
        switch (index)
        {
            case 0: w.Star1 = star; break;
            case 1: w.Star2 = star; break;
            case 2: w.Star3 = star; break;
            case 3: w.Star4 = star; break;
            case 4: w.Star5 = star; break;
            case 5: w.Star6 = star; break;
            default: w.Star7 = star; break;
        }
    }
}
