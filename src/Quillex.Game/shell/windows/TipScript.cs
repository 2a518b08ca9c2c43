using System.Collections;
using Quillex.Engine;

namespace Quillex.Game.Shell.Windows;

/// <summary>
/// The level tip shown before each board: the level's number and its target score, counting up.
/// It closes by itself a second after it has come in, or at once on a touch once it is in.
/// </summary>
public class TipScript : WindowsBase
{
    public const float StayTime = 1f;
    public const string CloseSequence = "CloseTip";

    public GameScoreScript? levelNum;
    public GameScoreScript? TargetNum;
    public bool PressAble;

    public void init(int level, int targetScore)
    {
        if (levelNum != null)
        {
            levelNum.init();
            levelNum.setNumber(level);
        }
        if (TargetNum != null)
        {
            TargetNum.init();
            TargetNum.TweenToNumber(targetScore, null);
        }
        base.init();
    }

    public override void WindowsIn()
    {
        PressAble = true;
        StartCoroutine(CloseSequence);
    }

    public IEnumerator CloseTip()
    {
        yield return new WaitForSeconds(StayTime);
        Hide("");
    }

    protected override void OnPointerDown(PointerEvent e) => Touched();

    /// <summary>The tip's veil covers the rest of the screen: a touch there counts as a touch on the tip.</summary>
    public override void VeilPressed() => Touched();

    private void Touched()
    {
        if (!PressAble) return;
        StopCoroutine(CloseSequence);
        PressAble = false;
        Hide("");
    }

    public override void WindowsOut(string Type) => TellPage("CloseLevelTip");

    public new void Dispose() => base.Dispose();
}
