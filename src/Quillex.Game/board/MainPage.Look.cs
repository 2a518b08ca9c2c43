using Quillex.Engine;

namespace Quillex.Game;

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

    /// <summary>The bonus count takes the stage: a selection tip still up from the last group leaves.</summary>
    private void SendSelectTipAway()
    {
        if (SelectTipObj.IsAlive() && SelectTipObj!.alpha > 0f) SelectTipObj.WaitDissComplete();
    }
}
