using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Services;

/// <summary>
/// The praise banner ("Cool", "Great", "Perfect"): it lands with a bounce from five times its
/// size, holds for half a second, shrinks away and removes itself. One is made per praise.
/// </summary>
public class EffectTip : Sprite, IPoolReset
{
    public const string InHandler = TipMotion.InHandler;
    public const string OutHandler = TipMotion.OutHandler;
    public const string DismissHandler = TipMotion.DismissHandler;
    public const float DismissWait = 0.5f;

    public Template? Timer_link;
    public Template[] EffectTxt = Array.Empty<Template>();
    public IntervalTimer? DimissTime;
    public float tmp_time;
    public float InTimes = 0.5f;
    public float In_scale = 5f;
    public float OutTimes = 0.2f;
    public float Out_scale = 0.2f;

    public void init(string txtType)
    {
        DalayTime = 0.008f;
        TipMotion.EnsureTimer(this, ref DimissTime, Timer_link);
        int index = txtType switch { "Cool" => 0, "Great" => 1, "Perfect" => 2, _ => -1 };
        if (index >= 0 && index < EffectTxt.Length) _text = PoolSet.Spawn(EffectTxt[index], transform);
        transform.localScale = new Vector3(5f, 5f, 0f);
        onEnterFrame(InHandler);
    }

    public void UpdateInAnimhandle()
    {
        if (TipMotion.GrowIn(this, ref tmp_time, InTimes, In_scale, TipCurve.OutBounce, fade: true)) StopInAnim();
    }

    public void StopInAnim() => TipMotion.Hold(this, ref tmp_time, DimissTime!, DismissWait);

    public void WaitDissComplete() => TipMotion.Leave(this, ref tmp_time, DimissTime);

    public void HideOut() => TipMotion.StartOut(this, ref tmp_time);

    public void UpdateOutAnimhandle()
    {
        if (TipMotion.FadeOut(this, ref tmp_time, OutTimes, Out_scale, TipCurve.Linear)) StopOutAnim();
    }

    public void StopOutAnim()
    {
        RemoveEnterFrame();
        Dispose();
    }

    public float easeOutBounce(float start, float end, float value) => TipEase.OutBounce(start, end, value);

    private GameObject? _text;

    public new void Dispose()
    {
        TipMotion.ReleaseTimer(ref DimissTime);
        if (_text.IsAlive()) _text!.Destroy();
        _text = null;
        base.Dispose();
    }

    /// <summary>A banner taken again from the pool runs its entrance from the start, wherever the last one was cut off.</summary>
    public new void ResetForReuse()
    {
        base.ResetForReuse();
        tmp_time = 0f;
    }
}
