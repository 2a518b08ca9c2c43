using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Services;

/// <summary>The easing a tip banner's entrance or exit follows.</summary>
internal enum TipCurve { Linear, OutBounce, OutBack, InBack }

/// <summary>Where a timed phase of a tip banner stands after one enter-frame call.</summary>
internal enum TipPhase { Started, Running, Finished }

/// <summary>
/// The entrance, hold and exit the tip banners have in common. The banners keep their own state
/// (start time, dismiss timer) and their named handlers, because timers and the enter-frame step
/// reach them by name; this only does the arithmetic and the hand-offs, with nothing virtual and
/// nothing allocated per frame.
/// </summary>
internal static class TipMotion
{
    public const string InHandler = "UpdateInAnimhandle";
    public const string OutHandler = "UpdateOutAnimhandle";
    public const string DismissHandler = "WaitDissComplete";

    public static void EnsureTimer(Sprite tip, ref IntervalTimer? timer, Template? link)
    {
        if (timer == null)
        {
            timer = IntervalTimer.Create(tip, link ?? PresentationTemplates.Timer_link);
        }
    }

    /// <summary>
    /// Advances a phase that began at <paramref name="startedAt"/> (0: not yet, the clock starts
    /// now). <paramref name="t"/> is the share of <paramref name="duration"/> gone while it runs;
    /// once it is over the start time is cleared for the next phase.
    /// </summary>
    public static TipPhase Step(Sprite tip, ref float startedAt, float duration, out float t)
    {
        t = 0f;
        float now = tip.scene.Time;
        if (startedAt == 0f)
        {
            startedAt = now;
            return TipPhase.Started;
        }
        float e = now - startedAt;
        if (e > duration)
        {
            startedAt = 0f;
            return TipPhase.Finished;
        }
        t = e / duration;
        return TipPhase.Running;
    }

    /// <summary>Grows (or shrinks) from <paramref name="fromScale"/> to full size, fading in too when asked; true on the frame it lands.</summary>
    public static bool GrowIn(Sprite tip, ref float startedAt, float duration, float fromScale, TipCurve curve, bool fade)
    {
        switch (Step(tip, ref startedAt, duration, out float t))
        {
            case TipPhase.Finished:
                SetScale(tip, 1f);
                if (fade) tip.alpha = 1f;
                return true;
            case TipPhase.Running:
                float k = Ease(curve, t);
                SetScale(tip, fromScale + k * (1f - fromScale));
                if (fade) tip.alpha = k;
                return false;
            default:
                return false;
        }
    }

    /// <summary>Fades out while shrinking towards <paramref name="toScale"/>; true on the frame it is gone (left invisible at full size).</summary>
    public static bool FadeOut(Sprite tip, ref float startedAt, float duration, float toScale, TipCurve curve)
    {
        switch (Step(tip, ref startedAt, duration, out float t))
        {
            case TipPhase.Finished:
                tip.alpha = 0f;
                SetScale(tip, 1f);
                return true;
            case TipPhase.Running:
                float k = Ease(curve, t);
                tip.alpha = 1f - k;
                SetScale(tip, 1f - k * (1f - toScale));
                return false;
            default:
                return false;
        }
    }

    /// <summary>The entrance is over: stop the handler and wait <paramref name="wait"/> seconds before leaving.</summary>
    public static void Hold(Sprite tip, ref float startedAt, IntervalTimer timer, float wait)
    {
        startedAt = 0f;
        tip.RemoveEnterFrame();
        timer.ClearInterval();
        timer.StartIntervalOneTime(DismissHandler, null, tip.gameObject, wait, 0f);
    }

    /// <summary>The hold is over (or cut short): cancel what is pending and start the exit.</summary>
    public static void Leave(Sprite tip, ref float startedAt, IntervalTimer? timer)
    {
        timer?.ClearInterval();
        StartOut(tip, ref startedAt);
    }

    public static void StartOut(Sprite tip, ref float startedAt)
    {
        startedAt = 0f;
        tip.onEnterFrame(OutHandler);
    }

    public static void ReleaseTimer(ref IntervalTimer? timer)
    {
        timer?.Dispose();
        timer = null;
    }

    public static void SetScale(Sprite tip, float s) =>
        tip.transform.localScale = new Vector3(s, s, tip.transform.localScale.Z);

    private static float Ease(TipCurve curve, float t) => curve switch
    {
        TipCurve.OutBounce => TipEase.OutBounce(0f, 1f, t),
        TipCurve.OutBack => TipEase.OutBack(0f, 1f, t),
        TipCurve.InBack => TipEase.InBack(0f, 1f, t),
        _ => t,
    };
}
