using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Board;

// Small rules of how the page's numbers and tips look while they change.
public partial class MainPage
{
    /// <summary>
    /// Each step of the score's count-up. The best counts at its own rate, and a new best is the
    /// score itself: a slower best would show less than the score for a moment. So when the score
    /// shown passes the best shown, the best is lifted to it and counts on from there.
    /// </summary>
    public void ScoreCountStep()
    {
        // A record watched leaves the watcher's best as it is.
        if (Watching || Daily) return;
        var best = HighScoreScript;
        var shown = CurrentScoreScript;
        if (best == null || shown == null || best.crrrentScore >= shown.crrrentScore) return;
        int value = shown.crrrentScore;
        if (best.NumTween is ChangeTweenNum count)
        {
            int end = count.score + count.AddScore;
            count.score = value;
            count.AddScore = Math.Max(0, end - value);
        }
        best.setNumber(value);
    }

    /// <summary>
    /// Where a chunk of the bonus sets off, beside the bonus figure at <paramref name="bonus"/>:
    /// right of its word BONUS (98 design px wide, 0.5 above the figure) by more than a chunk's
    /// half width, so the straight flight up to the score passes clear of the word.
    /// </summary>
    public static Vector3 BonusChunkStart(Vector3 bonus) => new(bonus.X + BonusChunkDx, bonus.Y + BonusChunkDy, bonus.Z);

    public const float BonusChunkDx = 1.25f, BonusChunkDy = 0.5f;

    /// <summary>The bonus count takes the stage: a selection tip still up from the last group leaves.</summary>
    private void SendSelectTipAway()
    {
        if (SelectTipObj.IsAlive() && SelectTipObj!.alpha > 0f) SelectTipObj.WaitDissComplete();
    }

    /// <summary>
    /// A removal begins: the readout of the group's count and points leaves at once, quicker
    /// than its usual fade, so no flying points cross it and it never reads over the pop.
    /// </summary>
    internal void SendSelectTipAwayNow()
    {
        if (SelectTipObj.IsAlive() && SelectTipObj!.alpha > 0f) SelectTipObj.LeaveQuickly();
    }
}
