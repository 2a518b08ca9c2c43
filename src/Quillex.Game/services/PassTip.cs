using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game;

/// <summary>
/// The level-passed badge: it drops in at the middle of the screen, holds, then shrinks into the
/// top-right corner and stays there until the board page is done with the level.
/// </summary>
public class PassTip : Sprite
{
    public const string InHandler = "UpdateInAnimhandle";
    public const string OutHandler = "UpdateOutAnimhandle";
    public const string DismissHandler = "WaitDissComplete";
    public const float DismissWait = 0.5f;

    public Template? Timer_link;
    public IntervalTimer? DimissTime;
    public float tmp_time;
    public float InTimes = 0.6f;
    public float In_scale = 6f;
    public float OutTimes = 0.6f;
    public float Out_scale = 0.6f;
    public float Out_x = 420f;
    public float Out_y = 160f;
    public float Cur_x;
    public float Cur_y;

    public new void init()
    {
        DalayTime = 0.008f;
        if (DimissTime == null)
        {
            DimissTime = IntervalTimer.Create(this, Timer_link ?? PresentationTemplates.Timer_link);
        }
        Cur_x = 240f;
        Cur_y = 400f;
        SetFlashPostion(Cur_x, Cur_y);
        transform.localScale = new Vector3(5f, 5f, 0f);
        onEnterFrame(InHandler);
    }

    public void UpdateInAnimhandle()
    {
        float now = scene.Time;
        if (tmp_time == 0f)
        {
            tmp_time = now;
            return;
        }
        float e = now - tmp_time;
        if (e > InTimes)
        {
            tmp_time = 0f;
            SetScale(1f);
            StopInAnim();
            return;
        }
        float k = easeOutBounce(0f, 1f, e / InTimes);
        SetScale(In_scale + k * (1f - In_scale));
    }

    public void StopInAnim()
    {
        tmp_time = 0f;
        RemoveEnterFrame();
        DimissTime!.ClearInterval();
        DimissTime.StartIntervalOneTime(DismissHandler, null, gameObject, DismissWait, 0f);
    }

    public void WaitDissComplete()
    {
        DimissTime?.ClearInterval();
        tmp_time = 0f;
        onEnterFrame(OutHandler);
    }

    public void HideOut()
    {
        tmp_time = 0f;
        onEnterFrame(OutHandler);
    }

    public void UpdateOutAnimhandle()
    {
        float now = scene.Time;
        if (tmp_time == 0f)
        {
            tmp_time = now;
            return;
        }
        float e = now - tmp_time;
        if (e > OutTimes)
        {
            SetScale(Out_scale);
            SetFlashPostion(Out_x, Out_y);
            tmp_time = 0f;
            StopOutAnim();
            return;
        }
        float p = e / OutTimes;
        SetScale(1f - p * (1f - Out_scale));
        SetFlashPostion(Cur_x + p * (Out_x - Cur_x), Cur_y + p * (Out_y - Cur_y));
    }

    /// <summary>The badge stays where it came to rest; only the handler stops.</summary>
    public void StopOutAnim() => RemoveEnterFrame();

    public float easeOutBounce(float start, float end, float value) => TipEase.OutBounce(start, end, value);

    public new void Dispose()
    {
        DimissTime?.Dispose();
        DimissTime = null;
        base.Dispose();
    }

    private void SetScale(float s) => transform.localScale = new Vector3(s, s, transform.localScale.Z);
}
