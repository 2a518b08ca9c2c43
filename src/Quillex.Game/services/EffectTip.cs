using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game;

/// <summary>
/// The praise banner ("Cool", "Great", "Perfect"): it lands with a bounce from five times its
/// size, holds for half a second, shrinks away and removes itself. One is made per praise.
/// </summary>
public class EffectTip : Sprite
{
    public const string InHandler = "UpdateInAnimhandle";
    public const string OutHandler = "UpdateOutAnimhandle";
    public const string DismissHandler = "WaitDissComplete";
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
        if (DimissTime == null)
        {
            DimissTime = IntervalTimer.Create(this, Timer_link ?? PresentationTemplates.Timer_link);
        }
        int index = txtType switch { "Cool" => 0, "Great" => 1, "Perfect" => 2, _ => -1 };
        if (index >= 0 && index < EffectTxt.Length) EffectTxt[index].Instantiate(transform);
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
            alpha = 1f;
            StopInAnim();
            return;
        }
        float k = easeOutBounce(0f, 1f, e / InTimes);
        SetScale(In_scale + k * (1f - In_scale));
        alpha = k;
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
        HideOut();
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
            alpha = 0f;
            SetScale(1f);
            tmp_time = 0f;
            StopOutAnim();
            return;
        }
        float p = e / OutTimes;
        alpha = 1f - p;
        SetScale(1f - p * (1f - Out_scale));
    }

    public void StopOutAnim()
    {
        RemoveEnterFrame();
        Dispose();
    }

    public float easeOutBounce(float start, float end, float value) => TipEase.OutBounce(start, end, value);

    public new void Dispose()
    {
        DimissTime?.Dispose();
        DimissTime = null;
        base.Dispose();
    }

    private void SetScale(float s) => transform.localScale = new Vector3(s, s, transform.localScale.Z);
}
