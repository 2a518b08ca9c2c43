using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// Flies a separate trail object along a curve like the flying score's, turning its head into the
/// direction of flight, and leaves it to fade out after arrival.
/// </summary>
public class TrailLine1 : Sprite
{
    public const string TickHandler = "OnMoveFonting";
    public const string CompleteHandler = "OnMoveFontComplete";

    public Template? TimerLink;
    public Template? TrailLine_Link;
    public IntervalTimer? moving2;
    public Spline? spX;
    public Spline? spY;
    public float MaxScale = 0.8f;
    public TrailLine_style? TrailLineObj;
    public float old_x;
    public float old_y;
    public int tmpNum;

    public void init(Vector3 b_pos, Vector3 e_pos)
    {
        if (TrailLine_Link != null)
        {
            // The trail lives beside the flyer, not under it, so it can outlast it.
            var obj = TrailLine_Link.Instantiate(transform.parent);
            TrailLineObj = obj.GetComponent<TrailLine_style>();
            TrailLineObj?.init();
        }
        old_x = b_pos.X;
        old_y = b_pos.Y;

        var flight = FlightPath.Plan(scene.CosmeticRandom, b_pos, e_pos, swing: 0.5f, xReach: 1.05f, out spX, out spY);
        float time = Math.Clamp(0.25f * FlightPath.Distance(b_pos, e_pos), 0.4f, 1f);
        moving2 ??= IntervalTimer.Create(this, TimerLink ?? PresentationTemplates.Timer_link);
        moving2.StartIntervalLoopInTimer(TickHandler, flight, gameObject, CompleteHandler, flight, time, 0f);
    }

    public void OnMoveFonting(ParamTable Para)
    {
        float p = Para.GetFloat(IntervalTimer.PercentKey);
        float x = FlightPath.WorldX(spX!.getPoint(p));
        float y = FlightPath.WorldY(spY!.getPoint(p));
        var trail = TrailLineObj;
        if (trail.IsAlive())
        {
            trail!.transform.position = new Vector3(x, y, 0f);
            trail.ChangePos(x, y);
        }
        int n = tmpNum;
        tmpNum++;
        if (n != 1) return;
        // Every second tick: the head looks along the way flown since its last turn.
        tmpNum = 0;
        if (trail.IsAlive()) trail!.SetHeadEulerAngles(MathF.Atan2(y - old_y, x - old_x) * 57.29578f);
        old_x = x;
        old_y = y;
    }

    public void OnMoveFontComplete(ParamTable Para)
    {
        moving2?.ClearInterval();
        var trail = TrailLineObj;
        if (trail.IsAlive())
        {
            trail!.ChangePos(FlightPath.WorldX(Para.GetFloat("endX")), FlightPath.WorldY(Para.GetFloat("endY")));
            trail.ReadyToDispose();
        }
        moving2?.Dispose();
        moving2 = null;
        Dispose();
    }

    public new void Dispose()
    {
        TrailLineObj = null;
        base.Dispose();
    }
}
