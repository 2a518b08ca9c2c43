using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Services;

/// <summary>
/// The level-passed badge: it drops in at the middle of the screen, holds, then shrinks into the
/// top-right corner and stays there until the board page is done with the level.
/// </summary>
public class PassTip : Sprite, IPoolReset
{
    public const string InHandler = TipMotion.InHandler;
    public const string OutHandler = TipMotion.OutHandler;
    public const string DismissHandler = TipMotion.DismissHandler;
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
        TipMotion.EnsureTimer(this, ref DimissTime, Timer_link);
        Cur_x = 240f;
        Cur_y = 400f;
        SetFlashPostion(Cur_x, Cur_y);
        transform.localScale = new Vector3(5f, 5f, 0f);
        onEnterFrame(InHandler);
    }

    public void UpdateInAnimhandle()
    {
        if (TipMotion.GrowIn(this, ref tmp_time, InTimes, In_scale, TipCurve.OutBounce, fade: false)) StopInAnim();
    }

    public void StopInAnim() => TipMotion.Hold(this, ref tmp_time, DimissTime!, DismissWait);

    public void WaitDissComplete() => TipMotion.Leave(this, ref tmp_time, DimissTime);

    public void HideOut() => TipMotion.StartOut(this, ref tmp_time);

    /// <summary>Unlike the other banners it stays visible, shrinking on its way to the corner.</summary>
    public void UpdateOutAnimhandle()
    {
        switch (TipMotion.Step(this, ref tmp_time, OutTimes, out float p))
        {
            case TipPhase.Running:
                TipMotion.SetScale(this, 1f - p * (1f - Out_scale));
                SetFlashPostion(Cur_x + p * (Out_x - Cur_x), Cur_y + p * (Out_y - Cur_y));
                break;
            case TipPhase.Finished:
                TipMotion.SetScale(this, Out_scale);
                SetFlashPostion(Out_x, Out_y);
                StopOutAnim();
                break;
        }
    }

    /// <summary>The badge stays where it came to rest; only the handler stops.</summary>
    public void StopOutAnim() => RemoveEnterFrame();

    public float easeOutBounce(float start, float end, float value) => TipEase.OutBounce(start, end, value);

    public new void Dispose()
    {
        TipMotion.ReleaseTimer(ref DimissTime);
        base.Dispose();
    }

    /// <summary>A badge taken again from the pool drops in from the start, wherever the last one was cut off.</summary>
    public new void ResetForReuse()
    {
        base.ResetForReuse();
        tmp_time = 0f;
    }
}
