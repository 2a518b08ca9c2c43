using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game;

/// <summary>The scene data of the score visuals: the score pop, and (with the board) the flying score and the bonus figure.</summary>
public static class FxScores
{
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
