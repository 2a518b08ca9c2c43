using Quillex.Engine;

namespace Quillex.Game.Templates;

/// <summary>
/// The digit sets and number displays of the scene: ten digit templates per set, the digit
/// position template every display copies, the effect templates, and a maker for displays with
/// their per-display settings (set, positions, alignment, pitch, sorting, padding, effect).
/// </summary>
public static class FxDigits
{
    public const string MainNum = "MainNum";
    public const string MainNum2 = "MainNum2";
    public const string TipLevelNum = "TipLevelNum";
    public const string Num3 = "Num3";
    public const string FlyNum = "FlyNum";

    /// <summary>Where digits draw unless a display names its own layer: above pages and pieces.</summary>
    public const string DefaultLayer = "UI";
    public const int DefaultOrder = 10;

    public static readonly Template[] MainNumDigits = DigitSet("mainnum");
    public static readonly Template[] MainNum2Digits = DigitSet("mainnum2");
    public static readonly Template[] TipLevelNumDigits = DigitSet("tiplevelnum");
    public static readonly Template[] Num3Digits = DigitSet("num3");
    public static readonly Template[] FlyNumDigits = DigitSet("flynum");

    /// <summary>One digit position knowing all the sets; the display's set name picks one.</summary>
    public static readonly Template Num_link = new("num", scene =>
    {
        var obj = new GameObject(scene, "num");
        var n = obj.AddComponent<Num>();
        n.MainNum = MainNumDigits;
        n.MainNum2 = MainNum2Digits;
        n.TipLevelNum = TipLevelNumDigits;
        n.Num3 = Num3Digits;
        n.FlyNum = FlyNumDigits;
        return obj;
    });

    public static readonly Template ChangeTween_link = new("ChangeTweenNum", scene =>
    {
        var obj = new GameObject(scene, "ChangeTweenNum");
        obj.AddComponent<ChangeTweenNum>();
        return obj;
    });

    public static readonly Template SaleTween_link = new("SaleTweenNum", scene =>
    {
        var obj = new GameObject(scene, "SaleTweenNum");
        obj.AddComponent<SaleTweenNum>();
        return obj;
    });

    /// <summary>A plain effect: the display writes its two complaints and changes nothing.</summary>
    public static readonly Template NumEffect_link = new("NumEffect", scene =>
    {
        var obj = new GameObject(scene, "NumEffect");
        obj.AddComponent<NumEffect>();
        return obj;
    });

    /// <summary>The digit pitch each set's artwork was drawn for, world units.</summary>
    public static float PitchOf(string set) => set switch
    {
        MainNum => 0.5f,
        MainNum2 => 0.3f,
        TipLevelNum => 0.58f,
        Num3 => 0.22f,
        FlyNum => 0.2f,
        _ => 0.5f,
    };

    /// <summary>Which digit effect a display gets.</summary>
    public enum EffectKind { Counting, Pulsing, Plain }

    public static Template EffectTemplate(EffectKind kind) => kind switch
    {
        EffectKind.Counting => ChangeTween_link,
        EffectKind.Pulsing => SaleTween_link,
        _ => NumEffect_link,
    };

    /// <summary>Puts a number display on <paramref name="obj"/> with the given settings (not yet initialised).</summary>
    public static GameScoreScript AddDisplay(GameObject obj, string set, int wei, string align = "center",
        float? numWidth = null, bool showAll = false, EffectKind effect = EffectKind.Counting,
        string sortName = "", int sortId = 0, float sale = 1f)
    {
        var d = obj.AddComponent<GameScoreScript>();
        d.num = Num_link;
        d.Effect_Link = EffectTemplate(effect);
        d.Name = set;
        d.wei = wei;
        d.align = align;
        d.numWidth = numWidth ?? PitchOf(set) * sale;
        d.showAll = showAll;
        d.SortName = sortName;
        d.SortId = sortId;
        d.Sale = sale;
        return d;
    }

    /// <summary>A template of a display object named <paramref name="name"/> with those settings.</summary>
    public static Template Display(string name, string set, int wei, string align = "center",
        float? numWidth = null, bool showAll = false, EffectKind effect = EffectKind.Counting,
        string sortName = "", int sortId = 0, float sale = 1f) =>
        new(name, scene =>
        {
            var obj = new GameObject(scene, name);
            AddDisplay(obj, set, wei, align, numWidth, showAll, effect, sortName, sortId, sale);
            return obj;
        });

    private static Template[] DigitSet(string file)
    {
        var set = new Template[10];
        for (int d = 0; d < 10; d++)
        {
            string path = "images/digits/" + file + "_" + d;
            string objName = file + "_" + d;
            set[d] = new Template(objName, scene =>
            {
                var obj = new GameObject(scene, objName);
                var r = obj.AddComponent<SpriteRenderer>();
                r.sprite = scene.Resources.LoadPicture(path);
                r.sortingLayerName = DefaultLayer;
                r.sortingOrder = DefaultOrder;
                return obj;
            });
        }
        return set;
    }
}
