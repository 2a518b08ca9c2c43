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
    /// Flying points draw over the HUD's plates and digits but under the tips' layer: the readout
    /// leaves as a pop begins, and a readout of the next selection, made while the last points
    /// are still on their way, stays whole in front of them.
    /// </summary>
    public const string FlyLayer = "UI";
    public const int FlyGlowOrder = 11, FlyDigitOrder = 12;

    /// <summary>
    /// The points of a popped piece (or of a whole blast): large white digits on a dark rim, set
    /// tight, over a soft dark shade so they read on a yellow piece as on the sky. Four places
    /// hold the most a blast or a bonus chunk pays.
    /// </summary>
    public static readonly Template FlySmall_link = new("FlySmallScore", scene =>
    {
        var obj = new GameObject(scene, "FlySmallScore");
        // The shade keeps the name of the halo it replaced: the layout tests measure a flight by it.
        var shade = FxEffects.Art(scene, "Glow", "images/board/fly_score_shade", FlyLayer, additive: false);
        shade.transform.SetParent(obj.transform, false);
        shade.transform.localScale = new Vector3(FlyShadeScaleX, FlyShadeScaleY, 1f);
        shade.GetComponent<Renderer>()!.sortingOrder = FlyGlowOrder;
        var digits = new GameObject(scene, "Txt", obj.transform);
        obj.AddComponent<FlySmallScore>().ScoreScript = FxDigits.AddDisplay(digits, FxDigits.FlyNum, 4, sortName: FlyLayer, sortId: FlyDigitOrder);
        return obj;
    });

    /// <summary>The shade's size against its 100x48 design px picture: about three digits wide.</summary>
    public const float FlyShadeScaleX = 0.72f, FlyShadeScaleY = 0.8f;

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
