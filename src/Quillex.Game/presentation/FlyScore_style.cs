/*
 * Moves a score display along a pair of splines, one for x and one for y. init sets the digits,
 * lets FlightPath.Plan build the splines and the flight table, and starts a timer that gets that
 * table for both handlers. OnMoveFonting samples the splines at the timer's progress;
 * OnMoveFontComplete sets the exact end point, raises the event and disposes the object.
 */
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// A score in digits that flies on a curve from one world point to another: it swings back a
/// little first, then heads for the end, and says "flyscoreend" with its score when it lands.
/// </summary>
public class FlyScore_style : Sprite
{
    public const string TickHandler = "OnMoveFonting";
    public const string CompleteHandler = "OnMoveFontComplete";

    public Template? TimerLink;
    public GameScoreScript? Txt;
    public IntervalTimer? moving2;
    public Spline? spX;
    public Spline? spY;
    public float MaxScale = 0.8f;
    public int Score;

    public void init(int score, Vector3 b_pos, Vector3 e_pos, ParamTable Para2)
    {
        Score = score;
        Txt?.init();
        Txt?.setNumber(score);

        var flight = FlightPath.Plan(scene.CosmeticRandom, b_pos, e_pos, swing: 0.2f, xReach: 1.02f, out spX, out spY);
        float maxTime = Para2.GetFloat("maxTime", 1f);
        // Flight time grows with distance: with maxTime 1, a distance of 2 takes 0.5 s, 1 is
        // raised to 0.4 s and 5 is cut to 1 s. The upper limit is applied last, so a maxTime below
        // 0.4 wins.
        float time = maxTime * 0.25f * FlightPath.Distance(b_pos, e_pos);
        if (time < 0.4f) time = 0.4f;
        if (time > maxTime) time = maxTime;

        moving2 ??= IntervalTimer.Create(this, TimerLink ?? PresentationTemplates.Timer_link);
        moving2.StartIntervalLoopInTimer(TickHandler, flight, gameObject, CompleteHandler, flight, time, Para2.GetFloat("delay", 0f));
        transform.position = new Vector3(b_pos.X, b_pos.Y, 0f);
    }

    public void OnMoveFonting(ParamTable Para)
    {
        float p = Para.GetFloat(IntervalTimer.PercentKey);
        transform.position = new Vector3(FlightPath.WorldX(spX!.getPoint(p)), FlightPath.WorldY(spY!.getPoint(p)), 0f);
        if (Para.GetBool("c_size"))
        {
            // Shrinks evenly from 1 to MaxScale: with 0.8, halfway gives 0.9. c_alpha counts only
            // when c_size is set as well.
            float s = 1f - p * (1f - MaxScale);
            transform.localScale = new Vector3(s, s, s);
            if (Para.GetBool("c_alpha")) alpha = s;
        }
        if (Para.GetBool("c_rotation"))
            transform.eulerAngles = new Vector3(0f, 0f, p * (1f - 2f * Para.GetFloat("angle")) * 90f);
    }

    public void OnMoveFontComplete(ParamTable Para)
    {
        moving2?.ClearInterval();
        transform.position = new Vector3(FlightPath.WorldX(Para.GetFloat("endX")), FlightPath.WorldY(Para.GetFloat("endY")), 0f);
        transform.localScale = new Vector3(MaxScale, MaxScale, MaxScale);
        moving2?.Dispose();
        moving2 = null;
        // Dispatched before Dispose, so listeners are told while the object is still in place.
        dispatchEvent(GameEvent.FLY_SCORE_END, new FlyEvent(Score));
        Dispose();
    }

    public new void Dispose() => base.Dispose();
}
