using Quillex.Engine;

namespace Quillex.Game.Shell.Windows;

/// <summary>
/// "Bonus time": announces that the bombs left on a finished board are about to go off. It grows
/// in with its stars still, lets them shake for two seconds, and shrinks away by itself; the page
/// then detonates the first bomb.
/// </summary>
public class BounsTime : WindowsBase
{
    /// <summary>How long the window stays still between its entrance and its exit.</summary>
    public const float ShowTime = 2f;

    public const string DoEventHandler = "DoEvent";

    /// <summary>Per star: when its first shake starts and how long it rests between shakes.</summary>
    public static readonly (float StartDelay, float CenterPaused)[] StarTimings =
    {
        (0.01f, 1.0f), (0.02f, 2.0f), (0.03f, 1.5f), (0.04f, 2.0f), (0.05f, 1.0f), (0.03f, 3.0f), (0.03f, 4.0f),
    };

    public Template? Timer_link;
    public BaseSpriteAnim? Star1;
    public BaseSpriteAnim? Star2;
    public BaseSpriteAnim? Star3;
    public BaseSpriteAnim? Star4;
    public BaseSpriteAnim? Star5;
    public BaseSpriteAnim? Star6;
    public BaseSpriteAnim? Star7;
    public BaseSpriteAnim? Txt;
    public IntervalTimer? Time;

    public new void init()
    {
        IOType = GrowStyle;
        Time ??= IntervalTimer.Create(this, Timer_link ?? PresentationTemplates.Timer_link);
        Txt?.init(ParamTable.Of("Type", 3));
        for (int i = 0; i < StarTimings.Length; i++)
        {
            var (delay, rest) = StarTimings[i];
            // Paused stars stay still while the window grows; WindowsIn lets them go.
            StarAt(i)?.init(ParamTable.Of("Type", 4, "Pause", true, "StartDelay", delay, "CenterPaused", rest));
        }
        base.init();
    }

    public override void WindowsIn()
    {
        for (int i = 0; i < StarTimings.Length; i++) StarAt(i)?.ResumeAnim();
        Time?.StartIntervalOneTime(DoEventHandler, null, gameObject, ShowTime, 0f);
    }

    public void DoEvent()
    {
        if (Txt != null) Txt.isPause = true;
        for (int i = 0; i < StarTimings.Length; i++)
        {
            var star = StarAt(i);
            if (star != null) star.isPause = true;
        }
        Hide("test");
    }

    public override void WindowsOut(string Type) => TellPage("CloseBounsTimesWins");

    public new void Dispose()
    {
        if (Time.IsAlive()) Time!.Dispose();
        Time = null;
        base.Dispose();
    }

    /// <summary>Star1 to Star7 by index 0 to 6.</summary>
    public BaseSpriteAnim? StarAt(int index) => index switch
    {
        0 => Star1,
        1 => Star2,
        2 => Star3,
        3 => Star4,
        4 => Star5,
        5 => Star6,
        6 => Star7,
        _ => null,
    };
}
