using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game;

/// <summary>
/// The selection readout: the size of the selected group and what removing it would earn. One
/// lives on the board page and is reused; a new selection replays its entrance from wherever the
/// previous one had got to and cancels a pending dismiss.
/// </summary>
public class SelectTip : Sprite
{
    public const string InHandler = "UpdateInAnimhandle";
    public const string OutHandler = "UpdateOutAnimhandle";
    public const string DismissHandler = "WaitDissComplete";
    public const float DismissWait = 2f;

    public Template? Timer_link;
    public GameScoreScript? SelectNum;
    public GameScoreScript? SelectScore;
    public float tmp_time;
    public float InTimes = 0.4f;
    public float In_scale = 0.2f;
    public float OutTimes = 0.4f;
    public float Out_scale = 0.2f;
    public IntervalTimer? DimissTime;

    public new void init()
    {
        SelectNum?.init();
        SelectScore?.init();
        if (DimissTime == null)
        {
            DimissTime = IntervalTimer.Create(this, Timer_link ?? PresentationTemplates.Timer_link);
        }
        x = GameConfig.TipX;
        y = GameConfig.TipY;
        alpha = 0f;
    }

    public void ShowIn(int Num, int Score)
    {
        DimissTime?.ClearInterval();
        SelectNum?.setNumber(Num);
        SelectScore?.setNumber(Score);
        tmp_time = 0f;
        onEnterFrame(InHandler);
    }

    public void HideOut()
    {
        tmp_time = 0f;
        onEnterFrame(OutHandler);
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
        float k = easeOutBack(0f, 1f, e / InTimes);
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
        float k = easeInBack(0f, 1f, e / OutTimes);
        alpha = 1f - k;
        SetScale(1f - k * (1f - Out_scale));
    }

    /// <summary>The readout stays, invisible, for the next selection.</summary>
    public void StopOutAnim() => RemoveEnterFrame();

    public float easeOutBack(float start, float end, float value) => TipEase.OutBack(start, end, value);

    public float easeInBack(float start, float end, float value) => TipEase.InBack(start, end, value);

    public new void Dispose()
    {
        DimissTime?.Dispose();
        DimissTime = null;
        base.Dispose();
    }

    private void SetScale(float s) => transform.localScale = new Vector3(s, s, transform.localScale.Z);
}
