using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Templates;

/// <summary>The scene data of the score visuals: the score pop, and (with the board) the flying score and the bonus figure.</summary>
public static class FxScores
{
    /// <summary>
    /// Where the bonus figure shows: over the middle of the board, design (240, 550), its word
    /// 50 px above. Low enough that the level-passed badge, which can drop in at the design
    /// centre while the bonus is paid, does not cover the word.
    /// </summary>
    public static readonly Vector3 BonusPlace = new(0f, -1.5f, 0f);

    /// <summary>
    /// Flying points draw on the tips' layer, above the selection readout: their flight ends at
    /// the score (world 0, 2.2), just over the readout's top edge, and under it the last stretch
    /// of every flight would vanish behind the readout's plate.
    /// </summary>
    public const string FlyLayer = "txttip";
    public const int FlyGlowOrder = 11, FlyDigitOrder = 12;

    /// <summary>The points of a popped piece: small digits on a soft glow. Three places hold the most a piece or a bonus chunk pays.</summary>
    public static readonly Template FlySmall_link = new("FlySmallScore", scene =>
    {
        var obj = new GameObject(scene, "FlySmallScore");
        // An even halo: a round glow's bright core showed between two digits like a dot.
        var glow = FxEffects.Art(scene, "Glow", "images/effects/fly_score_glow", FlyLayer, additive: true);
        glow.transform.SetParent(obj.transform, false);
        glow.GetComponent<Renderer>()!.sortingOrder = FlyGlowOrder;
        var digits = new GameObject(scene, "Txt", obj.transform);
        obj.AddComponent<FlySmallScore>().ScoreScript = FxDigits.AddDisplay(digits, FxDigits.Num3, 3, sortName: FlyLayer, sortId: FlyDigitOrder);
        return obj;
    });

    /// <summary>The end-of-level bonus: the word BONUS over large digits.</summary>
    public static readonly Template BonusScore_link = new("BonusScore", scene =>
    {
        var obj = new GameObject(scene, "BonusScore");
        obj.transform.localPosition = BonusPlace;
        var label = FxEffects.Art(scene, "Label", "images/windows/bonus_label", "UI", additive: false);
        label.transform.SetParent(obj.transform, false);
        label.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        var digits = new GameObject(scene, "Txt", obj.transform);
        obj.AddComponent<BonusScoreScript>().ScoreScript = FxDigits.AddDisplay(digits, FxDigits.MainNum, 4, sortName: "UI", sortId: 14);
        return obj;
    });

    /// <summary>A number in gold digits that pops up where it is made.</summary>
    public static readonly Template PopScore_link = new("PopScore", scene =>
    {
        var obj = new GameObject(scene, "PopScore");
        var digits = new GameObject(scene, "Txt", obj.transform);
        var pop = obj.AddComponent<PopScore_style>();
        pop.Txt = FxDigits.AddDisplay(digits, FxDigits.MainNum2, 5, sortName: "UI", sortId: 14);
        return obj;
    });
}
