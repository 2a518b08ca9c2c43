using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Services;

/// <summary>
/// The selection readout: the size of the selected group and what removing it would earn. One
/// lives on the board page and is reused; a new selection replays its entrance from wherever the
/// previous one had got to and cancels a pending dismiss.
/// </summary>
public class SelectTip : Sprite
{
    public const string InHandler = TipMotion.InHandler;
    public const string OutHandler = TipMotion.OutHandler;
    public const string DismissHandler = TipMotion.DismissHandler;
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

    /// <summary>How long the readout takes to go when a removal begins: gone before the first points fly.</summary>
    public const float QuickOutTime = 0.12f;

    // The current exit is the quick one of a removal's start.
    private bool _quick;

    public bool LeavingQuickly => _quick;

    public new void init()
    {
        SelectNum?.init();
        SelectScore?.init();
        TipMotion.EnsureTimer(this, ref DimissTime, Timer_link);
        x = GameConfig.TipX;
        y = GameConfig.TipY;
        alpha = 0f;
    }

    public void ShowIn(int Num, int Score)
    {
        DimissTime?.ClearInterval();
        _quick = false;
        SelectNum?.setNumber(Num);
        SelectScore?.setNumber(Score);
        tmp_time = 0f;
        onEnterFrame(InHandler);
    }

    public void HideOut() => TipMotion.StartOut(this, ref tmp_time);

    public void UpdateInAnimhandle()
    {
        if (TipMotion.GrowIn(this, ref tmp_time, InTimes, In_scale, TipCurve.OutBack, fade: true)) StopInAnim();
    }

    public void StopInAnim() => TipMotion.Hold(this, ref tmp_time, DimissTime!, DismissWait);

    public void WaitDissComplete() => TipMotion.Leave(this, ref tmp_time, DimissTime);

    /// <summary>The pieces it counted are popping: the readout goes now, in <see cref="QuickOutTime"/>.</summary>
    public void LeaveQuickly()
    {
        if (_quick) return;
        _quick = true;
        TipMotion.Leave(this, ref tmp_time, DimissTime);
    }

    public void UpdateOutAnimhandle()
    {
        bool gone = _quick
            ? TipMotion.FadeOut(this, ref tmp_time, QuickOutTime, Out_scale, TipCurve.Linear)
            : TipMotion.FadeOut(this, ref tmp_time, OutTimes, Out_scale, TipCurve.InBack);
        if (gone) StopOutAnim();
    }

    /// <summary>The readout stays, invisible, for the next selection.</summary>
    public void StopOutAnim()
    {
        _quick = false;
        RemoveEnterFrame();
    }

    public float easeOutBack(float start, float end, float value) => TipEase.OutBack(start, end, value);

    public float easeInBack(float start, float end, float value) => TipEase.InBack(start, end, value);

    public new void Dispose()
    {
        TipMotion.ReleaseTimer(ref DimissTime);
        base.Dispose();
    }
}
